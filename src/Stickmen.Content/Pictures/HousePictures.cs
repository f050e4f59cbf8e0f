/*
 * Draws the round badge of an enemy house on a 128-pixel canvas. Paint picks four colours by zone,
 * lays a dark disc, blends a sky-and-ground backdrop into it through a circular mask, then hands
 * the same Painter to one of four house painters. A gold ring goes on last, so it covers whatever
 * a house paints across the rim. The location number sets the banner colour and the tower count;
 * nothing is random, so equal arguments give equal pixels.
 */
using System.Numerics;

namespace Stickmen.Content;

/// <summary>
/// The picture of each location's enemy house, shown on its map button and mission panel and handed
/// to the battle: a keep in Northumbria, a domed fort in the Levant, an alien dome on Alpha Centauri
/// and a spiked tower in Hell, varied by location.
/// </summary>
public static class HousePictures
{
    /// <summary>
    /// The shapes below use fixed coordinates for a 128-pixel square centred on (64, 64), so
    /// another size needs them redrawn.
    /// </summary>
    public const int Size = 128;

    /// <summary>
    /// Picked by location modulo seven, while the tower count repeats every three locations, so a
    /// pair of colour and count first recurs after 21.
    /// </summary>
    static readonly Color[] Banners =
    [
        new(0.85f, 0.15f, 0.15f), new(0.15f, 0.35f, 0.85f), new(0.95f, 0.75f, 0.1f), new(0.2f, 0.65f, 0.25f),
        new(0.6f, 0.2f, 0.7f), new(0.95f, 0.45f, 0.1f), new(0.1f, 0.7f, 0.75f),
    ];

    /// <summary>
    /// Indexed by zone, so the order has to match the switch in Paint.
    /// </summary>
    static readonly (Color Sky, Color Ground, Color Wall, Color Dark)[] Themes =
    [
        (new(0.55f, 0.75f, 0.92f), new(0.36f, 0.6f, 0.26f), new(0.62f, 0.6f, 0.56f), new(0.4f, 0.38f, 0.36f)),
        (new(0.95f, 0.78f, 0.5f), new(0.86f, 0.68f, 0.4f), new(0.85f, 0.68f, 0.44f), new(0.62f, 0.45f, 0.26f)),
        (new(0.2f, 0.12f, 0.35f), new(0.3f, 0.3f, 0.45f), new(0.72f, 0.78f, 0.86f), new(0.42f, 0.46f, 0.58f)),
        (new(0.35f, 0.06f, 0.04f), new(0.18f, 0.06f, 0.05f), new(0.16f, 0.12f, 0.14f), new(0.07f, 0.05f, 0.06f)),
    ];

