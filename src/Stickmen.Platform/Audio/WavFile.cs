using System.Buffers.Binary;

namespace Stickmen.Platform;

/// <summary>RIFF/WAVE files of 16-bit mono PCM: what the audio backend loads and what a listener can open.</summary>
public static class WavFile
{
    public const int HeaderBytes = 44;

    /// <summary>The whole file in memory. Samples are clamped to -1..1; NaN and infinities become silence.</summary>
    public static byte[] Encode(float[] samples, int frequency)
    {
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfLessThan(frequency, 1);
        if (samples.Length > (int.MaxValue - HeaderBytes) / 2 || frequency > int.MaxValue / 2)
            throw new ArgumentException($"{samples.Length} samples at {frequency} Hz do not fit in a WAV file");
        int dataBytes = samples.Length * 2;
        var b = new byte[HeaderBytes + dataBytes];
        var s = b.AsSpan();
        "RIFF"u8.CopyTo(s);
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);          // PCM
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], 1);          // mono
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], frequency);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], frequency * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], 2);          // block align
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);         // bits
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataBytes);
        var data = s[HeaderBytes..];
        for (int i = 0; i < samples.Length; i++)
        {
            float v = samples[i];
            v = float.IsFinite(v) ? Math.Clamp(v, -1f, 1f) : 0f;
            BinaryPrimitives.WriteInt16LittleEndian(data[(i * 2)..], (short)MathF.Round(v * 32767f));
        }
        return b;
    }

    /// <summary>
    /// Writes the clip to <paramref name="path"/> through a temporary file in the same folder, so a
    /// reader never sees half a file. Throws IOException or UnauthorizedAccessException on failure.
    /// </summary>
    public static void Write(string path, AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var bytes = Encode(clip.samples, clip.frequency);
        var full = Path.GetFullPath(path);
        var temp = $"{full}.{Environment.ProcessId}.tmp";
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
