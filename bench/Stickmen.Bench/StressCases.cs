using Stopwatch = System.Diagnostics.Stopwatch;
using System.Numerics;
using Stickmen.Content;
using Stickmen.Game;
using Stickmen.Platform;

namespace Stickmen.Bench;

/// <summary>
/// Simulation only, at a size no level reaches: two blocks of real unit templates in the "Game"
/// scene (its markers, camera and controller; no formation army), ordered to attack each other,
/// timed while the fronts fight.
/// </summary>
public static class StressCases
{
    const int PerSide = 1_000;
    const int Ranks = 20;                             // ranks along x, files along z
    const float Spacing = 1.25f;
    const float FrontX = 3f;                          // each front this far from the middle
    const string PlayerType = "Knight", EnemyType = "Zombie0";
    const int ContactFramesMax = 60 * 20;
    const int ProfiledFrames = 300;
    const int BigPerSide = 5_000;
    /// <summary>Frames between two target searches of a unit (0.444 s at 60 steps a second).</summary>
    const int SearchPeriodFrames = 27;

    // Goals the notes report (figures only, never asserted).
    const double BigMedianGoalMs = 8, BigGrowthGoal = 6, WorstOverMedianGoal = 3, SpawnGoalMs = 20;
    const double AllocGoalBytes = 512, ArcherAllocGoalBytes = 4096;

    /// <summary>Medians by units a side of the cases run so far in this process, for growth notes.</summary>
    static readonly Dictionary<int, double> MedianByPerSide = new();

    public static IEnumerable<BenchCase> All()
    {
        yield return new BenchCase("stress-1000v1000", $"{PerSide:N0} {PlayerType} against {PerSide:N0} {EnemyType} in the Game scene, timed during contact",
            () => Run(PlayerType, EnemyType, PerSide), "empty-host", 2 * PerSide);
        // Hundreds of arrows in flight at once: rigid bodies and their trigger contacts.
        yield return new BenchCase("stress-archers-500v500", $"500 Archer against 500 {EnemyType}, timed while the arrows fly",
            () => Run("Archer", EnemyType, 500), "empty-host", 1000);
        yield return new BenchCase("stress-5000v5000", $"{BigPerSide:N0} {PlayerType} against {BigPerSide:N0} {EnemyType}, the same fight five times the size",
            () => Run(PlayerType, EnemyType, BigPerSide), "empty-host", 2 * BigPerSide);
    }

    static bool _spawnedBefore;

    /// <summary>Spawns timed again after the fight, in new hosts; the median is the warm figure.</summary>
    const int WarmSpawns = 3;

    /// <summary>The spawn frame in a host of its own: the "Game" scene loaded, both blocks created and registered, then the frame that starts them.</summary>
    static (double Create, double Start, long Faults) TimeSpawn(string playerType, string enemyType, int perSide)
    {
        GameStatics.ResetForNewProcess();
        try
        {
            using var host = new Host(Harness.GameHostOptions(1));
            LoadGameScene(host);
            long faults = PageFaults();
            long t0 = Stopwatch.GetTimestamp();
            SpawnBlock(playerType, enemy: false, Ranks, perSide / Ranks);
            SpawnBlock(enemyType, enemy: true, Ranks, perSide / Ranks);
            double createMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            t0 = Stopwatch.GetTimestamp();
            host.Run(1);
            double startMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            return (createMs, startMs, PageFaults() - faults);
        }
        finally { GameStatics.ResetForNewProcess(); }
    }

    static CaseResult Run(string playerType, string enemyType, int perSide)
    {
        var (stats, notes, coldSpawnMs) = Fight(playerType, enemyType, perSide);
        // The same spawn again in new hosts once the fight's host is gone, the code now compiled as the fight left it.
        var warm = Enumerable.Range(0, WarmSpawns).Select(_ => TimeSpawn(playerType, enemyType, perSide)).OrderBy(t => t.Create + t.Start).ToList();
        var (warmCreate, warmStart, _) = warm[warm.Count / 2];
        notes.Add($"spawn frame warm (median of {WarmSpawns} in new hosts after this fight) {warmCreate + warmStart:0.0} ms: created and registered in {warmCreate:0.0} ms, start-ups in {warmStart:0.0} ms; all {string.Join(", ", warm.Select(t => $"{t.Create + t.Start:0.0}"))} ms; page faults {string.Join(", ", warm.Select(t => $"{t.Faults:N0}"))}");
        notes.Add(Goals(playerType, perSide, stats, warmCreate + warmStart, coldSpawnMs));
        return new CaseResult(stats, notes);
    }

