/*
 * Builds small physics scenes and checks which objects each clearing component destroys and which
 * it spares. The table test puts one tagged sphere inside one trigger and compares the outcome
 * with a row; the later tests place scenery prefabs or a generated field and run the clearing
 * prefab against them. Clearing happens while the host steps, so each test sets up its objects,
 * calls host.Run and then asks EngineObject.IsAlive or looks for remaining overlaps. The
 * constructor installs the content before any prefab is loaded.
 */
using System.Numerics;
using Stickmen.Content;
using Stickmen.Game;
using Stickmen.Platform;

namespace Stickmen.Game.Tests.Scenery;

/// <summary>The triggers that clear scenery where units are placed.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class OverlapClearingTests : GameTestBase
{
    public OverlapClearingTests() => ContentInstaller.Install(host);

    /// <summary>
    /// Has no rigidbody, so the trigger's body is the only one in the pair. With the default radius
    /// the sphere lies wholly inside the trigger at each offset used here: the farthest, 1.12,
    /// reaches 1.12 + 0.3 = 1.42 of 2. A survivor was therefore spared by the rule, not by a missed
    /// contact.
    /// </summary>
    static GameObject Obstacle(string tag, Vector3 position, float radius = 0.3f)
    {
        var go = new GameObject("Obstacle " + tag, position) { tag = tag };
        go.AddComponent(new SphereCollider { radius = radius });
        return go;
    }

    /// <summary>A trigger volume of radius 2 at the origin, moved by a kinematic body, carrying the clearing component.</summary>
    static GameObject Trigger(Behaviour clearing)
    {
        var go = new GameObject("Trigger");
        go.AddComponent(new Rigidbody { isKinematic = true, useGravity = false });
        go.AddComponent(new SphereCollider { isTrigger = true, radius = 2f });
        go.AddComponent(clearing);
        return go;
    }

    public enum Kind { Overlapping, OverlappingNoWalls, OverlappingNoForward, Fence, Forward, ForwardAnyDistance, ForwardExcluding, SpawnClearer }

    /// <summary>
    /// Only ForwardExcluding looks at the target: its exclusion list holds the object itself, and
    /// only if the name contains "Excluded", so the name must be set before this call.
    /// </summary>
    static Behaviour Make(Kind kind, GameObject target) => kind switch
    {
        Kind.Overlapping => new DestroyOverlapping(),
        Kind.OverlappingNoWalls => new DestroyOverlapping { DestroysWalls = false },
        Kind.OverlappingNoForward => new DestroyOverlapping { DestroyForwardRoadItems = false },
        Kind.Fence => new DestroyOverlappingFence(),
        Kind.Forward => new DestroyOverlappingForward(),
        Kind.ForwardAnyDistance => new DestroyOverlappingForward { UseMinDist = false },
        Kind.ForwardExcluding => new DestroyOverlappingForwardWExclusion { Exclusions = target.name.Contains("Excluded") ? [target] : [] },
        Kind.SpawnClearer => new SpawnClearer(),
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    /// <summary>
    /// The offset is measured from a trigger at the origin. For Forward, (1, 0.5) is sqrt(1.25) =
    /// 1.12 away and survives, while (0, 0.5) is destroyed; the rows thus place the distance limit
    /// between 0.5 and 1.12, and ForwardAnyDistance shows that UseMinDist is what applies it.
    /// </summary>
    [Theory]
    [InlineData(Kind.Overlapping, "RoadItem", -0.5f, 0f, true)]
    [InlineData(Kind.Overlapping, "Wall", 0.5f, 0f, true)]      // ahead along x
    [InlineData(Kind.Overlapping, "Wall", -0.5f, 0f, false)]    // behind
    [InlineData(Kind.Overlapping, "Fence", 0.5f, 0f, false)]
    [InlineData(Kind.OverlappingNoWalls, "Wall", 0.5f, 0f, false)]
    [InlineData(Kind.OverlappingNoForward, "Wall", 0.5f, 0f, false)]
    [InlineData(Kind.OverlappingNoWalls, "RoadItem", 0.5f, 0f, true)]
    [InlineData(Kind.Fence, "Fence", -0.5f, 0f, true)]
    [InlineData(Kind.Fence, "RoadItem", 0f, 0.5f, false)]
    [InlineData(Kind.Forward, "RoadItem", 0f, 0.5f, true)]
    [InlineData(Kind.Forward, "RoadItem", 0.5f, 0f, false)]     // level along z: strictly greater is needed
    [InlineData(Kind.Forward, "RoadItem", 0f, -0.5f, false)]
    [InlineData(Kind.Forward, "RoadItem", 1f, 0.5f, false)]     // ahead but 1.12 away
    [InlineData(Kind.ForwardAnyDistance, "RoadItem", 1f, 0.5f, true)]
    [InlineData(Kind.Forward, "Wall", 0f, 0.5f, false)]
    [InlineData(Kind.ForwardExcluding, "RoadItem", 0f, 0.5f, true)]
    [InlineData(Kind.ForwardExcluding, "RoadItem", 1f, 0.5f, false)]
    [InlineData(Kind.ForwardExcluding, "Excluded RoadItem", 0f, 0.5f, false)]
    [InlineData(Kind.SpawnClearer, "RoadItem", -0.5f, 0f, true)]
    [InlineData(Kind.SpawnClearer, "Wall", 0.5f, 0f, true)]
    [InlineData(Kind.SpawnClearer, "Wall", -0.5f, 0f, true)]      // behind too
    [InlineData(Kind.SpawnClearer, "Fence", 0f, -0.5f, true)]
    [InlineData(Kind.SpawnClearer, "Enemy", 0.5f, 0f, false)]
    public void EachTriggerClearsOnlyWhatItsRuleNames(Kind kind, string tag, float dx, float dz, bool destroyed)
    {
        // The tag drops the prefix so that the rule sees an ordinary RoadItem; the name keeps it
        // for Make, which decides the exclusion by name.
        var target = Obstacle(tag.Replace("Excluded ", ""), new Vector3(dx, 0, dz));
        target.name = tag;
        Trigger(Make(kind, target));
        host.Run(2);
        Assert.Equal(!destroyed, EngineObject.IsAlive(target));
    }

    [Fact]
    public void AnObstacleThatStaysInsideIsClearedOnALaterStep()
    {
        var trigger = Trigger(new DestroyOverlappingFence());
        // Enters as a RoadItem, which the fence rule ignores; after the new tag there is no second
        // entry, so a check made on entry alone would miss it.
        var fence = Obstacle(ObstacleTags.RoadItem, new Vector3(0.5f, 0, 0));
        host.Run(2);
        Assert.True(EngineObject.IsAlive(fence));
        fence.tag = ObstacleTags.Fence; // still inside: the stay test sees it
        host.Run(2);
        Assert.False(EngineObject.IsAlive(fence));
        Assert.True(EngineObject.IsAlive(trigger));
    }

    GameObject Place(string resource, Vector3 position) =>
        EngineObject.Instantiate(Resources.Load<GameObject>(resource)!, position, Quaternion.Identity);

    [Fact]
    public void TheSpawnClearerRemovesRocksFencesAndWallsItOverlapsThenItself()
    {
        var spot = new Vector3(12, 0, -3);
        var rock = Place(SceneryContent.Prefix + "RockLarge0", spot + new Vector3(0.4f, 0, 0.2f));
        var fence = Place(SceneryContent.Prefix + "Fence", spot + new Vector3(0, 0, 0.6f));
        var wallBehind = Place(SceneryContent.Prefix + "Wall", spot + new Vector3(-1.2f, 0, -0.6f));
        var pebbles = Place(SceneryContent.Prefix + "Pebbles", spot);
        var farRock = Place(SceneryContent.Prefix + "RockLarge1", spot + new Vector3(8, 0, 0));
        host.Run(1);

        var clearer = Place(SceneryContent.TempDestroyOverlapping, spot);
        host.Run(2);

        Assert.All([rock, fence, wallBehind, pebbles], o => Assert.False(EngineObject.IsAlive(o), o.name));
        Assert.True(EngineObject.IsAlive(farRock));
        Assert.True(EngineObject.IsAlive(clearer));
        // The clearer outlives the two steps it needs for its work and then goes within one more
        // second.
        host.RunSeconds(1f);
        Assert.False(EngineObject.IsAlive(clearer));
        Assert.True(EngineObject.IsAlive(farRock));
    }

    [Fact]
    public void AUnitSpawnedOnTheGeneratedFieldNeverStandsInsideScenery()
    {
        GameModel.Level = 3;
        var root = ObstacleGeneratorRoot.CreateOrReuse(BackgroundTypes.Default)!;
        host.Run(3);
        // Collected before clearing, and ToList fixes the positions now: a lazy query would look
        // at the colliders again after some were destroyed.
        var sceneryColliders = root.GetComponentsInChildren<Collider>();
        // Places where units stand: on top of lane obstacles, and across both armies' halves.
        var spots = sceneryColliders.Select(c => c.transform.position).Where(p => MathF.Abs(p.X) < 30 && p.Z > -14 && p.Z < 12).Take(6)
            .Concat([new Vector3(-20, 0, -8), new Vector3(-8, 0, 4), new Vector3(11, 0, -9.4f), new Vector3(25, 0, 9)]).ToList();
        // Four spots are fixed, so a count of 4 means the field gave none and the test would prove
        // little.
        Assert.True(spots.Count > 4, "the lane has no obstacles to test against");
        foreach (var spot in spots) Place(SceneryContent.TempDestroyOverlapping, spot);
        host.Run(2);

        foreach (var spot in spots)
        {
            // The sphere spans heights 0.45 to 1.35 above the spot, so scenery lower than that may
            // stay. It is no child of root, hence never compared with itself.
            var footprint = new GameObject("Unit", spot).AddComponent(new SphereCollider { radius = 0.45f, center = new Vector3(0, 0.9f, 0) });
            foreach (var c in root.GetComponentsInChildren<Collider>())
                Assert.False(PhysicsWorld.Overlap(footprint, c), $"{c.gameObject.name} at {c.transform.position} overlaps a unit at {spot}");
        }
    }
}
