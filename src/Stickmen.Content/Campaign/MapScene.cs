/*
 * Builds the campaign map's scene in code and wires it to one MapScreenController. Register makes
 * the scene, the zone prefabs and the help window available by name or path; Build creates camera,
 * sounds and controller, then hands the controller to the UI builders. These store the widgets in
 * its fields and bind buttons to its methods, so the controller has to exist before them. Panels,
 * notice and locked overlay are wired while active and then hidden, to be shown later through the
 * stored references.
 */
using System.Numerics;
using Stickmen.Game;

namespace Stickmen.Content;

/// <summary>
/// The campaign map "Map": the zone interface under the map camera, and above it the zone's name
/// and stars with "PreviousZone" and "NextZone", "Menu", "Army" and "Help", the locked-zone overlay,
/// the select ring, the two mission panels (the one with the picture holds "StartMission"), the
/// unlock notice and the fade.
/// </summary>
public static class MapScene
{
    public const string Name = "Map";
    /// <summary>
    /// Both mission panels use this name for their start button, so a search through the whole
    /// scene by name can meet two objects.
    /// </summary>
    public const string StartMissionName = "StartMission";

    static readonly Color Backdrop = new(0.08f, 0.09f, 0.12f);
    static readonly Color Dim = new(0.85f, 0.88f, 0.95f);

    public static void Register(Host host)
    {
        MapZonePrefabs.Register(host.Resources);
        // The help window is not part of Build; it is created from this builder when its resource
        // path is loaded.
        host.Resources.Register(MapScreenController.ObjectivesResource, BuildHelpWindow);
        host.Scenes.Register(Name, Build);
    }

    public static void Build()
    {
        SoundBoard.AddMusic();
        var cameraObject = new GameObject("Map Camera") { tag = "MainCamera" };
        var camera = cameraObject.AddComponent(new Camera { backgroundColor = Backdrop });
        // Ten up and ten back from the origin, so LookAt tilts the camera 45 degrees down.
        cameraObject.transform.position = new Vector3(0, 10, -10);
        cameraObject.transform.LookAt(Vector3.Zero);

        var bank = SoundBank.Shared;
        var audio = new GameObject("Map sounds");
        var select = Voice(audio, "SelectZoneAudio", bank.Button, 0.6f);
        var fanfare = Voice(audio, "ZoneUnlockedAudio", bank.ZoneFanfare, 0.8f);

        var controller = new GameObject("MapScreen").AddComponent(new MapScreenController
        {
            _mapCamera = camera,
            _selectZoneAudio = select,
            _zoneUnlockedAudio = fanfare,
        });

        // Sorting orders layer the canvases: map 10, help window 30, notice 40, fade 50. A new
        // canvas needs a value that keeps the fade on top.
        var canvas = Ui.Canvas("MapCanvas", sortingOrder: 10).transform;
        // Created before the ring, the bar and the panels: siblings made later draw over earlier
        // ones, so the overlay dims the map but leaves the paging buttons in front.
        BuildLockedOverlay(canvas, controller);
        // Starts far outside the top-left corner, so the ring is out of sight until it is moved
        // onto a location.
        var ring = Ui.Picture("SelectCircle", canvas, MapIcons.SelectRing(), Ui.TopLeft, new Vector2(-1000, -1000), new Vector2(132, 132), Color.white);
        controller.SelectCircle = ring.transform;
        BuildTopBar(canvas, controller);
        controller._locationObjectivesUIOnMap = BuildFirstPanel(canvas, controller);
        controller._locationObjectivesUIOnMapNew = BuildMissionPanel(canvas, controller);

        var noticeCanvas = Ui.Canvas("NoticeCanvas", sortingOrder: 40).transform;
        controller._notificationWindow = BuildNotificationWindow(noticeCanvas);

        var fadeCanvas = Ui.Canvas("FadeCanvas", sortingOrder: 50).transform;
        controller._fadeToBlack = BuildFade(fadeCanvas);
    }

    /// <summary>
    /// Gives each sound its own child object and source, so that one clip can play without cutting
    /// off the other.
    /// </summary>
    static AudioSource Voice(GameObject root, string name, AudioClip clip, float volume)
    {
        var go = new GameObject(name);
        go.transform.SetParent(root.transform, false);
        return go.AddComponent(Sounds.Voice(clip, volume));
    }

