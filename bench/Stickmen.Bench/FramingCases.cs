/*
 * Checks the battle camera's framing by playing each level with several seeds until the armies
 * first clash, then projecting the clash point onto the screen. The game's FirstClashReport
 * supplies the point and BattleCases.Start the battle. A level passes only if every seed's clash
 * lies in the middle third. Frame times of all runs are pooled into one result.
 */
using Stickmen.Content;
using Stickmen.Game;
using Stickmen.Platform;

namespace Stickmen.Bench;

/// <summary>
/// Where the armies first meet on the screen of the battle camera, level by level, with the
/// reference army and no drag: the clash should lie in the middle third of the window.
/// </summary>
public static class FramingCases
{
    const int Seeds = 3;
    const float CapSeconds = 30f;

    public static IEnumerable<BenchCase> All()
    {
        yield return new BenchCase("framing", $"levels 1-{ArmyPrefabs.Levels}, {Seeds} seeds: the first clash's place on the 1280x720 screen, no drag",
            Run, "empty-host");
    }

    static CaseResult Run()
    {
        var notes = new List<string> { "level  clash screen x (seeds)         world x        in the middle third" };
        var frames = new List<double>();
        int outside = 0;
        // Without a level range all levels are played; a given upper end is cut to the last level
        // that exists.
        int first = Harness.Levels?.First ?? 1, last = Math.Min(Harness.Levels?.Last ?? ArmyPrefabs.Levels, ArmyPrefabs.Levels);
        for (int level = first; level <= last; level++)
        {
            var xs = new List<string>();
            var worlds = new List<string>();
            bool allInside = true;
            for (int seed = 1; seed <= Seeds; seed++)
            {
                using var battle = BattleCases.Start(level, seed);
                var report = FindReport(battle);
                // Used mainly to step the battle, for at most 30 x 60 = 1800 frames. Its return
                // value is dropped; the raw times are taken from LastFrameMs before the next run
                // replaces them.
                FrameStats.MeasureWhile(battle.Host, (int)(CapSeconds * 60), () => report.ClashPoint == null && !battle.Decided);
                frames.AddRange(FrameStats.LastFrameMs);
                // A battle that ends or runs out of time without a clash makes the whole level
                // fail.
                if (report.ClashPoint is not { } p) { xs.Add("none"); allInside = false; continue; }
                var screen = Camera.main!.WorldToScreenPoint(p);
                xs.Add($"{screen.X,4:0}");
                worlds.Add($"{p.X:0}");
                // At a width of 1280 the bounds are about 426.7 and 853.3. Height need only be on
                // the screen.
                if (screen.X < Screen.width / 3f || screen.X > Screen.width * 2f / 3f || screen.Y < 0 || screen.Y > Screen.height) allInside = false;
            }
            if (!allInside) outside++;
            notes.Add($"{level,5}  {string.Join(" ", xs),-28} {string.Join(" ", worlds),-14} {(allInside ? "yes" : "NO")}");
        }
        notes.Add(outside == 0 ? "every level's first clash lies in the middle third (427-853 px)" : $"{outside} level(s) with a clash outside the middle third");
        return new CaseResult(FrameStats.FromMs(frames.ToArray(), 0, 0), notes);
    }

    static FirstClashReport FindReport(Battle battle) =>
        battle.Host.Objects.FindIncludingInactive("FirstClashReport")?.GetComponent<FirstClashReport>()
        ?? throw new InvalidOperationException("the Game scene has no FirstClashReport");
}
