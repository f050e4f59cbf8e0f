namespace Stickmen.Platform;

/// <summary>Length and looping of a named animation state or clip.</summary>
public readonly record struct AnimationClipInfo(string Name, float Length, bool Loop);

/// <summary>Calls <see cref="Function"/> on the object's behaviours each time a state passes a point of its play.</summary>
public readonly record struct AnimationEventInfo(string State, float NormalizedTime, string Function);

public readonly record struct AnimatorStateInfo(string Name, float Time, float Length, bool Loop)
{
    public bool IsName(string name) => Name == name;
    /// <summary>Progress through the state: 1 is one full play; loops keep counting up.</summary>
    public float normalizedTime => Length <= 0 ? 1f : Time / Length;
}

/// <summary>
/// An animation controller: plays a state by name and holds boolean parameters. A true boolean
/// whose name is also a state's name overrides the played state (the usual "flag to attack" set-up).
/// Renderers read the current state to pose the figure. Animation events call a method by name
/// on the object's behaviours when the current state passes their point, once per loop.
/// </summary>
[Poolable]
public sealed class Animator : Behaviour
{
    static readonly AnimatorTable Empty = new(null);

    // Shared by reference: a template's clones share its states and events instead of each taking a
    // copy (a death's body taken from the pool allocates nothing for them); changed only through
    // AddState and AddEvent, which first copy a table that is shared or that this animator did not make.
    [SerializeField] AnimatorTable? _table;
    // Made at the first flag set: most animators (bodies) never set one.
    Dictionary<string, bool>? _bools;
    public string defaultState = "Idle";
    public float speed = 1f;
    string _played = "";
    string _current = "";
    float _time;
    // The current state's clip and whether an event is on it, found once per state rather than every frame.
    string? _factsOf;
    AnimationClipInfo _clip;
    bool _eventsHere;

    internal override void ResetForReuse()
    {
        _bools?.Clear();
        _played = "";
        _current = "";
        _time = 0f;
        _factsOf = null;
    }

    /// <summary>States and events are added through these (the per-frame step keeps facts about the current state).</summary>
    public void AddState(string name, float length, bool loop = true)
    {
        OwnTable().States[name] = new AnimationClipInfo(name, length, loop);
        _factsOf = null;
    }

    public void AddEvent(string state, float normalizedTime, string function)
    {
        OwnTable().Events.Add(new AnimationEventInfo(state, normalizedTime, function));
        _factsOf = null;
    }

    AnimatorTable OwnTable()
    {
        if (_table == null || _table.Shared || !ReferenceEquals(_table.Owner, this)) _table = new AnimatorTable(this, _table);
        return _table;
    }

    Dictionary<string, AnimationClipInfo> StateTable => (_table ?? Empty).States;

    public IReadOnlyDictionary<string, AnimationClipInfo> states => StateTable;
    public IReadOnlyList<AnimationEventInfo> events => (_table ?? Empty).Events;

    public bool HasState(string name) => StateTable.ContainsKey(name);
    public IReadOnlyDictionary<string, bool> parameters => (IReadOnlyDictionary<string, bool>?)_bools ?? NoFlags;

    static readonly Dictionary<string, bool> NoFlags = new();

    /// <summary>The state table's generic code (its values are structs, compiled apart), for the code warmer: units' first plays ask it.</summary>
    internal static IEnumerable<System.Reflection.MethodBase> GenericCode() =>
        CodeWarmer.MethodsOf(typeof(Dictionary<string, AnimationClipInfo>), typeof(Dictionary<string, AnimationClipInfo>.Enumerator), typeof(Dictionary<string, bool>));

    // A spawn's start-ups and first updates run these for every unit: compiled optimised ahead.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public void Play(string state, int layer = -1, float normalizedTime = 0f)
    {
        _played = state;
        if (EffectiveState() != _current) { _current = EffectiveState(); }
        var len = StateTable.TryGetValue(_current, out var info) ? info.Length : 1f;
        _time = float.IsNegativeInfinity(normalizedTime) ? _time : normalizedTime * len;
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public void SetBool(string name, bool value)
    {
        (_bools ??= new Dictionary<string, bool>(StringComparer.Ordinal))[name] = value;
        var eff = EffectiveState();
        if (eff != _current) { _current = eff; _time = 0f; }
    }

    public bool GetBool(string name) => _bools != null && _bools.TryGetValue(name, out var v) && v;
    public void SetTrigger(string name) => Play(name);

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    string EffectiveState()
    {
        if (_bools != null)
            foreach (var (name, on) in _bools)
                if (on && StateTable.ContainsKey(name)) return name;
        return _played.Length > 0 ? _played : defaultState;
    }

    public string currentState => _current.Length > 0 ? _current : defaultState;
    public float stateTime => _time;

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer)
    {
        var name = currentState;
        var info = StateTable.TryGetValue(name, out var i) ? i : new AnimationClipInfo(name, 1f, true);
        return new AnimatorStateInfo(name, _time, info.Length, info.Loop);
    }

