/*
 * Drives a battle unit as a small state machine: _action holds the current step, Update runs it
 * each frame, and a step hands over by assigning another. Start subscribes to the commands of the
 * unit's side, then enters gathering, attack or defence. The attack step prefers a clicked point,
 * then a near opposing unit, then the castle; the defence steps walk to a point, wait there and
 * turn to attack when an opponent comes close. Searches run on a shared timer, not every frame.
 * SetIsEnemy has to come before Start, which chooses events, tactic and castle by side.
 */
using System.Collections;
using System.Numerics;

namespace Stickmen.Game;

/// <summary>
/// The castle battle's unit variant: follows its side's tactic at once, marches on the opposing
/// castle whenever no opposing unit is near, and damages castle parts and units that carry
/// <see cref="Character"/>. It is a component of its own, not a kind of <see cref="Character"/>
/// (a search for Character must never find it); the steps both share live in
/// <see cref="GoldGathering"/>, <see cref="CastleMarch"/>, <see cref="UnitDefense"/>,
/// <see cref="SkeletonSummoning"/>, <see cref="TargetGrid"/> and the castle search of <see cref="Castle"/>.
/// </summary>
[ExecutionOrder(0)]
public partial class CharacterAAA : Behaviour
{
    public const string RUNNING = "Running";
    public const string ATTACKING = "Attacking";
    public const string ENEMY = "Enemy";
    public const string IDLE = "Idle";
    const float KeepTargetDistance = 2f;
    const float DefenseAlertDistance = 25f;
    const float SkeletonScale = 1.7f;
    const float DeathEffectHeight = 4f;

    // Resource data unless a comment says otherwise.
    public float lives;
    /// <summary>
    /// Lives taken per second of contact, since the attack step scales it by the frame time.
    /// </summary>
    public float damage;
    /// <summary>
    /// A target nearer than this is chased; at this distance or beyond, the unit marches on the
    /// castle instead.
    /// </summary>
    public float minAttackDistance;
    public float castleStoppingDistance;
    public int addGold;
    public string attackTag = "";
    public string attackCastleTag = "";
    public ParticleSystem? dieParticles;
    public bool selected;
    public GameObject? currentTarget;
    public Vector3 castleAttackPosition;
    public bool wizard;
    public ParticleSystem? spawnEffect;
    public GameObject? skeleton;
    public int skeletonAmount;
    public float newSkeletonsWaitTime;
    public NavMeshAgent? agent;
    public List<GameObject>? enemies;
    public GameObject? health;
    public GameObject? healthbar;
    public GameObject? selectedObject;
    public bool goingToClickedPos;
    public float startLives;
    public float defaultStoppingDistance;
    public GameObject? castle;
    /// <summary>
    /// Set through ISkeletonSummoner.Summoning. While it is true, the chase neither releases a
    /// stopped agent nor starts the running animation.
    /// </summary>
    public bool wizardSpawns;
    public Animator[] animators = [];
    public Vector3 targetPosition;
    public ParticleSystem? dustEffect;
    Action _action;
    Action _animationAction;
    /// <summary>
    /// Where the defence steps lead: a point drawn by OnDefenseStart, or a clicked point given by
    /// HoldPoint.
    /// </summary>
    public Vector3 defensePos;
    public bool _goldCollector;
    float _collectedGold;
    public ResourceBucketVisuals? _resourceBucket;
    /// <summary>Carried with the unit data but never applied.</summary>
    public Material? _enemyMaterial;
    public Component[] _renderers = [];
    public bool _isEnemy;
    public SoundsGroup? _goldMiningSounds;
    public Animation? _animation;
    public float defenseRange = 50f;
    GameObject? _targetResourceGatePosition;
    GoldResource? _targetGoldResource;
    /// <summary>
    /// Shared by the attack and defence-idle steps, so time counted in one carries over into the
    /// other.
    /// </summary>
    float _aiTimer;
    public float _aiRefresh = 0.444f;

