namespace Stickmen.Platform;

public sealed class HostOptions
{
    public int Seed = Environment.TickCount;
    /// <summary>Exceptions thrown by components end the run (tests) instead of being logged (the game).</summary>
    public bool RethrowExceptions;
    public bool IsEditor;
    public int ScreenWidth = 1280;
    public int ScreenHeight = 720;
    public ISettingsStore? Settings;
    /// <summary>The folder for files the game keeps (settings, caches); none in tests unless given.</summary>
    public string? DataDir;
    /// <summary>
    /// Bytes a scene may allocate after its load before the collector runs (garbage is collected at
    /// the load instead); 0 leaves the collector alone. Process-wide: for the game's one host, not
    /// for hosts that run side by side.
    /// </summary>
    public long LoadCollectBudget;

    /// <summary>What the game's host holds back after a load: a battle of 5,000 a side spawns in about 90 MB.</summary>
    public const long GameLoadCollectBudget = 128L << 20;
}
