using Stickmen.Platform;

namespace Stickmen.Platform.Tests;

/// <summary>Host.Current and the log sinks are process-wide: everything that uses them runs one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class HostCollection
{
    public const string Name = "Host";
}

/// <summary>A fresh host per test (xunit makes a new instance per test) with the log captured.</summary>
[Collection(HostCollection.Name)]
public abstract class HostTest : IDisposable
{
    protected readonly Host host = new(new HostOptions { Seed = 1, RethrowExceptions = true });
    protected readonly MemoryLogSink log = new();

    protected HostTest() => Debug.AddSink(log);

    public virtual void Dispose()
    {
        Debug.RemoveSink(log);
        host.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>An object with a probe, built the way a scene builder does (Awake after the fields are set).</summary>
    protected static T Spawn<T>(string name, Journal? journal = null, Action<Probe, string>? on = null, Transform? parent = null)
        where T : Probe, new()
    {
        using (Host.Current.Deferring())
        {
            var go = new GameObject(name);
            if (parent != null) go.transform.SetParent(parent, false);
            var p = go.AddComponent<T>();
            p.journal = journal;
            p.on = on;
            return p;
        }
    }

    protected static Probe Spawn(string name, Journal? journal = null, Action<Probe, string>? on = null, Transform? parent = null) =>
        Spawn<Probe>(name, journal, on, parent);
}

/// <summary>What happened, with the frame it happened in. Shared (not copied) by clones.</summary>
public sealed class Journal
{
    public readonly List<(string What, long Frame)> Entries = new();
    public void Add(string what) => Entries.Add((what, Host.Current.Clock.frameCount));
    public List<string> Whats => Entries.Select(e => e.What).ToList();
    public List<string> InFrame(long frame) => Entries.Where(e => e.Frame == frame).Select(e => e.What).ToList();
    public int Count(string what) => Entries.Count(e => e.What == what);
    public List<long> Frames(string what) => Entries.Where(e => e.What == what).Select(e => e.Frame).ToList();
    public int IndexOf(string what) => Entries.FindIndex(e => e.What == what);
}

/// <summary>Records every callback as "name.Event" and hands it to an optional hook.</summary>
public class Probe : Behaviour
{
    public Journal? journal;
    public Action<Probe, string>? on;
    public int value;
    public int valueSeenInAwake = -1;

    void Rec(string e)
    {
        journal?.Add(name + "." + e);
        on?.Invoke(this, e);
    }

    protected override void Awake() { valueSeenInAwake = value; Rec("Awake"); }
    protected override void OnEnable() => Rec("OnEnable");
    protected override void Start() => Rec("Start");
    protected override void Update() => Rec("Update");
    protected override void LateUpdate() => Rec("LateUpdate");
    protected override void OnDisable() => Rec("OnDisable");
    protected override void OnDestroy() => Rec("OnDestroy");
    protected override void OnTriggerEnter(Collider other) => Rec("TriggerEnter");
    protected override void OnTriggerStay(Collider other) => Rec("TriggerStay");
    protected override void OnTriggerExit(Collider other) => Rec("TriggerExit");

    // Targets for delayed calls by name.
    public void Ping() => Rec("Ping");
    void PrivatePing() => Rec("PrivatePing");
    public void Boom() => throw new InvalidOperationException("boom");
}

[ExecutionOrder(-100)]
public sealed class EarlyProbe : Probe { }
