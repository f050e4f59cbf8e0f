/*
 * Checks how obstacles are laid out beside the battlefield, at two levels. ObstacleLayoutTests
 * loads a registered scene whose starter component calls ObstacleGeneratorRoot.CreateOrReuse, then
 * compares layouts across reloads, level changes and background changes. ObstaclesGeneratorTests
 * builds a single generator from a stone template and measures its bands of front and back
 * obstacles. In both, the obstacles appear only after the host has run some frames, so each test
 * runs the host before it looks.
 */
using System.Numerics;
using Stickmen.Content;
using Stickmen.Game;
using Stickmen.Platform;

namespace Stickmen.Game.Tests.Scenery;

/// <summary>Starts the battle's obstacle set the way the battle controller does when its scene starts.</summary>
public sealed class ObstacleFieldStarter : Behaviour
{
    /// <summary>
    /// Hands the result of Start to the test, which has no other reference to the scene's
    /// controller. It is null when no obstacle set could be made.
    /// </summary>
    public static ObstacleGeneratorRoot? Last;
    protected override void Start() => Last = ObstacleGeneratorRoot.CreateOrReuse(GameModel.BackgroundType);
}

/// <summary>One obstacle layout per level: kept across reloads of the battle, rebuilt for the next level.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class ObstacleLayoutTests : GameTestBase
{
    const string Field = "ObstacleField";

    /// <summary>
    /// The content has to be installed before a battle loads, as the generators and their templates
    /// are looked up as resources.
    /// </summary>
    public ObstacleLayoutTests()
    {
        ContentInstaller.Install(host);
        host.Scenes.Register(Field, () => new GameObject("Battle controller").AddComponent<ObstacleFieldStarter>());
    }

    public override void Dispose()
    {
        // The field is static and would otherwise carry a root from this test's host into the next
        // test.
        ObstacleFieldStarter.Last = null;
        base.Dispose();
    }

    /// <summary>Loads the battle and lets the delayed rebuild (0.01 s) run.</summary>
    void LoadBattle()
    {
        host.Scenes.LoadScene(Field);
        host.Run(4);
    }

    /// <summary>
    /// Flattens root, rows and obstacles into tuples, which compare by value, so two layouts can be
    /// checked with one Assert.Equal. Destroyed obstacles are skipped, since they may still be
    /// listed under their row.
    /// </summary>
    static List<(string Row, string Obstacle, Vector3 Position, Quaternion Rotation, Vector3 Scale)> Layout(ObstacleGeneratorRoot root)
    {
        var list = new List<(string, string, Vector3, Quaternion, Vector3)>();
        foreach (var row in root.transform.children)
            foreach (var o in row.children)
                if (EngineObject.IsAlive(o))
                    list.Add((row.gameObject.name, o.gameObject.name, o.position, o.rotation, o.localScale));
        return list;
    }

    /// <summary>
    /// Counts sets by name among all objects of the host, which reveals a second set left behind or
    /// created by a reload.
    /// </summary>
    int SetsInScene() => host.Objects.All.Count(o => o.name == ObstacleGeneratorRoot.SceneObjectName);

    [Fact]
    public void ReplayingALevelKeepsEveryObstacleAndTheNextLevelGetsANewLayout()
    {
        GameModel.Level = 4;
        LoadBattle();
        var root = ObstacleFieldStarter.Last!;
        var first = Layout(root);
        // Guards the comparisons below, which would also hold for two empty layouts.
        Assert.True(first.Count > 100, $"only {first.Count} obstacles");
        Assert.Equal(1, SetsInScene());

        // A lost battle reloads the same level.
        LoadBattle();
        // The root must be the very same object, so the set survives the scene load instead of
        // being rebuilt to look alike.
        Assert.Same(root, ObstacleFieldStarter.Last);
        Assert.Equal(first, Layout(root));
        Assert.Equal(1, SetsInScene());

        // A win raises the level before the reload.
        GameModel.Level = 5;
        LoadBattle();
        Assert.Same(root, ObstacleFieldStarter.Last);
        var next = Layout(root);
        Assert.Equal(first.Count, next.Count); // same bands, same numbers
        // Only positions are compared, because names and counts may well repeat between levels.
        Assert.NotEqual(first.Select(o => o.Position), next.Select(o => o.Position));
        Assert.All(root.GetComponentsInChildren<ObstaclesGenerator>(), g => Assert.Equal(5, g.CurrentLevel));
    }

    [Fact]
    public void ASetMadeForAnotherBackgroundIsReplaced()
    {
        LoadBattle();
        var old = ObstacleFieldStarter.Last!;
        // Makes the kept set disagree with GameModel.BackgroundType, which is still Default, so
        // the next load cannot reuse it.
        old.BackgroundType = (BackgroundTypes)7;

        LoadBattle();

        var fresh = ObstacleFieldStarter.Last!;
        Assert.NotSame(old, fresh);
        Assert.False(EngineObject.IsAlive(old));
        Assert.Equal(BackgroundTypes.Default, fresh.BackgroundType);
        Assert.Equal(ObstacleGeneratorRoot.SceneObjectName, fresh.name);
        Assert.NotEmpty(Layout(fresh));
        Assert.Equal(1, SetsInScene());
    }

    [Fact]
    public void TheFightingLaneHoldsOnlyLowStonesAndGrass()
    {
        LoadBattle();
        var root = ObstacleFieldStarter.Last!;
        foreach (var row in root.transform.children)
            foreach (var o in row.children)
            {
                var p = o.position;
                // The lane spans X from -32 to 32 and Z from -14 to 12; an obstacle outside it may
                // be of any kind.
                if (p.X < -32 || p.X > 32 || p.Z < -14 || p.Z > 12) continue;
                Assert.True(o.gameObject.name.StartsWith("Pebbles") || o.gameObject.name.StartsWith("FlatStone") || o.gameObject.name.StartsWith("GrassTuft"),
                    $"{o.gameObject.name} stands in the lane at {p}");
            }
    }

    [Fact]
    public void AMissingGeneratorResourceIsLoggedAndTheBattleGoesOn()
    {
        // The number of the background becomes part of the resource name, here
        // "Game/ObstaclesGenerator3".
        GameModel.BackgroundType = (BackgroundTypes)3;
        LoadBattle();
        Assert.Null(ObstacleFieldStarter.Last);
        // Last is also null before the load, so this log line is what proves that the set was
        // asked for.
        Assert.Contains(log.Errors, e => e.Contains("Game/ObstaclesGenerator3"));
    }
}

