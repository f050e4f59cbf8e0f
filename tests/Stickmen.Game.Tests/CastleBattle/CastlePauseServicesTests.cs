using Stickmen.Content;
using Stickmen.Game;
using Stickmen.Platform;

namespace Stickmen.Game.Tests.CastleBattle;

/// <summary>The castle battle's pause panel reaches the settings menu and the policy panel.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class CastlePauseServicesTests : CastleBattleTestBase
{
    [Fact]
    public void Settings_and_Privacy_open_from_the_pause_panel()
    {
        LoadCastleBattle();
        // The black start panel fades out first.
        host.RunSeconds(3f);
        Battle.pause();
        host.Run(1);
        Click(SettingsPanel.OpenButtonName);
        Assert.True(SettingsMenu.Instance!.IsOpen);
        Click(SettingsPanel.BackButtonName);
        Assert.False(SettingsMenu.Instance.IsOpen);
        Click(PrivacyScreens.PrivacyButton);
        Assert.True(PrivacyPolicy.Instance!.IsUIActive());
    }
}
