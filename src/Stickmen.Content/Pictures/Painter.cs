/*
 * Holds a picture as floats and rasterises simple shapes into it. The shape methods work out which
 * pixels they touch and how much of each is covered, then pass them to Blend, which clips to the
 * canvas and composites; Fill and Shade replace pixels instead. Later calls lie over earlier ones,
 * so the order of calls is the layering. ToSprite finally converts the floats to bytes, and the
 * static Noise, Fractal, Hash and Mix supply values for shading without touching any canvas.
 */
using System.Numerics;

namespace Stickmen.Content;

/// <summary>
/// A small RGBA paint box for the pictures made in code: filled shapes blended over what is there,
/// gradients and value noise. Coordinates are pixels, y down.
/// </summary>
public sealed class Painter
{
    public readonly int Width, Height;
    readonly float[] _px; // premultiplied-free RGBA, 0..1

    public Painter(int width, int height, Color? fill = null)
    {
        Width = width;
        Height = height;
        // Four floats per pixel, row by row from the top. A new array is all zeros, so without a
        // fill the canvas starts fully transparent.
        _px = new float[width * height * 4];
        if (fill is { } c) Fill(c);
    }

    public void Fill(Color c)
    {
        for (int i = 0; i < Width * Height; i++) Set(i, c);
    }

    void Set(int i, Color c)
    {
        _px[i * 4] = c.r; _px[i * 4 + 1] = c.g; _px[i * 4 + 2] = c.b; _px[i * 4 + 3] = c.a;
    }

    public Color Get(int x, int y)
    {
        // Coordinates outside the canvas read the nearest edge pixel, whereas Blend ignores them.
        int i = (Math.Clamp(y, 0, Height - 1) * Width + Math.Clamp(x, 0, Width - 1)) * 4;
        return new Color(_px[i], _px[i + 1], _px[i + 2], _px[i + 3]);
    }

    /// <summary>Blends a colour over one pixel with the given coverage (0..1).</summary>
    public void Blend(int x, int y, Color c, float coverage = 1f)
    {
        // As uint a negative coordinate becomes huge, so one comparison rejects both sides. The
        // shape methods rely on this and do not clip their own loops.
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        float a = Math.Clamp(c.a * coverage, 0f, 1f);
        if (a <= 0f) return;
        int i = (y * Width + x) * 4;
        float da = _px[i + 3];
        // Source-over with straight alpha: colours are weighted by alpha, then divided by the
        // result's alpha. White at half coverage on a clear pixel stays white with alpha 0.5
        // instead of turning grey; on opaque black it gives mid grey with alpha 1.
        float oa = a + da * (1 - a);
        if (oa <= 0f) return;
        _px[i] = (c.r * a + _px[i] * da * (1 - a)) / oa;
        _px[i + 1] = (c.g * a + _px[i + 1] * da * (1 - a)) / oa;
        _px[i + 2] = (c.b * a + _px[i + 2] * da * (1 - a)) / oa;
        _px[i + 3] = oa;
    }

