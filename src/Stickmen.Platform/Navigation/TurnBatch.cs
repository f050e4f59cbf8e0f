using System.Numerics;

namespace Stickmen.Platform;

/// <summary>
/// The turns of a step's walking agents, worked out on a pool thread while the main thread pushes
/// the crowd apart: they touch only the agents' rotations, which separation never reads. One
/// thread takes the whole list, in agent order, so the rotations are the same bits either way; if
/// no pool thread has started it by the time the main thread needs it, the main thread does it.
/// </summary>
sealed class TurnBatch : IThreadPoolWorkItem
{
    const int Idle = 0, Queued = 1, Taken = 2;

    Transform?[] _transforms = new Transform?[256];
    Vector2[] _headings = new Vector2[256];
    float[] _maxDegrees = new float[256];
    int _count;
    int _state;
    bool _shared;
    Exception? _failure;
    readonly ManualResetEventSlim _done = new(false);

    /// <summary>From this many turns in a step on, they go to a pool thread (fewer cost about what a hand-off saves).</summary>
    public int SharedFrom = 256;

    public void Add(Transform t, float headingX, float headingZ, float maxDegrees)
    {
        if (_count == _transforms.Length)
        {
            int size = _count * 2;
            Array.Resize(ref _transforms, size); Array.Resize(ref _headings, size); Array.Resize(ref _maxDegrees, size);
        }
        _transforms[_count] = t;
        _headings[_count] = new Vector2(headingX, headingZ);
        _maxDegrees[_count] = maxDegrees;
        _count++;
    }

    /// <summary>Offers the turns to the pool when there are enough of them.</summary>
    public void Start()
    {
        _shared = _count >= SharedFrom;
        if (!_shared) return;
        _done.Reset();
        Volatile.Write(ref _state, Queued);
        ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
    }

    /// <summary>Returns once every turn is applied, doing them here if no pool thread took them.</summary>
    public void Finish()
    {
        if (!_shared || Interlocked.CompareExchange(ref _state, Taken, Queued) == Queued) Run();
        else
        {
            _done.Wait();
            if (_failure is { } e) { _failure = null; Clear(); throw new InvalidOperationException("Turning the agents failed.", e); }
        }
        Clear();
    }

    void IThreadPoolWorkItem.Execute()
    {
        // A hand-off the main thread already took back (or one from an earlier step) finds nothing queued.
        if (Interlocked.CompareExchange(ref _state, Taken, Queued) != Queued) return;
        try { Run(); }
        catch (Exception e) { _failure = e; }
        finally { _done.Set(); }
    }

    void Run()
    {
        var transforms = _transforms;
        var headings = _headings;
        var maxDegrees = _maxDegrees;
        for (int k = 0; k < _count; k++)
        {
            var t = transforms[k]!;
            var target = VectorMath.LookRotation(new Vector3(headings[k].X, 0, headings[k].Y));
            t.rotation = VectorMath.RotateTowards(t.rotation, target, maxDegrees[k]);
        }
    }

    void Clear()
    {
        Array.Clear(_transforms, 0, _count);
        _count = 0;
        _state = Idle;
    }
}