    static void BuildTopBar(Transform canvas, MapScreenController controller)
    {
        var bar = Ui.Panel("TopBar", canvas, Ui.TopCenter, new Vector2(0, 56), new Vector2(640, 92), new Color(0.1f, 0.12f, 0.18f, 0.82f), 22);
        bar.raycastTarget = false;
        // The name and star texts start empty; the labels are stored in the controller's fields so
        // that it can fill them for the current zone.
        controller._textZoneName = Ui.Label("ZoneName", bar.transform, "", Ui.Center, new Vector2(0, -16), new Vector2(440, 50), 40, bold: true);
        Ui.Picture("StarIcon", bar.transform, MapIcons.Star(48, "StarSmall"), Ui.Center, new Vector2(-34, 26), new Vector2(30, 30), Color.white);
        controller._textCollectedStars = Ui.Label("StarsText", bar.transform, "", Ui.Center, new Vector2(42, 26), new Vector2(120, 32), 28,
            TextAnchor.MiddleLeft, Ui.FrameColor, bold: true);

        Bind(Ui.Button("PreviousZone", bar.transform, "<", Ui.MiddleLeft, new Vector2(52, 0), new Vector2(76, 70), fontSize: 44), controller, nameof(MapScreenController.OnButtonPreviousZone));
        Bind(Ui.Button("NextZone", bar.transform, ">", Ui.MiddleRight, new Vector2(-52, 0), new Vector2(76, 70), fontSize: 44), controller, nameof(MapScreenController.OnButtonNextZone));
        Bind(Ui.Button("Menu", canvas, "Menu", Ui.TopLeft, new Vector2(96, 56), new Vector2(150, 62), fontSize: 30), controller, nameof(MapScreenController.OnButtonMenu));
        Bind(Ui.Button("Army", canvas, "Army", Ui.TopRight, new Vector2(-96, 56), new Vector2(150, 62), fontSize: 30), controller, nameof(MapScreenController.LoadCharacterCustomization));
        Bind(Ui.Button("Help", canvas, "?", Ui.TopRight, new Vector2(-208, 56), new Vector2(62, 62), fontSize: 34), controller, nameof(MapScreenController.CreateObjectivesUI));
        // Built before the button below, which needs the finished screens as its target; the map
        // passes no ads object and leaves the start screen out.
        controller._privacyPolicy = PrivacyScreens.Build(adsObject: null, withStartScreen: false);
        PrivacyScreens.OpenButton(canvas, controller._privacyPolicy, Ui.BottomRight, new Vector2(-100, -40));
    }

    /// <summary>
    /// The listener is stored as target and method name, so callers pass nameof: a renamed handler
    /// then fails to compile instead of failing on a click.
    /// </summary>
    static void Bind(Button button, Behaviour target, string method) => button.onClick.AddPersistentListener(target, method);

    static void BuildLockedOverlay(Transform canvas, MapScreenController controller)
    {
        var overlay = Ui.Panel("ZoneLocked", canvas, Ui.Center, Vector2.Zero, Vector2.Zero, new Color(0.04f, 0.04f, 0.07f, 0.45f), 0);
        // The panel is created with zero size; anchoring it from corner (0, 0) to corner (1, 1)
        // stretches it over the whole canvas at any resolution.
        Ui.Anchor(overlay.gameObject, Vector2.Zero, Vector2.One);
        var card = Ui.Panel("ZoneLockedCard", overlay.transform, Ui.BottomCenter, new Vector2(0, -58), new Vector2(820, 92), new Color(0.1f, 0.12f, 0.18f, 0.92f), 24);
        card.raycastTarget = false;
        Ui.Picture("ZoneLockedPadlock", card.transform, MapIcons.Padlock(128), Ui.MiddleLeft, new Vector2(56, 0), new Vector2(74, 74), Color.white);
        controller._textZoneLocked = Ui.Label("ZoneLockedText", card.transform, "", Ui.Center, new Vector2(50, 0), new Vector2(690, 80), 32, bold: true);
        overlay.gameObject.SetActive(false);
        controller._zoneLockedUI = overlay.gameObject;
    }

    /// <summary>
    /// Gives a panel its two clips, named by the same constants for both mission panels. Appear
    /// takes 0.3 s from the offset pose, at 0.92 scale and transparent, to rest; Close runs the
    /// same way back in 0.25 s and hides the panel at its end, so closing needs no separate
    /// deactivation.
    /// </summary>
    static UIAnimation PanelAnimation(GameObject panel, Vector2 from)
    {
        var anim = panel.AddComponent<UIAnimation>();
        anim.AddClip(new UIClip(LocationObjectivesUIOnMap.Appear, (0f, new UIPose(from, 0.92f, 0f)), (0.3f, UIPose.Rest)));
        anim.AddClip(new UIClip(LocationObjectivesUIOnMap.Close, (0f, UIPose.Rest), (0.25f, new UIPose(from, 0.92f, 0f))) { hideAtEnd = true });
        return anim;
    }

