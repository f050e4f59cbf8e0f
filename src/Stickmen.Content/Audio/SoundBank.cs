/*
 * Builds a set of named clips as sample arrays and hands them out as properties. The constructor
 * runs the recipes in turn: a recipe fills a buffer sample by sample with oscillators, filtered
 * noise and envelopes, then ends in Finish or FinishLoop, which set offset and level and wrap it
 * as a clip. The recipes share one random source, so their order is part of the sound: adding,
 * removing or moving a draw changes the clips made after it. AddVoice, AddBell and AddBrass add a
 * note into a buffer that the calling recipe owns.
 */
using static Stickmen.Content.Synth;

namespace Stickmen.Content;

/// <summary>
/// Every sound of the game, synthesised in code once per process, so the repository holds no audio
/// files. The bank draws from its own seeded random source: the same clips every run, and the
/// game's seeded draws are left alone.
/// </summary>
public sealed class SoundBank
{
    /// <summary>
    /// Half of this, 11,025 Hz, is the highest frequency a clip can hold, which is why SwordClang
    /// and Pick limit their partials a little below it. The two effect loops also use it as their
    /// length, one second.
    /// </summary>
    public const int SampleRate = 22050;
    const int Seed = 0x5715;

    /// <summary>
    /// The first reader of Shared runs Create while other threads wait for it. If Create throws,
    /// the exception is kept and thrown again at each later read. Being lazy also lets BarModes,
    /// initialised further down, be set before any sword is made.
    /// </summary>
    static readonly Lazy<SoundBank> _shared = new(Create, LazyThreadSafetyMode.ExecutionAndPublication);
    public static SoundBank Shared => _shared.Value;

    /// <summary>
    /// Builds a whole new bank on each call; callers that only want to play sounds should use
    /// Shared.
    /// </summary>
    public static SoundBank Create() => new(new System.Random(Seed));

    public AudioClip Button { get; }
    public AudioClip[] SoldierReady { get; }
    public AudioClip RobotReady { get; }
    public AudioClip WizardReady { get; }
    public AudioClip[] Swords { get; }
    public AudioClip[] Splats { get; }
    public AudioClip[] Swooshes { get; }
    public AudioClip[] HeavySwings { get; }
    public AudioClip BowTwang { get; }
    public AudioClip[] MagicCasts { get; }
    public AudioClip[] RifleShots { get; }
    public AudioClip[] LaserShots { get; }
    public AudioClip BattleHorn { get; }
    public AudioClip[] MiningPicks { get; }
    public AudioClip Explosion { get; }
    public AudioClip ZoneFanfare { get; }
    public AudioClip SpikesSpin { get; }
    public AudioClip FlameLoop { get; }
    public AudioClip HealChime { get; }
    public AudioClip Music { get; }
    /// <summary>Every clip, the music last.</summary>
    public IReadOnlyList<AudioClip> All { get; }

    SoundBank(System.Random rng)
    {
        // The music is most of the work: it is made on another thread from its own seed while the effects are made here.
        var musicRng = new System.Random(rng.Next());
        // The task has a Random of its own because that class is not thread-safe. Its seed is
        // drawn before the task starts, so the timing of the threads cannot change the music or
        // the effects.
        var music = Task.Run(() => BattleMusic.Build(musicRng));
        Button = ButtonClick(rng);
        SoldierReady =
        [
            Shout(rng, "soldier-ready-1", 128f, (640, 1190, 2390), (580, 1080, 2350), 0.15f, plosive: true),
            Shout(rng, "soldier-ready-2", 158f, (820, 1250, 2700), (700, 1150, 2600), 0.19f, plosive: false),
            Shout(rng, "soldier-ready-3", 192f, (560, 1800, 2500), (360, 2200, 2950), 0.2f, plosive: false),
        ];
        RobotReady = Robot(rng);
        WizardReady = Wizard(rng);
        Swords = Many(4, i => SwordClang(rng, i));
        Splats = Many(3, i => Splat(rng, i));
        Swooshes = Many(3, i => Swoosh(rng, i));
        HeavySwings = Many(2, i => HeavySwing(rng, i));
        BowTwang = Bow(rng);
        MagicCasts = [MagicRise(rng), MagicZap(rng)];
        RifleShots = Many(3, i => Rifle(rng, i));
        LaserShots = Many(3, i => Laser(rng, i));
        BattleHorn = Horn();
        MiningPicks = Many(3, i => Pick(rng, i));
        Explosion = Boom(rng);
        ZoneFanfare = Fanfare(rng);
        SpikesSpin = Spikes(rng);
        FlameLoop = Flame(rng);
        HealChime = Heal(rng);
        // Waits here if the music is slower than the effects. A failure in the task comes out as
        // its own exception, not wrapped in an AggregateException.
        Music = music.GetAwaiter().GetResult();

        // This list is kept by hand: a new clip property must be added here too, or DumpTo will
        // not write it.
        var all = new List<AudioClip> { Button };
        all.AddRange(SoldierReady);
        all.Add(RobotReady);
        all.Add(WizardReady);
        all.AddRange(Swords);
        all.AddRange(Splats);
        all.AddRange(Swooshes);
        all.AddRange(HeavySwings);
        all.Add(BowTwang);
        all.AddRange(MagicCasts);
        all.AddRange(RifleShots);
        all.AddRange(LaserShots);
        all.Add(BattleHorn);
        all.AddRange(MiningPicks);
        all.Add(Explosion);
        all.Add(ZoneFanfare);
        all.Add(SpikesSpin);
        all.Add(FlameLoop);
        all.Add(HealChime);
        all.Add(Music);
        All = all.AsReadOnly();
    }

    /// <summary>
    /// Writes every clip as "&lt;clip name&gt;.wav" into <paramref name="dir"/> (created if missing) and
    /// returns the paths written. Throws IOException or UnauthorizedAccessException on failure.
    /// </summary>
    public IReadOnlyList<string> DumpTo(string dir)
    {
        Directory.CreateDirectory(dir);
        var paths = new List<string>(All.Count);
        // Clip names become file names, so they must be valid ones and differ from each other. A
        // failure ends the loop and leaves the files already written in place.
        foreach (var clip in All)
        {
            var path = Path.Combine(dir, clip.name + ".wav");
            WavFile.Write(path, clip);
            paths.Add(path);
        }
        return paths;
    }

