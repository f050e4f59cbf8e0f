using System.Numerics;

namespace Stickmen.Game;

/// <summary>The bucket a gold gatherer carries: the gold inside grows and rises as it fills.</summary>
public class ResourceBucketVisuals : Behaviour
{
    public GameObject? _fill;
    public Vector3 _scaleEmpty;
    public Vector3 _scaleFull = Vector3.One;
    public Vector3 _posEmpty;
    public Vector3 _posFull;

    protected override void Start() => SetFillPercent(0f);

    public void SetFillPercent(float percent)
    {
        if (!_fill) return;
        float p = Math.Clamp(percent, 0f, 1f);
        _fill!.transform.localPosition = _posEmpty + (_posFull - _posEmpty) * p;
        _fill.transform.localScale = _scaleEmpty + (_scaleFull - _scaleEmpty) * p;
    }
}
