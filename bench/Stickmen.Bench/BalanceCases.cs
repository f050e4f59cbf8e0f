using Stickmen.Content;
using Stickmen.Game;

namespace Stickmen.Bench;

/// <summary>
/// How hard each level is for the reference army (the same placement as battle-level20): every
/// level's battle over many seeds, each run to its result. A timeout counts as a loss and is
/// shown apart. A second, stronger army (only the most cost-effective melee units) runs the same
/// battles as a cross-check: a level it cannot win either is too hard for the gold it gives.
/// Then an army search (<see cref="ArmySearch"/>) looks for the army that wins the level best with
/// its gold; its find is played on the same seeds. Every level should have a find that wins at
/// least 15 of 20. The frame figures of the table row are over every frame of every battle.
/// </summary>
public static class BalanceCases
{
    static int Seeds => Harness.Seeds ?? 20;
    static int FirstLevel => Harness.Levels?.First ?? 1;
    static int LastLevel => Math.Min(Harness.Levels?.Last ?? ArmyPrefabs.Levels, ArmyPrefabs.Levels);
    /// <summary>Levels 1 to this should be won most of the time.</summary>
    const int EasyLevels = 5;
    /// <summary>A found army should win at least this share of the seeds.</summary>
    const double FoundWinShare = 0.75;
    const int SearchSeeds = 6, SearchSteps = 24;

    public static IEnumerable<BenchCase> All()
    {
        yield return new BenchCase("balance", $"levels 1-{ArmyPrefabs.Levels}, 20 seeds each (--seeds, --levels), reference army and a searched army, battles to the result (cap {BattleCases.CapSeconds:0} s)",
            Run, "empty-host");
    }

    sealed record Outcomes(int Gold, int Units, int Enemies, int Wins, int Timeouts, double MedianSeconds, string Army);
    sealed record Row(int Level, Outcomes Mix, Outcomes Efficient, ArmySearch.Result Found);

    sealed class Frames
    {
        public readonly List<double> Ms = new();
        public long Allocated;
        public int Gen0;
    }

    static CaseResult Run()
    {
        var rows = new List<Row>();
        var frames = new Frames();
        for (int level = FirstLevel; level <= LastLevel; level++)
        {
            var mix = RunLevel(level, efficient: false, frames);
            var efficient = RunLevel(level, efficient: true, frames);
            int lvl = level;
            var found = new ArmySearch(level, SearchSeeds, SearchSteps).Run(army => Wins(lvl, army));
            rows.Add(new Row(level, mix, efficient, found));
            Console.Error.Write($" {level}:{mix.Wins}/{found.Wins}");
        }
        return new CaseResult(FrameStats.FromMs(frames.Ms.ToArray(), frames.Allocated, frames.Gen0), Table(rows));
    }

    /// <summary>Wins of an army on the table's seeds.</summary>
    static int Wins(int level, IReadOnlyList<int> army)
    {
        int wins = 0;
        for (int seed = 1; seed <= Seeds; seed++)
        {
            using var battle = BattleCases.StartWith(level, seed, army);
            battle.RunToResult(BattleCases.CapSeconds);
            if (battle.Won) wins++;
        }
        return wins;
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

    static List<string> Table(List<Row> rows)
    {
        var notes = new List<string>
        {
            $"reference army: one of each unit the picker offers, round after round while the gold lasts; {Seeds} seeds per level",
            "cross-check (eff.): only the offered melee unit with the most health x damage per gold, while the gold lasts",
            $"found: a seeded hill climb over armies within the level's gold ({SearchSeeds} search seeds, up to {SearchSteps} steps), then played on the {Seeds} seeds",
            $"level  gold  units  enemies  wins/{Seeds}  timeouts  median s | eff. wins/{Seeds} | found wins/{Seeds} | found army",
        };
        foreach (var (level, m, e, f) in rows)
            notes.Add($"{level,5}  {m.Gold,4}  {m.Units,5}  {m.Enemies,7}  {m.Wins,4}/{Seeds}  {m.Timeouts,8}  {m.MedianSeconds,8:0.0} | {e.Wins,7}/{Seeds} | {f.Wins,8}/{Seeds} | {f.Summary}");

        var easy = rows.Where(r => r.Level <= EasyLevels).ToList();
        if (easy.Count > 0)
        {
            var weakEasy = easy.Where(r => r.Mix.Wins * 2 <= Seeds).Select(r => r.Level).ToList();
            notes.Add(weakEasy.Count == 0
                ? $"levels 1-{EasyLevels}: each won more than half of the time by the reference army (min {easy.Min(r => r.Mix.Wins)}/{Seeds})"
                : $"levels 1-{EasyLevels}: NOT won most of the time at level(s) {string.Join(", ", weakEasy)}");
        }
        // Against the trend: a level won clearly more often than an easier one before it.
        var bumps = new List<string>();
        for (int i = 1; i < rows.Count; i++)
        {
            var before = rows.Take(i).ToList();
            int hardest = before.Min(r => r.Mix.Wins);
            if (rows[i].Mix.Wins >= hardest + 4 * Seeds / 20.0)
                bumps.Add($"{rows[i].Level} ({rows[i].Mix.Wins}/{Seeds} after {hardest}/{Seeds} at level {before.Last(r => r.Mix.Wins == hardest).Level})");
        }
        notes.Add(bumps.Count == 0
            ? "the reference army's win rate falls or holds from level to level (never 4 in 20 or more above an earlier level)"
            : $"the reference army won more often than at an earlier level (4 in 20 or more): {string.Join("; ", bumps)}");
        var unwon = rows.Where(r => r.Found.Wins < FoundWinShare * Seeds).Select(r => $"{r.Level} ({r.Found.Wins}/{Seeds})").ToList();
        notes.Add(unwon.Count == 0
            ? $"every level has a found army that wins at least {FoundWinShare * Seeds:0} of {Seeds} (min {rows.Min(r => r.Found.Wins)}/{Seeds})"
            : $"levels without a found army winning {FoundWinShare * Seeds:0} of {Seeds}: {string.Join(", ", unwon)}");
        notes.Add($"battles played by the search: {rows.Sum(r => r.Found.Battles):N0}");
        notes.Add($"timeouts (undecided after {BattleCases.CapSeconds:0} s, counted as losses): {rows.Sum(r => r.Mix.Timeouts)} reference, {rows.Sum(r => r.Efficient.Timeouts)} cross-check");
        return notes;
    }
}