    /// <summary>
    /// Calls make in rising order from 0, which matters because each call moves the shared random
    /// source on.
    /// </summary>
    static AudioClip[] Many(int count, Func<int, AudioClip> make)
    {
        var clips = new AudioClip[count];
        for (int i = 0; i < count; i++) clips[i] = make(i);
        return clips;
    }

    /// <summary>A one-shot: DC removed, edges faded, scaled to its place in the mix.</summary>
    static AudioClip Finish(string name, float[] buf, float peak, float fadeOut = 0.01f)
    {
        // The order counts: removing the offset after the fades would lift the ends off zero again
        // and click, and scaling comes last so that the peak is the one asked for. The peaks set
        // the balance between effects, from 0.45 for the button to 0.9 for the explosion.
        BlockDc(buf);
        FadeEdges(buf, 0.002f, fadeOut);
        Normalize(buf, peak);
        return new AudioClip(name, buf, SampleRate);
    }

    /// <summary>A loop: made with wrap-around, so only the offset and the level are left to fix.</summary>
    static AudioClip FinishLoop(string name, float[] buf, float peak)
    {
        // There is no edge fade, because it would leave a dip at each repeat. Taking one constant
        // off every sample keeps the two ends matched.
        RemoveMean(buf);
        Normalize(buf, peak);
        return new AudioClip(name, buf, SampleRate);
    }

    // ---- UI ----

