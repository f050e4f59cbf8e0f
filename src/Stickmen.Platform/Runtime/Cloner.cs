using System.Collections;
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Stickmen.Platform;

/// <summary>Lets a value type decide how it is copied when the object holding it is cloned.</summary>
public interface ICloneRemappable
{
    object CloneRemapped(Func<EngineObject, EngineObject> remap);
}

/// <summary>
/// Clones an object tree the way an engine instantiates a template: new components are
/// constructed fresh, then their public and [SerializeField] fields are copied, with references
/// into the cloned tree pointing at the clones. Lists, arrays, [Serializable] records and settings
/// objects made only of plain values (a particle system's emission) are copied; other objects
/// (meshes, clips, materials, sprites) are shared.
/// </summary>
internal static class Cloner
{
    /// <summary>Copies the cloned fields of one object onto another of the same type.</summary>
    delegate void FieldCopier(object src, object dst, Func<EngineObject, EngineObject> remap);

    /// <summary>A copy of a value for the clone; <paramref name="current"/> is what the clone holds now, which a settings object is copied into.</summary>
    delegate object ValueCopier(object value, object? current, Func<EngineObject, EngineObject> remap);

    // Per type, built once: a unit template clones a few dozen components, so reflection per field would dominate a spawn.
    static readonly ConcurrentDictionary<(Type, Type), FieldInfo[]> _fields = new();
    static readonly ConcurrentDictionary<(Type, Type), FieldCopier> _copiers = new();
    static readonly ConcurrentDictionary<Type, Func<object>> _makers = new();

    /// <summary>How a template's component is cloned: a fresh one made, then its fields copied.</summary>
    sealed class Recipe(Func<object> make, FieldCopier copy)
    {
        public readonly Func<object> Make = make;
        public readonly FieldCopier Copy = copy;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static T Instantiate<T>(T original, Vector3? position, Quaternion? rotation, Transform? parent) where T : EngineObject
    {
        if (!EngineObject.IsAlive(original)) throw new ArgumentException("The object to instantiate is null or destroyed.", nameof(original));
        var host = Host.Current;
        var source = original as GameObject ?? ((Component)(object)original).gameObject;
        bool pooled = source.pooledTemplate && original is GameObject && !host.BuildingPrefabs;
        if (pooled && host.Pools.TryTake(source) is { } kept)
            return (T)(object)host.Pools.Revive(kept, new Placement(position, rotation, parent));
        if (!pooled && PlanOf(source) is { } plan) return Instantiate(plan, original, source, position, rotation, parent);
        // A pooled instance keeps its map for its next lives; any other clone borrows a spare one.
        var clonePass = pooled ? new CloneMap(new Dictionary<EngineObject, EngineObject>(CountTree(source), ReferenceEqualityComparer.Instance)) : TakeMap(CountTree(source));
        var map = clonePass.Map;
        GameObject clone;
        T result;
        using (host.Deferring())
        {
            clone = CloneTree(source, null, map);
            clone.name = source.CloneName();
            if (parent != null) clone.transform.SetParent(parent, false);
            if (position.HasValue) clone.transform.position = position.Value;
            if (rotation.HasValue) clone.transform.rotation = rotation.Value;
            foreach (var (src, dst) in map)
                if (src is Component sc && sc is not Transform) RecipeOf(sc).Copy(sc, dst, clonePass.Remap);
            result = original is GameObject ? (T)(object)clone : (T)map[original];
            // Given back before the Awakes at the end of the scope, which may clone in turn.
            if (!pooled) GiveBack(clonePass);
        }
        if (pooled) clone.poolEntry = new PrefabPool.Entry(source, map);
        return result;
    }

    /// <summary>As the map-filling clone below, from the template's plan: the same objects made in the same order, the same fields copied.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static T Instantiate<T>(ClonePlan plan, T original, GameObject source, Vector3? position, Quaternion? rotation, Transform? parent) where T : EngineObject
    {
        var host = Host.Current;
        var pass = plan.TakePass();
        var clones = pass.Clones;
        T result;
        // As host.Deferring(), without a scope object and its delegate for every clone.
        host.Lifecycle.BeginDeferral();
        try
        {
            var clone = Make(plan, clones);
            clone.name = source.CloneName();
            if (parent != null) clone.transform.SetParent(parent, false);
            if (position.HasValue) clone.transform.position = position.Value;
            if (rotation.HasValue) clone.transform.rotation = rotation.Value;
            foreach (ref readonly var part in plan.Parts.AsSpan())
                Unsafe.As<Recipe>(part.Recipe).Copy(part.Source, clones[part.Slot]!, pass.Remap);
            result = original is GameObject ? (T)(object)clone : (T)clones[plan.SlotOf(original)]!;
            // Given back before the Awakes at the end of the scope, which may clone in turn.
            plan.GiveBack(pass);
        }
        finally { host.Lifecycle.EndDeferral(); }
        return result;
    }

