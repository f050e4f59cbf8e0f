using System.Numerics;

namespace Stickmen.Platform;

/// <summary>The unit shapes a posed figure is built from (see <see cref="FigureMeshes"/>).</summary>
public enum FigureShape : byte
{
    /// <summary>Open prism, radius 1, from y = 0 to y = 1.</summary>
    Limb,
    /// <summary>Sphere of radius 1.</summary>
    Sphere,
    /// <summary>Cube from -0.5 to 0.5.</summary>
    Box,
    /// <summary>Cone, base radius 1 at y = 0, tip at y = 1.</summary>
    Cone,
    /// <summary>Capped cylinder, radius 1, from y = 0 to y = 1.</summary>
    Disc,
    /// <summary>Coarse sphere of radius 1 for small things (eyes, orbs, flashes).</summary>
    Ball,
    /// <summary>Upper half sphere of radius 1 (helmets, caps).</summary>
    Dome,
}

/// <summary>Colour slots of a figure: the renderer's own colours, then fixed material colours.</summary>
public enum FigureColor : byte
{
    Body, Head, Accessory, Mount,
    Wood, Dark, Light, Gold, Flame, Bone, Glow,
    Count,
}

/// <summary>One shape of a posed figure: which unit mesh, which colour slot, and the unit-to-world matrix (row-vector).</summary>
public struct FigurePart
{
    public FigureShape shape;
    public FigureColor color;
    /// <summary>A small touch (eyes, ears, a crossguard) that can be left out when the figure is far away.</summary>
    public bool detail;
    public Matrix4x4 matrix;
}

/// <summary>The shared unit meshes figures are drawn with, kept near 100 triangles per figure.</summary>
public static class FigureMeshes
{
    public static readonly Mesh Limb = Primitives.Prism(4, "FigureLimb");      // 8 triangles
    public static readonly Mesh Sphere = Primitives.Sphere(8, 4, "FigureSphere"); // 48
    public static readonly Mesh Box = Primitives.Cube("FigureBox");                // 12
    public static readonly Mesh Cone = Primitives.Cone(5, "FigureCone");           // 8
    public static readonly Mesh Disc = Primitives.Disc(8, "FigureDisc");           // 28
    public static readonly Mesh Ball = Primitives.Sphere(7, 3, "FigureBall");      // 28
    public static readonly Mesh Dome = Primitives.Dome(8, 2, "FigureDome");        // 24

    public const int ShapeCount = 7;

    // Stand-ins for figures far away, where a limb is a few pixels wide.
    public static readonly Mesh LimbCoarse = Primitives.Prism(3, "FigureLimbCoarse"); // 6
    public static readonly Mesh DiscCoarse = Primitives.Disc(6, "FigureDiscCoarse");  // 20

    /// <summary>The mesh to draw a shape with when the figure is small on screen.</summary>
    public static Mesh CoarseOf(FigureShape shape) => shape switch
    {
        FigureShape.Limb => LimbCoarse,
        FigureShape.Sphere => Ball,
        FigureShape.Disc => DiscCoarse,
        _ => Of(shape),
    };

    public static Mesh Of(FigureShape shape) => shape switch
    {
        FigureShape.Limb => Limb,
        FigureShape.Sphere => Sphere,
        FigureShape.Box => Box,
        FigureShape.Cone => Cone,
        FigureShape.Disc => Disc,
        FigureShape.Ball => Ball,
        _ => Dome,
    };
}

/// <summary>
/// A reusable buffer of figure parts. Shapes are given in the figure's own space (units of its
/// height, +Y up, +Z forward, +X right) and stored already multiplied by <see cref="toWorld"/>.
/// </summary>
public sealed class FigurePose
{
    public FigurePart[] parts = new FigurePart[64];
    public int count;
    public readonly Color[] palette = new Color[(int)FigureColor.Count];
    /// <summary>Figure space to world space, set by the poser before it adds parts.</summary>
    public Matrix4x4 toWorld = Matrix4x4.Identity;
    /// <summary>While set, added parts are marked as <see cref="FigurePart.detail"/>.</summary>
    public bool addingDetail;

    public ReadOnlySpan<FigurePart> Parts => parts.AsSpan(0, count);

    public void Clear() { count = 0; addingDetail = false; }

    public void Add(FigureShape shape, FigureColor color, in Matrix4x4 local)
    {
        if (count == parts.Length) Array.Resize(ref parts, parts.Length * 2);
        ref var p = ref parts[count++];
        p.shape = shape;
        p.color = color;
        p.detail = addingDetail;
        p.matrix = local * toWorld;
    }

