/*
 * Tests the path from input to orders: the select button toggles selection mode, clicks or a
 * dragged rectangle mark the player's units, and a right press on the ground sends the marked ones
 * there. The constructor builds the field once per test; each test then creates units, runs a
 * frame so they start, and pushes input at screen points projected from world positions. Results
 * are read through IClickOrderable, which both unit components share, and through static state on
 * CharacterManager such as the target marker and clicked position.
 */
using System.Numerics;
using Stickmen.Content;
using Stickmen.Game;
using Stickmen.Platform;

namespace Stickmen.Game.Tests.Command;

/// <summary>
/// Selection mode and move orders on a bare field: the game's unit templates of both unit
/// components, a camera looking down on the ground, the army manager and the selection controls
/// as the battle scenes build them.
/// </summary>
[Collection(GameStaticsCollection.Name)]
public sealed class SelectionTests : GameTestBase
{
    /// <summary>
    /// The select button's tints: red while selection mode is on, white while it is off.
    /// </summary>
    static readonly Color Red = new(1, 0, 0, 1), White = new(1, 1, 1, 1);
    readonly Camera _camera;
    readonly CharacterManager _army;
    readonly Button _selectButton;

    /// <summary>
    /// Builds the field in order: content first, since units are later created from it by name,
    /// then the two sides with their defence points at x = -30 and x = 30, then camera, ground and
    /// controls. The final frame lets everything start before a test adds units.
    /// </summary>
    public SelectionTests()
    {
        ContentInstaller.Install(host);
        TeamColors.CreateMaterialsSettings();
        var player = new GameObject("Player side");
        player.AddComponent(new PlayerCastleVisuals { DefensePosPlayer = new GameObject("Player defence", new Vector3(-30, 0, 0)) });
        var enemy = new GameObject("Enemy side");
        enemy.AddComponent(new EnemyCastleVisuals { DefensePosOpponent = new GameObject("Enemy defence", new Vector3(30, 0, 0)) });

        var cameraObject = new GameObject("Main Camera") { tag = "MainCamera" };
        _camera = cameraObject.AddComponent(new Camera { fieldOfView = 50 });
        cameraObject.transform.position = new Vector3(0, 28, -26);
        cameraObject.transform.LookAt(Vector3.Zero);
        var ground = new GameObject("Ground") { tag = ClickedPositionOrder.GroundTag };
        ground.transform.localScale = new Vector3(120, 1, 120);
        // The box is 0.02 thick and centred at -0.01, so its top lies at y = 0. A press projected
        // from a world point with y = 0 therefore hits the ground at that same point.
        ground.AddComponent(new BoxCollider { size = new Vector3(1, 0.02f, 1), center = new Vector3(0, -0.01f, 0) });

        var canvas = Ui.Canvas("Canvas");
        // The troop list is empty because these tests create their units directly and never buy
        // one.
        _army = CommandUiBuilder.BuildCharacterManager(canvas.transform, []);
        _selectButton = CommandUiBuilder.BuildSelectionControls(canvas.transform, canvas.transform, _army, Ui.TopRight, new Vector2(-90, 52));
        host.Run(1);
    }

    /// <summary>
    /// Creates a Knight of either component type and registers it with its side. An enemy is marked
    /// on its own component before it joins the enemy list, and the two components need separate
    /// branches for that. Callers run a frame afterwards so the unit starts.
    /// </summary>
    GameObject Unit(Vector3 at, bool variant = false, bool enemy = false)
    {
        var go = GameFactory.CreateGameObject((variant ? UnitPrefabs.VariantPrefix : "Units/") + "Knight", at)!;
        if (variant) { if (enemy) go.GetComponent<CharacterAAA>()!.SetIsEnemy(); }
        else if (enemy) go.GetComponent<Character>()!.SetIsEnemy();
        if (enemy) GameModel.AddEnemyTroop(go); else GameModel.AddPlayerTroop(go);
        return go;
    }

    /// <summary>
    /// Gives the same ordering interface for either unit component, so the tests need not know
    /// which one a unit carries.
    /// </summary>
    static IClickOrderable Of(GameObject unit) => CharacterManager.SelectableOf(unit)!;
    static bool Ring(GameObject unit) => unit.transform.Find("selected object")!.gameObject.activeSelf;
    Color Tint => ((Image)_selectButton.targetGraphic!).color;