    /// <summary>The template's objects and components made from its plan, each object attached to its parent's clone.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static GameObject Make(ClonePlan plan, EngineObject?[] clones)
    {
        var nodes = plan.Nodes;
        var parts = plan.Parts;
        // Stored without the array's type check: the array is exactly an EngineObject[].
        ref var slots = ref MemoryMarshal.GetArrayDataReference(clones);
        GameObject? root = null;
        Lifecycle? lifecycle = null;
        for (int n = 0; n < nodes.Length; n++)
        {
            ref readonly var node = ref nodes[n];
            var src = node.Source;
            var parent = node.Parent >= 0 ? Unsafe.As<GameObject>(clones[nodes[node.Parent].Slot])!.transform : null;
            var go = MakeObject(src, parent, typesFromTemplate: true);
            // Every object of a clone is as live as the first: asked once, not per component.
            if (n == 0 && go.live && !go.isPrefab) lifecycle = Host.Current.Lifecycle;
            Unsafe.Add(ref slots, node.Slot) = go;
            Unsafe.Add(ref slots, node.Slot + 1) = go.transform;
            // Before the components come: one that looks its neighbours up as it comes alive finds their bits.
            go.TakeTypesOf(src);
            for (int p = node.FirstPart, end = node.FirstPart + node.PartCount; p < end; p++)
            {
                ref readonly var part = ref parts[p];
                var copy = MakeComponent(part.Source, Unsafe.As<Recipe>(part.Recipe), part.IsBehaviour);
                Unsafe.Add(ref slots, part.Slot) = copy;
                go.AttachCloned(copy, part.TakesContacts, part.IsRigidbody, lifecycle);
            }
            if (node.ChildCount > 0) go.transform.ReserveChildren(node.ChildCount);
            root ??= go;
        }
        return root!;
    }

    /// <summary>The plan of the tree below a template object, made again when the tree has changed since; null when it cannot have one.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static ClonePlan? PlanOf(GameObject source)
    {
        var facts = source.cloneFacts ??= new GameObject.CloneFacts();
        if (facts.Plan is { } plan && plan.Matches(source)) return plan;
        return facts.Plan = ClonePlan.Build(source, static c => RecipeOf(c));
    }

    /// <summary>A clone's map from template objects to their copies, with its remap bound once.</summary>
    sealed class CloneMap
    {
        public readonly Dictionary<EngineObject, EngineObject> Map;
        public readonly Func<EngineObject, EngineObject> Remap;

        public CloneMap(Dictionary<EngineObject, EngineObject> map)
        {
            Map = map;
            Remap = o => Map.TryGetValue(o, out var r) ? r : o;
        }
    }

    // Spare maps per thread (tests run hosts on several threads): a spawn of thousands reuses one.
    [ThreadStatic] static Stack<CloneMap>? _spareMaps;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static CloneMap TakeMap(int size)
    {
        var pass = _spareMaps is { Count: > 0 } spare ? spare.Pop() : new CloneMap(new Dictionary<EngineObject, EngineObject>(size, ReferenceEqualityComparer.Instance));
        pass.Map.EnsureCapacity(size);
        return pass;
    }

    static void GiveBack(CloneMap pass)
    {
        // Cleared, so the spare holds no scene object alive; its capacity stays.
        pass.Map.Clear();
        (_spareMaps ??= new Stack<CloneMap>()).Push(pass);
    }

    /// <summary>Objects, transforms and components of a tree: the clone map's size, so it never grows.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static int CountTree(GameObject go)
    {
        int n = 1 + go._components.Count;
        var children = go.transform._children;
        for (int i = 0; i < children.Count; i++) n += CountTree(children[i].gameObject);
        return n;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static GameObject CloneTree(GameObject src, Transform? parent, Dictionary<EngineObject, EngineObject> map)
    {
        var components = src._components;
        var go = MakeObject(src, parent, typesFromTemplate: false);
        map[src] = go;
        map[src.transform] = go.transform;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is Transform || c.destroyed) continue;
            var copy = MakeComponent(c, RecipeOf(c), c is Behaviour);
            map[c] = copy;
            go.AddComponent(copy);
        }
        var children = src.transform._children;
        if (children.Count > 0) go.transform.ReserveChildren(children.Count);
        for (int i = 0; i < children.Count; i++) CloneTree(children[i].gameObject, go.transform, map);
        return go;
    }

