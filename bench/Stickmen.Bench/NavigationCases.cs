/*
 * Measures crowd navigation with two blocks of agents, once walking through each other and once
 * standing still. Spawn builds the blocks for both cases, and only the crossing gives them
 * destinations. After the timed frames the positions are examined for overlaps, and the crossing
 * also reports a checksum and then runs on untimed until the agents arrive. The helpers rely on
 * the order of the array from Spawn: first block, then second.
 */
using System.Numerics;
using Stickmen.Platform;

namespace Stickmen.Bench;

/// <summary>
/// Two blocks of agents walk through each other on open ground, the worst case for crowd
/// separation: every agent has neighbours from both sides while the blocks overlap.
/// </summary>
public static class NavigationCases
{
    const int PerGroup = 1_000;
    /// <summary>
    /// 1000 / 20 gives 50 files; PerGroup must stay a multiple of Ranks, or Spawn would leave empty
    /// slots at the end of its array.
    /// </summary>
    const int Ranks = 20, Files = PerGroup / Ranks;   // ranks along x, files along z
    /// <summary>
    /// Wider than two radii (1.0), so neighbours start 0.25 apart and any overlap reported comes
    /// from movement.
    /// </summary>
    const float Spacing = 1.25f;
    const float Radius = 0.5f, Speed = 3.5f;
    const float StartX = 40f;
    /// <summary>
    /// The front ranks start at x = 28.125 either side and walk 3.5 a second. Seven seconds of
    /// approach therefore end about one second before contact, and the timed frames cover the
    /// meeting.
    /// </summary>
    const int ApproachFrames = 420;                   // the fronts touch at about 8 s
    /// <summary>
    /// Sixty game seconds at most, so that a stuck agent cannot keep the case running forever.
    /// </summary>
    const int SettleFramesMax = 60 * 60;

    public static IEnumerable<BenchCase> All()
    {
        yield return new BenchCase("nav-crossing-2k", $"2 x {PerGroup:N0} agents (r {Radius}, speed {Speed}) crossing head-on, timed while they cross",
            RunCrossing, "empty-host", 2 * PerGroup);
        yield return new BenchCase("nav-standing-2k", $"the same {2 * PerGroup:N0} agents standing still in their blocks",
            RunStanding, "empty-host", 2 * PerGroup);
    }

    static NavMeshAgent[] Spawn(bool withDestinations)
    {
        var agents = new NavMeshAgent[2 * PerGroup];
        int k = 0;
        for (int side = 0; side < 2; side++)
        {
            float sign = side == 0 ? -1f : 1f;
            // Files of the second block sit between those of the first, so agents meet off-centre and slide past.
            float zShift = side == 0 ? 0f : Spacing * 0.5f;
            for (int r = 0; r < Ranks; r++)
            for (int f = 0; f < Files; f++)
            {
                // Rank 0 is the front: 40 - 9.5 x 1.25 = 28.125, and rank 19 the back at 51.875. A
                // left agent starting at -28.125 is sent 80 along x to 51.875, so the front rank
                // stays in front.
                float x = sign * (StartX + (r - (Ranks - 1) * 0.5f) * Spacing);
                float z = (f - (Files - 1) * 0.5f) * Spacing + zShift;
                var go = new GameObject(side == 0 ? "A" : "B", new Vector3(x, 0f, z));
                var agent = go.AddComponent<NavMeshAgent>();
                agent.radius = Radius;
                agent.speed = Speed;
                // Mirror the block: the rank order stays, so the blocks pass as wholes.
                if (withDestinations) agent.SetDestination(new Vector3(x - sign * 2f * StartX, 0f, z));
                // The first PerGroup entries are the block from negative x; Passed tells the sides
                // apart by this index alone.
                agents[k++] = agent;
            }
        }
        return agents;
    }

