using Stickmen.Platform;

namespace Stickmen.Bench;

public static class Harness
{
    /// <summary>Timed frames per case (10 s of game time).</summary>
    public static int Frames = 600;

    /// <summary>Set by --seeds: seeds per level in the balance table (20 unless asked).</summary>
    public static int? Seeds;
    /// <summary>Set by --levels A-B: the levels the balance and framing cases play.</summary>
    public static (int First, int Last)? Levels;

    /// <summary>Set by --trace-alloc: samples what the timed frames allocate.</summary>
    public static AllocationTrace? Trace;

    /// <summary>A host set up as the game's own (collections held back after a load), with settings in memory.</summary>
    public static HostOptions GameHostOptions(int seed) =>
        new() { Seed = seed, Settings = new MemorySettingsStore(), LoadCollectBudget = HostOptions.GameLoadCollectBudget };

    /// <summary>
    /// Runs frames untimed so the JIT has compiled the hot paths at full optimisation: a pause in
    /// the middle lets background recompilation finish before the timed frames.
    /// </summary>
    public static void WarmUp(Host host, int frames = 240)
    {
        int first = frames / 2;
        for (int i = 0; i < first; i++) { host.Step(); host.FrameDone(Clock.FixedStep); }
        Thread.Sleep(250);
        for (int i = first; i < frames; i++) { host.Step(); host.FrameDone(Clock.FixedStep); }
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }
}
