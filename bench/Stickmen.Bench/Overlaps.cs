using Stickmen.Game;
using Stickmen.Platform;

namespace Stickmen.Bench;

/// <summary>
/// How far the fighting lines have melted into one another: pairs of live units whose bodies
/// overlap by more than a third of the smaller radius. A body's radius is measured on the figure
/// (a quarter of its height, its width with the arms at rest), not taken from the navigation, so
/// the count compares tunings of the navigation fairly.
/// </summary>
public static class Overlaps
{
    /// <summary>A quarter of the figure's standing height (1.8 at scale 1).</summary>
    const float BodyRadius = 0.45f;

    public static int Count()
    {
        var agents = new List<(float X, float Z, float R)>();
        foreach (var list in new[] { GameModel.PlayerAllUnits, GameModel.EnemyAllUnits })
            foreach (var unit in list)
                if (unit && unit.GetComponent<Character>())
                {
                    var p = unit.transform.position;
                    agents.Add((p.X, p.Z, BodyRadius * unit.transform.localScale.X));
                }
        agents.Sort((a, b) => a.X.CompareTo(b.X));
        int pairs = 0;
        for (int i = 0; i < agents.Count; i++)
        {
            var (xi, zi, ri) = agents[i];
            for (int j = i + 1; j < agents.Count && agents[j].X - xi < 4f; j++)
            {
                var (xj, zj, rj) = agents[j];
                float dx = xj - xi, dz = zj - zi, d = MathF.Sqrt(dx * dx + dz * dz);
                if (ri + rj - d > MathF.Min(ri, rj) / 3f) pairs++;
            }
        }
        return pairs;
    }

    /// <summary>Samples taken through a fight: the peak and the mean.</summary>
    public sealed class Sampler(int everyFrames)
    {
        readonly List<int> _samples = new();
        int _frame;

        public void Step()
        {
            if (_frame++ % everyFrames == 0) _samples.Add(Count());
        }

        public override string ToString() => _samples.Count == 0 ? "no samples"
            : $"overlapping pairs (bodies more than a third of a radius into each other): peak {_samples.Max():N0}, mean {_samples.Average():N0} over {_samples.Count} samples";
    }
}