    static AudioClip ButtonClick(System.Random rng)
    {
        var b = Buffer(0.07f);
        var noise = new Noise(rng);
        var hp = new Svf(2500f, 0.7f);
        Osc body = default, low = default;
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / Rate;
            // The noise gives only the first few milliseconds of contact; the two sines carry the
            // rest of the click.
            float tick = hp.HighPass(noise.Next()) * AD(t, 0.0005f, 0.003f) * 0.5f;
            b[i] = body.Sine(Glide(1900f, 1450f, t / 0.03f)) * AD(t, 0.0015f, 0.011f)
                 + low.Sine(640f) * AD(t, 0.001f, 0.018f) * 0.45f + tick;
        }
        return Finish("button-click", b, 0.45f);
    }

    // ---- voices ----

    /// <summary>
    /// A voiced segment through a moving vocal tract: a glottal saw whose pitch lifts then falls,
    /// formants gliding from <paramref name="v0"/> to <paramref name="v1"/>, with a little breath.
    /// </summary>
    static void AddVoice(float[] buf, int at, float seconds, float f0, float lift, float fall,
        (float F1, float F2, float F3) v0, (float F1, float F2, float F3) v1, float breath, float gain, float release, ref Noise noise, float vibratoPhase)
    {
        int n = Samples(seconds);
        Osc glottis = default, vibrato = new(vibratoPhase);
        var tilt = new OnePole(3200f);
        var tract = new Formants();
        // The voice adds to what is already in the buffer and is cut where the buffer ends.
        for (int j = 0; j < n && at + j < buf.Length; j++)
        {
            float u = j / (float)n;
            // The vowel moves slowly, so the formants are retuned only every 32 samples, about 1.5
            // ms.
            if ((j & 31) == 0) tract.Set(Lerp(v0.F1, v1.F1, u), Lerp(v0.F2, v1.F2, u), Lerp(v0.F3, v1.F3, u));
            // Pitch rises for the first 30% and falls for the rest. With f0 128, lift 1.1 and fall
            // 0.8 it goes from 128 Hz to 140.8, then down to 102.4.
            float contour = u < 0.3f ? Lerp(1f, lift, u / 0.3f) : Lerp(lift, fall, (u - 0.3f) / 0.7f);
            float hz = f0 * contour * (1f + 0.012f * vibrato.Sine(6f));
            float env = MathF.Min(u / 0.08f, 1f) * (1f - 0.25f * u);
            // Release is a share of the segment, not seconds: 0.45 fades over the last 45%, while
            // 0.08 stops almost dead, as before closed lips.
            if (1f - u < release) env *= (1f - u) / release;
            float src = tilt.Low(glottis.Saw(hz)) + noise.Next() * breath;
            // The envelope shapes the source before the formants, so their ringing is not cut by
            // it. For a negative start, samples before the buffer are skipped while pitch and
            // noise still advance.
            if (at + j >= 0) buf[at + j] += tract.Process(src * env) * gain;
        }
    }

    /// <summary>A short soldier's call: "h" breath, a voiced vowel, and for "hup!" the lips closing on a "p".</summary>
    static AudioClip Shout(System.Random rng, string name, float f0, (float, float, float) v0, (float, float, float) v1, float voiced, bool plosive)
    {
        const float breathIn = 0.045f;
        // Leaves room after the voice: 90 ms when a "p" has to follow, otherwise 50 ms.
        var b = Buffer(breathIn + voiced + (plosive ? 0.09f : 0.05f));
        var noise = new Noise(rng);
        var aspiration = new Formants();
        aspiration.Set(v0.Item1, v0.Item2, v0.Item3);
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / Rate;
            // The breath swells for 45 ms, then dies away with a 25 ms time constant. The voice
            // starts 10 ms before the breath peaks, so the two blend and no gap is heard.
            float h = t < breathIn ? t / breathIn : MathF.Exp(-(t - breathIn) / 0.025f);
            b[i] = aspiration.Process(noise.Next() * h * 0.5f);
        }
        AddVoice(b, Samples(breathIn - 0.01f), voiced, f0, Range(rng, 1.1f, 1.18f), Range(rng, 0.8f, 0.88f), v0, v1,
            0.08f, 1f, plosive ? 0.08f : 0.45f, ref noise, rng.NextSingle());
        if (plosive)
        {
            // After a short closure, the lips release a puff.
            int p = Samples(breathIn + voiced + 0.035f);
            // For soldier-ready-1 the voice ends at 0.185 s and the puff comes at 0.23 s, leaving
            // about 45 ms of closure and 55 ms for the puff.
            var hp = new Svf(1800f, 0.7f);
            for (int j = 0; p + j < b.Length; j++)
                b[p + j] += hp.HighPass(noise.Next()) * AD(j / Rate, 0.001f, 0.008f) * 0.035f;
        }
        return Finish(name, b, 0.8f, 0.02f);
    }

    static AudioClip Robot(System.Random rng)
    {
        var b = Buffer(0.9f);
        var noise = new Noise(rng);
        // Power-up: a square climbing in steps.
        Osc sq = default;
        var lp = new Svf(3200f, 0.7f);
        const float stepLen = 0.04f;
        // Seven steps of 40 ms end at 0.28 s, just before the voice enters at 0.3 s.
        int climb = Samples(7 * stepLen);
        for (int i = 0; i < climb; i++)
        {
            float t = i / Rate;
            int step = (int)(t / stepLen);
            // Each step rises a third of an octave: 300, 378, 476, 600 Hz and so on up to 1200.
            float hz = 300f * MathF.Pow(2f, step / 3f);
            // Measured from the start of the current step, so each one opens and closes on its own
            // and the pitch jumps are hidden in the gaps.
            float gate = Gate(t - step * stepLen, stepLen, 0.002f, 0.006f);
            b[i] += lp.LowPass(sq.Square(hz, 0.4f)) * gate * 0.15f;
        }
        // The voice: a monotone vowel glide ("ree-dee"), ring-modulated.
        var voice = new float[b.Length];
        // The voice has its own buffer so that the ring modulation below leaves the power-up
        // alone. Lift and fall of 1 hold the pitch level; only the vibrato moves it.
        AddVoice(voice, Samples(0.3f), 0.22f, 104f, 1f, 1f, (480, 1750, 2500), (420, 1900, 2600), 0.02f, 1f, 0.12f, ref noise, 0f);
        AddVoice(voice, Samples(0.53f), 0.2f, 104f, 1f, 0.96f, (320, 2200, 2950), (300, 2350, 3050), 0.02f, 1f, 0.3f, ref noise, 0f);
        Osc ring = default;
        for (int i = 0; i < b.Length; i++)
        {
            float r = ring.Sine(330f);
            // The factor swings between -0.1 and 1 at 330 Hz, adding metallic sidebands while
            // keeping enough of the plain voice for the vowels to be heard.
            b[i] += voice[i] * (0.45f + 0.55f * r) * 2.2f;
        }
        // A confirming bleep.
        Osc bleep = default;
        // The second syllable ends at 0.73 s, so the bleep has the end to itself.
        int at = Samples(0.76f);
        for (int j = 0; at + j < b.Length; j++)
        {
            float t = j / Rate;
            b[at + j] += bleep.Square(1760f, 0.5f) * Gate(t, 0.08f, 0.003f, 0.02f) * 0.18f;
        }
        return Finish("robot-ready", b, 0.75f);
    }

    /// <summary>A bell: a few inharmonic sine partials with slightly detuned twins that beat (shimmer).</summary>
    static void AddBell(float[] buf, int at, float hz, float gain, float decay, float seconds)
    {
        // The note is cut where the buffer ends, so callers may ask for more than fits. The start
        // must not be negative.
        int n = Samples(seconds);
        Osc a = default, a2 = default, b = default, c = default;
        for (int j = 0; j < n && at + j < buf.Length; j++)
        {
            float t = j / Rate;
            float env = AD(t, 0.003f, decay);
            // The twin is 0.35% sharp, so at 1000 Hz the pair beats 3.5 times a second. The upper
            // partials have an extra decay of their own and fade first, as in a struck bell.
            float v = a.Sine(hz) + 0.6f * a2.Sine(hz * 1.0035f) + 0.3f * b.Sine(hz * 2.01f) * MathF.Exp(-t / (decay * 0.4f))
                    + 0.12f * c.Sine(hz * 3.02f) * MathF.Exp(-t / (decay * 0.2f));
            buf[at + j] += v * env * gain;
        }
    }

    static AudioClip Wizard(System.Random rng)
    {
        var b = Buffer(1.25f);
        var noise = new Noise(rng);
        // Eight notes start 45 ms apart, each a little louder and longer than the one before, so
        // the run swells towards the top. The last ones outlast the buffer, hence the 0.2 s fade
        // in Finish.
        int[] run = [72, 74, 76, 79, 81, 84, 86, 88];
        for (int k = 0; k < run.Length; k++)
            AddBell(b, Samples(0.045f * k), Midi(run[k]), 0.28f + 0.02f * k, 0.18f + 0.04f * k, 1.1f);
        // A rising, fizzing swirl under the run.
        var bp = new Svf(1500f, 2f);
        Osc tremolo = default;
        int swirl = Samples(0.7f);
        for (int i = 0; i < swirl; i++)
        {
            float u = i / (float)swirl;
            // Retuning every 16 samples keeps the sweep smooth without computing the filter for
            // each sample.
            if ((i & 15) == 0) bp.Set(Glide(1200f, 6500f, u), 2.5f);
            b[i] += bp.BandPass(noise.Next()) * Bump(u, 0.7f) * (0.75f + 0.25f * tremolo.Sine(11f)) * 0.35f;
        }
        var dry = (float[])b.Clone();
        // The echo is fed from a copy, so its input stays the plain sound while b receives the
        // repeats.
        Echo(dry, b, 0.11f, 0.35f, 0.35f, circular: false, damp: 6000f);
        return Finish("wizard-ready", b, 0.7f, 0.2f);
    }

    // ---- melee ----

    static readonly float[] BarModes = [1f, 2.756f, 5.404f, 8.933f];

    static AudioClip SwordClang(System.Random rng, int variant)
    {
        var b = Buffer(0.75f);
        var noise = new Noise(rng);
        float f = Range(rng, 850f, 1500f);
        // Partials: the modes of a struck bar plus two random ones, each with a beating twin.
        var hz = new float[6];
        var amp = new float[6];
        var decay = new float[6];
        for (int k = 0; k < 6; k++)
        {
            // With f at 1000 the bar modes fall at 1000, 2756, 5404 and 8933 Hz, each then shifted
            // by up to 1%. The two random partials land between 1300 and 4600 Hz, so no two clangs
            // share a tone colour.
            hz[k] = f * (k < 4 ? BarModes[k] : Range(rng, 1.3f, 4.6f)) * Range(rng, 0.99f, 1.01f);
            amp[k] = (k < 4 ? 1f / (1f + 0.7f * k) : 0.45f) * Range(rng, 0.6f, 1f);
            decay[k] = (k < 4 ? 0.45f / (1f + 0.9f * k) : 0.12f) * Range(rng, 0.7f, 1.3f);
            // Too near the 11,025 Hz limit, where the sharper twin could fold back as a false
            // tone. Muting it after the draws leaves the random sequence as it was.
            if (hz[k] > 10000f) amp[k] = 0f;
        }
        var phase = new float[12];
        var hp = new Svf(3200f, 0.7f);
        var thunk = new Svf(650f, 1.2f);
        var scrape = new Svf(4200f, 3f);
        // The second and fourth clips get a second contact 30 to 60 ms after the first; -1 marks
        // none. The draw happens only for those variants.
        float second = variant % 2 == 1 ? Range(rng, 0.03f, 0.06f) : -1f;
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / Rate;
            float v = 0f;
            for (int k = 0; k < 6; k++)
            {
                if (amp[k] == 0f) continue;
                float env = AD(t, 0.0008f, decay[k]);
                // The second contact adds to partials that are still ringing and does not reset
                // their phase, so there is no jump in the wave.
                if (second > 0f && t > second) env += 0.4f * AD(t - second, 0.0008f, decay[k] * 0.6f);
                v += (MathF.Sin(phase[2 * k]) + 0.5f * MathF.Sin(phase[2 * k + 1])) * amp[k] * env;
                phase[2 * k] += Tau * hz[k] / Rate;
                phase[2 * k + 1] += Tau * hz[k] * 1.004f / Rate;
                // Phases are kept under one turn so that float precision holds. One subtraction is
                // enough, since no partial moves a whole turn per sample.
                if (phase[2 * k] > Tau) phase[2 * k] -= Tau;
                if (phase[2 * k + 1] > Tau) phase[2 * k + 1] -= Tau;
            }
            float x = noise.Next();
            float hit = AD(t, 0.0005f, 0.006f) + (second > 0f ? 0.5f * AD(t - second, 0.0005f, 0.004f) : 0f);
            v += hp.HighPass(x) * hit * 1.1f + thunk.BandPass(x) * AD(t, 0.001f, 0.02f) * 0.6f;
            // Blades sliding apart: a bright "shing".
            if (variant == 2) v += scrape.BandPass(x) * Bump((t - 0.01f) / 0.18f, 0.3f) * 0.35f;
            b[i] = v;
        }
        return Finish($"sword-clang-{variant + 1}", b, 0.8f, 0.05f);
    }

    static AudioClip Splat(System.Random rng, int variant)
    {
        var b = Buffer(Range(rng, 0.36f, 0.45f));
        var noise = new Noise(rng);
        // A few wet grains close together, and the odd drip after.
        int grains = 3 + variant;
        var grainAt = new float[grains];
        var grainAmp = new float[grains];
        var grainDecay = new float[grains];
        for (int g = 0; g < grains; g++)
        {
            // The first grain sits at time zero with full strength so the splat answers at once;
            // the others are weaker and scattered over the next 140 ms.
            grainAt[g] = g == 0 ? 0f : Range(rng, 0.01f, 0.14f);
            grainAmp[g] = g == 0 ? 1f : Range(rng, 0.3f, 0.8f);
            grainDecay[g] = Range(rng, 0.015f, 0.045f);
        }
        // The latest drip is at 0.26 s and the shortest buffer lasts 0.36 s, so the drip is not
        // cut off.
        float drip = Range(rng, 0.17f, 0.26f), dripHz = Range(rng, 700f, 1300f);
        var lp = new Svf(3000f, 1.6f);
        var dripBp = new Svf(dripHz, 6f);
        Osc thump = default;
        float top = Range(rng, 2200f, 3400f);
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / Rate;
            if ((i & 15) == 0) lp.Set(Glide(top, 260f, t / 0.22f), 1.8f);
            float env = 0f;
            // The envelopes are summed over one noise stream, so overlapping grains grow louder
            // together and share the closing filter.
            for (int g = 0; g < grains; g++) env += grainAmp[g] * AD(t - grainAt[g], 0.002f, grainDecay[g]);
            float x = noise.Next();
            float v = lp.LowPass(x) * env * 1.3f;
            v += thump.Sine(Glide(115f, 42f, t / 0.1f)) * AD(t, 0.002f, 0.05f) * 0.7f;
            v += dripBp.BandPass(x) * AD(t - drip, 0.002f, 0.02f) * 0.5f;
            b[i] = v;
        }
        return Finish($"splat-{variant + 1}", b, 0.75f, 0.03f);
    }

    static AudioClip Swoosh(System.Random rng, int variant)
    {
        float seconds = Range(rng, 0.26f, 0.36f), peakAt = Range(rng, 0.38f, 0.55f);
        float top = Range(rng, 1500f, 2300f), start = Range(rng, 300f, 450f), end = Range(rng, 500f, 800f);
        var b = Buffer(seconds);
        var noise = new Noise(rng);
        var bp = new Svf(start, 1.5f);
        var air = new Svf(4000f, 0.7f);
        float q = 1.2f + 0.4f * variant;
        for (int i = 0; i < b.Length; i++)
        {
            float u = i / (float)b.Length;
            // Two sweeps meet at peakAt. With peakAt 0.4, u = 0.2 is halfway up to the top
            // frequency and u = 0.7 is halfway down to the end.
            if ((i & 15) == 0) bp.Set(u < peakAt ? Glide(start, top, u / peakAt) : Glide(top, end, (u - peakAt) / (1f - peakAt)), q);
            float env = Bump(u, peakAt);
            // Squaring narrows the swell. The air below squares it once more, so the hiss is heard
            // only as the swing passes its fastest point.
            env *= env;
            float x = noise.Next();
            b[i] = bp.BandPass(x) * env + air.HighPass(x) * env * env * 0.15f;
        }
        return Finish($"swoosh-{variant + 1}", b, 0.65f);
    }

    static AudioClip HeavySwing(System.Random rng, int variant)
    {
        float seconds = 0.55f + 0.05f * variant;
        var b = Buffer(seconds);
        var noise = new Noise(rng);
        var bp = new Svf(160f, 1f);
        var rumble = new Svf(180f, 0.7f);
        float top = Range(rng, 550f, 750f);
        for (int i = 0; i < b.Length; i++)
        {
            float u = i / (float)b.Length;
            if ((i & 15) == 0) bp.Set(u < 0.5f ? Glide(150f, top, u / 0.5f) : Glide(top, 200f, (u - 0.5f) / 0.5f), 1.1f);
            float env = Bump(u, 0.5f);
            float x = noise.Next();
            // The rumble uses the plain swell and the whoosh its square, so the low part comes in
            // earlier and lingers longer.
            b[i] = bp.BandPass(x) * env * env + rumble.LowPass(x) * env * 0.8f;
        }
        // The swinger's grunt.
        AddVoice(b, Samples(0.02f), 0.22f, Range(rng, 88f, 100f), 1.05f, 0.8f, (560, 950, 2300), (520, 900, 2250),
            0.2f, 0.9f, 0.4f, ref noise, rng.NextSingle());
        // The grunt was added after the loop, from 0.02 to 0.24 s, so it is part of the level set
        // here and cannot push the clip past its peak.
        return Finish($"heavy-swing-{variant + 1}", b, 0.8f, 0.03f);
    }

    // ---- ranged ----

    static AudioClip Bow(System.Random rng)
    {
        var b = Buffer(0.6f);
        var noise = new Noise(rng);
        // Karplus-Strong string: a burst of noise circulating in a damped delay line.
        int period = (int)(Rate / 142f);
        // One trip round the line is one cycle of the string: 22050 / 142 cut to 155 samples,
        // which gives about 142 Hz. The low pass softens the first pluck.
        var line = new float[period];
        var excite = new OnePole(2500f);
        for (int k = 0; k < period; k++) line[k] = excite.Low(noise.Next());
        var body = new Svf(340f, 2f);
        var click = new Svf(2000f, 0.7f);
        var whoosh = new Svf(2500f, 1.5f);
        Osc thwack = default;
        int pos = 0;
        float prev = 0f;
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / Rate;
            float s = line[pos];
            // Averaging each sample with the one before it wears down high tones faster than low
            // ones, and 0.996 loses a little more on each trip. A factor of 1 or more would stop
            // the string from dying away as it should.
            float next = 0.996f * 0.5f * (s + prev);
            prev = s;
            // The damped value replaces the one just read and is heard again a whole period later,
            // so the read has to come first.
            line[pos] = next;
            if (++pos == period) pos = 0;
            float str = (s + body.BandPass(s) * 0.8f) * AD(t, 0.001f, 0.16f);
            float x = noise.Next();
            if ((i & 15) == 0) whoosh.Set(Glide(2600f, 900f, (t - 0.015f) / 0.16f), 1.5f);
            float fly = whoosh.BandPass(x) * AD(t - 0.015f, 0.02f, 0.06f) * 0.35f;
            float hit = thwack.Sine(95f) * AD(t, 0.001f, 0.025f) * 0.6f + click.HighPass(x) * AD(t, 0.0003f, 0.002f) * 0.4f;
            b[i] = str + fly + hit;
        }
        return Finish("bow-twang", b, 0.75f, 0.05f);
    }

    static AudioClip MagicRise(System.Random rng)
    {
        var b = Buffer(0.65f);
        var noise = new Noise(rng);
        float pc = 0f, pm = 0f;
        var sparkle = new Svf(5500f, 0.8f);
        Osc trem = default;
        float ratio = Range(rng, 1.45f, 1.55f);
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / Rate;
            // The modulation depth falls from 3 to 0 in half a second, so a rough, clangy tone
            // clears into a plain sine as its pitch climbs.
            float c = Glide(320f, 1500f, t / 0.35f), index = 3f * MathF.Max(0f, 1f - t / 0.5f);
            pc += c / Rate; pm += c * ratio / Rate;
            // The phases count in turns and keep only the fraction, so the sine's argument stays
            // small and exact.
            pc -= MathF.Floor(pc); pm -= MathF.Floor(pm);
            float fm = MathF.Sin(Tau * pc + index * MathF.Sin(Tau * pm));
            float env = AD(t, 0.02f, 0.17f) * (0.8f + 0.2f * trem.Sine(28f));
            float x = noise.Next();
            // Only rare noise samples pass the threshold, each as a single click; the band pass
            // turns these into short glints around 5.5 kHz.
            float grains = x > 0.96f ? 1f : 0f;
            b[i] = fm * env * 0.7f + sparkle.BandPass(grains) * AD(t, 0.04f, 0.2f) * 1.2f;
        }
        var dry = (float[])b.Clone();
        Echo(dry, b, 0.09f, 0.3f, 0.3f, circular: false, damp: 5000f);
        return Finish("magic-cast-1", b, 0.7f, 0.08f);
    }

    static AudioClip MagicZap(System.Random rng)
    {
        var b = Buffer(0.55f);
        var noise = new Noise(rng);
        Osc saw = default, saw2 = default, ring = default;
        var bp = new Svf(2000f, 4f);
        float top = Range(rng, 2000f, 2600f);
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / Rate;
            float hz = Glide(top, 180f, t / 0.4f);
            if ((i & 15) == 0) bp.Set(Glide(4000f, 400f, t / 0.35f), 4f);
            // Multiplying by a 57 Hz sine turns the tone over 114 times a second, which gives the
            // buzz. The second saw, at 1.51 times the pitch, keeps it harsh.
            float s = (saw.Saw(hz) + saw2.Saw(hz * 1.51f) * 0.5f) * ring.Sine(57f);
            // The second draw happens only when the first passes the threshold, so the number of
            // draws depends on the noise itself; changing the threshold changes every later
            // sample.
            float crackle = noise.Next() > 0.985f ? noise.Next() : 0f;
            b[i] = (bp.BandPass(s) * 0.8f + s * 0.2f + crackle * 0.6f) * AD(t, 0.004f, 0.14f);
        }
        return Finish("magic-cast-2", b, 0.7f, 0.05f);
    }

    static AudioClip Rifle(System.Random rng, int variant)
    {
        var b = Buffer(0.9f);
        var noise = new Noise(rng);
        var crackHp = new Svf(1500f, 0.7f);
        var boom = new Svf(2500f, 0.8f);
        var tail = new Svf(700f, 0.7f);
        var bang = new Svf(Range(rng, 900f, 1400f), 1.2f);
        Osc thump = default;
        // The tail grows by variant, 0.22, 0.26 and 0.30, so three shots in a row do not end
        // alike.
        float crack = Range(rng, 0.006f, 0.01f), low = Range(rng, 100f, 130f), tailLen = 0.22f + 0.04f * variant;
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / Rate;
            if ((i & 15) == 0) boom.Set(Glide(4000f, 140f, t / 0.15f), 0.8f);
            float x = noise.Next();
            // Five layers share the same noise sample, from the sharp crack through the bang and
            // closing boom to the low thump and the long tail. They start together, so they are
            // heard as one shot.
            b[i] = crackHp.HighPass(x) * AD(t, 0.0003f, crack) * 1.6f
                 + bang.BandPass(x) * AD(t, 0.0005f, 0.03f) * 1.2f
                 + boom.LowPass(x) * AD(t, 0.001f, 0.06f) * 1.4f
                 + thump.Sine(Glide(low, 45f, t / 0.08f)) * AD(t, 0.001f, 0.07f) * 0.9f
                 + tail.LowPass(x) * AD(t, 0.02f, tailLen) * 0.3f;
        }
        var dry = (float[])b.Clone();
        Reverb(dry, b, 0.72f, 0.35f, circular: false);
        return Finish($"rifle-shot-{variant + 1}", b, 0.88f, 0.1f);
    }

    static AudioClip Laser(System.Random rng, int variant)
    {
        float seconds = Range(rng, 0.24f, 0.3f);
        var b = Buffer(seconds);
        Osc sq = default, sub = default, wobble = default;
        var lp = new Svf(6000f, 0.7f);
        float from = Range(rng, 2000f, 3000f), to = Range(rng, 240f, 420f), width = 0.3f + 0.1f * variant;
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / Rate;
            // The fall ends at three quarters of the length, leaving the rest on the low note,
            // while a 38 Hz wobble shifts the pitch by up to 3%.
            float hz = Glide(from, to, t / (seconds * 0.75f)) * (1f + 0.03f * wobble.Sine(38f));
            // The sine runs an octave below the square and follows the same sweep, giving the thin
            // pulse some weight.
            b[i] = lp.LowPass(sq.Square(hz, width) * 0.6f + sub.Sine(hz * 0.5f) * 0.5f) * AD(t, 0.002f, 0.075f);
        }
        var dry = (float[])b.Clone();
        Echo(dry, b, 0.06f, 0.25f, 0.25f, circular: false);
        return Finish($"laser-shot-{variant + 1}", b, 0.7f, 0.03f);
    }

    // ---- brass ----

    /// <summary>A brass note: saws through a low pass that opens with the envelope (the "blat"), a pitch scoop and late vibrato.</summary>
    static void AddBrass(float[] buf, int at, float seconds, float hz, float gain, float bright)
    {
        const float release = 0.07f;
        // The release falls by a factor e every 70 ms; after four of those under 2% is left, so
        // the note can stop without a click.
        int n = Samples(seconds + release * 4f);
        Osc a = default, b = new(0.37f), vib = default;
        var f = new Svf(hz * 2f, 0.9f);
        for (int j = 0; j < n; j++)
        {
            int k = at + j;
            if (k >= buf.Length) break;
            float t = j / Rate;
            // The attack overshoots to 1.15 at 40 ms and settles to 1 by 120 ms, which gives the
            // note its bite.
            float env = t < 0.04f ? t / 0.04f * 1.15f : t < 0.12f ? Lerp(1.15f, 1f, (t - 0.04f) / 0.08f) : 1f;
            if (t > seconds) env *= MathF.Exp(-(t - seconds) / release);
            float scoop = t < 0.06f ? Lerp(0.97f, 1f, t / 0.06f) : 1f;
            float depth = t > 0.25f ? 0.005f * MathF.Min((t - 0.25f) / 0.3f, 1f) : 0f;
            float f0 = hz * scoop * (1f + depth * vib.Sine(5.2f));
            float s = a.Saw(f0) * 0.7f + b.Saw(f0 * 1.004f) * 0.3f;
            // The cutoff follows both pitch and loudness: at 300 Hz and bright 1 it opens from 360
            // Hz in silence to 1860 Hz at level 1.
            if ((j & 7) == 0) f.Set(hz * (1.2f + bright * 5f * env), 0.9f);
            buf[k] += f.LowPass(s) * env * gain;
        }
    }

    static AudioClip Horn()
    {
        var b = Buffer(1.7f);
        // A rising fifth: D4 then A4, doubled an octave down.
        AddBrass(b, 0, 0.5f, Midi(62), 0.6f, 0.8f);
        // The lower octave is 0.2% sharp, so it beats slowly against the main note and sounds like
        // a second player. Nothing here draws at random, so the horn does not depend on the seed.
        AddBrass(b, 0, 0.5f, Midi(50) * 1.002f, 0.35f, 0.6f);
        int second = Samples(0.52f);
        // Start, length and release add up to 0.52 + 0.9 + 0.28 = 1.7 s, just the buffer, so
        // lengthening this note needs a longer buffer too.
        AddBrass(b, second, 0.9f, Midi(69), 0.6f, 1f);
        AddBrass(b, second, 0.9f, Midi(57) * 1.002f, 0.35f, 0.7f);
        var dry = (float[])b.Clone();
        Reverb(dry, b, 0.8f, 0.3f, circular: false);
        return Finish("battle-horn", b, 0.8f, 0.15f);
    }

    static AudioClip Fanfare(System.Random rng)
    {
        var b = Buffer(2.6f);
        var noise = new Noise(rng);
        // Ta-ta-ta-taaa, ta-taaaa: up the C major triad to a held chord.
        (float At, float Len, int Note)[] line =
        [
            (0f, 0.11f, 67), (0.14f, 0.11f, 72), (0.28f, 0.11f, 76), (0.42f, 0.45f, 79),
            (0.95f, 0.13f, 76), (1.12f, 1.05f, 84),
        ];
        foreach (var (at, len, note) in line) AddBrass(b, Samples(at), len, Midi(note), 0.5f, 1f);
        int chord = Samples(1.12f);
        // Starts and ends with the last melody note, so the two release together. Each voice is
        // detuned by up to 0.2% to sound like separate players, and the low C is louder to carry
        // the chord.
        foreach (int note in (int[])[60, 64, 67, 48]) AddBrass(b, chord, 1.05f, Midi(note) * Range(rng, 0.998f, 1.002f), note == 48 ? 0.35f : 0.25f, 0.7f);
        // Timpani on the accents, a cymbal on the last chord.
        var hp = new Svf(5000f, 0.7f);
        foreach (var (at, gain) in ((float, float)[])[(0f, 0.3f), (0.42f, 0.6f), (1.12f, 0.8f)])
        {
            Osc drum = default;
            int s = Samples(at);
            // Each stroke is limited to 0.6 s. The strokes at 0 and 0.42 s therefore overlap a
            // little and simply add up.
            for (int j = 0; s + j < b.Length && j < Samples(0.6f); j++)
            {
                float t = j / Rate;
                b[s + j] += (drum.Sine(Glide(98f, 86f, t / 0.3f)) + 0.2f * noise.Next() * AD(t, 0.001f, 0.01f)) * AD(t, 0.002f, 0.25f) * gain;
            }
        }
        for (int j = 0; chord + j < b.Length; j++)
            b[chord + j] += hp.HighPass(noise.Next()) * AD(j / Rate, 0.002f, 0.45f) * 0.12f;
        // The copy is taken after brass, drums and cymbal are all in, so the reverb puts them in
        // the same room.
        var dry = (float[])b.Clone();
        Reverb(dry, b, 0.8f, 0.3f, circular: false);
        return Finish("zone-fanfare", b, 0.8f, 0.2f);
    }

    // ---- impacts ----

    static AudioClip Pick(System.Random rng, int variant)
    {
        var b = Buffer(0.28f);
        var noise = new Noise(rng);
        float f = Range(rng, 2100f, 3300f);
        float[] ratio = [1f, 1.47f, 2.09f, 2.56f], amp = [1f, 0.6f, 0.4f, 0.25f], decay = [0.06f, 0.045f, 0.03f, 0.02f];
        var phase = new float[4];
        var hz = new float[4];
        // The cap keeps partials below the 11,025 Hz limit. With today's ranges the highest is
        // 3300 × 2.56 × 1.02, about 8600 Hz, so it matters only if f or the ratios are raised.
        for (int k = 0; k < 4; k++) { hz[k] = MathF.Min(f * ratio[k] * Range(rng, 0.98f, 1.02f), 10500f); decay[k] *= Range(rng, 0.7f, 1.3f); }
        var hp = new Svf(3000f, 0.7f);
        var knock = new Svf(300f + 60f * variant, 1.5f);
        var grit = new Svf(5000f, 2f);
        Osc low = default;
        // Grit falls at this time and again at 1.7 times it, 0.204 s at the latest, which still
        // fits in the 0.28 s buffer.
        float debris = Range(rng, 0.07f, 0.12f);
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / Rate;
            float v = 0f;
            for (int k = 0; k < 4; k++)
            {
                v += MathF.Sin(phase[k]) * amp[k] * AD(t, 0.0005f, decay[k]);
                phase[k] += Tau * hz[k] / Rate;
                if (phase[k] > Tau) phase[k] -= Tau;
            }
            float x = noise.Next();
            v += hp.HighPass(x) * AD(t, 0.0003f, 0.002f) * 0.8f
               + knock.BandPass(x) * AD(t, 0.001f, 0.015f) * 0.7f
               + low.Sine(180f) * AD(t, 0.001f, 0.02f) * 0.3f
               + grit.BandPass(x) * (AD(t - debris, 0.001f, 0.006f) + 0.6f * AD(t - debris * 1.7f, 0.001f, 0.005f)) * 0.25f;
            b[i] = v;
        }
        return Finish($"mining-pick-{variant + 1}", b, 0.7f, 0.03f);
    }

    static AudioClip Boom(System.Random rng)
    {
        var b = Buffer(1.6f);
        var noise = new Noise(rng);
        var crackHp = new Svf(1000f, 0.7f);
        var body = new Svf(4000f, 0.8f);
        var rumble = new Svf(200f, 0.7f);
        var wobble = new OnePole(8f);
        var debrisHp = new Svf(2200f, 0.7f);
        Osc thump = default;
        // Debris: little cracks scattered through the first second, fading.
        const int pieces = 26;
        var debrisAt = new float[pieces];
        for (int d = 0; d < pieces; d++) debrisAt[d] = Range(rng, 0.08f, 1.05f);
        // Sorted because the loop walks the list once with a single index; out of order, an early
        // piece behind a late one would wait for it.
        Array.Sort(debrisAt);
        float brown = 0f;
        int next = 0;
        float debrisStart = -1f;
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / Rate;
            if ((i & 15) == 0) body.Set(Glide(4000f, 120f, t / 0.4f), 0.8f);
            float x = noise.Next();
            // A leaky running sum: each sample keeps 98.5% of the last, so slow swings build up
            // and fast ones cancel. The leak stops it from drifting away.
            brown = brown * 0.985f + x * 0.15f;
            // Noise smoothed at 8 Hz makes the rumble swell and sink unevenly. It takes a second
            // draw per sample, so x is not reused here.
            float slow = 0.7f + 3f * wobble.Low(noise.Next());
            // At most one piece starts per sample, and a new one replaces the one still sounding.
            // Two that fall together are played on successive samples.
            if (next < pieces && t >= debrisAt[next]) { debrisStart = debrisAt[next]; next++; }
            float debris = debrisStart >= 0f ? AD(t - debrisStart, 0.0005f, 0.004f) * MathF.Exp(-t / 0.5f) : 0f;
            b[i] = crackHp.HighPass(x) * AD(t, 0.0005f, 0.01f) * 0.8f
                 + body.LowPass(x) * AD(t, 0.003f, 0.25f) * 1.8f
                 + thump.Sine(Glide(85f, 32f, t / 0.3f)) * AD(t, 0.002f, 0.3f) * 0.8f
                 + rumble.LowPass(brown) * AD(t, 0.05f, 0.5f) * slow * 0.9f
                 + debrisHp.HighPass(x) * debris * 0.6f;
        }
        var dry = (float[])b.Clone();
        Reverb(dry, b, 0.8f, 0.2f, circular: false);
        return Finish("explosion", b, 0.9f, 0.25f);
    }

    // ---- loops ----

    static AudioClip Spikes(System.Random rng)
    {
        // One second, and every periodic part a whole number of cycles in it: the end meets the start.
        var b = new float[SampleRate];
        // The noise is stored so that both passes below hear exactly the same samples.
        var raw = new float[b.Length];
        var noise = new Noise(rng);
        for (int i = 0; i < raw.Length; i++) raw[i] = noise.Next();
        var bp = new Svf(1400f, 1.5f);
        // The first pass only runs the filter. It leaves the filter in the state it has at the end
        // of the loop, so the second pass starts as if the loop had already been playing and the
        // noise joins without a click.
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < b.Length; i++)
            {
                float air = bp.BandPass(raw[i]);
                if (pass == 0) continue;
                float t = i / Rate;
                // Three blades at eight turns a second: 24 passes a second.
                float blade = 0.5f + 0.5f * MathF.Sin(Tau * 24f * t);
                // Squaring keeps the value between 0 and 1 but narrows each pass of a blade and
                // lengthens the quiet between.
                blade *= blade;
                float motor = MathF.Sin(Tau * 90f * t) * 0.5f + MathF.Sin(Tau * 180f * t) * 0.25f + MathF.Sin(Tau * 270f * t) * 0.12f;
                float whine = MathF.Sin(Tau * 1320f * t + 0.3f * MathF.Sin(Tau * 2f * t)) * 0.06f;
                // The frequencies must stay whole numbers of hertz: one of 24.5 would end the
                // second half a cycle out and click at each repeat.
                b[i] = (motor * (0.6f + 0.4f * blade) + air * blade * 0.9f + whine) * (1f + 0.08f * MathF.Sin(Tau * 2f * t));
            }
        return FinishLoop("spikes-spin-loop", b, 0.65f);
    }

    static AudioClip Flame(System.Random rng)
    {
        var b = new float[SampleRate];
        var raw = new float[b.Length];
        var noise = new Noise(rng);
        for (int i = 0; i < raw.Length; i++) raw[i] = noise.Next();
        // Crackles: sparse pops placed round the loop.
        var pops = new float[b.Length];
        var hp = new Svf(2500f, 0.7f);
        for (int p = 0; p < 28; p++)
        {
            int at = rng.Next(b.Length);
            // A random sign lets pops point either way, so they do not add up to an offset.
            float gain = Range(rng, 0.3f, 1f) * (rng.Next(2) == 0 ? 1f : -1f);
            int len = Samples(Range(rng, 0.002f, 0.005f));
            // Each pop fades over four time constants, to about 2%, and the remainder carries one
            // that starts near the end round to the beginning.
            for (int j = 0; j < len * 4; j++) pops[(at + j) % b.Length] += gain * MathF.Exp(-j / (float)len) * noise.Next();
        }
        var roar = new Svf(320f, 0.8f);
        var roar2 = new Svf(320f, 0.8f);
        var body = new Svf(900f, 0.7f);
        var hiss = new Svf(3500f, 0.8f);
        float ph1 = rng.NextSingle() * Tau, ph2 = rng.NextSingle() * Tau;
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < b.Length; i++)
            {
                float x = raw[i];
                // Two low passes in series leave a deep roar with little hiss; the mid and top
                // bands are taken from the same noise and mixed in separately.
                float low = roar2.LowPass(roar.LowPass(x));
                float mid = body.BandPass(x);
                float top = hiss.BandPass(x);
                float crack = hp.HighPass(pops[i]);
                // The skip must stay below the filter calls: the first pass exists to bring them
                // all to their end-of-loop state, and a filter placed after it would start cold
                // and break the join.
                if (pass == 0) continue;
                float t = i / Rate;
                // Three whole-hertz waves keep the flicker seamless, while random phases on two of
                // them vary how they line up. Together they hold the factor between 0.56 and 1.44.
                float flutter = 1f + 0.22f * MathF.Sin(Tau * 3f * t + ph1) + 0.14f * MathF.Sin(Tau * 7f * t + ph2) + 0.08f * MathF.Sin(Tau * 13f * t);
                // The crackle is left out of the flutter, so pops keep their strength when the
                // roar sinks.
                b[i] = (low * 2.6f + mid * 0.55f + top * 0.22f) * flutter + crack * 0.5f;
            }
        return FinishLoop("flame-loop", b, 0.7f);
    }

    static AudioClip Heal(System.Random rng)
    {
        var b = Buffer(1.3f);
        // A major arpeggio in soft bells, then sparkles drifting down.
        int[] notes = [81, 85, 88, 93];
        // The notes start 90 ms apart and ring over one another, so they build into a chord. The
        // last one outlasts the buffer and is ended by the fade in Finish.
        for (int k = 0; k < notes.Length; k++) AddBell(b, Samples(0.09f * k), Midi(notes[k]), 0.22f, 0.35f, 1.2f);
        const int sparkles = 30;
        for (int s = 0; s < sparkles; s++)
        {
            float at = Range(rng, 0.05f, 0.9f);
            float hz = Range(rng, 3000f, 6000f);
            // Later sparkles are quieter: 0.04 at half a second and 0.008 at 0.9. Starts must stay
            // below 1 second, or the gain would turn negative. Pitch is drawn independently of
            // time.
            float gain = 0.08f * (1f - at);
            Osc o = default;
            int start = Samples(at), len = Samples(Range(rng, 0.02f, 0.05f));
            for (int j = 0; j < len && start + j < b.Length; j++)
                b[start + j] += o.Sine(hz) * Bump(j / (float)len, 0.2f) * gain;
        }
        // A soft swell under it.
        Osc p1 = default, p2 = default;
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / Rate;
            // A fifth, A and the E above it, two and one octaves below the bells' A and E, fills
            // in under them at low level.
            b[i] += (p1.Sine(Midi(69)) + p2.Sine(Midi(76))) * AD(t, 0.2f, 0.4f) * 0.05f;
        }
        var dry = (float[])b.Clone();
        // The copy holds bells, sparkles and swell together, so all three are repeated by the
        // echo.
        Echo(dry, b, 0.15f, 0.35f, 0.3f, circular: false, damp: 6000f);
        return Finish("heal-chime", b, 0.6f, 0.2f);
    }
}
