/*
 * Measures the bare cost of a host's frame, first with no objects and then with many that do
 * almost nothing. Each case runs RunIdle with an object count and a delegate that attaches the
 * component under test. The empty host is the baseline, so the difference divided by the count is
 * the cost per idle object.
 */
using Stickmen.Platform;

namespace Stickmen.Bench;

/// <summary>What the host costs per frame before any game logic: empty, and with many idle components.</summary>
public static class EngineCases
{
    public const int Components = 10_000;

    public static IEnumerable<BenchCase> All()
    {
        yield return new BenchCase("empty-host", "Host with no objects (baseline)", () => RunIdle(0, null));
        yield return new BenchCase("idle-update-10k", $"{Components:N0} objects, each a Behaviour whose Update bumps a counter",
            () => RunIdle(Components, static go => go.AddComponent<CountingBehaviour>()), "empty-host", Components);
        yield return new BenchCase("idle-noupdate-10k", $"{Components:N0} objects, each a Behaviour without Update",
            () => RunIdle(Components, static go => go.AddComponent<PassiveBehaviour>()), "empty-host", Components);
    }

    /// <summary>
    /// The delegate may be null only when count is 0, since the loop that calls it then never runs.
    /// </summary>
    static CaseResult RunIdle(int count, Action<GameObject>? addComponent)
    {
        using var host = new Host(new HostOptions { Seed = 1 });
        var objects = new GameObject[count];
        for (int i = 0; i < count; i++)
        {
            objects[i] = new GameObject("Idle" + i);
            addComponent!(objects[i]);
        }
        Harness.WarmUp(host);
        var stats = FrameStats.Measure(host, Harness.Frames);

        // The updates really ran: a counter that did not move would mean an empty loop was timed.
        long updates = 0;
        // Components without Update add nothing to the sum. With 240 warm-up and 600 timed frames,
        // 10,000 counters should reach about 8.4 million.
        foreach (var go in objects)
            if (go.GetComponent<CountingBehaviour>() is { } c) updates += c.updates;
        var notes = new List<string> { $"update list {host.Lifecycle.UpdateCount:N0}, objects {host.Objects.Count:N0}" };
        if (updates > 0) notes.Add($"Update calls {updates:N0} (over warm-up and timed frames)");
        return new CaseResult(stats, notes);
    }

    sealed class CountingBehaviour : Behaviour
    {
        public long updates;
        protected override void Update() => updates++;
    }

    /// <summary>
    /// Has a Start but no Update, so it shows what an object costs merely by existing.
    /// </summary>
    sealed class PassiveBehaviour : Behaviour
    {
        public int value;
        protected override void Start() => value = 1;
    }
}
