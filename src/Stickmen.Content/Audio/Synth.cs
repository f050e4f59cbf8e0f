namespace Stickmen.Content;

/// <summary>
/// Small DSP building blocks for the sound bank: oscillators, noise, envelopes, filters, an echo and a
/// small reverb. Everything works on whole float buffers at <see cref="SoundBank.SampleRate"/>; the
/// inner loops only touch structs and arrays made before the loop.
/// </summary>
static class Synth
{
    public const float Rate = SoundBank.SampleRate;
    public const float Tau = MathF.PI * 2f;

    public static int Samples(float seconds) => Math.Max(1, (int)MathF.Round(seconds * Rate));
    public static float[] Buffer(float seconds) => new float[Samples(seconds)];

    /// <summary>Frequency of a MIDI note (69 = A4 = 440 Hz).</summary>
    public static float Midi(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);

    /// <summary>Linear rise over <paramref name="attack"/> seconds, then exponential fall with time constant <paramref name="decay"/>.</summary>
    public static float AD(float t, float attack, float decay) =>
        t < 0f ? 0f : t < attack ? t / attack : MathF.Exp(-(t - attack) / decay);

    /// <summary>Gate envelope: rises over attack, holds 1, falls over release before <paramref name="length"/>.</summary>
    public static float Gate(float t, float length, float attack, float release)
    {
        if (t < 0f || t >= length) return 0f;
        float a = t < attack ? t / attack : 1f;
        float r = length - t < release ? (length - t) / release : 1f;
        return MathF.Min(a, r);
    }

    /// <summary>Smooth 0..1 bump that is 0 at both ends and peaks at <paramref name="peakAt"/> (fraction of the length).</summary>
    public static float Bump(float x, float peakAt)
    {
        if (x <= 0f || x >= 1f) return 0f;
        float u = x < peakAt ? x / peakAt : 1f - (x - peakAt) / (1f - peakAt);
        return u * u * (3f - 2f * u);
    }

    public static float Lerp(float a, float b, float t) => a + (b - a) * t;

    /// <summary>Uniform in [min, max) from the bank's own source.</summary>
    public static float Range(System.Random rng, float min, float max) => min + (max - min) * rng.NextSingle();

    /// <summary>Exponential glide from a to b (both positive), for pitch and cutoff sweeps.</summary>
    public static float Glide(float a, float b, float t) => a * MathF.Pow(b / a, Math.Clamp(t, 0f, 1f));

    static float PolyBlep(float t, float dt)
    {
        if (t < dt) { t /= dt; return t + t - t * t - 1f; }
        if (t > 1f - dt) { t = (t - 1f) / dt; return t * t + t + t + 1f; }
        return 0f;
    }

    /// <summary>A phase accumulator with band-limited saw and square (polyBLEP), and a sine.</summary>
    public struct Osc
    {
        public float Phase;

        public Osc(float phase) => Phase = phase - MathF.Floor(phase);

        void Advance(float dt)
        {
            Phase += dt;
            if (Phase >= 1f) Phase -= MathF.Floor(Phase);
        }

        public float Sine(float hz)
        {
            float v = MathF.Sin(Tau * Phase);
            Advance(hz / Rate);
            return v;
        }

        public float Saw(float hz)
        {
            float dt = Math.Clamp(hz / Rate, 1e-6f, 0.45f);
            float v = 2f * Phase - 1f - PolyBlep(Phase, dt);
            Advance(dt);
            return v;
        }

        public float Square(float hz, float width = 0.5f)
        {
            float dt = Math.Clamp(hz / Rate, 1e-6f, 0.45f);
            float v = Phase < width ? 1f : -1f;
            v += PolyBlep(Phase, dt);
            float p2 = Phase + 1f - width;
            v -= PolyBlep(p2 - MathF.Floor(p2), dt);
            Advance(dt);
            return v;
        }

    }

    /// <summary>White noise from a xorshift generator, seeded from the bank's own random source.</summary>
    public struct Noise
    {
        uint _s;
        public Noise(System.Random rng) => _s = (uint)rng.Next(1, int.MaxValue);

