using System.Numerics;

namespace Stickmen.Game;

/// <summary>
/// What a unit leaves when it dies: its own figure, falling over in about half a second (each a
/// little differently), lying for a while, then sinking into the ground and going. Only so many
/// lie at once: a new body beyond the cap takes the oldest away, so a long battle draws the same
/// number of bodies as a short one.
/// </summary>
[Poolable]
public sealed class UnitBody : Behaviour
{
    public const int MaxBodies = 60;

    /// <summary>Seconds on the ground before sinking, and the time the sinking takes.</summary>
    public float lieSeconds = 5f;
    public float sinkSeconds = 1.5f;
    /// <summary>How far it sinks, in units of its scale (a lying figure is well under one high).</summary>
    public float sinkDepth = 0.8f;
    /// <summary>Largest turn away from the unit's facing, in degrees, and the spread of the fall's speed.</summary>
    public float maxYaw = 35f;
    public float minFallSpeed = 0.8f, maxFallSpeed = 1.25f;

    static readonly List<UnitBody> Lying = new();

    float _age;
    Vector3 _restPosition;
    bool _counted;

    /// <summary>Bodies on the field now, oldest first.</summary>
    public static int Count => Lying.Count;

    public static void ResetForNewProcess() => Lying.Clear();

    /// <summary>Takes on the dead unit's size and look, so it is the figure that stood there.</summary>
    public void LieAs(GameObject unit)
    {
        transform.localScale = unit.transform.localScale;
        var from = unit.GetComponent<StickFigureRenderer>();
        var to = GetComponent<StickFigureRenderer>();
        if (from && to)
        {
            to!.bodyColor = from!.bodyColor;
            to.headColor = from.headColor;
            to.accessoryColor = from.accessoryColor;
            to.weapon = from.weapon;
            to.headgear = from.headgear;
        }
    }

    protected override void Start()
    {
        // A pooled body starts its time on the ground again.
        _age = 0f;
        transform.Rotate(new Vector3(0f, Random.Range(-maxYaw, maxYaw), 0f), Space.World);
        var animator = GetComponent<Animator>();
        if (animator) animator!.speed = Random.Range(minFallSpeed, maxFallSpeed);
        _restPosition = transform.position;
        while (Lying.Count >= MaxBodies)
        {
            var oldest = Lying[0];
            Lying.RemoveAt(0);
            oldest._counted = false;
            if (oldest) Destroy(oldest.gameObject);
        }
        Lying.Add(this);
        _counted = true;
    }

    protected override void Update()
    {
        _age += Time.deltaTime;
        if (_age <= lieSeconds) return;
        float t = (_age - lieSeconds) / sinkSeconds;
        if (t >= 1f)
        {
            Leave();
            Destroy(gameObject);
            return;
        }
        transform.position = _restPosition - new Vector3(0f, t * sinkDepth * transform.localScale.Y, 0f);
    }

    protected override void OnDestroy() => Leave();

    void Leave()
    {
        if (!_counted) return;
        _counted = false;
        Lying.Remove(this);
    }
}
