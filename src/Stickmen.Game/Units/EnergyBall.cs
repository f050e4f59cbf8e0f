using System.Numerics;

namespace Stickmen.Game;

/// <summary>
/// A homing ball: picks the nearest opposing unit once when it starts, flies at it at 10 units per
/// second and hits it for a random whole amount. It never searches again: a ball whose target is
/// gone vanishes, and so does one still flying after 10 s.
/// </summary>
[Poolable]
public class EnergyBall : Behaviour
{
    const float Speed = 10f;
    /// <summary>Balls aim this far above the target's feet.</summary>
    const float AimHeight = 2f;
    const float HitDistance = 0.2f;
    const float LifeSeconds = 10f;
    const int MinDamage = 7, MaxDamage = 14;

    /// <summary>Seconds alive.</summary>
    public float _timer;
    /// <summary>Resource data: the ball belongs to the opponent and flies at the player's units.</summary>
    public bool _isEnemy;
    public GameObject? currentTarget;
    /// <summary>Resource data: a burst shown where the ball hits; may be empty.</summary>
    public GameObject? _hitFx;

    Character? _targetUnit;

    public void SetIsEnemy() => _isEnemy = true;
    public bool IsEnemy() => _isEnemy;

    protected override void Start()
    {
        var opponents = _isEnemy ? GameModel.PlayerAllUnits : GameModel.EnemyAllUnits;
        currentTarget = UnitSearch.Nearest(opponents, transform.position);
        _targetUnit = currentTarget ? currentTarget!.GetComponent<Character>() : null;
    }

    protected override void Update()
    {
        _timer += Time.deltaTime;
        var target = currentTarget;
        if (!target || _timer > LifeSeconds)
        {
            Destroy(gameObject);
            return;
        }
        var aim = target!.transform.position + new Vector3(0f, AimHeight, 0f);
        var position = VectorMath.MoveTowards(transform.position, aim, Speed * Time.deltaTime);
        transform.position = position;
        if (Vector3.Distance(position, aim) >= HitDistance) return;
        Hit();
        Destroy(gameObject);
    }

    void Hit()
    {
        if (_hitFx) Instantiate(_hitFx!, transform.position, Quaternion.Identity);
        var unit = _targetUnit;
        if (!unit || unit!.UnitType == UnitTypes.Skeleton) return;
        // Whole amounts from 7 to 14, both included (the integer range excludes its upper end).
        unit.lives -= Random.Range(MinDamage, MaxDamage + 1);
        if (unit.UnitType is UnitTypes.Bot or UnitTypes.BotAlien) unit.lives -= Random.Range(MinDamage, MaxDamage + 1);
    }
}

/// <summary>The unit attack search: the nearest live unit of a list, the earlier entry on a tie.</summary>
public static class UnitSearch
{
    public static GameObject? Nearest(List<GameObject> units, Vector3 from)
    {
        var grid = TargetGrid.For(units);
        int found = grid.NearestSlot(from);
        return found < 0 ? null : grid[found];
    }
}
