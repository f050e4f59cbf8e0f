using System.Numerics;

namespace Stickmen.Game;

/// <summary>
/// Keeps a stage screen's scene as wide on screen as in the 16:9 window it was framed for: in a
/// narrower window (4:3, a window made tall) the camera backs away from the point it looks at, so
/// the stage keeps its place beside the menus instead of being cut at the sides.
/// </summary>
public class KeepWidthInView : Behaviour
{
    public const float FramedAspect = 16f / 9f;

    public Vector3 _lookAt;
    Vector3 _framedPosition;
    float _shownScale = -1f;

    protected override void Start() => _framedPosition = transform.position;

    protected override void LateUpdate()
    {
        float scale = DistanceScale(Screen.width / (float)Screen.height);
        if (scale == _shownScale) return;
        _shownScale = scale;
        transform.position = _lookAt + (_framedPosition - _lookAt) * scale;
    }

    /// <summary>How much farther than framed the camera stands at this aspect (1 at 16:9 and wider).</summary>
    public static float DistanceScale(float aspect) => aspect >= FramedAspect || aspect <= 0f ? 1f : FramedAspect / aspect;
}
