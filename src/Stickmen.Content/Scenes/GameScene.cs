using System.Numerics;
using Stickmen.Game;

namespace Stickmen.Content;

/// <summary>
/// The battle scene "Game": the field along x (the player's side towards -x), the camera rig, both
/// sides' markers, the army production with the unit picker and the formation grid, the battle
/// controller and its overlay.
/// </summary>
public static class GameScene
{
    public const string Name = "Game";
    /// <summary>
    /// The formation grid's centre spot: the grid runs from x -25 to -5 (front) and z -9 to 11.
    /// The enemy armies stand from x 6 on, so the armies meet a little right of x 0.
    /// </summary>
    public static readonly Vector3 FormationCentre = new(-13, 0, 3);
    /// <summary>
    /// The battle camera's start, tilt and panning strip: the start shows the whole grid at the
    /// set-up and puts the first clash in the middle third; the strip reaches the player's back
    /// rank on the left and the deepest enemy ranks on the right, and no further.
    /// </summary>
    public static readonly Vector3 CameraStart = new(-5, 20, -28);
    public const float CameraPitch = 40, CameraMinX = -12, CameraMaxX = 14;
    /// <summary>The mouse drag's world units per pixel, about what a pixel spans where the armies meet.</summary>
    public const float DragSensitivity = 0.035f;
    /// <summary>How fast a glide after a drag dies down, per second.</summary>
    public const float GlideDecay = 8f;
    /// <summary>Where the first-person body steps onto the field: behind the own formation, facing the enemy.</summary>
    public static readonly Vector3 FpsStart = new(-28, 0, 1);
    static readonly Color FieldGreen = new(0.37f, 0.62f, 0.3f);
    static readonly Color Black = new(0.02f, 0.02f, 0.03f);

    public static void Build(IReadOnlyList<TroopRecord> troopRecords)
    {
        var rig = CommandUiBuilder.BuildCameraRig(CameraStart, VectorMath.Euler(CameraPitch, 0, 0), CameraMinX, CameraMaxX);
        rig.Inertia.lerpSpeed = GlideDecay;
        rig.Rig.gameObject.AddComponent(new CameraZoom { _camera = rig.Camera.transform });
        Input.mouseAxisSensitivity = DragSensitivity;
        rig.Camera.backgroundColor = SceneLook.Sky;
        SceneLook.Outdoor(new Vector3(55, -35, 0), new Color(0.44f, 0.47f, 0.55f), 45, 130);
        var ground = Ground.Build(new Vector2(320, 240), FieldGreen, seed: 11);
        ground.tag = "Battle ground";
        BattleLook.Dress(ground);
        BattleLook.AddAmbientMotion();

        SideMarker<PlayerCastleVisuals>("Player side", new Vector3(-14, 0, 0), (v, p) => v.DefensePosPlayer = p);
        SideMarker<EnemyCastleVisuals>("Enemy side", new Vector3(14, 0, 0), (v, p) => v.DefensePosOpponent = p);
        TeamColors.CreateMaterialsSettings();
        SoundBoard.Build(SoundBank.Shared);
        SoundBoard.AddMusic();

        var canvas = Ui.Canvas("Canvas");
        var troops = troopRecords.Select(ToTroop).ToList();
        var puff = Resources.Load<GameObject>(EffectPrefabs.NewUnitPuff)?.GetComponent<ParticleSystem>();
        var manager = CommandUiBuilder.BuildCharacterManager(canvas.transform, troops, puff);
        CommandUiBuilder.BuildFormationGrid(FormationCentre, manager, 6, 6);
        var ui = BuildOverlay(canvas, troops, troopRecords);
        CommandUiBuilder.BuildSelectionControls(ui._battleUI!.transform, canvas.transform, manager, Ui.TopRight, new Vector2(-410, 52));
        ui._mainCamera = rig.Camera.gameObject;
        CommandUiBuilder.BuildNotificationWindow();
        // Advertising is switched on by the consent component once the player has agreed.
        var ads = new GameObject("Ads");
        ads.SetActive(false);
        ads.AddComponent(new InterstitialIntegration { _accountA = ServicesFile.Shared.ads.a, _accountB = ServicesFile.Shared.ads.b });
        var privacy = PrivacyScreens.Build(ads, withStartScreen: false);
        PrivacyScreens.OpenButton(ui._gameUI!.transform, privacy, Ui.TopRight, new Vector2(-95, 40));

        var fpsStart = new GameObject("FPS start", FpsStart);
        fpsStart.transform.rotation = VectorMath.Euler(0, 90, 0);
        var pickups = new GameObject("Pickups");
        var controller = new GameObject("GameController").AddComponent(new GameController
        {
            _inertia = rig.Inertia,
            _moveCamera = rig.MoveCamera,
            _fpsWeaponStart = fpsStart.transform,
            _pickupsRoot = pickups.transform,
        });
        new GameObject("QuitDialog").AddComponent<GameQuitDialog>();
        new GameObject("FirstClashReport").AddComponent<FirstClashReport>();
        Wire(canvas, controller);
    }

