using System.Numerics;

namespace Stickmen.Content;

/// <summary>
/// Shows a unit's health slider as a small bar in the world: a dark back and a coloured fill that
/// shrinks towards the left. The holder is turned towards the camera by the unit. The bar keeps
/// one size in the world whatever the unit's scale, so a giant's bar reads like a goblin's.
/// </summary>
public sealed class HealthBarView : Behaviour
{
    public Slider? slider;
    public Image? fillImage;
    public MeshRenderer? fill;
    /// <summary>The fill's full width in the bar's own units.</summary>
    public float width = 1.2f;
    /// <summary>The bar's width in world units, at any unit scale.</summary>
    public float worldWidth = 2f;
    float _shownFraction = -1;
    Color _shownColor;
    float _unitScale = -1;

    // Templates keep the bar hidden, so a unit's bar wakes when it first shows, and its first
    // late update comes a frame later: shown, it draws what it holds from its first frame.
    protected override void OnEnable() => Refresh();

    protected override void LateUpdate() => Refresh();

    void Refresh()
    {
        if (slider == null || fill == null) return;
        KeepWorldSize();
        float max = slider.maxValue <= 0 ? 1 : slider.maxValue;
        float f = Mathf.Clamp01(slider.value / max);
        var color = fillImage?.color ?? Color.white;
        if (f == _shownFraction && color == _shownColor) return;
        _shownFraction = f;
        _shownColor = color;
        var t = fill.transform;
        t.localScale = new Vector3(width * MathF.Max(f, 0.001f), t.localScale.Y, 1);
        // Keep the left end fixed: the holder looks away from the camera, so its +X is the screen's right.
        t.localPosition = new Vector3(-width * (1 - f) * 0.5f, t.localPosition.Y, t.localPosition.Z);
        if (fill.material != null) fill.material.color = color;
    }

    // Undoes the unit's scale on the holder; units are scaled once, when they are made.
    void KeepWorldSize()
    {
        var holder = transform.parent;
        var unit = holder?.parent;
        if (holder == null || unit == null) return;
        float scale = unit.lossyScale.X;
        if (scale == _unitScale || scale <= 0f) return;
        _unitScale = scale;
        holder.localScale = new Vector3(worldWidth / (width * 1.05f) / scale);
    }
}
