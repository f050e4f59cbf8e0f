/*
 * Connects the castle-battle unit to the helpers that run its shared behaviour: through explicit
 * interface members, the gathering, castle-march, summoning and click-order code reads the unit's
 * fields and changes its state. A step is entered by assigning _action, the delegate that Update
 * runs each frame. The animation methods drive the Animators when the unit has any and otherwise
 * fall back to a single Animation component. The flags _runningAnimationOn and _attackAnimationOn
 * record which of the two was started last, so that callers running every frame can start an
 * animation once.
 */
using System.Numerics;

namespace Stickmen.Game;

// The variant's animation operations and its side of the shared pieces.
public partial class CharacterAAA : IGoldGatherer, ICastleAttacker, ISkeletonSummoner
{
    /// <summary>
    /// Restarts the state from its first frame on layer 0 at each call, so calling it every frame
    /// would hold the animation at its beginning.
    /// </summary>
    public void PlayAnimation(string animationName)
    {
        if (animators.Length > 0)
        {
            foreach (var a in animators)
                if (a) a.Play(animationName, 0, 0f);
        }
        else if (_animation) _animation!.Play(animationName);
    }

    public void SetIsAttacking(bool flag)
    {
        foreach (var a in animators)
            if (a) a.SetBool(ATTACKING, flag);
    }

    /// <summary>
    /// With Animators only the flag is cleared and their controller makes the transition; the
    /// Animation component has no such flag, so its clip is played directly.
    /// </summary>
    void StartRunningAnimationAction()
    {
        _runningAnimationOn = true;
        _attackAnimationOn = false;
        if (animators.Length > 0) SetIsAttacking(false);
        else if (_animation) _animation!.Play(RUNNING);
    }

    public void StartIdleAnimationAction()
    {
        _runningAnimationOn = _attackAnimationOn = false;
        if (animators.Length == 0)
        {
            if (_animation) _animation!.Play(IDLE);
            return;
        }
        SetIsAttacking(false);
        PlayAnimation(IDLE);
    }

    void StartAttackAnimationAction()
    {
        _attackAnimationOn = true;
        _runningAnimationOn = false;
        if (animators.Length > 0) SetIsAttacking(true);
        else if (_animation) _animation!.Play(ATTACKING);
    }

    public void OnSwordAttackSound()
    {
        var sounds = GameSounds.Instance;
        if (sounds) sounds!.PlaySwordSounds(transform.position);
    }

    public void OnGoldMinerAttack()
    {
        if (_goldMiningSounds) _goldMiningSounds!.PlayRandomSound();
    }

    /// <summary>Leaves the gathering cycle for good; the player's tactic decides for both sides.</summary>
    public void ResourceGathererBecomeSoldier()
    {
        // Cleared before the tactic is entered: while it is set, the attack and defence commands
        // are ignored.
        _goldCollector = false;
        if (GameModel.PlayerTactic == TacticTypes.Attack) OnAttackStart();
        else OnDefenseStart();
    }

    GatheringSteps? _gatheringSteps;

    NavMeshAgent? IGoldGatherer.GathererAgent => agent;
    bool IGoldGatherer.GathererIsEnemy => _isEnemy;
    /// <summary>
    /// Returned by reference, as is the target resource below, so the gathering code writes
    /// straight into this unit's fields.
    /// </summary>
    ref float IGoldGatherer.CollectedGold => ref _collectedGold;
    ref GoldResource? IGoldGatherer.TargetGoldResource => ref _targetGoldResource;
    GameObject? IGoldGatherer.ResourceGate => _targetResourceGatePosition;
    ResourceBucketVisuals? IGoldGatherer.Bucket => _resourceBucket;

    /// <summary>
    /// The steps object is made at the first gathering step and then reused, so units that never
    /// gather do not create one.
    /// </summary>
    void IGoldGatherer.EnterGatheringStep(GatheringStep step) => _action = (_gatheringSteps ??= new GatheringSteps(this)).For(step);

