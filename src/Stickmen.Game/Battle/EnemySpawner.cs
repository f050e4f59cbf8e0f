namespace Stickmen.Game;

/// <summary>
/// The opponent's army production in the castle battle: keeps the opponent's gold, trains one unit
/// at a time on a timer, sends it out at the spawn position and decides when to attack.
/// </summary>
public class EnemySpawner : Behaviour
{
    public const string EnemiesName = "Enemies";
    public const string SpawnPositionTag = "Enemy spawn position";
    public const int DefaultStartGold = 100;
    const float UnitScale = 2f;

    /// <summary>The opponent's gold; may go below 0 (any positive amount pays for any unit).</summary>
    public static float Gold;
    public static EnemySpawner? Instance;

    public UnitTypes[] _unitTypes = [];
    public GameObject? enemyParent;
    public float _timerBuildAddMin = 7f;
    public float _timerBuildAddMax = 14f;
    public int _minGoldMiners = 4;
    public int _attackInterval = 25;
    public float _additionalGoldMinerChance = 0.8f;
    public float _timerToSpawn;
    public int _neededTroopsToAttack = 3;
    public float _lastAttackTime;
    public UnitInfo? _currentUnitInfo;
    public GameObject? _spawnPos;

    public UnitInfo? CurrentUnitInfo => _currentUnitInfo;

    protected override void Awake()
    {
        enemyParent = new GameObject(EnemiesName);
        if (!_spawnPos) _spawnPos = GameObject.FindWithTag(SpawnPositionTag);
    }

    protected override void Start()
    {
        // The castle (and its spawn position) is placed by the battle's start-up, after this was made.
        if (!_spawnPos) _spawnPos = GameObject.FindWithTag(SpawnPositionTag);
        // The location's own start gold; a battle without a location keeps the usual 100.
        Gold = GameModel.LocationInfo?.OpponentStartGold ?? DefaultStartGold;
        GameModel.EnemyGoldCollectors = new List<Transform>();
        GameModel.EnemyTroops = new List<Transform>();
        StartBuildNextUnit();
        Instance = this;
        GameModel.OnOpponentSelectDefenseInvoke();
        if (_additionalGoldMinerChance == 0f) _additionalGoldMinerChance = 0.8f;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    protected override void Update()
    {
        _timerToSpawn -= Time.deltaTime;
        if (_timerToSpawn >= 0f) return;
        if (Gold > 0f) SpawnUnit();
        StartBuildNextUnit();
        if (GameModel.EnemyTroops.Count > _neededTroopsToAttack && Time.timeSinceLevelLoad > _lastAttackTime + _attackInterval)
        {
            Debug.Log("A.I. Attack~!!");
            GameModel.OnOpponentSelectAttackInvoke();
            _lastAttackTime = Time.timeSinceLevelLoad;
        }
    }

    /// <summary>Chooses the next unit (a gold miner while there are too few) and sets its timer.</summary>
    public void StartBuildNextUnit()
    {
        UnitTypes type;
        bool miner = GameModel.EnemyGoldCollectors.Count < _minGoldMiners || Random.value > _additionalGoldMinerChance;
        if (miner || _unitTypes.Length == 0)
        {
            if (!miner) Debug.LogError("EnemySpawner: no unit types to draw from; a gold miner is built");
            type = GameModel.CampaignZone == 2 ? UnitTypes.GoldMinerAlien : UnitTypes.GoldMiner;
        }
        else type = _unitTypes[Random.Range(0, _unitTypes.Length)];

        _currentUnitInfo = UnitsRegistry.GetUnitInfo(type);
        float buildTime = _currentUnitInfo?.BuildTime ?? 0;
        _timerToSpawn = buildTime + Random.Range(_timerBuildAddMin, _timerBuildAddMax);
        // The first location of the first zone is the tutorial's: the opponent builds at half speed.
        if (Manager.IsTutorialLocation) _timerToSpawn *= 2f;
    }

    /// <summary>Pays for the unit in training and sends it out at the spawn position.</summary>
    public void SpawnUnit()
    {
        var info = _currentUnitInfo;
        if (info == null) return;
        Gold -= info.TroopCosts;
        if (!_spawnPos)
        {
            Debug.LogError("EnemySpawner: no spawn position; nothing comes out");
            return;
        }
        var at = _spawnPos!.transform;
        var unit = GameFactory.CreateGameObject(info.PrefabPath, at.position, at.rotation);
        if (unit == null) return;
        var character = unit.GetComponent<Character>();
        if (character)
        {
            character!.SetIsEnemy();
            character.SetResourceGatePosition(_spawnPos);
        }
        else Debug.LogError($"EnemySpawner: unit template {info.PrefabPath} has no Character");
        // Without the flag the opponent's units would wear the player's colours.
        var colors = unit.GetComponent<UnitColors>();
        if (colors) colors!.IsEnemy = true;
        unit.transform.localScale *= UnitScale;
        unit.transform.SetParent(enemyParent ? enemyParent!.transform : null, true);
        GameModel.AddEnemyTroop(unit);
    }

    /// <summary>Host reset, for tests and tools only.</summary>
    public static void ResetForNewProcess()
    {
        Gold = 0f;
        Instance = null;
    }
}
