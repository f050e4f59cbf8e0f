/*
 * Tests how EnemySpawner produces the opponent's units: which unit comes next, how long it takes,
 * what it costs and when the troops are sent to attack. Spawner creates the tagged spawn position
 * and the component and runs its first frame, so zone, location and LocationInfo must be set on
 * GameModel beforehand, while EnemySpawner.Gold is set afterwards. The tests then either call
 * StartBuildNextUnit to draw repeatedly without time passing, or cut _timerToSpawn to 0.001 s so
 * that it runs out in the next frame.
 */
using System.Numerics;
using Stickmen.Content;
using Stickmen.Game;
using Stickmen.Platform;

namespace Stickmen.Game.Tests.CastleBattle;

/// <summary>The opponent's production in the castle battle, on a bare field with the game's unit templates.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class EnemySpawnerTests : FieldTestBase
{
    public EnemySpawnerTests()
    {
        // Fills UnitsInfo, from which the tests read build times and costs to compare with the
        // spawner.
        UnitsRegistry.Init();
    }

    EnemySpawner Spawner(Action<EnemySpawner>? set = null)
    {
        var spawn = new GameObject("Spawn", new Vector3(30, 0, 0)) { tag = EnemySpawner.SpawnPositionTag };
        var spawner = new EnemySpawner { _unitTypes = [UnitTypes.Knight, UnitTypes.Archer] };
        // Applied before the component is added, so the changed settings are in place when the
        // spawner starts.
        set?.Invoke(spawner);
        new GameObject("EnemySpawner").AddComponent(spawner);
        host.Run(1);
        Assert.Same(spawn, spawner._spawnPos);
        return spawner;
    }

    [Theory]
    [InlineData(0, UnitTypes.GoldMiner)]
    [InlineData(1, UnitTypes.GoldMiner)]
    [InlineData(2, UnitTypes.GoldMinerAlien)]
    [InlineData(3, UnitTypes.GoldMiner)]
    public void With_the_default_settings_every_unit_is_a_gold_miner_alien_in_zone_2(int zone, UnitTypes miner)
    {
        GameModel.CampaignZone = zone;
        GameModel.CurrentLocationIndex = 3;
        var spawner = Spawner();
        for (int i = 0; i < 40; i++)
        {
            // No frame runs between the draws, so no unit comes out and the number of miners on
            // the field stays at zero throughout.
            spawner.StartBuildNextUnit();
            Assert.Equal("Units/" + miner, spawner.CurrentUnitInfo!.PrefabPath);
        }
    }

    [Fact]
    public void With_no_minimum_of_miners_about_one_unit_in_five_is_a_miner_the_rest_drawn_from_the_roster()
    {
        GameModel.CurrentLocationIndex = 3;
        // With the default minimum the draws are all miners, as the test above shows; zero leaves
        // the choice to chance.
        var spawner = Spawner(s => s._minGoldMiners = 0);
        var counts = new Dictionary<string, int>();
        const int n = 5000;
        for (int i = 0; i < n; i++)
        {
            spawner.StartBuildNextUnit();
            var path = spawner.CurrentUnitInfo!.PrefabPath;
            counts[path] = counts.GetValueOrDefault(path) + 1;
        }
        Assert.Equal(["Units/Archer", "Units/GoldMiner", "Units/Knight"], counts.Keys.Order());
        // One in five of 5000 draws is 1000, and the bounds accept 850 to 1150, wide enough for a
        // random run to pass reliably. The other draws should split evenly between the two roster
        // units, within a tenth.
        Assert.InRange(counts["Units/GoldMiner"] / (float)n, 0.17f, 0.23f);
        Assert.InRange(counts["Units/Knight"] / (float)counts["Units/Archer"], 0.9f, 1.1f);
    }

    // Build time plus a draw in [7, 14]; doubled in the first location of the first zone.
    [Theory]
    [InlineData(0, 0, 2f)]
    [InlineData(0, 1, 1f)]
    [InlineData(1, 0, 1f)]
    public void The_build_timer_is_the_build_time_plus_the_random_addition_doubled_in_the_tutorial_battle(int zone, int location, float factor)
    {
        GameModel.CampaignZone = zone;
        GameModel.CurrentLocationIndex = location;
        var spawner = Spawner();
        int buildTime = UnitsRegistry.UnitsInfo[UnitTypes.GoldMiner].BuildTime;
        for (int i = 0; i < 50; i++)
        {
            spawner.StartBuildNextUnit();
            // The factor covers the whole sum, not just the draw: in the tutorial battle a build
            // time b gives 2b + 14 to 2b + 28. The small margin absorbs float rounding.
            Assert.InRange(spawner._timerToSpawn, (buildTime + 7f) * factor - 1e-4f, (buildTime + 14f) * factor + 1e-4f);
        }
    }

    [Fact]
    public void One_gold_pays_for_any_unit_and_below_zero_nothing_comes_out_while_the_timer_keeps_cycling()
    {
        GameModel.CurrentLocationIndex = 3;
        var spawner = Spawner();
        // Being above zero is enough to buy, and the full cost is still taken, so the balance
        // drops to 1 minus the cost.
        EnemySpawner.Gold = 1;
        spawner._timerToSpawn = 0.001f;
        host.Run(1);
        var first = Assert.Single(GameModel.EnemyTroops);
        Assert.Equal(1 - UnitsRegistry.UnitsInfo[UnitTypes.GoldMiner].TroopCosts, EnemySpawner.Gold);
        Assert.Equal("Enemy", first.gameObject.tag);
        Assert.Equal(new Vector3(30, 0, 0), first.position);
        Assert.Equal(EnemySpawner.EnemiesName, first.parent!.name);
        Assert.True(first.GetComponent<UnitColors>()!.IsEnemy);

        for (int i = 0; i < 3; i++)
        {
            spawner._timerToSpawn = 0.001f;
            host.Run(1);
            // A restarted timer holds the build time plus at least 7, so a value above 7 shows
            // that a new build began although no unit came out.
            Assert.True(spawner._timerToSpawn > 7f, "a new build starts all the same");
        }
        Assert.Single(GameModel.EnemyTroops);
    }

    [Fact]
    public void The_location_sets_the_opponents_start_gold()
    {
        LocationMissionRegistry.Init();
        // Must precede Spawner, whose first frame copies the location's gold into the static.
        GameModel.LocationInfo = LocationMissionRegistry.GetLocationInfo(3, 4);
        Spawner();
        Assert.Equal(400f, EnemySpawner.Gold);
    }

    // More than 3 troops and 25 s since the last order; the test runs only when a timer runs out.
    [Theory]
    [InlineData(3, 26f, false)]
    [InlineData(4, 26f, true)]
    [InlineData(4, 24f, false)]
    public void The_opponent_attacks_with_more_than_the_needed_troops_once_the_interval_has_passed(int troops, float seconds, bool attacks)
    {
        GameModel.CurrentLocationIndex = 3;
        var spawner = Spawner();
        EnemySpawner.Gold = -1000; // nothing comes out: the count stays as set
        // Bare objects will do, since the attack rule only counts the troops.
        for (int i = 0; i < troops; i++) GameModel.AddEnemyTroop(new GameObject("Enemy" + i));
        int attackOrders = 0;
        GameModel.OnOpponentAttackStart += () => attackOrders++;
        // Keeps the timer from running out during the wait, so the attack rule is tested once, at
        // the moment forced below. Of the rows, 3 troops fail the count and 24 s fail the
        // interval.
        spawner._timerToSpawn = 1000f;
        host.RunSeconds(seconds);
        spawner._timerToSpawn = 0.001f;
        host.Run(1);

        Assert.Equal(attacks ? 1 : 0, attackOrders);
        Assert.Equal(attacks, log.Contains("A.I. Attack~!!"));
        Assert.Equal(attacks ? TacticTypes.Attack : TacticTypes.Defend, GameModel.OpponentTactic);
        if (!attacks) return;
        // The next order waits for another interval.
        spawner._timerToSpawn = 0.001f;
        // This expiry comes one frame after the order, far short of 25 s, so the count of orders
        // stays at 1 despite enough troops.
        host.Run(1);
        Assert.Equal(1, attackOrders);
    }
}
