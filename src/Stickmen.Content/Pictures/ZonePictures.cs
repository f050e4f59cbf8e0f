/*
 * Paints the four campaign maps at half the board's resolution. Each zone's method covers the
 * canvas with noise, scatters scenery from a fixed random seed, and finishes with the dashed path
 * and a disc at each location, so that these stay on top. Spots and Water hold board coordinates,
 * which P and Path convert to picture pixels. Near keeps most of the scattered scenery off the
 * path. As the seeds are constant, a map looks the same each time, but adding or removing a random
 * draw shifts everything drawn after it in that method.
 */
using System.Numerics;

namespace Stickmen.Content;

/// <summary>
/// The four zone maps, painted in code: Northumbria's green hills, the Levant's desert, the alien
/// plains of Alpha Centauri and the lava fields of Hell, each with the path between its locations.
/// </summary>
public static class ZonePictures
{
    /// <summary>Map pixels per board unit: the board is 1280x720, the picture half that.</summary>
    public const float PictureScale = 0.5f;
    /// <summary>
    /// These must equal the board size times PictureScale. The scenery loops also carry spans such
    /// as 640 as plain numbers in these pixels, so they have to change along with the size.
    /// </summary>
    public const int PictureWidth = 640, PictureHeight = 360;

    /// <summary>Where each location's button stands on the 1280x720 board, by zone.</summary>
    public static readonly Vector2[][] Spots =
    [
        [new(170, 590), new(330, 470), new(500, 560), new(640, 420), new(800, 520), new(950, 390), new(1100, 280)],
        [new(150, 300), new(300, 430), new(470, 330), new(620, 480), new(790, 380), new(950, 510), new(1110, 400)],
        [new(180, 530), new(350, 400), new(520, 510), new(700, 380), new(880, 480), new(1060, 340)],
        [new(160, 420), new(320, 570), new(490, 450), new(650, 590), new(810, 460), new(960, 570), new(1110, 420)],
    ];

    /// <summary>The water (or lava) that shimmers, on the board: centre and size.</summary>
    public static readonly (Vector2 Centre, Vector2 Size)[] Water =
    [
        (new(900, 620), new(300, 140)),
        (new(640, 610), new(200, 110)),
        (new(1000, 620), new(260, 120)),
        (new(640, 290), new(900, 60)),
    ];

    /// <summary>
    /// Any zone other than 0, 1 or 2 paints the lava map, negative numbers included.
    /// </summary>
    public static Sprite Paint(int zone) => zone switch
    {
        0 => Hills(),
        1 => Desert(),
        2 => Alien(),
        _ => Hell(),
    };

    /// <summary>
    /// Board to picture: (170, 590) becomes (85, 295).
    /// </summary>
    static Vector2 P(Vector2 board) => board * PictureScale;
    /// <summary>
    /// Keeps the order of Spots, which is the order in which the path joins the locations.
    /// </summary>
    static Vector2[] Path(int zone) => Spots[zone].Select(P).ToArray();

    /// <summary>
    /// Overwrites the whole canvas, so it has to come before any other painting.
    /// </summary>
    static void Ground(Painter p, Color low, Color high, float cell, int seed) =>
        p.Shade((x, y, _) => Painter.Mix(low, high, Painter.Fractal(x, y, cell, seed)));

    /// <summary>
    /// The 26-pixel disc under the 21-pixel one leaves a rim 5 pixels wide. The outer radius is 52
    /// units on the board, and the margins passed to Near are chosen against it.
    /// </summary>
    static void Spot(Painter p, Vector2 c, Color rim, Color inner)
    {
        p.Ellipse(c.X, c.Y + 3, 27, 12, new Color(0, 0, 0, 0.25f));
        p.Circle(c.X, c.Y, 26, rim);
        p.Circle(c.X, c.Y, 21, inner);
    }

