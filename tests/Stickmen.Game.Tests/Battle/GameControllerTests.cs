/*
 * Checks the rules of a formation battle from set-up to reload. The first tests call the static
 * choices of army and opponent colour directly; the others load the scene with LoadBattle, place
 * units on numbered spots, start the fight by a call or a click, and step frames until State
 * changes. The outcome is read from the controller's state name, from GameModel's static values
 * and events, and from the HUD panels. Special armies are set up before the scene loads, while
 * events are recorded only after it, so that the loading itself adds none. Times are checked as
 * frame counts at sixty frames to the second.
 */
using Stickmen.Content;
using Stickmen.Game;
using Stickmen.Platform;

namespace Stickmen.Game.Tests.Battle;

/// <summary>The formation battle's rules, checked in the real "Game" scene frame by frame.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class GameControllerTests : BattleSceneTestBase
{
    /// <summary>
    /// The rows sit on both edges. A draw of exactly 0.8 still gives army 22 and 0.81 gives 23,
    /// while at level 21 the same 0.81 changes nothing. Past 21 only the draw counts: level 23 with
    /// 0.8 fights army 22.
    /// </summary>
    [Theory]
    [InlineData(1, 0.99f, 1)]
    [InlineData(21, 0.81f, 21)]
    [InlineData(22, 0.8f, 22)]
    [InlineData(22, 0.81f, 23)]
    [InlineData(23, 0.8f, 22)]
    [InlineData(23, 0.81f, 23)]
    [InlineData(90, 0.81f, 23)]
    public void Each_level_fights_its_own_army_up_to_21_then_army_22_or_above_a_draw_of_0_8_army_23(int level, float draw, int army) =>
        Assert.Equal(army, GameController.ArmyLevel(level, draw));

    /// <summary>
    /// The colour is the level modulo the eight colours, moved on by one if the player has it.
    /// Level 21 gives 5, which player 3 leaves free; level 16 gives 0, which is the player's, so it
    /// becomes 1.
    /// </summary>
    [Theory]
    [InlineData(9, 1, 2)]  // 9 mod 8 is the player's colour: the next one
    [InlineData(7, 7, 0)]  // the next one after the last wraps to the first
    [InlineData(21, 3, 5)]
    [InlineData(16, 0, 1)]
    [InlineData(-3, 0, 1)] // a negative level counts as colour 0
    [InlineData(-3, 4, 0)]
    public void Below_level_22_the_opponents_colour_follows_the_level_and_avoids_the_players(int level, int player, int expected) =>
        Assert.Equal(expected, GameController.ChooseEnemyColor(level, player, 8));

    [Theory]
    [InlineData(22, 0)]
    [InlineData(22, 7)]
    [InlineData(40, 3)]
    public void From_level_22_the_opponents_colour_is_drawn_and_never_the_players(int level, int player)
    {
        // Gathers the distinct colours over 300 seeds. Seven must turn up, the eight colours less
        // the player's, so a draw that avoids the player but also misses another colour fails.
        var seen = new HashSet<int>();
        for (int seed = 0; seed < 300; seed++)
        {
            Stickmen.Platform.Random.InitState(seed);
            int c = GameController.ChooseEnemyColor(level, player, 8);
            Assert.NotEqual(player, c);
            Assert.InRange(c, 0, 7);
            seen.Add(c);
        }
        Assert.Equal(7, seen.Count); // every other colour turns up
    }

    [Theory]
    [InlineData(9, 1, 2)]
    [InlineData(7, 7, 0)]
    public void The_scene_gives_the_opponent_a_colour_of_its_eight_sets_shortly_after_start(int level, int player, int expected)
    {
        // No valid colour is -1, so the last assert holds only if the scene itself writes the
        // value.
        GameModel.EnemyUnitColor = -1;
        LoadBattle(level, player);
        // The expected colours are worked out modulo 8, so they hold only while the scene has
        // eight sets.
        Assert.Equal(8, MaterialsSettings.Instance!.Materials.Length);
        Assert.Equal(expected, GameModel.EnemyUnitColor);
    }

    [Theory]
    [InlineData(-1, ColorSelectScene.Name)]
    [InlineData(3, GameScene.Name)]
    public void Without_a_chosen_colour_the_colour_screen_follows_and_the_start_up_still_runs(int color, string sceneAfterStart)
    {
        PlayerPrefs.SetInt(GameModel.LEVEL, 4);
        PlayerPrefs.SetInt(GameModel.PLAYER_COLOR, color);
        // Time scale and sleep timeout start at values other than the expected ones, to prove that
        // the start-up sets them.
        Time.timeScale = 0.5f;
        Screen.sleepTimeout = 0;

        host.Scenes.LoadNow(GameScene.Name);
        host.Run(1);

        Assert.Equal(sceneAfterStart, host.Scenes.ActiveScene.name);
        // Starting gold is 44 per level plus 200, here 376 at level 4.
        Assert.Equal(4 * 44 + 200, GameModel.Gold);
        Assert.Equal(1f, Time.timeScale);
        Assert.NotEmpty(UnitsRegistry.UnitsInfo);
        Assert.Equal(Screen.SleepNeverTimeout, Screen.sleepTimeout);
    }

    [Theory]
    [InlineData(false, false, "ActionGameWin")]
    [InlineData(false, true, "ActionGameWin")] // both sides empty: a win
    [InlineData(true, true, "ActionGameOver")]
    public void Nothing_is_decided_in_the_first_second_of_battle(bool realArmy, bool playersDie, string result)
    {
        if (!realArmy) UseEmptyArmy(1);
        LoadBattle(1);
        Place(KnightSlot, 0);

        Controller.OnBattlePlay();
        // The troops die right after play, yet the defeat too must wait for the full second.
        if (playersDie) KillPlayerTroops();
        int frames = FramesUntil(() => State != "ActionGame", 120, "a result");

        // 60 frames are one second; the summed frame times land on either side of it.
        Assert.InRange(frames, 60, 61);
        Assert.Equal(result, State);
        // Confirms the premise of each row: the real army did place enemies, and the empty one
        // left none to fight.
        Assert.Equal(realArmy, GameModel.EnemyTroops.Count > 0);
        // A win moves the level from 1 to 2; a defeat leaves it at 1.
        Assert.Equal(result == "ActionGameWin" ? 2 : 1, GameModel.Level);
    }

    /// <summary>Every game event as "frame name", in the order raised.</summary>
    static List<(long Frame, string Name)> RecordEvents()
    {
        // The returned list is live: the handlers keep adding to it while the test runs frames.
        // The frame number lets a test pick out what was raised together.
        var events = new List<(long, string)>();
        void On(string name) => events.Add((Time.frameCount, name));
        GameModel.OnPlayerWin += () => On("PlayerWin");
        GameModel.OnPlayerTacticChange += () => On("PlayerTacticChange");
        GameModel.OnPlayerAttackStart += () => On("PlayerAttackStart");
        GameModel.OnPlayerDefenseStart += () => On("PlayerDefenseStart");
        GameModel.OnPlayerIdleStart += () => On("PlayerIdleStart");
        GameModel.OnOpponentTacticChange += () => On("OpponentTacticChange");
        GameModel.OnOpponentAttackStart += () => On("OpponentAttackStart");
        GameModel.OnOpponentDefenseStart += () => On("OpponentDefenseStart");
        GameModel.OnOpponentIdleStart += () => On("OpponentIdleStart");
        return events;
    }

    /// <summary>
    /// Filtering keeps the order of raising, so callers can compare the exact sequence within a
    /// frame.
    /// </summary>
    static string[] EventsOfFrame(List<(long Frame, string Name)> events, long frame) =>
        events.Where(e => e.Frame == frame).Select(e => e.Name).ToArray();

    [Fact]
    public void Both_sides_are_ordered_to_attack_0_22_s_after_play_the_player_first()
    {
        LoadBattle(1);
        Place(KnightSlot, 0, 1);
        var events = RecordEvents();

        Controller.OnBattlePlay();
        int frames = FramesUntil(() => GameModel.PlayerTactic == TacticTypes.Attack, 60, "the attack order");

        Assert.Equal(14, frames); // 0.22 s lies between frame 13 (0.217 s) and frame 14 (0.233 s)
        Assert.Equal(TacticTypes.Attack, GameModel.OpponentTactic);
        // For each side the general tactic event comes before the specific attack event, and the
        // player's pair is complete before the opponent's begins.
        Assert.Equal(["PlayerTacticChange", "PlayerAttackStart", "OpponentTacticChange", "OpponentAttackStart"],
            EventsOfFrame(events, Time.frameCount));
    }

    /// <summary>
    /// Reload times are in frames: 300 is 5 s after a win, 150 is 2.5 s after a defeat. A null
    /// level means that none is stored beforehand.
    /// </summary>
    [Theory]
    [InlineData(true, 5, 6, 300)]
    [InlineData(false, 5, 5, 150)]
    [InlineData(false, null, null, 150)] // a defeat at the first level writes no level at all
    public void A_result_stores_the_level_at_once_shows_its_panel_after_2_s_and_reloads_after_5_or_2_5_s(
        bool win, int? level, int? storedAfter, int framesToReload)
    {
        if (win) UseEmptyArmy(level ?? 1);
        LoadBattle(level);
        Place(KnightSlot, 0, 1);
        var events = RecordEvents();

        Controller.OnBattlePlay();
        GameModel.IsInFPSMode = true; // the panel comes back to the spectator view first
        if (!win) KillPlayerTroops();
        FramesUntil(() => State != "ActionGame", 120, "a result");

        // The fallback of -99 tells a missing key from a stored level, so the null row proves that
        // nothing was written.
        Assert.Equal(storedAfter ?? -99, PlayerPrefs.GetInt(GameModel.LEVEL, -99));
        Assert.True(InterstitialIntegration.AllowShowInterstitial);
        // Only the winning side is ordered to idle in this frame; the exact comparison also rules
        // out events for the losing side.
        Assert.Equal(win ? ["PlayerWin", "PlayerTacticChange", "PlayerIdleStart"] : ["OpponentTacticChange", "OpponentIdleStart"],
            EventsOfFrame(events, Time.frameCount));

        var panel = win ? Hud._victoryUI : Hud._youLostUI;
        var otherPanel = win ? Hud._youLostUI : Hud._victoryUI;
        // Counted from the frame of the result, so 120 frames are the full 2 s.
        Assert.Equal(120, FramesUntil(() => Shown(panel), 400, "the result panel"));
        Assert.False(Shown(otherPanel));
        Assert.False(Shown(Hud._battleUI));
        Assert.False(GameModel.IsInFPSMode);
        Assert.Equal(1, gameLoads);

        // What is left after the panel appeared: 300 - 120 = 180 frames after a win, 150 - 120 =
        // 30 after a defeat.
        Assert.Equal(framesToReload - 120, FramesUntil(() => gameLoads == 2, 400, "the reload"));
        host.Run(1);
        Assert.Equal("ActionSetupFormation", State);
        Assert.Equal("Level " + (storedAfter ?? 1), Hud._levelText!.text);
        Assert.Empty(GameModel.PlayerTroops);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Pause_freezes_the_battle_and_the_camera_swipe_and_resume_brings_back_the_battle_panel(bool afterPlay)
    {
        // Against an empty army the battle is won by itself after a second, which makes any game
        // time leaking through the pause visible as a change of state.
        UseEmptyArmy(1);
        LoadBattle(1);
        Place(KnightSlot, 0);
        var swipe = Controller._inertia!;
        var helper = Controller._moveCamera!;
        Assert.False(swipe.enabled); // the swipe waits for play

        if (afterPlay)
        {
            Click("Play");
            Assert.True(swipe.enabled && helper.enabled);
            host.RunSeconds(0.5f); // the temporary black screen goes
            Click("Pause");
        }
        else Controller.OnButtonPause(); // no pause button in the set-up; the call is all there is

        Assert.Equal(0f, Time.timeScale);
        Assert.False(swipe.enabled);
        Assert.False(helper.enabled);
        Assert.True(Shown(Hud._pauseUI));
        Assert.False(Shown(Hud._battleUI));
        Assert.False(Shown(Hud._gameUI));
        // Three seconds of frames are well beyond the one second the win needs, so only stopped
        // game time can hold the state.
        host.RunSeconds(3f);
        Assert.Equal(afterPlay ? "ActionGame" : "ActionSetupFormation", State); // game time stood still

        Click("Resume");

        Assert.Equal(1f, Time.timeScale);
        // Resume leads to the same end in both rows: swipe on and battle panel shown, even where
        // the swipe was still off before the pause.
        Assert.True(swipe.enabled);
        Assert.True(helper.enabled);
        Assert.True(Shown(Hud._battleUI));
        Assert.False(Shown(Hud._pauseUI));
        // Half a second of battle had passed before the pause, so about 30 of the 60 frames
        // remain; the range leaves room for the frames the clicks take.
        if (afterPlay) Assert.InRange(FramesUntil(() => State != "ActionGame", 60, "the win"), 25, 35);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Restart_blacks_out_the_screen_and_reloads_the_level_with_time_running(bool byPausePanel)
    {
        LoadBattle(3);
        Place(KnightSlot, 0, 1);
        var music = GameObject.Find("Music")!;   // the scene's music, put under a scene object
        // Under a scene object the music would go down with the scene, so the later check for a
        // null parent shows that the restart detached it.
        music.transform.SetParent(Controller._inertia!.transform);
        Click("Play");
        host.RunSeconds(0.5f);
        // Kept for comparison: after the reload the controller must be a new object.
        var before = Controller;

        if (byPausePanel)
        {
            Click("Pause");
            Click("Restart"); // the pause panel's; the load ends the frame of the release
        }
        else
        {
            // The direct call leaves the load pending until the next frame, which gives the test a
            // chance to see the overlay and the detached music.
            Controller.OnRestart();
            Assert.True(Shown(Hud._blackLoadingOverlay));
            Assert.Null(music.transform.parent); // the music leaves the scene's objects before the load
            Assert.Equal(GameScene.Name, host.Scenes.PendingLoad);
            host.Run(1);
        }

        Assert.Equal(2, gameLoads);
        host.Run(1); // the new scene starts
        Assert.NotSame(before, Controller);
        Assert.Equal("ActionSetupFormation", State);
        // In the pause row the time scale was 0 before the restart, so the 1 has to be put back on
        // the way.
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(3, GameModel.Level);
        Assert.Empty(GameModel.PlayerTroops);
        Assert.False(Shown(Hud._blackLoadingOverlay));
    }

    [Fact]
    public void Clear_removes_the_placed_units_resets_the_gold_and_shows_every_spot_again()
    {
        LoadBattle(2);
        Place(KnightSlot, 4, 5, 6);
        var units = GameModel.PlayerTroops.Select(t => t.gameObject).ToList();
        Assert.Equal(3, units.Count);
        // Three knights at 30 each: 288 - 90 leaves 198.
        Assert.Equal(2 * 44 + 200 - 3 * 30, GameModel.Gold);
        Assert.False(Spot(5).activeSelf);

        Click("Clear");

        Assert.Empty(GameModel.PlayerTroops);
        Assert.All(units, u => Assert.False(EngineObject.IsAlive(u)));
        Assert.Equal(2 * 44 + 200, GameModel.Gold);
        Assert.All(Enumerable.Range(0, 36), k => Assert.True(Spot(k).activeSelf, "spot " + k));
        Assert.True(log.Contains(" GameModel.PlayerTroops = 0"));
        // Spot 5 was occupied before the clearing; filling it again shows that it is usable and
        // not merely visible.
        Place(KnightSlot, 5);
        Assert.Single(GameModel.PlayerTroops);
    }

    [Theory]
    [InlineData(1, "EnemyArmyLevel1")]
    [InlineData(21, "EnemyArmyLevel21")]
    [InlineData(0, "EnemyArmyLevel1")] // a stored 0 is read as level 1
    [InlineData(7, null)] // the army resource is broken for this level
    public void Play_brings_in_the_levels_army_or_without_one_stays_in_the_set_up(int level, string? army)
    {
        // The registered object is no GameObject, so loading this level's army fails although the
        // path is known. It is registered before the scene loads.
        if (army == null) host.Resources.Register(GameController.ArmyPathPrefix + level, () => new object());
        LoadBattle(level);
        Place(GoblinSlot, 0);

        Click("Play");
        Assert.True(Shown(Hud._blackLoadingTemp));
        host.RunSeconds(0.2f);

        // Searching by prefix also catches an army of the wrong level or a second copy.
        var armies = host.Objects.All.Where(o => o.name.StartsWith("EnemyArmyLevel", StringComparison.Ordinal)).Select(o => o.name).ToList();
        if (army == null)
        {
            Assert.Empty(armies);
            Assert.Contains(log.Errors, e => e.Contains(GameController.ArmyPathPrefix + level, StringComparison.Ordinal));
            // Without an army the set-up has to remain whole: its state, its panel, the free spots
            // and the disabled swipe, so that the player is not left in a battle without an
            // opponent.
            Assert.Equal("ActionSetupFormation", State);
            Assert.True(Shown(Hud._gameUI));
            Assert.False(Shown(Hud._battleUI));
            Assert.True(Spot(1).activeSelf);
            Assert.False(Controller._inertia!.enabled);
            Assert.Empty(GameModel.EnemyTroops);
        }
        else
        {
            Assert.Equal([army + "(Clone)"], armies);
            Assert.Equal("ActionGame", State);
            Assert.False(Shown(Hud._gameUI));
            Assert.True(Shown(Hud._battleUI));
            Assert.False(Spot(1).activeSelf);
            // Points are counted after the spawning, when a random point that drew nothing would
            // already have removed itself; each one still there stands for one enemy.
            Assert.Equal(GameObject.Find(army + "(Clone)")!.GetComponentsInChildren<EnemySpawnPoint>().Length, GameModel.EnemyTroops.Count);
        }
    }
}
