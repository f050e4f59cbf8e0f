using RL = Raylib_cs.Raylib;

namespace Stickmen.Platform.Raylib;

/// <summary>Paints a camera's sky band over the cleared background, before the world is drawn.</summary>
static class SkyBackdrop
{
    /// <summary><paramref name="upsideDown"/>: mirrored top to bottom (for a picture that is copied back mirrored).</summary>
    public static void Draw(Camera cam, int width, int height, bool upsideDown = false)
    {
        if (cam.horizonColor is not { } horizon) return;
        var (top, middle, bottom) = SkyBand.Rows(cam, height);
        Band(width, height, top, middle, cam.backgroundColor, horizon, upsideDown);
        Band(width, height, middle, bottom, horizon, cam.backgroundColor, upsideDown);
    }

    /// <summary>A vertical fade from <paramref name="upper"/> at row <paramref name="from"/> to <paramref name="lower"/> at row <paramref name="to"/>, only its on-screen part.</summary>
    static void Band(int width, int height, float from, float to, Color upper, Color lower, bool upsideDown)
    {
        if (to - from < 1f || to <= 0 || from >= height) return;
        float y0 = MathF.Max(from, 0), y1 = MathF.Min(to, height);
        var c0 = Color.Lerp(upper, lower, (y0 - from) / (to - from));
        var c1 = Color.Lerp(upper, lower, (y1 - from) / (to - from));
        int top = (int)y0, rows = (int)MathF.Ceiling(y1 - y0);
        if (upsideDown) RL.DrawRectangleGradientV(0, height - top - rows, width, rows, RlConvert.ToRl(c1), RlConvert.ToRl(c0));
        else RL.DrawRectangleGradientV(0, top, width, rows, RlConvert.ToRl(c0), RlConvert.ToRl(c1));
    }
}
