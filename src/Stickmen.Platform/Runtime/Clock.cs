namespace Stickmen.Platform;

/// <summary>The host's clock. The simulation always advances in fixed steps.</summary>
public sealed class Clock
{
    public const float FixedStep = 1f / 60f;

    public float timeScale = 1f;
    public float deltaTime { get; private set; }
    public float unscaledDeltaTime { get; private set; }
    public float time { get; private set; }
    public float unscaledTime { get; private set; }
    public float levelLoadTime { get; private set; }
    public long frameCount { get; private set; }
    /// <summary>Real seconds between the last two rendered frames (the fixed step when headless).</summary>
    public float realFrameDelta = FixedStep;

    public float timeSinceLevelLoad => time - levelLoadTime;

    internal void Advance()
    {
        unscaledDeltaTime = FixedStep;
        deltaTime = FixedStep * MathF.Max(0f, timeScale);
        time += deltaTime;
        unscaledTime += unscaledDeltaTime;
        frameCount++;
    }

    internal void MarkLevelLoaded() => levelLoadTime = time;
}

/// <summary>Static view of the current host's clock, with the engine's usual names.</summary>
public static class Time
{
    static Clock C => Host.Current.Clock;
    public static float deltaTime => C.deltaTime;
    public static float unscaledDeltaTime => C.unscaledDeltaTime;
    public static float time => C.time;
    public static float unscaledTime => C.unscaledTime;
    public static float timeSinceLevelLoad => C.timeSinceLevelLoad;
    public static long frameCount => C.frameCount;
    public static float fixedDeltaTime => Clock.FixedStep;
    public static float realFrameDelta => C.realFrameDelta;
    public static float timeScale { get => C.timeScale; set => C.timeScale = value; }
}
