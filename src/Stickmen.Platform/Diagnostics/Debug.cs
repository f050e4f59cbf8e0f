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

    public static void Write(LogLevel level, string message)
    {
        lock (_sinks)
            foreach (var s in _sinks) s.Write(level, message);
    }
}

/// <summary>Writes log lines to a text writer (stdout) and, optionally, an append-only file.</summary>
public sealed class ConsoleFileLogSink : ILogSink, IDisposable
{
    readonly TextWriter _console;
    StreamWriter? _file;

    public ConsoleFileLogSink(TextWriter console, string? filePath)
    {
        _console = console;
        if (filePath == null) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(filePath))!);
            _file = new StreamWriter(new FileStream(filePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _console.WriteLine($"[warning] Cannot open log file {filePath}: {e.Message}");
        }
    }

    public void Write(LogLevel level, string message)
    {
        string line = level switch
        {
            LogLevel.Warning => "[warning] " + message,
            LogLevel.Error => "[error] " + message,
            _ => message,
        };
        _console.WriteLine(line);
        _file?.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {line}");
    }

    public void Dispose() { _file?.Dispose(); _file = null; }
}

/// <summary>Keeps lines in memory; tests assert on them.</summary>
public sealed class MemoryLogSink : ILogSink
{
    public readonly List<(LogLevel Level, string Message)> Lines = new();
    public void Write(LogLevel level, string message) { lock (Lines) Lines.Add((level, message)); }
    public bool Contains(string text) { lock (Lines) return Lines.Exists(l => l.Message.Contains(text, StringComparison.Ordinal)); }
    public IEnumerable<string> Errors { get { lock (Lines) return Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message).ToList(); } }
}
