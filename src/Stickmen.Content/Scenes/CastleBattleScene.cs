using System.Numerics;
using Stickmen.Game;

namespace Stickmen.Content;

/// <summary>
/// "Game" as the castle battle: the camera rig, the outdoor look and sounds shared with the
/// formation battle, the castle battle manager (which places the location's background and
/// castles when it starts), the opponent's spawner with its zone's roster, the army production
/// with its unit buttons, and the battle's panels.
/// </summary>
public static class CastleBattleScene
{
    public const string UnitButtonPath = "Game/CastleUnitButton";
    public const string TrainButtonPrefix = "TrainButton";
    const string UnitActionsName = "Unit actions";

    public static void Build(CastleBattleFile data)
    {
        var rig = CommandUiBuilder.BuildCameraRig(new Vector3(-12, 30f, -40), VectorMath.Euler(38, 0, 0), -30f, 30f, swipeOnAtStart: true);
        rig.Camera.backgroundColor = SceneLook.Sky;
        SceneLook.Outdoor(new Vector3(55, -35, 0), new Color(0.44f, 0.47f, 0.55f), 60, 170);
        TeamColors.CreateMaterialsSettings();
        SoundBoard.Build(SoundBank.Shared);
        SoundBoard.AddMusic();

        var location = GameModel.LocationInfo;
        var zone = data.zones[Math.Clamp(ZoneOf(location), 0, data.zones.Count - 1)];

        var canvas = Ui.Canvas("Canvas");
        var troops = data.troops.Select(ToTroop).ToList();
        var army = CommandUiBuilder.BuildCharacterManager(canvas.transform, troops);
        army.button = Resources.Load<GameObject>(UnitButtonPath)?.GetComponent<Button>();
        army.highlightSelectedButton = true;
        army.buttonHighlight = Ui.FrameColor;

        var manager = new GameObject("Manager").AddComponent(new Manager { destroyCastle = true, fadespeed = 1.2f });
        CastleBattleHud.Build(canvas, manager);
        var gamePanel = canvas.transform.Find(Manager.GamePanelName);
        if (gamePanel != null) CommandUiBuilder.BuildSelectionControls(gamePanel, canvas.transform, army, Ui.TopRight, new Vector2(-250, 52));
        var unitActions = gamePanel != null ? gamePanel.Find(UnitActionsName) : null;
        TutorialHud.Build(canvas.transform, gamePanel?.gameObject, canvas.transform.Find(Manager.CharacterPanelName)?.gameObject, unitActions?.gameObject);

        new GameObject("EnemySpawner").AddComponent(new EnemySpawner
        {
            _unitTypes = zone.EnemyUnitTypes,
            // A mix: miners one time in five, fighters of the zone otherwise.
            _minGoldMiners = 0,
        });
        CommandUiBuilder.BuildNotificationWindow();
        new GameObject("QuitDialog").AddComponent<GameQuitDialog>();
    }

    /// <summary>The zone of the location: the first number of its id ("2_3" is zone 2).</summary>
    public static int ZoneOf(LocationInfo? location)
    {
        var id = location?.UniquePrefsName ?? "";
        int underscore = id.IndexOf('_');
        return underscore > 0 && int.TryParse(id[..underscore], out int zone) ? zone : 0;
    }

    static Troop ToTroop(CastleTroopRecord r) => new()
    {
        deployableTroops = Resources.Load<GameObject>("Units/" + r.type),
        troopCosts = r.price,
        buildTime = r.buildTime,
    };

    /// <summary>The template of one unit button: price, picture, name, training bar and queue badge.</summary>
    public static GameObject BuildUnitButton()
    {
        var go = new GameObject("CastleUnitButton");
        go.AddComponent<RectTransform>().Place(Ui.Center, Vector2.Zero, new Vector2(CommandUiBuilder.UnitButtonWidth, CommandUiBuilder.UnitButtonHeight));
        var tile = go.AddComponent(new Image { color = Ui.TileColor, cornerRadius = Ui.Radius, preserveAspect = true });
        go.AddComponent(new Outline { effectColor = Ui.FrameColor, effectDistance = new Vector2(3, 3), enabled = false });
        go.AddComponent(new Button { targetGraphic = tile });
        // The first label is the price: the army production writes it.
        var price = Ui.Label("Price", go.transform, "", Ui.TopCenter, new Vector2(0, 16), new Vector2(90, 28), 22, color: Ui.ButtonTextColor, bold: true);
        price.shadow = false;
        Ui.Picture("Picture", go.transform, CommandSprites.Stickman, Ui.Center, new Vector2(0, 4), new Vector2(48, 48), new Color(0.2f, 0.25f, 0.35f));
        Ui.Label(CharacterManager.UnitNameLabel, go.transform, "", Ui.BottomCenter, new Vector2(0, -26), new Vector2(94, 20), 13, color: Ui.ButtonTextColor, bold: true).shadow = false;

        var track = Ui.Panel("Build progress", go.transform, Ui.BottomCenter, new Vector2(0, -10), new Vector2(80, 10), new Color(0.1f, 0.1f, 0.12f), 4);
        track.raycastTarget = false;
        var fill = Ui.Panel("Fill", track.transform, Ui.TopLeft, Vector2.Zero, Vector2.Zero, new Color(0.35f, 0.85f, 0.4f), 4);
        fill.raycastTarget = false;
        var slider = track.gameObject.AddComponent(new Slider { fillRect = fill.rectTransform, interactable = false });
        track.gameObject.AddComponent(new CharacterBuildSliderProgress { _slider = slider });

        var queue = Ui.Panel("Queue", go.transform, Ui.TopRight, new Vector2(-6, 6), new Vector2(30, 30), new Color(0.85f, 0.2f, 0.15f), 15);
        queue.raycastTarget = false;
        var count = Ui.Label("Count", queue.transform, "1", Ui.Center, Vector2.Zero, new Vector2(30, 30), 18, bold: true);
        var stats = Ui.Element(buttonStats.StatsChildName, go.transform, Ui.Center, Vector2.Zero, Vector2.Zero);
        go.AddComponent(new buttonStats { BuildQueueVisuals = queue.gameObject, BuildQueueText = count });
        _ = stats;

        // Scripts click the button by this child's name: the button itself is named by its slot.
        var target = Ui.Element(TrainButtonPrefix, go.transform, Ui.Center, Vector2.Zero, Vector2.Zero);
        target.GetComponent<RectTransform>()!.Stretch();
        return go;
    }
}