    /// <summary>
    /// Bound once in the constructor, so that changing step assigns an existing delegate and
    /// allocates nothing.
    /// </summary>
    readonly Action _stepNoAction, _stepAttack, _stepRunToDefense, _stepDefenseIdle;
    Slider? _healthSlider;
    bool _subscribed, _subscribedAsEnemy;
    bool _attackAnimationOn, _runningAnimationOn;

    public CharacterAAA()
    {
        _stepNoAction = () => { };
        _stepAttack = ActionAttack;
        _stepRunToDefense = ActionRunToDefense;
        _stepDefenseIdle = ActionDefenseIdle;
        _action = _stepNoAction;
        _animationAction = _stepNoAction;
    }

    /// <summary>The per-frame step by its operation's name, for tests and tools.</summary>
    public string CurrentStepName => _action.Method.Name.Contains('<') ? "Gathering" : _action.Method.Name;

    protected override void Start()
    {
        StartRunningAnimationAction();
        Subscribe();
        // Commands reach only units already subscribed, so a unit born later reads its side's
        // current tactic here. Gatherers come first, whatever the tactic.
        if (_goldCollector) GoldGathering.StartRunToResources(this);
        else if ((_isEnemy ? GameModel.OpponentTactic : GameModel.PlayerTactic) == TacticTypes.Attack) OnAttackStart();
        else OnDefenseStart();

        selected = false;
        goingToClickedPos = false;
        // Triples the value from the resource data, once per unit: 2 becomes 6.
        castleStoppingDistance *= 3f;
        if (!agent) agent = GetComponent<NavMeshAgent>();
        animators = GetComponentsInChildren<Animator>();
        // A stopping distance of almost nothing counts as not set and becomes 2.5.
        if (agent && agent!.stoppingDistance < 0.1f) agent.stoppingDistance = 2.5f;
        defaultStoppingDistance = agent ? agent!.stoppingDistance : 0f;

        health = transform.Find("Health")?.gameObject;
        healthbar = health ? health!.transform.Find("Healthbar")?.gameObject : null;
        selectedObject = transform.Find("selected object")?.gameObject;
        if (health) health!.SetActive(false);
        if (selectedObject) selectedObject!.SetActive(false);
        _healthSlider = healthbar ? healthbar!.GetComponent<Slider>() : null;
        if (_healthSlider) _healthSlider!.maxValue = lives;
        // Whatever lives the unit has now counts as full health; the attack step shows the health
        // bar once lives differs from this.
        startLives = lives;

        findClosestCastle2();

        var dust = transform.Find("dust");
        if (dust) dustEffect = dust!.GetComponent<ParticleSystem>();
        if (wizard) StartCoroutine(SkeletonSummoning.Run(this));
    }

    protected override void Update()
    {
        // Comes before the step, so an order given this frame is already acted on in the same
        // frame.
        if (selected) checkForClickedPosition();
        ClickedPositionOrder.ShowRing(this);
        _action();
        if (lives < 1f)
        {
            Die();
            return;
        }
        // The dust follows the first animator's attacking flag: on while it is clear, off while it
        // is set. The isPlaying checks keep the effect from being started or stopped again every
        // frame.
        if (dustEffect && animators.Length > 0 && animators[0])
        {
            bool attacking = animators[0].GetBool(ATTACKING);
            if (!attacking && !dustEffect!.isPlaying) dustEffect.Play();
            else if (attacking && dustEffect!.isPlaying) dustEffect.Stop();
        }
    }

    protected override void OnDisable() => Unsubscribe();

    void Subscribe()
    {
        _subscribed = true;
        _subscribedAsEnemy = _isEnemy;
        if (_isEnemy)
        {
            GameModel.OnOpponentAttackStart += RecieveCommandAttack;
            GameModel.OnOpponentDefenseStart += RecieveCommandDefense;
        }
        else
        {
            GameModel.OnPlayerAttackStart += RecieveCommandAttack;
            GameModel.OnPlayerDefenseStart += RecieveCommandDefense;
        }
    }

