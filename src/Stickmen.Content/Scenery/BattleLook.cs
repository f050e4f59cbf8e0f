/*
 * Dresses a battle scene in two separate steps. Dress hands the level colour tables to a component
 * on the ground and adds one object with the light and fog settings; AddAmbientMotion sets the sun
 * turning and builds campfires, a windmill and clouds from a few simple meshes. The code here only
 * places objects and attaches components with their speeds and limits, and those components do the
 * moving afterwards. Neither step checks for earlier results, so a second call in the same scene
 * adds everything again.
 */
using System.Numerics;
using Stickmen.Game;

namespace Stickmen.Content;

/// <summary>
/// The formation battle's look: the ground colour and fog colour tables by level, the scene's light
/// and fog settings, and the small things that move (drifting clouds, a turning sun, campfires that
/// flicker, a windmill).
/// </summary>
public static class BattleLook
{
    /// <summary>Level thresholds of the ground entries (entry 1 only comes up in the random pick of the endless levels).</summary>
    public static readonly int[] Thresholds = [0, 2, 4, 6, 8, 10, 12, 14, 16, 18, 20];

    /// <summary>Ground and fog colours: spring meadow, moss, dry summer, autumn, clay, heath, frost, desert, dusk, ash, deep forest.</summary>
    public static readonly (Color Ground, Color Fog)[] Looks =
    [
        (new(0.37f, 0.62f, 0.30f), new(0.66f, 0.80f, 0.93f)),
        (new(0.30f, 0.55f, 0.33f), new(0.62f, 0.78f, 0.80f)),
        (new(0.50f, 0.54f, 0.26f), new(0.86f, 0.84f, 0.70f)),
        (new(0.60f, 0.46f, 0.24f), new(0.88f, 0.72f, 0.55f)),
        (new(0.58f, 0.38f, 0.28f), new(0.80f, 0.62f, 0.55f)),
        (new(0.44f, 0.40f, 0.46f), new(0.72f, 0.66f, 0.78f)),
        (new(0.60f, 0.66f, 0.70f), new(0.84f, 0.88f, 0.95f)),
        (new(0.68f, 0.56f, 0.34f), new(0.92f, 0.80f, 0.60f)),
        (new(0.36f, 0.34f, 0.50f), new(0.52f, 0.42f, 0.60f)),
        (new(0.42f, 0.42f, 0.40f), new(0.62f, 0.60f, 0.58f)),
        (new(0.20f, 0.40f, 0.24f), new(0.40f, 0.55f, 0.48f)),
    ];

    public static readonly Color Sky = SceneLook.Sky;

    /// <summary>Puts the level's colour choice on the ground and the scene's light and fog settings in the scene.</summary>
    public static TerrainVisuals Dress(GameObject ground)
    {
        // The ground must already carry a MeshRenderer: without one this line throws, since the
        // "!" only quiets the compiler.
        var material = ground.GetComponent<MeshRenderer>()!.sharedMaterial!;
        // The component gets its own arrays, so changes to them can't reach the static tables. The
        // three run in parallel: index 3 pairs threshold 6 with the autumn ground and its fog, so
        // a new look needs an entry in both Thresholds and Looks.
        var terrain = ground.AddComponent(new TerrainVisuals
        {
            _material = material,
            _colorLevelIndexes = (int[])Thresholds.Clone(),
            _colors = Looks.Select(l => l.Ground).ToArray(),
            _fogColors = Looks.Select(l => l.Fog).ToArray(),
        });
        new GameObject("AmbientLightSettings").AddComponent(new AmbientLightSettings
        {
            ambientIntensity = 1.05f,
            backgroundColor = Sky,
            lightDirectionalColor = new Color(1f, 0.96f, 0.9f),
            lightDirectionalIntensity = 1f,
            ambientLight = new Color(0.44f, 0.47f, 0.55f),
            useFog = true,
            fogStart = 30f,
            fogEnd = 105f,
            _fogMode = FogMode.Linear,
            _fogDensity = 0.012f,
        });
        return terrain;
    }