    static Troop ToTroop(TroopRecord r) => new()
    {
        deployableTroops = Resources.Load<GameObject>("Units/" + r.type),
        troopCosts = r.price,
        buildTime = r.buildTime,
    };

    static void SideMarker<T>(string name, Vector3 at, Action<T, GameObject> set) where T : Behaviour, new()
    {
        var side = new GameObject(name, at);
        var visuals = side.AddComponent<T>();
        var point = new GameObject(name + " defence", at);
        point.transform.SetParent(side.transform, true);
        set(visuals, point);
    }

    static GameUI BuildOverlay(GameObject canvas, List<Troop> troops, IReadOnlyList<TroopRecord> records)
    {
        var root = canvas.transform;
        var ui = canvas.AddComponent<GameUI>();
        ui._canvasUI = canvas;

        // Set-up: gold, unit picker, play and clear.
        var setup = Group("Setup panel", root);
        // Nothing but clouds and fires moves while the player thinks over the formation.
        setup.gameObject.AddComponent<IdleRedraw>();
        var goldPanel = Ui.Panel("Gold panel", setup, Ui.TopLeft, new Vector2(130, 52), new Vector2(220, 64));
        Ui.Panel("Coin", goldPanel.transform, new Vector2(0, 0.5f), new Vector2(36, 0), new Vector2(38, 38), new Color(1f, 0.8f, 0.18f), 19).raycastTarget = false;
        ui._goldText = Ui.Label("Gold", goldPanel.transform, "0", new Vector2(0, 0.5f), new Vector2(130, 0), new Vector2(140, 50), 36, TextAnchor.MiddleLeft, new Color(1f, 0.86f, 0.3f), bold: true);
        var picker = CommandUiBuilder.BuildUnitPicker(setup, troops, records.Select(r => r.unlockLevel).ToList());
        UnitPickerLook.Dress(picker, troops, records);
        Ui.Button("Play", setup, "Play", Ui.BottomRight, new Vector2(-112, -92), new Vector2(190, 100), fontSize: 40);
        Ui.Button("Clear", setup, "Clear", Ui.BottomRight, new Vector2(-112, -196), new Vector2(150, 56), color: new Color(0.9f, 0.92f, 0.95f), fontSize: 26);
        ui._gameUI = setup.gameObject;
        ui._levelText = Ui.Label("Level caption", setup, "", Ui.TopCenter, new Vector2(0, 50), new Vector2(400, 60), 44, bold: true);

        // Battle: pause and restart.
        var battle = Group("Battle panel", root);
        Ui.Button("Pause", battle, "Pause", Ui.TopRight, new Vector2(-90, 52), new Vector2(140, 64), fontSize: 28);
        Ui.Button("Restart", battle, "Restart", Ui.TopRight, new Vector2(-250, 52), new Vector2(150, 64), color: new Color(0.9f, 0.92f, 0.95f), fontSize: 28);
        battle.gameObject.SetActive(false);
        ui._battleUI = battle.gameObject;

        BuildHealingHud(ui, root);

        // Pause: resume or restart. Built after the HUD, so it draws above it and its dim backdrop
        // takes every press meant for what lies under it.
        var pause = Group("Pause panel", root);
        Ui.Panel("Dim", pause, Ui.Center, Vector2.Zero, Vector2.Zero, new Color(0, 0, 0, 0.45f), 0).rectTransform.Stretch();
        var pausePanel = Ui.Panel("Pause box", pause, Ui.Center, Vector2.Zero, new Vector2(460, 380), Ui.DialogColor);
        Ui.Label("Title", pausePanel.transform, "Paused", Ui.TopCenter, new Vector2(0, 56), new Vector2(400, 60), 46, bold: true);
        Ui.Button("Resume", pausePanel.transform, "Resume", Ui.Center, new Vector2(0, -10), new Vector2(260, 72));
        Ui.Button("Restart", pausePanel.transform, "Restart", Ui.Center, new Vector2(0, 66), new Vector2(260, 60), color: new Color(0.9f, 0.92f, 0.95f), fontSize: 26);
        SettingsPanel.OpenButton(pausePanel.transform, SettingsPanel.Build(), Ui.Center, new Vector2(0, 136), new Vector2(260, 60), 26, new Color(0.9f, 0.92f, 0.95f));
        pause.gameObject.SetActive(false);
        ui._pauseUI = pause.gameObject;

        ui._victoryUI = ResultPanel(root, "Victory panel", "Victory!", "Your army holds the field", new Color(1f, 0.84f, 0.25f), 3f);
        ui._youLostUI = ResultPanel(root, "Defeat panel", "Defeat", "The enemy was stronger. Try again!", new Color(0.95f, 0.35f, 0.3f), 0.5f);

        ui._blackLoadingOverlay = BlackScreen(root, "Black overlay", hideAfter: 0);
        ui._blackLoadingTemp = BlackScreen(root, "Black loading", hideAfter: 0.35f);
        return ui;
    }

