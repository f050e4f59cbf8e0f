using System.Diagnostics;
using Stickmen.Platform;

namespace Stickmen.Bench;

/// <summary>Per-frame cost of a run of host steps: time spread and managed allocation.</summary>
public readonly record struct FrameStats(int Frames, double MedianMs, double P95Ms, double MaxMs, double MeanMs, double AllocBytesPerFrame, int Gen0Collections)
{
    /// <summary>
    /// Times each <see cref="Host.Step"/> on its own. The loop itself allocates nothing, so the
    /// allocation figure is the engine's (and the case's per-frame work, if any).
    /// </summary>
    public static FrameStats Measure(Host host, int frames, Action? afterStep = null)
    {
        var ticks = new long[frames];
        Harness.Trace?.Start();
        int gen0 = GC.CollectionCount(0);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            host.Step();
            ticks[i] = Stopwatch.GetTimestamp() - t0;
            host.FrameDone(Clock.FixedStep);
            afterStep?.Invoke();
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        gen0 = GC.CollectionCount(0) - gen0;
        Harness.Trace?.Stop();
        return FromTicks(ticks, allocated, gen0);
    }

    static FrameStats FromTicks(long[] ticks, long allocated, int gen0)
    {
        int n = ticks.Length;
        if (n == 0) return default;
        var ms = new double[n];
        double sum = 0;
        for (int i = 0; i < n; i++) { ms[i] = ticks[i] * 1000.0 / Stopwatch.Frequency; sum += ms[i]; }
        Array.Sort(ms);
        double median = n % 2 == 1 ? ms[n / 2] : (ms[n / 2 - 1] + ms[n / 2]) * 0.5;
        double p95 = ms[Math.Clamp((int)Math.Ceiling(0.95 * n) - 1, 0, n - 1)];
        return new FrameStats(n, median, p95, ms[n - 1], sum / n, (double)allocated / n, gen0);
    }
}
