/*
 * Builds a castle battle far larger than a real location's and times it in two ways: Simulate
 * steps it without a window, while Render draws it and then draws a formation battle of equal size
 * for comparison. Both go through LoadCastleBattle, which starts the location, adds gold fields,
 * calls Spawn once per side and gives both attack orders. The game keeps its state in statics such
 * as GameModel, so each run resets them before it builds a host and again when it ends.
 */
using System.Diagnostics;
using System.Numerics;
using Stickmen.Content;
using Stickmen.Game;
using Stickmen.Platform;
using Stickmen.Platform.Raylib;
using Debug = Stickmen.Platform.Debug;

namespace Stickmen.Bench;

/// <summary>
/// The castle battle at a size no location reaches: 300 units a side (a fifth of them gold
/// miners) and 8 gold fields on the field of location "0_1", both sides attacking, timed while
/// they fight and march on the castles. Under a display, the same battle drawn, against the
/// formation battle's rendered frame with the same number of units.
/// </summary>
public static class CastleBattleCases
{
    const int PerSide = 300;
    /// <summary>
    /// Spawn makes the first 60 indices of each side miners, so the fighters number 300 - 60 = 240
    /// a side.
    /// </summary>
    const int MinersPerSide = 60;
    const int GoldFields = 8;
    const int Width = 1280, Height = 720;

    public static IEnumerable<BenchCase> All()
    {
        yield return new BenchCase("castle-300v300", $"castle battle, {PerSide} units a side ({MinersPerSide} miners) and {GoldFields} gold fields, timed while both sides attack",
            Simulate, "empty-host", 2 * PerSide);
        // Names no baseline case because Render times its own formation battle in the same window
        // and reports the ratio in its notes.
        yield return new BenchCase("render-castle-300v300", $"the same castle battle stepped and drawn at {Width}x{Height}, against the formation battle with as many units",
            Render, Units: 2 * PerSide, NeedsDisplay: true);
    }

    static CaseResult Simulate()
    {
        GameStatics.ResetForNewProcess();
        var log = new MemoryLogSink();
        Debug.AddSink(log);
        try
        {
            // Declared inside the try, so the host is disposed before the finally block removes
            // the log sink and resets the statics. Errors logged during disposal still reach the
            // sink, but the notes are already built by then.
            using var host = new Host(new HostOptions { Seed = 1, Settings = new MemorySettingsStore() });
            LoadCastleBattle(host);
            // The attack orders were given at the end of the load, so these 240 frames are already
            // battle: timing starts about four game seconds into the attack.
            Harness.WarmUp(host, 240);
            var stats = FrameStats.Measure(host, Harness.Frames);
            var notes = new List<string>
            {
                $"median {stats.MedianMs:0.00} ms, worst {stats.MaxMs:0.00} ms per simulated frame",
                FrameStats.DescribeSpikes(stats.MedianMs),
                Describe(host),
            };
            if (log.Errors.Any()) notes.Add($"errors logged: {log.Errors.Count()} (first: {log.Errors.First()})");
            return new CaseResult(stats, notes);
        }
        finally
        {
            Debug.RemoveSink(log);
            GameStatics.ResetForNewProcess();
        }
    }

    /// <summary>
    /// Read after the timed frames, so it tells what was left at the end. Count(u =&gt; u) uses the
    /// element's own conversion to bool, which leaves out entries that convert to false; without a
    /// Manager the strengths print as blanks.
    /// </summary>
    static string Describe(Host host) =>
        $"alive {GameModel.PlayerAllUnits.Count(u => u)} v {GameModel.EnemyAllUnits.Count(u => u)}, deposits {GameModel.GoldResources.Count}, " +
        $"castle strength {Manager.Instance?.playerCastleStrength:0} v {Manager.Instance?.enemyCastleStrength:0}, objects {host.Objects.Count:N0}";

    /// <summary>"0_1" started as the map starts it, the start panel faded, both armies placed and attacking.</summary>
    static void LoadCastleBattle(Host host)
    {
        ContentInstaller.Install(host);
        LocationMissionRegistry.Init();
        // The location, its index and the castle battle request must be in place before LoadNow,
        // since the scene starts up from them.
        GameModel.LocationInfo = LocationMissionRegistry.GetLocationInfo(0, 1);
        GameModel.CurrentLocationIndex = 1;
        CastleBattleSignal.Request();
        host.Scenes.LoadNow(GameScene.Name);
        host.Run(2);
        // One generator with a fixed seed serves both sides in turn, so each run places the units
        // alike. Swapping the Spawn calls or adding a draw between them moves units and makes
        // timings incomparable with earlier ones.
        var rng = new System.Random(5);
        // Starts at 2, so only six fields are added here; the total of eight counts on two
        // deposits coming with the location. Describe prints the number really present.
        for (int i = 2; i < GoldFields; i++)
        {
            // Integer division puts the fields in pairs: i = 2 and 3 give x = -12 and 12 at z =
            // -5, the next pair lies at z = 4 and the last at z = 13.
            var at = new Vector3(i % 2 == 0 ? -12 : 12, 0, -14 + 9 * (i / 2));
            new GameObject("Bench gold", at).AddComponent(new GoldField { radius = 6 });
        }
        Spawn(enemy: false, rng);
        Spawn(enemy: true, rng);
        host.Run(90); // the fade, the deposits, the start-ups
        GameModel.OnPlayerSelectAttackInvoke();
        GameModel.OnOpponentSelectAttackInvoke();
    }

