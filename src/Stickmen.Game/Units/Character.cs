using System.Collections;
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Stickmen.Game;

/// <summary>
/// The unit: its numbers, side, health bar and per-frame behaviour steps. This file holds the
/// data, start-up, the enemy set-up, health, death and skeleton summoning; the steps are in
/// Character.Ai.cs, the animation operations in Character.Animation.cs.
/// Runs after the battle controller (-100), whose start resets the lists units register in.
/// </summary>
[ExecutionOrder(0)]
public partial class Character : Behaviour, ISkeletonSummoner
{
    const string BloodFallbackPath = "Game/BloodRedDarker";
    const string OverlapClearerPath = "Game/TempDestroyOverlapping";
    const float SkeletonScale = 1.7f;

    // Resource data unless a comment says otherwise.
    public UnitTypes UnitType;
    public float lives;
    /// <summary>Damage per second of contact.</summary>
    public float damage;
    public float minAttackDistance;
    public float castleStoppingDistance;
    public int addGold;
    public string attackTag;
    public string attackCastleTag;
    public ParticleSystem? dieParticles;
    /// <summary>Set while the player has this unit selected.</summary>
    public bool selected;
    public GameObject? currentTarget;
    public Vector3 castleAttackPosition;
    public bool wizard;
    public ParticleSystem? spawnEffect;
    public GameObject? skeleton;
    public int skeletonAmount;
    public float newSkeletonsWaitTime;
    public NavMeshAgent? agent;
    /// <summary>The opposing list last searched (the game model's own list).</summary>
    public List<GameObject>? enemies;
    public GameObject? health;
    public GameObject? healthbar;
    public GameObject? selectedObject;
    public bool goingToClickedPos;
    public float startLives;
    public float defaultStoppingDistance;
    public GameObject? castle;
    public bool wizardSpawns;
    public Animator[] animators;
    public Vector3 targetPosition;
    public ParticleSystem? dustEffect;
    Action _action;
#pragma warning disable CS0169 // kept for the shape of the unit data; nothing uses it
    Action? _attackAction;
#pragma warning restore CS0169
    Action _animationAction;
    public Vector3 defensePos;
    public string RUNNING;
    public string ATTACKING;
    public string ENEMY;
    public string IDLE;
    public string[] _attackingAnimNames;
    public bool _goldCollector;
    float _collectedGold;
    public ResourceBucketVisuals? _resourceBucket;
    public Material? _enemyMaterial;
    /// <summary>MeshRenderer or StickFigureRenderer parts that take <see cref="_enemyMaterial"/>.</summary>
    public Component[] _renderers;
    public bool _isEnemy;
    public SoundsGroup? _goldMiningSounds;
    public GameObject? _skeletonSpawnPos;
    public bool _useEnemyMaterials;
    public Animation? _animation;
    public bool _debug;
    public archer? _archer;
    public ParticleSystem[] _particles;
    public float _particlesDelay;
    public GameObject? _ragdollPrefab;
    public GameObject? _bloodPrefab;
    public GameObjectUnitDamageFactorDictionary _unitDamageFactors;
    public int _attackSoundsGroupA;
    public float _attackSoundsPitch;
    float _aiTimer;
    public float _aiRefresh;
    public bool IsAttacking;
    public float defenseRange;
    GameObject? _targetResourceGatePosition;
    GoldResource? _targetGoldResource;
#pragma warning disable CS0169, CS0414 // kept for the shape of the unit data; nothing reads it
    bool _setRunning;
#pragma warning restore CS0169, CS0414
    bool _targetIsFpsPlayer;

    // Caches filled at start-up, so per-frame code searches nothing.
    // Found ahead on templates (FindPartsAhead), so clones take theirs.
    [SerializeField] Slider? _healthSlider;
    [SerializeField] Image? _healthFill;
    GameObject? _cachedTarget;
    Character? _cachedTargetCharacter;
    float _cachedTargetFactor = 1f;
    // What the selection ring and the health bar show, so per-frame code need not look at them.
    bool _ringSelected, _healthShown;
    bool _subscribed, _subscribedAsEnemy;
    // Bound once, at the first subscription: subscribing and unsubscribing at every birth and death must not allocate.
    GameModel.GameEvent? _onCommandAttack, _onCommandDefense, _onCommandIdle, _onWin;

