using System.Collections;
using System.Numerics;

namespace Stickmen.Game;

/// <summary>What the summoning routine needs of a wizard; both unit components carry it.</summary>
public interface ISkeletonSummoner
{
    string name { get; }
    Animator[] SummonAnimators { get; }
    NavMeshAgent? SummonAgent { get; }
    ParticleSystem? SummonEffect { get; }
    int SkeletonAmount { get; }
    float NewSkeletonsWaitTime { get; }
    /// <summary>Set while summoning: the unit stands still and does not start running.</summary>
    bool Summoning { set; }
    /// <summary>No target, or the target beyond the attack distance.</summary>
    bool TargetOutOfReach { get; }
    void SpawnOneSkeleton();
}

/// <summary>
/// A wizard's summoning for its whole life: whenever the frame rate allows and it is not
/// fighting, it stops, raises skeletons one by one over four seconds, and waits.
/// </summary>
public static class SkeletonSummoning
{
    const float SummonSeconds = 4f;
    const float MinSummonFrameRate = 14f;

    public static IEnumerator Run(ISkeletonSummoner wizard)
    {
        Stop(wizard.SummonEffect);
        var animators = wizard.SummonAnimators;
        if (animators.Length == 0)
        {
            Debug.LogError($"{wizard.name}: a wizard needs an Animator to summon; it never summons");
            yield break;
        }
        var halfSecond = new WaitForSeconds(0.5f);
        while (true)
        {
            while (!CanSummon(wizard)) yield return new WaitForSeconds(wizard.NewSkeletonsWaitTime);
            wizard.Summoning = true;
            var agent = wizard.SummonAgent;
            if (agent) agent!.isStopped = true;
            animators[0].SetBool("Spawning", true);
            yield return halfSecond;

            Play(wizard.SummonEffect);
            int amount = wizard.SkeletonAmount;
            if (amount > 0)
            {
                var betweenSkeletons = new WaitForSeconds(SummonSeconds / amount);
                for (int i = 0; i < amount; i++)
                {
                    wizard.SpawnOneSkeleton();
                    yield return betweenSkeletons;
                }
            }
            Stop(wizard.SummonEffect);
            yield return halfSecond;

            wizard.Summoning = false;
            animators[0].SetBool("Spawning", false);
            yield return new WaitForSeconds(wizard.NewSkeletonsWaitTime);
        }
    }

    /// <summary>No target, or the target at the attack distance or farther.</summary>
    public static bool OutOfReach(Transform wizard, GameObject? target, float attackDistance) =>
        !target || Vector3.Distance(target!.transform.position, wizard.position) >= attackDistance;

    static bool CanSummon(ISkeletonSummoner wizard)
    {
        if (FrameRateCounter.FramesPerSecond <= MinSummonFrameRate) return false;
        // In the formation battle nobody summons during the set-up: skeletons would push the
        // placed army off its spots before play.
        var battle = GameController.Instance;
        if (battle != null && !battle.IsInBattle) return false;
        var first = wizard.SummonAnimators[0];
        if (first && first.GetBool("Attacking")) return false;
        return wizard.TargetOutOfReach;
    }

    static void Play(ParticleSystem? effect)
    {
        if (effect) effect!.Play();
    }

    static void Stop(ParticleSystem? effect)
    {
        if (effect) effect!.Stop();
    }
}
