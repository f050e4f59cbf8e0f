namespace Stickmen.Platform;

/// <summary>Frames per second, averaged over half a second of real frame time.</summary>
public static class FrameRateCounter
{
    const float Window = 0.5f;
    static float _accum;
    static int _frames;

    /// <summary>The last published average; 0 until the first half second has been measured.</summary>
    public static float FramesPerSecond { get; private set; }

    internal static void Sample(float realFrameDelta)
    {
        _accum += realFrameDelta;
        _frames++;
        if (_accum < Window) return;
        FramesPerSecond = _frames / _accum;
        _accum = 0;
        _frames = 0;
    }

    public static void Reset() { _accum = 0; _frames = 0; FramesPerSecond = 0f; }
}