    /// <summary>The first panel: a mission to start, or the note that the location needs more stars.</summary>
    static LocationObjectivesUIOnMap BuildFirstPanel(Transform canvas, MapScreenController controller)
    {
        // The panel holds two groups of equal size in the same place, the mission with its start
        // button and the note about stars. The component gets both, so it can switch between them
        // without rebuilding the panel.
        var panel = Ui.Panel("ObjectivesPanel", canvas, Ui.BottomCenter, new Vector2(0, -110), new Vector2(640, 170), Ui.DialogColor, 24).gameObject;
        var objectives = Ui.Element("Objectives", panel.transform, Ui.Center, Vector2.Zero, new Vector2(640, 170));
        var text = Ui.Label("ObjectivesText", objectives.transform, "Ready for battle", Ui.Center, new Vector2(0, -36), new Vector2(600, 50), 34, bold: true);
        Bind(Ui.Button(StartMissionName, objectives.transform, "Start", Ui.Center, new Vector2(0, 38), new Vector2(240, 62), fontSize: 32), controller, nameof(MapScreenController.OnButtonStartMission));
        var need = Ui.Element("NeedMoreStars", panel.transform, Ui.Center, Vector2.Zero, new Vector2(640, 170));
        var needText = Ui.Label("NeedMoreStarsText", need.transform, "Win more battles in this zone to open it", Ui.Center, Vector2.Zero, new Vector2(600, 60), 30, bold: true);
        // The initialiser runs before AddComponent, so the UIAnimation is already on the panel
        // when this component is attached.
        var ui = panel.AddComponent(new LocationObjectivesUIOnMap
        {
            _objectivesText = text,
            _UIAnimator = PanelAnimation(panel, new Vector2(0, 160)),
            _objectivesUI = objectives,
            _needMoreStarsUI = need,
            _needMoreStarsText = needText,
        });
        // This close button goes through the controller, whereas the one on the mission panel
        // calls its own panel component.
        Bind(Ui.Button("CloseObjectives", panel.transform, "X", Ui.TopRight, new Vector2(-26, 26), new Vector2(40, 40), fontSize: 24), controller, nameof(MapScreenController.CloseObjectivesUI));
        panel.SetActive(false);
        return ui;
    }

    /// <summary>The mission panel: the enemy house, the mission and "StartMission".</summary>
    static LocationObjectivesUIOnMapNew BuildMissionPanel(Transform canvas, MapScreenController controller)
    {
        var panel = Ui.Panel("MissionPanel", canvas, Ui.MiddleRight, new Vector2(-246, 6), new Vector2(452, 520), Ui.DialogColor, 26).gameObject;
        var objectives = Ui.Element("Mission", panel.transform, Ui.Center, Vector2.Zero, new Vector2(452, 520));
        Ui.Label("MissionTitle", objectives.transform, "Mission", Ui.TopCenter, new Vector2(0, 30), new Vector2(300, 34), 26, color: Dim);
        var icon = Ui.Picture("MissionPicture", objectives.transform, MapIcons.Star(), Ui.TopCenter, new Vector2(0, 136), new Vector2(160, 160), Color.white);
        // Top offset 328 with height 170 covers 243 to 413 of the panel's 520. The picture above
        // ends at 216 and the button below starts at 442, so a taller text box soon runs into one
        // of them.
        var text = Ui.Label("MissionText", objectives.transform, "", Ui.TopCenter, new Vector2(0, 328), new Vector2(420, 170),
            LocationObjectivesUIOnMapNew.ShortTextSize, bold: true);
        Bind(Ui.Button(StartMissionName, objectives.transform, "Start", Ui.BottomCenter, new Vector2(0, -46), new Vector2(260, 64), fontSize: 34), controller, nameof(MapScreenController.OnButtonStartMission));
        var need = Ui.Element("MissionNeedMoreStars", panel.transform, Ui.Center, Vector2.Zero, new Vector2(452, 520));
        var needText = Ui.Label("MissionNeedMoreStarsText", need.transform, "", Ui.Center, Vector2.Zero, new Vector2(420, 80), 30);
        // Leaves the mission group alone visible when the panel is first activated.
        need.SetActive(false);
        var ui = panel.AddComponent(new LocationObjectivesUIOnMapNew
        {
            _objectivesText = text,
            _UIAnimator = PanelAnimation(panel, new Vector2(520, 0)),
            _objectivesUI = objectives,
            _needMoreStarsUI = need,
            _needMoreStarsText = needText,
            _objectiveIcon = icon,
        });
        Bind(Ui.Button("CloseMission", panel.transform, "X", Ui.TopRight, new Vector2(-30, 30), new Vector2(44, 44), fontSize: 26), ui, nameof(LocationObjectivesUIOnMapNew.CloseObjectives));
        panel.SetActive(false);
        return ui;
    }

