using Stickmen.Content;
using Stickmen.Game;
using Stickmen.Platform;

namespace Stickmen.Game.Tests.Menu;

/// <summary>The main menu as the game opens on it: its buttons, and what it shows of the player's progress.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class MainMenuTests : GameTestBase
{
    public MainMenuTests()
    {
        ContentInstaller.Install(host);
        // Stand-ins for the screens the menu leads to, which only have to be reachable here.
        foreach (var scene in new[] { MainMenuController.BattleScene, MainMenuController.CampaignScene })
            if (!host.Scenes.Exists(scene)) host.Scenes.Register(scene, () => new GameObject(scene + " stand-in"));
    }

    /// <summary>Starts the game as a player who accepted the start policy: the consent screen passes straight on.</summary>
    void Open()
    {
        PrivacyPolicy.AgreedStartPolicy = true;
        host.Scenes.LoadNow(ContentInstaller.DefaultScene(host));
        host.Run(3);
    }

    void Click(string name) => ClickNamed(name);

    static string TextOf(string name) => GameObject.Find(name)!.GetComponent<Text>()!.text;

    [Fact]
    public void The_game_opens_on_the_main_menu_with_the_level_and_the_campaign_stars()
    {
        GameModel.Level = 7;
        PlayerPrefs.WriteFlag("0_0COMPLETE", true);
        PlayerPrefs.WriteFlag("1_2COMPLETE", true);
        Open();
        Assert.Equal(MainMenuScene.Name, host.Scenes.ActiveScene.name);
        Assert.Equal("Battle level 7", TextOf("LevelText"));
        Assert.Equal("Campaign stars 2/27", TextOf("StarsText"));
        Assert.Equal(5, EngineObject.FindObjectsOfType<StickFigureRenderer>().Count);
    }

    [Theory]
    [InlineData("Battle", MainMenuController.BattleScene)]
    [InlineData("Campaign", MainMenuController.CampaignScene)]
    public void A_button_loads_its_screen(string button, string scene)
    {
        Open();
        Click(button);
        Assert.Equal(scene, host.Scenes.ActiveScene.name);
        Assert.False(host.App.QuitRequested);
    }

    [Fact]
    public void Quit_and_the_back_key_leave_the_game()
    {
        Open();
        Click("Quit");
        Assert.True(host.App.QuitRequested);

        host.App.QuitRequested = false;
        host.Input.PushKey(KeyCode.Escape, true);
        host.Run(1);
        Assert.True(host.App.QuitRequested);
    }
}
