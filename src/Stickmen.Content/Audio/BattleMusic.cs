/*
 * Renders one looping track into a single buffer of samples. Build owns three buffers of equal
 * length: the mix itself, and two sends that collect what the echo and the reverb will be fed. The
 * part methods add their notes to the mix, and some also to a send; only then are the two effects
 * run into the mix and the level set. Timing is counted in whole samples from Step, and the note
 * tables are indexed by bar or by step, so their lengths must agree with Bars and StepsPerBar.
 */
using static Stickmen.Content.Synth;

namespace Stickmen.Content;

/// <summary>
/// The battle music: sixteen bars in A minor at about 118 beats a minute, drums, bass, a pad, an
/// arpeggio and a lead, with echo and a little room. Everything is written with wrap-around (notes,
/// echoes and reverb that run past the end come back at the start), so the loop has no seam.
/// </summary>
static class BattleMusic
{
    // A sixteenth note in samples: 118.125 beats a minute keeps every step on a whole sample.
    const int Step = 2800;
    const int StepsPerBar = 16;
    const int Bar = Step * StepsPerBar;
    const int Bars = 16;
    /// <summary>
    /// 2800 × 16 × 16 = 716,800 samples, about 32.5 seconds at 22050 a second.
    /// </summary>
    public const int Length = Bar * Bars;

    /// <summary>
    /// MIDI notes, lowest first and kept close together from chord to chord, so the first is not
    /// always the root: F starts on 57, an A.
    /// </summary>
    static readonly int[] Am = [57, 60, 64], F = [57, 60, 65], C = [55, 60, 64], G = [55, 59, 62], Dm = [57, 62, 65], E = [56, 59, 64];

    // i-VI-III-VII twice, then iv-i-VI-VII, then VI-VII-i-V leading back to the top.
    static readonly int[][] Chords = [Am, F, C, G, Am, F, C, G, Dm, Am, F, G, F, G, Am, E];
    /// <summary>
    /// One root per bar, matching Chords entry for entry: change a chord there and the same entry
    /// here must follow, or the bass plays against the harmony.
    /// </summary>
    static readonly int[] BassRoots = [45, 41, 48, 43, 45, 41, 48, 43, 38, 45, 41, 43, 41, 43, 45, 40];

    // Eighth-note bass: root, octave jumps, and the fifth leading on.
    static readonly int[] BassPattern = [0, 0, 12, 0, 0, 12, 0, 7];

    /// <summary>
    /// Indexes into the bar's chord, one per sixteenth: 0 to 2 pick a chord note, 3 means the
    /// lowest one again, higher up.
    /// </summary>
    static readonly int[] ArpUp = [0, 1, 2, 3, 2, 1, 2, 3, 0, 1, 2, 3, 2, 3, 1, 2];
    static readonly int[] ArpWide = [0, 2, 1, 3, 0, 2, 3, 1, 0, 3, 2, 1, 0, 2, 3, 2];

    // The lead from bar 5 on: (MIDI note, length in sixteenths), four bars to a line.
    static readonly int[] Melody =
    [
        69, 4, 72, 2, 76, 2, 81, 4, 79, 2, 76, 2,
        77, 6, 76, 2, 72, 4, 69, 4,
        79, 4, 76, 2, 79, 2, 84, 4, 83, 2, 79, 2,
        74, 8, 71, 4, 67, 4,
        74, 4, 77, 4, 81, 6, 79, 2,
        76, 8, 72, 4, 76, 4,
        77, 4, 81, 4, 84, 4, 81, 4,
        83, 8, 79, 4, 74, 4,
        81, 4, 79, 2, 77, 2, 76, 4, 72, 4,
        74, 4, 76, 2, 77, 2, 79, 8,
        76, 4, 81, 4, 79, 2, 76, 2, 72, 4,
        71, 4, 68, 4, 76, 8,
    ];
    const int MelodyFromBar = 4;
    const float TargetRms = 0.05f, MaxPeak = 0.45f;

