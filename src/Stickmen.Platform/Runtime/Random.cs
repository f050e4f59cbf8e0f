using System.Numerics;
using System.Runtime.CompilerServices;

namespace Stickmen.Platform;

/// <summary>One seedable source for every draw. Float ranges include both ends; integer ranges exclude max.</summary>
public sealed class RandomSource
{
    const int FloatSteps = 1 << 24;
    System.Random _rng;

    public RandomSource(int seed) { _rng = new System.Random(seed); }
    public void Reseed(int seed) => _rng = new System.Random(seed);

    /// <summary>Uniform in [0, 1], both ends reachable.</summary>
    public float Value => _rng.Next(FloatSteps + 1) / (float)FloatSteps;

    public float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>Uniform integer in [min, max); returns min when max &lt;= min.</summary>
    public int Range(int min, int max) => max <= min ? min : _rng.Next(min, max);

    public Vector2 InsideUnitCircle()
    {
        float angle = Range(0f, MathF.Tau);
        float r = MathF.Sqrt(Value);
        return new Vector2(MathF.Cos(angle) * r, MathF.Sin(angle) * r);
    }

    // Most draws of a battle come through here (particles), in bursts: optimised from the first.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Vector3 InsideUnitSphere()
    {
        while (true)
        {
            var v = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
            if (v.LengthSquared() <= 1f) return v;
        }
    }
}

/// <summary>Static view of the current host's random source.</summary>
public static class Random
{
    static RandomSource R => Host.Current.Random;
    public static float value => R.Value;
    public static float Range(float min, float max) => R.Range(min, max);
    public static int Range(int min, int max) => R.Range(min, max);
    public static Vector2 insideUnitCircle => R.InsideUnitCircle();
    public static Vector3 insideUnitSphere => R.InsideUnitSphere();
    public static void InitState(int seed) => R.Reseed(seed);
}
