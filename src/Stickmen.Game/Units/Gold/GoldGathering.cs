using System.Numerics;

namespace Stickmen.Game;

/// <summary>What the gathering cycle needs of a unit; both unit components carry it.</summary>
public interface IGoldGatherer
{
    Transform transform { get; }
    NavMeshAgent? GathererAgent { get; }
    bool GathererIsEnemy { get; }
    ref float CollectedGold { get; }
    ref GoldResource? TargetGoldResource { get; }
    GameObject? ResourceGate { get; }
    ResourceBucketVisuals? Bucket { get; }
    /// <summary>Makes the cycle's step the unit's per-frame step.</summary>
    void EnterGatheringStep(GatheringStep step);
    /// <summary>Running (false) or mining (true): the animation and the controllers' attack flag.</summary>
    void ShowGathering(bool mining);
    /// <summary>Leaves the cycle for good and follows the player's tactic.</summary>
    void ResourceGathererBecomeSoldier();
}

public enum GatheringStep { RunToResources, CollectResource, BringResourceToCastle }

/// <summary>A unit's three gathering steps, bound once so that entering one allocates nothing.</summary>
public sealed class GatheringSteps(IGoldGatherer unit)
{
    readonly Action _run = () => GoldGathering.RunToResources(unit);
    readonly Action _collect = () => GoldGathering.CollectResource(unit);
    readonly Action _bring = () => GoldGathering.BringResourceToCastle(unit);

    public Action For(GatheringStep step) => step switch
    {
        GatheringStep.RunToResources => _run,
        GatheringStep.CollectResource => _collect,
        _ => _bring,
    };

    public bool IsCarrying(Action step) => step == _bring;
}

/// <summary>
/// The gold gathering cycle: walk to the nearest deposit, mine until the bucket is full, carry it
/// home and get paid, again and again; with no gold left, become a soldier.
/// </summary>
public static class GoldGathering
{
    public const float MiningDistance = 4f;
    public const float DeliveryDistance = 6f;
    public const float BucketPerSecond = 0.1f;
    public const float BucketFull = 0.99f;
    public const int MinPay = 20, MaxPay = 34;

    public static void StartRunToResources(IGoldGatherer unit)
    {
        unit.EnterGatheringStep(GatheringStep.RunToResources);
        var agent = unit.GathererAgent;
        if (agent) agent!.isStopped = false;
        unit.ShowGathering(false);
        FindClosestGold(unit);
    }

    /// <summary>Strictly nearer wins, so of two deposits at the same distance the one registered first stays.</summary>
    public static void FindClosestGold(IGoldGatherer unit)
    {
        var position = unit.transform.position;
        float best = float.PositiveInfinity;
        foreach (var deposit in GameModel.GoldResources)
        {
            if (!deposit) continue;
            float d = Vector3.Distance(deposit.transform.position, position);
            if (d >= best) continue;
            best = d;
            unit.TargetGoldResource = deposit;
        }
    }

    public static void RunToResources(IGoldGatherer unit)
    {
        var agent = unit.GathererAgent;
        var target = unit.TargetGoldResource;
        if (agent && target)
        {
            var at = target!.transform.position;
            agent!.SetDestination(at);
            if (Vector3.Distance(at, unit.transform.position) < MiningDistance) StartCollectResource(unit);
            return;
        }
        if (target) return;
        if (GameModel.GoldResources.Count > 0) FindClosestGold(unit);
        else if (unit.CollectedGold > 0f) StartBringResourceToCastle(unit);
        else unit.ResourceGathererBecomeSoldier();
    }

    public static void StartCollectResource(IGoldGatherer unit)
    {
        var agent = unit.GathererAgent;
        if (agent) agent!.isStopped = true;
        unit.EnterGatheringStep(GatheringStep.CollectResource);
        unit.ShowGathering(true);
    }

    public static void CollectResource(IGoldGatherer unit)
    {
        var target = unit.TargetGoldResource;
        if (!target)
        {
            StartRunToResources(unit);
            return;
        }
        target!.CollectResource();
        ref float collected = ref unit.CollectedGold;
        collected += BucketPerSecond * Time.deltaTime;
        if (collected >= BucketFull) StartBringResourceToCastle(unit);
        collected = Math.Clamp(collected, 0f, 1f);
        ShowBucket(unit);
    }

    public static void StartBringResourceToCastle(IGoldGatherer unit)
    {
        var gate = unit.ResourceGate;
        if (!gate)
        {
            unit.ResourceGathererBecomeSoldier();
            return;
        }
        unit.EnterGatheringStep(GatheringStep.BringResourceToCastle);
        var agent = unit.GathererAgent;
        if (agent)
        {
            agent!.SetDestination(gate!.transform.position);
            agent.isStopped = false;
        }
        unit.ShowGathering(false);
    }

    public static void BringResourceToCastle(IGoldGatherer unit)
    {
        var gate = unit.ResourceGate;
        if (!gate)
        {
            unit.ResourceGathererBecomeSoldier();
            return;
        }
        var at = gate!.transform.position;
        if (Vector3.Distance(at, unit.transform.position) >= DeliveryDistance)
        {
            var agent = unit.GathererAgent;
            if (agent) agent!.SetDestination(at);
            return;
        }
        Pay(unit.GathererIsEnemy, Random.Range(MinPay, MaxPay + 1));
        unit.CollectedGold = 0f;
        ShowBucket(unit);
        if (GameModel.GoldResources.Count > 0) StartRunToResources(unit);
        else unit.ResourceGathererBecomeSoldier();
    }

    /// <summary>The pay does not depend on how full the bucket was.</summary>
    static void Pay(bool enemy, int amount)
    {
        if (enemy)
        {
            EnemySpawner.Gold += amount;
            return;
        }
        var manager = CharacterManager.Instance;
        if (manager) manager!.AddGold(amount, true);
        else GameModel.Gold += amount;
    }

    static void ShowBucket(IGoldGatherer unit)
    {
        var bucket = unit.Bucket;
        if (bucket) bucket!.SetFillPercent(unit.CollectedGold);
    }
}
