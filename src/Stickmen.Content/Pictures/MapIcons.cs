/*
 * Paints the map's icons in code, each method filling a fresh Painter back to front and turning it
 * into a sprite. Shapes are given as fractions of the size or on a design grid (64 or 96 units)
 * scaled by s, so they keep their proportions at other sizes. Nothing is cached here: each call
 * paints again.
 */
using System.Numerics;

namespace Stickmen.Content;

/// <summary>The map's small pictures: the full star, the select ring, the padlock, the arrow, the water shimmer.</summary>
public static class MapIcons
{
    public static Sprite Star(int size = 96, string name = "StarFull")
    {
        var p = new Painter(size, size);
        float c = size / 2f;
        p.Circle(c, c, size * 0.48f, new Color(0.16f, 0.12f, 0.05f, 0.85f));
        // A larger, darker star set slightly lower leaves a rim around the bright one, thicker at
        // the bottom; it has to be painted first.
        p.Polygon(new Color(0.55f, 0.36f, 0.02f), StarPoints(c, c + size * 0.02f, size * 0.44f, size * 0.19f));
        p.Polygon(new Color(1f, 0.82f, 0.18f), StarPoints(c, c, size * 0.40f, size * 0.17f));
        p.Polygon(new Color(1f, 0.95f, 0.6f, 0.7f), StarPoints(c - size * 0.05f, c - size * 0.06f, size * 0.16f, size * 0.07f));
        return p.ToSprite(name);
    }

    public static Vector2[] StarPoints(float cx, float cy, float outer, float inner)
    {
        var pts = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // Starts straight up, as y runs down, and turns 36 degrees a step, alternating outer
            // tips and inner notches. With centre (48, 48) and outer radius 38.4 the first point
            // is (48, 9.6).
            float a = -MathF.PI / 2 + i * MathF.PI / 5;
            float r = i % 2 == 0 ? outer : inner;
            pts[i] = new Vector2(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
        }
        return pts;
    }

    public static Sprite SelectRing(int size = 128)
    {
        var p = new Painter(size, size);
        float c = size / 2f;
        // The faint ring spans 0.37 to 0.49 of the size and the solid one 0.38 to 0.44, so a glow
        // shows mainly on the outside.
        p.Ring(c, c, size * 0.49f, size * 0.12f, new Color(1f, 0.9f, 0.3f, 0.35f));
        p.Ring(c, c, size * 0.44f, size * 0.06f, new Color(1f, 0.86f, 0.2f, 1f));
        return p.ToSprite("SelectRing");
    }

    public static Sprite Padlock(int size = 64)
    {
        var p = new Painter(size, size);
        float s = size / 64f;
        p.Circle(32 * s, 34 * s, 30 * s, new Color(0, 0, 0, 0.45f));
        // A full ring centred on the body's top edge: the body, painted next, hides its lower half
        // and leaves the shackle's arch.
        p.Ring(32 * s, 26 * s, 12 * s, 5 * s, new Color(0.78f, 0.8f, 0.84f));
        p.Rect(18 * s, 26 * s, 46 * s, 50 * s, new Color(0.95f, 0.72f, 0.16f));
        p.Rect(18 * s, 46 * s, 46 * s, 50 * s, new Color(0.7f, 0.48f, 0.08f));
        p.Circle(32 * s, 35 * s, 4 * s, new Color(0.2f, 0.13f, 0.05f));
        p.Rect(30.5f * s, 35 * s, 33.5f * s, 43 * s, new Color(0.2f, 0.13f, 0.05f));
        return p.ToSprite("MapPadlock");
    }

    /// <summary>A fat arrow pointing down, for the first mission.</summary>
    public static Sprite ArrowDown(int size = 96)
    {
        var p = new Painter(size, size);
        float s = size / 96f;
        var shape = new[]
        {
            new Vector2(34 * s, 6 * s), new Vector2(62 * s, 6 * s), new Vector2(62 * s, 48 * s), new Vector2(84 * s, 48 * s),
            new Vector2(48 * s, 90 * s), new Vector2(12 * s, 48 * s), new Vector2(34 * s, 48 * s),
        };
        // The same outline moved 3 grid units right and down; painted before the arrow, it shows
        // as a shadow.
        p.Polygon(new Color(0.1f, 0.05f, 0f, 0.8f), shape.Select(v => v + new Vector2(3, 3) * s).ToArray());
        p.Polygon(new Color(1f, 0.35f, 0.12f), shape);
        p.Polygon(new Color(1f, 0.7f, 0.45f, 0.8f), new Vector2(38 * s, 10 * s), new Vector2(46 * s, 10 * s), new Vector2(46 * s, 50 * s), new Vector2(38 * s, 50 * s));
        return p.ToSprite("FirstMissionArrow");
    }

    /// <summary>Soft white glints on clear ground: tinted and faded over water by a shared material.</summary>
    public static Sprite Shimmer(int width, int height, int seed)
    {
        var p = new Painter(width, height);
        var rng = new System.Random(seed);
        // One glint per 260 pixels, rounded down: 150 by 70 gives 40, and an area under 260 gives
        // none.
        for (int i = 0; i < width * height / 260; i++)
        {
            float x = rng.NextSingle() * width, y = rng.NextSingle() * height;
            float len = 4 + rng.NextSingle() * 9;
            p.Line(new Vector2(x - len, y), new Vector2(x + len, y), 1.6f, new Color(1, 1, 1, 0.55f + rng.NextSingle() * 0.4f));
        }
        // Fade towards the edges, so the glints sit inside the water's outline.
        p.Shade((x, y, c) =>
        {
            float dx = (x + 0.5f) / width * 2 - 1, dy = (y + 0.5f) / height * 2 - 1;
            // Distance is measured in half-widths and half-heights from the centre: full strength
            // up to about 0.19, gone from about 0.96. Scaling alpha alone keeps the glints white.
            float k = Math.Clamp(1.25f - MathF.Sqrt(dx * dx + dy * dy) * 1.3f, 0, 1);
            return new Color(c.r, c.g, c.b, c.a * k);
        });
        return p.ToSprite("Shimmer" + seed);
    }
}
