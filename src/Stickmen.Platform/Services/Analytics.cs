namespace Stickmen.Platform;

/// <summary>
/// The reporting switches of the platform's analytics and performance reporting. Nothing is sent
/// anywhere on the desktop: the switches exist so consent can be given, withdrawn and checked.
/// </summary>
public sealed class AnalyticsSwitches
{
    public bool StartsWithApp;
    public bool Enabled;
    public bool PerformanceReporting;
    /// <summary>On until the player has agreed to tracking.</summary>
    public bool LimitUserTracking = true;
    public bool DeviceStatistics;
}

public static class Analytics
{
    static AnalyticsSwitches S => Host.Current.Analytics;
    public static bool initializeOnStartup { get => S.StartsWithApp; set => S.StartsWithApp = value; }
    public static bool enabled { get => S.Enabled; set => S.Enabled = value; }
    public static bool limitUserTracking { get => S.LimitUserTracking; set => S.LimitUserTracking = value; }
    public static bool deviceStatsEnabled { get => S.DeviceStatistics; set => S.DeviceStatistics = value; }
}

public static class PerformanceReporting
{
    public static bool enabled { get => Host.Current.Analytics.PerformanceReporting; set => Host.Current.Analytics.PerformanceReporting = value; }
}