    /// <summary>
    /// Projects a world point to pointer coordinates and drops the depth. Later clicks depend on
    /// the camera staying where the constructor put it.
    /// </summary>
    Vector2 Screen(Vector3 world)
    {
        var s = _camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>
    /// Goes through the real button at its centre, so the button's wiring is tested too; other
    /// tests call selectCharacters directly.
    /// </summary>
    void PressSelectButton()
    {
        host.Input.PushPointer(_selectButton.GetComponent<RectTransform>()!.screenRect.center);
        host.Input.PushMouseButton(0, true);
        host.Input.PushMouseButton(0, false);
        host.Run(2);
    }

    /// <summary>
    /// Press and release come at one point with no movement between them, which keeps this a click
    /// and not a dragged rectangle.
    /// </summary>
    void LeftClick(Vector2 at)
    {
        host.Input.PushPointer(at);
        host.Input.PushMouseButton(0, true);
        host.Input.PushMouseButton(0, false);
        host.Run(2);
    }

    void RightClick(Vector3 world)
    {
        host.Input.PushPointer(Screen(world));
        host.Input.PushMouseButton(1, true);
        host.Input.PushMouseButton(1, false);
        host.Run(2);
    }

    [Fact]
    public void A_click_toggles_a_unit_with_its_ring_and_leaving_selection_mode_releases_all_and_hides_the_marker()
    {
        var a = Unit(new Vector3(-4, 0, 0));
        var b = Unit(new Vector3(4, 0, 0), variant: true);
        host.Run(1);
        Assert.Equal(White, Tint);

        // Outside selection mode a click on a unit selects nothing.
        LeftClick(Screen(a.transform.position + new Vector3(0, 0.9f, 0)));
        // The same click that selects the unit further down must do nothing here, so the mode
        // alone makes the difference.
        Assert.False(Of(a).IsSelected);

        PressSelectButton();
        Assert.True(CharacterManager.selectionMode);
        Assert.Equal(Red, Tint);
        // Unit positions are at the feet; the added height aims the click at the body.
        LeftClick(Screen(a.transform.position + new Vector3(0, 0.9f, 0)));
        LeftClick(Screen(b.transform.position + new Vector3(0, 0.5f, 0)));
        Assert.True(Of(a).IsSelected);
        Assert.True(Of(b).IsSelected);
        Assert.True(Ring(a) && Ring(b));
        // The manager's list keeps the order of selection, so a comes before b.
        Assert.Equal(new GameObject?[] { a, b }, _army.knights);

        // A second click on a selected unit lets it go.
        LeftClick(Screen(b.transform.position + new Vector3(0, 0.9f, 0)));
        Assert.False(Of(b).IsSelected);
        Assert.False(Ring(b));
        // Aimed at the feet this time: a click there must still pick the unit, not the ground
        // beneath it.
        LeftClick(Screen(b.transform.position));
        Assert.True(Of(b).IsSelected);

        // Gives an order so that the marker is showing; otherwise its being hidden after leaving
        // the mode would prove nothing.
        RightClick(new Vector3(0, 0, 6));
        Assert.True(CharacterManager.target!.activeSelf);

        PressSelectButton();
        Assert.False(CharacterManager.selectionMode);
        Assert.Equal(White, Tint);
        Assert.False(Of(a).IsSelected || Of(b).IsSelected);
        Assert.False(Ring(a) || Ring(b));
        Assert.False(CharacterManager.target!.activeSelf);
    }

    [Fact]
    public void Entering_selection_mode_with_a_touch_panel_switches_its_deploy_mode_and_camera_off_and_leaving_gives_the_camera_back()
    {
        new GameObject(TouchControlPanel.ObjectName).AddComponent<TouchControlPanel>();
        // Set beforehand so that entering the mode has something to switch off. Leaving restores
        // only the camera; deploy mode stays off.
        TouchControlPanel.deployMode = true;
        _army.selectCharacters();
        Assert.False(TouchControlPanel.deployMode);
        Assert.False(TouchControlPanel.camEnabled);
        _army.selectCharacters();
        Assert.True(TouchControlPanel.camEnabled);
        Assert.False(TouchControlPanel.deployMode);
    }

    [Fact]
    public void A_dragged_rectangle_is_drawn_while_dragging_and_selects_only_the_players_units_inside_it()
    {
        var insideA = Unit(new Vector3(-3, 0, -2));
        var insideB = Unit(new Vector3(3, 0, 2), variant: true);
        var outside = Unit(new Vector3(14, 0, 0));
        // The enemies stand well inside the rectangle, so only their side can keep them out of the
        // selection. The outside unit at x = 14 is the player's, so only its position can.
        var enemyInside = Unit(new Vector3(0, 0, 0), enemy: true);
        var enemyVariantInside = Unit(new Vector3(-1, 0, 2), variant: true, enemy: true);
        host.Run(1);
        _army.selectCharacters();
        var rectangle = host.Objects.FindIncludingInactive("Selection rectangle")!;

        // Opposite ground corners, near left and far right. The rectangle is upright on the
        // screen, so in this perspective it covers a slanted patch of ground, not exactly x from
        // -7 to 7.
        var from = Screen(new Vector3(-7, 0, -5));
        var to = Screen(new Vector3(7, 0, 6));
        host.Input.PushPointer(from);
        host.Input.PushMouseButton(0, true);
        host.Run(1);
        // A press alone draws nothing; the rectangle appears only once the pointer has moved away.
        Assert.False(rectangle.activeSelf);
        host.Input.PushPointer(Vector2.Lerp(from, to, 0.5f));
        host.Run(1);
        Assert.True(rectangle.activeSelf);
        host.Input.PushPointer(to);
        host.Run(1);
        var drawn = rectangle.GetComponent<RectTransform>()!.screenRect;
        // The left edge and the largest y are compared by minimum and maximum, so the check does
        // not depend on which corner the drag began at.
        Assert.Equal(Math.Min(from.X, to.X), drawn.x, 2);
        Assert.Equal(Math.Max(from.Y, to.Y), drawn.yMax, 2);
        // Read before the release, so the later comparison shows that the view does not glide on
        // when the button goes up.
        var cameraX = _camera.transform.position.X;
        host.Input.PushMouseButton(0, false);
        host.Run(2);

        Assert.False(rectangle.activeSelf);
        Assert.True(Of(insideA).IsSelected && Of(insideB).IsSelected);
        Assert.False(Of(outside).IsSelected);
        Assert.False(Of(enemyInside).IsSelected || Of(enemyVariantInside).IsSelected);
        Assert.Equal(cameraX, _camera.transform.position.X);
        Assert.True(log.Contains("Selection rectangle: 2 units selected"));
    }

    /// <summary>
    /// Chooses the unit component under test, so each tactic is run against both Character and
    /// CharacterAAA.
    /// </summary>
    public enum Kind { Character, Variant }

    [Theory]
    [InlineData(Kind.Character, TacticTypes.Attack)]
    [InlineData(Kind.Character, TacticTypes.Defend)]
    [InlineData(Kind.Variant, TacticTypes.Attack)]
    [InlineData(Kind.Variant, TacticTypes.Defend)]
    public void A_selected_unit_walks_to_the_clicked_ground_point_and_on_arrival_returns_to_its_sides_tactic(Kind kind, TacticTypes tactic)
    {
        var sent = Unit(new Vector3(-10, 0, 0), variant: kind == Kind.Variant);
        var stays = Unit(new Vector3(-10, 0, 4), variant: kind == Kind.Variant);
        host.Run(1);
        // The side's tactic is set before the order, because it is what the unit must return to
        // after arriving.
        if (tactic == TacticTypes.Attack) GameModel.OnPlayerSelectAttackInvoke(); else GameModel.OnPlayerSelectDefenseInvoke();
        host.Run(1);
        var order = Of(sent);
        // Set directly without entering selection mode: a move order needs a selected unit, not
        // the mode itself.
        order.IsSelected = true;
        var agent = sent.GetComponent<NavMeshAgent>()!;
        float ownStopping = order.OrderDefaultStoppingDistance;

        var point = new Vector3(8, 0, -3);
        RightClick(point);
        Assert.True(order.GoingToClickedPos);
        Assert.False(Of(stays).GoingToClickedPos);
        // Compared to two decimals, as the point has been projected to the screen and cast back
        // onto the ground.
        Assert.Equal(point.X, CharacterManager.clickedPos.X, 2);
        Assert.Equal(point.Z, CharacterManager.clickedPos.Z, 2);
        Assert.Equal(CharacterManager.clickedPos, order.TargetPosition);
        Assert.True(CharacterManager.target!.activeSelf);
        Assert.Equal(CharacterManager.clickedPos, CharacterManager.target.transform.position);

        // The arrival is measured with the stopping distance in force on the way (the castle march doubles it).
        float reachedAt = float.NaN, stoppingOnTheWay = float.NaN;
        int frames = 0;
        // The stopping distance is read before each frame because arrival puts the unit's own
        // value back. The distance is taken in the very frame the flag drops, before the unit can
        // move on. The cap of 1200 frames turns a stuck unit into a failure instead of an endless
        // loop.
        while (order.GoingToClickedPos && frames++ < 1200)
        {
            stoppingOnTheWay = agent.stoppingDistance;
            host.Run(1);
            if (!order.GoingToClickedPos) reachedAt = Vector3.Distance(sent.transform.position, order.TargetPosition);
        }
        Assert.False(order.GoingToClickedPos, "the unit never arrived");
        Assert.True(reachedAt <= stoppingOnTheWay + 1f, $"arrived {reachedAt} away");
        // Together the two checks require arrival between 0.5 and 1 beyond the stopping distance:
        // with a distance of 2, between 2.5 and 3 from the point. A unit that gives up too far out
        // fails the first, one that comes too close fails this one.
        Assert.True(reachedAt > stoppingOnTheWay + 1f - 0.5f, $"arrived early, {reachedAt} away");
        Assert.Equal(ownStopping, agent.stoppingDistance);

        host.Run(3);
        // A unit carries one of the two components, so a missing Character falls through to
        // CharacterAAA.
        string step = sent.GetComponent<Character>()?.CurrentStepName ?? sent.GetComponent<CharacterAAA>()!.CurrentStepName;
        if (tactic == TacticTypes.Attack)
        {
            Assert.Equal("ActionAttack", step);
            Assert.False(agent.isStopped);
        }
        else
        {
            // On defence the unit holds the point it was sent to.
            Assert.Equal("ActionDefenseIdle", step);
            Assert.True(Vector3.Distance(sent.transform.position, point) <= agent.stoppingDistance + 1f);
        }
        // The unit that was not selected never took the order.
        Assert.True(Vector3.Distance(stays.transform.position, point) > 10f);
    }

    [Fact]
    public void A_gold_miner_sent_away_goes_back_to_mining_when_it_arrives()
    {
        // The gold is created before the miner and near it, so the miner has something to gather
        // once it starts.
        GameFactory.CreateGameObject(GoldResource.ResourcePath, new Vector3(-20, 0, 0));
        var miner = GameFactory.CreateGameObject("Units/GoldMiner", new Vector3(-14, 0, 0))!;
        GameModel.AddPlayerTroop(miner);
        host.Run(2);
        var unit = miner.GetComponent<Character>()!;
        // The gathering step is read from the running unit, not written out as a name. It must
        // differ from ActionAttack, the step the order switches to, or the return to it could not
        // be seen.
        string gathering = unit.CurrentStepName;
        Assert.NotEqual("ActionAttack", gathering);
        Of(miner).IsSelected = true;
        RightClick(new Vector3(0, 0, -4));
        Assert.Equal("ActionAttack", unit.CurrentStepName);
        FramesUntil(() => !unit.goingToClickedPos, 1200, "the miner's arrival");
        Assert.Equal(gathering, unit.CurrentStepName);
        // The miner started about 14.6 units from this point, so being within 6 shows that it
        // walked there before resuming its work.
        Assert.True(Vector3.Distance(miner.transform.position, new Vector3(0, 0, -4)) < 6f);
    }

    /// <summary>
    /// Runs at least one frame and tests the condition after each, returning the number of frames
    /// used. Assert.Fail throws, so the last return is never reached and only satisfies the
    /// compiler.
    /// </summary>
    int FramesUntil(Func<bool> condition, int maxFrames, string what)
    {
        for (int n = 1; n <= maxFrames; n++)
        {
            host.Run(1);
            if (condition()) return n;
        }
        Assert.Fail($"{what}: not within {maxFrames} frames");
        return -1;
    }

    [Fact]
    public void A_right_press_on_the_interface_or_on_an_obstacle_gives_no_order()
    {
        var unit = Unit(new Vector3(-10, 0, 0));
        host.Run(1);
        // With a selected unit at hand, a press wrongly taken as an order would show in its flag.
        Of(unit).IsSelected = true;
        host.Input.PushPointer(_selectButton.GetComponent<RectTransform>()!.screenRect.center);
        host.Input.PushMouseButton(1, true);
        host.Input.PushMouseButton(1, false);
        host.Run(2);
        Assert.False(Of(unit).GoingToClickedPos);
        // A press on something standing on the ground that is not a unit is no ground press.
        var rock = new GameObject("Rock", new Vector3(0, 1, 0));
        // The box is 2 high around y = 1, so its top is at y = 2, where the next press is aimed.
        // The ray meets the rock before the ground behind it.
        rock.AddComponent(new BoxCollider { size = new Vector3(4, 2, 4) });
        RightClick(new Vector3(0, 2, 0));
        Assert.False(Of(unit).GoingToClickedPos);
        Assert.False(CharacterManager.target!.activeSelf);
    }
}
