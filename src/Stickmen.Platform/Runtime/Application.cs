using System.Diagnostics;

namespace Stickmen.Platform;

/// <summary>Screen size in pixels; the backend updates it when the window is resized.</summary>
public static class Screen
{
    public const int SleepNeverTimeout = -1;
    public static int width { get; private set; } = 1280;
    public static int height { get; private set; } = 720;
    public static int sleepTimeout = -2;
    public static void Set(int w, int h) { width = Math.Max(1, w); height = Math.Max(1, h); }
    public static bool fullScreen { get => Host.Current.App.Display.Fullscreen; set => Host.Current.App.Display.Fullscreen = value; }
}

public sealed class ApplicationState(HostOptions options)
{
    public bool QuitRequested;
    public readonly bool IsEditor = options.IsEditor;
    public int TargetFrameRate = 60;
    public int QualityLevel = 3;
    /// <summary>The local calendar time; tests set a date here.</summary>
    public Func<DateTime> LocalNow = static () => DateTime.Now;
    /// <summary>Asked of the window; the backend applies a change on its next frame.</summary>
    public readonly DisplayRequest Display = new();
    public readonly string DataDir = options.DataDir ?? "";
    /// <summary>Still screens that allow fewer drawn frames while the player leaves them alone (<see cref="Stickmen.Platform.IdleRedraw"/>).</summary>
    public readonly List<IdleRedraw> IdleScreens = new();

    /// <summary>The lowest frame rate an active still screen allows while idle; 0 when none is showing.</summary>
    public float IdleFrameRate
    {
        get
        {
            float rate = 0;
            foreach (var s in IdleScreens)
                if (s.framesPerSecond > 0 && (rate == 0 || s.framesPerSecond < rate)) rate = s.framesPerSecond;
            return rate;
        }
    }
    /// <summary>Turns PNG bytes into a sprite; the backend supplies it, null where none is there.</summary>
    public Func<string, byte[], Sprite?>? ImageDecoder;
    /// <summary>Opens web addresses; replaced in tests so nothing is launched.</summary>
    public Action<Uri> UrlOpener = DefaultOpen;

    static void DefaultOpen(Uri uri)
    {
        try
        {
            // No shell: the address is one argument and cannot become a command.
            var psi = new ProcessStartInfo("xdg-open") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            psi.ArgumentList.Add(uri.AbsoluteUri);
            Process.Start(psi);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Stickmen.Platform.Debug.LogWarning($"Cannot open {uri.AbsoluteUri}: {e.Message}");
        }
    }
}

public static class Application
{
    static ApplicationState A => Host.Current.App;
    public const string identifier = "com.stickmen.battle";
    public static bool isEditor => A.IsEditor;
    /// <summary>The data folder; empty when the run keeps no files.</summary>
    public static string persistentDataPath => A.DataDir;
    public static int targetFrameRate { get => A.TargetFrameRate; set => A.TargetFrameRate = value; }
    public static void Quit() => A.QuitRequested = true;

    /// <summary>Opens an http or https address in the browser; anything else is refused and logged.</summary>
    public static bool OpenURL(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Stickmen.Platform.Debug.LogError($"Refusing to open \"{url}\": only http and https addresses are opened");
            return false;
        }
        A.UrlOpener(uri);
        return true;
    }
}

/// <summary>What the game asks of the window; the backend follows it.</summary>
public sealed class DisplayRequest
{
    public bool Fullscreen;
    public bool VSync;
    public bool Antialiasing;
}

public static class QualitySettings
{
    public const int Levels = 6;
    public static bool vSync { get => Host.Current.App.Display.VSync; set => Host.Current.App.Display.VSync = value; }
    public static bool antiAliasing { get => Host.Current.App.Display.Antialiasing; set => Host.Current.App.Display.Antialiasing = value; }
    public static int GetQualityLevel() => Host.Current.App.QualityLevel;
    public static void SetQualityLevel(int level) => Host.Current.App.QualityLevel = Math.Clamp(level, 0, Levels - 1);
}
