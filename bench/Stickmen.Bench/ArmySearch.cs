using Stickmen.Game;

namespace Stickmen.Bench;

/// <summary>
/// Looks for an army that wins a level with its gold: a seeded hill climb over compositions
/// (which troop slots, how many of each, within the gold and the 36 spots), placed the way the
/// reference army is (melee in front, shooters behind). Candidates are tried on a few search
/// seeds; the three best are then played on the table's own seeds and the one that wins most is
/// reported (the endless armies' random types make a few search seeds a rough guide).
/// </summary>
public sealed class ArmySearch(int level, int searchSeeds, int steps)
{
    const int FirstSearchSeed = 1001;

    public sealed record Result(List<int> Army, string Summary, int Wins, int Battles);

    IReadOnlyList<(int Slot, int Price, bool Ranged)> _offer = [];
    int _gold, _spots, _battles;
    readonly Dictionary<string, double> _scores = new();
    readonly Dictionary<string, List<int>> _armies = new();
    const int Finalists = 3;

    public Result Run(Func<List<int>, int> evaluateWins)
    {
        using (var probe = new Battle(level, FirstSearchSeed))
        {
            _offer = probe.Offer();
            _gold = GameModel.Gold;
            _spots = probe.FreeSpots;
        }
        var rng = new Random(7919 * level);
        // Starting points: each offered type alone (what it leaves spent on a mix), and a mix.
        var starts = _offer.Select(o => Fill(Fill([], rng, only: o.Slot), rng)).Append(Fill([], rng)).ToList();
        var best = starts.OrderByDescending(Score).First();
        double bestScore = Score(best);
        for (int step = 0; step < steps && bestScore < searchSeeds * 1000; step++)
        {
            var candidate = Mutate(best, rng);
            double score = Score(candidate);
            if (score >= bestScore) { best = candidate; bestScore = score; }
        }
        // The few best of the climb are played on the table's seeds; the one that wins most is the find.
        var finalists = _armies.OrderByDescending(a => _scores[a.Key]).Take(Finalists).Select(a => a.Value).ToList();
        if (!finalists.Contains(best)) finalists.Insert(0, best);
        var (army, wins) = finalists.Select(a => (a, evaluateWins(a))).OrderByDescending(f => f.Item2).First();
        return new Result(army, Summary(army), wins, _battles);
    }

    /// <summary>Adds units while the gold and the spots last: one type only, or any of the offer at random.</summary>
    List<int> Fill(List<int> army, Random rng, int only = -1)
    {
        var result = new List<int>(army);
        int gold = _gold - result.Sum(Price);
        while (result.Count < _spots)
        {
            var affordable = _offer.Where(o => o.Price <= gold && (only < 0 || o.Slot == only)).ToList();
            if (affordable.Count == 0) break;
            var pick = affordable[rng.Next(affordable.Count)];
            result.Add(pick.Slot);
            gold -= pick.Price;
        }
        return result;
    }

    /// <summary>Takes one to three units out (or all of one type for another) and spends the gold again.</summary>
    List<int> Mutate(List<int> army, Random rng)
    {
        var result = new List<int>(army);
        if (rng.NextDouble() < 0.25 && result.Count > 0)
        {
            int from = result[rng.Next(result.Count)], to = _offer[rng.Next(_offer.Count)].Slot;
            int n = result.RemoveAll(s => s == from);
            for (int i = 0; i < n && result.Sum(Price) + Price(to) <= _gold; i++) result.Add(to);
        }
        else
        {
            for (int k = rng.Next(1, 4); k > 0 && result.Count > 0; k--) result.RemoveAt(rng.Next(result.Count));
        }
        // Spend the rest on one type, or on a mix; what one type leaves goes to the mix.
        if (rng.NextDouble() < 0.5) result = Fill(result, rng, only: _offer[rng.Next(_offer.Count)].Slot);
        return Fill(result, rng);
    }

    int Price(int slot) => _offer.First(o => o.Slot == slot).Price;

    /// <summary>Wins on the search seeds, then how much of the own army survives, against what is left of the enemy.</summary>
    double Score(List<int> army)
    {
        var key = string.Join(",", army.OrderBy(s => s));
        if (_scores.TryGetValue(key, out var known)) return known;
        double score = 0;
        for (int i = 0; i < searchSeeds; i++)
        {
            using var battle = BattleCases.StartWith(level, FirstSearchSeed + i, army);
            int players = GameModel.PlayerTroops.Count;
            battle.RunToResult(BattleCases.CapSeconds);
            _battles++;
            if (battle.Won) score += 1000 + 100.0 * GameModel.PlayerAllUnits.Count(u => u) / Math.Max(1, players);
            else score -= GameModel.EnemyTroops.Count;
        }
        _scores[key] = score;
        _armies[key] = army;
        return score;
    }

    string Summary(List<int> army)
    {
        using var probe = new Battle(level, FirstSearchSeed);
        var manager = CharacterManager.Instance!;
        return string.Join(", ", army.GroupBy(s => s).OrderByDescending(g => g.Count())
            .Select(g => $"{manager.troops[g.Key].deployableTroops?.name ?? "?"} x{g.Count()}")) + $" ({army.Sum(Price)} of {_gold} gold)";
    }
}