    /// <summary>
    /// A template object's copy, without its components: name, tag, layer, active state and local
    /// placement under its parent's copy. From a plan, the copy takes the template's type bits once
    /// its components are attached; otherwise they are noted as each arrives.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static GameObject MakeObject(GameObject src, Transform? parent, bool typesFromTemplate)
    {
        var go = new GameObject(src.name, src._components.Count) { tag = src.tag, layer = src.layer };
        if (!src.activeSelf) go.SetActive(false);
        if (parent != null)
        {
            if (typesFromTemplate) parent.AttachClonedChild(go.transform);
            else parent.AttachChildRaw(go.transform);
        }
        go.transform.CopyLocalFrom(src.transform);
        go.OnParentChanged();
        return go;
    }

    /// <summary>A fresh component of the template component's type, not yet attached; its fields are copied once the whole tree is made.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static Component MakeComponent(Component src, Recipe recipe, bool isBehaviour)
    {
        var copy = Unsafe.As<Component>(recipe.Make());
        if (isBehaviour)
        {
            var made = Unsafe.As<Behaviour>(copy);
            var from = Unsafe.As<Behaviour>(src);
            made.enabled = from.enabled;
            // The same type: the template's entry saves every clone its own look-up.
            made._typeInfo = from.typeInfo;
        }
        return copy;
    }

    /// <summary>How a component of the template component's type is cloned, found once per type (plans keep it for each of their components).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static Recipe RecipeOf(Component c)
    {
        var type = c.GetType();
        return _recipes.TryGetValue(type, out var known) ? known : _recipes.GetOrAdd(type, static t =>
            new Recipe(MakerOf(t), _copiers.GetOrAdd((t, typeof(Component)), static key => BuildCopier(key.Item1, key.Item2))));
    }

    static readonly ConcurrentDictionary<Type, Recipe> _recipes = new();

    /// <summary>
    /// A new instance of the type from its parameterless constructor (public or not) as one compiled
    /// call, in place of a reflective one per object; without such a constructor, the reflective
    /// call, which fails as it always did.
    /// </summary>
    static Func<object> MakerOf(Type type) => _makers.TryGetValue(type, out var make) ? make : _makers.GetOrAdd(type, static t =>
    {
        var ctor = t.IsAbstract ? null : t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        if (ctor == null) return () => Activator.CreateInstance(t, nonPublic: true)!;
        return Expression.Lambda<Func<object>>(Expression.Convert(Expression.New(ctor), typeof(object))).Compile();
    });

    static FieldInfo[] FieldsOf(Type type, Type stopAt) => _fields.GetOrAdd((type, stopAt), static key =>
    {
        var (type, stopAt) = key;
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
        return list.ToArray();
    });

    /// <summary>A component's cloned fields onto its clone, as instantiation copies them.</summary>
    internal static void CopyFieldsOf(Component src, EngineObject dst, Func<EngineObject, EngineObject> remap) =>
        CopyFields(src, dst, src.GetType(), typeof(Component), remap);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void CopyFields(object src, object dst, Type type, Type stopAt, Func<EngineObject, EngineObject> remap)
    {
        if (!_copiers.TryGetValue((type, stopAt), out var copier)) copier = _copiers.GetOrAdd((type, stopAt), static key => BuildCopier(key.Item1, key.Item2));
        copier(src, dst, remap);
    }

    /// <summary>
    /// The field copies of a type as one compiled method, each field copied as <see cref="CopyValue"/>
    /// would: plain values and strings assigned, scene objects remapped, the rest through CopyValue.
    /// </summary>
    static FieldCopier BuildCopier(Type type, Type stopAt) => CompileCopier(type, FieldsOf(type, stopAt));

