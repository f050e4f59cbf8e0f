/*
 * Poses stick figures without drawing them and checks where the parts of the pose land in world
 * space. Figure builds an object with an animator and a renderer; a test then picks state and time
 * through Play, calls BuildPose, and reads the result through Points or Parts. The tests reuse one
 * pose object, and each BuildPose replaces its contents, so a value needed later must be saved
 * before the next build.
 */
using System.Numerics;
using Stickmen.Platform;

namespace Stickmen.Platform.Tests.Rendering;

public sealed class StickFigurePoseTests : HostTest
{
    static readonly string[] Weapons = ["", "sword", "axe", "spear", "club", "bow", "staff", "rifle", "pistol", "shield", "pickaxe", "flamethrower"];
    static readonly string[] Headgear = ["", "helmet", "hat", "horns", "hood", "crown", "bandana"];
    static readonly string[] States = ["Idle", "Running", "Attack", "Death", "Spawn"];

    readonly FigurePose pose = new();

    /// <summary>
    /// The state must be one of the five names added here. Death is the one state that does not
    /// loop, and a null position means the origin.
    /// </summary>
    StickFigureRenderer Figure(FigureBody body, string weapon = "", string headgear = "", string state = "Idle", float height = 1.8f, Vector3? at = null)
    {
        var go = new GameObject("Figure");
        go.transform.position = at ?? Vector3.Zero;
        var animator = go.AddComponent<Animator>();
        animator.AddState("Idle", 2f);
        animator.AddState("Running", 0.7f);
        animator.AddState("Attack", 1f);
        animator.AddState("Death", 1.5f, loop: false);
        animator.AddState("Spawn", 1f);
        animator.Play(state);
        return go.AddComponent(new StickFigureRenderer { body = body, weapon = weapon, headgear = headgear, animator = animator, height = height });
    }

    /// <summary>
    /// The points are produced lazily from the live pose, so they must be consumed before the next
    /// BuildPose. Only the first count entries of parts belong to the current pose.
    /// </summary>
    static IEnumerable<Vector3> Points(FigurePose p)
    {
        // Both ends of every part's unit shape, in world space.
        for (int i = 0; i < p.count; i++)
        {
            var part = p.parts[i];
            yield return Vector3.Transform(Vector3.Zero, part.matrix);
            yield return Vector3.Transform(Vector3.UnitY, part.matrix);
        }
    }