    static readonly Color HealGreen = new(0.36f, 0.86f, 0.42f);
    static readonly Color FpsBlue = new(0.5f, 0.75f, 1f);

    /// <summary>The mode buttons (greyed out until the battle runs) and the healing hint with its charge bar.</summary>
    static void BuildHealingHud(GameUI ui, Transform root)
    {
        var buttons = Group("Premium buttons", root);
        buttons.gameObject.AddComponent(new PremiumButtonsAvailability { _group = buttons.gameObject.AddComponent<CanvasGroup>() });
        var heal = Ui.Button("Heal", buttons, "+ Heal", Ui.TopLeft, new Vector2(110, 140), new Vector2(180, 64), color: HealGreen, fontSize: 30);
        heal.gameObject.AddComponent(new PremiumModeButton { _mode = PremiumModes.HealingMode });
        var pistol = Ui.Button("Pistol", buttons, "Pistol", Ui.TopLeft, new Vector2(110, 214), new Vector2(180, 64), color: FpsBlue, fontSize: 30);
        pistol.gameObject.AddComponent(new PremiumModeButton { _mode = PremiumModes.PistolMode });
        var melee = Ui.Button("Melee", buttons, "Melee", Ui.TopLeft, new Vector2(110, 288), new Vector2(180, 64), color: FpsBlue, fontSize: 30);
        melee.gameObject.AddComponent(new PremiumModeButton { _mode = PremiumModes.MeleeMode });
        ui._premiumButtons = buttons.gameObject;

        var hint = Group("Healing hint", root);
        var box = Ui.Panel("Box", hint, Ui.BottomCenter, new Vector2(0, -70), new Vector2(470, 92));
        box.raycastTarget = false;
        Ui.Label("Text", box.transform, "Tap the battlefield to heal your army", Ui.TopCenter, new Vector2(0, 26), new Vector2(450, 36), 24).raycastTarget = false;
        var glow = Ui.Panel("HealthBarGlow", box.transform, Ui.BottomCenter, new Vector2(0, -26), new Vector2(392, 34), new Color(0.6f, 1f, 0.55f, 0.9f), 10);
        glow.raycastTarget = false;
        var track = Ui.Panel("HealthSlider", box.transform, Ui.BottomCenter, new Vector2(0, -26), new Vector2(380, 22), new Color(0.05f, 0.08f, 0.06f, 1f), 8);
        track.raycastTarget = false;
        var fill = Ui.Panel("Fill", track.transform, Ui.TopLeft, Vector2.Zero, Vector2.Zero, HealGreen, 8);
        fill.raycastTarget = false;
        var slider = track.gameObject.AddComponent(new Slider { fillRect = fill.rectTransform, interactable = false });
        slider.SetValueWithoutNotify(1f);
        ui.HealthSlider = slider;
        ui.HealthBarGlow = glow.gameObject;
        glow.gameObject.SetActive(false);
        ui._healingTutorial = hint.gameObject;
        hint.gameObject.SetActive(false);
    }

