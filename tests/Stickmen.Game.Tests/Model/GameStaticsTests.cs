using System.Collections;
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;
using Stickmen.Game;

namespace Stickmen.Game.Tests.Model;

/// <summary>
/// Every static field of the game must go back to its start value in GameStatics.ResetForNewProcess,
/// or one test's (or one benchmark run's) leftovers leak into the next. Found by reflection, so a new
/// static that nobody registers fails here.
/// </summary>
[Collection(GameStaticsCollection.Name)]
public sealed class GameStaticsTests
{
    /// <summary>Every static field of the game's own types, compiler-made ones (lambda caches) aside.</summary>
    static IEnumerable<FieldInfo> GameStaticFields() =>
        typeof(GameModel).Assembly.GetTypes()
            .Where(t => !t.IsDefined(typeof(CompilerGeneratedAttribute)) && !t.Name.Contains('<') && !t.ContainsGenericParameters)
            .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            .Where(f => !f.IsLiteral);

    static string NameOf(FieldInfo f)
    {
        // An auto-property's field is named "<Name>k__BackingField": name the property instead.
        string name = f.Name.StartsWith('<') ? f.Name[1..f.Name.IndexOf('>')] : f.Name;
        return $"{f.DeclaringType!.FullName}.{name}";
    }

    /// <summary>A collection held in a field is changed in place (a run adds to it), anything else replaced.</summary>
    static bool IsCollection(object? value) =>
        value != null && value is not Array && CountOf(value) != null && value.GetType().GetMethods().Any(m => m.Name == "Add" && m.GetParameters().Length is 1 or 2);

    static int? CountOf(object value) =>
        value is ICollection c ? c.Count : value.GetType().GetProperty("Count")?.GetValue(value) as int?;

    [Fact]
    public void Every_static_field_a_run_can_change_is_put_back_by_ResetForNewProcess()
    {
        GameStatics.ResetForNewProcess();
        var fields = GameStaticFields().ToList();
        Assert.NotEmpty(fields);

        var baseline = fields.ToDictionary(f => f, f => f.GetValue(null));
        // Collections are changed in place, so their start is kept as a count.
        var counts = baseline.Where(p => IsCollection(p.Value)).ToDictionary(p => p.Key, p => CountOf(p.Value!));
        var planted = new Dictionary<FieldInfo, object?>();
        var missed = new List<string>();
        foreach (var f in fields)
        {
            object? before = baseline[f];
            if (IsCollection(before)) { AddOneTo(before!); planted[f] = before; continue; }
            // A readonly field that is no collection cannot be changed by a run (colours, lookup arrays).
            if (f.IsInitOnly) continue;
            object? other = DifferentValue(f.FieldType, before);
            f.SetValue(null, other);
            planted[f] = other;
        }

        GameStatics.ResetForNewProcess();

        foreach (var (f, plantedValue) in planted)
        {
            object? before = baseline[f], after = f.GetValue(null);
            bool reset = IsCollection(before)
                ? after != null && CountOf(after) == counts[f]
                : f.FieldType.IsValueType || f.FieldType == typeof(string)
                    ? Equals(after, before)
                    : before == null ? after == null : !ReferenceEquals(after, plantedValue);
            if (reset) continue;
            string was = counts.TryGetValue(f, out var n) ? $"{n} entries" : Show(before);
            missed.Add($"{NameOf(f)} (was {was}, still {Show(after)} after the reset)");
            if (!IsCollection(before)) f.SetValue(null, before);
        }
        GameStatics.ResetForNewProcess();

        Assert.True(missed.Count == 0,
            "These static fields keep a run's value across GameStatics.ResetForNewProcess; register each in GameStatics.ResetForNewProcess " +
            "(or the ResetForNewProcess of its class that GameStatics calls):\n  " + string.Join("\n  ", missed));
    }

    static string Show(object? v) => v switch { null => "null", string s => $"\"{s}\"", _ when IsCollection(v) => $"{CountOf(v)} entries", _ => v.ToString() ?? "?" };

    /// <summary>A value of the field's type that differs from the one it holds.</summary>
    static object? DifferentValue(Type type, object? current)
    {
        var t = Nullable.GetUnderlyingType(type) ?? type;
        if (t == typeof(bool)) return !(current is true);
        if (t == typeof(string)) return (current as string ?? "") + "x";
        if (t.IsEnum)
        {
            long v = current == null ? 0 : Convert.ToInt64(current);
            return Enum.ToObject(t, v + 1);
        }
        if (t.IsPrimitive)
        {
            double v = current == null ? 0 : Convert.ToDouble(current);
            return Convert.ChangeType(v == 1 ? 2 : 1, t);
        }
        if (t.IsValueType)
        {
            // Change the first number inside the struct (vectors, colours).
            // A copy: changing the baseline's own box would make the reset look wrong.
            object boxed = current != null ? RuntimeHelpers.GetObjectValue(current)! : Activator.CreateInstance(t)!;
            var inner = t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic).First(f => f.FieldType.IsPrimitive);
            inner.SetValue(boxed, DifferentValue(inner.FieldType, inner.GetValue(boxed)));
            return boxed;
        }
        if (t.IsArray) return Array.CreateInstance(t.GetElementType()!, (current as Array)?.Length + 1 ?? 1);
        return NewObject(t);
    }

    /// <summary>A fresh object of the type, made without running a constructor (components need a host).</summary>
    static object NewObject(Type t)
    {
        if (typeof(Delegate).IsAssignableFrom(t))
        {
            var invoke = t.GetMethod("Invoke")!;
            var ps = invoke.GetParameters().Select(p => Expression.Parameter(p.ParameterType)).ToArray();
            return Expression.Lambda(t, Expression.Default(invoke.ReturnType), ps).Compile();
        }
        if (t.IsAbstract || t.IsInterface)
            t = AppDomain.CurrentDomain.GetAssemblies().Where(a => a.FullName!.StartsWith("Stickmen", StringComparison.Ordinal))
                .SelectMany(a => a.GetTypes()).First(c => !c.IsAbstract && !c.IsInterface && !c.ContainsGenericParameters && t.IsAssignableFrom(c));
        if (t.IsArray) return Array.CreateInstance(t.GetElementType()!, 1);
        return t.IsValueType ? Activator.CreateInstance(t)! : RuntimeHelpers.GetUninitializedObject(t);
    }

    static object? Element(Type t, int salt) =>
        t.IsEnum ? Enum.ToObject(t, salt) : t == typeof(string) ? "planted" + salt
        : t.IsPrimitive ? Convert.ChangeType(salt, t) : t.IsValueType ? Activator.CreateInstance(t) : NewObject(t);

    /// <summary>Adds one entry the way a run would (a subscriber, a unit, a warned key).</summary>
    static void AddOneTo(object collection)
    {
        int before = CountOf(collection) ?? 0;
        var add = collection.GetType().GetMethods().First(m => m.Name == "Add" && m.GetParameters().Length is 1 or 2);
        var ps = add.GetParameters();
        for (int salt = 1000; CountOf(collection) == before && salt < 1010; salt++)
        {
            try { add.Invoke(collection, ps.Select(p => Element(p.ParameterType, salt)).ToArray()); }
            catch (TargetInvocationException) { }   // a key already there: try the next one
        }
        Assert.True(CountOf(collection) > before, $"could not add an entry to {collection.GetType()}");
    }
}