/// <summary>The bands one generator lays out, checked against the placement rules.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class ObstaclesGeneratorTests : GameTestBase
{
    /// <summary>
    /// Differs from zero on each axis, so an obstacle placed relative to the world instead of its
    /// row misses its band.
    /// </summary>
    static readonly Vector3 Origin = new(-20, 1, 3);

    ObstaclesGenerator Generator(int count, bool back, bool sinkDeep = false, bool smallLift = false, bool turn = false, int zDist = 15)
    {
        GameObject template;
        using (host.BuildingPrefab()) template = new GameObject("Stone") { tag = ObstacleTags.RoadItem };
        var go = new GameObject("Row", Origin);
        // The component is configured before it is attached, so its settings are in place when its
        // start-up code runs.
        return go.AddComponent(new ObstaclesGenerator
        {
            Count = count, ZDistMax = zDist, ObstaclesPrefabs = [template], BackObstacles = back,
            TranslateRandomY = sinkDeep, TranslateSmallY = smallLift, Random90Degree = turn,
        });
    }

    /// <summary>
    /// The back band adds 10 obstacles whatever Count is: 0 gives 10, and 12 gives 22.
    /// </summary>
    [Theory]
    [InlineData(0, true, 10)]
    [InlineData(12, false, 12)]
    [InlineData(12, true, 22)]
    public void FrontAndBackBandsHoldTheirCounts(int count, bool back, int expected)
    {
        var g = Generator(count, back);
        host.Run(3);
        Assert.Equal(expected, g.transform.childCount);
        // One log line, the generator's name, per front obstacle.
        Assert.Equal(count, log.Lines.Count(l => l.Message == "Row"));
    }

    [Fact]
    public void ObstaclesLieInTheirBands()
    {
        var g = Generator(30, back: true);
        host.Run(3);
        for (int i = 0; i < g.transform.childCount; i++)
        {
            var p = g.transform.GetChild(i).position;
            Assert.InRange(p.Z, Origin.Z, Origin.Z + 15);
            Assert.Equal(Origin.Y, p.Y, 4);
            // Children come in order of placement, front band first. Each front step adds 4 to 14
            // units along X, so obstacle 3 lies 12 to 42 units from the row's origin.
            if (i < 30) Assert.InRange(p.X - Origin.X, 4f * i - 1e-3f, 14f * i + 1e-3f);
            else
            {
                int j = i - 30;
                // The back band runs the other way and starts 5 units out: its obstacle j = 2 lies
                // 13 to 33 units to the negative side.
                Assert.InRange(Origin.X - p.X, 4f * j + 5 - 1e-3f, 14f * j + 5 + 1e-3f);
            }
        }
        Assert.Equal(Origin.X, g.transform.GetChild(0).position.X, 4);
    }

    [Fact]
    public void SunkAndLiftedObstaclesStayWithinTheirHeights()
    {
        var g = Generator(40, back: true, sinkDeep: true, smallLift: true);
        host.Run(3);
        for (int i = 0; i < g.transform.childCount; i++)
        {
            float y = g.transform.GetChild(i).position.Y;
            // With the origin at Y = 1, front obstacles lie between -3 and -0.9 and back ones
            // between -3 and -0.99. The small extra tolerance absorbs float rounding.
            Assert.InRange(y, Origin.Y - 4f - 1e-4f, Origin.Y - (i < 40 ? 1.9f : 1.99f) + 1e-4f);
        }
    }

    [Fact]
    public void TurnedObstaclesAreTurnedAQuarterAboutTheVerticalOnly()
    {
        var g = Generator(40, back: false, turn: true);
        host.Run(3);
        int turned = 0;
        var quarter = VectorMath.Euler(0, 90, 0);
        foreach (var c in g.transform.children)
        {
            // A quaternion and its negative describe the same rotation, hence the absolute value.
            // A dot product above 0.9999 means the two rotations differ by less than about 1.7
            // degrees.
            bool isQuarter = MathF.Abs(Quaternion.Dot(c.rotation, quarter)) > 0.9999f;
            Assert.True(isQuarter || MathF.Abs(Quaternion.Dot(c.rotation, Quaternion.Identity)) > 0.9999f, $"rotation {c.rotation}");
            if (isQuarter) turned++;
        }
        // Which obstacles turn is left to chance, so the range is wide, but turning none or all 40
        // fails.
        Assert.InRange(turned, 5, 35);
    }

    [Fact]
    public void InitForTheSameLevelKeepsTheLayoutAndANewLevelRebuildsIt()
    {
        var g = Generator(8, back: false);
        host.Run(3);
        var first = g.transform.children.ToList();
        // The level has not changed, so this call must keep the same obstacle objects, not merely
        // the same number.
        g.Init();
        host.Run(3);
        Assert.Equal(first, g.transform.children.ToList());

        GameModel.Level = 2;
        g.Init();
        host.Run(3);
        // Still 8 and not 16: the old obstacles have to leave the row as well as be destroyed.
        Assert.Equal(8, g.transform.childCount);
        Assert.All(first, o => Assert.False(EngineObject.IsAlive(o)));
    }

    [Fact]
    public void AGeneratorWithoutTemplatesLogsAndPlacesNothing()
    {
        var go = new GameObject("Empty row");
        // ObstaclesPrefabs is left unset while Count asks for five, so the generator must stop
        // before it picks a template.
        var g = go.AddComponent(new ObstaclesGenerator { Count = 5 });
        host.Run(3);
        Assert.Equal(0, g.transform.childCount);
        Assert.Contains(log.Errors, e => e.Contains("no obstacle templates"));
    }
}
