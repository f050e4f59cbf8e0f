using Stickmen.Game;
using Stickmen.Platform;

namespace Stickmen.Game.Tests.Command;

[Collection(GameStaticsCollection.Name)]
public sealed class NotificationTests : CommandTestBase
{
    [Fact]
    public void A_message_pauses_the_game_until_OK_and_the_battlefield_ignores_taps_meanwhile()
    {
        var scene = BuildFormationScene();
        GameModel.Gold = 1000;

        NotificationIntegration.ShowNotification("Vodivuvi", "Please add more stickmen first! :)", "OK");

        Assert.True(log.Contains("SHOW NOTIFICATION Vodivuvi |Please add more stickmen first! :)"));
        Assert.Equal(0f, Time.timeScale);
        Assert.True(scene.Notification.IsUIActive);
        Assert.Equal("Please add more stickmen first! :)", scene.Notification._text!.text);
        // The window shows the title it was given, as the log does.
        Assert.Equal("Vodivuvi", scene.Notification._title!.text);

        // Game time stands still under the window.
        float before = Time.timeSinceLevelLoad;
        host.RunSeconds(1f);
        Assert.Equal(before, Time.timeSinceLevelLoad);

        // The spot behind the window gets nothing: neither a tap (spot 3 lies under the message,
        // clear of the OK button), nor a press that reaches it away from the interface.
        Click("FormationButton3");
        Spot(3).GetComponent<FormationButton>()!.OnPointerPress(new System.Numerics.Vector2(-50, -50));
        Assert.Empty(GameModel.PlayerTroops);

        Click("OK");

        Assert.Equal(1f, Time.timeScale);
        Assert.False(scene.Notification.IsUIActive);
        Assert.Equal(Time.timeSinceLevelLoad, NotificationUI.LastNotificationTime, 3);
        Click("FormationButton3");
        Assert.Single(GameModel.PlayerTroops);
    }

    [Fact]
    public void Without_a_message_window_the_message_is_logged_and_the_game_runs_on()
    {
        NotificationIntegration.ShowNotification("Vodivuvi", "Please add more stickmen first! :)", "OK");

        Assert.True(log.Contains("SHOW NOTIFICATION Vodivuvi |Please add more stickmen first! :)"));
        Assert.Contains(log.Errors, e => e.Contains("no message window", StringComparison.Ordinal));
        Assert.Equal(1f, Time.timeScale);
    }
}
