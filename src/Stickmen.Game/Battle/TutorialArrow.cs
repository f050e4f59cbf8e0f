using System.Numerics;

namespace Stickmen.Game;

/// <summary>
/// Keeps a tutorial arrow beside an interface element found by name (the unit buttons are made
/// when the battle starts and laid out in a row, so their place is known only then): above it,
/// pointing down, or to its left, pointing right. The arrow's element is anchored at the canvas's
/// top left.
/// </summary>
public class TutorialArrow : Behaviour
{
    public enum Side { Above, Left }

    public string _targetName = "";
    public Side _side = Side.Above;
    /// <summary>Gap between the arrow's centre and the target's edge, in canvas units.</summary>
    public float _gap = 50f;

    RectTransform? _own, _target;

    protected override void Update()
    {
        _own ??= GetComponent<RectTransform>();
        if (_own == null) return;
        if (_target == null || !_target.gameObject.activeInHierarchy)
        {
            var found = GameObject.Find(_targetName);
            _target = found != null ? found.GetComponent<RectTransform>() : null;
            if (_target == null) return;
        }
        var r = _target.rect;
        _own.anchorMin = _own.anchorMax = Vector2.Zero;
        _own.anchoredPosition = _side == Side.Above
            ? new Vector2(r.center.X, r.y - _gap)
            : new Vector2(r.x - _gap, r.center.Y);
    }
}
