/*
 * Loads the unit and army content and holds it to rules that loading alone may not enforce, such
 * as units able to reach each other and armies that grow with the level. Unit records are loaded
 * once into a shared dictionary, which the army checks also use to look up spawn types.
 */
using Stickmen.Content;
using Stickmen.Game;

namespace Stickmen.Game.Tests.Content;

/// <summary>The content files are checked like code: unknown fields, missing entries and impossible values fail.</summary>
public sealed class ContentDataTests
{
    /// <summary>
    /// Loaded by the static initialiser, so a unit file that fails to load fails every test of this
    /// class.
    /// </summary>
    static readonly Dictionary<string, UnitRecord> Units = ContentFiles.LoadUnits();

    [Fact]
    public void EveryCatalogueUnitAndTheSkeletonHasARecordAndNothingElseDoes()
    {
        // These two enum values are expected to have no record. Any other new unit type needs one
        // before this test passes again.
        var expected = Enum.GetValues<UnitTypes>()
            .Where(t => t is not (UnitTypes.Random or UnitTypes.ShieldKnightLight))
            .Select(t => t.ToString()).OrderBy(s => s).ToList();
        Assert.Equal(expected, Units.Keys.OrderBy(s => s).ToList());
    }

    [Fact]
    public void UnitNumbersAreSensible()
    {
        foreach (var u in Units.Values)
        {
            Assert.True(u.health > 0 && u.dps > 0 && u.speed > 0 && u.size > 0 && u.radius > 0 && u.thickness > 0, u.type);
            // A unit must halt inside its own attack range, or it would stop short and never
            // strike.
            Assert.True(u.stoppingDistance > 0 && u.stoppingDistance < u.attackDistance, $"{u.type}: stops before it could fight");
            Assert.True(Enum.IsDefined(u.Body), u.type);
            Assert.All(u.factors, f => Assert.True(Enum.TryParse<UnitTypes>(f.Key, out _) && f.Value >= 0, $"{u.type} factor {f.Key}"));
            Assert.True(!u.wizard || (u.skeletonAmount > 0 && u.newSkeletonsWaitTime > 0), u.type);
        }
    }

    [Fact]
    public void EveryAttackerCanReachContactWithEveryTarget()
    {
        // Crowd separation keeps two units at least their radii apart; contact needs the attacker's
        // stopping distance beyond that, or the two would stand facing each other forever. Units
        // that widen in a fight must still leave room for contact at their widest.
        static float Widest(UnitRecord u) => MathF.Max(u.radius, u.attackRadius);
        // Covers all ordered pairs, including a type against itself. With widest radii of 0.5 and
        // 0.3, the attacker's stopping distance must be above 0.9.
        foreach (var a in Units.Values)
            foreach (var t in Units.Values)
                Assert.True(a.stoppingDistance > Widest(a) + Widest(t) + 0.1f, $"{a.type} cannot reach {t.type}");
    }

    /// <summary>
    /// Sums the square root of health times dps, so 100 health and 9 dps count 30. Random has no
    /// record to look up and counts a flat 60.
    /// </summary>
    static float Strength(ArmyRecord army) =>
        army.spawns.Sum(s => s.type == "Random" ? 60f : MathF.Sqrt(Units[s.type].health * Units[s.type].dps));

    [Fact]
    public void ArmiesExistForEveryLevelTheCounterReachesAndGrowSmoothly()
    {
        float previous = 0;
        for (int level = 1; level <= 23; level++)
        {
            var army = ContentFiles.LoadArmy(level);
            Assert.Equal(level, army.level);
            Assert.NotEmpty(army.spawns);
            foreach (var s in army.spawns)
            {
                Assert.True(s.type == "Random" || Units.ContainsKey(s.type), $"level {level}: unknown {s.type}");
                Assert.DoesNotContain("GoldMiner", s.type);
                Assert.True(s.x > 5, $"level {level}: {s.type} stands on the player's half");
            }
            float strength = Strength(army);
            // A level may fall at most 15 percent below the one before: after 200 it needs 170.
            // Level 1 has no predecessor, and 22 and 23 are left out of the growth rule.
            if (level > 1 && level <= 21) Assert.True(strength >= previous * 0.85f, $"level {level} is much weaker than {level - 1}");
            previous = strength;
        }
        Assert.True(Strength(ContentFiles.LoadArmy(21)) > 3 * Strength(ContentFiles.LoadArmy(1)));
    }
}
