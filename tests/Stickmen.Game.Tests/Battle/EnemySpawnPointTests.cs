/*
 * Checks how the spawn points of an enemy army become scaled, named and registered units, or leave
 * a logged error when they cannot. Each test builds an army with Army, lets RunSpawns advance the
 * host, and reads the result from GameModel.EnemyTroops through Spawned. Units appear only in the
 * frames the host runs, so Army comes before RunSpawns and the asserts after it. The unit
 * catalogue, the GameModel lists and the random generator are static state shared with the game
 * code; the constructor therefore calls UnitsRegistry.Init for each test, and some tests then
 * overwrite entries to provoke a case.
 */
using System.Numerics;
using Stickmen.Game;
using Stickmen.Platform;

namespace Stickmen.Game.Tests.Battle;

/// <summary>Spawn points of an enemy army with the shipped unit templates, outside any battle scene.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class EnemySpawnPointTests : BattleSceneTestBase
{
    /// <summary>
    /// Looks along negative x, away from the army's column at x = 11.
    /// </summary>
    static readonly Quaternion FacingPlayer = VectorMath.LookRotation(-Vector3.UnitX);

    public EnemySpawnPointTests() => UnitsRegistry.Init();

    /// <summary>One army: a spawn point per type, in a column along z, all started in the same frame.</summary>
    List<EnemySpawnPoint> Army(params UnitTypes[] types)
    {
        var points = new List<EnemySpawnPoint>();
        // The whole column is built inside the deferring scope; the common start frame depends on
        // it, because points added outside could start one by one.
        using (host.Deferring())
        {
            var root = new GameObject("Army");
            for (int i = 0; i < types.Length; i++)
            {
                // Three units apart from z = -20 on: five types stand at -20, -17, -14, -11 and
                // -8.
                var go = new GameObject("SpawnPoint" + i, new Vector3(11, 0, -20 + 3 * i));
                go.transform.rotation = FacingPlayer;
                go.transform.SetParent(root.transform, true);
                points.Add(go.AddComponent(new EnemySpawnPoint { _unitType = types[i] }));
            }
        }
        return points;
    }

    /// <summary>Runs the start frame and the spawns; every unit must be out within 0.1 s of the start.</summary>
    void RunSpawns() => host.Run(7);

    /// <summary>
    /// Keeps the order of EnemyTroops, which the numbering test relies on. ToList takes a snapshot,
    /// so callers can destroy the units while they walk the list.
    /// </summary>
    static List<Character> Spawned() => GameModel.EnemyTroops.Select(t => t.GetComponent<Character>()!).ToList();

    /// <summary>
    /// Reads the template's own scale through the catalogue, so the expected size follows the
    /// shipped template and only the factor is fixed in the test.
    /// </summary>
    static Vector3 TemplateScale(UnitTypes type) =>
        Resources.Load<GameObject>(UnitsRegistry.UnitsInfo[type].PrefabPath)!.transform.localScale;

    /// <summary>
    /// The last column is a factor on the template's scale, not a final size: 1.7 for the two
    /// cavalry types, 2 for the others listed.
    /// </summary>
    [Theory]
    [InlineData(UnitTypes.Goblin, UnitTypes.Goblin, 2f)]
    [InlineData(UnitTypes.GoldMiner, UnitTypes.Goblin, 2f)] // a gold miner is never placed
    [InlineData(UnitTypes.GoldMinerAlien, UnitTypes.Goblin, 2f)]
    [InlineData(UnitTypes.Giant, UnitTypes.Giant, 2f)]
    [InlineData(UnitTypes.Cavalry, UnitTypes.Cavalry, 1.7f)]
    [InlineData(UnitTypes.GoblinCavalry, UnitTypes.GoblinCavalry, 1.7f)]
    public void A_point_places_one_enemy_of_its_type_scaled_named_and_registered(UnitTypes type, UnitTypes placed, float scale)
    {
        var point = Army(type)[0];
        RunSpawns();

        var unit = Assert.Single(Spawned());
        Assert.Equal(placed, unit.UnitType);
        // The point's own field is rewritten too: a point set to GoldMiner reads Goblin after the
        // spawn.
        Assert.Equal(placed, point._unitType);
        Assert.Equal("Units/" + placed, point._currentUnitInfo!.PrefabPath);
        Assert.Equal("Enemy" + placed + "0", unit.name);
        Assert.True(unit._isEnemy);
        Assert.True(unit.GetComponent<UnitColors>()!.IsEnemy);
        Assert.Contains(unit.gameObject, GameModel.EnemyAllUnits);
        var expected = TemplateScale(placed) * scale;
        Assert.True(Vector3.Distance(expected, unit.transform.localScale) < 1e-4f, $"scale {unit.transform.localScale}, expected {expected}");
        Assert.True(Vector3.Distance(point.transform.position, unit.transform.position) < 0.5f);
        Assert.True(EngineObject.IsAlive(point)); // the point stays, spent
    }

    [Fact]
    public void An_army_starts_with_fresh_lists_on_defence_and_numbers_its_units_in_spawn_order()
    {
        // A stale entry and the opposite tactic are planted so that the asserts pass only if the
        // start resets both; with the entry kept, the count would be 6 instead of 5.
        GameModel.EnemyTroops.Add(new GameObject("Left from before").transform);
        GameModel.OpponentTactic = TacticTypes.Attack;
        int defenceStarts = 0;
        GameModel.OnOpponentDefenseStart += () => defenceStarts++;
        UnitTypes[] types = [UnitTypes.Goblin, UnitTypes.Archer, UnitTypes.GoldMiner, UnitTypes.Goblin, UnitTypes.Knight];
        Army(types);

        RunSpawns();

        Assert.Equal(TacticTypes.Defend, GameModel.OpponentTactic);
        // The event is raised once per point, not once per army, so five points give five calls.
        Assert.Equal(types.Length, defenceStarts);
        var units = Spawned();
        Assert.Equal(types.Length, units.Count);
        // Each name is "Enemy", the type and how many units came before it.
        Assert.Equal(Enumerable.Range(0, types.Length).Select(k => "Enemy" + units[k].UnitType + k), units.Select(u => u.name));
        // Two goblins were asked for; the third is the gold miner's replacement.
        Assert.Equal(3, units.Count(u => u.UnitType == UnitTypes.Goblin));
    }

    [Fact]
    public void A_random_point_stays_empty_about_three_times_in_ten_and_otherwise_places_a_unit_of_the_random_list()
    {
        // Eight armies of 25 give 200 draws. The accepted band of 35 to 85 empty points reaches
        // nearly four standard deviations to each side of the mean.
        const int Seeds = 8, PointsPerArmy = 25;
        int empty = 0;
        var placed = new List<UnitTypes>();
        for (int seed = 0; seed < Seeds; seed++)
        {
            // A fixed seed per army makes the draws repeatable from run to run.
            Stickmen.Platform.Random.InitState(seed);
            var points = Army(Enumerable.Repeat(UnitTypes.Random, PointsPerArmy).ToArray());
            RunSpawns();
            var units = Spawned();
            int gone = points.Count(p => !EngineObject.IsAlive(p));
            Assert.Equal(PointsPerArmy, gone + units.Count); // a point either placed one unit or removed itself
            empty += gone;
            placed.AddRange(units.Select(u => u.UnitType));
            // Units and root are removed and one frame is run before the next round, so that
            // neither its count nor its search for "Army" meets leftovers.
            foreach (var u in units) EngineObject.Destroy(u.gameObject);
            EngineObject.Destroy(GameObject.Find("Army"));
            host.Run(1);
        }
        // 200 draws at 0.3: a mean of 60, standard deviation about 6.5.
        Assert.InRange(empty, 35, 85);
        Assert.All(placed, t => Assert.Contains(t, UnitsRegistry.RandomUnits));
        Assert.DoesNotContain(UnitTypes.GoldMiner, placed);
        Assert.True(placed.Distinct().Count() > 3, "the random list is drawn from, not one type");
    }

    [Fact]
    public void Drawn_gold_miners_and_a_drawn_random_become_goblins()
    {
        // With this list, whatever a point draws has to be replaced, so a single unit of another
        // type exposes a missed case.
        UnitsRegistry.RandomUnits = [UnitTypes.GoldMiner, UnitTypes.GoldMinerAlien, UnitTypes.Random];
        var points = Army(Enumerable.Repeat(UnitTypes.Random, 30).ToArray());
        RunSpawns();
        var units = Spawned();
        Assert.Equal(points.Count(EngineObject.IsAlive), units.Count); // every point that stayed placed its goblin
        Assert.All(units, u => Assert.Equal(UnitTypes.Goblin, u.UnitType));
        Assert.DoesNotContain(log.Errors, e => e.Contains("UnitsRegistry", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("no catalogue entry", "UnitsRegistry has no entry")]
    [InlineData("missing template", "Resource not found")]
    [InlineData("template without unit", "has no Character")]
    public void A_point_that_cannot_place_its_unit_says_why_and_places_nothing(string fault, string logged)
    {
        var type = UnitTypes.Goblin;
        switch (fault)
        {
            case "no catalogue entry": type = UnitTypes.Skeleton; break;
            case "missing template": UnitsRegistry.UnitsInfo[type] = new UnitInfo("Units/NoSuchUnit", 20, 8); break;
            // Here the template loads but carries no Character, so the fault shows only once the
            // loaded object is examined.
            default:
                host.Resources.Register("Test/Scenery", () => new GameObject("Scenery"));
                UnitsRegistry.UnitsInfo[type] = new UnitInfo("Test/Scenery", 20, 8);
                break;
        }
        // The knight stands after the faulty point, which shows that one failure does not stop the
        // points behind it.
        Army(type, UnitTypes.Knight);

        RunSpawns();

        Assert.Contains(log.Errors, e => e.Contains(logged, StringComparison.Ordinal));
        var unit = Assert.Single(Spawned()); // the rest of the army is there
        Assert.Equal(UnitTypes.Knight, unit.UnitType);
        // Only the third case can leave a clone behind; in the other two no scenery template is
        // registered.
        Assert.Null(GameObject.Find("Scenery(Clone)"));
    }
}
