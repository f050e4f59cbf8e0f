namespace Stickmen.Game;

/// <summary>
/// Gives each copy of an obstacle template its own turn and size when it is created, so a field
/// of a few templates does not look stamped. The look is fixed from then on.
/// </summary>
public sealed class SceneryVariation : Behaviour
{
    public bool randomYaw = true;
    public float scaleMin = 1f;
    public float scaleMax = 1f;

    protected override void Awake()
    {
        var t = transform;
        if (randomYaw) t.Rotate(0f, Random.Range(0f, 360f), 0f);
        if (scaleMax > scaleMin || scaleMin != 1f) t.localScale *= Random.Range(scaleMin, scaleMax);
    }
}
