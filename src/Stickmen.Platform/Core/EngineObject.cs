using System.Runtime.CompilerServices;

namespace Stickmen.Platform;

/// <summary>
/// Base of everything that lives in a scene. A destroyed object compares equal to null, so
/// holders of stale references can test them the usual way.
/// </summary>
public abstract class EngineObject
{
    static long _nextId;
    internal long instanceId = Interlocked.Increment(ref _nextId);
    internal bool destroyed;
    internal bool destroyQueued;

    // These small helpers run in every path, a spawn's thousands of clones among them, often before
    // tiering has counted their calls: compiled optimised from the first (they are still inlined).
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected EngineObject() { }

    // Each kind keeps its name where it belongs (a component's is its object's): no field of its own here.
    public abstract string name { get; set; }

    public long GetInstanceID() => instanceId;

    /// <summary>A pooled object taken again is a new object: it gets a new identity, as a fresh clone would.</summary>
    internal void Reincarnate()
    {
        instanceId = Interlocked.Increment(ref _nextId);
        destroyed = false;
        destroyQueued = false;
    }

    /// <summary>True while the object exists (not destroyed).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static bool IsAlive(EngineObject? o) => o is not null && !o.destroyed;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aNull = a is null || a.destroyed, bNull = b is null || b.destroyed;
        if (aNull || bNull) return aNull && bNull;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);
    public static implicit operator bool(EngineObject? o) => IsAlive(o);
    // Identity, not liveness: collections must find and remove the exact (possibly destroyed) entry.
    public override bool Equals(object? obj) => ReferenceEquals(this, obj);
    public override int GetHashCode() => instanceId.GetHashCode();
    public override string ToString() => $"{name} ({GetType().Name})";

    // Engine-style static helpers.
    public static void Destroy(EngineObject? obj) => Host.Current.Destroy(obj, 0f);
    public static void Destroy(EngineObject? obj, float delay) => Host.Current.Destroy(obj, delay);
    public static void DontDestroyOnLoad(EngineObject obj) => Host.Current.DontDestroyOnLoad(obj);

    public static T Instantiate<T>(T original) where T : EngineObject => Cloner.Instantiate(original, null, null, null);
    public static T Instantiate<T>(T original, Transform? parent) where T : EngineObject => Cloner.Instantiate(original, null, null, parent);
    public static T Instantiate<T>(T original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation) where T : EngineObject =>
        Cloner.Instantiate(original, position, rotation, null);
    public static T Instantiate<T>(T original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent) where T : EngineObject =>
        Cloner.Instantiate(original, position, rotation, parent);

    public static T? FindObjectOfType<T>() where T : Component => Host.Current.Objects.FindObjectOfType<T>();
    public static List<T> FindObjectsOfType<T>() where T : Component => Host.Current.Objects.FindObjectsOfType<T>();
}

/// <summary>Marks a private field as scene or resource data: it is copied when an object is cloned.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute { }

/// <summary>Order in which components start and update within a frame: lower runs first (default 0).</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}