    protected override void Update()
    {
        float before = _time;
        _time += Time.deltaTime * speed;
        var name = currentState;
        if (!ReferenceEquals(name, _factsOf)) LearnFacts(name);
        if (_eventsHere) FireEvents(name, _clip, before, _time);
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    void LearnFacts(string name)
    {
        _factsOf = name;
        _clip = StateTable.TryGetValue(name, out var i) ? i : new AnimationClipInfo(name, 1f, true);
        _eventsHere = false;
        foreach (var ev in (_table ?? Empty).Events)
            if (string.Equals(ev.State, name, StringComparison.Ordinal)) _eventsHere = true;
    }

    void FireEvents(string name, AnimationClipInfo info, float before, float after)
    {
        if (info.Length <= 0 || after <= before) return;
        float n0 = before / info.Length, n1 = after / info.Length;
        var events = _table!.Events;
        for (int e = 0; e < events.Count; e++)
        {
            var ev = events[e];
            if (!string.Equals(ev.State, name, StringComparison.Ordinal)) continue;
            // The first pass of the event's point after n0: in the same loop or the next.
            float at = info.Loop ? MathF.Floor(n0 - ev.NormalizedTime) + 1f + ev.NormalizedTime : ev.NormalizedTime;
            if (at > n0 && at <= n1) AnimationEvents.Send(gameObject, ev.Function);
        }
    }
}

/// <summary>
/// The states and events of an animator, shared by a template and its clones. Once cloned it no
/// longer changes: a change on any of them (the template too) goes to a copy of its own.
/// </summary>
public sealed class AnimatorTable : ICloneRemappable
{
    internal readonly Animator? Owner;
    internal bool Shared;
    internal readonly Dictionary<string, AnimationClipInfo> States;
    internal readonly List<AnimationEventInfo> Events;

    internal AnimatorTable(Animator? owner, AnimatorTable? from = null)
    {
        Owner = owner;
        States = from == null ? new(StringComparer.Ordinal) : new(from.States, StringComparer.Ordinal);
        Events = from == null ? new() : new(from.Events);
    }

    public object CloneRemapped(Func<EngineObject, EngineObject> remap)
    {
        Shared = true;
        return this;
    }
}

/// <summary>Delivers animation events: a parameterless method by name on every enabled behaviour of the object.</summary>
public static class AnimationEvents
{
    static readonly HashSet<string> _unreceived = new(StringComparer.Ordinal);

    public static void Send(GameObject target, string function)
    {
        bool received = false;
        var components = target.components;
        for (int c = 0; c < components.Count; c++)
        {
            if (components[c] is not Behaviour b || !b.isActiveAndEnabled) continue;
            var method = TypeInfoCache.Get(b.GetType()).FindMethod(b.GetType(), function);
            if (method == null) continue;
            received = true;
            Host.Current.Safe(b, static a => a.method.Invoke(a.b, null), (b, method));
        }
        if (received) return;
        // Once per event name: a template without a receiver would otherwise log every swing.
        lock (_unreceived) if (!_unreceived.Add(function)) return;
        Debug.LogWarning($"Animation event {function} on {target.name} has no receiver");
    }
}

/// <summary>The clip state of a legacy player: time can be set to offset a clip.</summary>
public sealed class AnimationState : ICloneRemappable
{
    public readonly AnimationClipInfo Info;
    public float time;
    public float speed = 1f;
    public AnimationState(AnimationClipInfo info) { Info = info; }
    public float length => Info.Length;
    public string name => Info.Name;
    public object CloneRemapped(Func<EngineObject, EngineObject> remap) => new AnimationState(Info) { speed = speed };
}

/// <summary>The legacy clip player: plays one clip at a time by name.</summary>
public sealed class Animation : Behaviour
{
    [SerializeField] Dictionary<string, AnimationState> _clips = new(StringComparer.Ordinal);
    AnimationState? _playing;
    bool _stopped = true;

    public void AddClip(string name, float length, bool loop) => _clips[name] = new AnimationState(new AnimationClipInfo(name, length, loop));
    public AnimationState? this[string name] => _clips.TryGetValue(name, out var s) ? s : null;
    public AnimationState? current => _playing;
    public bool isPlaying => _playing != null && !_stopped;

    public bool Play(string name)
    {
        if (!_clips.TryGetValue(name, out var s)) return false;
        _playing = s;
        s.time = 0f;
        _stopped = false;
        return true;
    }

    public bool IsPlaying(string name) => isPlaying && _playing!.name == name;
    public void Stop() => _stopped = true;

    protected override void Update()
    {
        if (_playing == null || _stopped) return;
        _playing.time += Time.deltaTime * _playing.speed;
        if (!_playing.Info.Loop && _playing.time >= _playing.length) { _playing.time = _playing.length; _stopped = true; }
    }
}
