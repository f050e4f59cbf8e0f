using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics.X86;

namespace Stickmen.Platform;

/// <summary>
/// The behaviours called each frame (Update or LateUpdate) in execution order, then creation
/// order. Held as one list per execution order, each in creation order, so a newcomer (created
/// last) is appended to its order's list. A behaviour that leaves keeps its entry until enough
/// have left to be worth a sweep; the frame loop skips such entries, and one that comes back
/// before the sweep simply keeps its place.
/// </summary>
internal sealed class FrameList(bool late)
{
    /// <summary>A behaviour and the identity it had when it came in (a pooled object taken again is another).</summary>
    internal readonly struct Entry(Behaviour behaviour)
    {
        public readonly Behaviour Behaviour = behaviour;
        public readonly long Id = behaviour.instanceId;

        public bool Current => Behaviour.instanceId == Id;
    }

    sealed class Bucket(int order)
    {
        public readonly int Order = order;
        public readonly List<Entry> Entries = new();
    }

    readonly List<Bucket> _buckets = new();
    readonly List<Behaviour> _toAdd = new();
    int _entries, _left;

    /// <summary>Behaviours in the list that are still called.</summary>
    public int Count
    {
        get
        {
            int n = 0;
            foreach (var b in _buckets)
                foreach (var e in b.Entries)
                    if (e.Current && Called(e.Behaviour)) n++;
            return n;
        }
    }

    static bool Called(Behaviour b) => !b.destroyed && b.enableCalled;

    public void Add(Behaviour b) => _toAdd.Add(b);

    /// <summary>The entry list's generic code (its entries are structs, compiled apart), for the code warmer: the first sweep in a battle would compile it on the spot.</summary>
    internal static IEnumerable<System.Reflection.MethodBase> GenericCode() => CodeWarmer.MethodsOf(typeof(List<Entry>));

    /// <summary>A behaviour of the list was disabled or destroyed.</summary>
    public void NoteLeft() => _left++;

    public void Run(Host host)
    {
        Refresh();
        var buckets = _buckets;
        for (int k = 0; k < buckets.Count; k++)
        {
            var list = buckets[k].Entries;
            for (int i = 0; i < list.Count;) i = RunFrom(host, list, i);
        }
    }

    /// <summary>
    /// Calls the entries from <paramref name="i"/> on, straight through (no delegate per call); one
    /// that throws is reported and the walk goes on after it. Returns where to go on from.
    /// Entries only change in <see cref="Refresh"/>, so the list holds still while it is walked.
    /// </summary>
    int RunFrom(Host host, List<Entry> list, int i)
    {
        Behaviour? b = null;
        try
        {
            var entries = CollectionsMarshal.AsSpan(list);
            if (late)
            {
                for (; i < entries.Length; i++)
                {
                    PrefetchAhead(entries, i);
                    var e = entries[i];
                    b = e.Behaviour;
                    if (b.started && b.enableCalled && !b.destroyed && e.Current) b.CallLateUpdate();
                }
            }
            else
            {
                for (; i < entries.Length; i++)
                {
                    PrefetchAhead(entries, i);
                    var e = entries[i];
                    b = e.Behaviour;
                    if (b.started && b.enableCalled && !b.destroyed && e.Current) b.CallUpdate();
                }
            }
            return i;
        }
        catch (Exception ex) when (!host.Options.RethrowExceptions)
        {
            host.Report(b, ex);
            return i + 1;
        }
        catch (System.Reflection.TargetInvocationException ex) when (ex.InnerException != null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(ex.InnerException).Throw();
            return i + 1;
        }
    }

    // Thousands of units' behaviours do not stay in cache from one frame to the next: asking for
    // the one a few places ahead lets its load overlap the updates in between, instead of each
    // update stalling on its own. (Following its object and transform too cost more than it saved.)
    // Eight places: at 5,000 a side, four updates took less time than a load from memory.
    const int Ahead = 8;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void PrefetchAhead(ReadOnlySpan<Entry> entries, int i)
    {
        if (Sse.IsSupported && i + Ahead < entries.Length) Prefetch(entries[i + Ahead].Behaviour);
    }

    // Only a hint: an object the collector moves meanwhile is simply fetched in vain.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static unsafe void Prefetch(object? o)
    {
        if (!Sse.IsSupported || o is null) return;
        byte* p = (byte*)Unsafe.As<object, nint>(ref o);
        Sse.Prefetch0(p);
        Sse.Prefetch0(p + 64);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void Refresh()
    {
        // Swept when an eighth has left: the walk over the whole list is then paid rarely.
        if (_left > 0 && _left * 8 >= _entries) Sweep();
        if (_toAdd.Count == 0) return;
        // A spawn's newcomers have left the cache since they came: each asked for a few places ahead.
        var toAdd = CollectionsMarshal.AsSpan(_toAdd);
        for (int i = 0; i < toAdd.Length; i++)
        {
            if (i + Ahead < toAdd.Length) Prefetch(toAdd[i + Ahead]);
            var b = toAdd[i];
            if (!Called(b) || (late ? b.inLateList : b.inUpdateList)) continue;
            Insert(b);
        }
        _toAdd.Clear();
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void Insert(Behaviour b)
    {
        if (late) b.inLateList = true; else b.inUpdateList = true;
        var entry = new Entry(b);
        var list = BucketOf(b.executionOrder).Entries;
        _entries++;
        if (list.Count == 0 || list[^1].Behaviour.creationSeq < b.creationSeq) { list.Add(entry); return; }
        // One that was swept out and comes back: its place by creation.
        int lo = 0, hi = list.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (list[mid].Behaviour.creationSeq < b.creationSeq) lo = mid + 1; else hi = mid;
        }
        list.Insert(lo, entry);
    }

    Bucket BucketOf(int order)
    {
        int i = 0;
        while (i < _buckets.Count && _buckets[i].Order < order) i++;
        if (i < _buckets.Count && _buckets[i].Order == order) return _buckets[i];
        var bucket = new Bucket(order);
        _buckets.Insert(i, bucket);
        return bucket;
    }

    // Rare (the first comes well into a battle) and over thousands of entries: compiled optimised
    // ahead, so it does not stop then to compile the list's indexer.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void Sweep()
    {
        _left = 0;
        _entries = 0;
        foreach (var bucket in _buckets)
        {
            var list = bucket.Entries;
            int w = 0;
            for (int i = 0; i < list.Count; i++)
            {
                var e = list[i];
                if (!e.Current) continue;
                if (Called(e.Behaviour)) { list[w++] = e; continue; }
                if (late) e.Behaviour.inLateList = false; else e.Behaviour.inUpdateList = false;
            }
            list.RemoveRange(w, list.Count - w);
            _entries += w;
        }
    }
}
