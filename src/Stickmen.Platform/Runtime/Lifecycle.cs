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
    List<Component> _deferred = new(), _deferredSpare = new();
    readonly List<Behaviour> _pendingStart = new();
    readonly List<Behaviour> _startBatch = new();
    // Each frame list holds its callback bound once, so calling it allocates nothing.
    List<Entry> _updates = new(), _lateUpdates = new();
    // Each frame list has its own spare to merge into: a shared one would pass a small array to the big list and back.
    List<Entry> _updatesSpare = new(), _lateUpdatesSpare = new(), _addScratch = new();
    readonly List<Behaviour> _toAddUpdate = new(), _toAddLate = new();
    bool _listsDirty;
    long _seq;
    readonly List<EngineObject> _destroyQueue = new();

    static readonly Comparison<Behaviour> ByOrder = static (a, b) =>
    {
        int c = a.executionOrder.CompareTo(b.executionOrder);
        return c != 0 ? c : a.creationSeq.CompareTo(b.creationSeq);
    };

    /// <summary>A behaviour in a frame list, with its order key and bound callback.</summary>
    readonly struct Entry(Behaviour behaviour, int order, Action call)
    {
        public readonly Behaviour Behaviour = behaviour;
        public readonly int Order = order;
        public readonly Action Call = call;

        public int CompareTo(Entry other)
        {
            int c = Order.CompareTo(other.Order);
            return c != 0 ? c : Behaviour.creationSeq.CompareTo(other.Behaviour.creationSeq);
        }
    }

    internal Lifecycle(Host host) { _host = host; }

    public int UpdateCount => _updates.Count;

    /// <summary>Holds back Awake/OnEnable until the outermost scope ends, so builders can set fields first.</summary>
    public void BeginDeferral() => _deferDepth++;

    public void EndDeferral()
    {
        if (--_deferDepth > 0) return;
        // Take the batch first: an Awake may open and close a scope of its own (which then fills the spare).
        var batch = _deferred;
        _deferred = _deferredSpare.Count == 0 ? _deferredSpare : new List<Component>();
        try
        {
            foreach (var c in batch)
                if (c is Behaviour b) Activate(b);
        }
        finally
        {
            batch.Clear();
            _deferredSpare = batch;
        }
    }

    internal void ComponentAdded(Component c)
    {
        c.OnAttachedLive();
        if (c is not Behaviour b) return;
        b.creationSeq = _seq++;
        if (_deferDepth > 0) _deferred.Add(b);
        else Activate(b);
    }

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

    void Activate(Behaviour b)
    {
        if (b.destroyed || b._gameObject == null || !b._gameObject.activeInHierarchy) return;
        if (!b.awoken)
        {
            b.awoken = true;
            _host.Safe(b, static x => x.CallAwake(), b);
            if (b.destroyed || !b._gameObject.activeInHierarchy) return;
        }
        if (!b.enabled || b.enableCalled) return;
        b.enableCalled = true;
        var info = b.typeInfo;
        if (info.HasUpdate) { _toAddUpdate.Add(b); _listsDirty = true; }
        if (info.HasLateUpdate) { _toAddLate.Add(b); _listsDirty = true; }
        _host.Safe(b, static x => x.CallOnEnable(), b);
        if (!b.started && !b.startQueued) { b.startQueued = true; _pendingStart.Add(b); }
    }

    void Deactivate(Behaviour b)
    {
        if (!b.enableCalled) return;
        b.enableCalled = false;
        _listsDirty = true;
        _host.Safe(b, static x => x.CallOnDisable(), b);
    }

    internal void RunStarts()
    {
        // Components created by a Start run in the same frame, after the current batch.
        for (int guard = 0; _pendingStart.Count > 0 && guard < 16; guard++)
        {
            _startBatch.Clear();
            _startBatch.AddRange(_pendingStart);
            _pendingStart.Clear();
            SortForStart(_startBatch);
            foreach (var b in _startBatch)
            {
                b.startQueued = false;
                if (b.started || !b.isActiveAndEnabled || !b.enableCalled) continue;
                b.started = true;
                _host.Safe(b, static x => x.CallStart(), b);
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
    void SortForStart(List<Behaviour> list)
    {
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

    void RefreshLists()
    {
        if (!_listsDirty) return;
        _listsDirty = false;
        Refresh(ref _updates, ref _updatesSpare, _toAddUpdate, late: false);
        Refresh(ref _lateUpdates, ref _lateUpdatesSpare, _toAddLate, late: true);
    }

    /// <summary>
    /// Drops gone behaviours and merges the new ones in (execution order, then creation): the list
    /// stays sorted, so only the few additions are sorted, never the whole list.
    /// </summary>
    void Refresh(ref List<Entry> list, ref List<Entry> spare, List<Behaviour> toAdd, bool late)
    {
        list.RemoveAll(static e => e.Behaviour.destroyed || !e.Behaviour.enableCalled);
        if (toAdd.Count == 0) return;
        var adds = _addScratch;
        adds.Clear();
        foreach (var b in toAdd)
            if (!b.destroyed && b.enableCalled) adds.Add(new Entry(b, b.executionOrder, late ? b.LateUpdateCall : b.UpdateCall));
        toAdd.Clear();
        adds.Sort(static (a, b) => a.CompareTo(b));
        var merged = spare;
        merged.Clear();
        if (merged.Capacity < list.Count + adds.Count) merged.Capacity = Math.Max(list.Count + adds.Count, merged.Capacity * 2);
        int i = 0;
        for (int k = 0; k < adds.Count; k++)
        {
            var entry = adds[k];
            // Enabled twice before a refresh: one entry.
            if (k > 0 && ReferenceEquals(adds[k - 1].Behaviour, entry.Behaviour)) continue;
            while (i < list.Count && list[i].CompareTo(entry) < 0) merged.Add(list[i++]);
            // Disabled and enabled again before a refresh: it never left the list.
            if (i < list.Count && ReferenceEquals(list[i].Behaviour, entry.Behaviour)) continue;
            merged.Add(entry);
        }
        while (i < list.Count) merged.Add(list[i++]);
        adds.Clear();
        spare = list;
        list = merged;
        // Grown now, with the list (a spawn), not at the next arrival in the middle of a fight.
        if (spare.Capacity < list.Capacity) spare.Capacity = list.Capacity;
    }

    internal void RunUpdates()
    {
        RefreshLists();
        var list = _updates;
        for (int i = 0; i < list.Count; i++)
        {
            var e = list[i];
            var b = e.Behaviour;
            if (b.started && b.enableCalled && !b.destroyed) _host.Safe(b, e.Call);
        }
    }

    internal void RunLateUpdates()
    {
        RefreshLists();
        var list = _lateUpdates;
        for (int i = 0; i < list.Count; i++)
        {
            var e = list[i];
            var b = e.Behaviour;
            if (b.started && b.enableCalled && !b.destroyed) _host.Safe(b, e.Call);
        }
    }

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
        _listsDirty = true;
    }

    void DestroyComponentNow(Component c)
    {
        if (c.destroyed || c is Transform) return;
        if (c is Behaviour b) Deactivate(b);
        FinishComponent(c);
        c._gameObject?.RemoveComponentRaw(c);
    }
}
