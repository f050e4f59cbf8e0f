using System.Numerics;
using Stickmen.Platform;

namespace Stickmen.Platform.Tests.Rendering;

public sealed class SkyBandTests : HostTest
{
    /// <summary>The glow must sit where the world's horizon is drawn, however the view is tilted.</summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-20f)]   // looking up
    [InlineData(35f)]    // looking down
    [InlineData(-70f)]   // far up: the horizon is below the screen
    public void Horizon_and_fade_top_are_the_rows_the_camera_projects_those_directions_to(float pitchDown)
    {
        var eye = new GameObject("Eye");
        eye.transform.position = new Vector3(3, 1.6f, -7);
        eye.transform.rotation = Quaternion.CreateFromYawPitchRoll(0.6f, pitchDown * Mathf.Deg2Rad, 0);
        var camera = eye.AddComponent(new Camera { fieldOfView = 65f, horizonColor = Color.white });

        var (top, horizon, bottom) = SkyBand.Rows(camera, Screen.height);

        var f = eye.transform.forward;
        var flat = Vector3.Normalize(new Vector3(f.X, 0, f.Z));
        float Projected(float elevation)
        {
            float e = elevation * Mathf.Deg2Rad;
            return camera.WorldToScreenPoint(eye.transform.position + (flat * MathF.Cos(e) + Vector3.UnitY * MathF.Sin(e)) * 500f).Y;
        }
        Assert.Equal(Projected(0), horizon, 1);
        Assert.Equal(Projected(SkyBand.FadeDegrees), top, 1);
        Assert.Equal(Projected(-SkyBand.BelowDegrees), bottom, 1);
        Assert.True(top < horizon && horizon < bottom);
    }

    [Fact]
    public void A_direction_behind_the_view_lies_off_the_screen_on_its_own_side()
    {
        // Looking 80 degrees down, the fade's top is behind the camera: it must count as far above the screen.
        var (top, horizon, _) = SkyBand.Rows(-80f, 65f, 720f);
        Assert.True(top < -10000f);
        Assert.True(horizon < 0f);
        var (_, _, bottom) = SkyBand.Rows(89f, 65f, 720f);
        Assert.True(bottom > 10000f);
    }
}
