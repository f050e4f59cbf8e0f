/*
 * Checks the synthesised clips of SoundBank as raw sample data: level, silence at the ends, loop
 * seams, naming, loudness against each other and the WAV files they are written to. Most tests
 * read the shared bank, and the theories take their clip names from it, so a new clip is covered
 * without a change here. Two tests build a fresh bank, one to compare samples and one to show that
 * building leaves the game's random sequence untouched.
 */
using System.Buffers.Binary;
using System.Text.RegularExpressions;
using Stickmen.Content;
using Stickmen.Platform;

namespace Stickmen.Game.Tests.Content;

/// <summary>The synthesised clips: clean, in level, seamless where they loop, the same every run, and dumpable.</summary>
public sealed class SoundBankTests
{
    static SoundBank Bank => SoundBank.Shared;

    /// <summary>
    /// Single throws when the name is missing or occurs twice, so a misspelt loop name fails
    /// instead of being skipped.
    /// </summary>
    static AudioClip Named(string name) => Bank.All.Single(c => c.name == name);

    /// <summary>
    /// Clips listed here are excused from the length and silent-ends checks and go through the seam
    /// test instead. A new looping clip has to be added.
    /// </summary>
    static readonly string[] Loops = ["spikes-spin-loop", "flame-loop", "music-loop"];

    public static TheoryData<string> ClipNames() => new(SoundBank.Shared.All.Select(c => c.name));
    public static TheoryData<string> LoopNames() => new(Loops);

    /// <summary>
    /// Square root of the mean square. The divisor is at least 1, so an empty span gives 0 and not
    /// NaN.
    /// </summary>
    static double Rms(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (var v in s) sum += v * v;
        return Math.Sqrt(sum / Math.Max(s.Length, 1));
    }

    /// <summary>How loud an effect is while it sounds: the RMS of its loudest tenth of a second.</summary>
    static double BodyRms(AudioClip clip)
    {
        // At 22050 Hz the window is 2205 samples and moves on by 551, so neighbouring windows
        // overlap and a short peak is not split between two. A clip shorter than the window gives
        // 0.
        int w = clip.frequency / 10;
        double best = 0;
        for (int at = 0; at + w <= clip.samples.Length; at += w / 4) best = Math.Max(best, Rms(clip.samples.AsSpan(at, w)));
        return best;
    }

    [Theory]
    [MemberData(nameof(ClipNames))]
    public void Every_clip_is_finite_unclipped_centred_and_one_shots_start_and_end_silent(string name)
    {
        var clip = Named(name);
        var s = clip.samples;
        Assert.Equal(SoundBank.SampleRate, clip.frequency);
        Assert.NotEmpty(s);
        // Max passes over NaN when other numbers are present, so the peak check below would not
        // reveal one.
        Assert.All(s, v => Assert.True(float.IsFinite(v)));
        // The lower bound catches a clip that is nearly silent, the upper one keeps peaks away
        // from full scale.
        Assert.InRange(s.Max(MathF.Abs), 0.05f, 0.9f);
        // An average away from zero would mean a constant offset, which is heard as a click when
        // playback starts or stops.
        Assert.InRange(s.Average(v => (double)v), -0.01, 0.01);
        // Loops run into themselves, so they need not begin or end in silence.
        if (Loops.Contains(name)) return;
        Assert.InRange(clip.length, 0.05f, 3f);
        // No click in or out: it starts from silence and has faded out by its last two milliseconds.
        Assert.InRange(s[0], -0.01f, 0.01f);
        Assert.All(s[^(clip.frequency / 500)..], v => Assert.InRange(v, -0.05f, 0.05f));
    }

    [Fact]
    public void Names_are_unique_and_file_safe_and_the_groups_have_their_variants()
    {
        var names = Bank.All.Select(c => c.name).ToList();
        Assert.Equal(names.Count, names.Distinct().Count());
        // Lower-case words and digits joined by single hyphens. DumpTo uses the name as the file
        // name, so other characters could break the path.
        Assert.All(names, n => Assert.Matches(new Regex("^[a-z0-9]+(-[a-z0-9]+)*$"), n));
        Assert.Same(Bank.Music, Bank.All[^1]);
        // These are minimum counts, so adding variants keeps the test passing.
        foreach (var (group, least) in new[] { (Bank.SoldierReady, 3), (Bank.Swords, 4), (Bank.Splats, 3), (Bank.Swooshes, 3), (Bank.HeavySwings, 2),
                     (Bank.MagicCasts, 2), (Bank.RifleShots, 3), (Bank.LaserShots, 3), (Bank.MiningPicks, 3) })
            Assert.True(group.Length >= least, $"{group[0].name}: {group.Length} variants");
    }

