/*
 * Steps a host through small scenes, or calls the static settings and noise functions directly, to
 * pin down what a frame looks and feels like. Physics cases spawn objects whose callbacks land in
 * a journal with their frame number, so a test can check both how often and when an event came.
 * Fog cases read RenderSettings, which is static and therefore shared by whatever scene is loaded.
 * Noise and material cases need no stepping.
 */
using System.Numerics;
using Stickmen.Platform;

namespace Stickmen.Platform.Tests;

/// <summary>Trigger delivery to the body, per-scene render settings, fog falloff and the noise the flicker reads.</summary>
public sealed class SceneLookEngineTests : HostTest
{
    [Fact]
    public void A_trigger_on_a_child_collider_reaches_the_object_with_the_rigid_body_as_well()
    {
        var j = new Journal();
        var pickup = Spawn("Pickup", j);
        // The body sits on the parent and the collider on the child, so the event has two
        // receivers: the object that owns the shape and the one that owns the body.
        pickup.gameObject.AddComponent(new Rigidbody { isKinematic = true, useGravity = false });
        var volume = Spawn("Volume", j, parent: pickup.transform);
        volume.gameObject.AddComponent(new SphereCollider { isTrigger = true, radius = 1f });
        var walker = Spawn("Walker", j);
        walker.transform.position = new Vector3(0.5f, 0, 0);
        walker.gameObject.AddComponent<SphereCollider>();

        host.Run(3);

        Assert.Single(j.Frames("Volume.TriggerEnter"));
        Assert.Single(j.Frames("Pickup.TriggerEnter"));
        Assert.Single(j.Frames("Walker.TriggerEnter"));
        Assert.Equal(j.Frames("Volume.TriggerEnter"), j.Frames("Pickup.TriggerEnter"));
        // Three steps make one enter and two stays, so the frame that reports the enter does not
        // also report a stay.
        Assert.Equal(2, j.Count("Pickup.TriggerStay"));
    }

    [Fact]
    public void A_collider_on_the_body_itself_is_reported_once()
    {
        var j = new Journal();
        var body = Spawn("Body", j);
        body.gameObject.AddComponent(new Rigidbody { isKinematic = true, useGravity = false });
        body.gameObject.AddComponent(new SphereCollider { isTrigger = true });
        new GameObject("Wall").AddComponent<BoxCollider>();
        host.Run(1);

        // Here the collider's object and the body's object are the same, so delivering to both
        // without comparing them would give two enters.
        Assert.Single(j.Frames("Body.TriggerEnter"));
    }

    [Fact]
    public void Fog_and_ambient_light_start_from_the_defaults_in_every_scene()
    {
        host.Scenes.Register("Dark", () =>
        {
            RenderSettings.fog = true;
            RenderSettings.fogMode = FogMode.ExponentialSquared;
            RenderSettings.fogDensity = 0.2f;
            RenderSettings.fogColor = new Color(0.06f, 0.06f, 0.06f);
            RenderSettings.ambientIntensity = 0.3f;
        });
        host.Scenes.Register("Plain", () => { });
        host.Scenes.LoadNow("Dark");
        Assert.Equal(FogMode.ExponentialSquared, RenderSettings.fogMode);

        // The setup of "Plain" is empty, so the values read below can only come from a reset made
        // by the load itself.
        host.Scenes.LoadNow("Plain");

        Assert.False(RenderSettings.fog);
        Assert.Equal(FogMode.Linear, RenderSettings.fogMode);
        Assert.Equal(1f, RenderSettings.ambientIntensity);
        Assert.NotEqual(new Color(0.06f, 0.06f, 0.06f), RenderSettings.fogColor);
    }

    [Theory]
    [InlineData(FogMode.Linear, 10f, 1f)]
    [InlineData(FogMode.Linear, 60f, 0.5f)]      // half way from 20 to 100
    [InlineData(FogMode.Linear, 150f, 0f)]
    [InlineData(FogMode.Exponential, 50f, 0.6065f)]       // e^(-0.01·50)
    [InlineData(FogMode.ExponentialSquared, 50f, 0.7788f)] // e^(-(0.01·50)²)
    [InlineData(FogMode.ExponentialSquared, 0f, 1f)]
    public void Fog_thickens_with_distance_by_its_mode(FogMode mode, float distance, float visible)
    {
        // All settings are filled in for each mode, which shows that a mode reads only its own.
        // Linear at 60 gives (100 - 60) / (100 - 20) = 0.5, while exponential at 50 uses the full
        // distance and not the 30 past the start.
        RenderSettings.fog = true;
        RenderSettings.fogMode = mode;
        RenderSettings.fogStartDistance = 20f;
        RenderSettings.fogEndDistance = 100f;
        RenderSettings.fogDensity = 0.01f;

        Assert.Equal(visible, RenderSettings.FogVisibility(distance), 3);
        RenderSettings.fog = false;
        Assert.Equal(1f, RenderSettings.FogVisibility(distance));
    }

    [Fact]
    public void Perlin_noise_is_smooth_repeatable_and_differs_between_tracks()
    {
        float a = Mathf.PerlinNoise(1234.5f, 2.25f);
        Assert.Equal(a, Mathf.PerlinNoise(1234.5f, 2.25f));
        // Gradient noise vanishes at whole-number lattice points, which puts the result at the
        // middle of the range.
        Assert.Equal(0.5f, Mathf.PerlinNoise(3f, 7f), 4);
        // Small steps along a track make small changes.
        for (float t = 0; t < 5f; t += 1 / 60f)
            Assert.True(MathF.Abs(Mathf.PerlinNoise(77.3f, t + 1 / 60f) - Mathf.PerlinNoise(77.3f, t)) < 0.05f);
        // Over a stretch of time two tracks do not move together.
        float diff = 0f, lo = 1f, hi = 0f;
        // About 200 samples are taken, so a sum above 2 asks only for a mean gap of 0.01 between
        // the tracks.
        for (float t = 0; t < 20f; t += 0.1f)
        {
            float x = Mathf.PerlinNoise(100.37f, t), y = Mathf.PerlinNoise(5000.81f, t);
            diff += MathF.Abs(x - y);
            lo = MathF.Min(lo, x); hi = MathF.Max(hi, x);
        }
        Assert.True(diff > 2f, $"tracks too alike: {diff}");
        Assert.True(hi - lo > 0.2f, "a track should wander");
        // The bounds are wider than 0 to 1 because the noise may overshoot slightly; callers
        // should not rely on an exact range.
        Assert.InRange(lo, -0.2f, 1.2f);
        Assert.InRange(hi, -0.2f, 1.2f);
    }

    [Fact]
    public void A_material_keeps_named_colours_apart_from_its_main_colour()
    {
        var m = new Material("Ground", Color.white);
        m.SetColor("_TintColor", Color.red);
        m.SetColor(Material.MainColor, Color.green);
        // The copy is made between the two tint changes, so red in it proves that it holds its own
        // colour table.
        var copy = new Material(m);
        m.SetColor("_TintColor", Color.blue);

        Assert.Equal(Color.green, m.color);
        Assert.Equal(Color.red, copy.GetColor("_TintColor"));
        // An unset name yields the default colour and does not throw.
        Assert.Equal(default, m.GetColor("_Missing"));
    }
}
