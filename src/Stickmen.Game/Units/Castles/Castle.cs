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
