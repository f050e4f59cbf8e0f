using System.Numerics;

namespace Stickmen.Content;

/// <summary>
/// Low-poly battlefield props made in code: stones as jittered polyhedra (rock and moss parts
/// apart, for two colours), fences of posts and rails, walls of stone blocks, bushes and grass.
/// Every mesh is built once and shared; the same seed gives the same shape.
/// </summary>
public static class SceneryMeshes
{
    static readonly Dictionary<string, Mesh> _cache = new(StringComparer.Ordinal);

    static Mesh Cached(string key, Func<Mesh> build)
    {
        lock (_cache)
        {
            if (!_cache.TryGetValue(key, out var mesh)) _cache[key] = mesh = build();
            return mesh;
        }
    }

    /// <summary>Corners (three per triangle) of an irregular stone: a coarse sphere pulled in and out, flattened, its base cut flat.</summary>
    static List<Vector3> StoneCorners(int seed, Vector3 size, float roughness, float baseCut)
    {
        var rng = new System.Random(seed);
        var sphere = Primitives.Sphere(7, 5);
        var moved = new Vector3[sphere.vertices.Length];
        for (int i = 0; i < moved.Length; i++)
        {
            var v = sphere.vertices[i];
            float k = 1f + roughness * ((float)rng.NextDouble() * 2f - 1f);
            var p = v * k;
            // The lower part is cut flat and sits a little under the ground.
            p.Y = MathF.Max(p.Y, -baseCut);
            moved[i] = new Vector3(p.X * size.X, (p.Y + baseCut) * size.Y - 0.05f * size.Y, p.Z * size.Z);
        }
        var corners = new List<Vector3>(sphere.triangles.Length);
        foreach (var t in sphere.triangles) corners.Add(moved[t]);
        return corners;
    }

    static bool IsTop(Vector3 normal) => normal.Y > 0.72f;

    /// <summary>A stone (half sizes along x, y above ground, z), without its mossy top when <paramref name="mossy"/>.</summary>
    public static Mesh Stone(int seed, Vector3 size, float roughness = 0.22f, bool mossy = false) =>
        Cached($"stone{seed}/{size}/{roughness}/{mossy}", () =>
            new MeshBuilder().Triangles(StoneCorners(seed, size, roughness, 0.35f), n => !mossy || !IsTop(n)).Build($"Stone{seed}"));

    /// <summary>The flat-topped faces of the same stone, drawn in moss green.</summary>
    public static Mesh StoneMoss(int seed, Vector3 size, float roughness = 0.22f) =>
        Cached($"moss{seed}/{size}/{roughness}", () =>
            new MeshBuilder().Triangles(StoneCorners(seed, size, roughness, 0.35f), IsTop).Build($"Moss{seed}"));

    /// <summary>A few small stones lying together, all of them low.</summary>
    public static Mesh Pebbles(int seed) => Cached($"pebbles{seed}", () =>
    {
        var rng = new System.Random(seed);
        var b = new MeshBuilder();
        int n = 3 + rng.Next(3);
        for (int i = 0; i < n; i++)
        {
            float r = 0.12f + (float)rng.NextDouble() * 0.16f;
            var offset = new Vector3((float)rng.NextDouble() * 1.2f - 0.6f, 0, (float)rng.NextDouble() * 1.2f - 0.6f);
            var corners = StoneCorners(seed * 31 + i, new Vector3(r, r * 0.6f, r * 0.85f), 0.25f, 0.3f);
            for (int k = 0; k < corners.Count; k++) corners[k] += offset;
            b.Triangles(corners, _ => true);
        }
        return b.Build($"Pebbles{seed}");
    });

    /// <summary>A fence section along x: posts with two rails (rails apart, for a second wood tone). 2.8 long, 1.1 high.</summary>
    public static Mesh FencePosts(int seed, bool broken) => Cached($"posts{seed}/{broken}", () =>
    {
        var rng = new System.Random(seed);
        var b = new MeshBuilder();
        int posts = broken ? 2 : 3;
        for (int i = 0; i < posts; i++)
        {
            float x = -1.4f + i * 1.4f;
            float h = 1.1f + (float)rng.NextDouble() * 0.12f;
            var tilt = VectorMath.Euler((float)rng.NextDouble() * 6f - 3f, (float)rng.NextDouble() * 30f, (float)rng.NextDouble() * 6f - 3f);
            b.Box(new Vector3(x, h / 2 - 0.05f, 0), new Vector3(0.16f, h, 0.16f), tilt);
            // A pointed cap reads as a cut post from the battle camera.
            b.Box(new Vector3(x, h - 0.02f, 0), new Vector3(0.11f, 0.11f, 0.11f), tilt * VectorMath.Euler(45, 0, 45));
        }
        return b.Build($"FencePosts{seed}");
    });

