/*
 * Times the game's drawing of a fight against a bare drawing of the same scene, in one window.
 * Each case asks Measured for its size, which runs Measure on the first request and serves the
 * later ones from a cache. Measure opens the window, times the empty field, spawns both sides,
 * runs them to contact, warms up, and then times the kinds of frame in turn. BattleFrame advances
 * the game while FrozenFrame and the probe only draw, so within one round the frozen and bare
 * frames show the state the previous battle frame left.
 */
using System.Diagnostics;
using Stickmen.Game;
using Stickmen.Platform;
using Stickmen.Platform.Raylib;
using Debug = Stickmen.Platform.Debug;

namespace Stickmen.Bench;

/// <summary>
/// The rendered frame under the real backend (needs a display): a fight in the "Game" scene
/// against two baselines, drawn in one window frame by frame in turn, so all see the same state
/// and the same machine load. "render-figures-300" is the game's own drawing with the game
/// standing still; "render-bare-N" draws the same figures from the same camera with a bare
/// instanced probe (<see cref="BareProbe"/>: 96 triangles a figure, one ground quad, no
/// interface), the floor the battle's drawing is held against: its ratio is battle over bare.
/// </summary>
public static class RenderCases
{
    /// <summary>
    /// About 16.67 ms; the notes compare the battle's median and 95th percentile with it.
    /// </summary>
    const double FrameBudgetMs = 1000.0 / 60;
    const int Width = 1280, Height = 720;

    /// <summary>
    /// A record compares by value, which lets it serve as the cache key and lets size == Small
    /// choose the frozen run. RatioGoal only words a note; missing it fails nothing.
    /// </summary>
    sealed record Size(int Ranks, int Files, double RatioGoal)
    {
        /// <summary>
        /// Both sides count: 2 x 10 x 15 is 300 for Small, 2 x 10 x 50 is 1000 for Large.
        /// </summary>
        public int Units => 2 * Ranks * Files;
    }

    static readonly Size Small = new(10, 15, 1.3), Large = new(10, 50, 1.5);

    public static IEnumerable<BenchCase> All()
    {
        // Frozen cannot be null here, because Small is the size that Measured runs with the frozen
        // frames.
        yield return new BenchCase("render-figures-300", $"{Small.Units} figures of a frozen fight drawn at {Width}x{Height} by the game, no game logic",
            () => Measured(Small).Frozen!, Units: Small.Units, NeedsDisplay: true);
        foreach (var size in new[] { Small, Large })
        {
            // The battle case below names its baseline by this same string, so the two must match
            // for the ratio columns to be filled.
            string bare = $"render-bare-{size.Units}";
            yield return new BenchCase(bare, $"the same {size.Units} figures and camera drawn bare: {BareProbe.FigureTriangles} triangles a figure, a ground quad, no interface (render baseline)",
                () => Measured(size).Bare, Units: size.Units, NeedsDisplay: true);
            yield return new BenchCase($"render-battle-{size.Units}", $"the {size.Units}-unit fight stepped and drawn by the game each frame",
                () => Measured(size).Battle, bare, size.Units, NeedsDisplay: true);
        }
    }

    /// <summary>
    /// Frozen is null for a size measured without the frozen frames.
    /// </summary>
    sealed record Figures(CaseResult? Frozen, CaseResult Bare, CaseResult Battle);

    /// <summary>
    /// Lives as long as the process. A run that throws stores nothing, so the next case of that
    /// size tries again from the start.
    /// </summary>
    static readonly Dictionary<Size, Figures> _measured = new();

    /// <summary>All figures of a size come from one interleaved run, done by whichever of its cases runs first.</summary>
    static Figures Measured(Size size)
    {
        if (!_measured.TryGetValue(size, out var m)) _measured[size] = m = Measure(size, withFrozen: size == Small);
        return m;
    }

