namespace Stickmen.Game;

/// <summary>Root of one zone's map interface: its canvas follows the map camera, its buttons show only while the zone is open.</summary>
public sealed class MapZoneUI : Behaviour
{
    public Canvas? _canvas;
    public GameObject? _buttons;

    public void Init(Camera? camera, bool isLocked)
    {
        if (_canvas) _canvas!.worldCamera = camera;
        if (_buttons) _buttons!.SetActive(!isLocked);
    }
}
