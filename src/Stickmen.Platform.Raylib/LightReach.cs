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
}
