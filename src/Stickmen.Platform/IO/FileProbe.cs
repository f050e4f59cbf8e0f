using System.Runtime.InteropServices;

namespace Stickmen.Platform;

public enum FileKind { Missing, Regular, Directory, Fifo, CharacterDevice, BlockDevice, Socket, Other }

/// <summary>What a path names (following links), its size and a stamp that changes whenever the file is replaced or written.</summary>
public readonly record struct FileProbeResult(FileKind Kind, long Size, long Stamp1, long Stamp2)
{
    public static readonly FileProbeResult Missing = new(FileKind.Missing, 0, 0, 0);

    public string KindText => Kind switch
    {
        FileKind.Fifo => "a FIFO",
        FileKind.CharacterDevice => "a character device",
        FileKind.BlockDevice => "a block device",
        FileKind.Socket => "a socket",
        FileKind.Directory => "a folder",
        FileKind.Regular => "a regular file",
        FileKind.Missing => "missing",
        _ => "not a regular file",
    };
}

/// <summary>
/// Looks at a path without opening it: opening a FIFO blocks until a writer comes, and a device
/// never ends, so a reader must know what it has before it reads.
/// </summary>
public static class FileProbe
{
    // The runtime's own stat shim: one layout on every Unix, unlike libc's struct stat.
    [StructLayout(LayoutKind.Sequential)]
    struct NativeStatus
    {
        public int Flags, Mode;
        public uint Uid, Gid;
        public long Size, ATime, ATimeNsec, MTime, MTimeNsec, CTime, CTimeNsec;
        // Room for fields later runtimes add at the end.
        public long R0, R1, R2, R3, R4, R5, R6, R7, R8, R9, R10, R11;
    }

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat", SetLastError = true)]
    static extern int NativeStat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, out NativeStatus status);

    static bool _nativeMissing = !OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS() && !OperatingSystem.IsFreeBSD();

    public static FileProbeResult Probe(string path)
    {
        if (!_nativeMissing)
        {
            try
            {
                if (NativeStat(path, out var s) != 0) return FileProbeResult.Missing;
                var kind = (s.Mode & 0xF000) switch
                {
                    0x8000 => FileKind.Regular,
                    0x4000 => FileKind.Directory,
                    0x1000 => FileKind.Fifo,
                    0x2000 => FileKind.CharacterDevice,
                    0x6000 => FileKind.BlockDevice,
                    0xC000 => FileKind.Socket,
                    _ => FileKind.Other,
                };
                return new(kind, s.Size, s.MTime * 1_000_000_000 + s.MTimeNsec, s.CTime * 1_000_000_000 + s.CTimeNsec);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { _nativeMissing = true; }
        }
        if (Directory.Exists(path)) return new(FileKind.Directory, 0, 0, 0);
        var info = new FileInfo(path);
        return info.Exists ? new(FileKind.Regular, info.Length, info.LastWriteTimeUtc.Ticks, 0) : FileProbeResult.Missing;
    }

    /// <summary>
    /// Reads a regular file of at most maxBytes. Anything else (a FIFO, a device, a folder, a file
    /// too large) is refused with the reason, without being opened.
    /// </summary>
    public static bool TryReadBounded(string path, int maxBytes, out byte[] bytes, out string problem)
    {
        bytes = [];
        var probe = Probe(path);
        if (probe.Kind == FileKind.Missing) { problem = "it does not exist"; return false; }
        if (probe.Kind != FileKind.Regular) { problem = $"it is {probe.KindText}, not a regular file"; return false; }
        if (probe.Size > maxBytes) { problem = $"it is larger than {maxBytes / 1024} KB"; return false; }
        try
        {
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            // The size may have changed since the probe: never read more than the cap.
            var buffer = new byte[maxBytes + 1];
            int n = 0, got;
            while (n < buffer.Length && (got = fs.Read(buffer, n, buffer.Length - n)) > 0) n += got;
            if (n > maxBytes) { problem = $"it is larger than {maxBytes / 1024} KB"; return false; }
            bytes = buffer[..n];
            problem = "";
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return false;
        }
    }
}
