using System.Collections;
using System.Numerics;
using System.Reflection;

namespace Stickmen.Platform;

/// <summary>Lets a value type decide how it is copied when the object holding it is cloned.</summary>
public interface ICloneRemappable
{
    object CloneRemapped(Func<EngineObject, EngineObject> remap);
}

/// <summary>
/// Clones an object tree the way an engine instantiates a template: new components are
/// constructed fresh, then their public and [SerializeField] fields are copied, with references
/// into the cloned tree pointing at the clones. Lists, arrays and [Serializable] records are copied;
/// other objects (meshes, clips, materials) are shared.
/// </summary>
internal static class Cloner
{
    static readonly Dictionary<Type, FieldInfo[]> _fields = new();

    public static T Instantiate<T>(T original, Vector3? position, Quaternion? rotation, Transform? parent) where T : EngineObject
    {
        if (!EngineObject.IsAlive(original)) throw new ArgumentException("The object to instantiate is null or destroyed.", nameof(original));
        var host = Host.Current;
        var source = original as GameObject ?? ((Component)(object)original).gameObject;
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        GameObject clone;
        using (host.Deferring())
        {
            clone = CloneTree(source, null, map);
            clone.name = source.name + "(Clone)";
            if (parent != null) clone.transform.SetParent(parent, false);
            if (position.HasValue) clone.transform.position = position.Value;
            if (rotation.HasValue) clone.transform.rotation = rotation.Value;
            EngineObject Remap(EngineObject o) => map.TryGetValue(o, out var r) ? r : o;
            foreach (var (src, dst) in map)
                if (src is Component sc && sc is not Transform) CopyFields(sc, dst, sc.GetType(), typeof(Component), Remap);
        }
        return original is GameObject ? (T)(object)clone : (T)map[original];
    }

    static GameObject CloneTree(GameObject src, Transform? parent, Dictionary<EngineObject, EngineObject> map)
    {
        var go = new GameObject(src.name) { tag = src.tag, layer = src.layer };
        if (!src.activeSelf) go.SetActive(false);
        map[src] = go;
        map[src.transform] = go.transform;
        if (parent != null) parent.AttachChildRaw(go.transform);
        go.transform.CopyLocalFrom(src.transform);
        go.OnParentChanged();
        foreach (var c in src.components)
        {
            if (c is Transform || c.destroyed) continue;
            var copy = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            if (c is Behaviour sb && copy is Behaviour db) db.enabled = sb.enabled;
            map[c] = copy;
            go.AddComponent(copy);
        }
        foreach (var child in src.transform.children.ToArray()) CloneTree(child.gameObject, go.transform, map);
        return go;
    }

    static FieldInfo[] FieldsOf(Type type, Type stopAt)
    {
        lock (_fields)
        {
            if (_fields.TryGetValue(type, out var cached)) return cached;
            var list = new List<FieldInfo>();
            for (var t = type; t != null && t != stopAt && t != typeof(object); t = t.BaseType)
            {
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.IsInitOnly || f.IsDefined(typeof(NonSerializedAttribute)) || typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                    if (!f.IsPublic && f.GetCustomAttribute<SerializeFieldAttribute>() == null) continue;
                    list.Add(f);
                }
            }
            return _fields[type] = list.ToArray();
        }
    }

    static void CopyFields(object src, object dst, Type type, Type stopAt, Func<EngineObject, EngineObject> remap)
    {
        foreach (var f in FieldsOf(type, stopAt)) f.SetValue(dst, CopyValue(f.GetValue(src), remap));
    }

    static object? CopyValue(object? v, Func<EngineObject, EngineObject> remap)
    {
        switch (v)
        {
            case null: return null;
            case EngineObject eo: return remap(eo);
            case string: return v;
            case ICloneRemappable r: return r.CloneRemapped(remap);
        }
        var type = v.GetType();
        if (type.IsValueType) return v;
        if (v is Array a)
        {
            var copy = Array.CreateInstance(type.GetElementType()!, a.Length);
            for (int i = 0; i < a.Length; i++) copy.SetValue(CopyValue(a.GetValue(i), remap), i);
            return copy;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)Activator.CreateInstance(type)!;
            foreach (var item in (IList)v) list.Add(CopyValue(item, remap));
            return list;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>))
        {
            var dict = (IDictionary)Activator.CreateInstance(type)!;
            foreach (DictionaryEntry e in (IDictionary)v) dict[CopyValue(e.Key, remap)!] = CopyValue(e.Value, remap);
            return dict;
        }
        if (type.IsDefined(typeof(SerializableAttribute), false) && type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) != null)
        {
            var copy = Activator.CreateInstance(type, nonPublic: true)!;
            CopyFields(v, copy, type, typeof(object), remap);
            return copy;
        }
        return v;
    }
}