    public static Sprite Paint(int zone, int location)
    {
        // Zone is held in range: -1 paints as 0 and 9 as 3. Location is not clamped and must be
        // zero or more, as a negative remainder cannot index Banners.
        zone = Math.Clamp(zone, 0, Themes.Length - 1);
        var (sky, ground, wall, dark) = Themes[zone];
        var p = new Painter(Size, Size);
        // A round badge: sky over ground.
        p.Circle(64, 64, 62, new Color(0.1f, 0.08f, 0.06f));
        // The backdrop gets a painter of its own because Shade overwrites the whole canvas and
        // would wipe out the disc and the clear corners.
        var badge = new Painter(Size, Size);
        badge.Shade((x, y, _) => y < 88 ? Painter.Mix(sky, Color.white, Math.Clamp(0.25f - y / 400f, 0, 1)) : Painter.Mix(ground, dark, (y - 88) / 60f));
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float d = Vector2.Distance(new(x + 0.5f, y + 0.5f), new(64, 64));
                // Coverage is full up to 57 pixels from the centre and reaches zero at 58, which
                // gives the backdrop a soft edge.
                if (d < 58) p.Blend(x, y, badge.Get(x, y), Math.Clamp(58 - d, 0, 1));
            }
        var banner = Banners[location % Banners.Length];
        // Locations 0, 1, 2 and 3 get 1, 2, 3 and 1 towers.
        int towers = 1 + location % 3;
        switch (zone)
        {
            case 0: Keep(p, wall, dark, banner, towers); break;
            case 1: Fort(p, wall, dark, banner, towers); break;
            case 2: Dome(p, wall, dark, banner, towers); break;
            default: Spire(p, wall, dark, banner, towers); break;
        }
        p.Ring(64, 64, 62, 4, new Color(0.95f, 0.8f, 0.35f));
        return p.ToSprite($"EnemyHouse{zone}_{location}");
    }

    /// <summary>
    /// Two towers stand at x 36 and 92, three at 36, 64 and 92. One tower is a separate case, since
    /// towers - 1 would divide by zero.
    /// </summary>
    static float TowerX(int i, int towers) => towers == 1 ? 64 : 36 + i * 56f / (towers - 1);

    static void Keep(Painter p, Color wall, Color dark, Color banner, int towers)
    {
        p.Rect(30, 58, 98, 96, wall);
        for (int x = 30; x < 98; x += 10) p.Rect(x, 52, x + 6, 58, wall);
        for (int i = 0; i < towers; i++)
        {
            float x = TowerX(i, towers);
            p.Rect(x - 9, 36, x + 9, 96, dark);
            p.Polygon(banner, new(x - 12, 37), new(x, 20), new(x + 12, 37));
            p.Rect(x - 2, 50, x + 2, 58, new Color(0.1f, 0.08f, 0.06f));
        }
        // Painted after the towers, because one at x 64 spans 55 to 73 and would hide the door.
        p.Rect(56, 74, 72, 96, new Color(0.3f, 0.2f, 0.1f));
        p.Line(new(64, 20), new(64, 8), 2, new Color(0.2f, 0.15f, 0.1f));
        p.Polygon(banner, new(64, 8), new(80, 12), new(64, 16));
    }

    static void Fort(Painter p, Color wall, Color dark, Color banner, int towers)
    {
        p.Rect(26, 62, 102, 96, wall);
        for (int x = 26; x < 102; x += 12) p.Rect(x, 57, x + 7, 62, wall);
        p.Ellipse(64, 60, 20, 18, Painter.Mix(wall, Color.white, 0.25f));
        p.Rect(44, 60, 84, 66, wall);
        for (int i = 0; i < towers; i++)
        {
            // A lone tower moves to x 96, where it leaves the central dome in view.
            float x = towers == 1 ? 96 : TowerX(i, towers);
            p.Rect(x - 6, 40, x + 6, 96, dark);
            p.Ellipse(x, 40, 8, 6, banner);
        }
        p.Ellipse(64, 88, 8, 10, new Color(0.25f, 0.15f, 0.08f));
        p.Rect(56, 88, 72, 96, new Color(0.25f, 0.15f, 0.08f));
    }

    static void Dome(Painter p, Color wall, Color dark, Color banner, int towers)
    {
        p.Ellipse(64, 90, 44, 36, dark);
        p.Ellipse(64, 88, 40, 32, wall);
        p.Rect(20, 90, 108, 100, Painter.Mix(dark, Color.black, 0.3f));
        p.Ellipse(52, 76, 12, 7, new Color(1, 1, 1, 0.45f));
        for (int i = 0; i < towers + 1; i++)
        {
            // Spreads towers + 1 lights from x 40 to 88: one tower gives 40 and 88, two give 40,
            // 64 and 88.
            float x = 40 + i * 48f / Math.Max(1, towers);
            p.Circle(x, 86, 4, new Color(0.3f, 1f, 0.75f));
        }
        p.Line(new(64, 56), new(64, 26), 3, dark);
        p.Circle(64, 24, 6, banner);
        p.Circle(64, 24, 10, banner.WithAlpha(0.3f));
    }

    static void Spire(Painter p, Color wall, Color dark, Color banner, int towers)
    {
        p.Polygon(wall, new(34, 96), new(48, 40), new(64, 18), new(80, 40), new(94, 96));
        for (int i = 0; i < towers + 1; i++)
        {
            float x = 30 + i * 68f / Math.Max(1, towers);
            p.Polygon(dark, new(x - 7, 96), new(x, 52), new(x + 7, 96));
        }
        p.Polygon(new Color(1f, 0.3f, 0.05f), new(56, 96), new(64, 70), new(72, 96));
        p.Circle(64, 50, 5, new Color(1f, 0.55f, 0.1f));
        p.Circle(64, 50, 10, new Color(1f, 0.3f, 0.05f, 0.35f));
        p.Polygon(banner.WithAlpha(0.8f), new(64, 18), new(72, 6), new(68, 22));
    }
}
