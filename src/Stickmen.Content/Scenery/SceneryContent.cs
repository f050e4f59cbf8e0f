using System.Numerics;
using Stickmen.Game;

namespace Stickmen.Content;

/// <summary>
/// The battlefield's scenery resources: obstacle templates ("Scenery/..."), the obstacle
/// generator set of the default background and the spawn clearer.
/// </summary>
public static class SceneryContent
{
    public const string GeneratorDefault = ObstacleGeneratorRoot.ResourcePrefix + nameof(BackgroundTypes.Default);
    public const string TempDestroyOverlapping = "Game/TempDestroyOverlapping";
    public const string Prefix = "Scenery/";

    // Colours that sit well on a green field: weathered greys, moss, two woods, sandy stone.
    static readonly Color RockGrey = new(0.55f, 0.54f, 0.51f);
    static readonly Color RockDark = new(0.45f, 0.44f, 0.42f);
    static readonly Color RockWarm = new(0.6f, 0.56f, 0.5f);
    static readonly Color Moss = new(0.36f, 0.5f, 0.25f);
    static readonly Color WoodDark = new(0.45f, 0.31f, 0.18f);
    static readonly Color WoodLight = new(0.6f, 0.45f, 0.28f);
    static readonly Color StoneLight = new(0.7f, 0.66f, 0.57f);
    static readonly Color StoneDark = new(0.58f, 0.55f, 0.49f);
    static readonly Color BushGreen = new(0.24f, 0.43f, 0.19f);
    static readonly Color GrassGreen = new(0.33f, 0.55f, 0.24f);

    /// <summary>Obstacle templates by name; each is registered as "Scenery/" + name.</summary>
    static readonly (string Name, Func<GameObject> Build)[] Obstacles =
    [
        ("RockLarge0", () => Rock("RockLarge0", 11, new Vector3(1.3f, 0.95f, 1.1f), RockGrey, mossy: true, 0.85f, 1.25f)),
        ("RockLarge1", () => Rock("RockLarge1", 12, new Vector3(1.5f, 0.8f, 1.2f), RockDark, mossy: true, 0.85f, 1.25f)),
        ("RockMedium0", () => Rock("RockMedium0", 21, new Vector3(0.75f, 0.5f, 0.6f), RockWarm, mossy: false, 0.8f, 1.2f)),
        ("RockMedium1", () => Rock("RockMedium1", 22, new Vector3(0.7f, 0.6f, 0.65f), RockGrey, mossy: true, 0.8f, 1.2f)),
        ("RockTall", () => Rock("RockTall", 31, new Vector3(0.7f, 1.5f, 0.6f), RockDark, mossy: false, 0.8f, 1.15f)),
        ("Boulder", () => Rock("Boulder", 41, new Vector3(3.2f, 2.2f, 2.8f), RockGrey, mossy: true, 0.9f, 1.6f, collider: false)),
        ("FlatStone", () => Rock("FlatStone", 51, new Vector3(0.55f, 0.12f, 0.45f), RockWarm, mossy: false, 0.8f, 1.3f)),
        ("Pebbles", () => Prop("Pebbles", ObstacleTags.RoadItem, SceneryMeshes.Pebbles(61), RockGrey, 0.7f, 0.9f, 1.3f)),
        ("Bush", () => Prop("Bush", ObstacleTags.RoadItem, SceneryMeshes.Bush(71), BushGreen, 0.8f, 0.8f, 1.3f)),
        ("GrassTuft", () => Prop("GrassTuft", ObstacleTags.RoadItem, SceneryMeshes.GrassTuft(81), GrassGreen, 0.35f, 0.8f, 1.5f)),
        ("Fence", () => Fence("Fence", 91, broken: false)),
        ("FenceBroken", () => Fence("FenceBroken", 92, broken: true)),
        ("Wall", () => Wall("Wall", 101, ruined: false)),
        ("WallRuin", () => Wall("WallRuin", 102, ruined: true)),
    ];

    public static IEnumerable<string> ObstacleNames => Obstacles.Select(o => o.Name);