    static void Spawn(bool enemy, System.Random rng)
    {
        // Player units stand at x from -36 to -18, enemies mirrored at 18 to 36, so the two sides
        // never start mixed.
        float sign = enemy ? 1f : -1f;
        var gate = GameObject.FindWithTag(EnemySpawner.SpawnPositionTag);
        var playerGate = PlayerCastleVisuals.Instance?.GatePosPlayer;
        for (int i = 0; i < PerSide; i++)
        {
            // After the miners every third index is an archer: 60 is an archer, 61 and 62 are
            // knights, which gives 80 archers and 160 knights a side.
            string type = i < MinersPerSide ? "GoldMiner" : i % 3 == 0 ? "Archer" : "Knight";
            var at = new Vector3(sign * (18 + (float)rng.NextDouble() * 18), 0, -14 + (float)rng.NextDouble() * 28);
            // A missing template stops the case, as a battle with fewer units would give a figure
            // that looks valid but measures less.
            var go = GameFactory.CreateGameObject("Units/" + type, at) ?? throw new InvalidOperationException("no template Units/" + type);
            go.transform.localScale *= 2f;
            var unit = go.GetComponent<Character>()!;
            if (enemy)
            {
                unit.SetIsEnemy();
                unit.SetResourceGatePosition(gate);
                if (go.GetComponent<UnitColors>() is { } colors) colors.IsEnemy = true;
                GameModel.AddEnemyTroop(go);
            }
            else
            {
                unit.SetResourceGatePosition(playerGate);
                GameModel.AddPlayerTroop(go);
            }
        }
    }

    static CaseResult Render()
    {
        GameStatics.ResetForNewProcess();
        var log = new MemoryLogSink();
        Debug.AddSink(log);
        try
        {
            using var backend = new RaylibBackend();
            if (!backend.Open("Stickmen bench", Width, Height)) throw new InvalidOperationException("the window did not open");
            var castle = RenderedFrames(backend, LoadCastleBattle);
            // Must be read before the formation run, because the backend keeps these counts for
            // its latest frame only.
            var castleCounts = $"{backend.LastFiguresDrawn} figures, {backend.LastDrawCalls} draw calls, {backend.LastTriangles / 1000} k triangles";
            // RenderedFrames has disposed the castle host by now, so the formation battle starts
            // from clean statics with no live host relying on them.
            GameStatics.ResetForNewProcess();
            var formation = RenderedFrames(backend, host =>
            {
                StressCases.LoadGameScene(host);
                // 15 times 20 makes 300 units a side, the same total as the castle battle; PerSide
                // must stay a multiple of 15 for the counts to match.
                var a = StressCases.SpawnBlock("Knight", enemy: false, 15, PerSide / 15);
                var b = StressCases.SpawnBlock("Zombie0", enemy: true, 15, PerSide / 15);
                host.Run(1);
                StressCases.OrderAttack();
                StressCases.RunToContact(host, a, b);
            });
            // The lower bound keeps the division finite if the formation run has a median of zero.
            // Medians of 6 ms and 4 ms would give 1.50.
            double ratio = castle.MedianMs / Math.Max(formation.MedianMs, 1e-9);
            var notes = new List<string>
            {
                $"castle battle: median {castle.MedianMs:0.00} ms, p95 {castle.P95Ms:0.00} ms, worst {castle.MaxMs:0.00} ms ({castleCounts})",
                $"formation battle with {2 * PerSide} units: median {formation.MedianMs:0.00} ms, p95 {formation.P95Ms:0.00} ms; castle over formation {ratio:0.00}",
            };
            if (log.Errors.Any()) notes.Add($"errors logged: {log.Errors.Count()} (first: {log.Errors.First()})");
            // Only the castle figures go into the table. FrameStats.LastFrameMs holds the
            // formation frames by now, so DescribeSpikes would describe the wrong run here.
            return new CaseResult(castle, notes);
        }
        finally
        {
            Debug.RemoveSink(log);
            GameStatics.ResetForNewProcess();
        }
    }

    static FrameStats RenderedFrames(RaylibBackend backend, Action<Host> load)
    {
        using var host = new Host(new HostOptions { Seed = 1, Settings = new MemorySettingsStore(), ScreenWidth = Width, ScreenHeight = Height });
        host.TextMeasurer = backend.TextMeasurer;
        load(host);
        for (int i = 0; i < 120; i++) Frame(host, backend);
        // At most 400 frames are timed, fewer if Harness.Frames is lower. The 120 frames before
        // them are drawn untimed so that first-use costs stay out.
        int n = Math.Min(Harness.Frames, 400);
        var ms = new double[n];
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < n; i++)
        {
            long t = Stopwatch.GetTimestamp();
            Frame(host, backend);
            ms[i] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
        }
        return FrameStats.FromMs(ms, GC.GetAllocatedBytesForCurrentThread() - bytes, 0);
    }

    /// <summary>
    /// The caller's clock spans this whole method, input, drawing and FrameDone included, whereas
    /// FrameStats.Measure stops its clock right after Step. The rendered and simulated figures
    /// therefore cover different work.
    /// </summary>
    static void Frame(Host host, RaylibBackend backend)
    {
        backend.PollInput(host.Input);
        host.Step();
        backend.Render(host);
        host.FrameDone(Clock.FixedStep);
    }
}