    void Unsubscribe()
    {
        if (!_subscribed) return;
        _subscribed = false;
        // Goes by the side noted when subscribing, not by _isEnemy, so the right callbacks are
        // removed even if the side has changed since. One left behind would keep this unit
        // referenced and still receiving commands.
        if (_subscribedAsEnemy)
        {
            GameModel.OnOpponentAttackStart -= RecieveCommandAttack;
            GameModel.OnOpponentDefenseStart -= RecieveCommandDefense;
        }
        else
        {
            GameModel.OnPlayerAttackStart -= RecieveCommandAttack;
            GameModel.OnPlayerDefenseStart -= RecieveCommandDefense;
        }
    }

    /// <summary>Makes the unit an opponent: it attacks the player's castle. Nothing else changes.</summary>
    public void SetIsEnemy()
    {
        // Start reads this tag for its castle search and _isEnemy for its events and tactic, hence
        // the need to set both beforehand.
        attackCastleTag = Castle.PlayerTag;
        _isEnemy = true;
    }

    public void SetResourceGatePosition(GameObject? position) => _targetResourceGatePosition = position;

    public void RecieveCommandAttack()
    {
        if (_goldCollector) return;
        OnAttackStart();
    }

    public void RecieveCommandDefense()
    {
        if (_goldCollector) return;
        OnDefenseStart();
    }

    public void OnAttackStart()
    {
        _action = _stepAttack;
        findClosestCastle();
        Debug.Log("agent = " + (agent ? agent!.ToString() : "null"));
        if (!agent) agent = GetComponent<NavMeshAgent>();
        // Widens the reach for the attack: with a default of 2.5, the unit stops and strikes at
        // 4.5.
        if (agent) agent!.stoppingDistance = defaultStoppingDistance + 2f;
        // Undoes the switching off done on arrival at the defence point.
        if (dustEffect) dustEffect!.gameObject.SetActive(true);
        PlayAnimation(RUNNING);
        SetIsAttacking(false);
    }

    /// <summary>A fresh point around the own side's defence position each time: commands do not accumulate offsets.</summary>
    void OnDefenseStart()
    {
        defensePos = UnitDefense.DrawPoint(_isEnemy, defenseRange);
        SetIsAttacking(false);
        // Arrival at an earlier defence point leaves the agent stopped, and it would not walk to
        // the new one.
        if (agent) agent!.isStopped = false;
        _action = _stepRunToDefense;
    }

    void ActionAttack()
    {
        _aiTimer += Time.deltaTime;
        var position = transform.position;
        // With the default refresh of 0.444 s and 60 frames a second, this passes about every 27th
        // frame. In between, the unit acts on the target and castle it last found.
        if (_aiTimer > _aiRefresh)
        {
            findCurrentTarget(position);
            findClosestCastle();
            if (lives != startLives)
            {
                // Filled before it shows, as the formation unit's bar.
                if (_healthSlider) _healthSlider!.value = lives;
                if (health)
                {
                    health!.SetActive(true);
                    TurnHealthBarToCamera(position);
                }
            }
            _aiTimer = 0f;
        }
        if (goingToClickedPos)
        {
            ClickedPositionOrder.Arrive(this);
            return;
        }

        var target = currentTarget;
        // Without a living target the distance is infinite, so the test below fails and the unit
        // marches.
        float d = target ? Vector3.Distance(target!.transform.position, position) : float.PositiveInfinity;
        if (d < minAttackDistance && agent)
        {
            var targetPos = target!.transform.position;
            if (!wizardSpawns) agent!.isStopped = false;
            agent!.SetDestination(targetPos);
            if (d <= agent.stoppingDistance)
            {
                // Looks at the target's place at the unit's own height, so it turns without
                // tilting up or down.
                transform.LookAt(new Vector3(targetPos.X, position.Y, targetPos.Z));
                if (!_attackAnimationOn) StartAttackAnimationAction();
                // Only units that carry Character take this variant's damage.
                var unit = target.GetComponent<Character>();
                // At 10 damage and a frame of 0.02 s this takes 0.2 lives. The victim is not
                // removed here; its own Update sees to its death.
                if (unit) unit!.lives -= Time.deltaTime * damage;
            }
            else if (!wizardSpawns && !_runningAnimationOn) StartRunningAnimationAction();
            return;
        }
        CastleMarch.March(this);
    }