    public static Mesh FenceRails(int seed, bool broken) => Cached($"rails{seed}/{broken}", () =>
    {
        var rng = new System.Random(seed + 1);
        var b = new MeshBuilder();
        if (broken)
        {
            b.Box(new Vector3(-0.7f, 0.8f, 0.09f), new Vector3(1.6f, 0.1f, 0.06f), VectorMath.Euler(0, 0, 2));
            // The lower rail hangs from one post.
            b.Box(new Vector3(-0.55f, 0.32f, 0.09f), new Vector3(1.5f, 0.1f, 0.06f), VectorMath.Euler(0, 4, 16));
        }
        else
        {
            foreach (float y in new[] { 0.42f, 0.85f })
                b.Box(new Vector3(0, y + (float)rng.NextDouble() * 0.04f, 0.09f), new Vector3(3.0f, 0.1f, 0.06f), VectorMath.Euler(0, 0, (float)rng.NextDouble() * 2f - 1f));
        }
        return b.Build($"FenceRails{seed}");
    });

    /// <summary>
    /// A dry-stone wall along x, 4 long and about 1.2 high, of irregular blocks in three courses
    /// with alternating joints. <paramref name="tone"/> 0 and 1 split the blocks between two meshes.
    /// A ruined wall loses blocks from its top course.
    /// </summary>
    public static Mesh WallBlocks(int seed, bool ruined, int tone) => Cached($"wall{seed}/{ruined}/{tone}", () =>
    {
        var rng = new System.Random(seed);
        var b = new MeshBuilder();
        const float length = 4f, depth = 0.62f, course = 0.38f, gap = 0.035f;
        float y = 0;
        for (int row = 0; row < 3; row++)
        {
            float x = -length / 2 + (row % 2 == 1 ? -0.3f : 0f);
            float rowDepth = depth - row * 0.05f;
            while (x < length / 2 - 0.05f)
            {
                float w = 0.5f + (float)rng.NextDouble() * 0.45f;
                float x0 = MathF.Max(x, -length / 2), x1 = MathF.Min(x + w, length / 2);
                float h = course * (0.9f + (float)rng.NextDouble() * 0.2f);
                bool keep = !(ruined && row == 2 && rng.NextDouble() < 0.55) && !(ruined && row == 1 && rng.NextDouble() < 0.15);
                int blockTone = rng.Next(3) == 0 ? 1 : 0;
                if (keep && blockTone == tone && x1 - x0 > 0.12f)
                {
                    float inset = ((float)rng.NextDouble() - 0.5f) * 0.06f;
                    var turn = VectorMath.Euler(0, ((float)rng.NextDouble() - 0.5f) * 4f, ((float)rng.NextDouble() - 0.5f) * 3f);
                    b.Box(new Vector3((x0 + x1) / 2, y + h / 2, inset), new Vector3(x1 - x0 - gap, h - gap, rowDepth), turn);
                }
                x += w;
            }
            y += course;
        }
        return b.Build($"Wall{seed}_{tone}");
    });

    /// <summary>A round shrub of a few overlapping lumps.</summary>
    public static Mesh Bush(int seed) => Cached($"bush{seed}", () =>
    {
        var rng = new System.Random(seed);
        var b = new MeshBuilder();
        int n = 3 + rng.Next(2);
        for (int i = 0; i < n; i++)
        {
            float r = 0.45f + (float)rng.NextDouble() * 0.3f;
            var offset = new Vector3(((float)rng.NextDouble() - 0.5f) * 0.9f, 0, ((float)rng.NextDouble() - 0.5f) * 0.9f);
            var corners = StoneCorners(seed * 17 + i, new Vector3(r, r * 0.85f, r), 0.18f, 0.2f);
            for (int k = 0; k < corners.Count; k++) corners[k] += offset;
            b.Triangles(corners, _ => true);
        }
        return b.Build($"Bush{seed}");
    });

    /// <summary>A tuft of grass blades: thin leaning pyramids.</summary>
    public static Mesh GrassTuft(int seed) => Cached($"grass{seed}", () =>
    {
        var rng = new System.Random(seed);
        var corners = new List<Vector3>();
        int blades = 7 + rng.Next(5);
        for (int i = 0; i < blades; i++)
        {
            var root = new Vector3(((float)rng.NextDouble() - 0.5f) * 0.5f, 0, ((float)rng.NextDouble() - 0.5f) * 0.5f);
            float h = 0.25f + (float)rng.NextDouble() * 0.3f;
            var tip = root + new Vector3(((float)rng.NextDouble() - 0.5f) * 0.3f, h, ((float)rng.NextDouble() - 0.5f) * 0.3f);
            float a = (float)rng.NextDouble() * MathF.Tau;
            var p0 = root + new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * 0.05f;
            var p1 = root + new Vector3(MathF.Cos(a + 2.1f), 0, MathF.Sin(a + 2.1f)) * 0.05f;
            var p2 = root + new Vector3(MathF.Cos(a + 4.2f), 0, MathF.Sin(a + 4.2f)) * 0.05f;
            // Three sides, each seen from outside.
            corners.AddRange([p0, tip, p1, p1, tip, p2, p2, tip, p0]);
        }
        return new MeshBuilder().Triangles(corners, _ => true).Build($"Grass{seed}");
    });
}