    public static AudioClip Build(System.Random rng)
    {
        var mix = new float[Length];
        var echoSend = new float[Length];
        var roomSend = new float[Length];
        var noise = new Noise(rng);

        // Drums and Pad draw from the same rng, so the order of these calls is part of the result:
        // swap them and the same seed gives a different track.
        Drums(mix, roomSend, rng, ref noise);
        Bass(mix);
        Pad(mix, roomSend, rng);
        Arpeggio(mix, echoSend);
        Lead(mix, echoSend, roomSend);

        // The delay is three sixteenths, 8400 samples or about 0.38 seconds, so the repeats fall
        // on the step grid. It has to wait for the parts, which are still filling the send until
        // here.
        Echo(echoSend, mix, 3 * Step / Rate, 0.38f, 0.4f, circular: true, damp: 3000f);
        Reverb(roomSend, mix, 0.8f, 0.5f, circular: true);
        // It plays under everything at full source volume: set by loudness, well under the effects, with a low peak.
        RemoveMean(mix);
        // The smaller gain wins, so neither limit is passed: an RMS of 0.1 allows 0.5, a peak of
        // 0.6 allows 0.75, and 0.5 is used. An offset would count in both measures, so it is
        // removed first. The tiny floors keep a silent mix from dividing by zero.
        float gain = MathF.Min(TargetRms / MathF.Max(Rms(mix), 1e-9f), MaxPeak / MathF.Max(Peak(mix), 1e-9f));
        for (int i = 0; i < mix.Length; i++) mix[i] *= gain;
        return new AudioClip("music-loop", mix, SoundBank.SampleRate);
    }

    /// <summary>
    /// Subtracts one length at most, so the index must be below twice Length; notes start inside
    /// the loop and overrun it by far less.
    /// </summary>
    static int Wrap(int i) => i >= Length ? i - Length : i;

    /// <summary>
    /// Renders each drum once, then mixes that same buffer in at every hit; only the gain varies
    /// from hit to hit.
    /// </summary>
    static void Drums(float[] mix, float[] room, System.Random rng, ref Noise noise)
    {
        var kick = Kick(ref noise);
        var snare = Snare(ref noise);
        var hat = Hat(ref noise, 0.012f, 0.06f);
        var open = Hat(ref noise, 0.07f, 0.25f);
        var crash = Crash(ref noise);
        for (int bar = 0; bar < Bars; bar++)
        {
            int b0 = bar * Bar;
            // Bar indexes 7 and 15 end each half with a fill; the second half has a busier kick
            // and hat.
            bool fill = bar % 8 == 7, late = bar >= 8;
            if (bar % 8 == 0) { Mix(mix, crash, b0, 0.22f, wrap: true); Mix(room, crash, b0, 0.1f, wrap: true); }
            for (int s = 0; s < StepsPerBar; s++)
            {
                int at = b0 + s * Step;
                // Drawn on every step, hit or not, so editing the pattern does not shift the later
                // draws.
                float human = Range(rng, 0.9f, 1.05f);
                bool kickHere = s == 0 || s == 8 || (bar % 2 == 1 && s == 10) || (late && s == 3) || (fill && s == 14);
                if (kickHere) Mix(mix, kick, at, 0.45f * human, wrap: true);
                // In a fill the last three steps climb 0.13, 0.18, 0.23 after the normal hit on
                // step 12. The final bar adds two soft hits on steps 10 and 11.
                float snareGain = s is 4 or 12 ? 0.3f : fill && s >= 13 ? 0.13f + 0.05f * (s - 13) : fill && bar == Bars - 1 && s is 10 or 11 ? 0.12f : 0f;
                if (snareGain > 0f)
                {
                    Mix(mix, snare, at, snareGain * human, wrap: true);
                    Mix(room, snare, at, snareGain * 0.35f, wrap: true);
                }
                // The hats drop out for the last quarter of a fill, which also means bars 7 and 15
                // never reach the open hat on step 14.
                if (fill && s >= 12) continue;
                if (s % 2 == 0)
                {
                    bool offBeat = s % 4 == 2;
                    if (offBeat && s == 14 && bar % 2 == 1) Mix(mix, open, at, 0.09f * human, wrap: true);
                    else Mix(mix, hat, at, (offBeat ? 0.13f : 0.08f) * human, wrap: true);
                }
                else if (late) Mix(mix, hat, at, 0.045f * human, wrap: true);
            }
        }
    }

