using Stickmen.Platform;

namespace Stickmen.Platform.Tests;

[Collection(HostCollection.Name)]
public sealed class LoggingTests : TempFolderTest
{
    [Fact]
    public void Log_lines_reach_every_sink_with_their_level_until_it_is_removed()
    {
        var a = new MemoryLogSink();
        var b = new MemoryLogSink();
        Debug.AddSink(a);
        Debug.AddSink(b);
        try
        {
            Debug.Log("CharacterManager spawn unit 3");
            Debug.LogWarning("low on gold");
            Debug.Log((object?)null);
            Debug.RemoveSink(b);
            Debug.LogError("Resource not found: \"Units/Nobody\"");
        }
        finally
        {
            Debug.RemoveSink(a);
            Debug.RemoveSink(b);
        }
        Assert.Equal(new[]
        {
            (LogLevel.Info, "CharacterManager spawn unit 3"),
            (LogLevel.Warning, "low on gold"),
            (LogLevel.Info, "Null"),
            (LogLevel.Error, "Resource not found: \"Units/Nobody\""),
        }, a.Lines);
        Assert.Equal(3, b.Lines.Count);
        Assert.True(a.Contains("spawn unit 3"));
        Assert.Equal(new[] { "Resource not found: \"Units/Nobody\"" }, a.Errors);
    }

    [Fact]
    public void The_file_sink_appends_plain_lines_to_an_existing_log_and_echoes_them()
    {
        string path = Path.Combine(dir, "logs", "stickmen.log");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, "earlier run\n");
        var console = new StringWriter();

        using (var sink = new ConsoleFileLogSink(console, path))
        {
            sink.Write(LogLevel.Info, "Scene \"Game\" loaded");
            sink.Write(LogLevel.Error, "boom");
            // Readable while the game still runs.
            Assert.EndsWith("[error] boom", File.ReadAllLines(path)[^1]);
        }
        using (var sink = new ConsoleFileLogSink(TextWriter.Null, path)) sink.Write(LogLevel.Warning, "second run");

        var lines = File.ReadAllLines(path);
        Assert.Equal(4, lines.Length);
        Assert.Equal("earlier run", lines[0]);
        Assert.EndsWith(" Scene \"Game\" loaded", lines[1]);
        Assert.EndsWith(" [error] boom", lines[2]);
        Assert.EndsWith(" [warning] second run", lines[3]);
        Assert.Equal(new[] { "Scene \"Game\" loaded", "[error] boom" }, console.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void A_log_file_that_cannot_be_opened_is_reported_on_the_console_and_logging_goes_on()
    {
        string blocker = Path.Combine(dir, "not-a-folder");
        File.WriteAllText(blocker, "");
        var console = new StringWriter();
        using var sink = new ConsoleFileLogSink(console, Path.Combine(blocker, "stickmen.log"));
        sink.Write(LogLevel.Info, "still here");
        Assert.Contains("[warning] Cannot open log file", console.ToString());
        Assert.Contains("still here", console.ToString());
    }
}
