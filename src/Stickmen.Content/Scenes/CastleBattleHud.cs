/*
 * Builds the castle battle's whole interface under one canvas, in a single pass of Build. Each
 * group is a child of the canvas root, and later children draw over earlier ones, so the order
 * runs from the game panel through the unit, mission, pause and result panels to the start panel.
 * Objects take their names from Manager's constants, and buttons call Manager through method
 * names, so the hierarchy and those names must stay in step. Group, ResultPanel, StrengthBar and
 * Toggle make the repeated pieces, and Wire attaches the click handlers.
 */
using System.Numerics;
using Stickmen.Game;

namespace Stickmen.Content;

/// <summary>
/// The castle battle's panels, named as the manager finds them: the start panel, the game panel
/// (gold, castle strength, unit counts, minimap, orders, mission, pause, surrender), the unit
/// panel, the mission panel, the pause panel and the victory and game-over panels.
/// </summary>
public static class CastleBattleHud
{
    static readonly Color PlayerBlue = new(0.3f, 0.65f, 1f);
    /// <summary>
    /// Colours both the enemy's strength bar and the "Defeat" title.
    /// </summary>
    static readonly Color EnemyRed = new(1f, 0.32f, 0.26f);
    static readonly Color Light = new(0.9f, 0.92f, 0.95f);

