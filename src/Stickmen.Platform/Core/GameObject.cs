using System.Numerics;
using System.Runtime.CompilerServices;

namespace Stickmen.Platform;

/// <summary>An object in a scene: a name, a tag, a layer, an active flag, a transform and components.</summary>
public sealed class GameObject : EngineObject
{
    public const string Untagged = "Untagged";

    internal readonly List<Component> _components;
    bool _activeSelf = true;
    bool _activeInHierarchy = true;
    internal bool isPrefab;
    internal bool live;
    internal bool survivesLoad;
    internal int registryIndex = -1;
    /// <summary>On a template: instances are pooled. On an instance: what its pool needs to take it again.</summary>
    internal bool pooledTemplate;
    internal PrefabPool.Entry? poolEntry;
    /// <summary>Behaviours attached that take contact callbacks: a contact with an object that has none calls nothing.</summary>
    internal int contactListeners;
    /// <summary>Rigid bodies among the components: a contact's search for a collider's body passes an object without any at once.</summary>
    internal int rigidbodies;
    /// <summary>
    /// A bit per type of the components ever attached (<see cref="TypeBit"/>; never cleared, so it
    /// may claim a type that has gone): a search for components of exactly one type passes an
    /// object without that bit and never opens its components.
    /// </summary>
    internal ulong componentTypes;
    /// <summary>
    /// The bits of <see cref="componentTypes"/> of this object and every object ever below it (never
    /// cleared either): a search of the tree for one exact type leaves out a branch without its bit.
    /// </summary>
    internal ulong treeTypes;

    public string tag = Untagged;
    public int layer;
    public Transform transform { [MethodImpl(MethodImplOptions.AggressiveOptimization)] get; }
    public override string name { get; set; }

    public GameObject() : this("New Game Object") { }

    public GameObject(string name, params Type[] components) : this(name, Math.Max(4, 1 + components.Length))
    {
        foreach (var t in components) AddComponent(t);
    }

    /// <summary>A new object with room for this many components (its transform included), as a clone knows.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal GameObject(string name, int componentCapacity)
    {
        _components = new List<Component>(Math.Max(componentCapacity, 1));
        this.name = name;
        var host = Host.CurrentOrNull;
        isPrefab = host == null || host.BuildingPrefabs;
        transform = new Transform { _gameObject = this };
        _components.Add(transform);
        componentTypes = treeTypes = TransformBit;
        if (!isPrefab) host!.Objects.Register(this);
    }

    /// <summary>A new object placed at a position, optionally under a parent.</summary>
    public GameObject(string name, Vector3 position, Transform? parent = null) : this(name)
    {
        if (parent != null) transform.SetParent(parent, false);
        transform.position = position;
    }

    /// <summary>What an object that is cloned keeps for its clones (only templates, mostly, so not a field each).</summary>
    internal sealed class CloneFacts
    {
        public string? NameOf, Name;
        /// <summary>The plan of the tree below, once cloned (see <see cref="Cloner"/>).</summary>
        public ClonePlan? Plan;
    }

    internal CloneFacts? cloneFacts;

    /// <summary>The name its clones take, "(Clone)" added; made again only when the name changes.</summary>
    internal string CloneName()
    {
        var facts = cloneFacts ??= new CloneFacts();
        if (!ReferenceEquals(facts.NameOf, name)) { facts.NameOf = name; facts.Name = name + "(Clone)"; }
        return facts.Name!;
    }

    public bool activeSelf => _activeSelf;
    public bool activeInHierarchy => _activeInHierarchy;
    public IReadOnlyList<Component> components => _components;

