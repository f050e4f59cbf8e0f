namespace Stickmen.Game;

/// <summary>
/// Clears scenery from a trigger volume (a spawn place, a path): obstacles of one tag, and walls
/// that stand ahead of it along x. Tests on entry and again every physics step while inside.
/// </summary>
public sealed class DestroyOverlapping : Behaviour
{
    [SerializeField] string _tagName = ObstacleTags.RoadItem;
    [SerializeField] bool _destroyForwardRoadItems = true;
    [SerializeField] bool _destroysWalls = true;

    public string TagName { get => _tagName; set => _tagName = value; }
    public bool DestroyForwardRoadItems { get => _destroyForwardRoadItems; set => _destroyForwardRoadItems = value; }
    public bool DestroysWalls { get => _destroysWalls; set => _destroysWalls = value; }

    protected override void OnTriggerEnter(Collider other) => Test(other);
    protected override void OnTriggerStay(Collider other) => Test(other);

    void Test(Collider other)
    {
        var go = other.gameObject;
        if (go.CompareTag(_tagName)
            || (go.CompareTag(ObstacleTags.Wall) && other.transform.position.X > transform.position.X && _destroyForwardRoadItems && _destroysWalls))
            Destroy(go);
    }
}

/// <summary>Clears fences from a trigger volume.</summary>
public sealed class DestroyOverlappingFence : Behaviour
{
    protected override void OnTriggerEnter(Collider other) => Test(other);
    protected override void OnTriggerStay(Collider other) => Test(other);

    void Test(Collider other)
    {
        if (other.gameObject.CompareTag(ObstacleTags.Fence)) Destroy(other.gameObject);
    }
}

/// <summary>Clears obstacles of one tag that lie ahead of the volume along z (optionally only close ones).</summary>
public sealed class DestroyOverlappingForward : Behaviour
{
    [SerializeField] string _tagName = ObstacleTags.RoadItem;
    [SerializeField] float _minDistToDestroy = 1f;
    [SerializeField] bool _useMinDist = true;

    public string TagName { get => _tagName; set => _tagName = value; }
    public float MinDistToDestroy { get => _minDistToDestroy; set => _minDistToDestroy = value; }
    public bool UseMinDist { get => _useMinDist; set => _useMinDist = value; }

    protected override void OnTriggerEnter(Collider other) => Test(other);
    protected override void OnTriggerStay(Collider other) => Test(other);

    void Test(Collider other)
    {
        var go = other.gameObject;
        var p = other.transform.position;
        var own = transform.position;
        if (go.CompareTag(_tagName) && p.Z > own.Z
            && (!_useMinDist || System.Numerics.Vector3.Distance(p, own) < _minDistToDestroy))
            Destroy(go);
    }
}

/// <summary>Like <see cref="DestroyOverlappingForward"/> within 1 unit, but never touches the listed objects.</summary>
public sealed class DestroyOverlappingForwardWExclusion : Behaviour
{
    const float DistToDestroy = 1f;

    [SerializeField] string _tagName = ObstacleTags.RoadItem;
    [SerializeField] GameObject[] _exclusions = [];

    public string TagName { get => _tagName; set => _tagName = value; }
    public GameObject[] Exclusions { get => _exclusions; set => _exclusions = value ?? []; }

    protected override void OnTriggerEnter(Collider other) => Test(other);
    protected override void OnTriggerStay(Collider other) => Test(other);

    void Test(Collider other)
    {
        var go = other.gameObject;
        foreach (var excluded in _exclusions)
            if (ReferenceEquals(excluded, go)) return;
        var p = other.transform.position;
        var own = transform.position;
        if (go.CompareTag(_tagName) && p.Z > own.Z && System.Numerics.Vector3.Distance(p, own) < DistToDestroy)
            Destroy(go);
    }
}
