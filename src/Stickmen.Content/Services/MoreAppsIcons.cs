/*
 * Get maps a name to a background colour and a shape function, and Paint runs that function once
 * for each pixel inside a rounded tile. Shapes work in coordinates from 0 to 1, with v growing
 * downwards, and return a colour, or null to let the shaded background show. Within a shape the
 * order of the returns decides which part lies on top.
 */
namespace Stickmen.Content;

/// <summary>The built-in icons of the more-apps button, painted in code: a castle, a paper ship, a rocket.</summary>
public static class MoreAppsIcons
{
    const int Size = 96;

    /// <summary>
    /// An unknown name is not an error: it gives a grey tile with no shape. Nothing is cached, so
    /// each call paints a new sprite.
    /// </summary>
    public static Sprite Get(string name) => name switch
    {
        "castle" => Paint(name, new(0.36f, 0.56f, 0.86f), Castle),
        "ship" => Paint(name, new(0.2f, 0.66f, 0.72f), Ship),
        "rocket" => Paint(name, new(0.5f, 0.3f, 0.7f), Rocket),
        "heal" => Paint(name, new(0.2f, 0.5f, 0.3f), Heal),
        _ => Paint(name, new(0.5f, 0.5f, 0.55f), (_, _) => null),
    };

    /// <summary>A rounded tile in the background colour with the shape's colour where the shape says.</summary>
    static Sprite Paint(string name, Color background, Func<float, float, Color?> shape)
    {
        // A new array is all zeros, so the pixels skipped outside the rounded corners stay fully
        // transparent.
        var px = new byte[Size * Size * 4];
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                // Sampling at pixel centres keeps the picture symmetrical: the first is at 0.5 /
                // 96, about 0.005, and the last equally far from 1.
                float u = (x + 0.5f) / Size, v = (y + 0.5f) / Size;
                if (!InRoundedSquare(u, v, 0.18f)) continue;
                // A soft vertical shade makes the tile read as a button.
                var c = shape(u, v) ?? Shade(background, 1.12f - 0.3f * v);
                // Pixels are stored row by row with four bytes each, so x 2, y 1 starts at (96 +
                // 2) * 4 = 392.
                int i = (y * Size + x) * 4;
                px[i] = (byte)(Math.Clamp(c.r, 0, 1) * 255);
                px[i + 1] = (byte)(Math.Clamp(c.g, 0, 1) * 255);
                px[i + 2] = (byte)(Math.Clamp(c.b, 0, 1) * 255);
                px[i + 3] = 255;
            }
        return new Sprite("MoreApps/" + name, Size, Size, px);
    }

    /// <summary>
    /// Paint's factor runs from about 1.12 at the top to 0.82 at the bottom. A bright channel can
    /// pass 1 here, and Paint clamps it before the byte cast.
    /// </summary>
    static Color Shade(Color c, float k) => new(c.r * k, c.g * k, c.b * k);

    /// <summary>
    /// dx and dy measure how far the point lies beyond the inner square, and are zero within it.
    /// With r 0.18, the corner pixel has both near 0.175, giving 0.061 against 0.032, so it is
    /// outside; halfway along an edge only one counts, and the pixel is inside.
    /// </summary>
    static bool InRoundedSquare(float u, float v, float r)
    {
        float dx = MathF.Max(MathF.Max(r - u, u - (1 - r)), 0), dy = MathF.Max(MathF.Max(r - v, v - (1 - r)), 0);
        return dx * dx + dy * dy <= r * r;
    }

    static readonly Color Stone = new(0.92f, 0.9f, 0.84f), Dark = new(0.18f, 0.16f, 0.2f), Red = new(0.9f, 0.28f, 0.24f), Sun = new(1f, 0.84f, 0.3f);

    static Color? Castle(float u, float v)
    {
        bool wall = u > 0.2f && u < 0.8f && v > 0.45f && v < 0.82f;
        bool towerL = u > 0.16f && u < 0.34f && v > 0.3f && v < 0.82f;
        bool towerR = u > 0.66f && u < 0.84f && v > 0.3f && v < 0.82f;
        // Multiplying by 20 cuts the width into slots of 0.05, and only even ones are filled,
        // which leaves the gaps between the battlements.
        bool battlement = v > 0.38f && v < 0.45f && u > 0.2f && u < 0.8f && ((int)(u * 20) % 2 == 0);
        bool teeth = v > 0.24f && v < 0.3f && (towerL || (u > 0.16f && u < 0.34f) || (u > 0.66f && u < 0.84f)) && ((int)(u * 25) % 2 == 0);
        // Above v 0.66 the gate narrows from 0.07 to 0.05 either side of the centre, a stepped
        // arch.
        bool gate = u > 0.43f && u < 0.57f && v > 0.6f && v < 0.82f && !(v < 0.66f && MathF.Abs(u - 0.5f) > 0.05f);
        bool flag = u > 0.5f && u < 0.62f && v > 0.14f && v < 0.22f;
        bool pole = u > 0.49f && u < 0.51f && v > 0.14f && v < 0.45f;
        // The gate lies inside the wall, so it must be tested first or stone would cover it.
        if (gate) return Dark;
        if (flag) return Red;
        if (wall || towerL || towerR || battlement || teeth || pole) return Stone;
        return null;
    }

    static Color? Ship(float u, float v)
    {
        // Both sides slope inwards going down: the hull spans 0.16 to 0.84 at its top and 0.28 to
        // 0.72 at v 0.7.
        bool hull = v > 0.6f && v < 0.74f && u > 0.16f + (v - 0.6f) * 1.2f && u < 0.84f - (v - 0.6f) * 1.2f;
        bool sail = u > 0.5f && v > 0.22f && v < 0.56f && u < 0.5f + (v - 0.22f) * 0.9f;
        bool sail2 = u < 0.47f && v > 0.3f && v < 0.56f && u > 0.47f - (v - 0.3f) * 0.8f;
        bool mast = u > 0.47f && u < 0.5f && v > 0.18f && v < 0.62f;
        bool wave = v > 0.78f && v < 0.84f && MathF.Sin(u * 30f) > -0.2f;
        // The mast reaches down to 0.62, past the hull's top at 0.6, so testing the hull first
        // hides its foot.
        if (hull) return Red;
        if (sail || sail2) return Stone;
        if (mast) return Dark;
        if (wave) return new Color(0.85f, 0.95f, 1f);
        return null;
    }

    static Color? Heal(float u, float v)
    {
        bool bar = MathF.Abs(u - 0.5f) < 0.1f && v > 0.22f && v < 0.78f;
        bool cross = MathF.Abs(v - 0.5f) < 0.1f && u > 0.22f && u < 0.78f;
        return bar || cross ? new Color(0.85f, 1f, 0.85f) : null;
    }

    static Color? Rocket(float u, float v)
    {
        float cx = u - 0.5f;
        bool body = MathF.Abs(cx) < 0.1f && v > 0.3f && v < 0.7f;
        // The nose widens from a point to about 0.099 either side at v 0.3, where it meets the
        // body's 0.1.
        bool nose = v > 0.14f && v <= 0.3f && MathF.Abs(cx) < (v - 0.14f) * 0.62f;
        bool window = cx * cx + (v - 0.42f) * (v - 0.42f) < 0.0036f;
        bool fins = v > 0.58f && v < 0.76f && MathF.Abs(cx) < 0.1f + (v - 0.58f) * 0.9f && MathF.Abs(cx) > 0.08f;
        // The flame tapers downwards, from 0.08 either side at v 0.7 to 0.01 near 0.88.
        bool flame = v >= 0.7f && v < 0.88f && MathF.Abs(cx) < 0.07f * (1 - (v - 0.7f) / 0.18f) + 0.01f;
        bool star = (MathF.Abs(u - 0.22f) < 0.02f && MathF.Abs(v - 0.25f) < 0.02f) || (MathF.Abs(u - 0.8f) < 0.018f && MathF.Abs(v - 0.4f) < 0.018f);
        // The window, a circle of radius 0.06, lies within the body and must come before it. The
        // fins start at 0.08, slightly inside the body, so the body covers their inner edge.
        if (window) return new Color(0.45f, 0.8f, 1f);
        if (body || nose) return Stone;
        if (fins) return Red;
        if (flame) return Sun;
        if (star) return Sun;
        return null;
    }
}