    /// <summary>The timed fight and its notes, and the spawn frame it began with.</summary>
    static (FrameStats Stats, List<string> Notes, double SpawnMs) Fight(string playerType, string enemyType, int perSide)
    {
        int files = perSide / Ranks;
        GameStatics.ResetForNewProcess();
        var log = new MemoryLogSink();
        Debug.AddSink(log);
        try
        {
            using var host = new Host(Harness.GameHostOptions(1));
            LoadGameScene(host);

            // The spawn frame: every unit created and registered, then the frame that starts them.
            // First in the process, this is the cold figure: the code it runs is compiled as it goes.
            bool first = !_spawnedBefore;
            _spawnedBefore = true;
            // The game's producers are compiled by the code warmer before its first spawn; their stand-in here is compiled before the timing.
            if (first) System.Runtime.CompilerServices.RuntimeHelpers.PrepareMethod(typeof(StressCases).GetMethod(nameof(SpawnBlock))!.MethodHandle);
            long faults = PageFaults();
            long t0 = Stopwatch.GetTimestamp();
            var players = SpawnBlock(playerType, enemy: false, Ranks, files);
            var enemies = SpawnBlock(enemyType, enemy: true, Ranks, files);
            double createMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            t0 = Stopwatch.GetTimestamp();
            host.Run(1);
            double startMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            faults = PageFaults() - faults;
            OrderAttack();
            float contactAt = RunToContact(host, players, enemies);
            Harness.WarmUp(host, 120);

            int playersBefore = GameModel.PlayerTroops.Count, enemiesBefore = GameModel.EnemyTroops.Count;
            var stats = FrameStats.Measure(host, Harness.Frames);
            var frameMs = FrameStats.LastFrameMs;
            var notes = new List<string>
            {
                $"spawn frame {createMs + startMs:0.0} ms{(first ? " (the first stress spawn of this process: cold)" : "")}: {2 * perSide:N0} units created and registered in {createMs:0.0} ms, their start-ups in {startMs:0.0} ms; {faults:N0} page faults",
                SearchFrames(frameMs),
                $"first contact at {contactAt:0.0} s; timed from {host.Clock.timeSinceLevelLoad - Harness.Frames / 60f:0.0} s for {Harness.Frames / 60f:0.0} s",
                $"alive: {playerType} {playersBefore:N0} -> {GameModel.PlayerTroops.Count:N0}, {enemyType} {enemiesBefore:N0} -> {GameModel.EnemyTroops.Count:N0}; fighting at the end: {Fighting(players) + Fighting(enemies):N0}",
                $"arrows in flight or stuck: {host.Objects.All.Count(o => o.GetComponent<Arrow>() != null):N0}",
                FrameStats.DescribeSpikes(stats.MedianMs),
                $"objects {host.Objects.Count:N0}, update list {host.Lifecycle.UpdateCount:N0}, nav agents {host.Navigation.Count:N0}",
            };

            // The same fight a little later, phase by phase (a frame costs slightly more this way).
            if (StepProfiler.TryCreate(host, out var missing) is { } profiler)
            {
                for (int i = 0; i < ProfiledFrames; i++) profiler.Step(host);
                notes.AddRange(profiler.Report());
            }
            else notes.Add(missing!);
            // Untimed: how far the lines have run into each other while they fight.
            var overlaps = new Overlaps.Sampler(30);
            for (int i = 0; i < 300; i++) { host.Run(1); overlaps.Step(); }
            notes.Add(overlaps.ToString());
            if (log.Errors.Any()) notes.Add($"errors logged: {log.Errors.Count()} (first: {log.Errors.First()})");
            MedianByPerSide[perSide] = stats.MedianMs;
            return (stats, notes, createMs + startMs);
        }
        finally
        {
            Debug.RemoveSink(log);
            GameStatics.ResetForNewProcess();
        }
    }

