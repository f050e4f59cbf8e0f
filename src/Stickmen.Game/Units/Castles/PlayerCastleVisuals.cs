using System.Numerics;

namespace Stickmen.Game;

/// <summary>
/// Publishes the player side's key positions (on the player's castle, or a marker of the formation
/// battle's scene). Starts before the units so that units created in the same frame find it.
/// </summary>
[ExecutionOrder(-50)]
public class PlayerCastleVisuals : Behaviour
{
    /// <summary>The last one to start.</summary>
    public static PlayerCastleVisuals? Instance;

    public GameObject? DefensePosPlayer;
    public GameObject? GatePosPlayer;
    public GameObject? CameraMinX;
    public GameObject? CameraMaxX;

    protected override void Start() => Instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>The player's defence position, when a running instance has one.</summary>
    public static bool TryGetDefensePosition(out Vector3 position) =>
        SideMarker.TryGetPosition(Instance, Instance?.DefensePosPlayer, out position);

    /// <summary>Host reset, for tests and tools only.</summary>
    public static void ResetForNewProcess() => Instance = null;
}
