/*
 * Keeps the host's registered objects in one flat list that the lookups scan from the start. Each
 * object stores its own slot in that list, so Unregister needs no search and fills the gap with
 * the last object. List order therefore stops being registration order after removals, and a
 * lookup with several matches returns whichever stands first. The lifecycle unregisters objects as
 * it destroys them, and the pool registers them again on revival.
 */
using System.Runtime.CompilerServices;

namespace Stickmen.Platform;

/// <summary>Every live scene object of the host, for finding by name, tag and component.</summary>
public sealed class ObjectRegistry
{
    readonly List<GameObject> _all = new();
    /// <summary>Every live camera, in creation order, so finding the main one is cheap.</summary>
    internal readonly List<Camera> Cameras = new();

    public int Count => _all.Count;
    public IReadOnlyList<GameObject> All => _all;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void Register(GameObject go)
    {
        go.live = true;
        // Read before the add, when the count is still the slot this object will take.
        go.registryIndex = _all.Count;
        _all.Add(go);
    }

    internal void Unregister(GameObject go)
    {
        int i = go.registryIndex;
        // A repeated call stops here on index -1; the reference check keeps a stale index from
        // removing another object.
        if (i < 0 || i >= _all.Count || !ReferenceEquals(_all[i], go)) return;
        int last = _all.Count - 1;
        // With A, B, C, D, removing B moves D into slot 1 and leaves A, D, C.
        _all[i] = _all[last];
        _all[i].registryIndex = i;
        _all.RemoveAt(last);
        // Comes last because, when the object is itself the last one, the swap has just rewritten
        // its index.
        go.registryIndex = -1;
    }

    public GameObject? Find(string name)
    {
        foreach (var go in _all)
            if (go.activeInHierarchy && go.name == name) return go;
        return null;
    }

    /// <summary>Like <see cref="Find"/> but also returns inactive objects (used by scripted input and tools).</summary>
    public GameObject? FindIncludingInactive(string name)
    {
        GameObject? inactive = null;
        foreach (var go in _all)
        {
            if (go.name != name) continue;
            if (go.activeInHierarchy) return go;
            // Only the first inactive match is kept, and an active one found later still wins.
            inactive ??= go;
        }
        return inactive;
    }

    public GameObject? FindWithTag(string tag)
    {
        foreach (var go in _all)
            if (go.activeInHierarchy && go.tag == tag) return go;
        return null;
    }

    public GameObject[] FindAllWithTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var go in _all)
            if (go.activeInHierarchy && go.tag == tag) list.Add(go);
        return list.ToArray();
    }

    public T? FindObjectOfType<T>() where T : Component
    {
        foreach (var go in _all)
        {
            if (!go.activeInHierarchy) continue;
            foreach (var c in go._components)
                if (c is T t && !c.destroyed && (c is not Behaviour b || b.enabled)) return t;
        }
        return null;
    }

    public List<T> FindObjectsOfType<T>() where T : Component
    {
        var list = new List<T>();
        foreach (var go in _all)
        {
            if (!go.activeInHierarchy) continue;
            // A disabled behaviour is passed over; other components have no such check.
            foreach (var c in go._components)
                if (c is T t && !c.destroyed && (c is not Behaviour b || b.enabled)) list.Add(t);
        }
        return list;
    }

    /// <summary>Roots (objects without parent) in creation-stable order, for drawing and tools.</summary>
    public void CollectRoots(List<GameObject> into)
    {
        into.Clear();
        foreach (var go in _all)
            if (go.transform.parent == null) into.Add(go);
        // Removals shuffle the list, so the order is restored from the ids.
        into.Sort(static (a, b) => a.instanceId.CompareTo(b.instanceId));
    }
}
