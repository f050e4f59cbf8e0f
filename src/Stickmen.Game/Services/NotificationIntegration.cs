namespace Stickmen.Game;

/// <summary>In-game messages (there are no system notifications): the entry point other components call.</summary>
public static class NotificationIntegration
{
    /// <summary>Shows the text in the scene's message window; the window shows the title; the button text is fixed ("OK").</summary>
    public static void ShowNotification(string title, string mainText, string buttonText)
    {
        Debug.Log("SHOW NOTIFICATION " + title + " |" + mainText);
        var ui = NotificationUI.Instance;
        if (ui == null)
        {
            Debug.LogError("NotificationIntegration: no message window in this scene");
            return;
        }
        ui.ShowNotification(mainText, title);
    }
}
