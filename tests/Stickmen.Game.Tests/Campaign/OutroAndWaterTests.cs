/*
 * Checks timed behaviour by counting frames at 60 a second: the outro's fade and scene change, the
 * water's changing alpha and the army screen's turning. Outro tests watch scene loads, either
 * through the names collected in _loads or through the active scene. The water and the army screen
 * are read directly from their components after each run of frames.
 */
using Stickmen.Content;
using Stickmen.Game;
using Stickmen.Platform;

namespace Stickmen.Game.Tests.Campaign;

/// <summary>The outro's clock, the water's pulse and the army screen.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class OutroAndWaterTests : GameTestBase
{
    readonly List<string> _loads = new();

    public OutroAndWaterTests()
    {
        ContentInstaller.Install(host);
        host.Scenes.sceneLoaded += s => _loads.Add(s.name);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_outro_shows_its_fade_at_2_5_s_and_loads_Outro1_at_7_s_with_or_without_a_fade(bool withFade)
    {
        host.Scenes.Register("OutroTest", () =>
        {
            var fade = withFade ? new GameObject("Fade") : null;
            new GameObject("Outro").AddComponent(new OutroScene { _fade = fade });
        });
        host.Scenes.Register("Outro1", () => new GameObject("Outro1 stand-in"));
        host.Scenes.LoadNow("OutroTest");
        host.Run(1);
        var fade = host.Objects.FindIncludingInactive("Fade");
        // The fade object is created active, so finding it hidden shows that the outro switched it
        // off in its first frame. With no fade the expression is false and the check passes.
        Assert.False(fade?.activeSelf ?? false);
        host.Run(149);
        Assert.False(fade?.activeSelf ?? false);
        // This is frame 151: the starting frame and then 2.5 × 60 = 150 more.
        host.Run(1); // 2.5 s after the start
        if (withFade) Assert.True(fade!.activeSelf);
        // Brings the total to 419 frames; the next two reach 421, which is the starting frame plus
        // 7 × 60.
        host.Run(268);
        Assert.DoesNotContain("Outro1", _loads);
        host.Run(2); // 7 s after the start
        Assert.Contains("Outro1", _loads);
    }

    [Fact]
    public void The_two_outros_lead_from_the_campaign_s_end_to_the_main_menu()
    {
        host.Scenes.LoadNow(OutroScenes.First);
        // The two extra frames leave room for the starting frame and the scene change.
        host.Run(7 * 60 + 2);
        Assert.Equal(OutroScenes.Second, host.Scenes.ActiveScene.name);
        host.Run(9 * 60 + 2);
        Assert.Equal(MainMenuScene.Name, host.Scenes.ActiveScene.name);
    }

    [Fact]
    public void Water_rises_to_full_then_falls_to_clear_a_little_over_two_seconds_a_cycle()
    {
        var water = new Material("Water", Color.white);
        var fade = new GameObject("Water").AddComponent(new WaterFade { _material = water });
        var turns = new List<int>();
        bool rising = true;
        for (int frame = 1; frame <= 250; frame++)
        {
            host.Run(1);
            if (fade.IsRising != rising) { rising = fade.IsRising; turns.Add(frame); }
            Assert.Equal((1f, 1f, 1f), (water.color.r, water.color.g, water.color.b));
            Assert.InRange(water.color.a, 0f, 1f);
        }
        // Each rise or fall takes 61 frames, so a full cycle is 122 frames, about 2.03 s.
        Assert.Equal([61, 122, 183, 244], turns);
    }

    /// <summary>
    /// Gives the signed shortest turn from a to b. C#'s remainder keeps the sign, so both
    /// corrections are needed: from 350 to 20 the difference is -330, which becomes 30.
    /// </summary>
    static float DeltaAngle(float a, float b)
    {
        float d = (b - a) % 360f;
        if (d > 180f) d -= 360f;
        if (d < -180f) d += 360f;
        return d;
    }

    [Fact]
    public void The_army_screen_turns_the_army_and_goes_back_to_the_map()
    {
        host.Scenes.LoadNow(CharacterCustomizationScene.Name);
        host.Run(2);
        var screen = CharacterCustomizationController.Instance!;
        Assert.Equal(5, screen._model!.GetComponentsInChildren<StickFigureRenderer>().Count());
        float before = screen.Yaw;
        screen.OnButtonTurnRight();
        host.Run(30);
        Assert.Equal(45f, DeltaAngle(before, screen.Yaw), 2);
        screen.OnButtonTurnLeft();
        screen.OnButtonTurnLeft();
        host.Run(60);
        // Two left turns undo the right one and go 45 degrees beyond the start: 45 - 90 = -45.
        Assert.Equal(-45f, DeltaAngle(before, screen.Yaw), 2);

        ClickNamed("Back");
        host.Run(1);
        Assert.Equal(MapScene.Name, host.Scenes.ActiveScene.name);
    }
}
