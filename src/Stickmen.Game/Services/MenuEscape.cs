namespace Stickmen.Game;

/// <summary>
/// Escape on a menu screen: a dialog that is open (the privacy panel and its withdrawal question,
/// the settings menu, the review prompt) closes first; only with none open does Escape leave the game.
/// </summary>
public static class MenuEscape
{
    /// <summary>Closes the open dialog on top and says so; false when none was open.</summary>
    public static bool CloseOpenDialog()
    {
        var privacy = PrivacyPolicy.Instance;
        if (privacy && privacy!.IsUIActive())
        {
            if (privacy._optOutDialog2021 != null && privacy._optOutDialog2021.activeSelf) privacy.CloseOptOut2021();
            else privacy.ClosePolicyGUI();
            return true;
        }
        var settings = SettingsMenu.Instance;
        if (settings && settings!.IsOpen)
        {
            settings.OnButtonCloseSettings();
            return true;
        }
        var review = AskForReviewUI.Instance;
        if (review && review!.IsUIActive)
        {
            review.CloseWindow();
            return true;
        }
        return false;
    }
}
