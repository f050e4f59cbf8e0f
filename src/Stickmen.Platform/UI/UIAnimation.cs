using System.Numerics;

namespace Stickmen.Platform;

/// <summary>One pose of an animated interface element: an offset from its laid-out place, a uniform scale and an alpha.</summary>
public readonly record struct UIPose(Vector2 Offset, float Scale, float Alpha)
{
    public static readonly UIPose Rest = new(Vector2.Zero, 1f, 1f);
    public static UIPose Lerp(UIPose a, UIPose b, float t) =>
        new(Vector2.Lerp(a.Offset, b.Offset, t), a.Scale + (b.Scale - a.Scale) * t, a.Alpha + (b.Alpha - a.Alpha) * t);
}

/// <summary>A named clip: poses at times in seconds, eased between; optionally hides the element when it ends.</summary>
public sealed class UIClip
{
    public readonly string name;
    public readonly (float Time, UIPose Pose)[] keys;
    public bool hideAtEnd;
    /// <summary>Starts again from its first key when it ends (a bobbing arrow).</summary>
    public bool loop;
    public UIClip(string name, params (float Time, UIPose Pose)[] keys)
    {
        this.name = name;
        this.keys = keys.Length > 0 ? keys : [(0f, UIPose.Rest)];
    }

    public float length => keys[^1].Time;

    public UIPose Sample(float time)
    {
        if (time <= keys[0].Time) return keys[0].Pose;
        for (int i = 1; i < keys.Length; i++)
        {
            if (time > keys[i].Time) continue;
            var (t0, a) = keys[i - 1];
            var (t1, b) = keys[i];
            float u = t1 > t0 ? (time - t0) / (t1 - t0) : 1f;
            return UIPose.Lerp(a, b, u * u * (3f - 2f * u));
        }
        return keys[^1].Pose;
    }
}

/// <summary>
/// Plays named clips on an interface element: its position (offset from where the layout puts it),
/// scale and alpha (through a canvas group). Runs on game time, or on real time when
/// <see cref="unscaledTime"/> is set, so a paused game can still animate its panels.
/// </summary>
public sealed class UIAnimation : Behaviour
{
    [SerializeField] Dictionary<string, UIClip> _clips = new(StringComparer.Ordinal);
    public bool unscaledTime;
    /// <summary>A clip played from its start whenever the element is shown.</summary>
    public string? playOnEnable;
    UIClip? _playing;
    float _time;
    Vector2 _restPosition;
    bool _haveRest;

    public UIClip AddClip(UIClip clip) => _clips[clip.name] = clip;
    public bool HasClip(string name) => _clips.ContainsKey(name);
    public string? playing => _playing?.name;
    public bool isPlaying => _playing != null;
    public UIPose pose { get; private set; } = UIPose.Rest;

    /// <summary>Plays a clip from its start; shows the element if it was hidden. An unknown name is logged.</summary>
    public bool Play(string name)
    {
        if (!_clips.TryGetValue(name, out var clip))
        {
            Debug.LogError($"UIAnimation on {gameObject.name}: no clip \"{name}\"");
            return false;
        }
        if (!gameObject.activeSelf) gameObject.SetActive(true);
        _playing = clip;
        _time = 0f;
        Apply(clip.Sample(0f));
        return true;
    }

    protected override void OnEnable()
    {
        if (playOnEnable != null && _playing?.name != playOnEnable && HasClip(playOnEnable)) Play(playOnEnable);
    }

    protected override void Update()
    {
        if (_playing == null) return;
        _time += unscaledTime ? Time.unscaledDeltaTime : Time.deltaTime;
        var clip = _playing;
        if (clip.loop && clip.length > 0) _time %= clip.length;
        Apply(clip.Sample(_time));
        if (clip.loop || _time < clip.length) return;
        _playing = null;
        if (clip.hideAtEnd) gameObject.SetActive(false);
    }

    void Apply(UIPose p)
    {
        pose = p;
        if (GetComponent<RectTransform>() is { } rt)
        {
            if (!_haveRest) { _restPosition = rt.anchoredPosition; _haveRest = true; }
            rt.anchoredPosition = _restPosition + p.Offset;
        }
        transform.localScale = new Vector3(p.Scale, p.Scale, 1f);
        var group = GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();
        group.alpha = p.Alpha;
        // A faded-out element takes no presses.
        group.blocksRaycasts = p.Alpha > 0.05f;
    }
}
