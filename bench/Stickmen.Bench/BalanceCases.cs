using Stickmen.Content;
using Stickmen.Game;

namespace Stickmen.Bench;

/// <summary>
/// How hard each level is for the reference army (the same placement as battle-level20): every
/// level's battle over many seeds, each run to its result. A timeout counts as a loss and is
/// shown apart. A second, stronger army (only the most cost-effective melee units) runs the same
/// battles as a cross-check: a level it cannot win either is too hard for the gold it gives.
/// The frame figures of the table row are over every frame of every battle.
/// </summary>
public static class BalanceCases
{
    const int Seeds = 20;
    /// <summary>Levels 1 to this should be won most of the time.</summary>
    const int EasyLevels = 5;

    public static IEnumerable<BenchCase> All()
    {
        yield return new BenchCase("balance", $"levels 1-{ArmyPrefabs.Levels}, {Seeds} seeds each, reference army, battles to the result (cap {BattleCases.CapSeconds:0} s)",
            Run, "empty-host");
    }

    sealed record Outcomes(int Gold, int Units, int Enemies, int Wins, int Timeouts, double MedianSeconds, string Army);

    sealed class Frames
    {
        public readonly List<double> Ms = new();
        public long Allocated;
        public int Gen0;
    }

    static CaseResult Run()
    {
        var rows = new List<(int Level, Outcomes Mix, Outcomes Efficient)>();
        var frames = new Frames();
        for (int level = 1; level <= ArmyPrefabs.Levels; level++)
        {
            var mix = RunLevel(level, efficient: false, frames);
            var efficient = RunLevel(level, efficient: true, frames);
            rows.Add((level, mix, efficient));
            Console.Error.Write($" {level}:{mix.Wins}");
        }
        return new CaseResult(FrameStats.FromMs(frames.Ms.ToArray(), frames.Allocated, frames.Gen0), Table(rows));
    }

    static Outcomes RunLevel(int level, bool efficient, Frames frames)
    {
        int wins = 0, timeouts = 0, units = 0, enemies = 0, gold = 0;
        string army = "";
        var durations = new List<double>();
        for (int seed = 1; seed <= Seeds; seed++)
        {
            using var battle = BattleCases.Start(level, seed, efficient);
            gold = battle.LevelGold;
            units = GameModel.PlayerTroops.Count;
            army = battle.PlacementSummary;
            int peak = 0;
            var stats = FrameStats.MeasureWhile(battle.Host, (int)(BattleCases.CapSeconds * 60) + 60, () =>
            {
                if (GameModel.EnemyTroops.Count > peak) peak = GameModel.EnemyTroops.Count;
                return !battle.Decided && battle.Controller.GameTime < BattleCases.CapSeconds;
            });
            frames.Ms.AddRange(FrameStats.LastFrameMs);
            frames.Allocated += (long)(stats.AllocBytesPerFrame * stats.Frames);
            frames.Gen0 += stats.Gen0Collections;
            enemies = Math.Max(enemies, peak);
            if (!battle.Decided) { timeouts++; durations.Add(BattleCases.CapSeconds); }
            else
            {
                if (battle.Won) wins++;
                durations.Add(battle.Controller.GameTime);
            }
        }
        durations.Sort();
        int n = durations.Count;
        double median = n % 2 == 1 ? durations[n / 2] : (durations[n / 2 - 1] + durations[n / 2]) / 2;
        return new Outcomes(gold, units, enemies, wins, timeouts, median, army);
    }

    static List<string> Table(List<(int Level, Outcomes Mix, Outcomes Efficient)> rows)
    {
        var notes = new List<string>
        {
            $"reference army: one of each unit the picker offers, round after round while the gold lasts; {Seeds} seeds per level",
            "cross-check (eff.): only the offered melee unit with the most health x damage per gold, while the gold lasts",
            "level  gold  units  enemies  wins/20  timeouts  median s | eff. units  wins/20  median s | reference army",
        };
        foreach (var (level, m, e) in rows)
            notes.Add($"{level,5}  {m.Gold,4}  {m.Units,5}  {m.Enemies,7}  {m.Wins,4}/{Seeds}  {m.Timeouts,8}  {m.MedianSeconds,8:0.0} | {e.Units,10}  {e.Wins,4}/{Seeds}  {e.MedianSeconds,8:0.0} | {m.Army}");

        var easy = rows.Where(r => r.Level <= EasyLevels).ToList();
        var weakEasy = easy.Where(r => r.Mix.Wins * 2 <= Seeds).Select(r => r.Level).ToList();
        notes.Add(weakEasy.Count == 0
            ? $"levels 1-{EasyLevels}: each won more than half of the time (min {easy.Min(r => r.Mix.Wins)}/{Seeds})"
            : $"levels 1-{EasyLevels}: NOT won most of the time at level(s) {string.Join(", ", weakEasy)}");
        // Against the trend: a level won clearly more often than an easier one before it.
        var bumps = new List<string>();
        for (int i = 1; i < rows.Count; i++)
        {
            var before = rows.Take(i).ToList();
            int hardest = before.Min(r => r.Mix.Wins);
            if (rows[i].Mix.Wins >= hardest + 4)
                bumps.Add($"{rows[i].Level} ({rows[i].Mix.Wins}/{Seeds} after {hardest}/{Seeds} at level {before.Last(r => r.Mix.Wins == hardest).Level})");
        }
        notes.Add(bumps.Count == 0
            ? "the win rate falls or holds from level to level (never 4 or more wins above an earlier level)"
            : $"won more often than an earlier level (4+ wins): {string.Join("; ", bumps)}");
        var lostByBoth = rows.Where(r => r.Efficient.Wins == 0).Select(r => r.Level).ToList();
        if (lostByBoth.Count > 0) notes.Add($"not won once even by the cross-check army: level(s) {string.Join(", ", lostByBoth)}");
        notes.Add($"timeouts (undecided after {BattleCases.CapSeconds:0} s, counted as losses): {rows.Sum(r => r.Mix.Timeouts)} reference, {rows.Sum(r => r.Efficient.Timeouts)} cross-check");
        return notes;
    }
}
