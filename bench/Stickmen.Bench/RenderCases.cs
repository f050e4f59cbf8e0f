using System.Diagnostics;
using Stickmen.Game;
using Stickmen.Platform;
using Stickmen.Platform.Raylib;
using Debug = Stickmen.Platform.Debug;

namespace Stickmen.Bench;

/// <summary>
/// The rendered frame under the real backend (needs a display): a 300-unit fight in the "Game"
/// scene, against a bare baseline that draws the very same figures, meshes and interface with
/// no game logic (the host is not stepped). The two kinds of frame alternate in one window, so
/// both see the same state and the same machine load; the ratio is battle over baseline.
/// </summary>
public static class RenderCases
{
    const int Ranks = 10, Files = 15;                 // 150 a side
    const int Units = 2 * Ranks * Files;
    const string BaselineName = "render-figures-300", BattleName = "render-battle-300";
    const double FrameBudgetMs = 1000.0 / 60;
    const double RatioGoal = 1.3;
    const int Width = 1280, Height = 720;

    public static IEnumerable<BenchCase> All()
    {
        yield return new BenchCase(BaselineName, $"{Units} figures of a frozen fight drawn at {Width}x{Height}, no game logic (render baseline)",
            () => Measured().Baseline, Units: Units, NeedsDisplay: true);
        yield return new BenchCase(BattleName, $"the same {Units}-unit fight stepped and drawn each frame",
            () => Measured().Battle, BaselineName, Units, NeedsDisplay: true);
    }

    static (CaseResult Baseline, CaseResult Battle)? _measured;

    /// <summary>Both figures come from one interleaved run, done by whichever case runs first.</summary>
    static (CaseResult Baseline, CaseResult Battle) Measured() => _measured ??= Measure();

