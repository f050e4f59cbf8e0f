/*
 * Runs the campaign map from its opening to the start of a battle. Start prepares the application,
 * restores the stored zone and may move on to a newly opened one; SetZone then rebuilds everything
 * that depends on the zone shown. Location buttons reach the controller through Instance and
 * report presses, which open a panel. OnButtonStartMission copies the choice into GameModel, and a
 * delayed LoadGameScene switches to the battle. The zone shown and the zone of the chosen location
 * are kept apart, because the player can page on after choosing.
 */
using System.Globalization;
using System.Numerics;

namespace Stickmen.Game;

/// <summary>
/// The campaign map: one zone at a time with its location buttons, name and stars; paging through
/// the four zones behind a fade; mission panels; and the start of the chosen location's battle.
/// </summary>
public sealed class MapScreenController : Behaviour
{
    public const string ZoneResourcePrefix = "MenuMap/ZonesNewUI/MapZone";
    public const string ObjectivesResource = "FullScreenObjectiveUI";
    public const string GameScene = "Game";
    public const string CharacterCustomizationScene = "CharacterCustomization";
    public const string OutroScene = "Outro0";
    public const string FadeInBlack = "FadeInBlack";
    public const string FadeBlack = "FadeBlack";
    public const string English = "EN";
    const int LastZone = LocationMissionRegistry.ZoneCount - 1;
    static readonly Vector3 OutOfSight = new(1000, 1000, 1000);

    public LocationObjectivesUIOnMap? _locationObjectivesUIOnMap;
    public LocationObjectivesUIOnMapNew? _locationObjectivesUIOnMapNew;
    LocationInfo? _activeLocation;
    public Text? _textCollectedStars;
    public Text? _textZoneName;
    public UIAnimation? _fadeToBlack;
    GameObject? _zone;
    int _activeZoneIndex;
    /// <summary>
    /// Set in Start and cleared in OnDestroy, so it can be null before the map has started or after
    /// it is gone; the buttons check for that.
    /// </summary>
    public static MapScreenController? Instance;
    public Camera? _mapCamera;
    public Text? _textZoneLocked;
    public GameObject? _zoneLockedUI;
    public NotificationWindow? _notificationWindow;
    public AudioSource? _selectZoneAudio, _zoneUnlockedAudio;
    /// <summary>The consent component whose banner a chosen mission closes.</summary>
    public PrivacyPolicy? _privacyPolicy;
    public Transform? SelectCircle;
    int _locationIndex;
    // The zone of the chosen location: a mission starts in its own zone, whatever zone is shown.
    int _activeLocationZone = -1;

    public int ActiveZoneIndex => _activeZoneIndex;
    public LocationInfo? ActiveLocation => _activeLocation;
    public int LocationIndex => _locationIndex;
    public GameObject? Zone => _zone;

