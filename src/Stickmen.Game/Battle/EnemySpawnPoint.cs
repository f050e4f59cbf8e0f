/*
 * Turns one placed marker into an enemy unit. Start resets the shared enemy lists and schedules
 * SpawnUnit, which settles the unit type, creates the unit, marks it as an enemy and registers it
 * with GameModel.
 */
namespace Stickmen.Game;

/// <summary>One placed enemy of a formation army: spawns its unit shortly after it starts, then is spent.</summary>
public sealed class EnemySpawnPoint : Behaviour
{
    public UnitTypes _unitType;
    public UnitInfo? _currentUnitInfo;

    protected override void Start()
    {
        // Each point swaps in fresh lists, so an enemy registered before another point's Start
        // would drop out of the count. That is why spawning is delayed below.
        GameModel.EnemyGoldCollectors = new List<Transform>();
        GameModel.EnemyTroops = new List<Transform>();
        GameModel.OnOpponentSelectDefenseInvoke();
        Invoke(nameof(SpawnUnit), Random.Range(0f, 0.1f));
    }

    // Once per unit of the opponent's army as the battle starts: compiled optimised ahead.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public void SpawnUnit()
    {
        if (_unitType == UnitTypes.Random)
        {
            // About three in ten random points stay empty.
            if (Random.value > 0.7f)
            {
                Destroy(gameObject);
                return;
            }
            _unitType = UnitsRegistry.GetRandomUnit();
            if (_unitType == UnitTypes.Random) _unitType = UnitTypes.Goblin;
        }
        // Comes after the draw so that a drawn miner is replaced as well.
        if (_unitType is UnitTypes.GoldMiner or UnitTypes.GoldMinerAlien) _unitType = UnitTypes.Goblin;

        _currentUnitInfo = UnitsRegistry.GetUnitInfo(_unitType);
        if (_currentUnitInfo == null) return;
        var unit = GameFactory.CreateGameObject(_currentUnitInfo.PrefabPath, transform.position, transform.rotation);
        if (unit == null) return;
        var character = unit.GetComponent<Character>();
        if (character == null)
        {
            Debug.LogError($"Unit template {_currentUnitInfo.PrefabPath} has no Character");
            Destroy(unit);
            return;
        }
        character.SetIsEnemy();
        float scale = _unitType is UnitTypes.Cavalry or UnitTypes.GoblinCavalry ? 1.7f : 2f;
        unit.transform.localScale *= scale;
        // The count is read before the unit is added, so the first goblin is "EnemyGoblin0".
        unit.name = "Enemy" + _unitType + GameModel.EnemyTroops.Count;
        var colors = unit.GetComponent<UnitColors>();
        if (colors != null) colors.IsEnemy = true;
        GameModel.AddEnemyTroop(unit);
    }
}
