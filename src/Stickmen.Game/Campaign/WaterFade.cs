/*
 * Holds the current phase in one delegate that Update runs; each phase moves the alpha and, once
 * past its limit, starts the other.
 */
namespace Stickmen.Game;

/// <summary>A material whose transparency rises and falls for ever: shimmering water.</summary>
public sealed class WaterFade : Behaviour
{
    public Material? _material;
    Action? _action;
    /// <summary>Alpha units per second.</summary>
    public float _speed = 1f;

    /// <summary>
    /// Delegates compare by target and method, so a newly made one still matches; false before
    /// Start.
    /// </summary>
    public bool IsRising => _action == ActionRising;

    protected override void Start() => StartRising();

    protected override void Update() => _action?.Invoke();

    void StartRising()
    {
        _action = ActionRising;
        SetAlpha(0f);
    }

    void ActionRising()
    {
        if (_material == null) return;
        float a = _material.color.a + Time.deltaTime * _speed;
        SetAlpha(a);
        // At speed 1, alpha 0.99 plus a 0.02 s frame gives 1.01, which StartFalling sets back to
        // 1.
        if (a > 1f) StartFalling();
    }

    void StartFalling()
    {
        _action = ActionFalling;
        SetAlpha(1f);
    }

    void ActionFalling()
    {
        if (_material == null) return;
        float a = _material.color.a - Time.deltaTime * _speed;
        SetAlpha(a);
        if (a < 0f) StartRising();
    }

    void SetAlpha(float a)
    {
        // Writes red, green and blue as 1, so a tint set on the material is lost.
        if (_material != null) _material.color = new Color(1f, 1f, 1f, a);
    }
}
