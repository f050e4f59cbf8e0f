using System.Numerics;

namespace Stickmen.Platform.Raylib;

/// <summary>Whether a point light's range reaches a mesh, measured against the mesh's box in the world.</summary>
public static class LightReach
{
    /// <summary>Half the size of the world-aligned box around a mesh's bounds of <paramref name="size"/> placed by <paramref name="world"/> (row-vector form).</summary>
    public static Vector3 WorldHalfSize(Vector3 size, in Matrix4x4 world)
    {
        var h = size * 0.5f;
        var m = world;
        return new Vector3(
            MathF.Abs(m.M11) * h.X + MathF.Abs(m.M21) * h.Y + MathF.Abs(m.M31) * h.Z,
            MathF.Abs(m.M12) * h.X + MathF.Abs(m.M22) * h.Y + MathF.Abs(m.M32) * h.Z,
            MathF.Abs(m.M13) * h.X + MathF.Abs(m.M23) * h.Y + MathF.Abs(m.M33) * h.Z);
    }

    /// <summary>True if some point of the box lies nearer the light than its range.</summary>
    public static bool Touches(Vector3 light, float range, Vector3 centre, Vector3 halfSize)
    {
        var outside = Vector3.Max(Vector3.Abs(light - centre) - halfSize, Vector3.Zero);
        return outside.LengthSquared() < range * range;
    }

    /// <summary>
    /// The window pixels a world box covers (<paramref name="viewProjection"/> in row-vector form,
    /// x and y as OpenGL's; rows counted from the bottom as the scissor counts them), a pixel wider
    /// on each side: a point light's pixels are within the box of what it reaches inside its range.
    /// The whole window when part of the box lies behind the eye; false when it lies beside the window or behind the eye.
    /// </summary>
    public static bool ScreenRect(Vector3 min, Vector3 max, in Matrix4x4 viewProjection, int width, int height,
        out int x, out int y, out int w, out int h)
    {
        x = y = 0; w = width; h = height;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        int behind = 0;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            var clip = Vector4.Transform(new Vector4(corner, 1f), viewProjection);
            if (clip.W < 1e-3f) { behind++; continue; }
            minX = MathF.Min(minX, clip.X / clip.W); maxX = MathF.Max(maxX, clip.X / clip.W);
            minY = MathF.Min(minY, clip.Y / clip.W); maxY = MathF.Max(maxY, clip.Y / clip.W);
        }
        if (behind == 8) { w = h = 0; return false; }
        if (behind > 0) return width > 0 && height > 0;
        static int Pixel(float ndc, int size, bool up) => (int)Math.Clamp(up ? MathF.Ceiling((ndc * 0.5f + 0.5f) * size) + 1 : MathF.Floor((ndc * 0.5f + 0.5f) * size) - 1, 0, size);
        int x0 = Pixel(minX, width, false), x1 = Pixel(maxX, width, true);
        int y0 = Pixel(minY, height, false), y1 = Pixel(maxY, height, true);
        x = x0; y = y0; w = x1 - x0; h = y1 - y0;
        return w > 0 && h > 0;
    }
}
