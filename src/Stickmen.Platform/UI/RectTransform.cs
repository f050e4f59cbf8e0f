using System.Numerics;

namespace Stickmen.Platform;

/// <summary>A rectangle in canvas units (1280x720 reference, origin top left).</summary>
public readonly record struct Rect(float x, float y, float width, float height)
{
    public float xMax => x + width;
    public float yMax => y + height;
    public Vector2 center => new(x + width / 2, y + height / 2);
    public bool Contains(Vector2 p) => p.X >= x && p.X <= xMax && p.Y >= y && p.Y <= yMax;
}

/// <summary>
/// Layout of an interface element relative to its parent element: anchors (0..1 of the parent,
/// y down), a pivot, an offset from the anchor point and a size added to the anchored span.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100, 100);

    /// <summary>Centred at an anchor point with a fixed size.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size)
    {
        anchorMin = anchorMax = anchor;
        anchoredPosition = position;
        sizeDelta = size;
        return this;
    }

    /// <summary>Fills the parent, inset by a margin on every side.</summary>
    public RectTransform Stretch(float margin = 0)
    {
        anchorMin = Vector2.Zero; anchorMax = Vector2.One; pivot = new(0.5f, 0.5f);
        anchoredPosition = Vector2.Zero; sizeDelta = new(-2 * margin, -2 * margin);
        return this;
    }

    /// <summary>The element's rectangle in canvas units, scale of the transform included.</summary>
    public Rect rect => ComputeRect(ParentRect());

    Rect ParentRect()
    {
        for (var t = transform.parent; t != null; t = t.parent)
        {
            if (t.gameObject.GetComponent<RectTransform>() is { } prt) return prt.rect;
            if (t.gameObject.GetComponent<Canvas>() != null) break;
        }
        return new Rect(0, 0, UISystem.CanvasWidth, UISystem.CanvasHeight);
    }

    Rect ComputeRect(Rect p)
    {
        float minX = p.x + anchorMin.X * p.width, maxX = p.x + anchorMax.X * p.width;
        float minY = p.y + anchorMin.Y * p.height, maxY = p.y + anchorMax.Y * p.height;
        float w = maxX - minX + sizeDelta.X, h = maxY - minY + sizeDelta.Y;
        float px = minX + (maxX - minX) * pivot.X + anchoredPosition.X;
        float py = minY + (maxY - minY) * pivot.Y + anchoredPosition.Y;
        var s = transform.localScale;
        w *= s.X; h *= s.Y;
        return new Rect(px - pivot.X * w, py - pivot.Y * h, w, h);
    }

    /// <summary>The element's rectangle in screen pixels.</summary>
    public Rect screenRect
    {
        get
        {
            var r = rect;
            float k = UISystem.Scale;
            return new Rect(r.x * k, r.y * k, r.width * k, r.height * k);
        }
    }
}
