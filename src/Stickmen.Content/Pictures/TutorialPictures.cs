using System.Numerics;

namespace Stickmen.Content;

/// <summary>The tutorial's arrows, in the map arrow's orange, pointing in each direction.</summary>
public static class TutorialPictures
{
    static readonly Color Shadow = new(0.1f, 0.05f, 0f, 0.8f);
    static readonly Color Body = new(1f, 0.35f, 0.12f);
    static readonly Color Shine = new(1f, 0.7f, 0.45f, 0.8f);

    /// <summary>An arrow pointing to +x (right) or -x (left).</summary>
    public static Sprite ArrowSideways(bool right, int size = 96)
    {
        var p = new Painter(size, size);
        float s = size / 96f;
        // The map arrow's outline turned on its side.
        var shape = new[]
        {
            new Vector2(6, 34), new Vector2(48, 34), new Vector2(48, 12), new Vector2(90, 48),
            new Vector2(48, 84), new Vector2(48, 62), new Vector2(6, 62),
        }.Select(v => Mirror(v, right) * s).ToArray();
        p.Polygon(Shadow, shape.Select(v => v + new Vector2(3, 3) * s).ToArray());
        p.Polygon(Body, shape);
        p.Polygon(Shine, new[] { new Vector2(10, 38), new Vector2(50, 38), new Vector2(50, 46), new Vector2(10, 46) }.Select(v => Mirror(v, right) * s).ToArray());
        return p.ToSprite(right ? "TutorialArrowRight" : "TutorialArrowLeft");
    }

    static Vector2 Mirror(Vector2 v, bool right) => right ? v : new Vector2(96 - v.X, v.Y);
}
