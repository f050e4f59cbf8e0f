/*
 * Checks the seeded random source, the static Random that draws from the host's source, and the
 * transform's rotation, hierarchy and movement rules. The random tests use fixed seeds, so even
 * those about spread give the same result on every run. The transform tests set poses whose
 * results can be worked out by hand and compare them through Near, with a small tolerance for
 * rounding. Forward is +Z, right is +X and up is +Y, and angles are in degrees.
 */
using System.Numerics;
using Stickmen.Platform;

namespace Stickmen.Platform.Tests;

public sealed class RandomTests
{
    /// <summary>
    /// Makes n draws from one source in order, so each call carries on where the last one left the
    /// sequence.
    /// </summary>
    static List<float> Draw(RandomSource r, int n, Func<RandomSource, float> f) => Enumerable.Range(0, n).Select(_ => f(r)).ToList();

    [Fact]
    public void The_same_seed_gives_the_same_sequence_and_another_seed_another()
    {
        // Alternates float and integer draws, so the comparison covers both kinds taken from one
        // sequence. The integers are widened to float to fit in one list.
        static List<float> Run(int seed)
        {
            var r = new RandomSource(seed);
            return Enumerable.Range(0, 50).Select(i => i % 2 == 0 ? r.Range(-5f, 5f) : r.Range(0, 1000)).ToList();
        }
        Assert.Equal(Run(7), Run(7));
        Assert.NotEqual(Run(7), Run(8));

        var reseeded = new RandomSource(1);
        // Moves the source off its starting point, so that Reseed has to discard both the old seed
        // and the progress made. Its next draw must then equal the first one of a source made with
        // seed 7.
        reseeded.Range(0, 10);
        reseeded.Reseed(7);
        Assert.Equal(Run(7).Take(1), [reseeded.Range(-5f, 5f)]);
    }

    /// <summary>
    /// The upper end is excluded: (-2, 2) gives -2, -1, 0 and 1, and (5, 6) gives only 5. With 500
    /// draws over at most four values, one that never turns up points to a wrong range and not to
    /// chance.
    /// </summary>
    [Theory]
    [InlineData(0, 3)]
    [InlineData(-2, 2)]
    [InlineData(5, 6)]
    public void Integer_range_covers_min_to_max_minus_one(int min, int max)
    {
        var r = new RandomSource(3);
        var seen = Enumerable.Range(0, 500).Select(_ => r.Range(min, max)).ToHashSet();
        // The second argument of Enumerable.Range is a count, hence max - min.
        Assert.Equal(Enumerable.Range(min, max - min).ToHashSet(), seen);
    }

    /// <summary>
    /// An empty or reversed range is not an error: the result is min, even when max lies below it.
    /// </summary>
    [Theory]
    [InlineData(4, 4)]
    [InlineData(4, 1)]
    [InlineData(0, -10)]
    public void Integer_range_returns_min_when_max_is_not_above_it(int min, int max)
    {
        var r = new RandomSource(3);
        Assert.All(Enumerable.Range(0, 20), _ => Assert.Equal(min, r.Range(min, max)));
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(-3f, -3f)]
    public void Float_range_of_one_value_returns_it(float min, float max)
    {
        var r = new RandomSource(3);
        Assert.All(Draw(r, 20, x => x.Range(min, max)), v => Assert.Equal(min, v));
    }

    /// <summary>
    /// Unlike the integer range, the float range includes its upper end.
    /// </summary>
    [Fact]
    public void Float_range_reaches_both_ends_and_never_leaves_them()
    {
        var r = new RandomSource(11);
        // Two neighbouring floats: every draw is one end or the other, so both ends must show up.
        float lo = 1f, hi = MathF.BitIncrement(1f);
        var tiny = Draw(r, 400, x => x.Range(lo, hi));
        Assert.Equal(new HashSet<float> { lo, hi }, tiny.ToHashSet());

        var wide = Draw(r, 20000, x => x.Range(-2f, 6f));
        Assert.All(wide, v => Assert.InRange(v, -2f, 6f));
        // The middle of -2 to 6 is 2. For 20000 even draws the average strays by about 0.016, so
        // 0.1 either way is ample. About 25 draws are expected within 0.01 of each end, which is
        // why the next line can ask for both.
        Assert.InRange(wide.Average(), 1.9f, 2.1f);
        Assert.True(wide.Min() < -1.99f && wide.Max() > 5.99f);
        Assert.All(Draw(r, 2000, x => x.Value), v => Assert.InRange(v, 0f, 1f));
    }

}

