/*
 * Checks placement matrices, joint solving, key curves and mesh winding by the geometric
 * properties they must satisfy, not by stored results. Segments and PlacedShapes feed the matrix
 * theories, while PrimitiveNames passes names that Build turns into meshes inside the test.
 * Vectors are compared through AssertNear by distance, scalars by decimal places. The class keeps
 * no instance state, so its cases do not depend on each other's order.
 */
using System.Numerics;
using Stickmen.Platform;

namespace Stickmen.Platform.Tests.Rendering;

public sealed class FigureMathTests
{
    public static TheoryData<Vector3, Vector3, float> Segments => new()
    {
        { new(0, 0, 0), new(0, 1, 0), 0.1f },          // straight up, the unit shape's own axis
        { new(1, 2, 3), new(1, -2, 3), 0.05f },        // straight down
        { new(0, 1, 0), new(2, 1, 0), 0.2f },          // horizontal
        { new(-1, 0.5f, 2), new(0.3f, 1.7f, -0.4f), 0.03f },
        { new(5, 5, 5), new(5, 5, 5.000001f), 0.1f },  // nearly zero length
    };

    [Theory]
    [MemberData(nameof(Segments))]
    public void Segment_maps_the_unit_shape_onto_a_to_b_with_the_radius_across_and_no_mirroring(Vector3 a, Vector3 b, float r)
    {
        var m = FigureMath.Segment(a, b, r);

        AssertNear(a, Vector3.Transform(Vector3.Zero, m));
        // The far end depends on the scaled axis as well as the translation, so rounding gets
        // twice the default tolerance.
        AssertNear(b, Vector3.Transform(Vector3.UnitY, m), 2e-5f);
        var d = b - a;
        // All three directions have length 1 and lie square to the unit shape's Y axis, so after
        // the transform each offset from a must be r long.
        foreach (var across in new[] { Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitX })
        {
            var offset = Vector3.Transform(across, m) - a;
            Assert.Equal(r, offset.Length(), 4);
            // The last segment is about a millionth long, so its direction is mostly rounding. The
            // right-angle check is skipped there, while the radius, determinant and finiteness are
            // still checked.
            if (d.Length() > 1e-3f) Assert.Equal(0f, Vector3.Dot(offset, Vector3.Normalize(d)), 4);
        }
        // A mirrored frame turns every face inside out and culling then hides the limb.
        Assert.True(m.GetDeterminant() > 0);
        Assert.All(Elements(m), v => Assert.True(float.IsFinite(v)));
    }

    /// <summary>
    /// The Frame entry has perpendicular axes of lengths 0.3, about 0.14 and about 0.57. Unequal
    /// scales matter here, because under a uniform scale wrongly transformed normals would still
    /// point the right way.
    /// </summary>
    public static TheoryData<Matrix4x4> PlacedShapes => new()
    {
        FigureMath.Segment(new(-1, 0.5f, 2), new(0.3f, 1.7f, -0.4f), 0.03f),
        FigureMath.Segment(new(0, 1, 0), new(2, 1, 0), 0.2f, 0.05f, Vector3.UnitZ),
        FigureMath.Frame(new(1, 2, 3), new(0.3f, 0, 0), new(0, 0.1f, 0.1f), new(0, -0.4f, 0.4f)),
    };

    [Theory]
    [MemberData(nameof(PlacedShapes))]
    public void ToWorld_moves_vertices_as_the_matrix_does_and_keeps_normals_square_to_the_moved_surface(Matrix4x4 m)
    {
        var shape = Primitives.Sphere(8, 4);
        var positions = new Vector3[shape.vertices.Length];
        var normals = new Vector3[shape.normals.Length];

        FigureMath.ToWorld(shape.vertices, shape.normals, m, positions, normals);

        Matrix4x4.Invert(m, out var inverse);
        // Normals need the inverse transpose to stay square to a stretched surface. Scaling X by 2
        // turns the tangent (1,-1,0) into (2,-1,0); the normal (1,1,0) must become (0.5,1,0),
        // whose dot product with it is 0.
        var normalMatrix = Matrix4x4.Transpose(inverse);
        for (int i = 0; i < positions.Length; i++)
        {
            AssertNear(Vector3.Transform(shape.vertices[i], m), positions[i], 1e-5f);
            // Both sides are normalised, so ToWorld is held to the direction of a normal and not
            // to its length.
            AssertNear(Vector3.Normalize(Vector3.TransformNormal(shape.normals[i], normalMatrix)), Vector3.Normalize(normals[i]), 1e-4f);
        }
    }

    [Fact]
    public void Frame_flips_a_left_handed_axis_set_so_shapes_keep_their_outside()
    {
        // X, Y and -2Z have determinant -2, a mirrored set that Frame has to turn positive while
        // keeping the origin and the axis length of 2.
        var m = FigureMath.Frame(new Vector3(1, 2, 3), Vector3.UnitX, Vector3.UnitY, -Vector3.UnitZ * 2);
        Assert.True(m.GetDeterminant() > 0);
        AssertNear(new Vector3(1, 2, 3), Vector3.Transform(Vector3.Zero, m));
        Assert.Equal(2f, (Vector3.Transform(Vector3.UnitZ, m) - new Vector3(1, 2, 3)).Length(), 5);
    }

