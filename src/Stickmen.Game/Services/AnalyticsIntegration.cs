namespace Stickmen.Game;

/// <summary>The game's hook for named analytics events. Nothing is recorded or sent anywhere.</summary>
public static class AnalyticsIntegration
{
    static bool _inited;

    public static bool Initialized => _inited;

    public static void Init()
    {
        if (!_inited) _inited = true;
    }

    /// <summary>Events pass through here; on the desktop they go nowhere.</summary>
    public static void LogEvent(string eventName) { }

    internal static void ResetForNewProcess() => _inited = false;
}