    /// <summary>Page faults of the process so far that the system served without reading a file (its first writes to fresh memory); 0 where unknown.</summary>
    static long PageFaults()
    {
        try
        {
            // Fields after the command's closing parenthesis: state is the 3rd field, minflt the 10th.
            var stat = File.ReadAllText("/proc/self/stat");
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            return long.Parse(fields[7], System.Globalization.CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or IndexOutOfRangeException) { return 0; }
    }

    /// <summary>
    /// Every unit searches for a target in the same frames (all were ordered to attack at once),
    /// one in <see cref="SearchPeriodFrames"/>: the frames of the costliest phase of that period.
    /// </summary>
    static string SearchFrames(double[] frameMs)
    {
        if (frameMs.Length < SearchPeriodFrames) return "too few frames for the search frames' share";
        var byPhase = new double[SearchPeriodFrames];
        double total = 0;
        for (int i = 0; i < frameMs.Length; i++) { byPhase[i % SearchPeriodFrames] += frameMs[i]; total += frameMs[i]; }
        int phase = Array.IndexOf(byPhase, byPhase.Max());
        var search = Enumerable.Range(0, frameMs.Length).Where(i => i % SearchPeriodFrames == phase).Select(i => frameMs[i]).OrderBy(m => m).ToList();
        return $"search frames (one in {SearchPeriodFrames}): {100 * byPhase[phase] / total:0} % of the time, median {search[search.Count / 2]:0.00} ms, worst {search[^1]:0.00} ms";
    }

    static string Goals(string playerType, int perSide, FrameStats stats, double spawnMs, double coldSpawnMs)
    {
        static string Mark(bool met) => met ? "met" : "missed";
        var goals = new List<string>();
        if (playerType == "Archer")
            goals.Add($"allocation {stats.AllocBytesPerFrame:0} B/frame under {ArcherAllocGoalBytes:0}: {Mark(stats.AllocBytesPerFrame < ArcherAllocGoalBytes)}");
        else if (perSide == PerSide)
        {
            goals.Add($"worst frame {stats.MaxMs / stats.MedianMs:0.0}x the median, under {WorstOverMedianGoal:0}x: {Mark(stats.MaxMs < WorstOverMedianGoal * stats.MedianMs)}");
            goals.Add($"spawn frame under {SpawnGoalMs:0} ms: warm {spawnMs:0.0} ms {Mark(spawnMs < SpawnGoalMs)}, cold {coldSpawnMs:0.0} ms {Mark(coldSpawnMs < SpawnGoalMs)}");
            goals.Add($"allocation {stats.AllocBytesPerFrame:0} B/frame under {AllocGoalBytes:0}: {Mark(stats.AllocBytesPerFrame < AllocGoalBytes)}");
        }
        else if (perSide == BigPerSide)
        {
            goals.Add($"median under {BigMedianGoalMs:0} ms: {Mark(stats.MedianMs < BigMedianGoalMs)}");
            goals.Add(MedianByPerSide.TryGetValue(PerSide, out var small)
                ? $"{stats.MedianMs / small:0.0}x the median of {PerSide:N0} a side, within {BigGrowthGoal:0}x: {Mark(stats.MedianMs <= BigGrowthGoal * small)}"
                : $"growth over {PerSide:N0} a side: run stress-1000v1000 in the same process to compare");
        }
        return "goals: " + string.Join("; ", goals);
    }

    /// <summary>
    /// A block of units (ranks along x, files along z) facing the other side, its front
    /// <see cref="FrontX"/> from the middle, registered as the formation battle does.
    /// </summary>
    // Stands in for the game's producers, whose spawn paths are compiled optimised ahead: so is this loop.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public static List<Character> SpawnBlock(string type, bool enemy, int ranks, int files, float centreZ = 0f)
    {
        float sign = enemy ? 1f : -1f;
        var facing = VectorMath.LookRotation(new Vector3(-sign, 0, 0));
        // The second block's files sit between the first's, so fronts meet off-centre.
        float zShift = enemy ? Spacing * 0.5f : 0f;
        var units = new List<Character>(ranks * files);
        for (int r = 0; r < ranks; r++)
        for (int f = 0; f < files; f++)
        {
            var at = new Vector3(sign * (FrontX + r * Spacing), 0, centreZ + (f - (files - 1) * 0.5f) * Spacing + zShift);
            var go = GameFactory.CreateGameObject("Units/" + type, at, facing) ?? throw new InvalidOperationException($"no template Units/{type}");
            go.transform.localScale *= 2f;
            var unit = go.GetComponent<Character>() ?? throw new InvalidOperationException($"Units/{type} has no Character");
            if (enemy)
            {
                unit.SetIsEnemy();
                if (go.GetComponent<UnitColors>() is { } colors) colors.IsEnemy = true;
                GameModel.AddEnemyTroop(go);
            }
            else GameModel.AddPlayerTroop(go);
            units.Add(unit);
        }
        return units;
    }

    /// <summary>The "Game" scene loaded and started, with no army placed.</summary>
    public static void LoadGameScene(Host host)
    {
        ContentInstaller.Install(host);
        host.Scenes.LoadNow(GameScene.Name);
        host.Run(2);
    }

    /// <summary>Both sides ordered to attack, as the battle controller does after play.</summary>
    public static void OrderAttack()
    {
        GameModel.OnPlayerSelectAttackInvoke();
        GameModel.OnOpponentSelectAttackInvoke();
    }

    /// <summary>Steps until a unit of either side fights (at most 20 s); returns the game time then.</summary>
    public static float RunToContact(Host host, List<Character> a, List<Character> b)
    {
        int frames = 0;
        while (frames < ContactFramesMax && !AnyFighting(a) && !AnyFighting(b)) { host.Step(); host.FrameDone(Clock.FixedStep); frames++; }
        return host.Clock.timeSinceLevelLoad;
    }

    static bool AnyFighting(List<Character> units)
    {
        foreach (var u in units) if (EngineObject.IsAlive(u) && u.IsAttacking) return true;
        return false;
    }

    public static int Fighting(List<Character> units)
    {
        int n = 0;
        foreach (var u in units) if (EngineObject.IsAlive(u) && u.IsAttacking) n++;
        return n;
    }
}
