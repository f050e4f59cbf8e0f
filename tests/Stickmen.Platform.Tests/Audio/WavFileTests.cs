/*
 * Checks the bytes WavFile produces and how it puts them on disk. Encode is tested in memory by
 * reading header fields and samples at fixed offsets with the little-endian helpers, and Write is
 * then compared with Encode's output in a temporary folder.
 */
using System.Buffers.Binary;
using Stickmen.Platform;

namespace Stickmen.Platform.Tests;

public sealed class WavFileTests : TempFolderTest
{
    static int I32(byte[] b, int at) => BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(at));
    static short I16(byte[] b, int at) => BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(at));
    static string Tag(byte[] b, int at) => System.Text.Encoding.ASCII.GetString(b, at, 4);

    /// <summary>
    /// Three samples take 6 bytes: the file has 50, the RIFF size is 42 because it leaves out its
    /// own first 8 bytes, and the data size is 6. No samples still give a complete header of 44
    /// bytes.
    /// </summary>
    [Theory]
    [InlineData(0, 22050)]
    [InlineData(3, 44100)]
    public void The_header_describes_16_bit_mono_pcm_of_the_given_rate_and_length(int count, int rate)
    {
        var b = WavFile.Encode(new float[count], rate);
        Assert.Equal(44 + 2 * count, b.Length);
        Assert.Equal(("RIFF", 36 + 2 * count, "WAVE", "fmt ", 16), (Tag(b, 0), I32(b, 4), Tag(b, 8), Tag(b, 12), I32(b, 16)));
        Assert.Equal((1, 1, rate, rate * 2, 2, 16), ((int)I16(b, 20), (int)I16(b, 22), I32(b, 24), I32(b, 28), (int)I16(b, 32), (int)I16(b, 34)));
        Assert.Equal(("data", 2 * count), (Tag(b, 36), I32(b, 40)));
    }

    /// <summary>
    /// The scale is 32767 on both sides, so -1 gives -32767 and not -32768. Values are rounded, not
    /// cut: 0.25 * 32767 = 8191.75 becomes 8192. Infinities become 0 instead of being clamped to
    /// the limit.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 0)]
    [InlineData(float.PositiveInfinity, 0)]
    [InlineData(float.NegativeInfinity, 0)]
    [InlineData(2.5f, 32767)]
    [InlineData(-7f, -32767)]
    [InlineData(1f, 32767)]
    [InlineData(-1f, -32767)]
    [InlineData(0.25f, 8192)]
    [InlineData(0f, 0)]
    public void Samples_are_clamped_and_non_finite_ones_become_silence(float sample, short expected)
    {
        // The bad sample sits between two good ones: it must not disturb its neighbours either.
        var b = WavFile.Encode([0.5f, sample, -0.5f], 22050);
        Assert.Equal(((short)16384, expected, (short)-16384), (I16(b, 44), I16(b, 46), I16(b, 48)));
    }

    [Fact]
    public void Bad_arguments_are_refused()
    {
        Assert.Throws<ArgumentNullException>(() => WavFile.Encode(null!, 22050));
        Assert.Throws<ArgumentOutOfRangeException>(() => WavFile.Encode([0f], 0));
    }

    [Fact]
    public void Write_replaces_an_existing_file_whole_and_leaves_no_temporary_behind()
    {
        var path = Path.Combine(dir, "clip.wav");
        // The text has 55 bytes and the new file 44 + 2 * 3 = 50, so overwriting without
        // truncating would show.
        File.WriteAllText(path, "an older, longer file that must not leave a tail behind");
        var clip = new AudioClip("clip", [0.1f, -0.2f, 0.3f], 11025);
        WavFile.Write(path, clip);
        Assert.Equal(WavFile.Encode(clip.samples, clip.frequency), File.ReadAllBytes(path));
        Assert.Equal(["clip.wav"], Directory.GetFiles(dir).Select(Path.GetFileName));

        // The folder is not created on demand. ThrowsAny also accepts exceptions derived from
        // IOException, such as the one for a missing directory.
        Assert.ThrowsAny<IOException>(() => WavFile.Write(Path.Combine(dir, "missing", "clip.wav"), clip));
        Assert.Equal(["clip.wav"], Directory.GetFiles(dir).Select(Path.GetFileName));
    }
}