    static Sprite Hills()
    {
        var p = new Painter(PictureWidth, PictureHeight);
        Ground(p, new Color(0.33f, 0.55f, 0.22f), new Color(0.52f, 0.72f, 0.3f), 60, 11);
        var rng = new System.Random(5);
        // Patchwork fields.
        for (int i = 0; i < 9; i++)
        {
            // The corners below are offset by a few pixels so that the fields look skewed, not
            // boxed.
            float x = 40 + rng.NextSingle() * 560, y = 70 + rng.NextSingle() * 260, w = 40 + rng.NextSingle() * 40, h = 26 + rng.NextSingle() * 26;
            var tint = i % 2 == 0 ? new Color(0.72f, 0.68f, 0.3f, 0.55f) : new Color(0.42f, 0.62f, 0.25f, 0.6f);
            p.Polygon(tint, new(x, y), new(x + w, y + 6), new(x + w - 8, y + h), new(x - 6, y + h - 4));
        }
        // Rolling hills, lit from the upper left.
        for (int i = 0; i < 11; i++)
        {
            // Each hill is three ellipses: a shadow shifted right and down, the body, and a
            // smaller highlight shifted left and up. Later hills overlap earlier ones.
            float x = rng.NextSingle() * 640, y = 60 + rng.NextSingle() * 280, r = 30 + rng.NextSingle() * 40;
            p.Ellipse(x + 6, y + 8, r, r * 0.55f, new Color(0.18f, 0.33f, 0.12f, 0.45f));
            p.Ellipse(x, y, r, r * 0.55f, new Color(0.42f, 0.66f, 0.28f));
            p.Ellipse(x - r * 0.25f, y - r * 0.15f, r * 0.55f, r * 0.28f, new Color(0.6f, 0.8f, 0.4f, 0.7f));
        }
        // The lake and its river.
        var (wc, ws) = Water[0];
        // The river enters from the bottom edge and runs to the lake's centre; the bank and water
        // painted next cover its end.
        p.Line(P(new(640, 720)), P(wc), 14, new Color(0.22f, 0.45f, 0.7f));
        p.Ellipse(P(wc).X, P(wc).Y, ws.X * PictureScale * 0.55f, ws.Y * PictureScale * 0.6f, new Color(0.6f, 0.5f, 0.3f));
        p.Ellipse(P(wc).X, P(wc).Y, ws.X * PictureScale * 0.5f, ws.Y * PictureScale * 0.52f, new Color(0.22f, 0.45f, 0.72f));
        // Woods.
        for (int i = 0; i < 70; i++)
        {
            float x = rng.NextSingle() * 640, y = 50 + rng.NextSingle() * 300;
            // 34 is the location disc's 26 plus a tree's 8, and 90 roughly clears the bank's
            // half-width of 82.5 plus a tree. Both coordinates are drawn before the test, so a
            // skipped tree does not move the later ones.
            if (Near(Path(0), new(x, y), 34) || Vector2.Distance(new(x, y), P(wc)) < 90) continue;
            p.Circle(x + 2, y + 3, 8, new Color(0, 0, 0, 0.25f));
            p.Circle(x, y, 8, new Color(0.13f, 0.36f, 0.15f));
            p.Circle(x - 2, y - 2, 4, new Color(0.25f, 0.5f, 0.22f));
        }
        // The path goes over the scenery, and the discs go over the path to hide its line beneath
        // the locations.
        p.DashedPath(Path(0), 6, 9, 6, new Color(0.86f, 0.76f, 0.52f));
        foreach (var s in Path(0)) Spot(p, s, new Color(0.55f, 0.52f, 0.48f), new Color(0.78f, 0.72f, 0.58f));
        return p.ToSprite("MapZone0");
    }

    static Sprite Desert()
    {
        var p = new Painter(PictureWidth, PictureHeight);
        Ground(p, new Color(0.8f, 0.62f, 0.36f), new Color(0.95f, 0.82f, 0.55f), 70, 21);
        // Dunes: curved light and shadow bands.
        p.Shade((x, y, c) =>
        {
            // The inner sine bends the bands sideways as y changes, so the dunes curve instead of
            // running straight.
            float wave = MathF.Sin(x * 0.035f + MathF.Sin(y * 0.02f) * 2.4f + y * 0.06f);
            float k = wave > 0.75f ? 0.12f : wave < -0.6f ? -0.1f : 0f;
            // Blue moves less than red and green, which keeps lit sand warm. The clamp matters
            // because light sand at 0.95 plus 0.12 passes 1.
            return new Color(Math.Clamp(c.r + k, 0, 1), Math.Clamp(c.g + k, 0, 1), Math.Clamp(c.b + k * 0.7f, 0, 1));
        });
        var rng = new System.Random(7);
        var (wc, ws) = Water[1];
        var o = P(wc);
        // The oasis with its palms.
        p.Ellipse(o.X, o.Y, ws.X * PictureScale * 0.75f, ws.Y * PictureScale * 0.8f, new Color(0.45f, 0.6f, 0.25f));
        p.Ellipse(o.X, o.Y, ws.X * PictureScale * 0.5f, ws.Y * PictureScale * 0.5f, new Color(0.2f, 0.55f, 0.68f));
        for (int i = 0; i < 9; i++)
        {
            float a = i / 9f * MathF.Tau;
            // Nine palms on an ellipse of 70 by 36 pixels, which lies between the water's edge (50
            // by 27.5) and the end of the green (75 by 44).
            var c = o + new Vector2(MathF.Cos(a) * 70, MathF.Sin(a) * 36);
            Palm(p, c);
        }
        // Rocks and mesas.
        for (int i = 0; i < 16; i++)
        {
            float x = rng.NextSingle() * 640, y = 60 + rng.NextSingle() * 290;
            // The radius is drawn after this test, so a skipped rock uses two random numbers and a
            // painted one three: moving a location of this zone can shift later rocks.
            if (Near(Path(1), new(x, y), 30)) continue;
            float r = 6 + rng.NextSingle() * 14;
            p.Ellipse(x + 3, y + 4, r, r * 0.6f, new Color(0.45f, 0.3f, 0.15f, 0.5f));
            p.Ellipse(x, y, r, r * 0.6f, new Color(0.66f, 0.45f, 0.26f));
            p.Ellipse(x - r * 0.3f, y - r * 0.2f, r * 0.5f, r * 0.25f, new Color(0.82f, 0.62f, 0.4f));
        }
        p.DashedPath(Path(1), 6, 9, 6, new Color(0.55f, 0.38f, 0.2f));
        foreach (var s in Path(1)) Spot(p, s, new Color(0.6f, 0.42f, 0.24f), new Color(0.9f, 0.78f, 0.55f));
        return p.ToSprite("MapZone1");
    }