    static float[] Kick(ref Noise noise)
    {
        var k = Buffer(0.32f);
        Osc o = default;
        for (int i = 0; i < k.Length; i++)
        {
            float t = i / Rate;
            float body = o.Sine(Glide(150f, 47f, t / 0.07f)) * AD(t, 0.001f, 0.13f);
            // The tanh rounds off the driven sine, adding harmonics and holding the body within
            // ±1; the noise click is added after it and stays sharp.
            k[i] = MathF.Tanh(1.6f * body) + noise.Next() * AD(t, 0.0002f, 0.002f) * 0.25f;
        }
        FadeEdges(k, 0.0005f, 0.02f);
        return k;
    }

    static float[] Snare(ref Noise noise)
    {
        var s = Buffer(0.24f);
        Osc a = default, b = default;
        var bp = new Svf(3200f, 0.6f);
        var hp = new Svf(1500f, 0.7f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / Rate;
            float x = noise.Next();
            s[i] = (a.Sine(Glide(220f, 180f, t / 0.03f)) * 0.55f + b.Sine(330f) * 0.2f) * AD(t, 0.001f, 0.035f)
                 + (bp.BandPass(x) * 0.8f + hp.HighPass(x) * 0.35f) * AD(t, 0.001f, 0.065f);
        }
        FadeEdges(s, 0.0005f, 0.02f);
        return s;
    }

    static float[] Hat(ref Noise noise, float decay, float seconds)
    {
        var h = Buffer(seconds);
        // Two high passes in series cut the lows more steeply than one, leaving only the sizzle.
        var hp = new Svf(7000f, 0.8f);
        var hp2 = new Svf(6000f, 0.7f);
        for (int i = 0; i < h.Length; i++)
            h[i] = hp2.HighPass(hp.HighPass(noise.Next())) * AD(i / Rate, 0.0005f, decay);
        FadeEdges(h, 0.0005f, 0.01f);
        return h;
    }

    static float[] Crash(ref Noise noise)
    {
        var c = Buffer(1.6f);
        var hp = new Svf(4500f, 0.7f);
        var bp = new Svf(6500f, 1.2f);
        for (int i = 0; i < c.Length; i++)
        {
            float x = noise.Next();
            c[i] = (hp.HighPass(x) * 0.6f + bp.BandPass(x) * 0.5f) * AD(i / Rate, 0.002f, 0.45f);
        }
        FadeEdges(c, 0.001f, 0.2f);
        return c;
    }

    static void Bass(float[] mix)
    {
        // 4200 of the eighth note's 5600 samples. With the 30 ms tail the note still ends before
        // the next begins, so bass notes do not overlap.
        int gate = Step * 2 * 3 / 4;
        int tail = Samples(0.03f);
        for (int bar = 0; bar < Bars; bar++)
            for (int e = 0; e < 8; e++)
            {
                int at = bar * Bar + e * 2 * Step;
                float hz = Midi(BassRoots[bar] + BassPattern[e]);
                Osc saw = default, sub = default;
                var lp = new Svf(1200f, 1.3f);
                float len = gate / Rate;
                for (int j = 0; j < gate + tail; j++)
                {
                    float t = j / Rate;
                    // Retuned every eighth sample to save work, starting with the first: the
                    // cutoff falls from 1470 Hz towards 170 Hz, which gives the pluck.
                    if ((j & 7) == 0) lp.Set(170f + 1300f * MathF.Exp(-t / 0.045f), 1.3f);
                    float env = Gate(t, len + 0.02f, 0.003f, 0.025f) * (0.75f + 0.25f * MathF.Exp(-t / 0.08f));
                    float v = lp.LowPass(saw.Saw(hz) * 0.7f) + sub.Sine(hz) * 0.3f;
                    mix[Wrap(at + j)] += v * env * 0.26f;
                }
            }
    }

