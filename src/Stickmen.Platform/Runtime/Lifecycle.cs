using System.Runtime.CompilerServices;

namespace Stickmen.Platform;

/// <summary>
/// Calls the component callbacks at their moments: Awake on creation (deferred to the end of a
/// scene build or a clone), OnEnable/OnDisable on activation changes, Start once before the first
/// Update in execution order, then Update and LateUpdate each frame.
/// </summary>
public sealed class Lifecycle
{
    readonly Host _host;
    int _deferDepth;
    List<Behaviour> _deferred = new(), _deferredSpare = new();
    List<Behaviour> _pendingStart = new();
    // Whether the pending starts came in start order so far, judged as each arrives (while it is in
    // the cache): a spawn queues thousands in order, and a pass over them all to find that out
    // again would fetch every one of them from memory once more.
    bool _pendingInOrder = true;
    int _lastPendingOrder = int.MinValue;
    long _lastPendingSeq = long.MinValue;
    List<Behaviour> _startBatch = new();
    readonly FrameList _updates = new(late: false), _lateUpdates = new(late: true);
    long _seq;
    readonly List<EngineObject> _destroyQueue = new();

    static readonly Comparison<Behaviour> ByOrder = static (a, b) =>
    {
        int c = a.executionOrder.CompareTo(b.executionOrder);
        return c != 0 ? c : a.creationSeq.CompareTo(b.creationSeq);
    };

    internal Lifecycle(Host host) { _host = host; }

    public int UpdateCount => _updates.Count;

    /// <summary>Objects destroyed so far (each destroyed tree counts once): caches of live objects check it.</summary>
    public long DestroyedCount { get; private set; }