    [Theory]
    [MemberData(nameof(LoopNames))]
    public void Loops_join_end_to_start_without_a_jump(string name)
    {
        var s = Named(name).samples;
        double stepSum = 0;
        for (int i = 1; i < s.Length; i++) stepSum += (s[i] - s[i - 1]) * (double)(s[i] - s[i - 1]);
        // Root mean square of the differences between neighbouring samples, as a measure of how
        // fast this clip normally moves. With a typical step of 0.01, the jump from last to first
        // sample may be up to 0.03.
        double typicalStep = Math.Sqrt(stepSum / (s.Length - 1));
        double seam = Math.Abs(s[0] - s[^1]);
        Assert.True(seam <= 3 * typicalStep, $"{name}: seam {seam:0.0000} against a typical step of {typicalStep:0.0000}");
        // And the level does not change across the join either.
        int w = SoundBank.SampleRate / 20;
        // Compares the first and last twentieth of a second, 1102 samples each at 22050 Hz.
        double head = Rms(s.AsSpan(0, w)), tail = Rms(s.AsSpan(s.Length - w, w));
        Assert.InRange(head / tail, 0.4, 2.5);
    }

    [Fact]
    public void The_music_is_a_long_loop_that_sits_well_under_the_loud_effects()
    {
        var music = Bank.Music;
        Assert.True(music.length >= 30f, $"{music.length} s");
        Assert.True(music.samples.Max(MathF.Abs) <= 0.5f);
        double rms = Rms(music.samples);
        var loud = Bank.Swords.Concat(Bank.RifleShots).Append(Bank.Explosion).Append(Bank.BattleHorn);
        // The music's RMS over its whole length is set against each effect's loudest tenth of a
        // second, because an effect's fade-out would pull down its overall figure. The music must
        // stay below half of it.
        Assert.All(loud, clip => Assert.True(rms < 0.5 * BodyRms(clip), $"music RMS {rms:0.000} against {clip.name} {BodyRms(clip):0.000}"));
    }

    [Fact]
    public void Create_gives_the_same_samples_every_time()
    {
        var again = SoundBank.Create();
        Assert.Equal(Bank.All.Count, again.All.Count);
        for (int i = 0; i < again.All.Count; i++)
        {
            Assert.Equal(Bank.All[i].name, again.All[i].name);
            // Compares sample for sample with no tolerance, so any unseeded randomness in the
            // synthesis shows up.
            Assert.True(Bank.All[i].samples.AsSpan().SequenceEqual(again.All[i].samples), again.All[i].name);
        }
    }

    [Fact]
    public void DumpTo_writes_one_readable_wav_per_clip_and_reports_an_unusable_folder()
    {
        var root = Directory.CreateTempSubdirectory("stickmen-sounds-").FullName;
        try
        {
            // Neither folder exists yet, so DumpTo has to create the parent as well.
            var dir = Path.Combine(root, "new", "sounds");
            Bank.DumpTo(dir);
            var paths = Bank.DumpTo(dir);   // again over the first set: replaced, not doubled
            Assert.Equal(Bank.All.Select(c => c.name + ".wav").Order(), Directory.GetFiles(dir).Select(Path.GetFileName).Order());
            // The returned paths must be in the order of Bank.All, since both are read with the
            // same index.
            for (int i = 0; i < paths.Count; i++)
            {
                var b = File.ReadAllBytes(paths[i]);
                int count = Bank.All[i].samples.Length;
                Assert.Equal(Bank.All[i].name + ".wav", Path.GetFileName(paths[i]));
                Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(b, 0, 4));
                Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(b, 8, 4));
                Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(22)));          // mono
                Assert.Equal(22050, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(24)));
                Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(34)));
                Assert.Equal(2 * count, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(40)));
                // A 44-byte header followed by two bytes per mono sample: 1000 samples make a file
                // of 2044 bytes.
                Assert.Equal(44 + 2 * count, b.Length);
            }

            // A plain file stands where a folder is needed, so the directory cannot be created
            // below it. ThrowsAny also accepts exceptions derived from IOException.
            var file = Path.Combine(root, "not-a-folder");
            File.WriteAllText(file, "");
            Assert.ThrowsAny<IOException>(() => Bank.DumpTo(Path.Combine(file, "sounds")));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}

/// <summary>Building the bank must not draw from the game's random source, or it would shift a seeded run.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class SoundBankRandomTests : GameTestBase
{
    [Fact]
    public void Building_the_bank_leaves_the_games_seeded_draws_alone()
    {
        // Both draws are the first after seeding with 7. If Create took even one number from this
        // source, the first draw would come from further along the sequence and differ.
        Stickmen.Platform.Random.InitState(7);
        SoundBank.Create();
        float afterBuild = Stickmen.Platform.Random.value;
        Stickmen.Platform.Random.InitState(7);
        Assert.Equal(Stickmen.Platform.Random.value, afterBuild);
    }
}
