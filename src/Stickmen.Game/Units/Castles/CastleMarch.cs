using System.Numerics;

namespace Stickmen.Game;

/// <summary>What the castle march needs of a unit; both unit components carry it.</summary>
public interface ICastleAttacker
{
    Transform transform { get; }
    NavMeshAgent? MarchAgent { get; }
    bool IsSummoning { get; }
    float DefaultStoppingDistance { get; }
    float CastleStoppingDistance { get; }
    float Damage { get; }
    Vector3 CastleAttackPosition { get; }
    /// <summary>The castle part chosen by the last castle search, while it stands.</summary>
    Castle? CastlePart { get; }
    /// <summary>Starts the attack (true) or running (false) animation unless it is the one playing.</summary>
    void EnsureAnimation(bool attacking);
}

/// <summary>
/// The march on the opposing castle when no opposing unit is within reach: walk to the chosen
/// part and, once within the stopping distance plus the part's size, hit it with the unit's damage.
/// </summary>
public static class CastleMarch
{
    public static void March(ICastleAttacker unit)
    {
        var agent = unit.MarchAgent;
        var goal = unit.CastleAttackPosition;
        if (agent)
        {
            if (!unit.IsSummoning) agent!.isStopped = false;
            agent!.stoppingDistance = 2f * unit.DefaultStoppingDistance;
            agent.SetDestination(goal);
        }
        var part = unit.CastlePart;
        if (part && Vector3.Distance(unit.transform.position, goal) <= unit.CastleStoppingDistance + part!.size)
        {
            if (agent) agent!.isStopped = true;
            unit.EnsureAnimation(true);
            part.lives -= Time.deltaTime * unit.Damage;
            return;
        }
        if (unit.IsSummoning) return;
        if (agent) agent!.isStopped = false;
        unit.EnsureAnimation(false);
    }

    /// <summary>A battle with standing castle parts under the tag: the castle battle.</summary>
    public static bool HasCastles(string tag) => !string.IsNullOrEmpty(tag) && Castle.AnyStanding(tag);
}

/// <summary>The Castle component of the part a unit aims at, looked up once per part.</summary>
public sealed class CastlePartLookup
{
    GameObject? _of;
    Castle? _part;

    public Castle? Of(GameObject? castle)
    {
        if (!castle) return null;
        if (!ReferenceEquals(castle, _of))
        {
            _of = castle;
            _part = castle!.GetComponent<Castle>();
        }
        return _part;
    }
}
