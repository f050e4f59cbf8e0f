namespace Stickmen.Platform;

/// <summary>
/// Marks a component type whose whole state is either its copied fields (public or
/// [SerializeField], taken from the template again) or set up again by Awake, OnEnable and Start,
/// so a pooled object of this type, taken again, behaves exactly as a fresh clone.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class PoolableAttribute : Attribute { }

/// <summary>
/// Keeps destroyed instances of pooled templates (arrows, hit effects, blood) and hands them out
/// again on the next instantiation, so a battle's steady stream of effects allocates nothing.
/// A destroyed instance is destroyed as any object is (OnDisable, OnDestroy, out of every engine
/// list; stale references see it destroyed); taken again it is a new object: a new identity,
/// the template's fields, names, flags and local transforms, and Awake, OnEnable and Start run
/// again. Only templates whose every component type is [Poolable] can be pooled.
/// </summary>
public sealed class PrefabPool
{
    /// <summary>An instance's pairing with its template, kept for its next life.</summary>
    internal sealed class Entry(GameObject template, Dictionary<EngineObject, EngineObject> map)
    {
        public readonly GameObject Template = template;
        public readonly Dictionary<EngineObject, EngineObject> Map = map;
        public Func<EngineObject, EngineObject>? Remap;
        string _nameOf = "", _cloneName = "";

        /// <summary>The template's name as it is now plus "(Clone)", as a clone takes it; made again only when the name changes.</summary>
        public string CloneName()
        {
            var name = Template.name;
            if (name != _nameOf) { _nameOf = name; _cloneName = name + "(Clone)"; }
            return _cloneName;
        }
    }

    readonly Host _host;
    readonly Dictionary<GameObject, Stack<GameObject>> _free = new(ReferenceEqualityComparer.Instance);

    internal PrefabPool(Host host) { _host = host; }

    /// <summary>Makes the template's instances pooled. False (and an error logged) when a component type is not [Poolable].</summary>
    public static bool MarkPooled(GameObject template)
    {
        if (template.transform.parent != null)
        {
            Debug.LogError($"PrefabPool: {template.name} is not a root object; not pooled");
            return false;
        }
        var blocker = FirstNotPoolable(template);
        if (blocker != null)
        {
            Debug.LogError($"PrefabPool: {template.name} holds {blocker.Name}, which is not [Poolable]; not pooled");
            return false;
        }
        template.pooledTemplate = true;
        return true;
    }

    static Type? FirstNotPoolable(GameObject go)
    {
        foreach (var c in go.components)
            if (!c.GetType().IsDefined(typeof(PoolableAttribute), false)) return c.GetType();
        foreach (var child in go.transform.children)
            if (FirstNotPoolable(child.gameObject) is { } t) return t;
        return null;
    }

    /// <summary>Instances of the template waiting to be taken again.</summary>
    public int FreeCount(GameObject template) => _free.TryGetValue(template, out var s) ? s.Count : 0;

    /// <summary>A destroyed pooled instance comes back, unless something took parts of it away or added to it.</summary>
    internal void Return(GameObject instance)
    {
        var entry = instance.poolEntry!;
        if (!EngineObject.IsAlive(entry.Template) || !Intact(entry.Template, instance))
        {
            instance.poolEntry = null;
            return;
        }
        if (!_free.TryGetValue(entry.Template, out var stack)) _free[entry.Template] = stack = new Stack<GameObject>();
        stack.Push(instance);
    }

    static bool Intact(GameObject template, GameObject instance)
    {
        if (template.components.Count != instance.components.Count) return false;
        var a = template.transform.children;
        var b = instance.transform.children;
        if (a.Count != b.Count) return false;
        for (int i = 0; i < a.Count; i++)
            if (!Intact(a[i].gameObject, b[i].gameObject)) return false;
        return true;
    }

    internal GameObject? TryTake(GameObject template)
    {
        if (!_free.TryGetValue(template, out var stack)) return null;
        while (stack.Count > 0)
        {
            var go = stack.Pop();
            // Its template may have changed shape since.
            if (Intact(template, go)) return go;
            go.poolEntry = null;
        }
        return null;
    }

    /// <summary>
    /// The steps of a fresh clone, in the same order, on the kept objects: each node registered and
    /// placed, each component attached (engine lists, start order), then fields copied from the template.
    /// </summary>
    /// <summary>
    /// The generic code a revive runs (the placement's optional position and rotation), for the code
    /// warmer: a battle's first reuse of a body or an effect would otherwise compile it on the main
    /// thread, in the middle of a frame.
    /// </summary>
    internal static IEnumerable<System.Reflection.MethodBase> GenericCode() =>
        CodeWarmer.MethodsOf(typeof(System.Numerics.Vector3?), typeof(System.Numerics.Quaternion?));

    internal GameObject Revive(GameObject instance, Placement placement)
    {
        var entry = instance.poolEntry!;
        var lifecycle = _host.Lifecycle;
        lifecycle.BeginDeferral();
        try
        {
            ReviveNode(entry.Template, instance);
            instance.name = entry.CloneName();
            placement.Apply(instance.transform);
            var remap = entry.Remap ??= o => entry.Map.TryGetValue(o, out var r) ? r : o;
            foreach (var (src, dst) in entry.Map)
                if (src is Component sc && sc is not Transform) Cloner.CopyFieldsOf(sc, dst, remap);
        }
        finally { lifecycle.EndDeferral(); }
        return instance;
    }

    // The tree is kept as it was (it is intact): only its state is renewed, node by node from the root.
    void ReviveNode(GameObject src, GameObject go)
    {
        go.Reincarnate();
        go.name = src.name;
        go.tag = src.tag;
        go.layer = src.layer;
        go.survivesLoad = false;
        go.ResetActiveRaw();
        _host.Objects.Register(go);
        if (!src.activeSelf) go.SetActive(false);
        var t = go.transform;
        t.Reincarnate();
        t.CopyLocalFrom(src.transform);
        go.OnParentChanged();
        var from = src.components;
        var to = go._components;
        for (int i = 0; i < to.Count; i++)
        {
            var c = to[i];
            if (c is Transform) continue;
            c.Reincarnate();
            if (c is Behaviour b)
            {
                // Still queued from its last life: that entry now stands where this life's start does not.
                if (b.startQueued) _host.Lifecycle.StartOrderUnknown();
                b.ResetLifecycle(from[i] is Behaviour sb ? sb.enabled : true);
            }
            c.ResetForReuse();
            _host.Lifecycle.ComponentAdded(c);
        }
        var children = t._children;
        var sourceChildren = src.transform._children;
        for (int i = 0; i < children.Count; i++) ReviveNode(sourceChildren[i].gameObject, children[i].gameObject);
    }
}

/// <summary>Where an instantiated object goes: optional parent, position and rotation, applied as a clone applies them.</summary>
internal readonly struct Placement(System.Numerics.Vector3? position, System.Numerics.Quaternion? rotation, Transform? parent)
{
    public void Apply(Transform t)
    {
        if (parent != null) t.SetParent(parent, false);
        if (position.HasValue) t.position = position.Value;
        if (rotation.HasValue) t.rotation = rotation.Value;
    }
}