    public void Limb(Vector3 a, Vector3 b, float radius, FigureColor color) => Add(FigureShape.Limb, color, FigureMath.Segment(a, b, radius));
    public void Disc(Vector3 a, Vector3 b, float radius, FigureColor color) => Add(FigureShape.Disc, color, FigureMath.Segment(a, b, radius));
    public void Cone(Vector3 baseCenter, Vector3 tip, float radius, FigureColor color) => Add(FigureShape.Cone, color, FigureMath.Segment(baseCenter, tip, radius));

    /// <summary>A cone squashed to <paramref name="thin"/> across <paramref name="wideAxis"/>'s normal (fins, blades).</summary>
    public void FlatCone(Vector3 baseCenter, Vector3 tip, float wide, float thin, Vector3 wideAxis, FigureColor color) =>
        Add(FigureShape.Cone, color, FigureMath.Segment(baseCenter, tip, wide, thin, wideAxis));

    public void Sphere(Vector3 center, float radius, FigureColor color) =>
        Add(FigureShape.Sphere, color, FigureMath.Frame(center, new Vector3(radius, 0, 0), new Vector3(0, radius, 0), new Vector3(0, 0, radius)));

    public void Ball(Vector3 center, float radius, FigureColor color) =>
        Add(FigureShape.Ball, color, FigureMath.Frame(center, new Vector3(radius, 0, 0), new Vector3(0, radius, 0), new Vector3(0, 0, radius)));

    /// <summary>A half sphere standing on <paramref name="center"/>, its top along <paramref name="y"/> (axis vectors are the radii).</summary>
    public void Dome(Vector3 center, Vector3 x, Vector3 y, Vector3 z, FigureColor color) => Add(FigureShape.Dome, color, FigureMath.Frame(center, x, y, z));

    /// <summary>A sphere stretched along three axes (each axis vector is the radius that way).</summary>
    public void Ellipsoid(Vector3 center, Vector3 x, Vector3 y, Vector3 z, FigureColor color) => Add(FigureShape.Sphere, color, FigureMath.Frame(center, x, y, z));

    /// <summary>A box centred at <paramref name="center"/> whose full edges are the three axis vectors.</summary>
    public void Box(Vector3 center, Vector3 x, Vector3 y, Vector3 z, FigureColor color) => Add(FigureShape.Box, color, FigureMath.Frame(center, x, y, z));

    /// <summary>A box from a to b, <paramref name="width"/> across along <paramref name="widthAxis"/>, <paramref name="depth"/> the other way.</summary>
    public void BoxAlong(Vector3 a, Vector3 b, Vector3 widthAxis, float width, float depth, FigureColor color)
    {
        var d = b - a;
        FigureMath.Basis(d, widthAxis, out var x, out var z);
        Add(FigureShape.Box, color, FigureMath.Frame((a + b) * 0.5f, x * width, d, z * depth));
    }
}

/// <summary>Pure matrix and joint math for posing (row-vector matrices, as System.Numerics).</summary>
public static class FigureMath
{
    /// <summary>
    /// Maps the unit shape standing on +Y onto the segment a→b: rows x·r, (b − a), z·r, translation a,
    /// so (0,0,0) goes to a and (0,1,0) to b. The frame keeps a positive determinant so culling stays right.
    /// </summary>
    public static Matrix4x4 Segment(Vector3 a, Vector3 b, float radius) => Segment(a, b, radius, radius, Vector3.Zero);

    public static Matrix4x4 Segment(Vector3 a, Vector3 b, float radiusX, float radiusZ, Vector3 xHint)
    {
        var d = b - a;
        Basis(d, xHint, out var x, out var z);
        if (d.LengthSquared() < 1e-14f) d = Vector3.UnitY * 1e-5f;
        return new Matrix4x4(
            x.X * radiusX, x.Y * radiusX, x.Z * radiusX, 0,
            d.X, d.Y, d.Z, 0,
            z.X * radiusZ, z.Y * radiusZ, z.Z * radiusZ, 0,
            a.X, a.Y, a.Z, 1);
    }

