namespace Stickmen.Game;

/// <summary>
/// The clearer set down where a unit spawns, in one behaviour: every rock, wall (ahead of the place
/// or behind it) and fence it touches goes, and the clearer itself goes a while after it starts.
/// An opponent's army brings one per unit, so it is a single behaviour rather than an overlap
/// rule per tag and a timer.
/// </summary>
public sealed class SpawnClearer : Behaviour
{
    /// <summary>What it clears; its trigger can leave everything else out of its contacts.</summary>
    public static readonly string[] ClearedTags = [ObstacleTags.RoadItem, ObstacleTags.Wall, ObstacleTags.Fence];

    public float lifetime = 0.5f;

    protected override void Start() => Destroy(gameObject, lifetime);

    protected override void OnTriggerEnter(Collider other) => Test(other);
    protected override void OnTriggerStay(Collider other) => Test(other);

    static void Test(Collider other)
    {
        var go = other.gameObject;
        foreach (var t in ClearedTags)
            if (go.CompareTag(t)) { Destroy(go); return; }
    }
}