        public float Next()
        {
            _s ^= _s << 13; _s ^= _s >> 17; _s ^= _s << 5;
            return (_s >> 8) * (2f / 16777216f) - 1f;
        }
    }

    /// <summary>One-pole low/high pass.</summary>
    public struct OnePole
    {
        float _z, _a;
        public OnePole(float hz) : this() => SetCutoff(hz);
        public void SetCutoff(float hz) => _a = 1f - MathF.Exp(-Tau * Math.Clamp(hz, 1f, Rate * 0.49f) / Rate);
        public float Low(float x) => _z += _a * (x - _z);
        public float High(float x) => x - Low(x);
    }

    /// <summary>State-variable filter (trapezoidal): low, normalised band and high outputs from one state.</summary>
    public struct Svf
    {
        float _ic1, _ic2, _a1, _a2, _a3, _k;
        public float Low, Band, High;

        public Svf(float hz, float q) : this() => Set(hz, q);

        public void Set(float hz, float q)
        {
            float g = MathF.Tan(MathF.PI * Math.Clamp(hz, 10f, Rate * 0.45f) / Rate);
            _k = 1f / MathF.Max(q, 0.1f);
            _a1 = 1f / (1f + g * (g + _k));
            _a2 = g * _a1;
            _a3 = g * _a2;
        }

        /// <summary>Filters one sample; <see cref="Band"/> has unit gain at the centre.</summary>
        public void Process(float x)
        {
            float v3 = x - _ic2;
            float v1 = _a1 * _ic1 + _a2 * v3;
            float v2 = _ic2 + _a2 * _ic1 + _a3 * v3;
            _ic1 = 2f * v1 - _ic1;
            _ic2 = 2f * v2 - _ic2;
            Low = v2;
            Band = _k * v1;
            High = x - _k * v1 - v2;
        }

        public float LowPass(float x) { Process(x); return Low; }
        public float BandPass(float x) { Process(x); return Band; }
        public float HighPass(float x) { Process(x); return High; }
    }

    /// <summary>Three parallel formant band-passes: a crude vocal tract for shouts, grunts and the robot.</summary>
    public struct Formants
    {
        Svf _f1, _f2, _f3;
        public void Set(float f1, float f2, float f3)
        {
            _f1.Set(f1, f1 / 80f);
            _f2.Set(f2, f2 / 100f);
            _f3.Set(f3, f3 / 140f);
        }
        public float Process(float x) => _f1.BandPass(x) + 0.55f * _f2.BandPass(x) + 0.3f * _f3.BandPass(x);
    }

    /// <summary>Adds <paramref name="src"/> into <paramref name="dst"/> at <paramref name="at"/>, wrapping past the end when asked (loops).</summary>
    public static void Mix(float[] dst, float[] src, int at, float gain, bool wrap = false)
    {
        int n = dst.Length;
        for (int i = 0; i < src.Length; i++)
        {
            int j = at + i;
            if (j >= n) { if (!wrap) break; j %= n; }
            if (j < 0) continue;
            dst[j] += src[i] * gain;
        }
    }

    /// <summary>
    /// Feedback echo with a darkening feedback path. On a loop the buffer is walked twice so the
    /// repeats that fall past the end come back at the start.
    /// </summary>
    public static void Echo(float[] input, float[] output, float seconds, float feedback, float wet, bool circular, float damp = 3500f)
    {
        int d = Math.Max(1, Samples(seconds));
        var line = new float[d];
        var lp = new OnePole(damp);
        int n = input.Length, pos = 0;
        int passes = circular ? 1 + (int)MathF.Ceiling(Samples(seconds * 12f) / (float)n) : 1;
        for (int pass = 0; pass < passes; pass++)
        {
            bool last = pass == passes - 1;
            for (int i = 0; i < n; i++)
            {
                float delayed = line[pos];
                line[pos] = input[i] + lp.Low(delayed) * feedback;
                if (++pos == d) pos = 0;
                if (last) output[i] += delayed * wet;
            }
        }
    }

    static readonly int[] CombLengths = [557, 593, 641, 677];
    static readonly int[] AllPassLengths = [277, 219];

