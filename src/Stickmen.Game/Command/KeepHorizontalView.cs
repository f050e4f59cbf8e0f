namespace Stickmen.Game;

/// <summary>
/// Keeps the battle camera's view at least as wide as it is on a 16:9 screen: on a narrower
/// window (a phone held upright, 640x700) it opens the vertical angle instead of cutting off the
/// formation grid at the sides. Wider windows keep the scene's own angle.
/// </summary>
public sealed class KeepHorizontalView : Behaviour
{
    public Camera? _camera;
    /// <summary>The vertical angle the scene sets, for 16:9 and wider.</summary>
    public float baseFieldOfView = 50f;
    public float referenceAspect = 16f / 9f;
    float _aspect = -1f;

    protected override void LateUpdate()
    {
        if (_camera == null) return;
        float aspect = _camera.aspect;
        if (aspect == _aspect || aspect <= 0f) return;
        _aspect = aspect;
        _camera.fieldOfView = FieldOfViewFor(aspect, baseFieldOfView, referenceAspect);
    }

    /// <summary>The vertical angle that shows the reference aspect's width at the given aspect.</summary>
    public static float FieldOfViewFor(float aspect, float baseFieldOfView, float referenceAspect)
    {
        if (aspect >= referenceAspect) return baseFieldOfView;
        float halfWidth = MathF.Tan(baseFieldOfView * Mathf.Deg2Rad * 0.5f) * referenceAspect;
        return 2f * MathF.Atan(halfWidth / aspect) * Mathf.Rad2Deg;
    }
}
