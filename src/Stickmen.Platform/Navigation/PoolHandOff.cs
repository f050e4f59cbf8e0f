namespace Stickmen.Platform;

/// <summary>
/// A piece of a step's work offered to a pool thread while the main thread does something that
/// does not touch the same data. One thread does the whole piece, so its results are the same bits
/// wherever it runs; if no pool thread has started it by the time the main thread needs it, the
/// main thread does it itself. Reused every step, so a hand-off allocates nothing.
/// </summary>
abstract class PoolHandOff : IThreadPoolWorkItem
{
    const int Idle = 0, Queued = 1, Taken = 2;
    int _state;
    bool _shared;
    Exception? _failure;
    readonly ManualResetEventSlim _done = new(false);

    protected abstract void Run();

    /// <summary>Offers the work to the pool, or leaves it for <see cref="Finish"/> when sharing would not pay.</summary>
    public void Start(bool share)
    {
        _shared = share;
        if (!share) return;
        _done.Reset();
        Volatile.Write(ref _state, Queued);
        ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
    }

    /// <summary>Returns once the work is done, doing it here if no pool thread took it.</summary>
    public void Finish()
    {
        if (!_shared || Interlocked.CompareExchange(ref _state, Taken, Queued) == Queued)
        {
            _state = Idle;
            Run();
            return;
        }
        _done.Wait();
        _state = Idle;
        if (_failure is { } e)
        {
            _failure = null;
            throw new InvalidOperationException($"{GetType().Name} failed on a pool thread.", e);
        }
    }

    void IThreadPoolWorkItem.Execute()
    {
        // A hand-off the main thread already took back (or one left from an earlier step) finds nothing queued.
        if (Interlocked.CompareExchange(ref _state, Taken, Queued) != Queued) return;
        try { Run(); }
        catch (Exception e) { _failure = e; }
        finally { _done.Set(); }
    }
}