    static Transform Group(string name, Transform parent)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.AddComponent<RectTransform>().Stretch();
        return go.transform;
    }

    static GameObject ResultPanel(Transform root, string name, string title, string subtitle, Color titleColor, float secondsToReload)
    {
        var group = Group(name, root);
        Ui.Panel("Dim", group, Ui.Center, Vector2.Zero, Vector2.Zero, new Color(0, 0, 0, 0.35f), 0).rectTransform.Stretch();
        var box = Ui.Panel("Box", group, Ui.Center, Vector2.Zero, new Vector2(620, 300), Ui.DialogColor);
        Ui.Label("Title", box.transform, title, Ui.TopCenter, new Vector2(0, 78), new Vector2(580, 100), 76, color: titleColor, bold: true);
        Ui.Label("Subtitle", box.transform, subtitle, Ui.Center, new Vector2(0, 20), new Vector2(580, 50), 30);
        var countdown = Ui.Label("Countdown", box.transform, "", Ui.BottomCenter, new Vector2(0, -50), new Vector2(580, 44), 26, color: new Color(0.8f, 0.84f, 0.9f));
        group.gameObject.AddComponent(new ReloadCountdown { seconds = secondsToReload, label = countdown });
        group.gameObject.SetActive(false);
        return group.gameObject;
    }

    static GameObject BlackScreen(Transform root, string name, float hideAfter)
    {
        var image = Ui.Panel(name, root, Ui.Center, Vector2.Zero, Vector2.Zero, Black, 0);
        image.rectTransform.Stretch();
        if (hideAfter > 0) image.gameObject.AddComponent(new HideAfterSeconds { seconds = hideAfter });
        image.gameObject.SetActive(false);
        return image.gameObject;
    }

    /// <summary>Binds the overlay's buttons to the controller, as a scene file would.</summary>
    static void Wire(GameObject canvas, GameController controller)
    {
        foreach (var button in canvas.GetComponentsInChildren<Button>(includeInactive: true))
        {
            string? method = button.name switch
            {
                "Play" => nameof(GameController.OnBattlePlay),
                "Clear" => nameof(GameController.ClearPlayerCharacters),
                "Pause" => nameof(GameController.OnButtonPause),
                "Resume" => nameof(GameController.OnButtonResume),
                "Restart" => nameof(GameController.OnRestart),
                _ => null,
            };
            if (method != null) button.onClick.AddPersistentListener(controller, method);
            else if (button.GetComponent<PremiumModeButton>() is { } mode) button.onClick.AddPersistentListener(mode, nameof(PremiumModeButton.OnButtonPress));
        }
    }
}