    static CaseResult RunCrossing()
    {
        using var host = new Host(new HostOptions { Seed = 1 });
        var agents = Spawn(withDestinations: true);
        Harness.WarmUp(host, ApproachFrames);
        var stats = FrameStats.Measure(host, Harness.Frames);
        var notes = new List<string>();
        var pos = Positions(agents);
        notes.Add($"after the timed frames ({host.Clock.time:0.0} s): {Describe(pos, agents)}, {Passed(pos):N0} of {agents.Length:N0} past the middle");
        // Taken before the settling loop, after a fixed number of frames, so it compares only
        // between runs with the same Harness.Frames.
        notes.Add($"state checksum {Checksum(agents):x16} (same inputs must give the same number)");

        int frames = 0;
        // Runs after the measurement, so the time until the last arrival does not affect the
        // figures.
        while (frames < SettleFramesMax && !AllArrived(agents)) { host.Step(); frames++; }
        pos = Positions(agents);
        string end = frames >= SettleFramesMax ? $"{host.Clock.time:0.0} s, gave up waiting for the rest" : $"{host.Clock.time:0.0} s, all arrived";
        notes.Add($"at the end ({end}): {Describe(pos, agents)}, {Arrived(agents):N0} of {agents.Length:N0} within 1 m of their destination");
        return new CaseResult(stats, notes);
    }

    static CaseResult RunStanding()
    {
        // No destinations are set, so the result is the cost of the same number of agents at rest,
        // to hold against the crossing.
        using var host = new Host(new HostOptions { Seed = 1 });
        var agents = Spawn(withDestinations: false);
        Harness.WarmUp(host);
        var stats = FrameStats.Measure(host, Harness.Frames);
        return new CaseResult(stats, [Describe(Positions(agents), agents)]);
    }

    static Vector3[] Positions(NavMeshAgent[] agents)
    {
        var p = new Vector3[agents.Length];
        for (int i = 0; i < agents.Length; i++) p[i] = agents[i].transform.position;
        return p;
    }

    /// <summary>Pairs closer than their radii allow (beyond a 5 cm tolerance), and the deepest overlap.</summary>
    static string Describe(Vector3[] p, NavMeshAgent[] agents)
    {
        int overlapping = 0, deep = 0;
        float worst = 0f;
        // Visits each pair once, nearly two million for 2000 agents, which is affordable only
        // because it runs outside the timed frames.
        for (int i = 0; i < p.Length; i++)
        for (int j = i + 1; j < p.Length; j++)
        {
            float dx = p[j].X - p[i].X, dz = p[j].Z - p[i].Z;
            float min = agents[i].radius + agents[j].radius;
            float sq = dx * dx + dz * dz;
            // Compares squares so that the root is taken only for pairs that really overlap.
            if (sq >= min * min) continue;
            float depth = min - MathF.Sqrt(sq);
            if (depth > 0.05f) overlapping++;
            // With radii of 0.5, min is 1.0: centres 0.4 apart give a depth of 0.6 and count both
            // as overlapping and as deep.
            if (depth > 0.5f * min) deep++;
            worst = MathF.Max(worst, depth);
        }
        return $"{overlapping:N0} overlapping pairs (>5 cm), {deep:N0} deeper than half a diameter, deepest {worst:0.00} m";
    }

    /// <summary>Hash of every agent's position and rotation bits, to see that a change to the engine kept the results.</summary>
    static ulong Checksum(NavMeshAgent[] agents)
    {
        ulong h = 14695981039346656037UL;
        // Works on the raw bits, so even the smallest rounding difference changes the result. Each
        // step depends on the one before, so the order of agents and components must stay fixed.
        void Mix(float f) { h ^= BitConverter.SingleToUInt32Bits(f); h *= 1099511628211UL; }
        foreach (var a in agents)
        {
            var t = a.transform;
            var p = t.position; var q = t.rotation;
            Mix(p.X); Mix(p.Y); Mix(p.Z); Mix(q.X); Mix(q.Y); Mix(q.Z); Mix(q.W);
        }
        return h;
    }

    static int Passed(Vector3[] p)
    {
        int n = 0;
        // Agents of the first block started at negative x and have passed once x is above 0; for
        // the second block it is the reverse.
        for (int i = 0; i < p.Length; i++)
            if (i < PerGroup ? p[i].X > 0f : p[i].X < 0f) n++;
        return n;
    }

    static int Arrived(NavMeshAgent[] agents)
    {
        int n = 0;
        foreach (var a in agents) if (a.remainingDistance <= 1f) n++;
        return n;
    }

    static bool AllArrived(NavMeshAgent[] agents)
    {
        // Uses the same 1 m limit as Arrived, so the loop's end and the printed count agree; it
        // stops at the first agent still under way.
        foreach (var a in agents) if (a.remainingDistance > 1f) return false;
        return true;
    }
}
