using System.Runtime.InteropServices;

namespace Stickmen.Platform;

/// <summary>
/// The file operations of the settings store, one virtual method per step, so a test can fail
/// any step the way a full or broken disk would.
/// </summary>
public class SettingsFileSystem
{
    public static readonly SettingsFileSystem Real = new();

    public virtual FileProbeResult Probe(string path) => FileProbe.Probe(path);

    public virtual bool TryRead(string path, int maxBytes, out byte[] bytes, out string problem) =>
        FileProbe.TryReadBounded(path, maxBytes, out bytes, out problem);

    /// <summary>Writes the whole file and flushes it to the disk; createNew refuses an existing file.</summary>
    public virtual void Write(string path, byte[] bytes, bool createNew)
    {
        using var fs = new FileStream(path, createNew ? FileMode.CreateNew : FileMode.Create, FileAccess.Write, FileShare.None);
        fs.Write(bytes);
        fs.Flush(flushToDisk: true);
    }

    /// <summary>Renames without replacing anything already there (the rename itself is refused then).</summary>
    public virtual void MoveNoReplace(string from, string to) => File.Move(from, to, overwrite: false);

    /// <summary>The atomic step: the new file takes the old one's place in one rename.</summary>
    public virtual void Replace(string from, string to) => File.Move(from, to, overwrite: true);

    public virtual void Delete(string path) => File.Delete(path);

    /// <summary>The file a symbolic link finally points to, or null when the path is no link.</summary>
    public virtual string? LinkTarget(string path)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget == null) return null;
        var target = info.ResolveLinkTarget(returnFinalTarget: true);
        return target?.FullName;
    }

    public virtual bool DirectoryExists(string path) => Directory.Exists(path);

    /// <summary>
    /// Holds an exclusive lock on the folder while one instance reads, merges and writes, so two
    /// games on one folder take turns. Null where the platform has no such lock.
    /// </summary>
    public virtual IDisposable? LockFolder(string directory, TimeSpan patience) => FolderLock.TryTake(directory, patience);
}

/// <summary>An advisory lock (flock) on a folder, through the runtime's own native shim.</summary>
sealed class FolderLock : IDisposable
{
    const int OpenReadOnlyCloseOnExec = 0x0010;   // the shim's O_RDONLY | O_CLOEXEC
    const int LockExclusive = 2, LockNonBlocking = 4, Unlock = 8;

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Open", SetLastError = true)]
    static extern IntPtr Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_FLock", SetLastError = true)]
    static extern int FLock(IntPtr fd, int operation);

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Close", SetLastError = true)]
    static extern int Close(IntPtr fd);

    static bool _unavailable = OperatingSystem.IsWindows();
    IntPtr _fd;

    FolderLock(IntPtr fd) => _fd = fd;

    public static FolderLock? TryTake(string directory, TimeSpan patience)
    {
        if (_unavailable) return null;
        try
        {
            IntPtr fd = Open(directory, OpenReadOnlyCloseOnExec, 0);
            if (fd.ToInt64() < 0) return null;
            var until = DateTime.UtcNow + patience;
            while (FLock(fd, LockExclusive | LockNonBlocking) != 0)
            {
                if (DateTime.UtcNow >= until) { Close(fd); return null; }
                Thread.Sleep(2);
            }
            return new FolderLock(fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _unavailable = true;
            return null;
        }
    }

    public void Dispose()
    {
        if (_fd == IntPtr.Zero) return;
        FLock(_fd, Unlock);
        Close(_fd);
        _fd = IntPtr.Zero;
    }
}
