/*
 * Ties one picture button on the map to the zone and location indices set on it. Start caches the
 * picture, then Init asks LocationMissionRegistry whether the location is locked and applies the
 * answer. OnPress checks the zone's lock again, shares the picture through GameModel and hands the
 * choice to MapScreenController.Instance.
 */
namespace Stickmen.Game;

/// <summary>
/// A location's button with its mission picture: hidden while the location is locked, showing the
/// full star once it is won; a press chooses it on the map and dismisses the first-mission arrow.
/// </summary>
public sealed class LocationButton : Behaviour
{
    MapScreenController? _mapScreenController;
    public int _locationIndex, _zoneIndex;
    public Image? _squareImage;
    Sprite? _imageMission;
    bool _isLocked = true;
    public Sprite? _starFull;

    public bool IsLocked => _isLocked;
    public Sprite? MissionImage => _imageMission;

    protected override void Start()
    {
        // The picture must be read before Init runs, since Init can replace the image's sprite
        // with the full star and the mission panel would then receive the star instead of the
        // picture.
        _imageMission = _squareImage ? _squareImage!.sprite : null;
        _mapScreenController = MapScreenController.Instance;
        Init();
    }

    public void Init()
    {
        _isLocked = LocationMissionRegistry.GetIsLocationLocked(_zoneIndex, _locationIndex);
        Debug.Log($"{gameObject.name} Button Init _zoneIndex = {_zoneIndex}, _locationIndex = {_locationIndex} isLocked = {(_isLocked ? "True" : "False")}");
        SetLocationLocked(_isLocked);
    }

    public void SetLocationLocked(bool isLocked)
    {
        if (isLocked)
        {
            gameObject.SetActive(false);
            return;
        }
        if (LocationMissionRegistry.GetLocationInfo(_zoneIndex, _locationIndex) is { IsCompleted: true } && _squareImage)
            _squareImage!.sprite = _starFull;
    }

    public void OnPress()
    {
        if (LocationMissionRegistry.IsZoneLocked(_zoneIndex)) return;
        // The event and the picture go out before the map is looked up, so they happen even when
        // no map is found.
        GameModel.OnPressMissionInvoke();
        GameModel.EnemyHouseSprite = _imageMission;
        var map = MapScreenController.Instance;
        if (map == null)
        {
            Debug.LogError("LocationButton: no map screen to choose the location on");
            return;
        }
        map.MoveSelectCircle(transform);
        map.OnPressLocationButtonNewUI(_zoneIndex, _locationIndex, _imageMission);
    }
}
