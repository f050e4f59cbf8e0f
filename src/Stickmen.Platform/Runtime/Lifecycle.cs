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
    readonly List<Component> _deferred = new();
    readonly List<Behaviour> _pendingStart = new();
    readonly List<Behaviour> _startBatch = new();
    readonly List<Behaviour> _updates = new(), _lateUpdates = new();
    readonly List<Behaviour> _toAddUpdate = new(), _toAddLate = new();
    bool _listsDirty;
    long _seq;
    readonly List<EngineObject> _destroyQueue = new();

    static readonly Comparison<Behaviour> ByOrder = static (a, b) =>
    {
        int c = a.executionOrder.CompareTo(b.executionOrder);
        return c != 0 ? c : a.creationSeq.CompareTo(b.creationSeq);
    };

    internal Lifecycle(Host host) { _host = host; }

    public int UpdateCount => _updates.Count;

    /// <summary>Holds back Awake/OnEnable until the outermost scope ends, so builders can set fields first.</summary>
    public void BeginDeferral() => _deferDepth++;

    public void EndDeferral()
    {
        if (--_deferDepth > 0) return;
        // Take the batch first: an Awake may open and close a scope of its own.
        var batch = _deferred.ToArray();
        _deferred.Clear();
        foreach (var c in batch)
            if (c is Behaviour b) Activate(b);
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
        foreach (var c in go._components.ToArray())
        {
            if (c is not Behaviour b || b.destroyed) continue;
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
            _host.Safe(b, b.CallAwake);
            if (b.destroyed || !b._gameObject.activeInHierarchy) return;
        }
        if (!b.enabled || b.enableCalled) return;
        b.enableCalled = true;
        var info = TypeInfoCache.Get(b.GetType());
        if (info.HasUpdate) { _toAddUpdate.Add(b); _listsDirty = true; }
        if (info.HasLateUpdate) { _toAddLate.Add(b); _listsDirty = true; }
        _host.Safe(b, b.CallOnEnable);
        if (!b.started && !b.startQueued) { b.startQueued = true; _pendingStart.Add(b); }
    }

    void Deactivate(Behaviour b)
    {
        if (!b.enableCalled) return;
        b.enableCalled = false;
        _listsDirty = true;
        _host.Safe(b, b.CallOnDisable);
    }

    internal void RunStarts()
    {
        // Components created by a Start run in the same frame, after the current batch.
        for (int guard = 0; _pendingStart.Count > 0 && guard < 16; guard++)
        {
            _startBatch.Clear();
            _startBatch.AddRange(_pendingStart);
            _pendingStart.Clear();
            _startBatch.Sort(ByOrder);
            foreach (var b in _startBatch)
            {
                b.startQueued = false;
                if (b.started || !b.isActiveAndEnabled || !b.enableCalled) continue;
                b.started = true;
                _host.Safe(b, b.CallStart);
            }
        }
    }

    void RefreshLists()
    {
        if (!_listsDirty) return;
        _listsDirty = false;
        Refresh(_updates, _toAddUpdate);
        Refresh(_lateUpdates, _toAddLate);
    }

    static void Refresh(List<Behaviour> list, List<Behaviour> toAdd)
    {
        list.RemoveAll(static b => b.destroyed || !b.enableCalled);
        if (toAdd.Count == 0) return;
        foreach (var b in toAdd)
            if (!b.destroyed && b.enableCalled && !list.Contains(b)) list.Add(b);
        toAdd.Clear();
        list.Sort(ByOrder);
    }

    internal void RunUpdates()
    {
        RefreshLists();
        var list = _updates;
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (b.started && b.enableCalled && !b.destroyed) _host.Safe(b, b.CallUpdate);
        }
    }

    internal void RunLateUpdates()
    {
        RefreshLists();
        var list = _lateUpdates;
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (b.started && b.enableCalled && !b.destroyed) _host.Safe(b, b.CallLateUpdate);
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

    /// <summary>Destroys at once, children first disabled, then every component's OnDestroy.</summary>
    internal void DestroyNow(GameObject go)
    {
        if (go.destroyed) return;
        DisableTree(go);
        DestroyTree(go);
        go.transform.parent?.DetachChild(go.transform);
        go.transform.ClearParentRaw();
    }

    void DisableTree(GameObject go)
    {
        foreach (var c in go._components)
            if (c is Behaviour b) Deactivate(b);
        foreach (var child in go.transform._children) DisableTree(child.gameObject);
    }

    void DestroyTree(GameObject go)
    {
        foreach (var child in go.transform._children.ToArray()) DestroyTree(child.gameObject);
        foreach (var c in go._components) FinishComponent(c);
        go.destroyed = true;
        _host.Objects.Unregister(go);
    }

    void FinishComponent(Component c)
    {
        if (c.destroyed) return;
        if (c is Behaviour b)
        {
            if (b.awoken) _host.Safe(b, b.CallOnDestroy);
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
