namespace Stickmen.Platform;

public readonly record struct Scene(string name, int buildIndex);

/// <summary>Scenes by name: a builder per scene creates its objects. A load takes effect after the current frame.</summary>
public sealed class SceneRegistry
{
    readonly Host _host;
    readonly Dictionary<string, Action> _builders = new(StringComparer.Ordinal);
    readonly List<string> _order = new();
    string? _pending;

    public Scene ActiveScene { get; private set; } = new("", -1);
    public event Action<Scene>? sceneLoaded;

    internal SceneRegistry(Host host) { _host = host; }

    public IReadOnlyList<string> Names => _order;
    public bool Exists(string name) => _builders.ContainsKey(name);
    public string? PendingLoad => _pending;

    public void Register(string name, Action build)
    {
        if (!_builders.ContainsKey(name)) _order.Add(name);
        _builders[name] = build;
    }

    public void LoadScene(string name)
    {
        if (!_builders.ContainsKey(name))
        {
            Debug.LogError($"Scene \"{name}\" couldn't be loaded: no scene of that name (known: {string.Join(", ", _order)})");
            return;
        }
        _pending = name;
    }

    internal void ProcessPendingLoad()
    {
        if (_pending == null) return;
        var name = _pending;
        _pending = null;
        LoadNow(name);
    }

    /// <summary>Unloads the current scene (all but the objects that survive loads) and builds the named one.</summary>
    public void LoadNow(string name)
    {
        if (!_builders.TryGetValue(name, out var build))
        {
            Debug.LogError($"Scene \"{name}\" couldn't be loaded: no scene of that name");
            return;
        }
        var doomed = new List<GameObject>();
        foreach (var go in _host.Objects.All)
            if (go.transform.parent == null && !go.survivesLoad) doomed.Add(go);
        foreach (var go in doomed) _host.Lifecycle.DestroyNow(go);
        _host.Clock.MarkLevelLoaded();
        // Fog, ambient light and sky belong to a scene: each one starts from the defaults.
        RenderSettings.Reset();
        ActiveScene = new Scene(name, _order.IndexOf(name));
        using (_host.Deferring()) build();
        LoadCollector.SceneLoaded(_host.Options.LoadCollectBudget);
        Debug.Log($"Scene \"{name}\" loaded");
        sceneLoaded?.Invoke(ActiveScene);
    }
}

/// <summary>The engine-style static view of scene loading.</summary>
public static class SceneManager
{
    public static void LoadScene(string name) => Host.Current.Scenes.LoadScene(name);
    public static Scene GetActiveScene() => Host.Current.Scenes.ActiveScene;
}
