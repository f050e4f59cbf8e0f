namespace Stickmen.Game;

/// <summary>
/// Every static of the game back to its process-start value: the host reset that tests and tools
/// use to start clean. The game itself never calls it.
/// </summary>
public static class GameStatics
{
    public static void ResetForNewProcess()
    {
        GameModel.ResetForNewProcess();
        UnitsRegistry.ResetForNewProcess();
        CommandStatics.ResetForNewProcess();
        Manager.ResetForNewProcess();
        Castle.ResetForNewProcess();
        EnemySpawner.ResetForNewProcess();
        TutorialController.ResetForNewProcess();
        CastleBattleSignal.ResetForNewProcess();
        GameSounds.ResetForNewProcess();
        FPSPlayer.ResetForNewProcess();
        TerrainVisuals.ResetForNewProcess();
        PlayerCastleVisuals.ResetForNewProcess();
        EnemyCastleVisuals.ResetForNewProcess();
        MaterialsSettings.ResetForNewProcess();
        ColorSelectController.ResetForNewProcess();
        ServicesStatics.ResetForNewProcess();
        Character.ResetForNewProcess();
        UnitBody.ResetForNewProcess();
        TargetGrid.ResetForNewProcess();
        LocationMissionRegistry.ResetForNewProcess();
        AnalyticsIntegration.ResetForNewProcess();
        GameController.Instance = null;
        GameUI.Instance = null;
        MainMenuController.Instance = null;
        MapScreenController.Instance = null;
        NotificationWindow.Instance = null;
        CharacterCustomizationController.Instance = null;
    }
}
