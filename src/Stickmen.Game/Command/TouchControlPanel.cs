namespace Stickmen.Game;

/// <summary>
/// The on-screen touch controls' switches, as the army command reads them. The desktop scenes have
/// no touch panel; a scene that carries one names its object <see cref="ObjectName"/>.
/// </summary>
public class TouchControlPanel : Behaviour
{
    public const string ObjectName = "Mobile";

    /// <summary>The panel's deploy mode is on.</summary>
    public static bool deployMode;
    /// <summary>The panel may move the camera.</summary>
    public static bool camEnabled = true;
    /// <summary>A primary press on the ground gives the move order.</summary>
    public static bool selectionModeMove;

    public void toggleDeployMode() => deployMode = !deployMode;

    /// <summary>Host reset, for tests and tools only.</summary>
    public static void ResetForNewProcess()
    {
        deployMode = false;
        camEnabled = true;
        selectionModeMove = false;
    }
}
