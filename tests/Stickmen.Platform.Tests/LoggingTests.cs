/*
 * Follows log lines from the static Debug calls, or straight from a sink, to memory, console and
 * file. Sinks added to Debug are shared by the whole process, so the tests that add them remove
 * them in a finally block, and the class joins the host collection because xUnit runs the tests of
 * one collection one after another. The file tests work in a temporary folder, close each sink
 * before the next one opens the same path, and read the file back.
 */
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
            // From here on only the first sink listens, so it ends with four lines and the second
            // with three.
            Debug.RemoveSink(b);
            Debug.LogError("Resource not found: \"Units/Nobody\"");
        }
        finally
        {
            Debug.RemoveSink(a);
            // On the normal path this sink is removed a second time, which must do no harm. The
            // call is there for the case where an assertion or a log call fails first.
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
        // Opens the same file again after the first sink is disposed and must append to it;
        // TextWriter.Null drops the echo.
        using (var sink = new ConsoleFileLogSink(TextWriter.Null, path)) sink.Write(LogLevel.Warning, "second run");

        var lines = File.ReadAllLines(path);
        // One line from the earlier run, two from the first sink and one from the second.
        Assert.Equal(4, lines.Length);
        Assert.Equal("earlier run", lines[0]);
        // Compared by their ends, as the file puts something in front of each line. Warnings and
        // errors also carry a level tag, plain info lines none.
        Assert.EndsWith(" Scene \"Game\" loaded", lines[1]);
        Assert.EndsWith(" [error] boom", lines[2]);
        Assert.EndsWith(" [warning] second run", lines[3]);
        // Compared whole: the echo has the level tag but not the start that the file lines get.
        Assert.Equal(new[] { "Scene \"Game\" loaded", "[error] boom" }, console.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void A_log_file_that_cannot_be_opened_is_reported_on_the_console_and_logging_goes_on()
    {
        // A plain file stands where the folder should be, so a path below it cannot be opened,
        // whatever rights the test runs with.
        string blocker = Path.Combine(dir, "not-a-folder");
        File.WriteAllText(blocker, "");
        var console = new StringWriter();
        using var sink = new ConsoleFileLogSink(console, Path.Combine(blocker, "stickmen.log"));
        sink.Write(LogLevel.Info, "still here");
        Assert.Contains("[warning] Cannot open log file", console.ToString());
        Assert.Contains("still here", console.ToString());
    }

    /// <summary>A stream that fails every write, as standard output to /dev/full or a log on a full disk does.</summary>
    sealed class FullStream : Stream
    {
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => 0;
        public override long Position { get => 0; set { } }
        /// <summary>
        /// Does nothing, so the failure comes from Write alone.
        /// </summary>
        public override void Flush() { }
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new IOException("No space left on device");
    }

    /// <summary>
    /// Throws straight back into Debug, whereas the full stream fails inside a sink that has to
    /// cope with it itself. The test below needs both kinds.
    /// </summary>
    sealed class ThrowingSink : ILogSink
    {
        public void Write(LogLevel level, string message) => throw new IOException("No space left on device");
    }

    [Fact]
    public void A_log_over_streams_that_throw_never_throws_and_the_host_keeps_stepping()
    {
        var journal = new Journal();
        using var host = new Host(new HostOptions { Seed = 1 });
        // AutoFlush passes each write on to the stream at once; otherwise the text could sit in
        // the writer's buffer and the failure would not show.
        var console = new StreamWriter(new FullStream()) { AutoFlush = true };
        using var sink = new ConsoleFileLogSink(console, "/dev/full");
        var thrower = new ThrowingSink();
        var memory = new MemoryLogSink();
        // Added first, so the memory sink at the end shows that a sink that throws does not keep
        // lines from those after it.
        Debug.AddSink(thrower);
        Debug.AddSink(sink);
        Debug.AddSink(memory);
        try
        {
            // A component that logs every frame and fails now and then, so the host's own error line goes through the same sinks.
            using (host.Deferring())
            {
                // Inside the scope Awake waits, so the journal and the hook are in place before
                // any callback runs.
                var probe = new GameObject("Logger").AddComponent<Probe>();
                probe.journal = journal;
                probe.on = (_, e) =>
                {
                    if (e != "Update") return;
                    long frame = Host.Current.Clock.frameCount;
                    Debug.Log($"frame {frame}");
                    // Over 30 frames this throws in frames 5, 15 and 25, which gives the three
                    // errors counted below.
                    if (frame % 10 == 5) throw new InvalidOperationException("boom");
                };
            }
            host.Run(30);
        }
        finally
        {
            Debug.RemoveSink(thrower);
            Debug.RemoveSink(sink);
            Debug.RemoveSink(memory);
        }
        // The frames that threw count too: neither the probe nor the clock may stop after a
        // failure.
        Assert.Equal(30, journal.Count("Logger.Update"));
        Assert.Equal(30, host.Clock.frameCount);
        Assert.True(memory.Contains("frame 29"));
        Assert.Equal(3, memory.Errors.Count(e => e.Contains("boom")));
    }

    [Fact]
    public void The_log_file_is_capped_and_a_new_run_keeps_only_the_run_before()
    {
        string path = Path.Combine(dir, "stickmen.log");
        File.WriteAllText(path, "run 1\n");
        // Moves run 1 aside. The second call moves run 2 aside in turn and must replace run 1
        // rather than add a third file.
        ConsoleFileLogSink.StartNewRun(path);
        File.WriteAllText(path, "run 2\n");
        ConsoleFileLogSink.StartNewRun(path);
        // A hundred lines of about 41 characters come to more than 4000, so the cap of 1000 bytes
        // is reached several times over.
        using (var sink = new ConsoleFileLogSink(TextWriter.Null, path, maxFileBytes: 1000))
            for (int i = 0; i < 100; i++) sink.Write(LogLevel.Info, $"line {i} of run 3, padded to a fair length");

        // Sorted, because Directory.GetFiles promises no order.
        Assert.Equal(new[] { "stickmen.log", "stickmen.log.1" }, Directory.GetFiles(dir).Select(Path.GetFileName).Order());
        // The bound is 200 bytes above the cap, so a file may overshoot a little but not keep
        // growing.
        foreach (var file in Directory.GetFiles(dir)) Assert.InRange(new FileInfo(file).Length, 1, 1200);
        Assert.EndsWith("line 99 of run 3, padded to a fair length", File.ReadAllLines(path)[^1]);
        // Once the cap is reached the file begins again with this warning, and the newest lines
        // are the ones kept.
        Assert.Contains("[warning] Log reached", File.ReadAllLines(path)[0]);
    }
}