    static void Pad(float[] mix, float[] room, System.Random rng)
    {
        // Each chord runs a quarter second into the next bar, so its release overlaps the next
        // attack; the last bar's tail wraps onto the first.
        int len = Bar + Samples(0.25f);
        float seconds = len / Rate;
        for (int bar = 0; bar < Bars; bar++)
        {
            float cutoff = bar < 8 ? 850f : 1300f;
            foreach (int note in Chords[bar])
            {
                float hz = Midi(note);
                // Random start phases keep the three detuned saws from starting aligned, which
                // would make a spike at each chord.
                Osc a = new(rng.NextSingle()), b = new(rng.NextSingle()), c = new(rng.NextSingle());
                var lp = new Svf(cutoff, 0.8f);
                int at = bar * Bar;
                for (int j = 0; j < len; j++)
                {
                    float t = j / Rate;
                    float s = a.Saw(hz * 0.9960f) + b.Saw(hz) + c.Saw(hz * 1.0040f);
                    float v = lp.LowPass(s) * Gate(t, seconds, 0.15f, 0.3f) * 0.045f;
                    int k = Wrap(at + j);
                    mix[k] += v;
                    room[k] += v * 0.6f;
                }
            }
        }
    }

    static void Arpeggio(float[] mix, float[] echo)
    {
        for (int bar = 0; bar < Bars; bar++)
        {
            var chord = Chords[bar];
            var pattern = bar < 8 ? ArpUp : ArpWide;
            // The arpeggio is loudest while alone and drops at bar index 4, where the lead enters.
            float gain = bar < 4 ? 0.13f : bar < 8 ? 0.07f : 0.085f;
            for (int s = 0; s < StepsPerBar; s++)
            {
                int idx = pattern[s];
                int note = idx < 3 ? chord[idx] + 12 : chord[0] + 24;
                float hz = Midi(note);
                Osc o = default;
                var lp = new Svf(3000f, 1f);
                int at = bar * Bar + s * Step;
                // A note lasts one and a half steps, so it rings under the first half of the next.
                int n = Step + Step / 2;
                for (int j = 0; j < n; j++)
                {
                    float t = j / Rate;
                    if ((j & 15) == 0) lp.Set(Glide(4200f, 900f, t / 0.15f), 1.1f);
                    float env = AD(t, 0.002f, 0.085f);
                    // The last 64 samples ramp down to 1/64 of the level, so cutting the note off
                    // does not click.
                    if (j > n - 64) env *= (n - j) / 64f;
                    float v = lp.LowPass(o.Square(hz, 0.25f)) * env * gain;
                    int k = Wrap(at + j);
                    mix[k] += v;
                    echo[k] += v * 0.8f;
                }
            }
        }
    }

    static void Lead(float[] mix, float[] echo, float[] room)
    {
        int step = MelodyFromBar * StepsPerBar;
        for (int m = 0; m < Melody.Length; m += 2)
        {
            int note = Melody[m], steps = Melody[m + 1];
            int at = step * Step;
            step += steps;
            float hz = Midi(note);
            // Stops 30 ms short of the next note, but the release adds 80 ms, so neighbours
            // overlap by 50 ms. Lengths must be above zero, since the decay divides by len.
            float len = (steps * Step - Samples(0.03f)) / Rate;
            int n = Samples(len + 0.08f);
            Osc saw = default, sq = new(0.25f), vib = default;
            var lp = new Svf(2600f, 0.9f);
            for (int j = 0; j < n; j++)
            {
                float t = j / Rate;
                // Vibrato waits 150 ms, then grows over 200 ms to 0.6% of the pitch, so quick
                // notes stay nearly straight.
                float depth = t > 0.15f ? 0.006f * MathF.Min((t - 0.15f) / 0.2f, 1f) : 0f;
                float f0 = hz * (1f + depth * vib.Sine(5.5f));
                float env = Gate(t, len + 0.08f, 0.012f, 0.08f) * (1f - 0.2f * MathF.Min(t / len, 1f));
                float v = lp.LowPass(saw.Saw(f0) * 0.6f + sq.Square(f0 * 1.003f, 0.5f) * 0.4f) * env * 0.16f;
                int k = Wrap(at + j);
                mix[k] += v;
                echo[k] += v * 0.5f;
                room[k] += v * 0.3f;
            }
        }
    }
}
