using System.Runtime.CompilerServices;
using System.Numerics;

namespace Stickmen.Game;

// The unit's behaviour steps: commands, target searches, movement and contact fighting.
public partial class Character
{
    /// <summary>A target this close is never given up for a nearer one.</summary>
    const float KeepTargetDistance = 2f;
    /// <summary>A defending unit attacks once an opponent is this close, whatever its defence range.</summary>
    const float DefenseAlertDistance = 25f;
    const float FpsPlayerDamagePerSecond = 0.1f;
    const float LowFpsPlayerDamagePerSecond = 0.01f;

    readonly Action _stepNoAction;
    // Null until the unit first takes the step: nothing else holds it then.
    Action? _stepAttack, _stepRunToDefense, _stepDefenseIdle;


    void ActionNoAction() { }

    public void RecieveCommandAttack() => OnAttackStart();

    public void RecieveCommandDefense()
    {
        if (_goldCollector) return;
        OnDefenseStart();
    }

    /// <summary>Stands still but keeps the step: a target within reach is still fought.</summary>
    public void RecieveCommandIdle()
    {
        SetIsAttacking(false);
        PlayAnimation(IDLE);
        if (agent) agent!.isStopped = true;
    }

    /// <summary>
    /// Enters the attack step. The agent is not resumed here: a unit stopped by defence or an idle
    /// command stays put until a target comes within its attack distance.
    /// </summary>
    public void OnAttackStart()
    {
        _action = _stepAttack ??= ActionAttack;
        if (!agent)
        {
            agent = GetComponent<NavMeshAgent>();
            if (agent) agent!.stoppingDistance = defaultStoppingDistance + 2f;
        }
        SetDust(true);
        PlayAnimation(RUNNING);
        SetIsAttacking(false);
    }

    /// <summary>Walks to a new point drawn around the own side's defence position.</summary>
    void OnDefenseStart()
    {
        defensePos = UnitDefense.DrawPoint(_isEnemy, defenseRange);
        SetIsAttacking(false);
        if (agent) agent!.isStopped = false;
        _action = _stepRunToDefense ??= ActionRunToDefense;
    }

