using System.Runtime.InteropServices;

namespace Stickmen.Platform.Raylib;

/// <summary>
/// Runs a native call with the process's stderr pointed at /dev/null. Opening audio on a machine
/// without a sound card makes ALSA print dozens of lines; the game reports that case in one line.
/// </summary>
static partial class QuietStderr
{
    const int StderrFd = 2;
    const int WriteOnly = 1;

    [LibraryImport("libc", EntryPoint = "dup")] private static partial int Dup(int fd);
    [LibraryImport("libc", EntryPoint = "dup2")] private static partial int Dup2(int from, int to);
    [LibraryImport("libc", EntryPoint = "close")] private static partial int Close(int fd);
    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)] private static partial int Open(string path, int flags);

    public static void Run(Action action)
    {
        if (!OperatingSystem.IsLinux()) { action(); return; }
        int saved = -1, devNull = -1;
        try
        {
            saved = Dup(StderrFd);
            devNull = Open("/dev/null", WriteOnly);
            if (saved >= 0 && devNull >= 0) Dup2(devNull, StderrFd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No libc to talk to: run the call noisily rather than not at all.
        }
        try { action(); }
        finally
        {
            if (saved >= 0) { Dup2(saved, StderrFd); Close(saved); }
            if (devNull >= 0) Close(devNull);
        }
    }
}