    public bool CompareTag(string t) => tag == t;

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        RefreshActive();
    }

    internal void OnParentChanged() => RefreshActive();

    /// <summary>A pooled object taken again: active as a new object is, before its template's flags are applied.</summary>
    internal void ResetActiveRaw()
    {
        _activeSelf = true;
        _activeInHierarchy = true;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void RefreshActive()
    {
        var p = transform.parent;
        bool now = _activeSelf && (p == null || p.gameObject._activeInHierarchy);
        if (now == _activeInHierarchy) return;
        _activeInHierarchy = now;
        if (live && !isPrefab) Host.Current.Lifecycle.ActiveChanged(this, now);
        foreach (var c in transform._children) c.gameObject.RefreshActive();
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type t) => AddComponent((Component)Activator.CreateInstance(t)!);

    /// <summary>Attaches a component object built by the caller (fields set before it comes alive when inside a build scope).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public T AddComponent<T>(T component) where T : Component
    {
        if (component._gameObject != null) throw new InvalidOperationException("Component already attached.");
        component._gameObject = this;
        RefList.Append(_components, component);
        ulong bit = TypeBit(component.GetType());
        componentTypes |= bit;
        NoteTreeTypes(bit);
        if (component is Behaviour b && b.typeInfo.HasContactCallback) contactListeners++;
        if (component is Rigidbody) rigidbodies++;
        if (!isPrefab && live) Host.Current.Lifecycle.ComponentAdded(component);
        return component;
    }

    /// <summary>
    /// Attaches a clone's component as <see cref="AddComponent{T}"/> does, with what the plan decided
    /// once for its type; the type bits are the template object's, taken before.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void AttachCloned(Component component, bool takesContacts, bool isRigidbody, Lifecycle? lifecycle)
    {
        component._gameObject = this;
        RefList.Append(_components, component);
        if (takesContacts) contactListeners++;
        if (isRigidbody) rigidbodies++;
        lifecycle?.ComponentAdded(component);
    }

    /// <summary>
    /// A clone of a template object takes its type bits: the same components, and the same tree
    /// below (the bits may claim more than the clone holds, which they are allowed to).
    /// </summary>
    internal void TakeTypesOf(GameObject template)
    {
        componentTypes |= template.componentTypes;
        treeTypes |= template.treeTypes | componentTypes;
    }

    /// <summary>Adds type bits to this object's tree and those of the objects above it.</summary>
    internal void NoteTreeTypes(ulong bits)
    {
        // An object above holds every bit of those below: once one has them all, so do the rest.
        for (var t = transform; t != null; t = t.parent)
        {
            var go = t._gameObject!;
            if ((go.treeTypes & bits) == bits) return;
            go.treeTypes |= bits;
        }
    }

    /// <summary>The bit of <see cref="componentTypes"/> that stands for components of exactly this type.</summary>
    internal static ulong TypeBit(Type type) => 1UL << (int)(((ulong)(uint)RuntimeHelpers.GetHashCode(type) * 0x9E3779B97F4A7C15UL) >> 58);

    static readonly ulong TransformBit = TypeBit(typeof(Transform));

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public T? GetComponent<T>() where T : class
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_components);
        // Shared generic code tests `is T` through a slow general cast; most component types are
        // sealed, and for them the exact type says the same.
        if (Exact<T>.Sealed)
        {
            if ((componentTypes & Exact<T>.Bit) == 0) return null;
            foreach (var c in span)
                if (c.GetType() == typeof(T) && !c.destroyed) return Unsafe.As<T>(c);
            return null;
        }
        foreach (var c in span)
            if (c is T t && !c.destroyed) return t;
        return null;
    }

    /// <summary>Whether only objects of exactly type T can be a T (a sealed class).</summary>
    static class Exact<T>
    {
        internal static readonly bool Sealed = typeof(T).IsSealed && !typeof(T).IsValueType;
        internal static readonly ulong Bit = TypeBit(typeof(T));
    }

    public bool TryGetComponent<T>(out T? component) where T : class => (component = GetComponent<T>()) != null;

    public T[] GetComponents<T>() where T : class
    {
        var list = Scratch<T>.List ??= new List<T>();
        try
        {
            foreach (var c in _components) if (c is T t && !c.destroyed) list.Add(t);
            return list.Count == 0 ? [] : list.ToArray();
        }
        finally { list.Clear(); }
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy && !isPrefab) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var c in transform._children)
        {
            var found = c.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        if (Exact<T>.Sealed)
        {
            // A walk of plain (not shared generic) code: start-ups ask for a sealed type's components by the thousand.
            var found = _foundOfType ??= new List<Component>();
            try
            {
                CollectOfType(found, typeof(T), Exact<T>.Bit, includeInactive);
                if (found.Count == 0) return [];
                var result = new T[found.Count];
                for (int i = 0; i < result.Length; i++) result[i] = Unsafe.As<T>(found[i]);
                return result;
            }
            finally { found.Clear(); }
        }
        // One scratch list per type and thread: start-ups ask for children's components by the thousand.
        var list = Scratch<T>.List ??= new List<T>();
        try
        {
            CollectInChildren(list, includeInactive);
            return list.Count == 0 ? [] : list.ToArray();
        }
        finally { list.Clear(); }
    }

    static class Scratch<T>
    {
        [ThreadStatic] internal static List<T>? List;
    }

    [ThreadStatic] static List<Component>? _foundOfType;

    /// <summary>As <see cref="CollectInChildren{T}"/> for components of exactly one type.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void CollectOfType(List<Component> into, Type type, ulong bit, bool includeInactive)
    {
        if ((treeTypes & bit) == 0 || (!includeInactive && !_activeInHierarchy && !isPrefab)) return;
        if ((componentTypes & bit) != 0)
            foreach (var c in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_components))
                if (c.GetType() == type && !c.destroyed) into.Add(c);
        foreach (var child in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(transform._children))
            child.gameObject.CollectOfType(into, type, bit, includeInactive);
    }

    internal void CollectInChildren<T>(List<T> into, bool includeInactive) where T : class
    {
        if (!includeInactive && !_activeInHierarchy && !isPrefab) return;
        if (Exact<T>.Sealed)
        {
            if ((componentTypes & Exact<T>.Bit) != 0)
                foreach (var c in _components) if (c.GetType() == typeof(T) && !c.destroyed) into.Add(Unsafe.As<T>(c));
        }
        else foreach (var c in _components) if (c is T t && !c.destroyed) into.Add(t);
        foreach (var c in transform._children) c.gameObject.CollectInChildren(into, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    internal void RemoveComponentRaw(Component c)
    {
        if (!_components.Remove(c)) return;
        if (c is Behaviour b && b.typeInfo.HasContactCallback) contactListeners--;
        if (c is Rigidbody) rigidbodies--;
    }

    /// <summary>First active object with this name, or null.</summary>
    public static GameObject? Find(string name) => Host.Current.Objects.Find(name);
    public static GameObject? FindWithTag(string tag) => Host.Current.Objects.FindWithTag(tag);
    public static GameObject? FindGameObjectWithTag(string tag) => FindWithTag(tag);
    public static GameObject[] FindGameObjectsWithTag(string tag) => Host.Current.Objects.FindAllWithTag(tag);
}
