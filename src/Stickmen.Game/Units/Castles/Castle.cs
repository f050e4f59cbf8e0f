using System.Numerics;

namespace Stickmen.Game;

/// <summary>
/// One destructible part of a castle, tagged "Player Castle" or "Enemy Castle". At 0 health it
/// leaves its broken model and an explosion and goes.
/// </summary>
public class Castle : Behaviour
{
    public const string PlayerTag = "Player Castle";
    public const string EnemyTag = "Enemy Castle";
    public const string ExplosionPath = "Game/Explosion";
    // Gates keep their fracture unrotated: their broken models are made for the gate's own frame.
    const string GateName = "Castle gate";
    const string UnrotatedName = "1";

    public float lives;
    /// <summary>Radius: an attacker hits from its castle stopping distance plus this.</summary>
    public float size;
    public GameObject? fracture;
    public bool _victoryOnDestroy;

    bool _broken;

    // Standing parts, so units ask whether there are castles to march on without a scene search.
    static readonly List<Castle> _standing = new();

    public static bool AnyStanding(string tag)
    {
        foreach (var c in _standing)
            if (c && c.CompareTag(tag)) return true;
        return false;
    }

    /// <summary>
    /// The part under the tag nearest to the point, in the order the parts came into the scene; a
    /// later part replaces the choice only when more than <paramref name="margin"/> nearer.
    /// </summary>
    public static GameObject? Closest(string tag, Vector3 from, float margin)
    {
        GameObject? best = null;
        float bestDistance = float.PositiveInfinity;
        foreach (var c in _standing)
        {
            if (!c || !c.CompareTag(tag)) continue;
            float d = Vector3.Distance(c.transform.position, from);
            if (d < bestDistance - margin) { bestDistance = d; best = c.gameObject; }
        }
        return best;
    }

    /// <summary>A part under the tag, each equally likely; none without parts.</summary>
    public static GameObject? RandomStanding(string tag)
    {
        int n = 0;
        foreach (var c in _standing) if (c && c.CompareTag(tag)) n++;
        if (n == 0) return null;
        int pick = Random.Range(0, n);
        foreach (var c in _standing)
        {
            if (!c || !c.CompareTag(tag)) continue;
            if (pick-- == 0) return c.gameObject;
        }
        return null;
    }

    protected override void OnEnable() => _standing.Add(this);
    protected override void OnDisable() => _standing.Remove(this);

    /// <summary>Host reset, for tests and tools only.</summary>
    public static void ResetForNewProcess() => _standing.Clear();

    protected override void Update()
    {
        if (lives > 0f || _broken) return;
        lives = 0f;
        _broken = true;
        var position = transform.position;
        if (fracture)
        {
            var rotation = name != GateName && name != UnrotatedName
                ? VectorMath.Euler(0f, transform.eulerAngles.Y, 0f)
                : Quaternion.Identity;
            Instantiate(fracture!, position, rotation);
        }
        GameFactory.CreateGameObject(ExplosionPath, position + new Vector3(0f, 3f, 0f));
        if (_victoryOnDestroy && CompareTag(EnemyTag)) Manager.victory = true;
        Destroy(gameObject);
    }
}