    /// <summary>
    /// Moves a unit shape's vertices into the world by a row-vector matrix whose rows are orthogonal
    /// (rotation times scale, as <see cref="Segment(Vector3, Vector3, float)"/> and <see cref="Frame"/> make),
    /// and its normals by the inverse transpose: each row divided by its squared length. Normals come out unnormalised.
    /// </summary>
    public static void ToWorld(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, in Matrix4x4 m, Span<Vector3> worldPositions, Span<Vector3> worldNormals)
    {
        var r1 = new Vector3(m.M11, m.M12, m.M13);
        var r2 = new Vector3(m.M21, m.M22, m.M23);
        var r3 = new Vector3(m.M31, m.M32, m.M33);
        var t = new Vector3(m.M41, m.M42, m.M43);
        var n1 = r1 / MathF.Max(r1.LengthSquared(), 1e-12f);
        var n2 = r2 / MathF.Max(r2.LengthSquared(), 1e-12f);
        var n3 = r3 / MathF.Max(r3.LengthSquared(), 1e-12f);
        for (int i = 0; i < positions.Length; i++)
        {
            var p = positions[i];
            worldPositions[i] = r1 * p.X + r2 * p.Y + r3 * p.Z + t;
        }
        for (int i = 0; i < normals.Length; i++)
        {
            var n = normals[i];
            worldNormals[i] = n1 * n.X + n2 * n.Y + n3 * n.Z;
        }
    }

    /// <summary>Unit axes x and z across direction d, x as close to the hint as possible, with (x, d, z) right-handed.</summary>
    public static void Basis(Vector3 d, Vector3 xHint, out Vector3 x, out Vector3 z)
    {
        float len = d.Length();
        var dn = len > 1e-7f ? d / len : Vector3.UnitY;
        x = xHint - dn * Vector3.Dot(xHint, dn);
        if (x.LengthSquared() < 1e-8f) x = Vector3.Cross(MathF.Abs(dn.Y) < 0.95f ? Vector3.UnitY : Vector3.UnitX, dn);
        x = Vector3.Normalize(x);
        z = Vector3.Cross(x, dn);
    }

    /// <summary>Unit shape to a frame of three axis vectors at a centre; flips z if the axes would mirror the shape.</summary>
    public static Matrix4x4 Frame(Vector3 center, Vector3 x, Vector3 y, Vector3 z)
    {
        if (Vector3.Dot(Vector3.Cross(x, y), z) < 0) z = -z;
        return new Matrix4x4(x.X, x.Y, x.Z, 0, y.X, y.Y, y.Z, 0, z.X, z.Y, z.Z, 0, center.X, center.Y, center.Z, 1);
    }

    /// <summary>
    /// Two-bone joint (knee, elbow): the middle joint between root and target with bone lengths l1 and l2,
    /// bent towards <paramref name="bendDirection"/>. A target out of reach is pulled in; the reached end is returned.
    /// </summary>
    public static Vector3 TwoBone(Vector3 root, ref Vector3 target, float l1, float l2, Vector3 bendDirection)
    {
        var d = target - root;
        float dist = d.Length();
        var dn = dist > 1e-6f ? d / dist : -Vector3.UnitY;
        float reach = (l1 + l2) * 0.9999f, minReach = MathF.Abs(l1 - l2) + 1e-4f;
        if (dist > reach) { dist = reach; target = root + dn * dist; }
        else if (dist < minReach) { dist = minReach; target = root + dn * dist; }
        float a = (l1 * l1 - l2 * l2 + dist * dist) / (2 * dist);
        float h = MathF.Sqrt(MathF.Max(0, l1 * l1 - a * a));
        var perp = bendDirection - dn * Vector3.Dot(bendDirection, dn);
        if (perp.LengthSquared() < 1e-10f) perp = Vector3.Cross(dn, MathF.Abs(dn.X) < 0.9f ? Vector3.UnitX : Vector3.UnitZ);
        return root + dn * a + Vector3.Normalize(perp) * h;
    }

    /// <summary>A direction in the figure's side plane: angle 0 points down, π/2 forward, π up.</summary>
    public static Vector3 Swing(float angle) => new(0, -MathF.Cos(angle), MathF.Sin(angle));

    /// <summary>Like <see cref="Swing"/>, tipped out sideways by <paramref name="outward"/> radians towards side (−1 left, +1 right).</summary>
    public static Vector3 Swing(float angle, float outward, float side)
    {
        float c = MathF.Cos(outward);
        return new Vector3(side * MathF.Sin(outward), -MathF.Cos(angle) * c, MathF.Sin(angle) * c);
    }

    public static float Smooth01(float t) { t = Mathf.Clamp01(t); return t * t * (3 - 2 * t); }

    /// <summary>Piecewise smooth interpolation through keys (times ascending in 0..1).</summary>
    public static float Keys(float t, ReadOnlySpan<float> times, ReadOnlySpan<float> values)
    {
        if (t <= times[0]) return values[0];
        for (int i = 1; i < times.Length; i++)
            if (t <= times[i]) return values[i - 1] + (values[i] - values[i - 1]) * Smooth01((t - times[i - 1]) / MathF.Max(times[i] - times[i - 1], 1e-6f));
        return values[^1];
    }
}
