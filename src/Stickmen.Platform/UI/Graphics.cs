using System.Numerics;

namespace Stickmen.Platform;

/// <summary>
/// Root of an interface: its elements are drawn above the 3D view in sorting order. A canvas given
/// a <see cref="worldCamera"/> belongs to that camera's view: it is shown (and takes presses) only
/// while the camera is active, and lies under every canvas that belongs to the screen alone.
/// </summary>
public sealed class Canvas : Behaviour
{
    public int sortingOrder;
    public Camera? worldCamera;

    /// <summary>Drawn in this frame: a camera canvas needs its camera alive and active.</summary>
    public bool IsShown => isActiveAndEnabled && (worldCamera is null || EngineObject.IsAlive(worldCamera) && worldCamera.isActiveAndEnabled);
    internal override void OnAttachedLive() => Host.Current.UI.Add(this);
    internal override void OnDestroyedInternal() => Host.Current.UI.Remove(this);
}

/// <summary>Fades and locks a whole subtree of interface elements.</summary>
public sealed class CanvasGroup : Component
{
    public float alpha = 1f;
    public bool interactable = true;
    public bool blocksRaycasts = true;
}

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>A drawn interface element.</summary>
public abstract class Graphic : Behaviour
{
    public Color color = Color.white;
    /// <summary>Optional shared material: its colour (alpha included) tints the graphic, so one material fades many.</summary>
    public Material? material;
    public bool raycastTarget = true;
    public RectTransform rectTransform => GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();
}

/// <summary>A picture given as RGBA pixels built in code; backends upload it once.</summary>
public sealed class Sprite
{
    public readonly string name;
    public readonly int width, height;
    public readonly byte[] pixels;
    public Sprite(string name, int width, int height, byte[] rgba) { this.name = name; this.width = width; this.height = height; pixels = rgba; }
}

public sealed class Image : Graphic
{
    public Sprite? sprite;
    /// <summary>Corner radius in canvas units; 0 draws a sharp rectangle.</summary>
    public float cornerRadius;
    /// <summary>Fraction shown from the left (bars); 1 is the whole image.</summary>
    public float fillAmount = 1f;
    public bool preserveAspect;
}

public sealed class Text : Graphic
{
    public string text = "";
    public float fontSize = 24;
    public TextAnchor alignment = TextAnchor.MiddleCenter;
    public bool bold;
    public bool shadow;
    public Text() { raycastTarget = false; }
}

/// <summary>Draws a border around the element's graphic.</summary>
public sealed class Outline : Behaviour
{
    public Color effectColor = new(0, 0, 0, 0.5f);
    public Vector2 effectDistance = new(2, 2);
}

/// <summary>Measures text for layout; the backend supplies the real font's metrics.</summary>
public interface ITextMeasurer
{
    Vector2 Measure(string text, float fontSize);
}

public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public Vector2 Measure(string text, float fontSize) => new(text.Length * fontSize * 0.55f, fontSize);
}