    public Character()
    {
        attackTag = "";
        attackCastleTag = "";
        animators = [];
        _attackingAnimNames = [];
        _renderers = [];
        _particles = [];
        RUNNING = "Running";
        ATTACKING = "Attacking";
        ENEMY = "Enemy";
        IDLE = "Idle";
        _useEnemyMaterials = true;
        _unitDamageFactors = GameObjectUnitDamageFactorDictionary.New<GameObjectUnitDamageFactorDictionary>();
        _attackSoundsPitch = 1f;
        _aiRefresh = 0.444f;
        defenseRange = 50f;
        // Steps are bound once (the others at their first use): comparing with a fresh method group
        // would allocate every frame, and delegate equality (same operation of the same unit) is the
        // same either way. A spawn makes thousands of units, most of which never take most steps.
        _stepNoAction = ActionNoAction;
        _action = _stepNoAction;
        _animationAction = _stepNoAction;
    }

    public GameObject? BloodPrefab => _bloodPrefab;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected override void Start()
    {
        SetShootParticles(false);
        _animationAction = _stepNoAction;
        _animationStep = AnimationStep.None;
        Subscribe();
        _action = _stepNoAction;
        if (_isEnemy && _useEnemyMaterials) ApplyEnemyMaterial();

        selected = false;
        goingToClickedPos = false;
        castleStoppingDistance *= 3f;
        if (!agent) agent = GetComponent<NavMeshAgent>();
        if (!agent)
        {
            // Every unit template carries one; without it the unit could not move or fight at all.
            Debug.LogError($"Character on {name}: the unit has no NavMeshAgent; one is added");
            agent = gameObject.AddComponent<NavMeshAgent>();
        }
        if (!PartsStillFound())
        {
            // What the template found is not this tree's any more: searched as if nothing had been found.
            if (_partsFound) { dustEffect = null; _partsFound = false; }
            FindParts();
        }
        if (agent!.stoppingDistance < 0.1f) agent.stoppingDistance = 2.5f;
        defaultStoppingDistance = agent.stoppingDistance;

        HideHealthBar();
        _ringSelected = false;
        if (selectedObject) selectedObject!.SetActive(false);
        else Debug.LogError($"Character on {name}: the unit template has no child \"selected object\"");

        if (_healthSlider) _healthSlider!.maxValue = lives;
        startLives = lives;

        if (wizard) StartCoroutine(SummonSkeletons());

        SetIsAttacking(false);
        PlayAnimation(IDLE);
        if (dustEffect) dustEffect!.gameObject.SetActive(false);
        if (_goldCollector) StartActionRunToResources();
    }

    protected override void Update()
    {
        if (selected) checkForClickedPosition();
        // Only this unit turns its ring on and off: it is looked at when the selection changes, not every frame.
        if (selected != _ringSelected)
        {
            ClickedPositionOrder.ShowRing(this);
            _ringSelected = selected;
        }
        // The attack step straight, without reading the step's delegate: most units are in it.
        if (ReferenceEquals(_action, _stepAttack)) ActionAttack();
        else _action();
        // The idle, running and empty animation steps do nothing each frame.
        if (_animationStep == AnimationStep.Attack) AttackAnimationAction();
        if (lives < 1f) Die();
    }

    protected override void OnDisable() => Unsubscribe();

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void Subscribe()
    {
        _subscribed = true;
        _subscribedAsEnemy = _isEnemy;
        _onCommandAttack ??= RecieveCommandAttack;
        _onCommandDefense ??= RecieveCommandDefense;
        _onCommandIdle ??= RecieveCommandIdle;
        if (_isEnemy)
        {
            GameModel.OnOpponentAttackStart += _onCommandAttack;
            GameModel.OnOpponentDefenseStart += _onCommandDefense;
            GameModel.OnOpponentIdleStart += _onCommandIdle;
        }
        else
        {
            GameModel.OnPlayerAttackStart += _onCommandAttack;
            GameModel.OnPlayerDefenseStart += _onCommandDefense;
            GameModel.OnPlayerIdleStart += _onCommandIdle;
            GameModel.OnPlayerWin += _onWin ??= OnPlayerWin;
        }
    }

