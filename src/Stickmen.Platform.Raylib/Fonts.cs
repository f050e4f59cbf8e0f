/*
 * Asks fontconfig for a regular and a bold sans-serif file, falls back to fixed DejaVu paths, and
 * loads what it finds into glyph atlases. FontSet.Load runs Find and LoadTtf for each face and
 * settles for raylib's built-in font when no regular face loads. Faces are compared by texture id
 * throughout, because Bold may share Regular's texture. The measurer reads Regular from the same
 * FontSet, so after Dispose it reports zero width.
 */
using System.Diagnostics;
using System.Numerics;
using System.Text;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Stickmen.Platform.Raylib;

/// <summary>The interface fonts: a system sans-serif (found through fontconfig) and its bold, loaded large and filtered.</summary>
sealed unsafe class FontSet : IDisposable
{
    public const int BaseSize = 64;
    const string FallbackRegular = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
    const string FallbackBold = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";

    public Font Regular { get; private set; }
    public Font Bold { get; private set; }
    public bool IsTrueType { get; private set; }

    /// <summary>Space between glyphs in pixels for a font size, as a share of the size.</summary>
    public static float Spacing(float size) => size * 0.01f;

    public static FontSet Load()
    {
        var set = new FontSet();
        var fallback = RL.GetFontDefault();
        var regularPath = Find("sans-serif", FallbackRegular);
        var boldPath = Find("sans-serif:bold", FallbackBold);
        set.Regular = regularPath != null ? LoadTtf(regularPath) : fallback;
        // LoadFontEx hands back the built-in font when it can't load a file, so this one test
        // covers both a missing path and a failed load.
        if (set.Regular.Texture.Id == fallback.Texture.Id)
        {
            Debug.LogWarning("No TrueType sans-serif font found (fc-match, DejaVu); using raylib's built-in font");
            set.Regular = fallback;
            set.Bold = fallback;
            return set;
        }
        set.IsTrueType = true;
        // fc-match answers with its nearest match, which may be the regular file again. The
        // fallback then stands for "no bold", and the next line turns it into Regular.
        var bold = boldPath != null && boldPath != regularPath ? LoadTtf(boldPath) : fallback;
        set.Bold = bold.Texture.Id == fallback.Texture.Id ? set.Regular : bold;
        Debug.Log($"Interface font: {regularPath}{(set.Bold.Texture.Id != set.Regular.Texture.Id ? $", bold {boldPath}" : " (no bold face)")}");
        return set;
    }

    /// <summary>fontconfig's file for a pattern, else the given fallback when it exists, else null.</summary>
    static string? Find(string pattern, string fallback)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add(pattern);
            using var p = Process.Start(psi);
            if (p != null)
            {
                var outText = p.StandardOutput.ReadToEndAsync();
                // Drained though unused: a child that fills a redirected pipe nobody reads would
                // block and never exit.
                _ = p.StandardError.ReadToEndAsync();
                // Waits three seconds at most. A timeout ends in Kill, a non-zero exit code just
                // falls through, and both go on to the fallback path.
                if (p.WaitForExit(3000) && p.ExitCode == 0)
                {
                    var file = outText.Result.Trim();
                    var ext = Path.GetExtension(file).ToLowerInvariant();
                    if (File.Exists(file) && ext is ".ttf" or ".otf" or ".ttc") return file;
                }
                else if (!p.HasExited) p.Kill();
            }
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            // fontconfig is not installed; try the usual DejaVu path.
        }
        return File.Exists(fallback) ? fallback : null;
    }

    static Font LoadTtf(string path)
    {
        var codepoints = Codepoints();
        Font font;
        fixed (int* cp = codepoints)
        {
            // raylib takes a C string, so the path needs its own terminating zero.
            var bytes = Encoding.UTF8.GetBytes(path + "\0");
            fixed (byte* file = bytes) font = RL.LoadFontEx((sbyte*)file, BaseSize, cp, codepoints.Length);
        }
        // Bilinear on the large atlas stays sharper at small sizes than mipmaps, which blur.
        if (font.Texture.Id != 0 && font.Texture.Id != RL.GetFontDefault().Texture.Id) RL.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font;
    }

    /// <summary>Printable ASCII, Latin-1 and the punctuation and symbols interface text tends to use.</summary>
    static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        for (int c = 0x100; c < 0x180; c++) list.Add(c); // Latin Extended-A
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x2713, 0x2714, 0x2715, 0x2716, 0x221E, 0x2212, 0x00D7]);
        // 0x00D7 is already in the 160 to 255 range; Distinct keeps it from being loaded twice.
        return list.Distinct().ToArray();
    }

    public void Dispose()
    {
        var def = RL.GetFontDefault().Texture.Id;
        // Bold goes first, while Regular's id is still there to compare: a shared texture must be
        // unloaded only once. The built-in font belongs to raylib and is left alone. A second
        // Dispose finds ids of 0 and does nothing.
        if (Bold.Texture.Id != 0 && Bold.Texture.Id != Regular.Texture.Id && Bold.Texture.Id != def) RL.UnloadFont(Bold);
        if (Regular.Texture.Id != 0 && Regular.Texture.Id != def) RL.UnloadFont(Regular);
        Regular = default;
        Bold = default;
    }
}

/// <summary>Measures text with the loaded font, in the units of the font size asked for.</summary>
sealed unsafe class RaylibTextMeasurer(FontSet fonts) : ITextMeasurer
{
    public const float LineSpacing = 1.15f;
    byte[] _buffer = new byte[256];

    public Vector2 Measure(string text, float fontSize)
    {
        // Written as a negation so that NaN is caught too. Empty text still has the height of one
        // line.
        if (string.IsNullOrEmpty(text) || !(fontSize > 0) || fonts.Regular.Texture.Id == 0)
            return new Vector2(0, fontSize > 0 ? fontSize : 0);
        // The extra byte is for the terminator written at b[len]. 84 characters need at most 85 *
        // 3 + 1 = 256 bytes and fit the first buffer; 85 need 259, and it doubles to 512.
        int n = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (_buffer.Length < n) _buffer = new byte[Math.Max(n, _buffer.Length * 2)];
        int len = Encoding.UTF8.GetBytes(text, _buffer);
        float width = 0;
        int lines = 1, start = 0;
        fixed (byte* b = _buffer)
        {
            // Runs one step past the text so the last line is measured as well. For "ab\ncd" it
            // stops at 2 and at 5.
            for (int i = 0; i <= len; i++)
            {
                if (i < len && b[i] != (byte)'\n') continue;
                // Each line is ended in place by a zero and the byte put back, which saves a copy
                // per line. Bytes left from an earlier, longer text are cut off the same way.
                byte keep = b[i];
                b[i] = 0;
                if (i > start) width = MathF.Max(width, RL.MeasureTextEx(fonts.Regular, (sbyte*)(b + start), fontSize, FontSet.Spacing(fontSize)).X);
                b[i] = keep;
                if (i < len) lines++;
                start = i + 1;
            }
        }
        // Three lines at size 20 give 20 + 2 * 20 * 1.15 = 66; blank lines count too.
        return new Vector2(width, fontSize + (lines - 1) * fontSize * LineSpacing);
    }
}
