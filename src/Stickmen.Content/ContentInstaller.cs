using Stickmen.Game;

namespace Stickmen.Content;

/// <summary>Registers every scene and resource of the game with a host.</summary>
public static class ContentInstaller
{
    /// <summary>The scenes a run may start with when none is named, in order of preference.</summary>
    static readonly string[] StartScenes = [PrivacyScene.Name, MainMenuScene.Name, ColorSelectScene.Name, GameScene.Name, SandboxScene.Name];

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
        FpsContent.Register(host);

        // The desktop's interstitial is a card of our own over the scene.
        host.Ads.InterstitialPresenter = InterstitialCardBuilder.Show;

        host.Scenes.Register(PrivacyScene.Name, PrivacyScene.Build);
        host.Scenes.Register(SandboxScene.Name, SandboxScene.Build);
        host.Scenes.Register(ColorSelectScene.Name, ColorSelectScene.Build);
        host.Scenes.Register(MainMenuScene.Name, MainMenuScene.Build);
        MapScene.Register(host);
        OutroScenes.Register(host);
        host.Scenes.Register(CharacterCustomizationScene.Name, CharacterCustomizationScene.Build);
        host.Localization.AddLanguage(LocalizationService.English, CampaignTexts.English);
        var castleBattle = CastleBattleFiles.Load();
        RegisterCampaign(host, castleBattle);
        // One scene name, two battles: the castle battle when its load asked for it.
        host.Scenes.Register(GameScene.Name, () =>
        {
            if (CastleBattleSignal.Take()) CastleBattleScene.Build(castleBattle);
            else GameScene.Build(troops);
        });
    }

    /// <summary>
    /// Every background and castle index the campaign uses, each in the theme of the zone whose
    /// location uses it first.
    /// </summary>
    static void RegisterCampaign(Host host, CastleBattleFile data)
    {
        LocationMissionRegistry.Init();
        var backgrounds = new Dictionary<int, ZoneTheme>();
        var playerCastles = new Dictionary<int, ZoneTheme>();
        var enemyCastles = new Dictionary<int, ZoneTheme>();
        for (int zone = 0; zone < LocationMissionRegistry.LocationInfoList.Count; zone++)
        {
            var theme = data.zones[Math.Min(zone, data.zones.Count - 1)];
            foreach (var location in LocationMissionRegistry.LocationInfoList[zone])
            {
                backgrounds.TryAdd(location.BackgroundIndex, theme);
                playerCastles.TryAdd(location.PlayerCastleIndex, theme);
                enemyCastles.TryAdd(location.OpponentCastleIndex, theme);
            }
        }
        // A battle without a chosen location uses background and castles 0.
        backgrounds.TryAdd(0, data.zones[0]);
        BackgroundPrefabs.Register(host, backgrounds);
        CastlePrefabs.Register(host, playerCastles, enemyCastles);
        host.Resources.Register(CastleBattleScene.UnitButtonPath, CastleBattleScene.BuildUnitButton);
    }

    public static string DefaultScene(Host host) => StartScenes.First(host.Scenes.Exists);
}