    static Figures Measure(Size size, bool withFrozen)
    {
        // Opening a window on a display that does not answer kills the process instead of failing.
        if (!LocalDisplayAnswers(out var why)) throw new InvalidOperationException(why);
        // The game keeps its state in statics, so they are reset before the run and again in the
        // finally block; otherwise units of one case could reach the next.
        GameStatics.ResetForNewProcess();
        var log = new MemoryLogSink();
        Debug.AddSink(log);
        try
        {
            // The using declarations unwind in reverse order: the probe first, then the backend
            // with its window, then the host.
            using var host = new Host(new HostOptions { Seed = 1, Settings = new MemorySettingsStore(), ScreenWidth = Width, ScreenHeight = Height });
            using var backend = new RaylibBackend();
            if (!backend.Open("Stickmen bench", Width, Height))
                throw new InvalidOperationException("the window did not open: " + string.Join(" | ", log.Errors));
            host.TextMeasurer = backend.TextMeasurer;
            // Made only after the window has opened, as drawing resources need a live graphics
            // context.
            using var probe = new BareProbe();
            StressCases.LoadGameScene(host);
            // Has to come before the units spawn, since it times the scene without them.
            var field = FieldAlone(host, backend);
            var players = StressCases.SpawnBlock("Knight", enemy: false, size.Ranks, size.Files);
            var enemies = StressCases.SpawnBlock("Zombie0", enemy: true, size.Ranks, size.Files);
            host.Run(1);
            StressCases.OrderAttack();
            float contactAt = StressCases.RunToContact(host, players, enemies);

            // Warm-up: the JIT, the meshes uploaded to the GPU, the colour buckets.
            for (int i = 0; i < 120; i++) { BattleFrame(host, backend); if (i == 60) Thread.Sleep(250); }
            for (int i = 0; i < 60; i++) { FrozenFrame(host, backend); probe.Render(host); }
            // Throws away the warm-up's garbage now, so that a collection it would have caused
            // does not land in a timed frame.
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();

            int n = Harness.Frames;
            var frozenMs = new double[withFrozen ? n : 0];
            var bareMs = new double[n];
            var battleMs = new double[n];
            long frozenBytes = 0, bareBytes = 0, battleBytes = 0;
            int gen0 = GC.CollectionCount(0);
            // Totals over the battle frames alone, divided by n for the notes.
            long figures = 0, drawCalls = 0, triangles = 0, layerUsed = 0, layerRebuilt = 0;
            // Taking the kinds of frame in turn spreads a slow spell of the machine over all of
            // them, which a separate run for each would not.
            for (int i = 0; i < n; i++)
            {
                if (withFrozen)
                {
                    long f0 = GC.GetAllocatedBytesForCurrentThread();
                    long tf = Stopwatch.GetTimestamp();
                    FrozenFrame(host, backend);
                    frozenMs[i] = Stopwatch.GetElapsedTime(tf).TotalMilliseconds;
                    frozenBytes += GC.GetAllocatedBytesForCurrentThread() - f0;
                }
                // Input is polled inside the bare timing as well, because the other two kinds of
                // frame include it and would otherwise look dearer.
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                backend.PollInput(host.Input);
                probe.Render(host);
                bareMs[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                // One reading ends the bare frame's allocation and starts the battle frame's, so
                // b1 - b0 and b2 - b1 do not overlap.
                long b1 = GC.GetAllocatedBytesForCurrentThread();
                t0 = Stopwatch.GetTimestamp();
                BattleFrame(host, backend);
                battleMs[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                long b2 = GC.GetAllocatedBytesForCurrentThread();
                bareBytes += b1 - b0;
                battleBytes += b2 - b1;
                // Read straight after BattleFrame, while the backend's counters still describe
                // that frame.
                figures += backend.LastFiguresDrawn;
                drawCalls += backend.LastDrawCalls;
                triangles += backend.LastTriangles;
                if (backend.LastLayerUsed) layerUsed++;
                if (backend.LastLayerRebuilt) layerRebuilt++;
            }
            gen0 = GC.CollectionCount(0) - gen0;
            // Collections cannot be assigned to one kind of interleaved frame, so this gets zero
            // and the battle row carries the whole count.
            var bare = FrameStats.FromMs(bareMs, bareBytes, 0);
            var battle = FrameStats.FromMs(battleMs, battleBytes, gen0);
            // A battle median of 6.0 ms over a bare 5.0 ms gives 1.20, within the goal of 1.3 for
            // 300 units. The lower bound avoids a division by zero.
            double ratio = battle.MedianMs / Math.Max(bare.MedianMs, 1e-9);
            var common = $"{Width}x{Height}, first contact at {contactAt:0.0} s; the game drew per frame {figures / (double)n:0} figures of {size.Units}, {drawCalls / (double)n:0} draw calls, {triangles / (double)n / 1000:0} k triangles";
            var bareNotes = new List<string>
            {
                $"{common}; the probe {probe.DrawCalls} draw calls, {probe.Triangles / 1000.0:0} k triangles",
                $"median {1000 / bare.MedianMs:0} fps",
            };
            var battleNotes = new List<string>
            {
                $"median {battle.MedianMs:0.00} ms ({1000 / battle.MedianMs:0} fps) against the bare probe's {bare.MedianMs:0.00} ms: ratio {ratio:0.00} (goal {size.RatioGoal:0.0}: {(ratio <= size.RatioGoal ? "met" : "missed")}), " +
                    $"60 fps {(battle.MedianMs <= FrameBudgetMs ? "held" : "missed")} at the median, {(battle.P95Ms <= FrameBudgetMs ? "held" : "missed")} at p95",
                field,
                $"still layer copied in {100.0 * layerUsed / n:0}% of the battle's frames, drawn again in {100.0 * layerRebuilt / n:0}%",
                $"alive at the end: {AliveCounts()}; the gen0 collections of all kinds of frame are counted in this row",
            };
            CaseResult? frozenResult = null;
            if (withFrozen)
            {
                var frozen = FrameStats.FromMs(frozenMs, frozenBytes, 0);
                frozenResult = new CaseResult(frozen, [common, $"median {1000 / frozen.MedianMs:0} fps; the battle's drawing over this: {battle.MedianMs / Math.Max(frozen.MedianMs, 1e-9):0.00}"]);
            }
            // Errors logged during the run do not stop it; they come out as a note with their
            // number and the first text.
            if (log.Errors.Any()) battleNotes.Add($"errors logged: {log.Errors.Count()} (first: {log.Errors.First()})");
            return new Figures(frozenResult, new CaseResult(bare, bareNotes), new CaseResult(battle, battleNotes));
        }
        finally
        {
            Debug.RemoveSink(log);
            GameStatics.ResetForNewProcess();
        }
    }

    /// <summary>What the field and the interface cost alone, before any unit stands on it.</summary>
    static string FieldAlone(Host host, RaylibBackend backend)
    {
        // Sixty untimed frames come first, so one-time work of the first draws stays out of the
        // median.
        for (int i = 0; i < 60; i++) FrozenFrame(host, backend);
        // This is a side figure, so it is held to 300 frames even when --frames asks for more.
        int frames = Math.Min(Harness.Frames, 300);
        var ms = new double[frames];
        long triangles = 0, calls = 0;
        for (int i = 0; i < frames; i++)
        {
            long t = Stopwatch.GetTimestamp();
            FrozenFrame(host, backend);
            ms[i] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
            triangles += backend.LastTriangles;
            calls += backend.LastDrawCalls;
        }
        // The median is taken here, before the second loop writes over the same array.
        var withUi = FrameStats.FromMs(ms, 0, 0).MedianMs;
        // Stays NaN, and prints so, when the scene has no object named "Canvas".
        double noUi = double.NaN;
        if (GameObject.Find("Canvas") is { } canvas)
        {
            canvas.SetActive(false);
            for (int i = 0; i < 30; i++) FrozenFrame(host, backend);
            for (int i = 0; i < frames; i++)
            {
                long t = Stopwatch.GetTimestamp();
                FrozenFrame(host, backend);
                ms[i] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
            }
            noUi = FrameStats.FromMs(ms, 0, 0).MedianMs;
            // The interface must be back on, as the battle and frozen frames that follow are timed
            // with it.
            canvas.SetActive(true);
        }
        return $"the scene before the units came: median {withUi:0.00} ms ({calls / (double)frames:0} draw calls, {triangles / (double)frames / 1000:0} k triangles), {noUi:0.00} ms without the interface";
    }

    /// <summary>A local X display (":N") must have its socket; other kinds of display are left to the backend.</summary>
    static bool LocalDisplayAnswers(out string why)
    {
        why = "";
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        // No DISPLAY, or one that names a host such as "box:0", passes without a check; only a
        // leading colon means a local socket.
        if (string.IsNullOrEmpty(display) || !display.StartsWith(':')) return true;
        // Drops the screen number: ":0.1" gives "0", and so the socket X0.
        var number = display[1..].Split('.')[0];
        if (File.Exists($"/tmp/.X11-unix/X{number}")) return true;
        why = $"DISPLAY={display} is set but no X server listens there (no /tmp/.X11-unix/X{number})";
        return false;
    }

    static string AliveCounts() => $"{GameModel.PlayerTroops.Count} v {GameModel.EnemyTroops.Count}";

    /// <summary>A frame of the game: input, one fixed step, the drawing.</summary>
    static void BattleFrame(Host host, RaylibBackend backend)
    {
        // Input comes before the step so the step sees it, and drawing after it so the frame shows
        // the new state. The time passed on is the fixed step, not the measured one, which keeps
        // the game's pace independent of the machine.
        backend.PollInput(host.Input);
        host.Step();
        backend.Render(host);
        host.FrameDone(Clock.FixedStep);
    }

    /// <summary>The same drawing with the game standing still.</summary>
    static void FrozenFrame(Host host, RaylibBackend backend)
    {
        // Without host.Step the fight does not advance, so repeated calls draw the same moment.
        backend.PollInput(host.Input);
        backend.Render(host);
    }
}
