using System.Numerics;

namespace Stickmen.Game;

/// <summary>The opponent's side of <see cref="PlayerCastleVisuals"/>: the same shape, other names.</summary>
[ExecutionOrder(-50)]
public class EnemyCastleVisuals : Behaviour
{
    /// <summary>The last one to start.</summary>
    public static EnemyCastleVisuals? Instance;

    public GameObject? DefensePosOpponent;
    public GameObject? GatePosEnemy;
    public GameObject? CameraMinX;
    public GameObject? CameraMaxX;

    protected override void Start() => Instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>The opponent's defence position, when a running instance has one.</summary>
    public static bool TryGetDefensePosition(out Vector3 position) =>
        SideMarker.TryGetPosition(Instance, Instance?.DefensePosOpponent, out position);

    /// <summary>Host reset, for tests and tools only.</summary>
    public static void ResetForNewProcess() => Instance = null;
}
