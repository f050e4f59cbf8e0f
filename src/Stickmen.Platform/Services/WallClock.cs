namespace Stickmen.Platform;

/// <summary>
/// The local calendar time of the machine. Rules that go by the day (the review prompt, the
/// catalogue download) read it here, so tests can set the date.
/// </summary>
public static class WallClock
{
    public static DateTime Now => Host.Current.App.LocalNow();
}
