using System.Runtime.InteropServices;

namespace Stickmen.Platform.Raylib;

/// <summary>
/// Whether a window can be opened at all. raylib's window layer ends the process with SIGSEGV when
/// it cannot reach a display, so the display is tried here first, the same way it will be (X11),
/// and a failure becomes one clear message instead of a crash.
/// </summary>
public static class DisplayCheck
{
    const string Advice = "Start an X server (for example Xvfb) or run with --headless.";

    [DllImport("libX11.so.6", EntryPoint = "XOpenDisplay")]
    static extern IntPtr XOpenDisplay([MarshalAs(UnmanagedType.LPUTF8Str)] string? name);

    [DllImport("libX11.so.6", EntryPoint = "XCloseDisplay")]
    static extern int XCloseDisplay(IntPtr display);

    /// <summary>
    /// Null when a window can be opened; else the message that says why not. The test connection
    /// stays open until <paramref name="keepOpen"/> is disposed: an X server resets when its last
    /// client leaves, and a window opened during that reset fails.
    /// </summary>
    public static string? Problem(out IDisposable keepOpen)
    {
        var connection = new Connection();
        keepOpen = connection;
        return Problem(Environment.GetEnvironmentVariable("DISPLAY"), Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"), connection.TryOpen);
    }

    /// <summary>The same for given variables, trying the display for real and closing the test connection.</summary>
    public static string? Problem(string? display, string? wayland)
    {
        using var connection = new Connection();
        return Problem(display, wayland, connection.TryOpen);
    }

    public static string? Problem(string? display, string? wayland, Func<string, bool> tryOpen)
    {
        if (string.IsNullOrEmpty(display))
            return string.IsNullOrEmpty(wayland)
                ? $"No display: neither DISPLAY nor WAYLAND_DISPLAY is set. {Advice}"
                // The window layer draws through X11 only: under Wayland it needs XWayland's DISPLAY.
                : $"No display: WAYLAND_DISPLAY is set but DISPLAY is not, and the game's window needs X11 (XWayland sets DISPLAY). {Advice}";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        return tryOpen(display) ? null : $"No display: DISPLAY \"{Printable(display)}\" cannot be opened (no X server answers there). {Advice}";
    }

    static string Printable(string s)
    {
        var clean = new string(s.Select(c => char.IsControl(c) ? '?' : c).ToArray());
        return clean.Length > 60 ? clean[..60] + "…" : clean;
    }

    sealed class Connection : IDisposable
    {
        IntPtr _display;

        public bool TryOpen(string display)
        {
            try
            {
                _display = XOpenDisplay(display);
                return _display != IntPtr.Zero;
            }
            // No X library: the window layer could not load it either.
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
        }

        public void Dispose()
        {
            if (_display != IntPtr.Zero) XCloseDisplay(_display);
            _display = IntPtr.Zero;
        }
    }
}
