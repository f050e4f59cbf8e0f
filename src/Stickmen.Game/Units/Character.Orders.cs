using System.Numerics;

namespace Stickmen.Game;

// The player's move order: selected units walk to a clicked ground point, then return to their tactic.
public partial class Character : IClickOrderable
{
    /// <summary>Sends this unit, when selected, to the ground point pressed this frame.</summary>
    public void checkForClickedPosition() => ClickedPositionOrder.checkForClickedPosition(this);

    bool IClickOrderable.IsSelected { get => selected; set => selected = value; }
    GameObject? IClickOrderable.SelectionRing => selectedObject;
    NavMeshAgent? IClickOrderable.OrderAgent => agent;
    bool IClickOrderable.GoingToClickedPos { get => goingToClickedPos; set => goingToClickedPos = value; }
    Vector3 IClickOrderable.TargetPosition { get => targetPosition; set => targetPosition = value; }
    bool IClickOrderable.HasArcher => _archer;
    Animator[] IClickOrderable.OrderAnimators => animators;
    bool IClickOrderable.OrderSummoning => wizardSpawns;
    float IClickOrderable.OrderDefaultStoppingDistance => defaultStoppingDistance;
    bool IClickOrderable.IsEnemyUnit => _isEnemy;

    // The attack step walks the order out and watches for the arrival.
    void IClickOrderable.EnterOrderWalk()
    {
        _action = _stepAttack ??= ActionAttack;
        SetDust(true);
        if (_animationStep != AnimationStep.Running) StartRunningAnimationAction();
    }

    bool IClickOrderable.IsGathering => _goldCollector;
    void IClickOrderable.ResumeGathering() => StartActionRunToResources();

    void IClickOrderable.HoldPoint(Vector3 point)
    {
        defensePos = point;
        SetIsAttacking(false);
        _action = _stepRunToDefense ??= ActionRunToDefense;
    }
}
