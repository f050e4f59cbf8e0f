namespace Stickmen.Game;

/// <summary>The app services' statics, for the host reset of tests and tools.</summary>
public static class ServicesStatics
{
    /// <summary>Every static of these components back to its process-start value. The game never calls it.</summary>
    public static void ResetForNewProcess()
    {
        InterstitialIntegration.ResetForNewProcess();
        AskForReviewUI.ResetForNewProcess();
        MoreAppsButton.ResetForNewProcess();
        PrivacyPolicy.Instance = null;
        SettingsMenu.Instance = null;
        InterstitialCard.ResetForNewProcess();
    }
}
