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
}