    /// <summary>A small Schroeder room (four damped combs, two all-passes) added onto <paramref name="output"/>.</summary>
    public static void Reverb(float[] input, float[] output, float room, float wet, bool circular, float damp = 0.35f)
    {
        var combs = new float[CombLengths.Length][];
        var combPos = new int[CombLengths.Length];
        var combLp = new float[CombLengths.Length];
        for (int c = 0; c < combs.Length; c++) combs[c] = new float[CombLengths[c]];
        var aps = new float[AllPassLengths.Length][];
        var apPos = new int[AllPassLengths.Length];
        for (int a = 0; a < aps.Length; a++) aps[a] = new float[AllPassLengths[a]];
        int n = input.Length;
        // Long enough for the tail to fall below -60 dB before the pass that writes.
        int tail = (int)(CombLengths[^1] * MathF.Log(0.001f) / MathF.Log(room));
        int passes = circular ? 1 + (int)MathF.Ceiling(tail / (float)n) : 1;
        for (int pass = 0; pass < passes; pass++)
        {
            bool last = pass == passes - 1;
            for (int i = 0; i < n; i++)
            {
                float x = input[i] * 0.25f, sum = 0f;
                for (int c = 0; c < combs.Length; c++)
                {
                    var line = combs[c];
                    int p = combPos[c];
                    float y = line[p];
                    combLp[c] = y + (combLp[c] - y) * damp;
                    line[p] = x + combLp[c] * room;
                    combPos[c] = p + 1 == line.Length ? 0 : p + 1;
                    sum += y;
                }
                for (int a = 0; a < aps.Length; a++)
                {
                    var line = aps[a];
                    int p = apPos[a];
                    float b = line[p];
                    line[p] = sum + b * 0.5f;
                    sum = b - sum * 0.5f;
                    apPos[a] = p + 1 == line.Length ? 0 : p + 1;
                }
                if (last) output[i] += sum * wet;
            }
        }
    }

    /// <summary>Removes DC with a gentle high pass (about 20 Hz).</summary>
    public static void BlockDc(float[] buf)
    {
        float x1 = 0f, y1 = 0f;
        const float r = 0.9943f;
        for (int i = 0; i < buf.Length; i++)
        {
            float x = buf[i];
            float y = x - x1 + r * y1;
            x1 = x; y1 = y;
            buf[i] = y;
        }
    }

    public static void RemoveMean(float[] buf)
    {
        double sum = 0;
        for (int i = 0; i < buf.Length; i++) sum += buf[i];
        float mean = (float)(sum / buf.Length);
        for (int i = 0; i < buf.Length; i++) buf[i] -= mean;
    }

    /// <summary>Raised-cosine fades at both ends, so a clip never starts or stops with a click.</summary>
    public static void FadeEdges(float[] buf, float inSeconds, float outSeconds)
    {
        int fi = Math.Min(Samples(inSeconds), buf.Length / 2), fo = Math.Min(Samples(outSeconds), buf.Length / 2);
        for (int i = 0; i < fi; i++) buf[i] *= 0.5f - 0.5f * MathF.Cos(MathF.PI * i / fi);
        for (int i = 0; i < fo; i++) buf[buf.Length - 1 - i] *= 0.5f - 0.5f * MathF.Cos(MathF.PI * i / fo);
        // Exact zeros at the very ends.
        buf[0] = 0f;
        buf[^1] = 0f;
    }

    public static float Peak(float[] buf)
    {
        float p = 0f;
        for (int i = 0; i < buf.Length; i++) p = MathF.Max(p, MathF.Abs(buf[i]));
        return p;
    }

    public static float Rms(float[] buf)
    {
        double sum = 0;
        for (int i = 0; i < buf.Length; i++) sum += buf[i] * buf[i];
        return (float)Math.Sqrt(sum / Math.Max(buf.Length, 1));
    }

    public static void Normalize(float[] buf, float peak)
    {
        float p = Peak(buf);
        if (p <= 1e-9f) return;
        float g = peak / p;
        for (int i = 0; i < buf.Length; i++) buf[i] *= g;
    }
}
