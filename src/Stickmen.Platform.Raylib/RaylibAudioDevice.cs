/*
 * Turns clips into raylib sounds and tracks each playing one as a numbered voice. Play gets the
 * clip's cached sound from SoundOf, then starts either a stream (looping) or an alias of that
 * sound, and Register hands out the id the other calls take. Update must run regularly: it feeds
 * the streams, restarts looping aliases and retires finished ones. Stop and Update return aliases
 * to a per-clip idle stack and Voice objects to a shared pool, while streams are unloaded when
 * stopped. Dispose frees the native side in dependency order.
 */
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Stickmen.Platform.Raylib;

/// <summary>
/// Plays clips through raylib. Each clip becomes one sound (built as a 16-bit mono WAV in memory);
/// voices are aliases of it, so a clip can overlap itself. Finished aliases are kept for reuse.
/// Looping voices stream the clip instead: a stream wraps without the gap a replayed sound leaves.
/// </summary>
sealed unsafe class RaylibAudioDevice : IAudioDevice, IDisposable
{
    /// <summary>
    /// Pooled and reused: IsStream decides whether Stream or Alias is the live handle, so Play sets
    /// it on both paths.
    /// </summary>
    sealed class Voice
    {
        public Sound Alias;
        public int ClipId;
        public bool Loop;
        public bool IsStream;
        public Music Stream;
    }

    /// <summary>
    /// Unmanaged copies of the WAV bytes by clip id, shared by the clip's streams. A stream keeps
    /// reading from this address while it plays, so the block must neither move nor be freed before
    /// the stream is unloaded.
    /// </summary>
    readonly Dictionary<int, (nint Data, int Length)> _wavData = new();

    readonly Dictionary<int, Sound> _sounds = new();
    readonly Dictionary<int, Stack<Sound>> _idle = new();
    readonly Dictionary<int, Voice> _voices = new();
    /// <summary>
    /// Clips that failed once; SoundOf rejects them at once, so the error is logged a single time.
    /// </summary>
    readonly HashSet<int> _badClips = new();
    readonly List<int> _ended = new();
    readonly Stack<Voice> _voicePool = new();
    int _next = 1;

    public bool IsReady => true;

