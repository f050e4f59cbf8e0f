/*
 * Plays battles from the first click to the reload of the scene, with timed click scripts in place
 * of a player. A script selects a unit, fills formation spots and presses Play; the host is then
 * stepped until "Game" has been built a second time. Win and defeat are judged by the stored
 * level, the log, the interface and the model. The refused Play has its own stepping loop, because
 * it checks the state between clicks.
 */
using Stickmen.Game;
using Stickmen.Platform;

namespace Stickmen.Game.Tests.Battle;

/// <summary>Whole formation battles in the real scene, played through scripted input as a player would.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class BattleScenarioTests : BattleSceneTestBase
{
    /// <summary>
    /// Game time given to PlayScript, which makes it 5400 frames. Reaching the cap does not fail
    /// there, so the assertions after it must notice an unfinished battle.
    /// </summary>
    const float MaxBattleSeconds = 90f;

    /// <summary>Spots in the middle of the grid, well clear of the interface.</summary>
    static readonly int[] FrontSpots = [26, 27, 28, 32, 33, 34, 20, 21];

    /// <summary>
    /// The unit is selected first, then the spots follow from 0.9 s at 0.1 s intervals, so eight
    /// spots end at 1.6 s. The playAt time must lie after the last of them, or Play comes before
    /// the troops are placed.
    /// </summary>
    static string PlaceScript(int slot, IEnumerable<int> spots, float playAt)
    {
        var lines = new List<string> { $"0.5 click \"UnitButton{slot}\"" };
        float t = 0.8f;
        foreach (int k in spots) lines.Add(FormattableString.Invariant($"{t += 0.1f:0.0#} click \"FormationButton{k}\""));
        lines.Add(FormattableString.Invariant($"{playAt:0.0#} click \"Play\""));
        return string.Join("\n", lines);
    }

    /// <summary>
    /// Matches any part of a message, so a search ending in "unit 1" would count "unit 10" as well.
    /// </summary>
    int LogCount(string text) => log.Lines.Count(l => l.Message.Contains(text, StringComparison.Ordinal));

    [Fact]
    public void Eight_knights_beat_the_first_army_and_the_next_level_begins()
    {
        LoadBattle(level: null); // a first launch: no level stored yet
        bool victoryShown = false;

        PlayScript(PlaceScript(KnightSlot, FrontSpots, playAt: 2.5f), () =>
        {
            // Latched, because the panel is seen only for a while before the reload;
            // GameUI.Instance may also be null in between.
            victoryShown |= Shown(GameUI.Instance?._victoryUI);
            // LoadBattle made the first load, so the second is the one that follows the result.
            return gameLoads == 2;
        }, MaxBattleSeconds);

        Assert.Equal(FrontSpots.Length, LogCount("CharacterManager spawn unit " + KnightSlot));
        Assert.True(victoryShown);
        // The default of -1 tells a level that was never stored from a wrong one.
        Assert.Equal(2, PlayerPrefs.GetInt(GameModel.LEVEL, -1));
        Assert.Equal(2, LogCount("Scene \"Game\" loaded"));
        // The whole first army fell in the fight.
        var army = Resources.Load<GameObject>(GameController.ArmyPathPrefix + 1)!;
        // Inactive spawn points are counted too, and each must account for one kill.
        Assert.Equal(army.GetComponentsInChildren<EnemySpawnPoint>(true).Length, Manager.enemiesKilled);
        host.Run(1);
        Assert.Equal("Level 2", Hud._levelText!.text);
        Assert.Equal(2 * 44 + 200, GameModel.Gold);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void Play_without_troops_asks_for_stickmen_and_holds_the_game_until_OK()
    {
        LoadBattle(1);
        var script = new ScriptPlayer(InputScript.Parse(
            "0.5 click \"Play\"\n" +
            "2.5 click \"OK\"\n" +
            "3.0 click \"UnitButton0\"\n" +
            "3.2 click \"FormationButton27\"\n" +
            "3.5 click \"Play\""));
        // Steps by unscaled time, since the notice sets the time scale to 0 and a loop waiting on
        // game time would never end.
        void RunTo(float unscaledTime)
        {
            while (host.Clock.unscaledTime < unscaledTime) { script.Feed(host); host.Run(1); }
        }

        RunTo(2.0f);
        var notification = NotificationUI.Instance!;
        Assert.True(notification.IsUIActive);
        Assert.Equal("Please add more stickmen first! :)", notification._text!.text);
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal("ActionSetupFormation", State);
        // No enemies were spawned, so the refusal came before the battle was set up.
        Assert.Empty(GameModel.EnemyTroops);
        float frozenAt = Time.timeSinceLevelLoad;
        RunTo(2.4f);
        // Game time stood still over 0.4 s of unscaled time, which covers the whole game and not
        // just the controller.
        Assert.Equal(frozenAt, Time.timeSinceLevelLoad);
        Assert.Equal(0f, Time.timeScale);

        RunTo(2.6f);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(notification.IsUIActive);
        Assert.Equal("ActionSetupFormation", State);

        // The refusal changed nothing: placing and playing work as before.
        RunTo(4f);
        Assert.Single(GameModel.PlayerTroops);
        Assert.Equal("ActionGame", State);
    }

    [Fact]
    public void A_lone_goblin_loses_at_level_10_and_the_level_is_played_again()
    {
        LoadBattle(10);
        bool defeatShown = false;

        PlayScript(PlaceScript(GoblinSlot, [33], playAt: 1.5f), () =>
        {
            defeatShown |= Shown(GameUI.Instance?._youLostUI);
            return gameLoads == 2;
        }, MaxBattleSeconds);

        Assert.Equal(1, LogCount("CharacterManager spawn unit " + GoblinSlot));
        Assert.True(defeatShown);
        // Shows that the run ended with the reload and not at the time cap.
        Assert.Equal(2, gameLoads);
        // A defeat keeps the stored level, where a win at level 1 stored 2.
        Assert.Equal(10, PlayerPrefs.GetInt(GameModel.LEVEL, -1));
        host.Run(1);
        Assert.Equal("Level 10", Hud._levelText!.text);
        Assert.Equal("ActionSetupFormation", State);
    }
}