    protected override void Start()
    {
        // The old language is read before English is set, since afterwards the comparison could no
        // longer tell whether a change took place. A change reloads the active scene.
        string language = Localization.CurrentLanguage;
        Localization.SetLanguage(English);
        if (language != English) SceneManager.LoadScene(SceneManager.GetActiveScene().name);

        GC.Collect();
        AnalyticsIntegration.Init();
        Instance = this;

        AudioListener.volume = 0.5f;
        Application.targetFrameRate = 60;
        QualitySettings.SetQualityLevel(0);
        Time.timeScale = 1f;

        // The flag is cleared right after the event, so later visits to the map do not report a
        // first launch again.
        if (GameModel.FirstLaunch)
        {
            AnalyticsIntegration.LogEvent("First Launch!");
            GameModel.FirstLaunch = false;
        }
        if (!GameModel.LoggedAppLaunch) GameModel.LoggedAppLaunch = true;
        AnalyticsIntegration.LogEvent("Loaded Map Screen");

        LocationMissionRegistry.Init();

        int stored = GameModel.CampaignZone;
        // The stored value may lie outside 0 to 3, and SetZone uses the index to read ZoneNames,
        // so it is clamped first; 7, for example, becomes 0 and is logged.
        _activeZoneIndex = LocationMissionRegistry.ClampZone(stored);
        if (_activeZoneIndex != stored) Debug.LogWarning($"MapScreenController: stored campaign zone {stored} is no zone; showing zone 0");
        SetZone(_activeZoneIndex);

        int next = _activeZoneIndex + 1;
        // Testing against the last zone first keeps next within 0 to 3. With zone 0 stored and 5
        // stars in it, zone 1 is announced and shown in its place, and its flag is written so that
        // the next visit does not announce it again.
        if (_activeZoneIndex < LastZone && !LocationMissionRegistry.IsZoneLocked(next) && !LocationMissionRegistry.IsZoneUnlockedNotificationShowed(next))
        {
            _notificationWindow?.ShowNotification(Localization.GetText("UNLOCKED_A") + " " + LocationMissionRegistry.ZoneNames[next] + " !");
            LocationMissionRegistry.SetZoneUnlockedNotificationShowed(next);
            GameModel.CampaignZone = next;
            // Runs after the first SetZone call and replaces the zone that call created.
            SetZone(next);
            if (_zoneUnlockedAudio) _zoneUnlockedAudio!.Play();
        }

        if (_fadeToBlack) _fadeToBlack!.gameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        // Clears the reference only while it still points here; if another map's Start has already
        // taken it over, this late OnDestroy must not wipe the newer one.
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    protected override void Update()
    {
        // The dialog check runs only on the frame Escape goes down. Closing an open dialog uses up
        // that press, and the application quits only if there was none to close.
        if (Input.GetKeyDown(KeyCode.Escape) && !MenuEscape.CloseOpenDialog()) Application.Quit();
    }

    /// <summary>
    /// Takes an index from 0 to 3, as ZoneNames is read with it unchecked. The old zone object is
    /// destroyed before the new one is made, and a locked zone is still shown, with its buttons
    /// hidden and its requirement displayed.
    /// </summary>
    public void SetZone(int zoneIndex)
    {
        if (_zone) EngineObject.Destroy(_zone!);
        // Cleared at once so that, if no template loads, the field does not keep pointing at the
        // destroyed zone.
        _zone = null;
        bool locked = LocationMissionRegistry.IsZoneLocked(zoneIndex);
        _activeZoneIndex = zoneIndex;
        HideSelectCircle();

        var template = Resources.Load<GameObject>(ZoneResourcePrefix + zoneIndex.ToString(CultureInfo.InvariantCulture));
        if (template != null)
        {
            _zone = EngineObject.Instantiate(template, Vector3.Zero, Quaternion.Identity);
            if (_zone.GetComponent<MapZoneUI>() is { } ui) ui.Init(_mapCamera, locked);
            else Debug.LogError($"MapScreenController: zone {zoneIndex} has no MapZoneUI");
        }

        int stars = LocationMissionRegistry.GetStarsCount(zoneIndex);
        Debug.Log($"Map shows zone {zoneIndex} ({LocationMissionRegistry.ZoneNames[zoneIndex]}){(locked ? ", locked" : "")}");
        Debug.Log("starsCollected = " + stars);
        if (_textCollectedStars) _textCollectedStars!.text = stars + "/" + LocationMissionRegistry.GetStarsMax(zoneIndex);
        if (_textZoneName) _textZoneName!.text = LocationMissionRegistry.ZoneNames[zoneIndex];
        CloseObjectivesUI();
        // The mission panel of another zone's location would float over this one.
        _locationObjectivesUIOnMapNew?.CloseObjectives();
        // The lock notice is switched off for every zone and on again below only for a locked one,
        // so paging from a locked zone to an open one removes it.
        if (_zoneLockedUI) _zoneLockedUI!.SetActive(false);

        if (!locked) return;
        if (_zoneLockedUI) _zoneLockedUI!.SetActive(true);
        if (_textZoneLocked) _textZoneLocked!.text = ZoneLockedText(zoneIndex);
    }

    /// <summary>What a locked zone asks for: the full requirement, in the previous zone.</summary>
    public static string ZoneLockedText(int zone)
    {
        // Needs a zone of at least 1. SetZone keeps to that by calling only for locked zones, and
        // zone 0 is never locked.
        string previous = LocationMissionRegistry.ZoneNames[zone - 1];
        // If the previous zone is itself locked, no number is given, as its stars cannot be earned
        // yet. For zone 2 with zone 1 open, the text has the number 5 and the name "The Levant".
        if (LocationMissionRegistry.IsZoneLocked(zone - 1))
            return Localization.GetText("GET_MORE_STARS_IN") + " " + previous + " " + Localization.GetText("FIRST");
        int needed = LocationMissionRegistry.GetNeededStarsToUnlockZone(zone);
        return Localization.GetText("GET") + " " + needed.ToString(CultureInfo.InvariantCulture) + " " +
            Localization.GetText(needed == 1 ? "MORE_STAR_IN" : "MORE_STARS_IN") + " " + previous + " " + Localization.GetText("FIRST");
    }

    /// <summary>
    /// Paging runs in a circle: next from zone 3 leads to 0, and previous from zone 0 leads to 3.
    /// Locked zones are not skipped.
    /// </summary>
    public void OnButtonNextZone() => Page(_activeZoneIndex >= LastZone ? 0 : _activeZoneIndex + 1);

    public void OnButtonPreviousZone() => Page(_activeZoneIndex <= 0 ? LastZone : _activeZoneIndex - 1);

    void Page(int zone)
    {
        // Changed at once, not when the zone is rebuilt, so a second press within the 0.1 seconds
        // pages on from the new index: two quick presses on next from zone 0 end at zone 2.
        _activeZoneIndex = zone;
        if (_fadeToBlack) _fadeToBlack!.Play(FadeInBlack);
        // The zone is swapped 0.1 seconds into the fade, and the fade object is switched off at
        // 0.4. Both methods are found by name and called without arguments, so UpdateZone takes
        // the zone from the field.
        Invoke(nameof(UpdateZone), 0.1f);
        Invoke(nameof(StopFade), 0.4f);
        PlaySelect();
    }

    public void UpdateZone() => SetZone(_activeZoneIndex);

    public void StopFade()
    {
        if (_fadeToBlack) _fadeToBlack!.gameObject.SetActive(false);
    }

    public void OnPressLocationButtonNewUI(int zone, int index, Sprite? missionImage)
    {
        _activeLocation = LocationMissionRegistry.GetLocationInfo(zone, index);
        // Index and zone are recorded along with the location because OnButtonStartMission needs
        // them later, when another zone may be on show.
        _locationIndex = index;
        _activeLocationZone = zone;
        // A place outside the catalogue counts as locked, so the location passed to the stars note
        // can be null.
        if (LocationMissionRegistry.GetIsLocationLocked(zone, index))
            _locationObjectivesUIOnMap?.SetNeedMoreStars(_activeLocation, zone);
        else if (_activeLocation != null)
        {
            _locationObjectivesUIOnMapNew?.SetObjectives(_activeLocation, index, missionImage);
            if (_privacyPolicy) _privacyPolicy!.ClosePolicyBannerGUI();
        }
        PlaySelect();
    }

    public void OnPressLocationButton(int zone, int index)
    {
        _locationIndex = index;
        var location = LocationMissionRegistry.GetLocationInfo(zone, index);
        if (LocationMissionRegistry.GetIsLocationLocked(zone, index))
            _locationObjectivesUIOnMap?.SetNeedMoreStars(location, zone);
        else if (location != null)
            _locationObjectivesUIOnMap?.SetObjectives(location);
        PlaySelect();
    }

    public void OnButtonStartMission()
    {
        GameModel.LocationInfo = _activeLocation;
        // A location chosen in zone 0 starts in zone 0 even after paging to zone 1. The zone on
        // show is used only while the field is still -1, before any choice has been recorded.
        GameModel.CampaignZone = _activeLocationZone >= 0 ? _activeLocationZone : _activeZoneIndex;
        GameModel.CurrentLocationIndex = _locationIndex;
        Debug.Log("MapScreenController OnButtonStartMission");
        if (_fadeToBlack) _fadeToBlack!.Play(FadeBlack);
        PlaySelect();
        // The delay leaves one second for the fade to black. GameModel is filled before it, so
        // LoadGameScene finds the choice there.
        Invoke(nameof(LoadGameScene), 1f);
    }

    /// <summary>The one place where the map hands over to the battle: the location, zone and index are in the game model.</summary>
    public void LoadGameScene()
    {
        Debug.Log($"MapScreenController: loading the battle for location {GameModel.LocationInfo?.UniquePrefsName ?? "(none)"}, zone {GameModel.CampaignZone}, index {GameModel.CurrentLocationIndex}");
        // The request is made before the scene is loaded, so it is already in place when the
        // battle scene starts.
        CastleBattleSignal.Request();
        SceneManager.LoadScene(GameScene);
    }

    public void CloseObjectivesUI() => _locationObjectivesUIOnMap?.CloseObjectives();

    public void CreateObjectivesUI()
    {
        if (Resources.Load<GameObject>(ObjectivesResource) is { } template)
            EngineObject.Instantiate(template, new Vector3(100, 100, 100), Quaternion.Identity);
    }

    public void LoadCharacterCustomization() => SceneManager.LoadScene(CharacterCustomizationScene);

    public void LoadOutro() => SceneManager.LoadScene(OutroScene);

    /// <summary>Back to the main menu (the map's own button; Escape leaves the game).</summary>
    public void OnButtonMenu() => SceneManager.LoadScene("MainMenu");

    /// <summary>Puts the select ring on a location button.</summary>
    public void MoveSelectCircle(Transform target)
    {
        if (!SelectCircle) return;
        // HideSelectCircle switches the ring off at each zone change, so it has to be made active
        // again before it can be seen.
        SelectCircle!.gameObject.SetActive(true);
        if (SelectCircle.GetComponent<RectTransform>() is { } ring && target.GetComponent<RectTransform>() is { } button)
        {
            // Interface elements are placed by their layout: put the ring's centre on the button's.
            var delta = button.rect.center - ring.rect.center;
            // Moves by the difference and does not set a position outright: centres at (300, 200)
            // for the button and (250, 180) for the ring add (50, 20). If either lacks a
            // RectTransform, the plain position is copied instead.
            ring.anchoredPosition += delta;
        }
        else SelectCircle.position = target.position;
    }

    /// <summary>
    /// Called on every zone change, as the ring would otherwise stay where a button of the previous
    /// zone had been.
    /// </summary>
    void HideSelectCircle()
    {
        if (!SelectCircle) return;
        SelectCircle!.position = OutOfSight;
        SelectCircle.gameObject.SetActive(false);
    }

    void PlaySelect()
    {
        if (_selectZoneAudio) _selectZoneAudio!.Play();
    }
}