public sealed class RandomHostTests : HostTest
{
    /// <summary>
    /// Each pass takes one draw from the local source and one from the static class, so the two
    /// stay in step only if both started from the same seed and nothing else draws in between. The
    /// host's source starts at seed 1 here.
    /// </summary>
    [Fact]
    public void The_static_view_draws_from_the_current_hosts_seed_and_InitState_reseeds_it()
    {
        var expected = new RandomSource(1);
        Assert.All(Enumerable.Range(0, 20), _ => Assert.Equal(expected.Range(0, 1000), Random.Range(0, 1000)));
        Random.InitState(9);
        expected = new RandomSource(9);
        Assert.All(Enumerable.Range(0, 20), _ => Assert.Equal(expected.Range(-1f, 1f), Random.Range(-1f, 1f)));
    }
}

public sealed class TransformTests : HostTest
{
    /// <summary>
    /// Compares by distance, as rotations leave rounding errors that exact equality would reject.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    /// <summary>
    /// Each row gives the angles about X, Y and Z, then an axis, then where that axis must end up.
    /// A quarter turn shows the sign of each angle, which a half turn could not.
    /// </summary>
    [Theory]
    [InlineData(0, 90, 0, 0, 0, 1, 1, 0, 0)]   // yaw right: forward becomes +X
    [InlineData(0, -90, 0, 0, 0, 1, -1, 0, 0)]
    [InlineData(90, 0, 0, 0, 0, 1, 0, -1, 0)]  // pitch down
    [InlineData(0, 0, 90, 1, 0, 0, 0, 1, 0)]   // roll
    [InlineData(0, 180, 0, 1, 0, 0, -1, 0, 0)]
    public void Euler_turns_axes_as_the_engine_does(float x, float y, float z, float vx, float vy, float vz, float ex, float ey, float ez) =>
        Near(new Vector3(ex, ey, ez), Vector3.Transform(new Vector3(vx, vy, vz), VectorMath.Euler(x, y, z)));

    /// <summary>
    /// The eye stands at (1, 2, 3). The third target is only about 0.0001 ahead of it, and the last
    /// two are straight above and below, where the usual way of finding the right axis from the up
    /// hint breaks down.
    /// </summary>
    [Theory]
    [InlineData(10, 0, 5)]
    [InlineData(-3, 4, -7)]
    [InlineData(1, 2, 3.0001f)]
    [InlineData(1, 50, 3)]   // straight up: the up hint is parallel to the view
    [InlineData(1, -50, 3)]
    public void LookAt_points_forward_at_the_target(float tx, float ty, float tz)
    {
        var t = new GameObject("Eye", new Vector3(1, 2, 3)).transform;
        var target = new Vector3(tx, ty, tz);
        t.LookAt(target);
        Near(Vector3.Normalize(target - t.position), t.forward);
        // Forward alone would not show a broken basis, so the right axis must also be
        // perpendicular to it.
        Assert.Equal(0f, Vector3.Dot(t.forward, t.right), 4);
    }

    /// <summary>
    /// Looking up and sideways at once must not roll the view: right stays level and up keeps
    /// pointing upwards.
    /// </summary>
    [Fact]
    public void A_level_LookAt_keeps_the_right_axis_horizontal()
    {
        var t = new GameObject("Eye").transform;
        t.LookAt(new Vector3(5, 3, 5));
        Assert.Equal(0f, t.right.Y, 4);
        Assert.True(t.up.Y > 0);
    }

