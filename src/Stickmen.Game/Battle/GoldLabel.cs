namespace Stickmen.Game;

/// <summary>Shows the player's gold; the text is rebuilt only when the amount changes.</summary>
public class GoldLabel : Behaviour
{
    public Text? label;
    int _shown = int.MinValue;

    protected override void Update()
    {
        if (label == null || GameModel.Gold == _shown) return;
        _shown = GameModel.Gold;
        label.text = _shown.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
