namespace Stickmen.Game;

// Minimal for now; its owner fills it in.
/// <summary>
/// The castle battle's controller. Its outcome flags and kill counter are static: units count
/// their kills here in every kind of battle.
/// </summary>
public class Manager : Behaviour
{
    public static bool gameOver;
    public static bool victory;
    public static int enemiesKilled;

    /// <summary>Host reset, for tests and tools only.</summary>
    public static void ResetForNewProcess()
    {
        gameOver = false;
        victory = false;
        enemiesKilled = 0;
    }
}