    [Theory]
    [InlineData(0.3f, 0.25f, 0.25f)]   // comfortably in reach
    [InlineData(0.49f, 0.25f, 0.25f)]  // nearly straight
    [InlineData(0.9f, 0.25f, 0.25f)]   // out of reach: pulled in
    [InlineData(0.0f, 0.3f, 0.25f)]    // target on the root: kept apart by the bone difference
    public void TwoBone_keeps_both_bone_lengths_and_bends_towards_the_hint(float distance, float l1, float l2)
    {
        var root = new Vector3(0, 1, 0);
        var target = root - Vector3.UnitY * distance;
        var bend = Vector3.UnitZ;

        // The target goes in by reference because an unreachable one is moved: 0.9 is beyond the
        // reach of 0.5, and 0 is nearer than the bone difference of 0.05. The distances below
        // therefore use the target as it stands after the call.
        var knee = FigureMath.TwoBone(root, ref target, l1, l2, bend);

        Assert.Equal(l1, Vector3.Distance(root, knee), 3);
        Assert.Equal(l2, Vector3.Distance(knee, target), 3);
        Assert.True(Vector3.Distance(root, target) <= l1 + l2 + 1e-4f);
        // Only the 0.3 case gets this far, since 0.49 is excluded by the strict comparison. Its
        // knee stands sqrt(0.25² - 0.15²) = 0.2 off the line, well clear of rounding.
        if (distance is > 0.01f and < 0.49f) Assert.True(knee.Z > 0, $"knee should bend forward, got {knee}");
    }

    [Fact]
    public void Keys_interpolate_between_keys_and_hold_the_ends()
    {
        float[] t = [0.2f, 0.5f, 1f], v = [1f, 3f, -1f];
        Assert.Equal(1f, FigureMath.Keys(0f, t, v));
        Assert.Equal(1f, FigureMath.Keys(0.2f, t, v));
        Assert.Equal(2f, FigureMath.Keys(0.35f, t, v), 4);   // smooth step is symmetric about the middle
        Assert.Equal(3f, FigureMath.Keys(0.5f, t, v));
        Assert.Equal(-1f, FigureMath.Keys(2f, t, v));
    }

    public static TheoryData<string> PrimitiveNames => new() { "Cube", "Sphere", "Prism", "Cone", "Disc", "Dome", "Plane", "FigureBall", "FigureLimbCoarse" };

    /// <summary>
    /// The default arm builds the coarse limb for any unlisted name, so a new entry in
    /// PrimitiveNames needs its own arm here or it would test the wrong mesh.
    /// </summary>
    static Mesh Build(string name) => name switch
    {
        "Cube" => Primitives.Cube(),
        "Sphere" => Primitives.Sphere(8, 5),
        "Prism" => Primitives.Prism(5),
        "Cone" => Primitives.Cone(5),
        "Disc" => Primitives.Disc(8),
        "Dome" => Primitives.Dome(8, 2),
        "Plane" => Primitives.Plane(),
        "FigureBall" => FigureMeshes.Ball,
        _ => FigureMeshes.LimbCoarse,
    };

    [Theory]
    [MemberData(nameof(PrimitiveNames))]
    public void Primitive_faces_point_outwards_and_their_normals_agree(string name)
    {
        var mesh = Build(name);
        Assert.Equal(mesh.vertices.Length, mesh.normals.Length);
        Assert.True(mesh.triangleCount > 0);
        Assert.All(mesh.triangles, i => Assert.InRange(i, 0, mesh.vertices.Length - 1));
        // Centre of the solid: the middle of its bounds, on the axis for shapes standing on y = 0.
        var min = mesh.vertices.Aggregate(Vector3.Min);
        var max = mesh.vertices.Aggregate(Vector3.Max);
        var centre = (min + max) / 2;
        // These shapes are judged by the horizontal direction away from the Y axis. A flat cap on
        // one would fail, as its face vector has no horizontal part and the dot product would be
        // 0.
        bool axial = name is "Prism" or "FigureLimbCoarse";
        for (int i = 0; i < mesh.triangles.Length; i += 3)
        {
            var a = mesh.vertices[mesh.triangles[i]];
            var b = mesh.vertices[mesh.triangles[i + 1]];
            var c = mesh.vertices[mesh.triangles[i + 2]];
            // The winding order sets the sign of this cross product. A triangle with no area gives
            // zero and fails the strict comparison below.
            var face = Vector3.Cross(b - a, c - a);
            var mid = (a + b + c) / 3;
            // The plane's centre lies in its own surface, so mid - centre would be square to every
            // face; up is used instead.
            var outward = name == "Plane" ? Vector3.UnitY : axial ? new Vector3(mid.X, 0, mid.Z) : mid - centre;
            Assert.True(Vector3.Dot(face, outward) > 0, $"{name} triangle {i / 3} faces inwards");
            // Normals need only lie within 90 degrees of the face, which leaves room for smooth
            // shading across neighbouring faces.
            for (int k = 0; k < 3; k++)
                Assert.True(Vector3.Dot(mesh.normals[mesh.triangles[i + k]], face) > 0, $"{name} triangle {i / 3} has a normal against its face");
        }
    }

    static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-5f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    static IEnumerable<float> Elements(Matrix4x4 m) =>
        [m.M11, m.M12, m.M13, m.M14, m.M21, m.M22, m.M23, m.M24, m.M31, m.M32, m.M33, m.M34, m.M41, m.M42, m.M43, m.M44];
}
