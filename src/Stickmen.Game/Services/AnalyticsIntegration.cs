namespace Stickmen.Game;

/// <summary>
/// The game's hook for named analytics events. Nothing is recorded or sent anywhere; a tool or test
/// may attach a listener to see what would have been sent.
/// </summary>
public static class AnalyticsIntegration
{
    static bool _inited;

    /// <summary>Sees every event passed to the hook; nothing in the game attaches one.</summary>
    public static Action<string>? Listener;

    public static bool Initialized => _inited;

    public static void Init()
    {
        if (!_inited) _inited = true;
    }

    public static void LogEvent(string eventName) => Listener?.Invoke(eventName);

    public static void ResetForNewProcess()
    {
        _inited = false;
        Listener = null;
    }
}
