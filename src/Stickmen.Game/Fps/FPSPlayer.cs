namespace Stickmen.Game;

/// <summary>
/// The first-person body while the player fights on the field. Units look for it through
/// <see cref="Instance"/>; while there is none, the first-person player does not exist.
/// Minimal for now; the first-person feature creates the body and extends this.
/// </summary>
public class FPSPlayer : Behaviour
{
    public static FPSPlayer? Instance;

    /// <summary>What enemy units damage.</summary>
    public FpsDamageReceiver? _damageHandler;

    protected override void Start() => Instance = this;

    protected override void Update() => GameModel.PlayerFpsX = transform.position.X;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>Host reset, for tests and tools only.</summary>
    public static void ResetForNewProcess() => Instance = null;
}
