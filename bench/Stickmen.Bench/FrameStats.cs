using System.Diagnostics;
using Stickmen.Platform;

namespace Stickmen.Bench;

/// <summary>Per-frame cost of a run of host steps: time spread and managed allocation.</summary>
public readonly record struct FrameStats(int Frames, double MedianMs, double P95Ms, double MaxMs, double MeanMs, double AllocBytesPerFrame, int Gen0Collections)
{
    /// <summary>Each frame's time in ms, in order, of the last measurement: for notes on spikes.</summary>
    public static double[] LastFrameMs { get; private set; } = [];

    /// <summary>The slow frames of the last measurement: how many take over twice the median, how far apart, the slowest.</summary>
    public static string DescribeSpikes(double medianMs)
    {
        var ms = LastFrameMs;
        var slow = Enumerable.Range(0, ms.Length).Where(i => ms[i] > 2 * medianMs).ToList();
        if (slow.Count == 0) return "no frame over twice the median";
        var gaps = slow.Zip(slow.Skip(1), (a, b) => b - a).Where(g => g > 1).OrderBy(g => g).ToList();
        string every = gaps.Count > 0 ? $", typically {gaps[gaps.Count / 2]} frames apart" : "";
        var top = Enumerable.Range(0, ms.Length).OrderByDescending(i => ms[i]).Take(3).Select(i => $"#{i} {ms[i]:0.00} ms");
        return $"{slow.Count} of {ms.Length} frames over twice the median (mean {slow.Average(i => ms[i]):0.00} ms){every}; slowest {string.Join(", ", top)}";
    }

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

    /// <summary>
    /// The same, for a run that ends by itself (a battle until its result): steps while
    /// <paramref name="goOn"/> holds, at most <paramref name="maxFrames"/>.
    /// </summary>
    public static FrameStats MeasureWhile(Host host, int maxFrames, Func<bool> goOn)
    {
        var ticks = new long[maxFrames];
        int n = 0;
        Harness.Trace?.Start();
        int gen0 = GC.CollectionCount(0);
        long before = GC.GetAllocatedBytesForCurrentThread();
        while (n < maxFrames && goOn())
        {
            long t0 = Stopwatch.GetTimestamp();
            host.Step();
            ticks[n++] = Stopwatch.GetTimestamp() - t0;
            host.FrameDone(Clock.FixedStep);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        gen0 = GC.CollectionCount(0) - gen0;
        Harness.Trace?.Stop();
        return FromTicks(ticks.AsSpan(0, n).ToArray(), allocated, gen0);
    }

    static FrameStats FromTicks(long[] ticks, long allocated, int gen0)
    {
        var ms = new double[ticks.Length];
        for (int i = 0; i < ms.Length; i++) ms[i] = ticks[i] * 1000.0 / Stopwatch.Frequency;
        return FromMs(ms, allocated, gen0);
    }

    /// <summary>Figures of frame times given in ms (in frame order), e.g. several runs put together.</summary>
    public static FrameStats FromMs(double[] frameMs, long allocated, int gen0)
    {
        int n = frameMs.Length;
        LastFrameMs = (double[])frameMs.Clone();
        if (n == 0) return default;
        var ms = (double[])frameMs.Clone();
        double sum = 0;
        foreach (var m in ms) sum += m;
        Array.Sort(ms);
        double median = n % 2 == 1 ? ms[n / 2] : (ms[n / 2 - 1] + ms[n / 2]) * 0.5;
        double p95 = ms[Math.Clamp((int)Math.Ceiling(0.95 * n) - 1, 0, n - 1)];
        return new FrameStats(n, median, p95, ms[n - 1], sum / n, (double)allocated / n, gen0);
    }
}