    // By the side at this moment; removing a callback that is not subscribed does nothing.
    void Unsubscribe()
    {
        if (!_subscribed) return;
        _subscribed = false;
        if (_subscribedAsEnemy != _isEnemy)
            Debug.LogWarning($"Character on {name}: side changed after start-up; the commands of its first side stay subscribed");
        if (_isEnemy)
        {
            GameModel.OnOpponentAttackStart -= _onCommandAttack;
            GameModel.OnOpponentDefenseStart -= _onCommandDefense;
            GameModel.OnOpponentIdleStart -= _onCommandIdle;
        }
        else
        {
            GameModel.OnPlayerAttackStart -= _onCommandAttack;
            GameModel.OnPlayerDefenseStart -= _onCommandDefense;
            GameModel.OnPlayerIdleStart -= _onCommandIdle;
            GameModel.OnPlayerWin -= _onWin;
        }
    }

    void ApplyEnemyMaterial()
    {
        if (_enemyMaterial == null) return;
        foreach (var r in _renderers)
        {
            switch (r)
            {
                case MeshRenderer mesh when mesh: mesh.material = _enemyMaterial; break;
                case StickFigureRenderer figure when figure: figure.bodyColor = _enemyMaterial.color; break;
            }
        }
    }

    /// <summary>
    /// The look-ups of the start-up, made once on a template by its builder when its tree is
    /// complete: a clone's references are then its own parts (cloning maps them), so its start-up
    /// searches nothing. A tree changed since (a part gone or moved) is searched as before.
    /// </summary>
    public void FindPartsAhead()
    {
        FindParts();
        _partsFound = true;
    }