    /// <summary>
    /// These four meshes are shared by all the parts built below; size and colour come from each
    /// part's scale and material, so altering a mesh would change every part that uses it.
    /// </summary>
    static readonly Mesh Cube = Primitives.Cube("LookCube");
    static readonly Mesh Ball = Primitives.Sphere(8, 5, "LookBall");
    static readonly Mesh Cone = Primitives.Cone(6, "LookCone");
    static readonly Mesh Post = Primitives.Prism(6, "LookPost");

    public static void AddAmbientMotion()
    {
        // The sun is looked up by name, so it must be in the scene before this call. If it is not
        // found, it simply gets no turning and the rest is still built.
        var sun = GameObject.Find(AmbientLightSettings.DirectionalLightName);
        sun?.AddComponent(new SunControl { sunRotationSpeed_y = 0.4f });
        Campfire(new Vector3(-4, 0, 15.5f));
        Campfire(new Vector3(21, 0, 14.5f));
        Campfire(new Vector3(-31, 0, 12.5f));
        Windmill(new Vector3(6, 0, 33));
        // The remainders scatter the clouds without random numbers, so the sky starts the same
        // each time. For i = 3 the cloud is at x 1, height 34, z 30 + 51 % 40 = 41, with size 9.5.
        for (int i = 0; i < 7; i++)
            Cloud(new Vector3(-80 + i * 27, 34 + (i % 3) * 4, 30 + (i * 17) % 40), 5f + (i % 4) * 1.5f);
    }

    /// <summary>
    /// Position, scale and turn are relative to the parent, so a part follows when its parent moves
    /// or spins. It gets no collider, and its layer keeps it out of pointer rays.
    /// </summary>
    static GameObject Part(Transform parent, string name, Mesh mesh, Vector3 at, Vector3 scale, Color color, Quaternion? turn = null)
    {
        var go = new GameObject(name) { layer = PhysicsWorld.IgnoreRaycastLayer };
        go.transform.SetParent(parent, false);
        go.transform.localPosition = at;
        go.transform.localScale = scale;
        if (turn is { } t) go.transform.localRotation = t;
        go.AddComponent(new MeshRenderer { mesh = mesh, sharedMaterial = new Material(name, color) });
        return go;
    }

    /// <summary>Logs under two flame cones that twist, and a warm light that flickers on its own.</summary>
    static void Campfire(Vector3 at)
    {
        var fire = new GameObject("Campfire", at) { layer = PhysicsWorld.IgnoreRaycastLayer };
        var wood = new Color(0.36f, 0.24f, 0.14f);
        Part(fire.transform, "Log", Cube, new Vector3(0, 0.1f, 0), new Vector3(1.1f, 0.16f, 0.18f), wood, VectorMath.Euler(0, 30, 0));
        Part(fire.transform, "Log", Cube, new Vector3(0, 0.1f, 0), new Vector3(1.1f, 0.16f, 0.18f), wood, VectorMath.Euler(0, -40, 0));
        for (int i = 0; i < 6; i++)
        {
            // Six stones stand 60 degrees apart on a circle of radius 0.62; stone 1 lands at about
            // x 0.31, z 0.54.
            float a = i * MathF.Tau / 6f;
            Part(fire.transform, "Stone", Ball, new Vector3(MathF.Cos(a) * 0.62f, 0.06f, MathF.Sin(a) * 0.62f), new Vector3(0.16f, 0.12f, 0.14f), new Color(0.5f, 0.49f, 0.47f));
        }
        var outer = Part(fire.transform, "Flame", Cone, new Vector3(0, 0.12f, 0), new Vector3(0.38f, 0.95f, 0.38f), new Color(1f, 0.5f, 0.12f));
        outer.AddComponent(new LateRotate { _rotation = new Vector3(0, 7f, 0) });
        var inner = Part(fire.transform, "Flame core", Cone, new Vector3(0, 0.12f, 0), new Vector3(0.22f, 0.65f, 0.22f), new Color(1f, 0.86f, 0.35f));
        // The opposite sign makes the core turn against the outer flame.
        inner.AddComponent(new LateRotate { _rotation = new Vector3(0, -11f, 0) });
        var glow = new GameObject("Fire light") { layer = PhysicsWorld.IgnoreRaycastLayer };
        glow.transform.SetParent(fire.transform, false);
        glow.transform.localPosition = new Vector3(0, 1.2f, 0);
        // The starting intensity lies between the flicker limits set on the next line.
        glow.AddComponent(new Light { type = LightType.Point, color = new Color(1f, 0.6f, 0.3f), intensity = 2f, range = 9f });
        glow.AddComponent(new FireLightControl { minIntensity = 1.2f, maxIntensity = 2.6f });
    }