    /// <summary>
    /// Returns 0 when nothing was started; ids start at 1, so 0 never names a voice. If the stream
    /// cannot be made, a looping clip falls through to an alias that Update replays.
    /// </summary>
    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        if (clip == null || !SoundOf(clip, out var sound)) return 0;
        if (loop && StreamOf(clip, out var stream))
        {
            stream.Looping = true;
            RL.SetMusicVolume(stream, Volume(volume));
            RL.SetMusicPitch(stream, Pitch(pitch));
            RL.PlayMusicStream(stream);
            var sv = _voicePool.Count > 0 ? _voicePool.Pop() : new Voice();
            sv.IsStream = true; sv.Stream = stream; sv.ClipId = clip.id; sv.Loop = true;
            return Register(sv);
        }
        var alias = _idle.TryGetValue(clip.id, out var pool) && pool.Count > 0 ? pool.Pop() : RL.LoadSoundAlias(sound);
        // A pooled alias still carries the volume and pitch of its last use, so both are set
        // before it starts.
        RL.SetSoundVolume(alias, Volume(volume));
        RL.SetSoundPitch(alias, Pitch(pitch));
        RL.PlaySound(alias);
        var v = _voicePool.Count > 0 ? _voicePool.Pop() : new Voice();
        v.Alias = alias; v.ClipId = clip.id; v.Loop = loop; v.IsStream = false;
        return Register(v);
    }

    int Register(Voice v)
    {
        int id = _next++;
        if (_next == int.MaxValue) _next = 1;
        _voices[id] = v;
        return id;
    }

    public void Stop(int voice)
    {
        if (!_voices.Remove(voice, out var v)) return;
        if (v.IsStream) { EndStream(v); return; }
        RL.StopSound(v.Alias);
        Release(v);
    }

    /// <summary>
    /// A looping voice counts as playing until it is stopped, even in the moment between an alias
    /// ending and Update restarting it.
    /// </summary>
    public bool IsPlaying(int voice) => _voices.TryGetValue(voice, out var v) && (v.Loop || RL.IsSoundPlaying(v.Alias));

    public void SetVolume(int voice, float volume)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        if (v.IsStream) RL.SetMusicVolume(v.Stream, Volume(volume));
        else RL.SetSoundVolume(v.Alias, Volume(volume));
    }

    public void SetPitch(int voice, float pitch)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        if (v.IsStream) RL.SetMusicPitch(v.Stream, Pitch(pitch));
        else RL.SetSoundPitch(v.Alias, Pitch(pitch));
    }
    public void SetMasterVolume(float volume) => RL.SetMasterVolume(Volume(volume));

    public void Update()
    {
        // Finished ids are gathered first and removed after the walk, so the dictionary is not
        // changed while it is enumerated.
        _ended.Clear();
        foreach (var (id, v) in _voices)
        {
            if (v.IsStream) { RL.UpdateMusicStream(v.Stream); continue; }
            if (RL.IsSoundPlaying(v.Alias)) continue;
            if (v.Loop) RL.PlaySound(v.Alias);
            else _ended.Add(id);
        }
        foreach (var id in _ended)
            if (_voices.Remove(id, out var v)) Release(v);
    }

    /// <summary>
    /// Expects a voice already taken out of _voices. Only the stream is unloaded; the clip's bytes
    /// stay in _wavData for the next loop.
    /// </summary>
    void EndStream(Voice v)
    {
        RL.StopMusicStream(v.Stream);
        RL.UnloadMusicStream(v.Stream);
        v.Stream = default;
        v.IsStream = false;
        _voicePool.Push(v);
    }

    /// <summary>A new stream over the clip's WAV bytes, which stay in native memory for as long as the device lives.</summary>
    bool StreamOf(AudioClip clip, out Music music)
    {
        music = default;
        if (!_wavData.TryGetValue(clip.id, out var wav))
        {
            var bytes = WavFile.Encode(clip.samples, clip.frequency);
            var data = (nint)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)bytes.Length);
            bytes.AsSpan().CopyTo(new Span<byte>((void*)data, bytes.Length));
            _wavData[clip.id] = wav = (data, bytes.Length);
        }
        sbyte* type = stackalloc sbyte[] { (sbyte)'.', (sbyte)'w', (sbyte)'a', (sbyte)'v', 0 };
        music = RL.LoadMusicStreamFromMemory(type, (byte*)wav.Data, wav.Length);
        if (music.FrameCount > 0) return true;
        Debug.LogError($"Audio clip \"{clip.name}\" could not be streamed; it loops with a gap");
        return false;
    }

    /// <summary>
    /// The alias goes back under its own clip id because it shares that clip's sample data and can
    /// play nothing else.
    /// </summary>
    void Release(Voice v)
    {
        if (!_idle.TryGetValue(v.ClipId, out var pool)) _idle[v.ClipId] = pool = new Stack<Sound>();
        pool.Push(v.Alias);
        v.Alias = default;
        _voicePool.Push(v);
    }

    /// <summary>
    /// Non-finite input gives silence here and normal speed in Pitch, where -2 becomes 2 and 0
    /// becomes 0.05.
    /// </summary>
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
        // Pinning for this call is enough: the wave is decoded into its own memory, unlike a
        // stream, which goes on reading the source bytes.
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
        // Streams are unloaded before the bytes they read are freed, and playing and idle aliases
        // before the sounds whose samples they share.
        foreach (var v in _voices.Values)
        {
            if (v.IsStream) { RL.StopMusicStream(v.Stream); RL.UnloadMusicStream(v.Stream); }
            else { RL.StopSound(v.Alias); RL.UnloadSoundAlias(v.Alias); }
        }
        _voices.Clear();
        foreach (var (data, _) in _wavData.Values) System.Runtime.InteropServices.NativeMemory.Free((void*)data);
        _wavData.Clear();
        foreach (var pool in _idle.Values) while (pool.Count > 0) RL.UnloadSoundAlias(pool.Pop());
        _idle.Clear();
        foreach (var s in _sounds.Values) RL.UnloadSound(s);
        _sounds.Clear();
    }
}
