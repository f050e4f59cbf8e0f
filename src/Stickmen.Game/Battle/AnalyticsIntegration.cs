namespace Stickmen.Game;

/// <summary>The game's hook for named analytics events. Nothing is recorded or sent anywhere.</summary>
public static class AnalyticsIntegration
{
    public static bool Initialized { get; private set; }
    public static void Init() => Initialized = true;
    public static void LogEvent(string name) { }

    /// <summary>Host reset, for tests and tools only.</summary>
    public static void ResetForNewProcess() => Initialized = false;
}