    /// <summary>
    /// The army production must have made its button row before this runs, because the row is
    /// looked up by name and moved. CastleBattleScene.Build keeps that order, and afterwards finds
    /// the game and unit panels by name directly under the canvas, so both must remain children of
    /// the root.
    /// </summary>
    public static void Build(GameObject canvas, Manager manager)
    {
        var root = canvas.transform;
        var game = Group(Manager.GamePanelName, root);

        var goldPanel = Ui.Panel("Gold panel", game, Ui.TopLeft, new Vector2(130, 52), new Vector2(220, 64));
        Ui.Panel("Coin", goldPanel.transform, new Vector2(0, 0.5f), new Vector2(36, 0), new Vector2(38, 38), new Color(1f, 0.8f, 0.18f), 19).raycastTarget = false;
        var gold = Ui.Label("Gold", goldPanel.transform, "0", new Vector2(0, 0.5f), new Vector2(130, 0), new Vector2(140, 50), 36, TextAnchor.MiddleLeft, new Color(1f, 0.86f, 0.3f), bold: true);
        goldPanel.gameObject.AddComponent(new GoldLabel { label = gold });

        // The bars are 280 wide and centred at -170 and 170, so they span -310 to -30 and 30 to
        // 310, leaving a gap of 60 in the middle.
        StrengthBar(game, Manager.PlayerStrengthBarName, Manager.PlayerStrengthTextName, "Your castle", new Vector2(-170, 34), PlayerBlue);
        StrengthBar(game, Manager.EnemyStrengthBarName, Manager.EnemyStrengthTextName, "Enemy castle", new Vector2(170, 34), EnemyRed);
        // The manager's name goes on the holder, while the text itself sits in a child called
        // "Text".
        var units = Ui.Element(Manager.UnitsLabelName, game, Ui.TopCenter, new Vector2(0, 80), new Vector2(640, 30));
        Ui.Label("Text", units.transform, "", Ui.Center, Vector2.Zero, new Vector2(640, 30), 20).rectTransform.Stretch();

        var map = Ui.Panel("Minimap", game, Ui.TopLeft, new Vector2(170, 172), new Vector2(300, 130), new Color(0.08f, 0.12f, 0.08f, 0.75f), 8);
        map.raycastTarget = false;
        // The minimap is handed over by reference, so its object name is free to change, unlike
        // those taken from Manager's constants.
        manager.Minimap = map.gameObject;
        map.gameObject.AddComponent<MinimapView>();
        Toggle(game, Manager.ShowHideMinimapName, Ui.TopLeft, new Vector2(340, 124), nameof(Manager.showHideMinimap), manager);
        Toggle(game, Manager.ShowHideUnitsName, Ui.BottomLeft, new Vector2(40, -200), nameof(Manager.showHideUnits), manager);

        Wire(Ui.Button("Pause", game, "Pause", Ui.TopRight, new Vector2(-90, 52), new Vector2(140, 64), fontSize: 28), manager, nameof(Manager.pause));
        Wire(Ui.Button("Mission button", game, "Mission", Ui.TopRight, new Vector2(-90, 124), new Vector2(150, 52), color: Light, fontSize: 24), manager, nameof(Manager.openMissionPanel));
        Wire(Ui.Button("Surrender", game, "Surrender", Ui.TopRight, new Vector2(-90, 184), new Vector2(150, 52), color: Light, fontSize: 24), manager, nameof(Manager.surrender));
        CommandUiBuilder.BuildOrderButtons(game);

        // The unit panel stands apart from the game panel: the army production finds its buttons' row at start.
        var characterPanel = Ui.Element(Manager.CharacterPanelName, root, Ui.BottomCenter, new Vector2(0, -82), new Vector2(1120, 124));
        // The search covers the scene, not just this canvas. Without a row the unit panel is still
        // made, but stays empty.
        var row = GameObject.Find(CharacterManager.CharacterButtonsName);
        if (row != null)
        {
            // Passing false drops the row's old world placement, so that the stretch below fits it
            // to the unit panel.
            row.transform.SetParent(characterPanel.transform, false);
            var rt = row.GetComponent<RectTransform>()!;
            rt.Stretch();
            row.AddComponent(new HorizontalLayoutGroup { spacing = CommandUiBuilder.UnitButtonGap });
        }

        var mission = Group(Manager.MissionName, root);
        // The zero size is only a starting value: Stretch makes the backdrop fill the group. It
        // stays a raycast target, so it takes presses meant for the panels beneath.
        Ui.Panel("Dim", mission, Ui.Center, Vector2.Zero, Vector2.Zero, new Color(0, 0, 0, 0.45f), 0).rectTransform.Stretch();
        var box = Ui.Panel("Mission box", mission, Ui.Center, Vector2.Zero, new Vector2(560, 300), Ui.DialogColor);
        Ui.Label("Title", box.transform, "Mission", Ui.TopCenter, new Vector2(0, 50), new Vector2(500, 56), 42, bold: true);
        // The text is a child of the group, not of the box, so it must be added after the box to
        // draw on top of it.
        Ui.Label(Manager.MissionTextName, mission, "", Ui.Center, new Vector2(0, -6), new Vector2(520, 110), 30);
        Wire(Ui.Button("Close mission", box.transform, "OK", Ui.BottomCenter, new Vector2(0, -50), new Vector2(180, 64)), manager, nameof(Manager.closeMissionPanel));

        var pause = Group(Manager.PausePanelName, root);
        Ui.Panel("Dim", pause, Ui.Center, Vector2.Zero, Vector2.Zero, new Color(0, 0, 0, 0.45f), 0).rectTransform.Stretch();
        var pauseBox = Ui.Panel("Pause box", pause, Ui.Center, Vector2.Zero, new Vector2(460, 380), Ui.DialogColor);
        Ui.Label("Title", pauseBox.transform, "Paused", Ui.TopCenter, new Vector2(0, 56), new Vector2(400, 60), 46, bold: true);
        // Offsets grow downwards: Resume covers -46 to 26, Restart 36 to 96 and the settings
        // button 106 to 166, which leaves gaps of 10 inside a box reaching 190 from its centre.
        Wire(Ui.Button("Resume", pauseBox.transform, "Resume", Ui.Center, new Vector2(0, -10), new Vector2(260, 72)), manager, nameof(Manager.resume));
        Wire(Ui.Button("Restart", pauseBox.transform, "Restart", Ui.Center, new Vector2(0, 66), new Vector2(260, 60), color: Light, fontSize: 26), manager, nameof(Manager.restart));
        SettingsPanel.OpenButton(pauseBox.transform, SettingsPanel.Build(), Ui.Center, new Vector2(0, 136), new Vector2(260, 60), 26, Light);
        PrivacyScreens.OpenButton(pause, PrivacyScreens.Build(adsObject: null, withStartScreen: false), Ui.BottomCenter, new Vector2(0, -60));
        // Only the pause group is switched off here; the other panels leave Build active.
        pause.gameObject.SetActive(false);

        var victory = ResultPanel(root, Manager.VictoryPanelName, "Victory!", "The enemy castle has fallen", new Color(1f, 0.84f, 0.25f));
        _ = victory;
        var defeat = ResultPanel(root, Manager.GameOverPanelName, "Defeat", "The battle is lost", EnemyRed);
        // Relies on ResultPanel naming its inner panel "Box"; renaming it there would make this
        // lookup fail.
        Wire(Ui.Button("BackToMap", defeat.transform.Find("Box")!, "Back to map", Ui.BottomCenter, new Vector2(0, -56), new Vector2(260, 64)), manager, nameof(Manager.LoadMap));

        // Last, so it covers everything while it fades.
        var start = Ui.Panel(Manager.StartPanelName, root, Ui.Center, Vector2.Zero, Vector2.Zero, new Color(0.02f, 0.02f, 0.03f, 1f), 0);
        start.rectTransform.Stretch();
        // Read once, while building, so the location must be chosen before the scene is built.
        // With no location the title is empty.
        var location = GameModel.LocationInfo;
        Ui.Label("Title", start.transform, location?.MissionText ?? "", Ui.Center, new Vector2(0, -20), new Vector2(1000, 80), 52, bold: true);
    }