    void ActionAttack()
    {
        _aiTimer += Time.deltaTime;
        var position = transform.position;
        TurnHealthBarToCamera(position);
        if (_aiTimer > _aiRefresh)
        {
            findCurrentTarget();
            if (MarchesOnCastles) findClosestCastle();
            if (lives != startLives)
            {
                // Filled before it shows: a bar woken by showing it draws what it holds at once.
                UpdateHealthBar();
                if (health && !health!.activeSelf)
                {
                    health.SetActive(true);
                    _healthShown = true;
                    // A hidden bar is not turned (below): it turns the moment it shows.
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
        float d = target ? Vector3.Distance(target!.transform.position, position) : float.PositiveInfinity;
        if (d >= minAttackDistance && MarchesOnCastles)
        {
            MarchOnCastle();
            return;
        }
        if (!target) return;
        var targetPos = target!.transform.position;
        var navAgent = agent!;
        if (d < minAttackDistance)
        {
            EndCastleMarch();
            if (!wizardSpawns) navAgent.isStopped = false;
            navAgent.SetDestination(targetPos);
            if (d <= navAgent.stoppingDistance)
            {
                transform.LookAt(new Vector3(targetPos.X, position.Y, targetPos.Z));
                var targetUnit = TargetCharacter(target);
                if (targetUnit) targetUnit!.lives -= _cachedTargetFactor * Time.deltaTime * damage;
                if (_targetIsFpsPlayer) DamageFpsPlayer();
                if (_animationStep != AnimationStep.Attack) StartAttackAnimationAction();
            }
            else if (!wizardSpawns && _animationStep != AnimationStep.Running) StartRunningAnimationAction();
            return;
        }
        if (_animationStep != AnimationStep.Running) StartRunningAnimationAction();
        navAgent.SetDestination(targetPos);
    }

    Character? TargetCharacter(GameObject target)
    {
        if (!ReferenceEquals(target, _cachedTarget))
        {
            _cachedTarget = target;
            _cachedTargetCharacter = target.GetComponent<Character>();
            // A unit's type and the factor table stay as built: the factor is looked up once per target.
            _cachedTargetFactor = _cachedTargetCharacter ? DamageFactorAgainst(_cachedTargetCharacter!.UnitType) : 1f;
        }
        return _cachedTargetCharacter;
    }

    /// <summary>The damage-factor table's entry for the type; a type without one takes full damage.</summary>
    float DamageFactorAgainst(UnitTypes type)
    {
        var table = _unitDamageFactors?.dictionary;
        return table != null && table.TryGetValue(type, out var factor) ? factor : 1f;
    }

    static void DamageFpsPlayer()
    {
        var player = FPSPlayer.Instance;
        if (!player) return;
        var receiver = player!._damageHandler;
        if (!receiver) return;
        receiver!.Damage(Time.deltaTime * (GameModel.LowPlayerFPSDamage ? LowFpsPlayerDamagePerSecond : FpsPlayerDamagePerSecond));
    }

    /// <summary>Keeps the bar readable: its forward runs along the line from the camera through the unit.</summary>
    void TurnHealthBarToCamera(Vector3 position)
    {
        // Hidden bars (units not yet hurt) are not drawn: no need to turn them, nor to look at them.
        if (!_healthShown || !health || !health!.activeSelf) return;
        var camera = MainCamera();
        if (!camera) return;
        health!.transform.LookAt(2f * position - camera!.transform.position);
    }

    static Host? _cameraHost;
    static long _cameraFrame = -1;
    static Camera? _camera;

    /// <summary>Host reset, for tests and tools only: the once-only warning and the per-frame camera lookup.</summary>
    public static void ResetForNewProcess()
    {
        UnitDefense.ResetForNewProcess();
        _cameraHost = null;
        _cameraFrame = -1;
        _camera = null;
    }

    /// <summary>The main camera, looked up once per frame for all units.</summary>
    static Camera? MainCamera()
    {
        var host = Host.Current;
        long frame = host.Clock.frameCount;
        if (!ReferenceEquals(host, _cameraHost) || frame != _cameraFrame)
        {
            _cameraHost = host;
            _cameraFrame = frame;
            _camera = Camera.main;
        }
        return _camera;
    }

    List<GameObject> OpposingUnits() => _isEnemy ? GameModel.PlayerAllUnits : GameModel.EnemyAllUnits;

    /// <summary>
    /// Ends on the nearest opposing unit (the earlier entry on a tie), except that a target within
    /// 2 units is never given up, and of the entries within 2 the earliest becomes the target (as a
    /// scan in list order that stops replacing once its target is that close). Never clears the
    /// target. The opposing side's grid keeps this to a few cells even when every unit searches at once.
    /// </summary>
    // Every unit searches in the same frames, too rarely for the search to be tiered up in time.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void findCurrentTarget()
    {
        enemies = OpposingUnits();
        _targetIsFpsPlayer = false;
        var position = transform.position;
        var grid = TargetGrid.For(enemies);
        int found = grid.AttackTarget(position, CurrentTargetWithin(KeepTargetDistance, position), KeepTargetDistance);
        if (found >= 0) currentTarget = grid[found];
        if (!_isEnemy) return;
        var player = FPSPlayer.Instance;
        if (!player) return;
        float best = grid.NearestDistance(position);
        float toPlayer = Vector3.Distance(player!.transform.position, position);
        if (toPlayer < best && !CurrentTargetWithin(KeepTargetDistance, position))
        {
            currentTarget = player.gameObject;
            _targetIsFpsPlayer = true;
        }
        // The 2-unit rule keeps a target that close, and that holds for the body too: a unit that
        // kept the body as its target goes on hurting it rather than standing next to it idle.
        else if (ReferenceEquals(currentTarget, player.gameObject)) _targetIsFpsPlayer = true;
    }

    bool CurrentTargetWithin(float distance, Vector3 position)
    {
        var target = currentTarget;
        return target && Vector3.Distance(target!.transform.position, position) <= distance;
    }

    void ActionRunToDefense()
    {
        var navAgent = agent!;
        navAgent.SetDestination(defensePos);
        if (Vector3.Distance(defensePos, transform.position) >= navAgent.stoppingDistance + 1f) return;

        UnitDefense.FaceOpposingSide(transform, _isEnemy);
        SetDust(false);
        _action = _stepDefenseIdle ??= ActionDefenseIdle;
        navAgent.isStopped = true;
        SetIsAttacking(false);
        PlayAnimation(IDLE);
    }

    void ActionDefenseIdle()
    {
        _aiTimer += Time.deltaTime;
        if (_aiTimer <= _aiRefresh) return;
        findCurrentTargetDefense();
        _aiTimer = 0f;
    }

    /// <summary>Attacks once any opponent is within 25 units, carrying the target it already had or the first live entry.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void findCurrentTargetDefense()
    {
        enemies = OpposingUnits();
        var grid = TargetGrid.For(enemies);
        float best = grid.NearestDistance(transform.position);
        if (!currentTarget && grid.First() is int first and >= 0) currentTarget = grid[first];
        if (_action == _stepDefenseIdle && best > DefenseAlertDistance) currentTarget = null;
        else OnAttackStart();
    }

    /// <summary>Victory: the unit stands idle in place and leaves the battle (this component goes).</summary>
    public void OnPlayerWin()
    {
        SetShootParticles(false);
        StartIdleAnimationAction();
        SetIsAttacking(false);
        PlayAnimation(IDLE);
        if (agent) agent!.isStopped = true;
        _action = _stepNoAction;
        if (_archer)
        {
            _archer!.ForceStopShooting();
            Destroy(_archer);
        }
        Destroy(this);
    }

    // Castle finding, for the castle battle's march.

    /// <summary>The nearest castle part tagged <see cref="attackCastleTag"/>; the earlier one found on a tie.</summary>
    public void findClosestCastle() => SetCastle(Castle.Closest(attackCastleTag, transform.position, 0f));

    /// <summary>Like <see cref="findClosestCastle"/>, but a later part must be more than 15 units nearer to replace the choice.</summary>
    public void findClosestCastle2() => SetCastle(Castle.Closest(attackCastleTag, transform.position, 15f));

    public void findRandomCastle() => SetCastle(Castle.RandomStanding(attackCastleTag));

    // With no castle both keep their old values.
    void SetCastle(GameObject? found)
    {
        if (!found) return;
        castle = found;
        castleAttackPosition = found!.transform.position;
    }
}
