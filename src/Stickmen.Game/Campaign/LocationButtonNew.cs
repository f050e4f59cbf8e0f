namespace Stickmen.Game;

/// <summary>
/// The plain kind of location button: hidden while locked, its stars shown when open; a press
/// opens the location in the map's first panel, with no event, picture or ring.
/// </summary>
public sealed class LocationButtonNew : Behaviour
{
    MapScreenController? _mapScreenController;
    public int _locationIndex, _zoneIndex;
    public Image? _squareImage;
    bool _isLocked = true;
    public GameObject? _lockImage;
    public GameObject? _stars;

    public bool IsLocked => _isLocked;

    protected override void Start()
    {
        _mapScreenController = MapScreenController.Instance;
        Init();
    }

    public void Init()
    {
        _isLocked = LocationMissionRegistry.GetIsLocationLocked(_zoneIndex, _locationIndex);
        SetLocationLocked(_isLocked);
    }

    public void SetLocationLocked(bool isLocked)
    {
        if (_lockImage) _lockImage!.SetActive(false);
        if (_stars) _stars!.SetActive(false);
        if (isLocked) gameObject.SetActive(false);
        else if (_stars) _stars!.SetActive(true);
    }

    public void OnPress()
    {
        if (LocationMissionRegistry.IsZoneLocked(_zoneIndex)) return;
        var map = _mapScreenController ?? MapScreenController.Instance;
        if (map == null)
        {
            Debug.LogError("LocationButtonNew: no map screen to choose the location on");
            return;
        }
        map.OnPressLocationButton(_zoneIndex, _locationIndex);
    }
}