    [Fact]
    public void Every_body_weapon_headgear_and_state_gives_finite_parts_near_the_figure()
    {
        foreach (var body in Enum.GetValues<FigureBody>())
            for (int w = 0; w < Weapons.Length; w++)
                foreach (var state in States)
                {
                    // Headgear wraps round the shorter list, so each kind is worn without trying
                    // all pairs: the flamethrower, index 11, goes with index 4, the hood. The
                    // triangle budget test covers the full set of pairs for bipeds.
                    var fig = Figure(body, Weapons[w], Headgear[w % Headgear.Length], state, at: new Vector3(10, 0, -4));
                    foreach (var t in new[] { 0f, 0.13f, 0.5f, 0.77f, 3.1f })
                    {
                        // Play jumps straight to a normalised time, so no frames need to run. The
                        // value 3.1 lies past the end of the clip and covers looping states as
                        // well as the one that stops.
                        fig.animator!.Play(state, -1, t);
                        fig.BuildPose(pose);
                        string what = $"{body} {Weapons[w]} {state} t={t}";
                        Assert.InRange(pose.count, 6, 64);
                        foreach (var p in Points(pose))
                        {
                            Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), what);
                            // Riders reach further: a toppled mount throws its rider and lance aside.
                            float reach = 1.8f * (body == FigureBody.Rider ? 1.9f : 1.6f);
                            // The distance is taken from the middle of a 1.8 high figure, 0.9
                            // above its feet. The limit comes to 2.88, or 3.42 for a rider.
                            Assert.True(Vector3.Distance(p, new Vector3(10, 0.9f, -4)) < reach, $"{what}: part at {p} strays from the figure");
                        }
                        Assert.All(pose.Parts.ToArray(), part => Assert.True(part.matrix.GetDeterminant() > 0, $"{what}: mirrored {part.shape}"));
                    }
                    // Each body goes through 60 figures, 12 weapons by 5 states, so each is
                    // destroyed once its times have been checked.
                    EngineObject.Destroy(fig.gameObject);
                }
        host.Run(1);
    }

    [Theory]
    [InlineData(FigureBody.Biped)]
    [InlineData(FigureBody.Robot)]
    public void A_standing_figure_has_its_feet_on_the_ground_and_its_head_at_its_height(FigureBody body)
    {
        Figure(body, height: 2.5f).BuildPose(pose);
        var pts = Points(pose).ToList();
        Assert.InRange(pts.Min(p => p.Y), -0.02f, 0.05f);
        // At height 2.5 the highest part end must lie between 2.25 and 2.8, which leaves room for
        // the shape of the head and the idle movement.
        Assert.InRange(pts.Max(p => p.Y), 2.5f * 0.9f, 2.5f * 1.12f);
    }

    [Fact]
    public void A_dead_figure_ends_lying_on_the_ground()
    {
        var fig = Figure(FigureBody.Biped, "sword", state: "Death");
        fig.animator!.Play("Death", -1, 0.9f);
        fig.BuildPose(pose);
        // Single relies on the head being the only sphere in this pose. A second sphere part on a
        // biped with a sword would make it throw.
        var head = pose.Parts.ToArray().Where(p => p.shape == FigureShape.Sphere).Select(p => Vector3.Transform(Vector3.Zero, p.matrix)).Single();
        Assert.InRange(head.Y, 0f, 0.4f);
        Assert.True(Points(pose).Min(p => p.Y) > -0.15f, "the body sinks into the ground");
    }

    [Fact]
    public void Running_moves_the_feet_in_turn()
    {
        var fig = Figure(FigureBody.Biped, state: "Running");
        // Returns how far the left foot is ahead of the right. The figure is not rotated and faces
        // +Z, so a positive result means the left leads. The indices depend on the order in which
        // the poser adds limbs.
        float LeftMinusRightFootZ(float normalizedTime)
        {
            fig.animator!.Play("Running", -1, normalizedTime);
            fig.BuildPose(pose);
            // Lower legs are the second and fourth limbs; their far ends are the feet.
            var limbs = pose.Parts.ToArray().Where(p => p.shape == FigureShape.Limb).ToArray();
            return Vector3.Transform(Vector3.UnitY, limbs[1].matrix).Z - Vector3.Transform(Vector3.UnitY, limbs[3].matrix).Z;
        }
        // The two samples lie half a cycle apart, so the legs must have swapped places and the
        // sign must turn.
        float quarter = LeftMinusRightFootZ(0.25f), threeQuarters = LeftMinusRightFootZ(0.75f);
        Assert.True(quarter > 0.2f, $"left foot ahead at a quarter cycle, got {quarter}");
        Assert.True(threeQuarters < -0.2f, $"right foot ahead at three quarters, got {threeQuarters}");
    }

    [Fact]
    public void The_pose_follows_the_figures_transform()
    {
        var fig = Figure(FigureBody.Biped, "spear", at: new Vector3(3, 0, 7));
        // A yaw of 90 degrees carries forward from +Z to +X. The tip must then be ahead of the
        // figure's X of 3 and within half a unit of its Z of 7.
        fig.transform.rotation = VectorMath.Euler(0, 90, 0);
        fig.BuildPose(pose);
        var spearTip = pose.Parts.ToArray().Where(p => p.shape == FigureShape.Cone).Select(p => Vector3.Transform(Vector3.UnitY, p.matrix)).Single();
        // Facing +X now, the raised spear leans ahead of the figure, not sideways.
        Assert.True(spearTip.X > 3.1f, $"spear tip at {spearTip}");
        Assert.InRange(spearTip.Z, 6.5f, 7.5f);
    }

    /// <summary>
    /// The cases show that letter case is ignored, that a suffix as in Attack2 is accepted, and
    /// that an unrecognised name such as Victory falls back to Idle.
    /// </summary>
    [Theory]
    [InlineData("Idle", FigureMotion.Idle)]
    [InlineData("Running", FigureMotion.Run)]
    [InlineData("Walk", FigureMotion.Run)]
    [InlineData("Attack2", FigureMotion.Attack)]
    [InlineData("attack", FigureMotion.Attack)]
    [InlineData("Death", FigureMotion.Death)]
    [InlineData("Die", FigureMotion.Death)]
    [InlineData("Spawn", FigureMotion.Cast)]
    [InlineData("Victory", FigureMotion.Idle)]
    [InlineData("", FigureMotion.Idle)]
    public void State_names_pick_the_motion(string state, FigureMotion motion) => Assert.Equal(motion, StickFigurePoser.MotionOf(state));

    [Fact]
    public void A_figure_without_an_animator_field_uses_its_legacy_clip()
    {
        var go = new GameObject("Legacy");
        var clip = go.AddComponent<Animation>();
        clip.AddClip("Run", 0.6f, true);
        clip.Play("Run");
        // With no animator set, the renderer has to find the Animation on its own object. The
        // expected time is in seconds, ten fixed steps, and not a fraction of the 0.6 second clip.
        var fig = go.AddComponent(new StickFigureRenderer());
        host.Run(10);
        var anim = fig.CurrentAnimation;
        Assert.Equal(FigureMotion.Run, anim.Motion);
        Assert.Equal(10 * Clock.FixedStep, anim.Time, 3);
    }

    [Fact]
    public void An_unknown_weapon_is_logged_once_and_drawn_empty_handed()
    {
        // Two figures share the bad name, so logging once per figure would give two lines and
        // fail.
        var a = Figure(FigureBody.Biped, "banana");
        var b = Figure(FigureBody.Biped, "banana");
        a.BuildPose(pose);
        // The count is saved here because the next builds overwrite the shared pose.
        int withBanana = pose.count;
        b.BuildPose(pose);
        Figure(FigureBody.Biped).BuildPose(pose);
        Assert.Equal(pose.count, withBanana);
        Assert.Equal(1, log.Lines.Count(l => l.Message.Contains("\"banana\"")));
    }

    [Fact]
    public void Bipeds_stay_near_the_triangle_budget_with_any_weapon_and_headgear()
    {
        // Hundreds of figures share one software rasteriser: a pose that grows heavy slows every battle.
        foreach (var w in Weapons)
            foreach (var h in Headgear)
            {
                var fig = Figure(FigureBody.Biped, w, h, "Attack");
                fig.BuildPose(pose);
                // The cost is summed over parts, so a shape used several times counts each time.
                // All 84 weapon and headgear pairs must stay within 200.
                int triangles = pose.Parts.ToArray().Sum(p => FigureMeshes.Of(p.shape).triangleCount);
                Assert.True(triangles <= 200, $"{w}/{h}: {triangles} triangles");
                EngineObject.Destroy(fig.gameObject);
            }
        host.Run(1);
    }
}
