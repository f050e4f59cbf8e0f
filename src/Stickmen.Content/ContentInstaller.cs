using Stickmen.Game;

namespace Stickmen.Content;

/// <summary>Registers every scene and resource of the game with a host.</summary>
public static class ContentInstaller
{
    /// <summary>The scenes a run may start with when none is named, in order of preference.</summary>
    static readonly string[] StartScenes = ["Privacy", MainMenuScene.Name, ColorSelectScene.Name, GameScene.Name, SandboxScene.Name];

    public static void Install(Host host)
    {
        var units = ContentFiles.LoadUnits();
        var troops = ContentFiles.LoadTroops();
        UnitPrefabs.Register(host, units);
        ArmyPrefabs.Register(host);
        EffectPrefabs.Register(host);
        RangedPrefabs.Register(host);
        TraitPrefabs.Register(host);
        SoundBoard.RegisterMusic(host);
        CommandUiBuilder.RegisterResources(host.Resources);
        SceneryContent.Install(host);

        host.Scenes.Register(SandboxScene.Name, SandboxScene.Build);
        host.Scenes.Register(ColorSelectScene.Name, ColorSelectScene.Build);
        host.Scenes.Register(MainMenuScene.Name, MainMenuScene.Build);
        MapScene.Register(host);
        host.Localization.AddLanguage(LocalizationService.English, CampaignTexts.English);
        host.Scenes.Register(GameScene.Name, () => GameScene.Build(troops));
    }

    public static string DefaultScene(Host host) => StartScenes.First(host.Scenes.Exists);
}
