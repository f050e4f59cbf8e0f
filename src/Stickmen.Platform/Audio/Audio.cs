using System.Numerics;

namespace Stickmen.Platform;

/// <summary>Mono samples in -1..1, made in code.</summary>
public sealed class AudioClip
{
    static int _nextId;
    public readonly int id = Interlocked.Increment(ref _nextId);
    public readonly string name;
    public readonly float[] samples;
    public readonly int frequency;
    public AudioClip(string name, float[] samples, int frequency) { this.name = name; this.samples = samples; this.frequency = frequency; }
    public float length => samples.Length / (float)frequency;
}

/// <summary>Plays clips; the backend provides a real one, the headless host a silent one that keeps time.</summary>
public interface IAudioDevice
{
    bool IsReady { get; }
    /// <summary>Starts a voice and returns its handle.</summary>
    int Play(AudioClip clip, float volume, float pitch, bool loop);
    void Stop(int voice);
    bool IsPlaying(int voice);
    void SetVolume(int voice, float volume);
    void SetPitch(int voice, float pitch);
    void SetMasterVolume(float volume);
    /// <summary>Called once per displayed frame (streaming, bookkeeping).</summary>
    void Update();
}

/// <summary>No sound, but voices end when their clip would have ended, in unscaled game time.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    readonly Dictionary<int, (float End, bool Loop)> _voices = new();
    int _next = 1;
    public bool IsReady => false;
    static float Now => Host.CurrentOrNull?.Clock.unscaledTime ?? 0f;

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        int id = _next++;
        _voices[id] = (Now + clip.length / MathF.Max(MathF.Abs(pitch), 0.01f), loop);
        return id;
    }

    public void Stop(int voice) => _voices.Remove(voice);
    public bool IsPlaying(int voice) => _voices.TryGetValue(voice, out var v) && (v.Loop || Now < v.End);
    public void SetVolume(int voice, float volume) { }
    public void SetPitch(int voice, float pitch) { }
    public void SetMasterVolume(float volume) { }
    public void Update()
    {
        if (_voices.Count < 256) return;
        foreach (var id in _voices.Where(p => !p.Value.Loop && Now >= p.Value.End).Select(p => p.Key).ToList()) _voices.Remove(id);
    }
}

public sealed class AudioSystem
{
    IAudioDevice _device = new SilentAudioDevice();
    float _volume = 1f;
    public IAudioDevice Device { get => _device; set { _device = value; _device.SetMasterVolume(_volume); } }
    public float MasterVolume { get => _volume; set { _volume = Mathf.Clamp01(value); _device.SetMasterVolume(_volume); } }
}

/// <summary>The ears of the game: the global volume, and the position sounds in the world are heard from (the main camera).</summary>
public static class AudioListener
{
    public static float volume { get => Host.Current.Audio.MasterVolume; set => Host.Current.Audio.MasterVolume = value; }

    /// <summary>Where the main camera stands, or null when there is none.</summary>
    public static Vector3? position
    {
        get
        {
            var camera = Camera.main;
            return camera != null ? camera.transform.position : null;
        }
    }
}

/// <summary>A sound emitter on an object. Each Play starts the clip again on this source's voice.</summary>
public sealed class AudioSource : Behaviour
{
    public AudioClip? clip;
    float _volume = 1f, _pitch = 1f;
    public bool loop;
    public bool playOnAwake;
    public bool mute;
    /// <summary>0 is flat; 1 fades the sound with its distance from the listener (the mix is mono, so no panning).</summary>
    public float spatialBlend;
    /// <summary>Full volume up to this distance from the listener…</summary>
    public float minDistance = 20f;
    /// <summary>…fading linearly to silence at this one.</summary>
    public float maxDistance = 140f;
    int _voice;
    float _heard = -1f;

    static IAudioDevice Device => Host.Current.Audio.Device;

    public float volume { get => _volume; set { _volume = Mathf.Clamp01(value); if (_voice != 0) ApplyVolume(); } }
    public float pitch { get => _pitch; set { _pitch = value; if (_voice != 0) Device.SetPitch(_voice, _pitch); } }
    public bool isPlaying => _voice != 0 && Device.IsPlaying(_voice);

    protected override void Start() { if (playOnAwake) Play(); }

    public void Play()
    {
        Stop();
        if (clip == null) return;
        _heard = HeardVolume();
        _voice = Device.Play(clip, _heard, _pitch, loop);
    }

    /// <summary>How loud the voice is heard: its volume, faded by distance as far as it is positional.</summary>
    public float HeardVolume()
    {
        if (mute) return 0f;
        if (spatialBlend <= 0f || AudioListener.position is not { } ears) return _volume;
        float d = Vector3.Distance(transform.position, ears);
        float fade = maxDistance > minDistance ? Mathf.Clamp01(1f - (d - minDistance) / (maxDistance - minDistance)) : d <= minDistance ? 1f : 0f;
        return _volume * Mathf.Lerp(1f, fade, Mathf.Clamp01(spatialBlend));
    }

    void ApplyVolume()
    {
        float heard = HeardVolume();
        if (MathF.Abs(heard - _heard) < 1e-3f) return;
        _heard = heard;
        Device.SetVolume(_voice, heard);
    }

    // A positional voice follows its own moves and the listener's.
    protected override void LateUpdate()
    {
        if (_voice != 0 && spatialBlend > 0f) ApplyVolume();
    }

    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot == null) return;
        Device.Play(oneShot, mute ? 0 : _volume * volumeScale, _pitch, false);
    }

    public void Stop()
    {
        if (_voice != 0) Device.Stop(_voice);
        _voice = 0;
    }

    public static void PlayClipAtPoint(AudioClip clip, Vector3 position, float volume = 1f) => Device.Play(clip, volume, 1f, false);

    protected override void OnDisable() => Stop();
}