    /// <summary>Every pixel gets <paramref name="shade"/>(x, y, current colour).</summary>
    public void Shade(Func<int, int, Color, Color> shade)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                Set(y * Width + x, shade(x, y, Get(x, y)));
    }

    public void Rect(float x0, float y0, float x1, float y1, Color c)
    {
        // Fractional edges widen to whole pixels with no soft edge: x from 30.5 to 33.5 fills
        // columns 30 to 33.
        for (int y = (int)MathF.Floor(y0); y < (int)MathF.Ceiling(y1); y++)
            for (int x = (int)MathF.Floor(x0); x < (int)MathF.Ceiling(x1); x++)
                Blend(x, y, c);
    }

    /// <summary>A filled ellipse with a soft one-pixel edge.</summary>
    public void Ellipse(float cx, float cy, float rx, float ry, Color c)
    {
        if (rx <= 0 || ry <= 0) return;
        for (int y = (int)(cy - ry - 1); y <= (int)(cy + ry + 1); y++)
            for (int x = (int)(cx - rx - 1); x <= (int)(cx + rx + 1); x++)
            {
                float dx = (x + 0.5f - cx) / rx, dy = (y + 0.5f - cy) / ry;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                // Turns the normalised distance into rough pixels from the rim, positive inside.
                // This is exact for circles; with radii 27 and 12 the soft edge is about 2.25
                // pixels wide at the long ends.
                float edge = (1 - d) * MathF.Min(rx, ry);
                Blend(x, y, c, Math.Clamp(edge + 0.5f, 0, 1));
            }
    }

    public void Circle(float cx, float cy, float r, Color c) => Ellipse(cx, cy, r, r, c);

    /// <summary>A ring between two radii.</summary>
    public void Ring(float cx, float cy, float r, float width, Color c)
    {
        for (int y = (int)(cy - r - 1); y <= (int)(cy + r + 1); y++)
            for (int x = (int)(cx - r - 1); x <= (int)(cx + r + 1); x++)
            {
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(cx, cy));
                // The first factor fades the outer rim at r, the second the inner rim at r -
                // width, so the band grows inwards from r.
                float cover = Math.Clamp(r - d + 0.5f, 0, 1) * Math.Clamp(d - (r - width) + 0.5f, 0, 1);
                Blend(x, y, c, cover);
            }
    }

    /// <summary>A filled polygon (even-odd), sampled at pixel centres.</summary>
    public void Polygon(Color c, params Vector2[] points)
    {
        if (points.Length < 3) return;
        float minY = points.Min(p => p.Y), maxY = points.Max(p => p.Y);
        var xs = new List<float>();
        for (int y = (int)MathF.Floor(minY); y <= (int)MathF.Ceiling(maxY); y++)
        {
            float sy = y + 0.5f;
            xs.Clear();
            for (int i = 0; i < points.Length; i++)
            {
                var a = points[i];
                var b = points[(i + 1) % points.Length];
                // Keeps edges that cross this row's centre line. Counting one end as inclusive
                // makes a shared corner count once, so crossings come in pairs; it also skips
                // level edges, which would divide by zero below.
                if ((a.Y <= sy) == (b.Y <= sy)) continue;
                xs.Add(a.X + (sy - a.Y) / (b.Y - a.Y) * (b.X - a.X));
            }
            xs.Sort();
            // Fills between crossings 0 and 1, 2 and 3, and so on. Rounding selects pixels by
            // their centres: 2.3 to 5.6 fills 2 to 5.
            for (int k = 0; k + 1 < xs.Count; k += 2)
                for (int x = (int)MathF.Round(xs[k]); x < (int)MathF.Round(xs[k + 1]); x++)
                    Blend(x, y, c);
        }
    }

    /// <summary>A thick line with round ends.</summary>
    public void Line(Vector2 a, Vector2 b, float width, Color c)
    {
        float r = width / 2;
        int x0 = (int)(MathF.Min(a.X, b.X) - r - 1), x1 = (int)(MathF.Max(a.X, b.X) + r + 1);
        int y0 = (int)(MathF.Min(a.Y, b.Y) - r - 1), y1 = (int)(MathF.Max(a.Y, b.Y) + r + 1);
        var ab = b - a;
        // The floor avoids dividing by zero when both ends coincide; the line is then a round dot.
        float len2 = MathF.Max(1e-6f, ab.LengthSquared());
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                // The nearest point on the segment as a fraction of its length; clamping it makes
                // the ends round.
                float t = Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0, 1);
                float d = Vector2.Distance(p, a + ab * t);
                Blend(x, y, c, Math.Clamp(r - d + 0.5f, 0, 1));
            }
    }

    /// <summary>Dashes along a polyline: the path between the map's locations.</summary>
    public void DashedPath(IReadOnlyList<Vector2> points, float width, float dash, float gap, Color c)
    {
        // How far into the dash-and-gap pattern the current segment starts, so that dashes run on
        // round corners.
        float phase = 0;
        for (int i = 0; i + 1 < points.Count; i++)
        {
            var a = points[i];
            var b = points[i + 1];
            float len = Vector2.Distance(a, b);
            var dir = (b - a) / MathF.Max(len, 1e-6f);
            // With dash 9 and gap 6, a 20-pixel segment ends 5 pixels into a dash, and the next
            // starts at -5 to draw the remaining 4. dash + gap must be above zero or the loop
            // would not advance.
            for (float s = -phase; s < len; s += dash + gap)
            {
                float s0 = MathF.Max(0, s), s1 = MathF.Min(len, s + dash);
                if (s1 > s0) Line(a + dir * s0, a + dir * s1, width, c);
            }
            phase = (phase + len) % (dash + gap);
        }
    }

    /// <summary>Smooth value noise in 0..1 with the given cell size in pixels.</summary>
    public static float Noise(float x, float y, float cell, int seed)
    {
        x /= cell; y /= cell;
        int ix = (int)MathF.Floor(x), iy = (int)MathF.Floor(y);
        float fx = x - ix, fy = y - iy;
        // Smoothstep flattens the blend at cell borders, which hides the grid: a quarter of the
        // way in weighs about 0.16.
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        float a = Hash(ix, iy, seed), b = Hash(ix + 1, iy, seed), c = Hash(ix, iy + 1, seed), d = Hash(ix + 1, iy + 1, seed);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    /// <summary>Three octaves of <see cref="Noise"/>, in 0..1.</summary>
    public static float Fractal(float x, float y, float cell, int seed) =>
        (Noise(x, y, cell, seed) * 4 + Noise(x, y, cell / 2, seed + 1) * 2 + Noise(x, y, cell / 4, seed + 2)) / 7f;

    public static float Hash(int x, int y, int seed)
    {
        // The products are meant to overflow and wrap, whatever overflow checking the build uses.
        unchecked
        {
            uint h = (uint)(x * 374761393 + y * 668265263 + seed * 982451653);
            h = (h ^ (h >> 13)) * 1274126177;
            h ^= h >> 16;
            // The low 24 bits fit a float exactly, and dividing by their maximum includes both 0
            // and 1.
            return (h & 0xFFFFFF) / (float)0xFFFFFF;
        }
    }

    /// <summary>
    /// t is not clamped, so values outside 0..1 run past the two colours; alpha is mixed too.
    /// </summary>
    public static Color Mix(Color a, Color b, float t) =>
        new(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t);

    public Sprite ToSprite(string name)
    {
        var bytes = new byte[Width * Height * 4];
        // Shade can store values outside 0..1, so they are clamped here, before the cast could
        // wrap them.
        for (int i = 0; i < bytes.Length; i++) bytes[i] = (byte)Math.Clamp((int)MathF.Round(_px[i] * 255f), 0, 255);
        return new Sprite(name, Width, Height, bytes);
    }
}