    static NotificationWindow BuildNotificationWindow(Transform canvas)
    {
        var window = Ui.Panel("NotificationPanel", canvas, Ui.Center, Vector2.Zero, new Vector2(660, 270), new Color(0.12f, 0.14f, 0.22f, 1f), 26);
        window.gameObject.AddComponent(new Outline { effectColor = Ui.FrameColor, effectDistance = new Vector2(3, 3) });
        Ui.Picture("NotificationStar", window.transform, MapIcons.Star(), Ui.TopCenter, new Vector2(0, 48), new Vector2(64, 64), Color.white);
        var text = Ui.Label("NotificationText", window.transform, "", Ui.Center, new Vector2(0, -4), new Vector2(620, 80), 36, bold: true);
        // The component sits on an object of its own, not on the panel, so it stays active while
        // the window it shows and hides is inactive.
        var notice = new GameObject("NotificationWindow").AddComponent(new NotificationWindow { _notificationText = text, _window = window.gameObject });
        Bind(Ui.Button("OK", window.transform, "OK", Ui.BottomCenter, new Vector2(0, -48), new Vector2(200, 60), fontSize: 32), notice, nameof(NotificationWindow.OnButtonOk));
        window.gameObject.SetActive(false);
        return notice;
    }

    static UIAnimation BuildFade(Transform canvas)
    {
        var fade = Ui.Panel("FadeToBlack", canvas, Ui.Center, Vector2.Zero, Vector2.Zero, Color.black, 0).gameObject;
        Ui.Anchor(fade, Vector2.Zero, Vector2.One);
        var anim = fade.AddComponent<UIAnimation>();
        var clear = new UIPose(Vector2.Zero, 1f, 0f);
        // Paging: dark by the time the zone changes (0.1 s), clear again by the time the overlay goes (0.4 s).
        anim.AddClip(new UIClip(MapScreenController.FadeInBlack, (0f, clear), (0.1f, UIPose.Rest), (0.18f, UIPose.Rest), (0.4f, clear)));
        // The last key is black and no key leads back, unlike the paging clip above, so this one
        // suits leaving the map.
        anim.AddClip(new UIClip(MapScreenController.FadeBlack, (0f, clear), (0.8f, UIPose.Rest)));
        return anim;
    }

    /// <summary>"FullScreenObjectiveUI": how the campaign is won, over the whole screen.</summary>
    static GameObject BuildHelpWindow()
    {
        var root = Ui.Canvas("FullScreenObjectiveUI", sortingOrder: 30);
        // Placed on the root canvas, so the button below acts on the whole window, shade included,
        // and not on the card alone.
        var close = root.AddComponent<CloseWindow>();
        var shade = Ui.Panel("HelpShade", root.transform, Ui.Center, Vector2.Zero, Vector2.Zero, new Color(0, 0, 0, 0.6f), 0);
        Ui.Anchor(shade.gameObject, Vector2.Zero, Vector2.One);
        var card = Ui.Panel("HelpCard", root.transform, Ui.Center, Vector2.Zero, new Vector2(760, 380), Ui.DialogColor, 26);
        Ui.Label("HelpTitle", card.transform, "The campaign", Ui.TopCenter, new Vector2(0, 50), new Vector2(700, 50), 40, bold: true);
        // The rules are spelled out by hand here; a change to the number of stars that opens a
        // zone has to be repeated in this text.
        Ui.Label("HelpText", card.transform,
            "Win a location's battle to earn its star.\nStars open the zone's later locations.\nFive stars in a zone open the next zone.",
            Ui.Center, new Vector2(0, 0), new Vector2(700, 150), 28);
        Bind(Ui.Button("CloseHelp", card.transform, "OK", Ui.BottomCenter, new Vector2(0, -50), new Vector2(200, 60), fontSize: 32), close, nameof(CloseWindow.OnButtonClose));
        return root;
    }
}