    /// <summary>
    /// A local point is scaled, then rotated, then moved: (0, 0, 1) becomes (0, 0, 2), then (2, 0,
    /// 0), then (12, 0, 0). The two yaws add up to 180 degrees, so the child faces -Z.
    /// </summary>
    [Fact]
    public void A_child_follows_its_parents_position_rotation_and_scale()
    {
        var parent = new GameObject("Parent").transform;
        parent.position = new Vector3(10, 0, 0);
        parent.rotation = VectorMath.Euler(0, 90, 0);
        parent.localScale = new Vector3(2, 2, 2);
        var child = new GameObject("Child").transform;
        child.SetParent(parent, false);
        child.localPosition = new Vector3(0, 0, 1);
        child.localRotation = VectorMath.Euler(0, 90, 0);

        Near(new Vector3(12, 0, 0), child.position);
        Near(new Vector3(0, 0, -1), child.forward);
        Near(child.position, parent.TransformPoint(child.localPosition));
        Near(child.localPosition, parent.InverseTransformPoint(child.position));

        // Setting a world position works backwards to the local one: 4 above the parent, divided
        // by the scale of 2, gives a local height of 2.
        child.position = new Vector3(10, 4, 0);
        Near(new Vector3(0, 2, 0), child.localPosition);
        parent.Rotate(0, 90, 0);
        // The child now stands on the parent's turning axis, so the turn leaves its position
        // alone.
        Near(new Vector3(10, 4, 0), child.position);
        Near(new Vector3(0, 0, -1), parent.forward);
    }

    /// <summary>
    /// With true, the child's local values change to cancel the parent's offset, turn and scale.
    /// With false, the local values stay and the world pose follows: (1, 2, 3) is scaled to (2, 4,
    /// 6), turned to (6, 4, -2) and moved to (11, 4, -2).
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SetParent_keeps_world_pose_or_local_values(bool worldPositionStays)
    {
        var parent = new GameObject("Parent").transform;
        parent.position = new Vector3(5, 0, 0);
        parent.rotation = VectorMath.Euler(0, 90, 0);
        parent.localScale = new Vector3(2, 2, 2);
        var child = new GameObject("Child").transform;
        child.position = new Vector3(1, 2, 3);
        child.rotation = VectorMath.Euler(0, 45, 0);

        child.SetParent(parent, worldPositionStays);

        if (worldPositionStays)
        {
            Near(new Vector3(1, 2, 3), child.position);
            Near(Vector3.Transform(Vector3.UnitZ, VectorMath.Euler(0, 45, 0)), child.forward);
            Near(Vector3.One, child.lossyScale);
        }
        else
        {
            Near(new Vector3(1, 2, 3), child.localPosition);
            Near(parent.TransformPoint(new Vector3(1, 2, 3)), child.position);
            Near(new Vector3(2, 2, 2), child.lossyScale);
        }
        Assert.Same(parent, child.parent);
        Assert.Equal(1, parent.childCount);
    }

    /// <summary>
    /// After a yaw of 90 degrees the object's own forward is world +X, so the same (0, 0, 2) moves
    /// it along X by default and along Z with Space.World.
    /// </summary>
    [Fact]
    public void Translate_and_Rotate_work_in_own_or_world_axes()
    {
        var t = new GameObject("T").transform;
        t.rotation = VectorMath.Euler(0, 90, 0);
        t.Translate(new Vector3(0, 0, 2));
        Near(new Vector3(2, 0, 0), t.position);
        t.Translate(new Vector3(0, 0, 2), Space.World);
        Near(new Vector3(2, 0, 2), t.position);

        t.Rotate(90, 0, 0);                 // pitch in own axes: forward goes down
        Near(new Vector3(0, -1, 0), t.forward);
        // Sets the yaw again so that the world roll starts from forward +X and not from the
        // pitched pose.
        t.rotation = VectorMath.Euler(0, 90, 0);
        t.Rotate(0, 0, 90, Space.World);    // roll about world Z: forward +X becomes +Y
        Near(new Vector3(0, 1, 0), t.forward);
    }

    /// <summary>
    /// Making a parent into a child of its own child would close a loop. The call must throw and
    /// leave the hierarchy as it was, with the first object still at the root.
    /// </summary>
    [Fact]
    public void A_transform_cannot_become_its_own_descendant()
    {
        var a = new GameObject("A").transform;
        var b = new GameObject("B").transform;
        b.SetParent(a);
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
        Assert.Null(a.parent);
    }
}
