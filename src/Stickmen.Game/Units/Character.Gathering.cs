namespace Stickmen.Game;

// Gold gathering (castle battle): the cycle itself is shared with the castle-battle variant.
public partial class Character : IGoldGatherer
{
    GatheringSteps? _gatheringSteps;

    void StartActionRunToResources() => GoldGathering.StartRunToResources(this);

    /// <summary>Leaves the cycle for good; the player's tactic decides for both sides' gatherers.</summary>
    public void ResourceGathererBecomeSoldier()
    {
        _goldCollector = false;
        if (GameModel.PlayerTactic == TacticTypes.Attack) OnAttackStart();
        else OnDefenseStart();
    }

    /// <summary>Carrying a bucket home: the cycle's carry step is running.</summary>
    public bool IsCarryingGold => _gatheringSteps != null && _gatheringSteps.IsCarrying(_action);
    public float CollectedGoldAmount => _collectedGold;
    /// <summary>The per-frame step by its operation's name ("ActionAttack", "ActionRunToDefense", ...; a gathering step reads "Gathering"), for tests and tools.</summary>
    public string CurrentStepName => _action.Method.Name.Contains('<') ? "Gathering" : _action.Method.Name;

    NavMeshAgent? IGoldGatherer.GathererAgent => agent;
    bool IGoldGatherer.GathererIsEnemy => _isEnemy;
    ref float IGoldGatherer.CollectedGold => ref _collectedGold;
    ref GoldResource? IGoldGatherer.TargetGoldResource => ref _targetGoldResource;
    GameObject? IGoldGatherer.ResourceGate => _targetResourceGatePosition;
    ResourceBucketVisuals? IGoldGatherer.Bucket => _resourceBucket;

    void IGoldGatherer.EnterGatheringStep(GatheringStep step) => _action = (_gatheringSteps ??= new GatheringSteps(this)).For(step);

    void IGoldGatherer.ShowGathering(bool mining)
    {
        PlayAnimation(mining ? ATTACKING : RUNNING);
        SetIsAttacking(mining);
    }
}