    static (CaseResult, CaseResult) Measure()
    {
        // Opening a window on a display that does not answer kills the process instead of failing.
        if (!LocalDisplayAnswers(out var why)) throw new InvalidOperationException(why);
        GameStatics.ResetForNewProcess();
        var log = new MemoryLogSink();
        Debug.AddSink(log);
        try
        {
            using var host = new Host(new HostOptions { Seed = 1, Settings = new MemorySettingsStore(), ScreenWidth = Width, ScreenHeight = Height });
            using var backend = new RaylibBackend();
            if (!backend.Open("Stickmen bench", Width, Height))
                throw new InvalidOperationException("the window did not open: " + string.Join(" | ", log.Errors));
            host.TextMeasurer = backend.TextMeasurer;
            StressCases.LoadGameScene(host);
            // What the field and the interface cost alone, before any unit stands on it.
            for (int i = 0; i < 60; i++) BaselineFrame(host, backend);
            var emptyMs = new double[Math.Min(Harness.Frames, 300)];
            long emptyTriangles = 0, emptyCalls = 0;
            for (int i = 0; i < emptyMs.Length; i++)
            {
                long t = Stopwatch.GetTimestamp();
                BaselineFrame(host, backend);
                emptyMs[i] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
                emptyTriangles += backend.LastTriangles;
                emptyCalls += backend.LastDrawCalls;
            }
            var empty = FrameStats.FromMs(emptyMs, 0, 0);
            double noUiMs = double.NaN;
            if (GameObject.Find("Canvas") is { } canvas)
            {
                canvas.SetActive(false);
                for (int i = 0; i < 30; i++) BaselineFrame(host, backend);
                var ms = new double[emptyMs.Length];
                for (int i = 0; i < ms.Length; i++)
                {
                    long t = Stopwatch.GetTimestamp();
                    BaselineFrame(host, backend);
                    ms[i] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
                }
                noUiMs = FrameStats.FromMs(ms, 0, 0).MedianMs;
                canvas.SetActive(true);
            }
            var players = StressCases.SpawnBlock("Knight", enemy: false, Ranks, Files);
            var enemies = StressCases.SpawnBlock("Zombie0", enemy: true, Ranks, Files);
            host.Run(1);
            StressCases.OrderAttack();
            float contactAt = StressCases.RunToContact(host, players, enemies);

            // Warm-up: the JIT, the meshes uploaded to the GPU, the colour buckets.
            for (int i = 0; i < 120; i++) { BattleFrame(host, backend); if (i == 60) Thread.Sleep(250); }
            for (int i = 0; i < 60; i++) BaselineFrame(host, backend);
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();

            int n = Harness.Frames;
            var baseMs = new double[n];
            var battleMs = new double[n];
            long baseBytes = 0, battleBytes = 0;
            int gen0 = GC.CollectionCount(0);
            long figures = 0, drawCalls = 0, triangles = 0;
            for (int i = 0; i < n; i++)
            {
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                BaselineFrame(host, backend);
                baseMs[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                long b1 = GC.GetAllocatedBytesForCurrentThread();
                t0 = Stopwatch.GetTimestamp();
                BattleFrame(host, backend);
                battleMs[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                long b2 = GC.GetAllocatedBytesForCurrentThread();
                baseBytes += b1 - b0;
                battleBytes += b2 - b1;
                figures += backend.LastFiguresDrawn;
                drawCalls += backend.LastDrawCalls;
                triangles += backend.LastTriangles;
            }
            gen0 = GC.CollectionCount(0) - gen0;
            var baseline = FrameStats.FromMs(baseMs, baseBytes, 0);
            var battle = FrameStats.FromMs(battleMs, battleBytes, gen0);
            double ratio = battle.MedianMs / Math.Max(baseline.MedianMs, 1e-9);

            var common = $"{Width}x{Height}, first contact at {contactAt:0.0} s; per frame {figures / (double)n:0} figures drawn of {Units}, {drawCalls / (double)n:0} draw calls, {triangles / (double)n / 1000:0} k triangles";
            var baseNotes = new List<string>
            {
                common,
                $"median {1000 / baseline.MedianMs:0} fps; the same scene before the units came: median {empty.MedianMs:0.00} ms, p95 {empty.P95Ms:0.00} ms " +
                    $"({emptyCalls / (double)emptyMs.Length:0} draw calls, {emptyTriangles / (double)emptyMs.Length / 1000:0} k triangles; {noUiMs:0.00} ms without the interface), so the figures add {baseline.MedianMs - empty.MedianMs:0.00} ms",
            };
            var battleNotes = new List<string>
            {
                $"median {battle.MedianMs:0.00} ms ({1000 / battle.MedianMs:0} fps) against the baseline's {baseline.MedianMs:0.00} ms: ratio {ratio:0.00} (goal {RatioGoal:0.0}: {(ratio <= RatioGoal ? "met" : "missed")}), " +
                    $"60 fps {(battle.MedianMs <= FrameBudgetMs ? "held" : "missed")} at the median, {(battle.P95Ms <= FrameBudgetMs ? "held" : "missed")} at p95",
                $"alive at the end: {AliveCounts()}; the gen0 collections of both kinds of frame are counted in this row",
            };
            if (log.Errors.Any()) battleNotes.Add($"errors logged: {log.Errors.Count()} (first: {log.Errors.First()})");
            return (new CaseResult(baseline, baseNotes), new CaseResult(battle, battleNotes));
        }
        finally
        {
            Debug.RemoveSink(log);
            GameStatics.ResetForNewProcess();
        }
    }

    /// <summary>A local X display (":N") must have its socket; other kinds of display are left to the backend.</summary>
    static bool LocalDisplayAnswers(out string why)
    {
        why = "";
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display) || !display.StartsWith(':')) return true;
        var number = display[1..].Split('.')[0];
        if (File.Exists($"/tmp/.X11-unix/X{number}")) return true;
        why = $"DISPLAY={display} is set but no X server listens there (no /tmp/.X11-unix/X{number})";
        return false;
    }

    static string AliveCounts() => $"{GameModel.PlayerTroops.Count} v {GameModel.EnemyTroops.Count}";

    /// <summary>A frame of the game: input, one fixed step, the drawing.</summary>
    static void BattleFrame(Host host, RaylibBackend backend)
    {
        backend.PollInput(host.Input);
        host.Step();
        backend.Render(host);
        host.FrameDone(Clock.FixedStep);
    }

    /// <summary>The same drawing with the game standing still.</summary>
    static void BaselineFrame(Host host, RaylibBackend backend)
    {
        backend.PollInput(host.Input);
        backend.Render(host);
    }
}
