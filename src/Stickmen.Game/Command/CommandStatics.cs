namespace Stickmen.Game;

/// <summary>The army command's and message windows' statics, for the host reset of tests and tools.</summary>
public static class CommandStatics
{
    /// <summary>Every static of these components back to its process-start value. The game never calls it.</summary>
    public static void ResetForNewProcess()
    {
        CharacterManager.Instance = null;
        UnitsSelectUI.Instance = null;
        FormationButtonsVisuals.Instance = null;
        Inertia.Instance = null;
        NotificationUI.Instance = null;
        NotificationUI.LastNotificationTime = 0f;
        CommandSprites.ResetForNewProcess();
        CharacterManager.clickedPos = default;
        CharacterManager.target = null;
        CharacterManager.selectionMode = false;
        TouchControlPanel.ResetForNewProcess();
        ClickedPositionOrder.ResetForNewProcess();
    }
}