    // Set by FindPartsAhead on the template and copied to its clones.
    [SerializeField] bool _partsFound;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    bool PartsStillFound()
    {
        if (!_partsFound) return false;
        var t = transform;
        return ChildOf(health, t) && ChildOf(healthbar, health!.transform) && ChildOf(selectedObject, t)
            && (_healthSlider == null || ReferenceEquals(_healthSlider.gameObject, healthbar))
            && (dustEffect == null || ChildOf(dustEffect.gameObject, t));
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static bool ChildOf(GameObject? go, Transform parent) => IsAlive(go) && ReferenceEquals(go!.transform.parent, parent);

    /// <summary>The unit's parts by name: "Health" with its "Healthbar", "selected object", "dust", and the animators below.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void FindParts()
    {
        animators = GetComponentsInChildren<Animator>();
        health = transform.Find("Health")?.gameObject;
        healthbar = health ? health!.transform.Find("Healthbar")?.gameObject : null;
        _healthSlider = healthbar ? healthbar!.GetComponent<Slider>() : null;
        var fill = _healthSlider ? _healthSlider!.fillRect : null;
        _healthFill = fill ? fill!.GetComponent<Image>() : null;
        selectedObject = transform.Find("selected object")?.gameObject;
        var dust = transform.Find("dust");
        if (dust) dustEffect = dust!.GetComponent<ParticleSystem>();
    }

    void HideHealthBar()
    {
        if (!health || !healthbar)
        {
            Debug.LogError($"Character on {name}: the unit template has no \"Health\" child with a \"Healthbar\"; no health bar is shown");
            if (health) health!.SetActive(false);
            _healthSlider = null;
            _healthFill = null;
            return;
        }
        health!.SetActive(false);
        _healthShown = false;
        if (!_healthSlider) Debug.LogError($"Character on {name}: \"Healthbar\" has no Slider; no health bar is shown");
    }

    /// <summary>Makes the unit an opponent; producers call it before the unit starts.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void SetIsEnemy()
    {
        _isEnemy = true;
        // The opponent's units are what arrows stick in and what the unit counters count.
        gameObject.tag = "Enemy";
        // First-person weapons hurt units through this.
        if (!GetComponent<FpsDamageReceiver>()) gameObject.AddComponent<FpsDamageReceiver>();
        // Clears scenery that overlaps the new unit.
        GameFactory.CreateGameObject(OverlapClearerPath, transform.position);
        attackCastleTag = "Player Castle";
    }

    public void SetResourceGatePosition(GameObject? position) => _targetResourceGatePosition = position;

    /// <summary>Attacks 0.1 s from now, whatever the side's tactic.</summary>
    public void DelayedAttackStart() => Invoke(nameof(OnAttackStart), 0.1f);

    public void UpdateHealthBar()
    {
        if (!_healthSlider) return;
        _healthSlider!.value = lives;
        if (_healthFill) _healthFill!.color = SideColor;
    }

    /// <summary>Colours a direct child "Fill" like the health bar. Nothing calls it.</summary>
    public void SetHealthBarColor()
    {
        var fill = transform.Find("Fill");
        Debug.Log("fillGO != null = " + (fill != null));
        var image = fill ? fill!.GetComponent<Image>() : null;
        if (image) image!.color = SideColor;
    }

    Color SideColor => _isEnemy ? new Color(1f, 0f, 0f, 1f) : new Color(0f, 1f, 1f, 1f);

    /// <summary>Heals by a random amount: from half health up the unit is always healed to full.</summary>
    public void RestoreHealth()
    {
        float r = Random.Range(lives, startLives);
        lives = MathF.Min(lives + r + 10f, startLives);
        UpdateHealthBar();
    }

    public void CreateBloodFx()
    {
        var position = transform.position + new Vector3(0f, 2f, 0f);
        if (!_bloodPrefab) GameFactory.CreateGameObject(BloodFallbackPath, position);
        else Instantiate(_bloodPrefab!, position, transform.rotation);
    }

    void Die()
    {
        CreateBloodFx();
        var position = transform.position;
        var sounds = GameSounds.Instance;
        if (sounds) sounds!.PlaySplatSounds(position);
        if (_isEnemy)
        {
            Manager.enemiesKilled++;
            GameModel.RegisterEnemyTroopDeath(gameObject);
        }
        else GameModel.RegisterPlayerTroopDeath(gameObject);
        if (_ragdollPrefab)
        {
            var body = Instantiate(_ragdollPrefab!, position, transform.rotation);
            var colors = body.GetComponent<UnitColors>();
            if (colors) colors!.IsEnemy = _isEnemy;
            var lying = body.GetComponent<UnitBody>();
            if (lying) lying!.LieAs(gameObject);
        }
        Destroy(gameObject);
    }

    // Skeleton summoning: runs beside the behaviour steps for the unit's whole life.
    IEnumerator SummonSkeletons() => SkeletonSummoning.Run(this);

    string ISkeletonSummoner.name => name;
    Animator[] ISkeletonSummoner.SummonAnimators => animators;
    NavMeshAgent? ISkeletonSummoner.SummonAgent => agent;
    ParticleSystem? ISkeletonSummoner.SummonEffect => spawnEffect;
    int ISkeletonSummoner.SkeletonAmount => skeletonAmount;
    float ISkeletonSummoner.NewSkeletonsWaitTime => newSkeletonsWaitTime;
    bool ISkeletonSummoner.Summoning { set => wizardSpawns = value; }
    void ISkeletonSummoner.SpawnOneSkeleton() => spawnSkeleton();

    bool ISkeletonSummoner.TargetOutOfReach => SkeletonSummoning.OutOfReach(transform, currentTarget, minAttackDistance);

    void spawnSkeleton()
    {
        if (!skeleton)
        {
            Debug.LogError($"Character on {name}: the wizard has no skeleton template; nothing summoned");
            return;
        }
        var at = _skeletonSpawnPos ? _skeletonSpawnPos!.transform.position : transform.position;
        var spawned = Instantiate(skeleton!, at, Quaternion.Identity);
        // Replaces the template's own scale.
        spawned.transform.localScale = new Vector3(SkeletonScale);
        if (_isEnemy) GameModel.AddEnemyTroop(spawned);
        else GameModel.AddPlayerTroop(spawned);
        var unit = spawned.GetComponent<Character>();
        if (!unit)
        {
            Debug.LogError($"Character on {name}: the skeleton template has no Character; it stands still");
            return;
        }
        unit!.DelayedAttackStart();
        if (_isEnemy) unit.SetIsEnemy();
    }

    static void PlayEffect(ParticleSystem? effect)
    {
        if (effect) effect!.Play();
    }

    static void StopEffect(ParticleSystem? effect)
    {
        if (effect) effect!.Stop();
    }
}
