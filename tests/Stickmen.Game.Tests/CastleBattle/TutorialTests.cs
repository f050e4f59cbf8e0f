/*
 * Plays the guided first battle step by step: swipe to the enemy castle and back, train miners,
 * train soldiers, give the attack order. The tests start location 0_0, move the camera rig or
 * request units, then step frames and compare the controller's step name, text and arrows. Between
 * two steps the controller is idle for a fixed time, and the tests count those frames exactly. The
 * counts of trained units are static on TutorialController, and they drive the miner and soldier
 * steps.
 */
using System.Numerics;
using Stickmen.Content;
using Stickmen.Game;
using Stickmen.Platform;

namespace Stickmen.Game.Tests.CastleBattle;

/// <summary>The first castle battle's tutorial, in the real scene started as the map starts it.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class TutorialTests : CastleBattleTestBase
{
    const string Idle = "ActionNoAction", Swipe = "ActionTutorialSwipeLR", Miners = "ActionBuildGoldMiner",
        Soldiers = "ActionBuildSoldiers", Attack = "ActionAttack";

    /// <summary>
    /// Looked up anew on each use, so it belongs to the scene now loaded. It throws when there is
    /// none, for a clear failure.
    /// </summary>
    static TutorialController Tutorial => EngineObject.FindObjectOfType<TutorialController>() ?? throw new InvalidOperationException("no tutorial");
    static string Step => Tutorial.CurrentStepName;
    /// <summary>
    /// Asks for activeInHierarchy, so an object under a hidden parent counts as hidden, and so does
    /// null.
    /// </summary>
    static bool IsShown(GameObject? go) => go != null && go.activeInHierarchy;

    GameObject TrainingPanel => Panel(Manager.CharacterPanelName)!;
    GameObject GamePanel => Panel(Manager.GamePanelName)!;
    GameObject UnitActions => Panel("Unit actions")!;
    static string Text => Tutorial._tutorialText!.text;

    static bool AnyTutorialVisual(TutorialController t) =>
        new[] { t._tutorialTextPanel, t._castleIcons, t._arrowGoldMiner, t._arrowSoldier, t._arrowSwipeR, t._arrowSwipeL, t._arrowAttack }.Any(IsShown);

    // The swipe control's limits are at x -40 and 40: near the enemy castle beyond 33, near the own one below -30.
    static void CameraTo(float x)
    {
        // Only x changes, so the rig keeps its height and depth. The tutorial notices the move
        // when the next frame runs.
        var rig = Inertia.Instance!.transform;
        rig.position = new Vector3(x, rig.position.Y, rig.position.Z);
    }

    /// <summary>From the load to the swipe step, then to the enemy castle and back; returns at the gold-miner step.</summary>
    void ToGoldMinerStep()
    {
        FramesUntil(() => Step == Swipe, 200, "the swipe step");
        CameraTo(36);
        // The tutorial must see the camera at the enemy castle in a frame of its own. Without it
        // the rig would go straight to -36, which does not advance the step.
        host.Run(1);
        CameraTo(-36);
        FramesUntil(() => Step == Miners, 200, "the gold-miner step");
    }

    [Fact]
    public void The_four_steps_run_in_order_with_their_texts_arrows_panels_and_delays()
    {
        LoadCastleBattle(0, 0);
        Assert.Equal(Idle, Step);
        Assert.False(IsShown(UnitActions));

        // 1.5 s after start the swipe step; the panels were hidden at 0.1 s and stay hidden.
        int toSwipe = FramesUntil(() => Step == Swipe, 200, "the swipe step");
        Assert.Equal(90 - 1, toSwipe); // the load ran the start and one frame more
        Assert.Equal(TutorialController.SwipeText, Text);
        Assert.True(IsShown(Tutorial._arrowSwipeR) && IsShown(Tutorial._castleIcons) && IsShown(Tutorial._tutorialTextPanel));
        Assert.False(IsShown(Tutorial._arrowSwipeL));
        Assert.False(IsShown(TrainingPanel) || IsShown(GamePanel));

        CameraTo(36);
        host.Run(1);
        Assert.False(IsShown(Tutorial._arrowSwipeR));
        Assert.True(IsShown(Tutorial._arrowSwipeL));
        Assert.Equal(Swipe, Step);

        // Back home: idle at once, the gold-miner step a second later with the panels back.
        CameraTo(-36);
        host.Run(1);
        Assert.Equal(Idle, Step);
        Assert.False(AnyTutorialVisual(Tutorial));
        // One second of idling is 60 frames, counted from the frame that saw the camera back home.
        Assert.Equal(60, FramesUntil(() => Step == Miners, 200, "the gold-miner step"));
        Assert.Equal(TutorialController.GoldMinersText, Text);
        Assert.True(IsShown(Tutorial._arrowGoldMiner) && IsShown(TrainingPanel) && IsShown(GamePanel));
        Assert.False(IsShown(UnitActions));

        Train(MinerSlot);
        // One miner is not enough. The second one ends the step at once, with no frame run by the
        // test in between.
        Assert.Equal(Miners, Step);
        Train(MinerSlot);
        Assert.Equal(Idle, Step);
        Assert.Equal(2, TutorialController.TrainedGoldMiners);

        Assert.Equal(60, FramesUntil(() => Step == Soldiers, 200, "the soldier step"));
        Assert.Equal(TutorialController.SoldiersText, Text);
        Assert.True(IsShown(Tutorial._arrowSoldier));
        for (int i = 0; i < 3; i++) Train(SoldierSlot);
        Assert.Equal(Idle, Step);

        // The order buttons 26 s after the third soldier request, the attack arrow 27 s after it.
        Assert.Equal(26 * 60, FramesUntil(() => IsShown(UnitActions), 30 * 60, "the order buttons"));
        Assert.Equal(Idle, Step);
        Assert.Equal(60, FramesUntil(() => Step == Attack, 120, "the attack step"));
        Assert.True(IsShown(Tutorial._arrowAttack));
        Assert.False(IsShown(Tutorial._tutorialTextPanel));

        Click("Attack");
        Assert.Equal(Idle, Step);
        Assert.False(AnyTutorialVisual(Tutorial));
        // Long enough for another delayed step to show itself. The tutorial must stay idle after
        // the attack order.
        host.RunSeconds(30);
        Assert.Equal(Idle, Step);
        Assert.True(log.Contains("Tutorial finished"));
    }

    [Fact]
    public void Swiping_home_before_the_enemy_castle_does_not_advance()
    {
        LoadCastleBattle(0, 0);
        FramesUntil(() => Step == Swipe, 200, "the swipe step");
        CameraTo(-36);
        // Five seconds is far more than the one second idle that follows a completed swipe, so an
        // advance would show.
        host.RunSeconds(5);
        Assert.Equal(Swipe, Step);
        Assert.True(IsShown(Tutorial._arrowSwipeR));
        Assert.False(IsShown(Tutorial._arrowSwipeL));
    }

    [Fact]
    public void Early_and_refused_requests_count_so_two_early_miners_end_the_miner_step_in_its_first_frame()
    {
        LoadCastleBattle(0, 0);
        FramesUntil(() => Step == Swipe, 200, "the swipe step");
        // With no gold the requests are refused and the queue stays empty, yet the counters rise:
        // requests count, not finished units.
        GameModel.Gold = 0;
        Army.AddCharacterToBuildQueue(MinerSlot);
        Army.AddCharacterToBuildQueue(MinerSlot);
        Army.AddCharacterToBuildQueue(SoldierSlot);
        Assert.Equal(0, GameModel.Gold);
        Assert.Empty(Army.buildQueue);
        Assert.Equal(2, TutorialController.TrainedGoldMiners);
        Assert.Equal(1, TutorialController.TrainedSoldiers);

        CameraTo(36);
        host.Run(1);
        CameraTo(-36);
        FramesUntil(() => Step == Miners, 200, "the gold-miner step");
        // Two miners are already counted, so the step ends in its first frame. One soldier of
        // three is counted as well, so the soldier step still has to wait.
        host.Run(1);
        Assert.Equal(Idle, Step);
        Assert.False(IsShown(Tutorial._arrowGoldMiner));
        FramesUntil(() => Step == Soldiers, 200, "the soldier step");
    }

    [Fact]
    public void An_attack_order_before_the_attack_step_does_not_end_it_and_the_arrow_still_comes()
    {
        LoadCastleBattle(0, 0);
        ToGoldMinerStep();
        GameModel.OnPlayerSelectAttackInvoke();
        Assert.Equal(Miners, Step);
        // Writing the counter replaces real training. The step reads it in its own frames and ends
        // once it reaches 2.
        TutorialController.TrainedGoldMiners = 2;
        FramesUntil(() => Step == Soldiers, 200, "the soldier step");
        TutorialController.TrainedSoldiers = 3;
        host.Run(1);
        GameModel.OnPlayerSelectAttackInvoke();
        // The limit of 28 s leaves a second to spare over the 27 s between the third soldier and
        // the attack step.
        FramesUntil(() => Step == Attack, 28 * 60, "the attack step");
        Assert.True(IsShown(Tutorial._arrowAttack));
        GameModel.OnPlayerSelectAttackInvoke();
        Assert.Equal(Idle, Step);
        Assert.False(IsShown(Tutorial._arrowAttack));
    }

    [Fact]
    public void In_any_other_battle_nothing_shows_and_the_panels_are_left_alone()
    {
        LoadCastleBattle(0, 1);
        // Well past the 1.5 s after which the tutorial battle would show its swipe step.
        host.RunSeconds(4);
        Assert.Equal(Idle, Step);
        Assert.False(AnyTutorialVisual(Tutorial));
        Assert.True(IsShown(TrainingPanel) && IsShown(GamePanel) && IsShown(UnitActions));
        // Outside the tutorial battle a request leaves the counter at zero.
        Army.AddCharacterToBuildQueue(MinerSlot);
        Assert.Equal(0, TutorialController.TrainedGoldMiners);
    }
}
