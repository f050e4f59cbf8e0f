namespace Stickmen.Platform;

/// <summary>
/// An interface event. Listeners added in code are the runtime ones and stay with this object;
/// persistent listeners (a target and a method name, as scene data would hold) follow a clone.
/// </summary>
public sealed class UIEvent : ICloneRemappable
{
    readonly List<Action> _runtime = new();
    readonly List<(Behaviour Target, string Method)> _persistent = new();

    public void AddListener(Action a) => _runtime.Add(a);
    public void RemoveListener(Action a) => _runtime.Remove(a);
    public void RemoveAllListeners() => _runtime.Clear();
    public void AddPersistentListener(Behaviour target, string method) => _persistent.Add((target, method));
    public int ListenerCount => _runtime.Count + _persistent.Count;

    public void Invoke()
    {
        foreach (var (target, method) in _persistent.ToArray())
        {
            if (!EngineObject.IsAlive(target)) continue;
            var m = TypeInfoCache.Get(target.GetType()).FindMethod(target.GetType(), method);
            if (m == null) { Debug.LogError($"Button target {target.GetType().Name} has no method {method}"); continue; }
            m.Invoke(target, null);
        }
        foreach (var a in _runtime.ToArray()) a();
    }

    public object CloneRemapped(Func<EngineObject, EngineObject> remap)
    {
        var copy = new UIEvent();
        foreach (var (t, m) in _persistent) copy._persistent.Add(((Behaviour)remap(t), m));
        return copy;
    }
}

/// <summary>An interface event with a value (slider, toggle).</summary>
public sealed class UIEvent<T> : ICloneRemappable
{
    readonly List<Action<T>> _runtime = new();
    public void AddListener(Action<T> a) => _runtime.Add(a);
    public void RemoveListener(Action<T> a) => _runtime.Remove(a);
    public void RemoveAllListeners() => _runtime.Clear();
    public void Invoke(T value) { foreach (var a in _runtime.ToArray()) a(value); }
    public object CloneRemapped(Func<EngineObject, EngineObject> remap) => new UIEvent<T>();
}
