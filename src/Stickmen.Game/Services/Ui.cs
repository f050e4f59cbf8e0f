/*
 * Builds interface elements in code with a shared set of colours and anchor points. Element makes
 * a placed object under a parent, and Panel, Picture, Label and Button start from it, add their
 * visual component and return that component, so callers can go on adjusting it. Canvas makes the
 * parentless object such a tree can hang from. Positions are relative to an anchor, given as a
 * fraction of the parent with y growing downwards.
 */
using System.Numerics;
namespace Stickmen.Game;

/// <summary>The game's interface look in one place: colours, sizes and builders for common elements.</summary>
public static class Ui
{
    /// <summary>
    /// The alpha of 0.86 lets a little of the background through; DialogColor is the same shade
    /// without that.
    /// </summary>
    public static readonly Color PanelColor = new(0.1f, 0.12f, 0.18f, 0.86f);
    /// <summary>Boxes that open over a screen (menus, dialogs): opaque, so the screen's text behind never shows through.</summary>
    public static readonly Color DialogColor = new(0.1f, 0.12f, 0.18f, 1f);
    public static readonly Color ButtonColor = new(0.98f, 0.74f, 0.16f);
    /// <summary>
    /// Dark, to stay readable on the light ButtonColor. Button uses it whatever background colour
    /// is passed, so a dark background needs the label recoloured.
    /// </summary>
    public static readonly Color ButtonTextColor = new(0.16f, 0.12f, 0.05f);
    public static readonly Color TextColor = new(0.97f, 0.97f, 0.98f);
    public static readonly Color TileColor = new(0.93f, 0.94f, 0.96f);
    public static readonly Color FrameColor = new(1f, 0.86f, 0.2f);
    public static readonly Color WarningColor = new(0.78f, 0.16f, 0.14f, 0.92f);
    public static readonly Color SpotColor = new(0.85f, 0.95f, 1f, 0.6f);
    /// <summary>
    /// The default for Panel, which can override it, and the fixed corner radius of Button.
    /// </summary>
    public const float Radius = 14f;

    public static GameObject Canvas(string name, int sortingOrder = 0)
    {
        var go = new GameObject(name);
        go.AddComponent(new Canvas { sortingOrder = sortingOrder });
        return go;
    }

    /// <summary>
    /// The parent is set before placing, because anchor and position refer to it. Passing false
    /// keeps the local transform instead of preserving the world position.
    /// </summary>
    public static GameObject Element(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.AddComponent<RectTransform>().Place(anchor, position, size);
        return go;
    }

    public static Image Panel(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color? color = null, float radius = Radius)
    {
        var go = Element(name, parent, anchor, position, size);
        // A colour cannot be a constant default value, so null stands for PanelColor.
        return go.AddComponent(new Image { color = color ?? PanelColor, cornerRadius = radius });
    }

    /// <summary>Stretches an element between two anchor points of its parent.</summary>
    public static void Anchor(GameObject go, Vector2 min, Vector2 max)
    {
        // The element must already have a RectTransform, as those made by Element do; without one
        // the next line fails.
        var rt = go.GetComponent<RectTransform>()!;
        rt.anchorMin = min;
        rt.anchorMax = max;
        // With no offset and no extra size the element fills exactly the area between the anchors,
        // and follows when the parent resizes. From (0, 0) to (1, 0.5) it covers the upper half.
        rt.anchoredPosition = Vector2.Zero;
        rt.sizeDelta = Vector2.Zero;
    }

    /// <summary>A picture that never takes presses.</summary>
    public static Image Picture(string name, Transform parent, Sprite sprite, Vector2 anchor, Vector2 position, Vector2 size, Color color) =>
        Element(name, parent, anchor, position, size).AddComponent(new Image { sprite = sprite, color = color, preserveAspect = true, raycastTarget = false });

    public static Text Label(string name, Transform parent, string text, Vector2 anchor, Vector2 position, Vector2 size,
        float fontSize = 28, TextAnchor alignment = TextAnchor.MiddleCenter, Color? color = null, bool bold = false)
    {
        var go = Element(name, parent, anchor, position, size);
        // The shadow is always on, which helps light text stand out from a busy background.
        return go.AddComponent(new Text { text = text, fontSize = fontSize, alignment = alignment, color = color ?? TextColor, bold = bold, shadow = true });
    }

    /// <summary>A rounded button with a centred label child named "Text".</summary>
    public static Button Button(string name, Transform parent, string label, Vector2 anchor, Vector2 position, Vector2 size,
        Action? onClick = null, Color? color = null, float fontSize = 30)
    {
        var go = Element(name, parent, anchor, position, size);
        var image = go.AddComponent(new Image { color = color ?? ButtonColor, cornerRadius = Radius });
        go.AddComponent(new Outline { effectColor = new Color(0, 0, 0, 0.35f), effectDistance = new Vector2(2, 2) });
        // The background image doubles as the graphic the button acts on.
        var button = go.AddComponent(new Button { targetGraphic = image });
        // Without a handler the button is still complete, and the caller can add a listener to the
        // returned object.
        if (onClick != null) button.onClick.AddListener(onClick);
        var text = new GameObject("Text");
        text.transform.SetParent(go.transform, false);
        // Stretched over the whole button, so the label follows its size.
        text.AddComponent<RectTransform>().Stretch();
        text.AddComponent(new Text { text = label, fontSize = fontSize, color = ButtonTextColor, bold = true });
        return button;
    }

    /// <summary>
    /// Anchor fractions for the builders: in a parent of 800 by 600, Center is the point (400, 300)
    /// and BottomCenter is (400, 600).
    /// </summary>
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 TopLeft = new(0, 0);
    public static readonly Vector2 TopCenter = new(0.5f, 0);
    public static readonly Vector2 TopRight = new(1, 0);
    public static readonly Vector2 BottomLeft = new(0, 1);
    public static readonly Vector2 BottomCenter = new(0.5f, 1);
    public static readonly Vector2 BottomRight = new(1, 1);
    public static readonly Vector2 MiddleLeft = new(0, 0.5f);
    public static readonly Vector2 MiddleRight = new(1, 0.5f);
}
