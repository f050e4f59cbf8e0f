using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Stickmen.Platform;

/// <summary>A piece of data or behaviour attached to a scene object.</summary>
public abstract class Component : EngineObject
{
    internal GameObject? _gameObject;

    public GameObject gameObject { [MethodImpl(MethodImplOptions.AggressiveOptimization)] get => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object."); }
    public Transform transform => gameObject.transform;
    public override string name { get => _gameObject?.name ?? ""; set { if (_gameObject != null) _gameObject.name = value; } }
    public string tag { get => gameObject.tag; set => gameObject.tag = value; }
    public bool CompareTag(string t) => gameObject.CompareTag(t);

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => gameObject.TryGetComponent(out component!);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();
    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();

    /// <summary>Called once when the component comes alive (also for data components).</summary>
    internal virtual void OnAttachedLive() { }
    internal virtual void OnDestroyedInternal() { }
    /// <summary>A pooled object is taken again: engine state that its fields do not hold goes back to a fresh one's.</summary>
    internal virtual void ResetForReuse() { }
}

/// <summary>A component with a lifecycle: Awake, OnEnable, Start, Update, LateUpdate, OnDisable, OnDestroy.</summary>
public abstract class Behaviour : Component
{
    bool _enabled = true;
    internal bool awoken, enableCalled, started, startQueued;
    /// <summary>Has an entry in the frame lists (perhaps one it left, not yet swept).</summary>
    internal bool inUpdateList, inLateList;
    internal long creationSeq;
    internal List<ScheduledCall>? invokes;
    internal int coroutineCount;

    internal TypeInfoCache? _typeInfo;

    /// <summary>The facts of this behaviour's type, looked up once per instance.</summary>
    internal TypeInfoCache typeInfo => _typeInfo ??= TypeInfoCache.Get(GetType());

    public int executionOrder => typeInfo.Order;

    /// <summary>Back to a never-started behaviour with the template's enabled flag, for a pooled object taken again.</summary>
    internal void ResetLifecycle(bool enabledFlag)
    {
        _enabled = enabledFlag;
        awoken = enableCalled = started = startQueued = false;
        // Entries of the earlier life stay behind, dead; this life gets its own place.
        inUpdateList = inLateList = false;
        invokes?.Clear();
        coroutineCount = 0;
    }

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_gameObject != null && !_gameObject.isPrefab) Host.Current.Lifecycle.EnabledChanged(this);
        }
    }

    public bool isActiveAndEnabled => _enabled && _gameObject != null && _gameObject.activeInHierarchy && !destroyed;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    protected virtual void OnTriggerEnter(Collider other) { }
    protected virtual void OnTriggerStay(Collider other) { }
    protected virtual void OnTriggerExit(Collider other) { }
    protected virtual void OnCollisionEnter(Collider other) { }

    internal void CallTriggerEnter(Collider o) => OnTriggerEnter(o);
    internal void CallTriggerStay(Collider o) => OnTriggerStay(o);
    internal void CallTriggerExit(Collider o) => OnTriggerExit(o);
    internal void CallCollisionEnter(Collider o) => OnCollisionEnter(o);
    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();

    // Delayed calls by method name, in game time.
    public void Invoke(string methodName, float delay) => Host.Current.Scheduler.Invoke(this, methodName, delay, -1f);
    public void InvokeRepeating(string methodName, float delay, float repeatRate) => Host.Current.Scheduler.Invoke(this, methodName, delay, repeatRate);
    public bool IsInvoking(string methodName) => Host.Current.Scheduler.IsInvoking(this, methodName);
    public bool IsInvoking() => invokes is { Count: > 0 };
    public void CancelInvoke(string methodName) => Host.Current.Scheduler.Cancel(this, methodName);
    public void CancelInvoke() => Host.Current.Scheduler.Cancel(this, null);

    // Resumable routines.
    public Coroutine StartCoroutine(System.Collections.IEnumerator routine) => Host.Current.Scheduler.StartCoroutine(this, routine);
    public void StopCoroutine(Coroutine? routine) { if (routine != null) Host.Current.Scheduler.StopCoroutine(routine); }
    public void StopAllCoroutines() => Host.Current.Scheduler.StopAll(this);
}

/// <summary>
/// Per-type facts found once by reflection: which callbacks a type overrides, its order. Read on
/// every start-up and delayed call, so reads take no lock (tests run hosts on several threads).
/// </summary>
internal sealed class TypeInfoCache
{
    static readonly ConcurrentDictionary<Type, TypeInfoCache> _cache = new();

    public readonly int Order;
    public readonly bool HasUpdate, HasLateUpdate;
    /// <summary>Overrides Awake, OnEnable or Start: a spawn's thousands of others are not called only to do nothing.</summary>
    public readonly bool HasAwake, HasOnEnable, HasStart;
    /// <summary>Overrides a contact callback: a contact skips behaviours that would do nothing with it.</summary>
    public readonly bool HasTriggerEnter, HasTriggerStay, HasTriggerExit, HasCollisionEnter;
    public bool HasContactCallback => HasTriggerEnter || HasTriggerStay || HasTriggerExit || HasCollisionEnter;
    readonly ConcurrentDictionary<string, MethodInfo?> _methods = new(StringComparer.Ordinal);
    readonly Type _type;

    TypeInfoCache(Type t)
    {
        _type = t;
        Order = t.GetCustomAttribute<ExecutionOrderAttribute>(true)?.Order ?? 0;
        HasUpdate = Overrides(t, "Update");
        HasAwake = Overrides(t, "Awake");
        HasOnEnable = Overrides(t, "OnEnable");
        HasStart = Overrides(t, "Start");
        HasLateUpdate = Overrides(t, "LateUpdate");
        HasTriggerEnter = Overrides(t, "OnTriggerEnter", typeof(Collider));
        HasTriggerStay = Overrides(t, "OnTriggerStay", typeof(Collider));
        HasTriggerExit = Overrides(t, "OnTriggerExit", typeof(Collider));
        HasCollisionEnter = Overrides(t, "OnCollisionEnter", typeof(Collider));
    }

    static bool Overrides(Type t, string method, params Type[] parameters) =>
        t.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, parameters)?.DeclaringType != typeof(Behaviour);

    public static TypeInfoCache Get(Type t) => _cache.TryGetValue(t, out var info) ? info : _cache.GetOrAdd(t, static t => new TypeInfoCache(t));

    /// <summary>A parameterless method of that name anywhere in the type's hierarchy, or null.</summary>
    public MethodInfo? FindMethod(Type t, string name)
    {
        if (_methods.TryGetValue(name, out var m)) return m;
        if (t != _type) return Find(t, name);
        return _methods.GetOrAdd(name, static (n, type) => Find(type, n), t);
    }

    static MethodInfo? Find(Type t, string name)
    {
        MethodInfo? m = null;
        for (var type = t; type != null && m == null; type = type.BaseType)
            m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
        return m;
    }
}
