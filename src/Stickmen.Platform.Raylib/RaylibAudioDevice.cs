using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Stickmen.Platform.Raylib;

/// <summary>
/// Plays clips through raylib. Each clip becomes one sound (built as a 16-bit mono WAV in memory);
/// voices are aliases of it, so a clip can overlap itself. Finished aliases are kept for reuse.
/// </summary>
sealed unsafe class RaylibAudioDevice : IAudioDevice, IDisposable
{
    sealed class Voice
    {
        public Sound Alias;
        public int ClipId;
        public bool Loop;
    }

    readonly Dictionary<int, Sound> _sounds = new();
    readonly Dictionary<int, Stack<Sound>> _idle = new();
    readonly Dictionary<int, Voice> _voices = new();
    readonly HashSet<int> _badClips = new();
    readonly List<int> _ended = new();
    readonly Stack<Voice> _voicePool = new();
    int _next = 1;

    public bool IsReady => true;

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        if (clip == null || !SoundOf(clip, out var sound)) return 0;
        var alias = _idle.TryGetValue(clip.id, out var pool) && pool.Count > 0 ? pool.Pop() : RL.LoadSoundAlias(sound);
        RL.SetSoundVolume(alias, Volume(volume));
        RL.SetSoundPitch(alias, Pitch(pitch));
        RL.PlaySound(alias);
        var v = _voicePool.Count > 0 ? _voicePool.Pop() : new Voice();
        v.Alias = alias; v.ClipId = clip.id; v.Loop = loop;
        int id = _next++;
        if (_next == int.MaxValue) _next = 1;
        _voices[id] = v;
        return id;
    }

    public void Stop(int voice)
    {
        if (!_voices.Remove(voice, out var v)) return;
        RL.StopSound(v.Alias);
        Release(v);
    }

    public bool IsPlaying(int voice) => _voices.TryGetValue(voice, out var v) && (v.Loop || RL.IsSoundPlaying(v.Alias));

    public void SetVolume(int voice, float volume) { if (_voices.TryGetValue(voice, out var v)) RL.SetSoundVolume(v.Alias, Volume(volume)); }
    public void SetPitch(int voice, float pitch) { if (_voices.TryGetValue(voice, out var v)) RL.SetSoundPitch(v.Alias, Pitch(pitch)); }
    public void SetMasterVolume(float volume) => RL.SetMasterVolume(Volume(volume));

    public void Update()
    {
        _ended.Clear();
        foreach (var (id, v) in _voices)
        {
            if (RL.IsSoundPlaying(v.Alias)) continue;
            if (v.Loop) RL.PlaySound(v.Alias);
            else _ended.Add(id);
        }
        foreach (var id in _ended)
            if (_voices.Remove(id, out var v)) Release(v);
    }

    void Release(Voice v)
    {
        if (!_idle.TryGetValue(v.ClipId, out var pool)) _idle[v.ClipId] = pool = new Stack<Sound>();
        pool.Push(v.Alias);
        v.Alias = default;
        _voicePool.Push(v);
    }

    static float Volume(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;
    static float Pitch(float p) => float.IsFinite(p) ? Math.Clamp(MathF.Abs(p), 0.05f, 8f) : 1f;

    bool SoundOf(AudioClip clip, out Sound sound)
    {
        if (_sounds.TryGetValue(clip.id, out sound)) return true;
        if (_badClips.Contains(clip.id)) return false;
        if (clip.samples is not { Length: > 0 } || clip.frequency is < 1000 or > 192000)
        {
            Debug.LogError($"Audio clip \"{clip.name}\" has {clip.samples?.Length ?? 0} samples at {clip.frequency} Hz; not played");
            _badClips.Add(clip.id);
            return false;
        }
        var wav = WavFile.Encode(clip.samples, clip.frequency);
        Wave wave;
        fixed (byte* data = wav)
        {
            sbyte* type = stackalloc sbyte[] { (sbyte)'.', (sbyte)'w', (sbyte)'a', (sbyte)'v', 0 };
            wave = RL.LoadWaveFromMemory(type, data, wav.Length);
        }
        if (wave.Data == null || wave.SampleCount == 0)
        {
            Debug.LogError($"Audio clip \"{clip.name}\" could not be decoded; not played");
            _badClips.Add(clip.id);
            return false;
        }
        sound = RL.LoadSoundFromWave(wave);
        RL.UnloadWave(wave);
        _sounds[clip.id] = sound;
        return true;
    }

    public void Dispose()
    {
        foreach (var v in _voices.Values) { RL.StopSound(v.Alias); RL.UnloadSoundAlias(v.Alias); }
        _voices.Clear();
        foreach (var pool in _idle.Values) while (pool.Count > 0) RL.UnloadSoundAlias(pool.Pop());
        _idle.Clear();
        foreach (var s in _sounds.Values) RL.UnloadSound(s);
        _sounds.Clear();
    }
}
