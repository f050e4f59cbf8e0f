using System.Numerics;
using Stickmen.Platform;
using Stickmen.Platform.Raylib;
using Xunit;
using Decision = Stickmen.Platform.Raylib.StillLayerPlan.Decision;

namespace Stickmen.App.Tests;

/// <summary>When the cached layer of still meshes may be copied, must be drawn again, or is left alone.</summary>
public class StillLayerPlanTests
{
    public sealed class Thing
    {
        public Matrix4x4 World = Matrix4x4.CreateTranslation(1, 0, 2);
        public Color Color = new(0.4f, 0.6f, 0.3f);
        public bool Eligible = true;
        public bool Shown = true;
    }

    static readonly Vector3 Sun = Vector3.Normalize(new Vector3(0.3f, 1f, 0.2f));

    static LayerView View(float cameraX = 0, Vector3? toLight = null) => new(
        Matrix4x4.CreateTranslation(cameraX, -10, 30), Matrix4x4.CreatePerspectiveFieldOfView(1f, 16f / 9f, 0.3f, 500f), 1280, 720,
        toLight ?? Sun, Vector3.One, new Vector3(0.4f), 1, new Vector3(0.7f, 0.8f, 0.9f), new Vector4(30, 105, 0.01f, 1f / 75),
        new Color(0.5f, 0.7f, 0.9f), null);

    sealed class Run(params Thing[] things)
    {
        public readonly StillLayerPlan Plan = new() { JoinAfterFrames = 3, RejoinFrames = 5, RelightFrames = 2 };
        public readonly List<Thing> Things = things.ToList();
        /// <summary>Things the last frame left out because the layer holds them.</summary>
        public readonly HashSet<Thing> FromLayer = new();

        public Decision Frame(LayerView view)
        {
            Plan.BeginFrame(view);
            var inLayer = new Dictionary<Thing, bool>();
            var candidates = new List<Thing>();
            foreach (var t in Things.Where(t => t.Shown))
            {
                inLayer[t] = Plan.Offer(t, t.World, t.Color, 7, 1, t.Eligible, out bool candidate);
                if (candidate) candidates.Add(t);
            }
            var d = Plan.Decide();
            FromLayer.Clear();
            if (d == Decision.Rebuild)
            {
                foreach (var t in candidates) { Plan.Join(t); FromLayer.Add(t); }
                Plan.Built(view, true);
            }
            else if (d == Decision.Use)
                foreach (var (t, held) in inLayer) if (held) FromLayer.Add(t);
            return d;
        }

        public List<Decision> Frames(int n, LayerView view) => Enumerable.Range(0, n).Select(_ => Frame(view)).ToList();
    }

    [Fact]
    public void Still_meshes_join_after_standing_still_and_are_then_copied_instead_of_drawn()
    {
        var ground = new Thing();
        var run = new Run(ground);
        // Seen first, then still for three frames: the fourth frame draws the layer, the next ones copy it.
        Assert.Equal([Decision.Direct, Decision.Direct, Decision.Direct, Decision.Rebuild, Decision.Use, Decision.Use, Decision.Use],
            run.Frames(7, View()));
        Assert.Contains(ground, run.FromLayer);
        Assert.Equal(1, run.Plan.Members);
    }

    [Fact]
    public void A_camera_move_draws_directly_and_the_layer_is_drawn_again_once_it_stops()
    {
        var run = new Run(new Thing());
        run.Frames(8, View());
        Assert.Equal(Decision.Direct, run.Frame(View(cameraX: 1)));
        Assert.Equal(Decision.Direct, run.Frame(View(cameraX: 2)));
        Assert.Empty(run.FromLayer);
        // Still again (and the last drawing long enough ago): drawn again for the new view.
        Assert.Equal(Decision.Rebuild, run.Frame(View(cameraX: 2)));
        Assert.Equal(Decision.Use, run.Frame(View(cameraX: 2)));
    }

