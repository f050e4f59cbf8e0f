namespace Stickmen.Game;

/// <summary>
/// Which battle the next load of "Game" hosts. Whoever loads the scene for a castle battle asks for
/// it (the map's mission start, a castle battle's restart); the scene builder takes the request,
/// so every other load (a formation battle's reload, a battle from the main menu) is a formation battle.
/// </summary>
public static class CastleBattleSignal
{
    static bool _requested;

    public static bool IsRequested => _requested;

    public static void Request() => _requested = true;

    /// <summary>True once per request: the request is spent by the load that reads it.</summary>
    public static bool Take()
    {
        bool requested = _requested;
        _requested = false;
        return requested;
    }

    /// <summary>Host reset, for tests and tools only.</summary>
    public static void ResetForNewProcess() => _requested = false;
}
