using System.Runtime.CompilerServices;

namespace Stickmen.Platform;

/// <summary>
/// Resources by path. The content layer registers a factory per path; the first load builds the
/// template (outside every scene) and later loads return the same one.
/// </summary>
public sealed class ResourceRegistry
{
    readonly Host _host;
    readonly Dictionary<string, Func<object>> _factories = new(StringComparer.Ordinal);
    readonly Dictionary<string, object> _loaded = new(StringComparer.Ordinal);

    internal ResourceRegistry(Host host) { _host = host; }

    public IEnumerable<string> Paths => _factories.Keys;
    public bool Exists(string path) => _factories.ContainsKey(path);

    public void Register(string path, Func<object> factory)
    {
        _factories[path] = factory;
        _loaded.Remove(path);
    }

    /// <summary>The resource under the path, or null with an error in the log when there is none.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public object? Load(string? path)
    {
        if (string.IsNullOrEmpty(path)) { Debug.LogError("Resource not found: empty path"); return null; }
        if (_loaded.TryGetValue(path, out var cached)) return cached;
        if (!_factories.TryGetValue(path, out var factory))
        {
            Debug.LogError($"Resource not found: \"{path}\"");
            return null;
        }
        object built;
        using (_host.BuildingPrefab()) built = factory();
        _loaded[path] = built;
        return built;
    }

    public T? Load<T>(string? path) where T : class
    {
        var o = Load(path);
        if (o == null) return null;
        if (o is T t) return t;
        Debug.LogError($"Resource \"{path}\" is a {o.GetType().Name}, not a {typeof(T).Name}");
        return null;
    }
}

public static class Resources
{
    public static object? Load(string? path) => Host.Current.Resources.Load(path);
    public static T? Load<T>(string? path) where T : class => Host.Current.Resources.Load<T>(path);
}