    /// <summary>The attack target search of the unit AI, without the first-person player.</summary>
    void findCurrentTarget(Vector3 position)
    {
        enemies = _isEnemy ? GameModel.PlayerAllUnits : GameModel.EnemyAllUnits;
        var grid = TargetGrid.For(enemies);
        var current = currentTarget;
        // True only while the current target still exists and is at most 2 units away.
        bool keep = current && Vector3.Distance(current!.transform.position, position) <= KeepTargetDistance;
        int found = grid.AttackTarget(position, keep, KeepTargetDistance);
        // A negative index means nothing was found, and the previous target then stays.
        if (found >= 0) currentTarget = grid[found];
    }

    void TurnHealthBarToCamera(Vector3 position)
    {
        var camera = Camera.main;
        // Mirrors the camera's position through the unit, so the bar points away from the camera:
        // with the unit at the origin and the camera at (0, 5, -10), it looks at (0, -5, 10).
        if (camera) health!.transform.LookAt(2f * position - camera!.transform.position);
    }

    void ActionRunToDefense()
    {
        if (!agent) return;
        agent!.SetDestination(defensePos);
        // Arrival allows one unit beyond the stopping distance, as the agent may halt short of the
        // point: at 2.5 the unit has arrived once it is nearer than 3.5.
        if (Vector3.Distance(defensePos, transform.position) >= agent.stoppingDistance + 1f) return;
        UnitDefense.FaceOpposingSide(transform, _isEnemy);
        if (dustEffect) dustEffect!.gameObject.SetActive(false);
        _action = _stepDefenseIdle;
        agent.isStopped = true;
        StartIdleAnimationAction();
    }

    void ActionDefenseIdle()
    {
        _aiTimer += Time.deltaTime;
        if (_aiTimer <= _aiRefresh) return;
        _aiTimer = 0f;
        enemies = _isEnemy ? GameModel.PlayerAllUnits : GameModel.EnemyAllUnits;
        var grid = TargetGrid.For(enemies);
        float best = grid.NearestDistance(transform.position);
        // The timer has just been reset, so the attack step will not search for a full interval;
        // this gives it a target until then.
        if (!currentTarget && grid.First() is int first and >= 0) currentTarget = grid[first];
        if (best > DefenseAlertDistance) currentTarget = null;
        else OnAttackStart();
    }

    void Die()
    {
        var position = transform.position;
        if (dieParticles)
        {
            var manager = GameObject.Find("Manager");
            // Placed under the \"Manager\" object when there is one, and never under the unit,
            // which is destroyed below and would take the effect with it.
            Instantiate(dieParticles!, position + new Vector3(0f, DeathEffectHeight, 0f), transform.rotation, manager ? manager!.transform : null);
        }
        var sounds = GameSounds.Instance;
        if (sounds) sounds!.PlaySplatSounds(position);
        if (_isEnemy) Manager.enemiesKilled++;
        // The unit stays in the troop lists as a destroyed entry: searches skip it.
        Destroy(gameObject);
    }

    // Castle finding.
    public void findClosestCastle() => SetCastle(Castle.Closest(attackCastleTag, transform.position, 0f));
    public void findClosestCastle2() => SetCastle(Castle.Closest(attackCastleTag, transform.position, 15f));
    public void findRandomCastle() => SetCastle(Castle.RandomStanding(attackCastleTag));

    /// <summary>
    /// Finding nothing keeps the former castle and position. The position is noted at the time of
    /// the search and refreshed by the next one that succeeds.
    /// </summary>
    void SetCastle(GameObject? found)
    {
        if (!found) return;
        castle = found;
        castleAttackPosition = found!.transform.position;
    }

    void spawnSkeleton()
    {
        if (!skeleton) return;
        // Offset along the world axes, whichever way the unit faces: from (10, 0, 5) the skeleton
        // appears at x 11 to 12 and z 4.5 to 5.5.
        var at = transform.position + new Vector3(Random.Range(1f, 2f), 0f, Random.Range(-0.5f, 0.5f));
        var spawned = Instantiate(skeleton!, at, Quaternion.Identity);
        spawned.transform.localScale = new Vector3(SkeletonScale);
    }
}
