namespace Stickmen.Platform;

public enum LogLevel { Info, Warning, Error }

/// <summary>Receives every log line; the host writes them to stdout and the log file.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}

/// <summary>The game's log. Lines are plain text so scripted runs can be checked by grepping.</summary>
public static class Debug
{
    static readonly List<ILogSink> _sinks = new();

    public static void AddSink(ILogSink sink) { lock (_sinks) _sinks.Add(sink); }
    public static void RemoveSink(ILogSink sink) { lock (_sinks) _sinks.Remove(sink); }

    public static void Log(string message) => Write(LogLevel.Info, message);
    public static void Log(object? message) => Write(LogLevel.Info, message?.ToString() ?? "Null");
    public static void LogWarning(string message) => Write(LogLevel.Warning, message);
    public static void LogError(string message) => Write(LogLevel.Error, message);
    public static void LogException(Exception e) => Write(LogLevel.Error, e.ToString());

    /// <summary>Never throws: a log that cannot be written (a full disk, a closed pipe) must not stop the game.</summary>
    public static void Write(LogLevel level, string message)
    {
        lock (_sinks)
            foreach (var s in _sinks)
            {
                try { s.Write(level, message); }
                catch (Exception) { /* a broken sink drops the line; the others still get it */ }
            }
    }
}

/// <summary>
/// Writes log lines to a text writer (stdout) and, optionally, an append-only file. Never throws:
/// a part that fails is dropped with one line on the other part. The file is capped: past
/// MaxFileBytes it moves to "NAME.1" and a fresh file goes on, so the log never grows without bound.
/// </summary>
public sealed class ConsoleFileLogSink : ILogSink, IDisposable
{
    public const long DefaultMaxFileBytes = 4L << 20;

    TextWriter? _console;
    StreamWriter? _file;
    readonly string? _path;
    readonly long _maxFileBytes;
    long _fileBytes;

    public ConsoleFileLogSink(TextWriter console, string? filePath, long maxFileBytes = DefaultMaxFileBytes)
    {
        _console = console;
        _path = filePath;
        _maxFileBytes = maxFileBytes;
        if (filePath == null) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(filePath))!);
            OpenFile();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            ToConsole($"[warning] Cannot open log file {filePath}: {e.Message}");
        }
    }

    /// <summary>
    /// The start of a run: the last run's log becomes "NAME.1" (the one before it goes), so the
    /// folder holds this run and the one before.
    /// </summary>
    public static void StartNewRun(string filePath)
    {
        try { if (File.Exists(filePath)) File.Move(filePath, filePath + ".1", overwrite: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* the old log stays and is appended to */ }
    }

    void OpenFile()
    {
        var fs = new FileStream(_path!, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        _fileBytes = fs.Length;
        _file = new StreamWriter(fs) { AutoFlush = true };
    }

    public void Write(LogLevel level, string message)
    {
        string line = level switch
        {
            LogLevel.Warning => "[warning] " + message,
            LogLevel.Error => "[error] " + message,
            _ => message,
        };
        ToConsole(line);
        if (_file == null) return;
        try
        {
            if (_fileBytes >= _maxFileBytes) Roll();
            string stamped = $"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {line}";
            _file!.WriteLine(stamped);
            _fileBytes += stamped.Length + 1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException)
        {
            CloseFile();
            ToConsole($"[warning] Log file {_path} cannot be written ({e.Message}); logging to standard output only");
        }
    }

    void Roll()
    {
        CloseFile();
        File.Move(_path!, _path + ".1", overwrite: true);
        OpenFile();
        _file!.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} [warning] Log reached {_maxFileBytes / 1024} KB; the earlier lines are in {Path.GetFileName(_path)}.1");
    }

    void ToConsole(string line)
    {
        if (_console == null) return;
        try { _console.WriteLine(line); }
        catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException or NotSupportedException)
        {
            _console = null;
            try { _file?.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} [warning] Standard output cannot be written ({e.Message}); logging to the file only"); }
            catch (Exception f) when (f is IOException or ObjectDisposedException) { CloseFile(); }
        }
    }

    void CloseFile()
    {
        var f = _file;
        _file = null;
        try { f?.Dispose(); }
        catch (Exception e) when (e is IOException or ObjectDisposedException) { }
    }

    public void Dispose() => CloseFile();
}

/// <summary>Keeps lines in memory; tests assert on them.</summary>
public sealed class MemoryLogSink : ILogSink
{
    public readonly List<(LogLevel Level, string Message)> Lines = new();
    public void Write(LogLevel level, string message) { lock (Lines) Lines.Add((level, message)); }
    public bool Contains(string text) { lock (Lines) return Lines.Exists(l => l.Message.Contains(text, StringComparison.Ordinal)); }
    public IEnumerable<string> Errors { get { lock (Lines) return Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message).ToList(); } }
}