    public static void Install(Host host)
    {
        foreach (var (name, build) in Obstacles) host.Resources.Register(Prefix + name, build);
        host.Resources.Register(GeneratorDefault, () => BuildGeneratorSet(host));
        host.Resources.Register(TempDestroyOverlapping, BuildTempDestroyOverlapping);
    }

    /// <summary>
    /// A short-lived trigger that clears every rock, wall (ahead of the place or behind it) and fence
    /// it overlaps, so a unit placed there stands free, and then goes itself.
    /// </summary>
    static GameObject BuildTempDestroyOverlapping()
    {
        var go = new GameObject("TempDestroyOverlapping") { layer = PhysicsWorld.IgnoreRaycastLayer };
        go.AddComponent(new Rigidbody { isKinematic = true, useGravity = false });
        // Set down among the new units: only the scenery it clears is its business.
        go.AddComponent(new SphereCollider { isTrigger = true, radius = 1.2f, center = new Vector3(0, 0.5f, 0), contactTags = SpawnClearer.ClearedTags });
        go.AddComponent(new SpawnClearer { lifetime = 0.5f });
        return go;
    }

    /// <summary>One band of obstacles: where it starts, how deep it runs along z, how close its obstacles come, what it strews.</summary>
    readonly record struct Row(string Name, Vector3 Position, int Count, int ZDistMax, float Spacing, float SpacingFactor, string[] Obstacles,
        bool Random90 = false, bool SinkDeep = false, bool SmallLift = false, bool Back = true);

    /// <summary>
    /// The bands of the default field. Obstacle i of a band lands between Spacing·i and
    /// (Spacing + SpacingFactor)·i ahead of its start, which strews about
    /// ln(1 + SpacingFactor / Spacing) / SpacingFactor obstacles per unit of x, evenly up to
    /// Spacing·Count. The fighting lane (z from about -14 to 12, where the formation spots and the
    /// enemy armies stand) gets only ankle-high stones and grass; the tall rocks, fences and walls
    /// line the far side, low ones the near side (between the camera and the armies), and sunk
    /// boulders make hills in the distance. Each band starts behind the player's side so the field
    /// from -30 to +30 is evenly covered; the lane, the only band crossing the fighting lane, skips
    /// the formation grid so nothing stands inside a placed unit.
    /// </summary>
    static readonly Row[] Rows =
    [
        // The lane leaves the formation grid (x -26.5 to -3.5) bare: one band ahead of it, one behind.
        new("Lane", new(-2, 0, -13), 15, 24, 3f, 8f, ["Pebbles", "FlatStone", "GrassTuft", "GrassTuft"], SmallLift: true, Back: false),
        new("LaneBack", new(-75, 0, -13), 16, 24, 1.5f, 1.5f, ["Pebbles", "FlatStone", "GrassTuft", "GrassTuft"], SmallLift: true, Back: false),
        new("FarEdge", new(-45, 0, 13.5f), 55, 5, 2f, 5f, ["Fence", "Fence", "FenceBroken", "Bush", "RockMedium0", "GrassTuft"]),
        new("FarRocks", new(-48, 0, 19), 70, 24, 1.5f, 4f, ["RockLarge0", "RockLarge1", "RockMedium0", "RockMedium1", "RockTall", "Bush", "Bush", "GrassTuft"]),
        new("FarWalls", new(-50, 0, 24), 26, 22, 4f, 10f, ["Wall", "WallRuin", "WallRuin", "Fence"], Random90: true),
        new("Hills", new(-60, 0, 36), 26, 24, 4f, 10f, ["Boulder"], SinkDeep: true, Back: false),
        new("NearEdge", new(-45, 0, -24), 42, 8, 2.5f, 6f, ["RockMedium0", "Pebbles", "Bush", "GrassTuft", "GrassTuft", "FlatStone"]),
    ];

