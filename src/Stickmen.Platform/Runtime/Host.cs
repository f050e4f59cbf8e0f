namespace Stickmen.Platform;

/// <summary>
/// Owns one run of the game: clock, objects, scheduler, input and the fixed frame order.
/// Creating a host makes it the current one; statics of the engine layer read it.
/// </summary>
public sealed class Host : IDisposable
{
    static Host? _current;
    public static Host Current { [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)] get => _current ?? throw new InvalidOperationException("No host is running."); }
    public static Host? CurrentOrNull => _current;

    public readonly HostOptions Options;
    public readonly Clock Clock = new();
    public readonly RandomSource Random;
    public readonly ObjectRegistry Objects = new();
    public readonly Lifecycle Lifecycle;
    public readonly Scheduler Scheduler;
    public readonly InputState Input = new();
    public readonly SceneRegistry Scenes;
    public readonly ResourceRegistry Resources;
    public readonly UISystem UI;
    public readonly NavigationSystem Navigation = new();
    public readonly PhysicsWorld Physics;
    public readonly PrefabPool Pools;
    public readonly AudioSystem Audio = new();
    public readonly ApplicationState App;
    public readonly AnalyticsSwitches Analytics = new();
    public readonly AdsMediation Ads = new();
    public readonly LocalizationService Localization = new();
    public ITextMeasurer TextMeasurer = new ApproximateTextMeasurer();

    int _prefabDepth;
    public bool BuildingPrefabs => _prefabDepth > 0;

    /// <summary>Set by a component exception when <see cref="HostOptions.RethrowExceptions"/> is off.</summary>
    public int ExceptionCount { get; private set; }

    public Host(HostOptions? options = null)
    {
        Options = options ?? new HostOptions();
        _current = this;
        Random = new RandomSource(Options.Seed);
        Lifecycle = new Lifecycle(this);
        Scheduler = new Scheduler(this);
        Scenes = new SceneRegistry(this);
        Resources = new ResourceRegistry(this);
        UI = new UISystem(this);
        Physics = new PhysicsWorld(this);
        Pools = new PrefabPool(this);
        App = new ApplicationState(Options);
        Screen.Set(Options.ScreenWidth, Options.ScreenHeight);
        FrameRateCounter.Reset();
        RenderSettings.Reset();
        RenderSettings.ambientBrightness = 1f;
        // A host without a store must not write into the store of the host before it.
        PlayerPrefs.Store = Options.Settings ?? new MemorySettingsStore();
    }

    /// <summary>One fixed simulation step, in the one frame order of the game.</summary>
    public void Step()
    {
        Clock.Advance();
        Input.BeginStep();
        UI.ProcessPointer();
        Lifecycle.RunStarts();
        Lifecycle.RunUpdates();
        Scheduler.RunCoroutines();
        Scheduler.RunDueCalls();
        Navigation.Step(Clock.deltaTime);
        Lifecycle.RunLateUpdates();
        Physics.Step();
        Lifecycle.ProcessDestroyQueue();
        Scenes.ProcessPendingLoad();
    }

    /// <summary>Ends a displayed frame (after the steps it ran), with the real time it took.</summary>
    public void FrameDone(float realSeconds)
    {
        Clock.realFrameDelta = realSeconds;
        FrameRateCounter.Sample(realSeconds);
    }

    /// <summary>Runs steps as a headless frame each.</summary>
    public void Run(int steps) { for (int i = 0; i < steps; i++) { Step(); FrameDone(Clock.FixedStep); } }

    public void RunSeconds(float seconds) => Run((int)MathF.Ceiling(seconds / Clock.FixedStep - 1e-4f));

    /// <summary>Objects created inside this scope are templates: not in any scene, never started.</summary>
    public IDisposable BuildingPrefab()
    {
        _prefabDepth++;
        return new Scope(() => _prefabDepth--);
    }

    /// <summary>Awake and OnEnable of objects created inside wait until the scope ends.</summary>
    public IDisposable Deferring()
    {
        Lifecycle.BeginDeferral();
        return new Scope(Lifecycle.EndDeferral);
    }

    internal void Destroy(EngineObject? obj, float delay)
    {
        if (obj is null || obj.destroyed) return;
        if (obj is GameObject { isPrefab: true } or Component { _gameObject.isPrefab: true })
        {
            Debug.LogError($"Destroying a resource template is not allowed: {obj.name}");
            return;
        }
        if (delay > 0f) Scheduler.DestroyAfter(delay, obj);
        else Lifecycle.QueueDestroy(obj);
    }

    internal void DontDestroyOnLoad(EngineObject obj)
    {
        var go = obj as GameObject ?? (obj as Component)?._gameObject;
        if (go == null) return;
        go.transform.root.gameObject.survivesLoad = true;
    }

    /// <summary>Runs a component callback; an exception is logged and the game goes on (or rethrown in tests).</summary>
    internal bool Safe(Behaviour? owner, Action action) => Safe(owner, static a => a(), action);

    /// <summary>The same with an argument, so per-frame callers can pass static lambdas and allocate nothing.</summary>
    internal bool Safe<T>(Behaviour? owner, Action<T> action, T arg)
    {
        try { action(arg); return true; }
        catch (Exception e) when (!Options.RethrowExceptions)
        {
            Report(owner, e);
            return false;
        }
        catch (System.Reflection.TargetInvocationException e) when (e.InnerException != null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            return false;
        }
    }

    /// <summary>A component callback threw and the game goes on: counted and logged.</summary>
    internal void Report(Behaviour? owner, Exception e)
    {
        ExceptionCount++;
        var inner = e is System.Reflection.TargetInvocationException { InnerException: { } ie } ? ie : e;
        Debug.LogError($"{(owner != null ? owner.GetType().Name + " on " + owner.name + ": " : "")}{inner}");
    }

    public void Dispose()
    {
        if (_current == this) _current = null;
    }

    sealed class Scope(Action onDispose) : IDisposable
    {
        bool _done;
        public void Dispose() { if (!_done) { _done = true; onDispose(); } }
    }
}