    /// <summary>
    /// The bar name goes on the coloured fill and the text name on a holder over it, while the
    /// track gets the bar name plus " track". The value is added after the fill so that it stays
    /// readable on top.
    /// </summary>
    static void StrengthBar(Transform parent, string barName, string textName, string caption, Vector2 at, Color color)
    {
        var track = Ui.Panel(barName + " track", parent, Ui.TopCenter, at, new Vector2(280, 26), new Color(0.05f, 0.05f, 0.07f, 0.9f), 8);
        track.raycastTarget = false;
        var fill = Ui.Panel(barName, track.transform, Ui.Center, Vector2.Zero, Vector2.Zero, color, 8);
        fill.rectTransform.Stretch(2);
        fill.raycastTarget = false;
        var text = Ui.Element(textName, track.transform, Ui.Center, Vector2.Zero, Vector2.Zero);
        text.GetComponent<RectTransform>()!.Stretch();
        Ui.Label("Value", text.transform, "", Ui.Center, Vector2.Zero, Vector2.Zero, 20, bold: true).rectTransform.Stretch();
        Ui.Label("Caption", track.transform, caption, Ui.BottomCenter, new Vector2(0, 14), new Vector2(300, 22), 17);
    }

    /// <summary>
    /// One name serves as the object's name and the caption starts as "-" for each toggle.
    /// </summary>
    static void Toggle(Transform parent, string name, Vector2 anchor, Vector2 at, string method, Manager manager) =>
        Wire(Ui.Button(name, parent, "-", anchor, at, new Vector2(44, 44), color: Light, fontSize: 30), manager, method);

    /// <summary>
    /// The listener is bound by method name, so callers pass nameof to let the compiler catch a
    /// renamed Manager method.
    /// </summary>
    static void Wire(Button button, Manager manager, string method) => button.onClick.AddPersistentListener(manager, method);

    /// <summary>
    /// The group fills its parent, so corner anchors used inside it refer to the whole canvas when
    /// the parent is the root.
    /// </summary>
    static Transform Group(string name, Transform parent)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.AddComponent<RectTransform>().Stretch();
        return go.transform;
    }

    static GameObject ResultPanel(Transform root, string name, string title, string subtitle, Color titleColor)
    {
        var group = Group(name, root);
        Ui.Panel("Dim", group, Ui.Center, Vector2.Zero, Vector2.Zero, new Color(0, 0, 0, 0.45f), 0).rectTransform.Stretch();
        var box = Ui.Panel("Box", group, Ui.Center, Vector2.Zero, new Vector2(620, 320), Ui.DialogColor);
        Ui.Label("Title", box.transform, title, Ui.TopCenter, new Vector2(0, 78), new Vector2(580, 100), 76, color: titleColor, bold: true);
        Ui.Label("Subtitle", box.transform, subtitle, Ui.Center, new Vector2(0, 10), new Vector2(580, 50), 30);
        return group.gameObject;
    }
}