    static void Palm(Painter p, Vector2 c)
    {
        p.Circle(c.X + 2, c.Y + 3, 7, new Color(0, 0, 0, 0.2f));
        for (int k = 0; k < 5; k++)
        {
            // Five fronds, 72 degrees apart; the added angle keeps the first from pointing exactly
            // right.
            float a = k / 5f * MathF.Tau + 0.3f;
            p.Line(c, c + new Vector2(MathF.Cos(a) * 10, MathF.Sin(a) * 10), 4, new Color(0.2f, 0.5f, 0.2f));
        }
        p.Circle(c.X, c.Y, 2.5f, new Color(0.45f, 0.3f, 0.15f));
    }

    static Sprite Alien()
    {
        var p = new Painter(PictureWidth, PictureHeight);
        Ground(p, new Color(0.25f, 0.16f, 0.38f), new Color(0.38f, 0.42f, 0.56f), 55, 31);
        var rng = new System.Random(9);
        // Craters.
        for (int i = 0; i < 22; i++)
        {
            float x = rng.NextSingle() * 640, y = 50 + rng.NextSingle() * 300, r = 6 + rng.NextSingle() * 22;
            // The margin grows with the crater: its own radius plus the 26 of a location disc.
            if (Near(Path(2), new(x, y), r + 26)) continue;
            p.Ellipse(x, y, r, r * 0.7f, new Color(0.16f, 0.1f, 0.26f));
            p.Ellipse(x + r * 0.15f, y + r * 0.12f, r * 0.8f, r * 0.52f, new Color(0.3f, 0.26f, 0.45f));
            p.Ring(x, y, r, 2, new Color(0.55f, 0.55f, 0.75f, 0.6f));
        }
        // Glowing crystals.
        for (int i = 0; i < 26; i++)
        {
            float x = rng.NextSingle() * 640, y = 50 + rng.NextSingle() * 300;
            if (Near(Path(2), new(x, y), 30)) continue;
            float h = 8 + rng.NextSingle() * 12;
            var glow = i % 3 == 0 ? new Color(0.3f, 1f, 0.8f) : new Color(0.85f, 0.4f, 1f);
            // A faint halo goes under the crystal, which is a tall diamond reaching h upwards and
            // 0.3 h to the other sides.
            p.Circle(x, y, h * 0.9f, glow.WithAlpha(0.18f));
            p.Polygon(glow, new(x, y - h), new(x + h * 0.3f, y), new(x, y + h * 0.3f), new(x - h * 0.3f, y));
        }
        var (wc, ws) = Water[2];
        var o = P(wc);
        // No crater or crystal is tested against the pool, so it is painted after them and covers
        // those inside it. The wider translucent ellipse shows as a glow around the opaque one.
        p.Ellipse(o.X, o.Y, ws.X * PictureScale * 0.55f, ws.Y * PictureScale * 0.6f, new Color(0.2f, 0.85f, 0.55f, 0.35f));
        p.Ellipse(o.X, o.Y, ws.X * PictureScale * 0.48f, ws.Y * PictureScale * 0.5f, new Color(0.12f, 0.7f, 0.5f));
        p.DashedPath(Path(2), 6, 9, 6, new Color(0.6f, 0.95f, 0.9f, 0.8f));
        foreach (var s in Path(2)) Spot(p, s, new Color(0.45f, 0.45f, 0.6f), new Color(0.2f, 0.22f, 0.32f));
        return p.ToSprite("MapZone2");
    }

