namespace Stickmen.Platform;

/// <summary>Length and looping of a named animation state or clip.</summary>
public readonly record struct AnimationClipInfo(string Name, float Length, bool Loop);

public readonly record struct AnimatorStateInfo(string Name, float Time, float Length, bool Loop)
{
    public bool IsName(string name) => Name == name;
    /// <summary>Progress through the state: 1 is one full play; loops keep counting up.</summary>
    public float normalizedTime => Length <= 0 ? 1f : Time / Length;
}

/// <summary>
/// An animation controller: plays a state by name and holds boolean parameters. A true boolean
/// whose name is also a state's name overrides the played state (the usual "flag to attack" set-up).
/// Renderers read the current state to pose the figure.
/// </summary>
public sealed class Animator : Behaviour
{
    public readonly Dictionary<string, AnimationClipInfo> states = new(StringComparer.Ordinal);
    readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);
    public string defaultState = "Idle";
    public float speed = 1f;
    string _played = "";
    string _current = "";
    float _time;

    public void AddState(string name, float length, bool loop = true) => states[name] = new AnimationClipInfo(name, length, loop);

    public bool HasState(string name) => states.ContainsKey(name);
    public IReadOnlyDictionary<string, bool> parameters => _bools;

    public void Play(string state, int layer = -1, float normalizedTime = 0f)
    {
        _played = state;
        if (EffectiveState() != _current) { _current = EffectiveState(); }
        var len = states.TryGetValue(_current, out var info) ? info.Length : 1f;
        _time = float.IsNegativeInfinity(normalizedTime) ? _time : normalizedTime * len;
    }

    public void SetBool(string name, bool value)
    {
        _bools[name] = value;
        var eff = EffectiveState();
        if (eff != _current) { _current = eff; _time = 0f; }
    }

    public bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v;
    public void SetTrigger(string name) => Play(name);

    string EffectiveState()
    {
        foreach (var (name, on) in _bools)
            if (on && states.ContainsKey(name)) return name;
        return _played.Length > 0 ? _played : defaultState;
    }

    public string currentState => _current.Length > 0 ? _current : defaultState;
    public float stateTime => _time;

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer)
    {
        var name = currentState;
        var info = states.TryGetValue(name, out var i) ? i : new AnimationClipInfo(name, 1f, true);
        return new AnimatorStateInfo(name, _time, info.Length, info.Loop);
    }

    protected override void Update() => _time += Time.deltaTime * speed;
}

/// <summary>The clip state of a legacy player: time can be set to offset a clip.</summary>
public sealed class AnimationState
{
    public readonly AnimationClipInfo Info;
    public float time;
    public float speed = 1f;
    public AnimationState(AnimationClipInfo info) { Info = info; }
    public float length => Info.Length;
    public string name => Info.Name;
}

/// <summary>The legacy clip player: plays one clip at a time by name.</summary>
public sealed class Animation : Behaviour
{
    readonly Dictionary<string, AnimationState> _clips = new(StringComparer.Ordinal);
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
