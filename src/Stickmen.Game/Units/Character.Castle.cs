using System.Numerics;

namespace Stickmen.Game;

// The castle battle's march: with no opposing unit within reach, a unit of a battle with
// opposing castles marches on the nearest part and hits it.
public partial class Character : ICastleAttacker
{
    readonly CastlePartLookup _castlePart = new();
    bool _marching;

    /// <summary>The opposing side has standing castle parts to march on.</summary>
    bool MarchesOnCastles => CastleMarch.HasCastles(attackCastleTag);

    void MarchOnCastle()
    {
        _marching = true;
        // Before the first search the unit would head for the field's origin.
        if (!castle) findClosestCastle();
        CastleMarch.March(this);
    }

    /// <summary>Back to fighting units: the march's wider stopping distance would keep it out of contact.</summary>
    void EndCastleMarch()
    {
        if (!_marching) return;
        _marching = false;
        if (agent) agent!.stoppingDistance = defaultStoppingDistance;
    }

    NavMeshAgent? ICastleAttacker.MarchAgent => agent;
    bool ICastleAttacker.IsSummoning => wizardSpawns;
    float ICastleAttacker.DefaultStoppingDistance => defaultStoppingDistance;
    float ICastleAttacker.CastleStoppingDistance => castleStoppingDistance;
    float ICastleAttacker.Damage => damage;
    Vector3 ICastleAttacker.CastleAttackPosition => castleAttackPosition;

    Castle? ICastleAttacker.CastlePart => _castlePart.Of(castle);

    void ICastleAttacker.EnsureAnimation(bool attacking)
    {
        if (attacking)
        {
            if (_animationStep != AnimationStep.Attack) StartAttackAnimationAction();
        }
        else if (_animationStep != AnimationStep.Running) StartRunningAnimationAction();
    }
}
