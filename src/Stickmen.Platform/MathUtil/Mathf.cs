/*
 * Stateless arithmetic for single floats, then for vectors and rotations built on it.
 * Interpolation and wrapping funnel through the clamps, which keep results in range despite
 * rounding. Euler angles and RotateTowards limits are in degrees, while Sin and Cos take radians.
 * LookRotation builds a rotation from axes, and EulerAngles undoes Euler by rebuilding part of it,
 * so the two must keep the same axis order and signs.
 */
using System.Numerics;

namespace Stickmen.Platform;

/// <summary>Float helpers with the engine's usual names.</summary>
public static class Mathf
{
    public const float PI = MathF.PI;
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;
    public const float Epsilon = 1e-6f;

    /// <summary>
    /// NaN fails both comparisons and comes back unchanged.
    /// </summary>
    public static float Clamp(float v, float min, float max) => v < min ? min : v > max ? max : v;
    public static int Clamp(int v, int min, int max) => v < min ? min : v > max ? max : v;
    public static float Clamp01(float v) => Clamp(v, 0f, 1f);
    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);
    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;
    /// <summary>
    /// Equal ends would divide by zero, so they give 0. Descending ranges work: from 10 to 0, 7.5
    /// gives 0.25.
    /// </summary>
    public static float InverseLerp(float a, float b, float v) => a == b ? 0f : Clamp01((v - a) / (b - a));
    public static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;
    /// <summary>
    /// Floor, unlike %, wraps negatives upward: Repeat(-1, 3) is -1 + 3 = 2. The clamp catches
    /// rounding just outside the range; a zero length gives NaN.
    /// </summary>
    public static float Repeat(float t, float length) => Clamp(t - MathF.Floor(t / length) * length, 0f, length);
    /// <summary>
    /// Folds a cycle of twice the length: with length 3, t = 4 gives 3 - |4 - 3| = 2.
    /// </summary>
    public static float PingPong(float t, float length) { t = Repeat(t, length * 2f); return length - MathF.Abs(t - length); }
    public static float SmoothStep(float from, float to, float t) { t = Clamp01(t); t = t * t * (3f - 2f * t); return from + (to - from) * t; }
    /// <summary>
    /// The tolerance is relative for magnitudes above 1 and a fixed 1e-6 below, so values near zero
    /// can still match.
    /// </summary>
    public static bool Approximately(float a, float b) => MathF.Abs(a - b) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), 1e-6f);
    public static float Min(float a, float b) => a < b ? a : b;
    public static float Max(float a, float b) => a > b ? a : b;
    public static float Abs(float a) => MathF.Abs(a);
    public static float Sqrt(float a) => MathF.Sqrt(a);
    public static float Sin(float a) => MathF.Sin(a);
    public static float Cos(float a) => MathF.Cos(a);
    /// <summary>
    /// Halves go to the even neighbour: 2.5 gives 2, 3.5 gives 4.
    /// </summary>
    public static int RoundToInt(float a) => (int)MathF.Round(a, MidpointRounding.ToEven);
    public static int FloorToInt(float a) => (int)MathF.Floor(a);
    public static int CeilToInt(float a) => (int)MathF.Ceiling(a);

    /// <summary>
    /// Smooth two-dimensional noise, about 0 to 1 (it may stray a little past either end), the
    /// same value for the same point in every run. Whole-number points all give 0.5.
    /// </summary>
    public static float PerlinNoise(float x, float y) => Perlin.Noise(x, y);
}

/// <summary>Vector and quaternion helpers over System.Numerics.</summary>
public static class VectorMath
{
    public static float Distance(Vector3 a, Vector3 b) => Vector3.Distance(a, b);

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDelta)
    {
        var d = target - current;
        float len = d.Length();
        // Returning the target itself avoids overshoot and, for coincident points, a division by
        // zero.
        return len <= maxDelta || len < Mathf.Epsilon ? target : current + d / len * maxDelta;
    }

    public static Vector3 NormalizedOrZero(this Vector3 v)
    {
        float len = v.Length();
        return len < Mathf.Epsilon ? Vector3.Zero : v / len;
    }

    public static Vector3 Flat(this Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>Rotation from Euler angles in degrees, applied Z, then X, then Y (yaw last).</summary>
    public static Quaternion Euler(float x, float y, float z) =>
        Quaternion.CreateFromAxisAngle(Vector3.UnitY, y * Mathf.Deg2Rad)
        * Quaternion.CreateFromAxisAngle(Vector3.UnitX, x * Mathf.Deg2Rad)
        * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * Mathf.Deg2Rad);

    public static Quaternion Euler(Vector3 degrees) => Euler(degrees.X, degrees.Y, degrees.Z);

    /// <summary>Rotation whose forward (+Z) points along <paramref name="forward"/> with +Y kept as close to <paramref name="up"/> as possible.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        var z = forward.NormalizedOrZero();
        if (z == Vector3.Zero) return Quaternion.Identity;
        var x = Vector3.Cross(up, z);
        // With up parallel to z the cross product vanishes, so an axis well away from z replaces
        // it: looking along +Y uses UnitX.
        if (x.LengthSquared() < 1e-10f) x = Vector3.Cross(MathF.Abs(z.X) < 0.9f ? Vector3.UnitX : Vector3.UnitZ, z);
        x = Vector3.Normalize(x);
        var y = Vector3.Cross(z, x);
        // System.Numerics transforms row vectors, so each row is the image of one local axis.
        var m = new Matrix4x4(x.X, x.Y, x.Z, 0, y.X, y.Y, y.Z, 0, z.X, z.Y, z.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    /// <summary>Euler angles in degrees (x, y, z) matching <see cref="Euler(float,float,float)"/>.</summary>
    public static Vector3 EulerAngles(this Quaternion q)
    {
        var f = Vector3.Transform(Vector3.UnitZ, q);
        var u = Vector3.Transform(Vector3.UnitY, q);
        // Positive pitch tips forward towards -Y, hence the sign. Rounding past 1 would make Asin
        // return NaN.
        float pitch = MathF.Asin(Mathf.Clamp(-f.Y, -1f, 1f));
        float yaw = MathF.Atan2(f.X, f.Z);
        var unRolled = Euler(pitch * Mathf.Rad2Deg, yaw * Mathf.Rad2Deg, 0);
        var u0 = Vector3.Transform(Vector3.UnitY, unRolled);
        var r0 = Vector3.Transform(Vector3.UnitX, unRolled);
        // Roll is the turn left between the unrolled up and the real one. Looking straight up or
        // down, where yaw is undefined, it absorbs the difference.
        float roll = MathF.Atan2(-Vector3.Dot(u, r0), Vector3.Dot(u, u0));
        // The second % keeps the result below 360: -30 gives 330, and 0 stays 0.
        static float Wrap(float deg) => (deg % 360f + 360f) % 360f;
        return new Vector3(Wrap(pitch * Mathf.Rad2Deg), Wrap(yaw * Mathf.Rad2Deg), Wrap(roll * Mathf.Rad2Deg));
    }

    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        // q and -q are the same rotation, so Abs measures the shorter way round.
        float dot = MathF.Min(MathF.Abs(Quaternion.Dot(from, to)), 1f);
        float angle = 2f * MathF.Acos(dot) * Mathf.Rad2Deg;
        if (angle < 1e-3f) return to;
        // The limit becomes a fraction of the whole turn: 30 of 90 degrees is a third.
        return Quaternion.Slerp(from, to, MathF.Min(1f, maxDegrees / angle));
    }
}
