using System.Numerics;

namespace Stickmen.Game;

/// <summary>The defence steps' geometry, shared by both unit components.</summary>
public static class UnitDefense
{
    static bool _warnedNoOpposingDefense;

    /// <summary>A new point drawn around the own side's defence position (the origin without one), within half the range on x and z.</summary>
    public static Vector3 DrawPoint(bool isEnemy, float defenseRange)
    {
        var basePos = OwnPosition(isEnemy);
        float u1 = Random.value, u2 = Random.value;
        float half = defenseRange * 0.5f;
        return basePos + new Vector3(half - u1 * defenseRange, 0f, half - u2 * defenseRange);
    }

    static Vector3 OwnPosition(bool isEnemy)
    {
        if (isEnemy) { EnemyCastleVisuals.TryGetDefensePosition(out var p); return p; }
        PlayerCastleVisuals.TryGetDefensePosition(out var q);
        return q;
    }

    /// <summary>At its defence point a unit faces the opposing side's one, turning about the vertical axis only.</summary>
    public static void FaceOpposingSide(Transform unit, bool isEnemy)
    {
        bool known = isEnemy ? PlayerCastleVisuals.TryGetDefensePosition(out var facing) : EnemyCastleVisuals.TryGetDefensePosition(out facing);
        if (known)
        {
            var direction = (facing - unit.position).Flat();
            if (direction.LengthSquared() > 1e-8f) unit.rotation = VectorMath.LookRotation(direction);
        }
        else if (!_warnedNoOpposingDefense)
        {
            _warnedNoOpposingDefense = true;
            Debug.LogWarning($"{unit.name}: the opposing side has no defence position; units keep their heading at their defence points");
        }
    }

    /// <summary>Host reset, for tests and tools only.</summary>
    public static void ResetForNewProcess() => _warnedNoOpposingDefense = false;
}
