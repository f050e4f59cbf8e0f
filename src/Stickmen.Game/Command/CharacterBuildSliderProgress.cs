namespace Stickmen.Game;

/// <summary>The training progress bar of a castle-battle unit button.</summary>
public class CharacterBuildSliderProgress : Behaviour
{
    public Slider? _slider;

    protected override void Update()
    {
        var manager = CharacterManager.Instance;
        if (_slider == null || manager == null) return;
        _slider.value = manager.CurrentBuildProgress;
    }
}
