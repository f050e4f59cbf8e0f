namespace Stickmen.Game;

/// <summary>
/// Dims a unit tile's price (and picture) while the gold does not reach it. The tile stays
/// pressable: picking a type the player cannot pay for yet is allowed, placing it is what fails.
/// </summary>
public sealed class PriceAffordability : Behaviour
{
    public int index;
    public Text? _priceText;
    public Image? _picture;
    public Color affordableColor = new(0.16f, 0.12f, 0.05f);
    public Color unaffordableColor = new(0.62f, 0.3f, 0.28f, 0.75f);
    public float unaffordablePictureAlpha = 0.5f;

    int _shownGold = int.MinValue;

    public bool Affordable { get; private set; } = true;

    protected override void Update()
    {
        var manager = CharacterManager.Instance;
        if (manager == null || _shownGold == GameModel.Gold) return;
        _shownGold = GameModel.Gold;
        Affordable = GameModel.Gold >= manager.GetUnitPrice(index);
        if (_priceText != null) _priceText.color = Affordable ? affordableColor : unaffordableColor;
        if (_picture != null) _picture.color = Color.white.WithAlpha(Affordable ? 1f : unaffordablePictureAlpha);
    }
}
