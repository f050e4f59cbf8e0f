using System.Numerics;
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

    [Theory]
    [InlineData(1280, 720, 1f)]      // the framed 16:9: the camera stays
    [InlineData(1920, 1080, 1f)]
    [InlineData(2560, 1080, 1f)]     // wider still: nothing to gain by backing off
    [InlineData(800, 600, 4f / 3f)]  // 4:3 backs off by 16:9 over 4:3
    [InlineData(640, 700, (16f / 9f) / (640f / 700f))]
    public void The_menu_camera_backs_off_in_narrow_windows_so_the_stage_keeps_its_width(int width, int height, float expected)
    {
        Screen.Set(width, height);
        Open();
        var camera = Camera.main!;
        var keep = camera.GetComponent<KeepWidthInView>()!;
        var framed = new Vector3(-2.7f, 3.4f, -14.5f);
        float distance = Vector3.Distance(camera.transform.position, keep._lookAt);
        Assert.Equal(Vector3.Distance(framed, keep._lookAt) * expected, distance, 3);
        // Straight back along the same line: the stage stays where the menu left room for it.
        Assert.Equal(0f, Vector3.Cross(Vector3.Normalize(camera.transform.position - keep._lookAt), Vector3.Normalize(framed - keep._lookAt)).Length(), 4);
    }
}
