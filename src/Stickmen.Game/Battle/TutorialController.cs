namespace Stickmen.Game;

/// <summary>
/// The first castle battle's tutorial. For now only the counters the army production raises when
/// the player asks for gold miners and soldiers; the tutorial's steps read them.
/// </summary>
public class TutorialController : Behaviour
{
    public static int TrainedGoldMiners;
    public static int TrainedSoldiers;

    /// <summary>Host reset, for tests and tools only.</summary>
    public static void ResetForNewProcess()
    {
        TrainedGoldMiners = 0;
        TrainedSoldiers = 0;
    }
}
