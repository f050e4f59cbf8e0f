/*
 * Plays whole castle battles in the loaded game scene and checks how they end: won by a timed
 * click script, lost by standing idle, or kept running for a minute across the catalogue's
 * locations. LoadCastleBattle goes first; it builds the battle and then clears loads, so a later
 * entry there means the battle itself moved on to another scene. Results are read from statics
 * such as Manager and GameModel, and the shared collection keeps its classes from running in
 * parallel over them.
 */
using Stickmen.Content;
using Stickmen.Game;
using Stickmen.Platform;

namespace Stickmen.Game.Tests.CastleBattle;

/// <summary>Whole castle battles, played through the buttons as a script would.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class CastleBattleScenarioTests : CastleBattleTestBase
{
    /// <summary>Two miners, then soldiers as the gold comes in, then the attack.</summary>
    public static string WinScript()
    {
        var lines = new List<string> { "2.0 click \"TrainButton0\"", "2.3 click \"TrainButton0\"" };
        // The clicks fall at 6, 10, 14 and so on up to 66 s (i = 15 gives 6 + 60), so the last
        // comes 4 s before the attack.
        for (int i = 0; i < 16; i++) lines.Add($"{6 + i * 4}.0 click \"TrainButton1\"");
        lines.Add("70.0 click \"Attack\"");
        return string.Join('\n', lines);
    }

    [Fact]
    public void Location_0_1_is_won_by_miners_soldiers_and_an_attack_then_stored_as_completed_and_the_map_loads()
    {
        LoadCastleBattle(0, 1);
        PlayScript(WinScript(), () => loads.Count > 0, maxSeconds: 400);

        Assert.True(Manager.victory);
        Assert.False(Manager.gameOver);
        Assert.Equal(1, PlayerPrefs.GetInt("0_1COMPLETE", 0));
        Assert.Equal([Manager.MapScene], loads);
        Assert.True(log.Contains("CharacterManager spawn unit 0"));
        Assert.True(log.Contains("CharacterManager spawn unit 1"));
        Assert.True(log.Contains("Castle battle won after"));
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void Doing_nothing_against_a_rich_opponent_loses_the_castle_and_the_map_loads()
    {
        LoadCastleBattle(0, 1);
        // Set after loading, because the spawner takes its start gold from the location and would
        // overwrite an earlier value.
        EnemySpawner.Gold = 5000;
        FramesUntil(() => Manager.gameOver, 60 * 400, "the player's castle falling");
        Assert.True(log.Contains("A.I. Attack~!!"));
        Assert.Equal(0f, Battle.playerCastleStrength);
        Assert.False(Manager.victory);
        Assert.False(GameModel.LocationInfo!.IsCompleted);
        Assert.True(Shown(Battle.GameOverMenu));
        host.RunSeconds(3.1f);
        Assert.Equal([Manager.MapScene], loads);
        Assert.Empty(log.Errors);
    }

    public static IEnumerable<object[]> EveryLocation()
    {
        // xUnit asks for these rows before it builds a test instance, so the catalogue must be
        // filled here and not left to LoadCastleBattle.
        LocationMissionRegistry.Init();
        for (int z = 0; z < LocationMissionRegistry.LocationInfoList.Count; z++)
            for (int l = 0; l < LocationMissionRegistry.LocationInfoList[z].Count; l++)
                yield return [z, l];
    }

    [Theory]
    [MemberData(nameof(EveryLocation))]
    public void Every_location_starts_and_runs_60_seconds_without_an_error(int zone, int location)
    {
        LoadCastleBattle(zone, location);
        // Some training, so units of both sides meet the field.
        GameModel.Gold += 300;
        host.RunSeconds(2);
        // Orders one unit from each of the first three slots, or fewer where the location offers
        // fewer.
        for (int slot = 0; slot < Army.AvailableSlotCount && slot < 3; slot++) Army.selectUnit(slot);
        host.RunSeconds(58);
        Assert.Empty(log.Errors);
        Assert.NotNull(Manager.Instance);
        Assert.True(Battle.enemyCastleStrengthStart > 0 && Battle.playerCastleStrengthStart > 0);
        Assert.NotEmpty(GameModel.EnemyAllUnits);
    }
}
