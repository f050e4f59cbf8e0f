/*
 * Checks the unit catalogue: UnitsInfo, which maps a unit type to prefab path, cost and build
 * time, and RandomUnits, the pool for random draws. Init must run before either is used; most
 * tests call it first, and one shows what lookups and draws give without it. Failed lookups return
 * null and leave an error in the log, which the tests count.
 */
using Stickmen.Game;

namespace Stickmen.Game.Tests.Model;

[Collection(GameStaticsCollection.Name)]
public sealed class UnitsRegistryTests : GameTestBase
{
    /// <summary>
    /// The only enum members that have no row in the catalogue.
    /// </summary>
    static readonly UnitTypes[] WithoutEntry = [UnitTypes.Random, UnitTypes.Skeleton, UnitTypes.ShieldKnightLight];

    [Fact]
    public void Init_rebuilds_the_catalogue_instead_of_appending()
    {
        UnitsRegistry.Init();
        // The removed row must come back with the second Init. The pool must hold 9 units again,
        // not the 18 that appending would give.
        UnitsRegistry.UnitsInfo.Remove(UnitTypes.Goblin);
        UnitsRegistry.Init();

        Assert.Equal(44, UnitsRegistry.UnitsInfo.Count);
        Assert.Equal(9, UnitsRegistry.RandomUnits.Length);
        // The first and last keys pin the order in which the catalogue is enumerated.
        Assert.Equal(UnitTypes.GoldMiner, UnitsRegistry.UnitsInfo.Keys.First());
        Assert.Equal(UnitTypes.GiantNinjaV2, UnitsRegistry.UnitsInfo.Keys.Last());
    }

    [Theory]
    [InlineData(UnitTypes.GoblinCavalry, "Units/GoblinCavalry", 180, 11)]
    [InlineData(UnitTypes.GiantNinjaV2, "Units/GiantNinjaV2", 30, 6)]
    [InlineData(UnitTypes.GoldMiner, "Units/GoldMiner", 45, 6)]
    [InlineData(UnitTypes.ShieldKnight, "Units/ShieldKnight", 80, 12)]
    [InlineData(UnitTypes.Bot, "Units/Bot", 300, 9)]
    [InlineData(UnitTypes.Pyro, "Units/Pyro", 120, 7)]
    public void Catalogue_rows(UnitTypes type, string path, int costs, int buildTime)
    {
        UnitsRegistry.Init();
        Assert.Equal(new UnitInfo(path, costs, buildTime), UnitsRegistry.UnitsInfo[type]);
    }

    [Fact]
    public void Every_unit_type_but_three_has_an_entry_under_its_own_name()
    {
        UnitsRegistry.Init();
        // 44 catalogue rows plus the 3 types without one. A new enum member changes this count and
        // needs either a row or a place in WithoutEntry.
        Assert.Equal(47, Enum.GetValues<UnitTypes>().Length);
        foreach (var type in Enum.GetValues<UnitTypes>())
        {
            var info = UnitsRegistry.GetUnitInfo(type);
            if (WithoutEntry.Contains(type)) Assert.Null(info);
            else Assert.Equal("Units/" + type, info?.PrefabPath);
        }
        // One error for each of the three failed lookups, so the 44 successful ones must log
        // nothing.
        Assert.Equal(3, log.Errors.Count());
    }

    /// <summary>
    /// The value 99 is not a member of the enum, and an undefined value must fail in the same way
    /// as a member without a row.
    /// </summary>
    [Theory]
    [InlineData(UnitTypes.Random)]
    [InlineData(UnitTypes.Skeleton)]
    [InlineData(UnitTypes.ShieldKnightLight)]
    [InlineData((UnitTypes)99)]
    public void Looking_up_a_type_without_entry_logs_and_gives_nothing(UnitTypes type)
    {
        UnitsRegistry.Init();
        Assert.Null(UnitsRegistry.GetUnitInfo(type));
        Assert.Contains(log.Errors, e => e.Contains("no entry for unit type " + type, StringComparison.Ordinal));
    }

    [Fact]
    public void Before_Init_lookups_and_draws_fail_with_a_log_line()
    {
        Assert.Null(UnitsRegistry.GetUnitInfo(UnitTypes.Goblin));
        // Random doubles as the "nothing drawn" result; it is not in the pool, so a real draw
        // cannot return it.
        Assert.Equal(UnitTypes.Random, UnitsRegistry.GetRandomUnit());
        Assert.Equal(2, log.Errors.Count());
    }

    [Fact]
    public void Random_draws_cover_exactly_the_nine_random_units()
    {
        UnitsRegistry.Init();
        Assert.Equal(
            [UnitTypes.MuscleGiant, UnitTypes.GiantNinja, UnitTypes.GiantNinjaV2, UnitTypes.Knight, UnitTypes.ShieldKnight,
             UnitTypes.Giant, UnitTypes.Archer, UnitTypes.Rifleman, UnitTypes.ScifiRifleman],
            UnitsRegistry.RandomUnits);

        var drawn = new HashSet<UnitTypes>();
        // 50 seeds with 20 draws each give 1000 draws from 9 units, enough to meet every unit. The
        // seeds are fixed, so the outcome repeats from run to run.
        for (int seed = 0; seed < 50; seed++)
        {
            Stickmen.Platform.Random.InitState(seed);
            for (int i = 0; i < 20; i++) drawn.Add(UnitsRegistry.GetRandomUnit());
        }

        // Sets are compared without regard to order: a unit never drawn fails, and so does one
        // from outside the pool.
        Assert.Equal(UnitsRegistry.RandomUnits.ToHashSet(), drawn);
        Assert.DoesNotContain(UnitTypes.Random, drawn);
        Assert.DoesNotContain(UnitTypes.GoldMiner, drawn);
        Assert.DoesNotContain(UnitTypes.GoldMinerAlien, drawn);
    }

    [Fact]
    public void The_same_seed_draws_the_same_units()
    {
        UnitsRegistry.Init();
        UnitTypes[] Draw(int seed)
        {
            Stickmen.Platform.Random.InitState(seed);
            // ToArray makes the draws happen before Draw returns. Left lazy, both sequences would
            // be drawn during the comparison, taking turns on one generator state, and would
            // differ.
            return Enumerable.Range(0, 30).Select(_ => UnitsRegistry.GetRandomUnit()).ToArray();
        }
        Assert.Equal(Draw(7), Draw(7));
    }
}