    static Sprite Hell()
    {
        var p = new Painter(PictureWidth, PictureHeight);
        Ground(p, new Color(0.12f, 0.05f, 0.05f), new Color(0.36f, 0.12f, 0.08f), 50, 41);
        var rng = new System.Random(13);
        // Cracks of lava.
        for (int i = 0; i < 14; i++)
        {
            var a = new Vector2(rng.NextSingle() * 640, 50 + rng.NextSingle() * 300);
            var pts = new List<Vector2> { a };
            // A random walk of four steps from the last point, each up to 25 pixels sideways and
            // 20 up or down.
            for (int k = 0; k < 4; k++) pts.Add(pts[^1] + new Vector2(rng.NextSingle() * 50 - 25, rng.NextSingle() * 40 - 20));
            for (int k = 0; k + 1 < pts.Count; k++)
            {
                // A wide faint line under a thin bright one makes the crack appear to glow.
                p.Line(pts[k], pts[k + 1], 5, new Color(1f, 0.35f, 0.05f, 0.35f));
                p.Line(pts[k], pts[k + 1], 2, new Color(1f, 0.7f, 0.2f));
            }
        }
        // The lava river across the map.
        var (wc, ws) = Water[3];
        float y0 = P(wc).Y;
        // Points 0 to 32 at 20-pixel steps reach from x 0 to 640, the full width, swinging 9
        // pixels either side of y0.
        var river = Enumerable.Range(0, 33).Select(i => new Vector2(i * 20, y0 + MathF.Sin(i * 0.7f) * 9)).ToArray();
        for (int k = 0; k + 1 < river.Length; k++)
        {
            p.Line(river[k], river[k + 1], 26, new Color(1f, 0.3f, 0.05f, 0.35f));
            p.Line(river[k], river[k + 1], 16, new Color(0.95f, 0.35f, 0.05f));
            p.Line(river[k], river[k + 1], 6, new Color(1f, 0.8f, 0.3f));
        }
        // Spikes and skulls.
        for (int i = 0; i < 40; i++)
        {
            float x = rng.NextSingle() * 640, y = 50 + rng.NextSingle() * 300;
            // 22 is the river's 9-pixel swing plus 13, half its widest line, so a spike's or
            // skull's base point stays out of the lava.
            if (Near(Path(3), new(x, y), 30) || MathF.Abs(y - y0) < 22) continue;
            // Every fourth index is a skull, the rest are spikes. Skipped positions count too, so
            // the painted mix is not exactly one in four.
            if (i % 4 == 0)
            {
                p.Circle(x, y, 4, new Color(0.9f, 0.86f, 0.78f));
                p.Circle(x - 1.5f, y - 0.5f, 1, new Color(0.1f, 0.05f, 0.05f));
                p.Circle(x + 1.5f, y - 0.5f, 1, new Color(0.1f, 0.05f, 0.05f));
            }
            else
            {
                float h = 8 + rng.NextSingle() * 12;
                p.Polygon(new Color(0.05f, 0.02f, 0.02f), new(x - 5, y + 3), new(x, y - h), new(x + 5, y + 3));
                // A narrower, lighter sliver inside the spike, right of its middle, serves as its
                // lit face.
                p.Polygon(new Color(0.3f, 0.1f, 0.08f), new(x - 1, y + 2), new(x, y - h + 3), new(x + 3, y + 2));
            }
        }
        p.DashedPath(Path(3), 6, 9, 6, new Color(0.95f, 0.55f, 0.2f));
        foreach (var s in Path(3)) Spot(p, s, new Color(0.25f, 0.1f, 0.08f), new Color(0.5f, 0.2f, 0.12f));
        return p.ToSprite("MapZone3");
    }

    /// <summary>
    /// True when q lies closer than distance to any segment of the path. A path with fewer than two
    /// points has no segments and gives false.
    /// </summary>
    static bool Near(Vector2[] path, Vector2 q, float distance)
    {
        for (int i = 0; i + 1 < path.Length; i++)
        {
            var a = path[i];
            var ab = path[i + 1] - a;
            // Clamping picks the segment's end when q lies beyond it: from (0, 0) to (10, 0), the
            // point (13, 4) has t 1 and distance 5. The floor prevents a division by zero when two
            // points coincide.
            float t = Math.Clamp(Vector2.Dot(q - a, ab) / MathF.Max(1e-6f, ab.LengthSquared()), 0, 1);
            if (Vector2.Distance(q, a + ab * t) < distance) return true;
        }
        return false;
    }
}