    void IGoldGatherer.ShowGathering(bool mining)
    {
        PlayAnimation(mining ? ATTACKING : RUNNING);
        SetIsAttacking(mining);
    }

    readonly CastlePartLookup _castlePart = new();

    NavMeshAgent? ICastleAttacker.MarchAgent => agent;
    bool ICastleAttacker.IsSummoning => wizardSpawns;
    float ICastleAttacker.DefaultStoppingDistance => defaultStoppingDistance;
    float ICastleAttacker.CastleStoppingDistance => castleStoppingDistance;
    float ICastleAttacker.Damage => damage;
    Vector3 ICastleAttacker.CastleAttackPosition => castleAttackPosition;

    Castle? ICastleAttacker.CastlePart => _castlePart.Of(castle);

    /// <summary>
    /// Starts an animation only when its flag is not yet set, so repeated calls with the same
    /// argument leave the running animation alone.
    /// </summary>
    void ICastleAttacker.EnsureAnimation(bool attacking)
    {
        if (attacking) { if (!_attackAnimationOn) StartAttackAnimationAction(); }
        else if (!_runningAnimationOn) StartRunningAnimationAction();
    }

    string ISkeletonSummoner.name => name;
    Animator[] ISkeletonSummoner.SummonAnimators => animators;
    NavMeshAgent? ISkeletonSummoner.SummonAgent => agent;
    ParticleSystem? ISkeletonSummoner.SummonEffect => spawnEffect;
    int ISkeletonSummoner.SkeletonAmount => skeletonAmount;
    float ISkeletonSummoner.NewSkeletonsWaitTime => newSkeletonsWaitTime;
    bool ISkeletonSummoner.Summoning { set => wizardSpawns = value; }
    void ISkeletonSummoner.SpawnOneSkeleton() => spawnSkeleton();

    bool ISkeletonSummoner.TargetOutOfReach => SkeletonSummoning.OutOfReach(transform, currentTarget, minAttackDistance);
}

// The player's move order: selected units walk to a clicked ground point, then return to their tactic.
public partial class CharacterAAA : IClickOrderable
{
    /// <summary>Sends this unit, when selected, to the ground point pressed this frame.</summary>
    public void checkForClickedPosition() => ClickedPositionOrder.checkForClickedPosition(this);

    bool IClickOrderable.IsSelected { get => selected; set => selected = value; }
    GameObject? IClickOrderable.SelectionRing => selectedObject;
    NavMeshAgent? IClickOrderable.OrderAgent => agent;
    bool IClickOrderable.GoingToClickedPos { get => goingToClickedPos; set => goingToClickedPos = value; }
    Vector3 IClickOrderable.TargetPosition { get => targetPosition; set => targetPosition = value; }
    /// <summary>
    /// Looked up at every read, as this class keeps no field for the component.
    /// </summary>
    bool IClickOrderable.HasArcher => GetComponent<archer>() != null;
    Animator[] IClickOrderable.OrderAnimators => animators;
    bool IClickOrderable.OrderSummoning => wizardSpawns;
    float IClickOrderable.OrderDefaultStoppingDistance => defaultStoppingDistance;
    bool IClickOrderable.IsEnemyUnit => _isEnemy;

    /// <summary>
    /// The attack step doubles as the walk: while goingToClickedPos is set it hands over to
    /// ClickedPositionOrder.Arrive before it considers any target or castle.
    /// </summary>
    void IClickOrderable.EnterOrderWalk()
    {
        _action = _stepAttack;
        if (!_runningAnimationOn) StartRunningAnimationAction();
    }

    bool IClickOrderable.IsGathering => _goldCollector;
    void IClickOrderable.ResumeGathering() => GoldGathering.StartRunToResources(this);

    /// <summary>
    /// Takes the place of the drawn defence point, so the ordinary defence steps bring the unit
    /// here, stop it and keep watch. The next OnDefenseStart overwrites the point.
    /// </summary>
    void IClickOrderable.HoldPoint(Vector3 point)
    {
        defensePos = point;
        SetIsAttacking(false);
        _action = _stepRunToDefense;
    }
}