    public static TheoryData<string, Action<Thing>> Changes => new()
    {
        { "moved", t => t.World = Matrix4x4.CreateTranslation(1, 0, 2.01f) },
        { "recoloured", t => t.Color = new Color(0.4f, 0.6f, 0.31f) },
        { "gone", t => t.Shown = false },
        { "lit by a fire or see-through", t => t.Eligible = false },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_member_that_changes_makes_the_layer_stale(string change, Action<Thing> apply)
    {
        var rock = new Thing();
        var tile = new Thing { World = Matrix4x4.CreateTranslation(5, 0, 5) };
        var run = new Run(rock, tile);
        run.Frames(12, View());
        Assert.Contains(rock, run.FromLayer);
        apply(rock);
        // The stale picture is not copied: drawn again at once (the last drawing was long enough ago), without the rock.
        Assert.True(run.Frame(View()) == Decision.Rebuild, change);
        Assert.DoesNotContain(rock, run.FromLayer);
        var later = run.Frames(6, View());
        Assert.All(later, d => Assert.Equal(Decision.Use, d));
        Assert.Contains(tile, run.FromLayer);
        // A mesh that moved or changed once is not taken into the layer again: it would only go stale again.
        Assert.DoesNotContain(rock, run.FromLayer);
    }

    [Fact]
    public void The_sun_may_turn_a_little_before_the_layer_is_drawn_again()
    {
        var run = new Run(new Thing());
        run.Frames(8, View());
        var turn = (float degrees) => Vector3.Transform(Sun, Matrix4x4.CreateRotationX(degrees * MathF.PI / 180f));
        Assert.Equal(Decision.Use, run.Frame(View(toLight: turn(LayerView.SunToleranceDegrees * 0.5f))));
        Assert.Equal(Decision.Rebuild, run.Frame(View(toLight: turn(LayerView.SunToleranceDegrees * 2f))));
    }

    [Fact]
    public void A_picture_the_sun_made_stale_is_drawn_again_sooner_than_a_changed_member_waits()
    {
        var rock = new Thing();
        var run = new Run(rock, new Thing { World = Matrix4x4.CreateTranslation(5, 0, 5) });
        Assert.Equal(Decision.Rebuild, run.Frames(4, View())[^1]);
        var turned = View(toLight: Vector3.Transform(Sun, Matrix4x4.CreateRotationX(LayerView.SunToleranceDegrees * 2f * MathF.PI / 180f)));
        // One frame after the drawing the sun has turned: drawn directly, then again once the picture had two frames.
        Assert.Equal([Decision.Direct, Decision.Rebuild, Decision.Use], run.Frames(3, turned));
        // A member that moves still waits for the longer spacing (five frames after the last drawing).
        rock.World = Matrix4x4.CreateTranslation(1, 1, 2);
        Assert.Equal([Decision.Direct, Decision.Direct, Decision.Direct, Decision.Rebuild], run.Frames(4, turned));
    }

    [Fact]
    public void Newcomers_wait_for_the_next_drawing_and_drawings_are_spaced_out()
    {
        var ground = new Thing();
        var run = new Run(ground);
        Assert.Equal(Decision.Rebuild, run.Frames(4, View())[^1]);
        var mark = new Thing { World = Matrix4x4.CreateTranslation(3, 0, 3) };
        run.Things.Add(mark);
        // The mark stands still from its first frame; it joins at the first drawing allowed after the last.
        var next = run.Frames(8, View());
        Assert.Equal([Decision.Use, Decision.Use, Decision.Use, Decision.Use, Decision.Rebuild, Decision.Use, Decision.Use, Decision.Use], next);
        Assert.Contains(mark, run.FromLayer);
        Assert.Equal(2, run.Plan.Members);
        // A member that moves four frames after a drawing: drawn directly until the next may be made, a frame later.
        ground.World = Matrix4x4.CreateTranslation(0, 1, 0);
        Assert.Equal([Decision.Direct, Decision.Rebuild, Decision.Use], run.Frames(3, View()));
        Assert.Equal([mark], run.FromLayer);
    }

    [Theory]
    // Opaque: out of reach, or reached and streamed (drawn again with the lights over the copy); a big mesh a light reaches is drawn every frame.
    [InlineData(true, false, false, true)]
    [InlineData(true, true, true, true)]
    [InlineData(true, true, false, false)]
    // See-through: only out of every light's reach, streamed or not.
    [InlineData(false, false, true, true)]
    [InlineData(false, false, false, true)]
    [InlineData(false, true, true, false)]
    public void What_may_join_the_layer_drawn_without_point_lights(bool opaque, bool lit, bool streamed, bool joins)
    {
        Assert.Equal(joins, StillLayerPlan.MayJoin(opaque, lit, streamed));
    }
}
