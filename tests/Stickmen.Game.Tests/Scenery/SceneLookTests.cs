/*
 * Checks how a scene's look follows from the level and from component settings: ground and fog
 * colour, the ground's turn, lights, flicker and small motions. The ground tests build a
 * TerrainVisuals whose grey shades encode the entry number, let StartAt set the level and then run
 * the first frame, and read the chosen entry back from the component, its material and
 * RenderSettings. The other tests compare component state after a known stretch of frames. Much of
 * this state is static, and classes in one xUnit collection do not run in parallel.
 */
using System.Numerics;
using Stickmen.Game;
using Stickmen.Platform;

namespace Stickmen.Game.Tests.Scenery;

/// <summary>The ground and fog choice by level, the ground's turn, the scene's light settings and the ambient motion components.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class SceneLookTests : GameTestBase
{
    static Color Grey(float v) => new(v, v, v);

    /// <summary>A ground with entry i coloured grey i/20 and fogged grey 0.5 + i/40.</summary>
    static (TerrainVisuals Terrain, GameObject Extra) Ground(int[] thresholds, int entries = -1)
    {
        // A negative count means one colour per threshold. Entry 2, for example, gets ground grey
        // 0.1 and fog grey 0.55, so each colour read later tells which entry was applied.
        int n = entries < 0 ? thresholds.Length : entries;
        var ground = new GameObject("Ground");
        var extra = new GameObject("Far ground");
        var terrain = ground.AddComponent(new TerrainVisuals
        {
            _material = new Material("Ground", Color.white),
            _colorLevelIndexes = thresholds,
            _colors = Enumerable.Range(0, n).Select(i => Grey(i / 20f)).ToArray(),
            _fogColors = Enumerable.Range(0, n).Select(i => Grey(0.5f + i / 40f)).ToArray(),
            _additionalTerrains = [extra],
        });
        return (terrain, extra);
    }

    void StartAt(int level)
    {
        GameModel.Level = level;
        host.Run(1);
    }

    /// <summary>
    /// An entry from 2 up wins once the level equals or passes its threshold: 8 against {0, 3, 8}
    /// gives 2. Entry 1 never remains in these rows; {0, 1} at level 21 ends at 0 although
    /// threshold 1 is passed.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 3, 8 }, 9, 2)]
    [InlineData(new[] { 0, 3, 8 }, 8, 2)]
    [InlineData(new[] { 0, 3, 8 }, 5, 0)]   // entry 1's threshold reached: applied, then replaced by entry 0
    [InlineData(new[] { 0, 3, 8 }, 2, 0)]
    [InlineData(new[] { 0 }, 21, 0)]
    [InlineData(new[] { 0, 1 }, 21, 0)]
    [InlineData(new[] { 0, 3, 8, 12 }, 21, 3)]
    public void The_ground_colour_walks_the_thresholds_down_from_the_last(int[] thresholds, int level, int entry)
    {
        var (terrain, _) = Ground(thresholds);
        StartAt(level);

        Assert.Same(terrain, TerrainVisuals.Instance);
        Assert.Equal(entry, terrain._indexOfColorSaved);
        Assert.Equal(Grey(entry / 20f), TerrainVisuals._color);
        Assert.Equal(Grey(entry / 20f), terrain._material!.color);
        Assert.Equal(Grey(entry / 20f), terrain._material.GetColor("_TintColor"));
        Assert.Equal(Grey(0.5f + entry / 40f), RenderSettings.fogColor);
    }

    [Fact]
    public void From_level_22_the_entry_is_a_random_one_of_the_first_eleven_whatever_the_thresholds()
    {
        var seen = new HashSet<int>();
        for (int run = 0; run < 60; run++)
        {
            // Thresholds of 100 would leave levels 22 to 24 with entry 0, so other entries show
            // that the thresholds are ignored. Thirteen colours exist, which makes the upper bound
            // of 10 a real check: 11 and 12 could be drawn but must not be.
            var (terrain, _) = Ground([0, 100, 100, 100, 100, 100, 100, 100, 100, 100, 100, 100, 100], entries: 13);
            StartAt(22 + run % 3);
            seen.Add(terrain._indexOfColorSaved);
            EngineObject.Destroy(terrain.gameObject);
            host.Run(1);
        }
        // If the eleven entries are equally likely, 60 draws miss 11 * (10/11)^60, about 0.04 of
        // them on average, so asking for 8 leaves ample room.
        Assert.True(seen.Count >= 8, $"only {seen.Count} different entries in 60 battles");
        Assert.All(seen, i => Assert.InRange(i, 0, 10));
    }

    [Theory]
    [InlineData(4, false)]
    [InlineData(5, true)]
    [InlineData(30, true)]
    public void From_level_5_the_ground_and_each_extra_piece_turn_by_the_same_whole_angle_in_its_plane(int level, bool turned)
    {
        var (terrain, extra) = Ground([0, 3, 8]);
        StartAt(level);

        float angle = TerrainVisuals._rotation;
        Assert.Equal(MathF.Round(angle), angle);
        Assert.InRange(angle, 0f, 359f);
        foreach (var t in new[] { terrain.transform, extra.transform })
        {
            // Still flat: the up axis stays up whatever the turn.
            Assert.Equal(1f, t.up.Y, 4);
            float yaw = t.eulerAngles.Y;
            float expected = turned ? angle : 0f;
            // Compares on the circle: a yaw of 359.98 against 0 becomes Repeat(539.98, 360) - 180
            // = -0.02 and passes, where a plain difference would be nearly 360.
            Assert.True(MathF.Abs(Mathf.Repeat(yaw - expected + 180f, 360f) - 180f) < 0.05f, $"turned {yaw}, expected {expected}");
        }
    }

    [Fact]
    public void ResetFog_brings_back_the_chosen_fog_colour()
    {
        var (terrain, _) = Ground([0, 3, 8]);
        StartAt(9);
        RenderSettings.fogColor = new Color(0.06f, 0.06f, 0.06f);
        terrain.ResetFog();
        Assert.Equal(Grey(0.5f + 2 / 40f), RenderSettings.fogColor);
    }

    [Fact]
    public void Ambient_light_settings_set_camera_light_and_fog_but_not_the_fog_colour()
    {
        // The component is given no references: the camera is recognisable by its tag and the
        // light by its name, so both must exist with these before the frame runs.
        var cam = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        var sun = new GameObject(AmbientLightSettings.DirectionalLightName).AddComponent<Light>();
        // Differs from the component's red, so a write of its fogColor would show.
        RenderSettings.fogColor = Grey(0.3f);
        new GameObject("Look").AddComponent(new AmbientLightSettings
        {
            ambientIntensity = 0.7f,
            backgroundColor = Grey(0.2f),
            lightDirectionalColor = new Color(1f, 0.5f, 0.2f),
            lightDirectionalIntensity = 1.4f,
            ambientLight = Grey(0.4f),
            useFog = true,
            fogColor = Color.red,
            fogStart = 10f,
            fogEnd = 50f,
            _fogMode = FogMode.Exponential,
            _fogDensity = 0.03f,
        });
        host.Run(1);

        Assert.Equal(Grey(0.2f), cam.backgroundColor);
        Assert.Equal(0.7f, RenderSettings.ambientIntensity);
        Assert.Equal(Grey(0.4f), RenderSettings.ambientLight);
        Assert.Equal(new Color(1f, 0.5f, 0.2f), sun.color);
        Assert.Equal(1.4f, sun.intensity);
        Assert.True(RenderSettings.fog);
        Assert.Equal(FogMode.Exponential, RenderSettings.fogMode);
        Assert.Equal((10f, 50f, 0.03f), (RenderSettings.fogStartDistance, RenderSettings.fogEndDistance, RenderSettings.fogDensity));
        Assert.Equal(Grey(0.3f), RenderSettings.fogColor);
        Assert.True(log.Contains("Fog mode Exponential"));
    }

    [Fact]
    public void Two_fire_lights_started_together_flicker_differently_within_their_bounds()
    {
        Light Fire(string name)
        {
            var go = new GameObject(name);
            var light = go.AddComponent(new Light { type = LightType.Point });
            go.AddComponent(new FireLightControl());
            return light;
        }
        // Both fires exist before the first frame and so share their start time; a value of their
        // own, randomValue, has to set them apart.
        var a = Fire("Fire A");
        var b = Fire("Fire B");
        // The extremes start reversed so that the first sample replaces both. As lo and hi cover
        // both lights in all 300 frames, two range checks at the end bound each sample.
        float apart = 0f, lo = float.MaxValue, hi = float.MinValue;
        for (int i = 0; i < 300; i++)
        {
            host.Run(1);
            apart += MathF.Abs(a.intensity - b.intensity);
            lo = MathF.Min(lo, MathF.Min(a.intensity, b.intensity));
            hi = MathF.Max(hi, MathF.Max(a.intensity, b.intensity));
        }
        Assert.NotEqual(a.GetComponent<FireLightControl>()!.randomValue, b.GetComponent<FireLightControl>()!.randomValue);
        Assert.True(apart / 300f > 0.05f, $"the two fires flicker alike ({apart / 300f})");
        Assert.InRange(lo, 1.5f, 2.5f);
        Assert.InRange(hi, 1.5f, 2.5f);
        Assert.True(hi - lo > 0.2f, "a fire should flicker");
    }

    [Fact]
    public void A_re_enabled_flash_stays_for_another_full_period()
    {
        var flash = new GameObject("Flash");
        flash.AddComponent(new DeactivateAfterTime { _deactivateTime = 0.1f });
        int shown = FramesShown(flash);
        Assert.Equal(7, shown);   // 0.1 s is passed in the 7th frame

        // Time left over from the first showing would hide it sooner, so equal counts show that
        // enabling restarts the period.
        flash.SetActive(true);
        Assert.Equal(shown, FramesShown(flash));
    }

    /// <summary>
    /// Counts the frame that hides the object too; 0 if it is already inactive. The limit of 100
    /// turns a flash that never ends into a failed assertion instead of a hang.
    /// </summary>
    int FramesShown(GameObject go)
    {
        int n = 0;
        while (go.activeSelf && n < 100) { host.Run(1); n++; }
        return n;
    }

    [Fact]
    public void The_motion_components_move_turn_and_remove_their_objects()
    {
        var cloud = new GameObject("Cloud").AddComponent(new CloudsControl { cloudsMoveSpeed_x = 2f, cloudsMoveSpeed_z = -1f });
        cloud.transform.rotation = VectorMath.Euler(0, 90, 0);      // own axes: x runs along world -z
        var sun = new GameObject("Sun").AddComponent(new SunControl { sunRotationSpeed_y = 30f });
        var mover = new GameObject("Mover").AddComponent(new MoveTransform { _direction = new Vector3(0, 0, 3), _space = Space.World });
        var spinner = new GameObject("Spinner").AddComponent(new SimpleRotation { speed = 45f });
        var local = new GameObject("Local").AddComponent(new RotateTransformLocal { _rotation = new Vector3(0, 60, 0) });
        var late = new GameObject("Late").AddComponent(new LateRotate { _rotation = new Vector3(0, 1, 0) });
        var spent = new GameObject("Spent").AddComponent(new DeleteParticles { lifetime = 0.5f });
        host.RunSeconds(1f);
        mover.SetSpeed(new Vector3(1, 0, 0));
        host.RunSeconds(1f);

        // After two seconds: own x at 2 runs along world -z and gives -4; own z runs along world
        // x, and at -1 gives -2.
        Assert.Equal(new Vector3(-2f, 0f, -4f), Round(cloud.transform.position));
        Assert.Equal(60f, sun.transform.eulerAngles.Y, 1);
        // One second at 3 along z, then one at 1 along x: SetSpeed replaces the direction and
        // keeps the distance covered.
        Assert.Equal(new Vector3(1f, 0f, 3f), Round(mover.transform.position));
        // 45 degrees a second for two seconds is 90, read as 270 because the spin is negative
        // about y.
        Assert.Equal(270f, spinner.transform.eulerAngles.Y, 1);
        Assert.Equal(120f, local.transform.eulerAngles.Y, 1);
        Assert.Equal(120f, late.transform.eulerAngles.Y, 1);    // one degree a frame, whatever the frame time
        Assert.False(EngineObject.IsAlive(spent.gameObject));
    }

    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, 0f)]
    public void The_authoring_pause_stops_the_clock_only_in_the_editor(bool editor, float timeScale)
    {
        using var editorHost = new Host(new HostOptions { Seed = 1, RethrowExceptions = true, IsEditor = editor });
        new GameObject("Pause").AddComponent(new InvokePause { timeDelay = 0.2f });
        editorHost.RunSeconds(0.5f);
        Assert.Equal(timeScale, Time.timeScale);
        // Independent of the pause: Assert.Empty also rejects null, so the new dictionaries must
        // exist and hold nothing.
        var example = new Example();
        Assert.Empty(example.StringIntegerDictionary);
        Assert.Empty(example.GameObjectFloatDictionary);
    }

    /// <summary>
    /// Vector equality is exact, and adding up 120 frame steps leaves small float errors.
    /// </summary>
    static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 2), MathF.Round(v.Y, 2), MathF.Round(v.Z, 2));
}
