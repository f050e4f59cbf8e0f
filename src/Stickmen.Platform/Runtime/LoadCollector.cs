using System.Runtime;

namespace Stickmen.Platform;

/// <summary>
/// Collects garbage when a scene has loaded (a load is a pause anyway) and then holds collections
/// back until the scene has allocated a budget, so a battle that spawns thousands of units, and
/// its fight after, never stop for the collector; past the budget, collections run as usual.
/// Units that die before the next load are then never copied from one generation to the next.
/// It steers the whole process's collector, so only the game's own host asks for it
/// (<see cref="HostOptions.LoadCollectBudget"/>); test hosts run side by side and leave it alone.
/// </summary>
internal static class LoadCollector
{
    static readonly object _gate = new();

    /// <summary>How much of the memory set aside is mapped in at the load (<see cref="FreshMemory"/>): a spawn of 1,000 a side allocates about 16 MB.</summary>
    internal const long MapAheadBytes = 32L << 20;

    public static void SceneLoaded(long budgetBytes)
    {
        if (budgetBytes <= 0) return;
        lock (_gate)
        {
            try
            {
                // The last scene's hold ends here, unless its budget ran out or a collection was forced since.
                if (GCSettings.LatencyMode == GCLatencyMode.NoGCRegion) GC.EndNoGCRegion();
                if (!GC.TryStartNoGCRegion(budgetBytes))
                    Debug.LogWarning($"Collections after the scene load are not held back: {budgetBytes >> 20} MB could not be set aside");
                else FreshMemory.MapAhead(Math.Min(budgetBytes, MapAheadBytes));
            }
            // The hold ended on its own between the check and the call: nothing to end.
            catch (InvalidOperationException) { }
            catch (ArgumentOutOfRangeException e) { Debug.LogWarning($"Collections after the scene load are not held back: {e.Message}"); }
        }
    }
}