    static GameObject BuildGeneratorSet(Host host)
    {
        var root = new GameObject("ObstaclesGeneratorDefault");
        root.AddComponent(new ObstacleGeneratorRoot { BackgroundType = BackgroundTypes.Default });
        foreach (var row in Rows)
        {
            var go = new GameObject(row.Name);
            go.transform.SetParent(root.transform, false);
            go.transform.localPosition = row.Position;
            var templates = new List<GameObject>();
            foreach (var name in row.Obstacles)
                if (host.Resources.Load<GameObject>(Prefix + name) is { } t) templates.Add(t);
            go.AddComponent(new ObstaclesGenerator
            {
                Count = row.Count,
                ZDistMax = row.ZDistMax,
                ObstaclesPrefabs = templates.ToArray(),
                Random90Degree = row.Random90,
                TranslateRandomY = row.SinkDeep,
                TranslateSmallY = row.SmallLift,
                BackObstacles = row.Back,
                Spacing = row.Spacing,
                SpacingFactor = row.SpacingFactor,
            });
        }
        return root;
    }

    // Obstacles ignore pointer rays (layer 2), so taps reach the field and the formation spots behind them.

    static GameObject Obstacle(string name, string tag, float scaleMin, float scaleMax, bool randomYaw)
    {
        var go = new GameObject(name) { tag = tag, layer = PhysicsWorld.IgnoreRaycastLayer };
        go.AddComponent(new SceneryVariation { randomYaw = randomYaw, scaleMin = scaleMin, scaleMax = scaleMax });
        return go;
    }

    static void Part(GameObject parent, string name, Mesh mesh, Color color)
    {
        var go = new GameObject(name) { layer = PhysicsWorld.IgnoreRaycastLayer };
        go.transform.SetParent(parent.transform, false);
        go.AddComponent(new MeshRenderer { mesh = mesh, sharedMaterial = new Material(name, color) });
    }

    static GameObject Rock(string name, int seed, Vector3 size, Color color, bool mossy, float scaleMin, float scaleMax, bool collider = true)
    {
        var go = Obstacle(name, ObstacleTags.RoadItem, scaleMin, scaleMax, randomYaw: true);
        go.AddComponent(new MeshRenderer { mesh = SceneryMeshes.Stone(seed, size, mossy: mossy), sharedMaterial = new Material(name, color) });
        if (mossy) Part(go, "Moss", SceneryMeshes.StoneMoss(seed, size), Moss);
        if (collider)
        {
            float r = MathF.Max(size.X, size.Z);
            go.AddComponent(new SphereCollider { radius = r, center = new Vector3(0, MathF.Min(size.Y, r) * 0.5f, 0) });
        }
        return go;
    }

    static GameObject Prop(string name, string tag, Mesh mesh, Color color, float radius, float scaleMin, float scaleMax)
    {
        var go = Obstacle(name, tag, scaleMin, scaleMax, randomYaw: true);
        go.AddComponent(new MeshRenderer { mesh = mesh, sharedMaterial = new Material(name, color) });
        go.AddComponent(new SphereCollider { radius = radius, center = new Vector3(0, radius * 0.3f, 0) });
        return go;
    }

    static GameObject Fence(string name, int seed, bool broken)
    {
        var go = Obstacle(name, ObstacleTags.Fence, 1f, 1f, randomYaw: false);
        go.AddComponent(new MeshRenderer { mesh = SceneryMeshes.FencePosts(seed, broken), sharedMaterial = new Material(name, WoodDark) });
        Part(go, "Rails", SceneryMeshes.FenceRails(seed, broken), WoodLight);
        go.AddComponent(new BoxCollider { size = new Vector3(broken ? 1.8f : 3f, 1.2f, 0.4f), center = new Vector3(broken ? -0.7f : 0f, 0.6f, 0) });
        return go;
    }

    static GameObject Wall(string name, int seed, bool ruined)
    {
        var go = Obstacle(name, ObstacleTags.Wall, 1f, 1f, randomYaw: false);
        go.AddComponent(new MeshRenderer { mesh = SceneryMeshes.WallBlocks(seed, ruined, 0), sharedMaterial = new Material(name, StoneLight) });
        Part(go, "Blocks", SceneryMeshes.WallBlocks(seed, ruined, 1), StoneDark);
        go.AddComponent(new BoxCollider { size = new Vector3(4f, 1.2f, 0.7f), center = new Vector3(0, 0.6f, 0) });
        return go;
    }
}
