namespace Stickmen.Platform;

/// <summary>The host's clock. The simulation always advances in fixed steps.</summary>
public sealed class Clock
{
    public const float FixedStep = 1f / 60f;

    // Sums kept in double: a float sum of 1/60 falls behind n/60 within seconds, so a one-second
    // delay would land a frame late, and the drift grows with the length of the run.
    double _time, _unscaledTime, _levelLoadTime;

    public float timeScale = 1f;
    public float deltaTime { get; private set; }
    public float unscaledDeltaTime { get; private set; }
    public float time => (float)_time;
    public float unscaledTime => (float)_unscaledTime;
    public float levelLoadTime => (float)_levelLoadTime;
    public long frameCount { get; private set; }
    /// <summary>Real seconds between the last two rendered frames (the fixed step when headless).</summary>
    public float realFrameDelta = FixedStep;

    public float timeSinceLevelLoad => (float)(_time - _levelLoadTime);

    /// <summary>Game and unscaled time at full precision, for due times of delayed calls and waits.</summary>
    internal double exactTime => _time;
    internal double exactUnscaledTime => _unscaledTime;

    internal void Advance()
    {
        unscaledDeltaTime = FixedStep;
        deltaTime = FixedStep * MathF.Max(0f, timeScale);
        _time += deltaTime;
        _unscaledTime += unscaledDeltaTime;
        frameCount++;
    }

    internal void MarkLevelLoaded() => _levelLoadTime = _time;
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