    /// <summary>Holds back Awake/OnEnable until the outermost scope ends, so builders can set fields first.</summary>
    public void BeginDeferral() => _deferDepth++;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void EndDeferral()
    {
        if (--_deferDepth > 0) return;
        // Take the batch first: an Awake may open and close a scope of its own (which then fills the spare).
        var batch = _deferred;
        _deferred = _deferredSpare.Count == 0 ? _deferredSpare : new List<Behaviour>();
        try
        {
            foreach (var b in batch) Activate(b);
        }
        finally
        {
            batch.Clear();
            _deferredSpare = batch;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void ComponentAdded(Component c)
    {
        c.OnAttachedLive();
        if (c is not Behaviour b) return;
        b.creationSeq = _seq++;
        if (_deferDepth > 0) RefList.Append(_deferred, b);
        else Activate(b);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void ActiveChanged(GameObject go, bool nowActive)
    {
        // By index over the components there now: a callback may add more, which start on their own.
        var components = go._components;
        for (int i = 0, n = components.Count; i < n && i < components.Count; i++)
        {
            if (components[i] is not Behaviour b || b.destroyed) continue;
            if (nowActive)
            {
                if (_deferDepth > 0) _deferred.Add(b); else Activate(b);
            }
            else
            {
                Deactivate(b);
                _host.Scheduler.StopAll(b);
            }
        }
    }

    internal void EnabledChanged(Behaviour b)
    {
        if (b.destroyed) return;
        if (b.enabled) { if (_deferDepth > 0) _deferred.Add(b); else Activate(b); }
        else Deactivate(b);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void Activate(Behaviour b)
    {
        if (b.destroyed || b._gameObject == null || !b._gameObject.activeInHierarchy) return;
        var info = b.typeInfo;
        if (!b.awoken)
        {
            b.awoken = true;
            if (info.HasAwake)
            {
                _host.Safe(b, static x => x.CallAwake(), b);
                if (b.destroyed || !b._gameObject.activeInHierarchy) return;
            }
        }
        if (!b.enabled || b.enableCalled) return;
        b.enableCalled = true;
        if (info.HasUpdate) _updates.Add(b);
        if (info.HasLateUpdate) _lateUpdates.Add(b);
        if (info.HasOnEnable) _host.Safe(b, static x => x.CallOnEnable(), b);
        if (!b.started && !b.startQueued) QueueStart(b, info.Order);
    }

    /// <summary>The pending starts are sorted before they run, whatever order they came in.</summary>
    internal void StartOrderUnknown() => _pendingInOrder = false;

    void QueueStart(Behaviour b, int order)
    {
        b.startQueued = true;
        long seq = b.creationSeq;
        if (order < _lastPendingOrder || (order == _lastPendingOrder && seq < _lastPendingSeq)) _pendingInOrder = false;
        _lastPendingOrder = order;
        _lastPendingSeq = seq;
        RefList.Append(_pendingStart, b);
    }

    void Deactivate(Behaviour b)
    {
        if (!b.enableCalled) return;
        b.enableCalled = false;
        NoteLeft(b);
        _host.Safe(b, static x => x.CallOnDisable(), b);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void RunStarts()
    {
        // Components created by a Start run in the same frame, after the current batch.
        for (int guard = 0; _pendingStart.Count > 0 && guard < 16; guard++)
        {
            // The pending list becomes the batch, and the batch's emptied list takes what these starts queue.
            (_startBatch, _pendingStart) = (_pendingStart, _startBatch);
            bool inOrder = _pendingInOrder;
            _pendingStart.Clear();
            _pendingInOrder = true;
            _lastPendingOrder = int.MinValue;
            _lastPendingSeq = long.MinValue;
            if (!inOrder) SortForStart(_startBatch);
            // Nothing adds to the batch while it runs (new starts go to the pending list), so it is
            // walked as a span, each behaviour and its object asked for a few places ahead: a spawn's
            // thousands are no longer in the cache by their first frame.
            var batch = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_startBatch);
            for (int i = 0; i < batch.Length; i++)
            {
                if (i + 8 < batch.Length) FrameList.Prefetch(batch[i + 8]);
                if (i + 4 < batch.Length) FrameList.Prefetch(batch[i + 4]._gameObject);
                var b = batch[i];
                b.startQueued = false;
                if (b.started || !b.isActiveAndEnabled || !b.enableCalled) continue;
                b.started = true;
                if (b.typeInfo.HasStart) _host.Safe(b, static x => x.CallStart(), b);
            }
        }
    }

    readonly List<int> _orders = new();
    readonly List<Behaviour> _sortScratch = new();

    /// <summary>
    /// Execution order, then creation. Behaviours arrive in creation order and a frame holds only a
    /// few execution orders, so they are grouped by order in a few linear passes; the general sort
    /// runs only when a group is out of creation order.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void SortForStart(List<Behaviour> list)
    {
        // A spawn's batch is usually in order already: one pass tells, touching each behaviour once.
        if (InStartOrder(list)) return;
        _orders.Clear();
        foreach (var b in list)
        {
            int order = b.executionOrder;
            if (!_orders.Contains(order))
            {
                // Many orders in one batch: the plain sort is as good.
                if (_orders.Count == 8) { list.Sort(ByOrder); return; }
                _orders.Add(order);
            }
        }
        _orders.Sort();
        var sorted = _sortScratch;
        sorted.Clear();
        foreach (int order in _orders)
            foreach (var b in list)
                if (b.executionOrder == order) sorted.Add(b);
        bool inOrder = true;
        for (int i = 1; i < sorted.Count && inOrder; i++) inOrder = ByOrder(sorted[i - 1], sorted[i]) <= 0;
        list.Clear();
        list.AddRange(sorted);
        sorted.Clear();
        if (!inOrder) list.Sort(ByOrder);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static bool InStartOrder(List<Behaviour> list)
    {
        int order = int.MinValue;
        long seq = long.MinValue;
        foreach (var b in list)
        {
            int o = b.executionOrder;
            long s = b.creationSeq;
            if (o < order || (o == order && s < seq)) return false;
            order = o;
            seq = s;
        }
        return true;
    }

    void NoteLeft(Behaviour b)
    {
        if (b.inUpdateList) _updates.NoteLeft();
        if (b.inLateList) _lateUpdates.NoteLeft();
    }

    internal void RunUpdates() => _updates.Run(_host);

    internal void RunLateUpdates() => _lateUpdates.Run(_host);

    internal void QueueDestroy(EngineObject o)
    {
        if (o.destroyed || o.destroyQueued) return;
        o.destroyQueued = true;
        _destroyQueue.Add(o);
    }

    internal void ProcessDestroyQueue()
    {
        for (int i = 0; i < _destroyQueue.Count; i++)
        {
            var o = _destroyQueue[i];
            if (o is GameObject go) DestroyNow(go);
            else if (o is Component c) DestroyComponentNow(c);
        }
        _destroyQueue.Clear();
    }

    /// <summary>
    /// Destroys at once, children first disabled, then every component's OnDestroy. A pooled
    /// object goes through the same and is then kept for the next instantiation of its template.
    /// </summary>
    internal void DestroyNow(GameObject go)
    {
        if (go.destroyed) return;
        DestroyedCount++;
        DisableTree(go);
        DestroyTree(go);
        go.transform.parent?.DetachChild(go.transform);
        go.transform.ClearParentRaw();
        if (go.poolEntry != null) _host.Pools.Return(go);
    }

    void DisableTree(GameObject go)
    {
        foreach (var c in go._components)
            if (c is Behaviour b) Deactivate(b);
        foreach (var child in go.transform._children) DisableTree(child.gameObject);
    }

    // Children being destroyed, as a stack across the recursion: a copy to walk, without a new array per object.
    readonly List<Transform> _destroyingChildren = new();

    void DestroyTree(GameObject go)
    {
        var children = go.transform._children;
        if (children.Count > 0)
        {
            int start = _destroyingChildren.Count;
            _destroyingChildren.AddRange(children);
            int end = _destroyingChildren.Count;
            for (int i = start; i < end; i++)
            {
                var child = _destroyingChildren[i].gameObject;
                DestroyTree(child);
                // A pooled object destroyed with what it was attached to (an arrow stuck in a unit) is kept too.
                if (child.poolEntry != null && child.transform.parent == go.transform)
                {
                    go.transform.DetachChild(child.transform);
                    child.transform.ClearParentRaw();
                    _host.Pools.Return(child);
                }
            }
            _destroyingChildren.RemoveRange(start, end - start);
        }
        foreach (var c in go._components) FinishComponent(c);
        go.destroyed = true;
        _host.Objects.Unregister(go);
    }

    void FinishComponent(Component c)
    {
        if (c.destroyed) return;
        if (c is Behaviour b)
        {
            if (b.awoken) _host.Safe(b, static x => x.CallOnDestroy(), b);
            _host.Scheduler.Cancel(b, null);
            _host.Scheduler.StopAll(b);
        }
        c.OnDestroyedInternal();
        c.destroyed = true;
        if (c is Behaviour left) NoteLeft(left);
    }

    void DestroyComponentNow(Component c)
    {
        if (c.destroyed || c is Transform) return;
        if (c is Behaviour b) Deactivate(b);
        FinishComponent(c);
        c._gameObject?.RemoveComponentRaw(c);
    }
}
