using System.Diagnostics;
using Stickmen.Game;

namespace Stickmen.Bench;

/// <summary>
/// The real formation battle: the "Game" scene with the reference army placed and play pressed,
/// timed from the press until the result.
/// </summary>
public static class BattleCases
{
    public const int Level = 20;
    const int Seed = 1;
    /// <summary>Game seconds after play at which an undecided battle is given up.</summary>
    public const float CapSeconds = 120f;
    const int SpawnFrames = 60;
    static int CapFrames => (int)(CapSeconds * 60) + 60;

    public static IEnumerable<BenchCase> All()
    {
        yield return new BenchCase($"battle-level{Level}", $"Game scene at level {Level}, reference army, timed from play to the result",
            RunLevel, "empty-host");
    }

    static CaseResult RunLevel()
    {
        // The first battle warms the JIT up on every path of a fight; the same seed again is timed.
        string warmResult;
        // The warm-up is the same fight: it also counts, untimed, how far the lines run into each other.
        var overlaps = new Overlaps.Sampler(30);
        // Timed too: first in the process it is the battle a player's first press of play gives (the code compiled as it goes).
        var coldMs = new List<double>();
        using (var warm = Start(Level, Seed))
        {
            while (!warm.Decided && warm.Controller.GameTime < CapSeconds)
            {
                long t0 = Stopwatch.GetTimestamp();
                warm.Host.Step();
                coldMs.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                warm.Host.FrameDone(Platform.Clock.FixedStep);
                overlaps.Step();
            }
            warmResult = Outcome(warm);
        }
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Thread.Sleep(250);

        using var battle = Start(Level, Seed);
        int players = GameModel.PlayerTroops.Count;
        var startedAt = Stopwatch.GetTimestamp();
        int peakEnemies = 0, frame = 0;
        long bytesAfterSpawn = 0;
        var stats = FrameStats.MeasureWhile(battle.Host, CapFrames, () =>
        {
            peakEnemies = Math.Max(peakEnemies, GameModel.EnemyTroops.Count);
            // The army appears in the first frames; what the fight itself allocates comes after.
            if (frame++ == SpawnFrames) bytesAfterSpawn = GC.GetAllocatedBytesForCurrentThread();
            bool goOn = !battle.Decided && battle.Controller.GameTime < CapSeconds;
            if (!goOn && bytesAfterSpawn != 0) bytesAfterSpawn = GC.GetAllocatedBytesForCurrentThread() - bytesAfterSpawn;
            return goOn;
        });
        double wall = Stopwatch.GetElapsedTime(startedAt).TotalSeconds;
        var notes = new List<string>
        {
            $"army: {battle.PlacementSummary}",
            $"{players} player units against {peakEnemies} enemy units (most at once, skeletons included)",
            $"result: {Outcome(battle)}; the warm-up battle with the same seed: {warmResult}",
            $"whole fight {stats.Frames} frames in {wall:0.00} s of real time, mean {stats.MeanMs:0.000} ms; " +
                $"allocation after the first {SpawnFrames} frames (the enemy army's arrival): {(stats.Frames > SpawnFrames ? bytesAfterSpawn / (double)(stats.Frames - SpawnFrames) : 0):0} B/frame",
            FrameStats.DescribeSpikes(stats.MedianMs),
            ColdNote(coldMs),
            overlaps.ToString(),
        };
        if (battle.Log.Errors.Any()) notes.Add($"errors logged: {battle.Log.Errors.Count()} (first: {battle.Log.Errors.First()})");
        return new CaseResult(stats, notes);
    }

    /// <summary>The warm-up battle's frames: the first frames after play, the slowest, and how many take longer than a displayed frame.</summary>
    static string ColdNote(List<double> ms)
    {
        if (ms.Count == 0) return "warm-up battle: no frames";
        var sorted = ms.OrderBy(m => m).ToList();
        int over = ms.Count(m => m > 1000.0 / 60);
        return $"warm-up battle (cold when this case runs first in the process): median {sorted[sorted.Count / 2]:0.000} ms, worst {sorted[^1]:0.0} ms (frame {ms.IndexOf(sorted[^1])}), " +
            $"first {Math.Min(5, ms.Count)} frames after play {string.Join(", ", ms.Take(5).Select(m => $"{m:0.0}"))} ms, {over} frames over 16.7 ms";
    }

    /// <summary>A battle at the level with the reference army placed and play pressed.</summary>
    public static Battle Start(int level, int seed, bool efficient = false) => Start(level, seed, b => b.PlaceReferenceArmy(efficient));

    /// <summary>A battle at the level with the given army (troop slots) placed and play pressed.</summary>
    public static Battle StartWith(int level, int seed, IReadOnlyList<int> army) => Start(level, seed, b => b.PlaceArmy(army));

    static Battle Start(int level, int seed, Action<Battle> place)
    {
        var battle = new Battle(level, seed);
        try
        {
            place(battle);
            battle.Play();
            return battle;
        }
        catch
        {
            battle.Dispose();
            throw;
        }
    }

    public static string Outcome(Battle b) =>
        !b.Decided ? $"undecided after {b.Controller.GameTime:0.0} s ({GameModel.PlayerTroops.Count} vs {GameModel.EnemyTroops.Count} left)"
        : b.Won ? $"won in {b.Controller.GameTime:0.0} s with {GameModel.PlayerTroops.Count} units left"
        : $"lost in {b.Controller.GameTime:0.0} s, {GameModel.EnemyTroops.Count} enemies left";
}
