namespace Stickmen.Platform;

/// <summary>
/// Where a camera with a <see cref="Camera.horizonColor"/> draws its sky: the horizon colour at
/// eye level, fading up into the background colour by <see cref="FadeDegrees"/> above it, and a
/// short fade below it for the far edge of the ground. Worked out from the camera's pitch, so
/// the glow stays on the horizon when the view tilts (the cameras that use it never roll).
/// </summary>
public static class SkyBand
{
    public const float FadeDegrees = 28f, BelowDegrees = 4f;

    /// <summary>Screen rows (from the top) of the fade's top, the horizon and the fade's bottom; off-screen rows lie beyond 0 or the height.</summary>
    public static (float Top, float Horizon, float Bottom) Rows(float pitchDegrees, float fieldOfView, float screenHeight) =>
        (Row(FadeDegrees, pitchDegrees, fieldOfView, screenHeight),
         Row(0f, pitchDegrees, fieldOfView, screenHeight),
         Row(-BelowDegrees, pitchDegrees, fieldOfView, screenHeight));

    /// <summary>The rows of the camera's own view.</summary>
    public static (float Top, float Horizon, float Bottom) Rows(Camera camera, float screenHeight)
    {
        var forward = camera.transform.forward;
        float pitch = MathF.Asin(Math.Clamp(forward.Y, -1f, 1f)) * Mathf.Rad2Deg;
        return Rows(pitch, camera.fieldOfView, screenHeight);
    }

    /// <summary>The screen row of a direction this many degrees above eye level.</summary>
    static float Row(float elevation, float pitch, float fieldOfView, float height)
    {
        float off = elevation - pitch;
        // Out of the view's half space: far above or below whatever is on the screen.
        if (off >= 89f) return -1e6f;
        if (off <= -89f) return 1e6f;
        float focal = height * 0.5f / MathF.Tan(fieldOfView * Mathf.Deg2Rad * 0.5f);
        return Math.Clamp(height * 0.5f - MathF.Tan(off * Mathf.Deg2Rad) * focal, -1e6f, 1e6f);
    }
}