    /// <summary>A mill on the far hills whose sails turn slowly.</summary>
    static void Windmill(Vector3 at)
    {
        var mill = new GameObject("Windmill", at) { layer = PhysicsWorld.IgnoreRaycastLayer };
        // The half turn points the mill's local +z towards the battlefield, which puts the sails
        // at world z 33 - 2.4 = 30.6, in front of the tower.
        mill.transform.rotation = VectorMath.Euler(0, 180, 0);
        Part(mill.transform, "Tower", Post, Vector3.Zero, new Vector3(2.2f, 9f, 2.2f), new Color(0.85f, 0.82f, 0.74f));
        // The roof's height equals the tower's height scale, so change both together.
        Part(mill.transform, "Roof", Cone, new Vector3(0, 9f, 0), new Vector3(2.6f, 2.6f, 2.6f), new Color(0.55f, 0.25f, 0.2f));
        // An empty pivot: only this object rotates, and it carries the four arms round with it
        // while the tower stands still.
        var hub = new GameObject("Sails") { layer = PhysicsWorld.IgnoreRaycastLayer };
        hub.transform.SetParent(mill.transform, false);
        hub.transform.localPosition = new Vector3(0, 8.2f, 2.4f);
        hub.AddComponent(new RotateTransformLocal { _rotation = new Vector3(0, 0, 28f) });
        for (int i = 0; i < 4; i++)
        {
            var arm = new GameObject("Arm") { layer = PhysicsWorld.IgnoreRaycastLayer };
            arm.transform.SetParent(hub.transform, false);
            arm.transform.localRotation = VectorMath.Euler(0, 0, i * 90f);
            // The offset 3.2 is half the length 6.4, so the spar starts at the hub. With the hub
            // 8.2 up, a tip pointing down still clears the ground by 1.8.
            Part(arm.transform, "Spar", Cube, new Vector3(0, 3.2f, 0), new Vector3(0.22f, 6.4f, 0.12f), new Color(0.42f, 0.3f, 0.2f));
            Part(arm.transform, "Sail", Cube, new Vector3(0.55f, 3.9f, 0), new Vector3(0.9f, 4.6f, 0.05f), new Color(0.93f, 0.91f, 0.86f));
        }
    }

    static void Cloud(Vector3 at, float size)
    {
        var cloud = new GameObject("Cloud", at) { layer = PhysicsWorld.IgnoreRaycastLayer };
        var white = new Color(0.97f, 0.98f, 1f);
        // Offsets and scales of the puffs grow with size, so a cloud keeps its proportions.
        Part(cloud.transform, "Puff", Ball, Vector3.Zero, new Vector3(size, size * 0.45f, size * 0.7f), white);
        Part(cloud.transform, "Puff", Ball, new Vector3(size * 0.7f, -size * 0.1f, 0.3f), new Vector3(size * 0.7f, size * 0.35f, size * 0.55f), white);
        Part(cloud.transform, "Puff", Ball, new Vector3(-size * 0.75f, -size * 0.12f, -0.2f), new Vector3(size * 0.6f, size * 0.3f, size * 0.5f), white);
        // Bigger clouds drift a little faster along x: 0.85 at size 5, 1.075 at size 9.5.
        cloud.AddComponent(new CloudsControl { cloudsMoveSpeed_x = 0.6f + size * 0.05f, cloudsMoveSpeed_z = 0.1f });
    }
}
