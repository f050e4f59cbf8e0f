using System.Diagnostics;
using System.Reflection;
using Stickmen.Platform;

namespace Stickmen.Bench;

/// <summary>
/// Where a step's time and allocation go: runs the phases of <see cref="Host.Step"/> one by one
/// (bound once through reflection, as the engine keeps them internal) with a stopwatch and the
/// thread's allocation counter around each. The order must match Host.Step; a phase that cannot be
/// found makes the profiler unavailable rather than silently wrong.
/// </summary>
public sealed class StepProfiler
{
    readonly string[] _names;
    readonly Action[] _phases;
    readonly long[] _ticks;
    readonly long[] _bytes;
    int _frames;

    StepProfiler(List<(string, Action)> phases)
    {
        _names = phases.Select(p => p.Item1).ToArray();
        _phases = phases.Select(p => p.Item2).ToArray();
        _ticks = new long[_phases.Length];
        _bytes = new long[_phases.Length];
    }

    public static StepProfiler? TryCreate(Host host, out string? missing)
    {
        var phases = new List<(string, Action)>();
        missing = null;
        bool Bind(string name, object target, string method)
        {
            var m = target.GetType().GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
            if (m == null) return false;
            phases.Add((name, m.CreateDelegate<Action>(target)));
            return true;
        }
        var navStep = host.Navigation.GetType().GetMethod("Step", BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, [typeof(float)]);
        var ok = Bind("clock", host.Clock, "Advance")
            && Bind("input", host.Input, "BeginStep")
            && Bind("ui pointer", host.UI, "ProcessPointer")
            && Bind("starts", host.Lifecycle, "RunStarts")
            && Bind("updates", host.Lifecycle, "RunUpdates")
            && Bind("coroutines", host.Scheduler, "RunCoroutines")
            && Bind("delayed calls", host.Scheduler, "RunDueCalls")
            && navStep != null;
        if (ok)
        {
            var nav = navStep!.CreateDelegate<Action<float>>(host.Navigation);
            var clock = host.Clock;
            phases.Add(("navigation", () => nav(clock.deltaTime)));
            ok = Bind("late updates", host.Lifecycle, "RunLateUpdates")
                && Bind("physics", host.Physics, "Step")
                && Bind("destroy queue", host.Lifecycle, "ProcessDestroyQueue")
                && Bind("scene load", host.Scenes, "ProcessPendingLoad");
        }
        if (ok) return new StepProfiler(phases);
        missing = "the engine's step phases changed; no breakdown";
        return null;
    }

    /// <summary>One step, phase by phase.</summary>
    public void Step(Host host)
    {
        for (int i = 0; i < _phases.Length; i++)
        {
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            _phases[i]();
            _ticks[i] += Stopwatch.GetTimestamp() - t0;
            _bytes[i] += GC.GetAllocatedBytesForCurrentThread() - b0;
        }
        host.FrameDone(Clock.FixedStep);
        _frames++;
    }

    /// <summary>Mean ms per frame of one phase, by its name in the report.</summary>
    public double Ms(string phase) => _frames == 0 ? 0 : _ticks[Array.IndexOf(_names, phase)] * 1000.0 / Stopwatch.Frequency / _frames;

    /// <summary>Mean ms and bytes per frame of each phase that costs anything, dearest first.</summary>
    public IEnumerable<string> Report()
    {
        if (_frames == 0) yield break;
        double total = _ticks.Sum() * 1000.0 / Stopwatch.Frequency / _frames;
        yield return $"step by phase over {_frames} frames (mean {total:0.000} ms, {(double)_bytes.Sum() / _frames:0} B per frame):";
        foreach (int i in Enumerable.Range(0, _phases.Length).OrderByDescending(i => _ticks[i]))
        {
            double ms = _ticks[i] * 1000.0 / Stopwatch.Frequency / _frames;
            double bytes = (double)_bytes[i] / _frames;
            if (ms < 0.0005 && bytes < 0.5) continue;
            yield return $"  {_names[i],-14} {ms,8:0.000} ms {100 * ms / Math.Max(total, 1e-9),5:0}%  {bytes,9:0} B";
        }
    }
}