    /// <summary>
    /// Compiles ahead what cloning a component of the type needs: its field copies and the copies of
    /// the collections and settings objects its fields declare (the code warmer calls it).
    /// </summary>
    internal static void PrepareCopies(Type componentType)
    {
        try
        {
            // Looked up as a pooled object's revive looks it up: the lookup's generic code is then compiled here too.
            if (!_copiers.TryGetValue((componentType, typeof(Component)), out _))
                _copiers.GetOrAdd((componentType, typeof(Component)), static key => BuildCopier(key.Item1, key.Item2));
            MakerOf(componentType);
            foreach (var f in FieldsOf(componentType, typeof(Component)))
            {
                var t = f.FieldType;
                if (Plain(t) || t.IsAbstract || t.IsInterface || t.ContainsGenericParameters || typeof(EngineObject).IsAssignableFrom(t)) continue;
                PrepareValueCode(t, 0);
                if (typeof(ICloneRemappable).IsAssignableFrom(t)) continue;
                _valueCopiers.GetOrAdd(t, PlanCopyOf);
                if (t.IsDefined(typeof(SerializableAttribute), false)) MakerOf(t);
            }
        }
        // Only the head start is lost: the copies are made at the first clone as before.
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException or TypeLoadException) { }
    }

    /// <summary>
    /// Compiles the code a field value's copy runs that the warmer's sweep leaves: a value type's
    /// instantiations (a table keyed by an enum, an event of numbers) compile per type, at the
    /// first clone otherwise, in the middle of a spawn. Only compiles; nothing runs.
    /// </summary>
    static void PrepareValueCode(Type t, int depth)
    {
        if (depth > 2 || t.ContainsGenericParameters) return;
        if (typeof(ICloneRemappable).IsAssignableFrom(t))
        {
            if (!t.IsAbstract && !t.IsInterface)
                CodeWarmer.PrepareClosed(t.GetInterfaceMap(typeof(ICloneRemappable)).TargetMethods[0]);
            return;
        }
        if (t.IsGenericType && (t.GetGenericTypeDefinition() == typeof(List<>) || t.GetGenericTypeDefinition() == typeof(Dictionary<,>)))
        {
            var args = t.GetGenericArguments();
            if (!args.All(Plain)) return;
            var copy = typeof(Cloner).GetMethod(args.Length == 1 ? nameof(CopyPlainList) : nameof(CopyPlainDictionary), BindingFlags.Static | BindingFlags.NonPublic)!.MakeGenericMethod(args);
            CodeWarmer.PrepareClosed(copy);
            // Shared code (reference type arguments) is compiled once for all; only value type instantiations are new.
            if (args.Any(a => a.IsValueType))
                foreach (var m in CodeWarmer.MethodsOf(t, t.GetNestedType("Enumerator")!.MakeGenericType(args))) CodeWarmer.PrepareClosed(m);
            return;
        }
        if (t.IsClass && t.IsDefined(typeof(SerializableAttribute), false))
            foreach (var f in FieldsOf(t, typeof(object)))
                if (!Plain(f.FieldType) && !typeof(EngineObject).IsAssignableFrom(f.FieldType)) PrepareValueCode(f.FieldType, depth + 1);
    }

    static FieldCopier CompileCopier(Type type, IReadOnlyCollection<FieldInfo> fields)
    {
        var srcArg = Expression.Parameter(typeof(object), "src");
        var dstArg = Expression.Parameter(typeof(object), "dst");
        var remapArg = Expression.Parameter(typeof(Func<EngineObject, EngineObject>), "remap");
        var src = Expression.Variable(type, "s");
        var dst = Expression.Variable(type, "d");
        var body = new List<Expression> { Expression.Assign(src, Expression.Convert(srcArg, type)), Expression.Assign(dst, Expression.Convert(dstArg, type)) };
        var copyValue = typeof(Cloner).GetMethod(nameof(CopyValueAt), BindingFlags.Static | BindingFlags.NonPublic)!;
        var remapObject = typeof(Cloner).GetMethod(nameof(RemapOrNull), BindingFlags.Static | BindingFlags.NonPublic)!;
        foreach (var f in fields)
        {
            var t = f.FieldType;
            Expression read = Expression.Field(src, f);
            Expression value;
            if ((t.IsValueType && !typeof(ICloneRemappable).IsAssignableFrom(t)) || t == typeof(string)) value = read;
            else if (typeof(EngineObject).IsAssignableFrom(t)) value = Expression.Convert(Expression.Call(remapObject, read, remapArg), t);
            else value = Expression.Convert(Expression.Call(copyValue, Expression.Constant(new ValueSite()), Expression.Convert(read, typeof(object)),
                Expression.Convert(Expression.Field(dst, f), typeof(object)), remapArg), t);
            body.Add(Expression.Assign(Expression.Field(dst, f), value));
        }
        if (fields.Count == 0) body.Add(Expression.Empty());
        return Expression.Lambda<FieldCopier>(Expression.Block([src, dst], body), srcArg, dstArg, remapArg).Compile();
    }

    static EngineObject? RemapOrNull(EngineObject? o, Func<EngineObject, EngineObject> remap) => o is null ? null : remap(o);

    static object? CopyValue(object? v, Func<EngineObject, EngineObject> remap) => CopyValueInto(v, null, remap);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static object? CopyValueInto(object? v, object? current, Func<EngineObject, EngineObject> remap)
    {
        if (v is null) return null;
        if (v is EngineObject eo) return remap(eo);
        // One look-up by the value's type, which knows what to do with it.
        var type = v.GetType();
        if (!_valueCopiers.TryGetValue(type, out var copy)) copy = _valueCopiers.GetOrAdd(type, PlanCopyOf);
        return copy(v, current, remap);
    }

    /// <summary>How a value of the type is copied: scene objects remapped, strings and plain values as they are, the rest as <see cref="PlanValueCopy"/> decides.</summary>
    static ValueCopier PlanCopyOf(Type type)
    {
        if (typeof(EngineObject).IsAssignableFrom(type)) return static (v, _, remap) => remap(Unsafe.As<EngineObject>(v));
        if (type == typeof(string)) return static (v, _, _) => v;
        if (typeof(ICloneRemappable).IsAssignableFrom(type)) return static (v, _, remap) => ((ICloneRemappable)v).CloneRemapped(remap);
        if (type.IsValueType) return static (v, _, _) => v;
        var copy = PlanValueCopy(type);
        // Nothing to copy or remap, and nothing can be written into it: shared (pooled objects taken again allocate nothing for it).
        if (type.IsArray) return (v, current, remap) => Unsafe.As<Array>(v).Length == 0 ? v : copy(v, current, remap);
        return copy;
    }

    static readonly ConcurrentDictionary<Type, ValueCopier> _valueCopiers = new();

    /// <summary>
    /// A field's last value type and its copy: a field holds values of one type nearly always, so its
    /// copies skip the look-up by type. Replaced whole, so threads reading it see one or the other.
    /// </summary>
    sealed class ValueSite
    {
        public sealed record Entry(Type Type, ValueCopier Copy);
        public Entry? Last;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static object? CopyValueAt(ValueSite site, object? v, object? current, Func<EngineObject, EngineObject> remap)
    {
        if (v is null) return null;
        var type = v.GetType();
        var last = site.Last;
        if (last is null || !ReferenceEquals(last.Type, type))
        {
            if (!_valueCopiers.TryGetValue(type, out var copy)) copy = _valueCopiers.GetOrAdd(type, PlanCopyOf);
            site.Last = last = new ValueSite.Entry(type, copy);
        }
        return last.Copy(v, current, remap);
    }

    // Whether values of the type are copied as they are (no scene object inside to remap).
    static bool Plain(Type t) => t == typeof(string) || (t.IsValueType && !typeof(ICloneRemappable).IsAssignableFrom(t));

    /// <summary>How a value of a reference type is copied, decided once per type.</summary>
    static ValueCopier PlanValueCopy(Type type)
    {
        if (type.IsArray && type.GetArrayRank() == 1)
        {
            var element = type.GetElementType()!;
            if (Plain(element)) return static (v, _, _) => ((Array)v).Clone();
            if (typeof(EngineObject).IsAssignableFrom(element)) return static (v, _, remap) =>
            {
                var objects = (object?[])((Array)v).Clone();
                for (int i = 0; i < objects.Length; i++) if (objects[i] is EngineObject eo) objects[i] = remap(eo);
                return objects;
            };
            return static (v, _, remap) =>
            {
                var a = (Array)v;
                var copy = Array.CreateInstance(a.GetType().GetElementType()!, a.Length);
                for (int i = 0; i < a.Length; i++) copy.SetValue(CopyValue(a.GetValue(i), remap), i);
                return copy;
            };
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var item = type.GetGenericArguments()[0];
            if (Plain(item)) return Generic(nameof(CopyPlainList), item);
            return static (v, _, remap) =>
            {
                var list = (IList)Activator.CreateInstance(v.GetType())!;
                foreach (var x in (IList)v) list.Add(CopyValue(x, remap));
                return list;
            };
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>))
        {
            var args = type.GetGenericArguments();
            if (Plain(args[0]) && Plain(args[1])) return Generic(nameof(CopyPlainDictionary), args);
            return static (v, _, remap) =>
            {
                var dict = (IDictionary)Activator.CreateInstance(v.GetType())!;
                foreach (DictionaryEntry e in (IDictionary)v) dict[CopyValue(e.Key, remap)!] = CopyValue(e.Value, remap);
                return dict;
            };
        }
        if (type.IsDefined(typeof(SerializableAttribute), false) && type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) != null)
        {
            // Decided for exactly this type (the copies are looked up by the value's own type): its maker and field copies bound once.
            var make = MakerOf(type);
            var fields = _copiers.GetOrAdd((type, typeof(object)), static key => BuildCopier(key.Item1, key.Item2));
            return (v, _, remap) =>
            {
                var copy = make();
                fields(v, copy, remap);
                return copy;
            };
        }
        if (SettingsObject(type)) return PlanSettingsCopy(type);
        return static (v, _, _) => v;
    }

    static ValueCopier Generic(string method, params Type[] args)
    {
        var copy = typeof(Cloner).GetMethod(method, BindingFlags.Static | BindingFlags.NonPublic)!.MakeGenericMethod(args)
            .CreateDelegate<Func<object, Func<EngineObject, EngineObject>, object>>();
        return (v, _, remap) => copy(v, remap);
    }

    static readonly ConcurrentDictionary<Type, bool> _settingsTypes = new();

    /// <summary>
    /// A settings object: a class holding only plain values (numbers, flags, colours, strings) or other
    /// settings objects, every field writable. Each instance gets its own, so a clone switching its
    /// emission off leaves the template and the other clones alone. Assets hold arrays or read-only
    /// fields (a mesh's vertices, a clip's samples, a material's colour table) and stay shared.
    /// </summary>
    static bool SettingsObject(Type type) => _settingsTypes.TryGetValue(type, out var yes) ? yes : SettingsObject(type, []);

    static bool SettingsObject(Type type, HashSet<Type> open)
    {
        if (_settingsTypes.TryGetValue(type, out var known)) return known;
        bool yes = false;
        if (type.IsClass && !type.IsAbstract && !type.IsArray && type != typeof(string) && type != typeof(object)
            && !typeof(EngineObject).IsAssignableFrom(type) && !typeof(Delegate).IsAssignableFrom(type)
            && !typeof(ICloneRemappable).IsAssignableFrom(type) && open.Add(type))
        {
            var fields = AllFields(type);
            // A type reaching itself is a linked structure, not settings.
            yes = fields.Count > 0 && fields.TrueForAll(f => !f.IsInitOnly && (PlainContent(f.FieldType) || (!open.Contains(f.FieldType) && SettingsObject(f.FieldType, open))));
            open.Remove(type);
        }
        return _settingsTypes.GetOrAdd(type, yes);
    }

    // Values copied with nothing shared: numbers, enums, strings and structs made only of them.
    static bool PlainContent(Type t) =>
        t == typeof(string) || t.IsPrimitive || t.IsEnum
        || (t.IsValueType && !typeof(ICloneRemappable).IsAssignableFrom(t) && AllFields(t).TrueForAll(f => PlainContent(f.FieldType)));

    static List<FieldInfo> AllFields(Type type)
    {
        var list = new List<FieldInfo>();
        for (var t = type; t != null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
            list.AddRange(t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
        return list;
    }

    /// <summary>
    /// Every field of a settings object copied; into the object the clone already holds when it has its
    /// own (a fresh component's default, or a pooled instance's copy from its last life), so nothing is allocated.
    /// </summary>
    static ValueCopier PlanSettingsCopy(Type type)
    {
        // Settings hold no scene objects, so the component copier's rules copy them whole.
        var copy = CompileCopier(type, AllFields(type));
        return (v, current, remap) =>
        {
            var target = current != null && current.GetType() == type && !ReferenceEquals(current, v) ? current : RuntimeHelpers.GetUninitializedObject(type);
            copy(v, target, remap);
            return target;
        };
    }

    // Lists and dictionaries of plain values: copied as they are (a new collection, the default comparer).
    static object CopyPlainList<T>(object v, Func<EngineObject, EngineObject> _) => new List<T>((List<T>)v);

    static object CopyPlainDictionary<TKey, TValue>(object v, Func<EngineObject, EngineObject> _) where TKey : notnull
    {
        var source = (Dictionary<TKey, TValue>)v;
        var copy = new Dictionary<TKey, TValue>(source.Count);
        foreach (var (key, value) in source) copy[key] = value;
        return copy;
    }
}
