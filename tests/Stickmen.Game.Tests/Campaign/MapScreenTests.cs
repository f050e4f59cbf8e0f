/*
 * Plays the campaign map through its buttons and texts, over the real map scene and the stored
 * settings. A test first writes its wins and stored zone, then calls Open, because the map decides
 * its zone, notice and arrow when it loads. Presses are followed by counted frames wherever a fade
 * or a delayed load is involved, at 60 frames a second. The battle scene is replaced by a small
 * factory that only counts its loads. Analytics messages are collected in _events.
 */
using Stickmen.Content;
using Stickmen.Game;
using Stickmen.Platform;

namespace Stickmen.Game.Tests.Campaign;

/// <summary>The campaign map as a player meets it: zones, paging, locks, notices, choosing and starting a mission.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class MapScreenTests : GameTestBase
{
    readonly List<string> _events = new();
    /// <summary>
    /// Raised inside the scene factory, so it tells when the battle was really built and not just
    /// when it was asked for.
    /// </summary>
    int _battleLoads;

    public MapScreenTests()
    {
        ContentInstaller.Install(host);
        // The battle only has to be reachable here.
        host.Scenes.Register(MapScreenController.GameScene, () => { _battleLoads++; new GameObject("Battle stand-in"); });
        AnalyticsIntegration.Listener = _events.Add;
    }

    static MapScreenController Map => MapScreenController.Instance ?? throw new InvalidOperationException("no map screen");

    /// <summary>
    /// Loads the map and runs two frames, so that its start-up work is done before a test looks.
    /// Calling it again acts as a new visit with the settings kept.
    /// </summary>
    void Open()
    {
        host.Scenes.LoadNow(MapScene.Name);
        host.Run(2);
    }

    void Click(string name) => ClickNamed(name);

    /// <summary>
    /// Reads hidden objects as well, so a text can be checked whether or not its panel is open. A
    /// name that does not exist throws.
    /// </summary>
    static string TextOf(string name) => Host.Current.Objects.FindIncludingInactive(name)!.GetComponent<Text>()!.text;
    /// <summary>
    /// Finds only active objects, so false means either hidden or absent.
    /// </summary>
    static bool Shown(string name) => GameObject.Find(name) != null;

    /// <summary>
    /// Writes the completion flags straight to the store and bypasses the win's logging, so no
    /// "Completed" message gets into _events.
    /// </summary>
    static void Win(params string[] ids)
    {
        foreach (var id in ids) PlayerPrefs.WriteFlag(id + LocationInfo.COMPLETE, true);
    }

    /// <summary>
    /// Exactly the number of stars that opens zone 1.
    /// </summary>
    static readonly string[] FiveInZone0 = ["0_0", "0_1", "0_2", "0_3", "0_4"];

    [Fact]
    public void A_first_visit_opens_Northumbria_with_only_its_first_location_and_reports_the_launch_once()
    {
        // A level other than the usual start makes any change by the map visible in the last check
        // of this visit.
        GameModel.Level = 15;
        Open();
        Assert.Equal(0, Map.ActiveZoneIndex);
        Assert.Equal("Northumbria", TextOf("ZoneName"));
        Assert.Equal("0/7", TextOf("StarsText"));
        Assert.False(Shown("ZoneLocked"));
        Assert.True(Shown("Location0_0"));
        Assert.All(Enumerable.Range(1, 6), i => Assert.False(Shown($"Location0_{i}")));
        Assert.Equal(["First Launch!", "Loaded Map Screen"], _events);
        Assert.False(GameModel.FirstLaunch);
        Assert.True(GameModel.LoggedAppLaunch);
        Assert.True(AnalyticsIntegration.Initialized);
        Assert.Equal(15, GameModel.Level);

        Open();
        Assert.Equal(["First Launch!", "Loaded Map Screen", "Loaded Map Screen"], _events);
    }

    /// <summary>
    /// The number of missing stars is named only when the zone before is itself open. With no wins
    /// zone 2 says just "more stars", because The Levant is still locked; with five wins in zone 0
    /// The Levant is open with no stars, so the text asks for 5.
    /// </summary>
    [Theory]
    [InlineData(1, new string[0], "Get 5 more stars in Northumbria first")]
    [InlineData(2, new string[0], "Get more stars in The Levant first")]
    [InlineData(2, new[] { "0_0", "0_1", "0_2", "0_3", "0_4" }, "Get 5 more stars in The Levant first")]
    [InlineData(3, new string[0], "Get more stars in Alpha Centauri first")]
    public void A_locked_zone_says_what_opens_it(int zone, string[] won, string text)
    {
        Win(won);
        // The notice of a newly opened zone is not what this is about.
        for (int z = 1; z < 4; z++) LocationMissionRegistry.SetZoneUnlockedNotificationShowed(z);
        GameModel.CampaignZone = zone;
        Open();
        Assert.True(Shown("ZoneLocked"));
        Assert.Equal(text, TextOf("ZoneLockedText"));
        Assert.False(Shown("Buttons"));
    }

    /// <summary>
    /// One value lies above the valid zones 0 to 3 and one below them.
    /// </summary>
    [Theory]
    [InlineData(7)]
    [InlineData(-1)]
    public void A_stored_zone_outside_the_campaign_opens_Northumbria(int stored)
    {
        GameModel.CampaignZone = stored;
        Open();
        Assert.Equal(0, Map.ActiveZoneIndex);
        Assert.Equal("Northumbria", TextOf("ZoneName"));
        Assert.True(log.Contains($"stored campaign zone {stored} is no zone"));
    }

    [Fact]
    public void The_stars_read_collected_slash_obtainable()
    {
        Win("0_0", "0_1", "0_2");
        Open();
        Assert.Equal("3/7", TextOf("StarsText"));
        Assert.True(log.Contains("starsCollected = 3"));
        // Open and won locations show the full star; open ones not won keep their house.
        Assert.Equal("StarFull", GameObject.Find("Location0_1")!.GetComponent<Image>()!.sprite!.name);
        Assert.Equal("EnemyHouse0_3", GameObject.Find("Location0_3")!.GetComponent<Image>()!.sprite!.name);
    }

    /// <summary>
    /// Follows one page turn by frames: the press starts the fade, the zone changes at frame 6 (0.1
    /// s) and the fade is gone at frame 24 (0.4 s).
    /// </summary>
    [Fact]
    public void Paging_wraps_round_behind_the_fade_and_leaves_the_stored_zone_alone()
    {
        Open();
        Click("PreviousZone");
        Assert.True(Shown("FadeToBlack"));
        Assert.Equal("Northumbria", TextOf("ZoneName"));
        // Five frames is one short of the change, so the old zone still has to show.
        host.Run(5);
        Assert.Equal("Northumbria", TextOf("ZoneName"));
        host.Run(1); // 0.1 s after the press
        Assert.Equal("Hell", TextOf("ZoneName"));
        Assert.Equal(3, Map.ActiveZoneIndex);
        // 5 + 1 + 17 makes 23 frames, the last one in which the fade is still up.
        host.Run(17);
        Assert.True(Shown("FadeToBlack"));
        host.Run(1); // 0.4 s after the press
        Assert.False(Shown("FadeToBlack"));

        Click("NextZone");
        // Thirty frames outlast the 24 of a turn, so the next press does not fall into a running
        // fade.
        host.Run(30);
        Assert.Equal("Northumbria", TextOf("ZoneName"));
        foreach (var name in new[] { "The Levant", "Alpha Centauri", "Hell", "Northumbria" })
        {
            Click("NextZone");
            host.Run(30);
            Assert.Equal(name, TextOf("ZoneName"));
        }
        // Paging is only looking: the stored zone keeps its value until a mission starts or a new
        // zone is announced.
        Assert.Equal(0, GameModel.CampaignZone);
    }

    [Fact]
    public void Five_wins_announce_the_next_zone_once_and_open_on_it()
    {
        Win(FiveInZone0);
        Open();
        Assert.True(Shown("NotificationPanel"));
        Assert.Equal("You unlocked The Levant !", TextOf("NotificationText"));
        // The announcement also moves the player: both the shown and the stored zone become 1.
        Assert.Equal(1, Map.ActiveZoneIndex);
        Assert.Equal(1, GameModel.CampaignZone);
        Assert.False(Shown("ZoneLocked"));
        Assert.True(Shown("Location1_0"));
        Assert.True(LocationMissionRegistry.IsZoneUnlockedNotificationShowed(1));
        Click("OK");
        Assert.False(Shown("NotificationPanel"));

        // With the stored zone set back, the second visit shows that the kept notice flag holds
        // back the jump to zone 1 as well as the panel.
        GameModel.CampaignZone = 0;
        Open();
        Assert.False(Shown("NotificationPanel"));
        Assert.Equal(0, Map.ActiveZoneIndex);
    }

    [Fact]
    public void Starting_0_0_hands_the_battle_its_record_zone_and_index_and_leaves_the_level_alone()
    {
        GameModel.Level = 15;
        Open();
        Click("Location0_0");
        Assert.True(GameModel.FirstMissionPressed);
        Assert.Null(GameObject.Find(MapZonePrefabs.ArrowName));
        Assert.Equal("Destroy the Obrisal Dynasty", TextOf("MissionText"));
        Assert.Equal("EnemyHouse0_0", GameModel.EnemyHouseSprite!.name);

        Click(MapScene.StartMissionName);
        Assert.True(log.Contains("MapScreenController OnButtonStartMission"));
        // The hand-over is complete at the press, a full second before the battle loads, so the
        // battle can rely on these values from its first frame.
        Assert.Same(LocationMissionRegistry.GetLocationInfo(0, 0), GameModel.LocationInfo);
        Assert.Equal(0, GameModel.CampaignZone);
        Assert.Equal(0, GameModel.CurrentLocationIndex);
        // One frame short of the 60 that make up the delay; neither the load nor the castle battle
        // signal may have come yet.
        host.Run(59);
        Assert.Equal(0, _battleLoads);
        Assert.False(CastleBattleSignal.IsRequested);
        host.Run(1); // one second after the press
        Assert.Equal(1, _battleLoads);
        Assert.True(CastleBattleSignal.IsRequested); // "Game" hosts the castle battle this time
        Assert.Equal(15, GameModel.Level);
        // The level is checked in the store as well as in memory, since the campaign must not
        // touch the other mode's saved progress.
        Assert.Equal(15, PlayerPrefs.GetInt(GameModel.LEVEL, 0));
    }

    [Fact]
    public void A_chosen_location_starts_in_its_own_zone_after_paging()
    {
        Win(FiveInZone0);
        // Without this, Open would announce The Levant and jump there, and Location0_3 would not
        // be on screen to press.
        LocationMissionRegistry.SetZoneUnlockedNotificationShowed(1);
        Open();
        Click("Location0_3");
        Click("NextZone");
        host.Run(30);
        Assert.Equal(1, Map.ActiveZoneIndex);
        // Zone 1 is on screen, but the start goes by the location chosen earlier, so zone 0 and
        // index 3 are handed over.
        Map.OnButtonStartMission();
        Assert.Equal("0_3", GameModel.LocationInfo!.UniquePrefsName);
        Assert.Equal(0, GameModel.CampaignZone);
        Assert.Equal(3, GameModel.CurrentLocationIndex);
    }

    [Fact]
    public void Another_language_at_start_reloads_the_map_once_in_English()
    {
        host.Localization.AddLanguage("DE", new Dictionary<string, string> { ["GET"] = "Hole" });
        host.Localization.SetLanguage("DE");
        int loads = 0;
        // Counts one load for Open and one for the reload. The extra frames afterwards would
        // reveal a map that keeps reloading itself.
        host.Scenes.sceneLoaded += s => { if (s.name == MapScene.Name) loads++; };
        Open();
        host.Run(5);
        Assert.Equal(2, loads);
        Assert.Equal("EN", Localization.CurrentLanguage);
    }

    [Fact]
    public void Escape_leaves_the_game_and_Menu_goes_back_to_the_main_menu()
    {
        Open();
        Click("Menu");
        Assert.Equal(MainMenuScene.Name, host.Scenes.ActiveScene.name);
        Open();
        // The privacy panel open: Escape closes it and the map stays.
        ClickNamed("Privacy");
        host.Input.PushKey(KeyCode.Escape, true);
        host.Run(1);
        // The key has to come up before it is pushed again, so that the second Escape counts as a
        // new press.
        host.Input.PushKey(KeyCode.Escape, false);
        host.Run(1);
        Assert.Null(GameObject.Find("Policy panel"));
        Assert.False(host.App.QuitRequested);
        host.Input.PushKey(KeyCode.Escape, true);
        host.Run(1);
        Assert.True(host.App.QuitRequested);
    }

    [Fact]
    public void A_location_whose_flags_are_cleared_hides_its_button_the_next_time_the_zone_is_shown()
    {
        Win("0_0");
        Open();
        Assert.True(Shown("Location0_1"));
        PlayerPrefs.WriteFlag("0_0" + LocationInfo.COMPLETE, false);
        // Buttons are refreshed when a zone is shown, not when a flag changes, so the test pages
        // away and back.
        Click("NextZone");
        host.Run(30);
        Click("PreviousZone");
        host.Run(30);
        Assert.False(Shown("Location0_1"));
        Assert.True(Shown("Location0_0"));
    }

    [Fact]
    public void A_plain_location_button_opens_the_first_panel_without_dismissing_the_arrow()
    {
        Open();
        var go = new GameObject("PlainButton");
        var stars = new GameObject("Stars");
        stars.transform.SetParent(go.transform, false);
        // A bare LocationButtonNew for 0_0 is built by hand, to be pressed beside the map's own
        // button for the same location.
        var plain = go.AddComponent(new LocationButtonNew { _zoneIndex = 0, _locationIndex = 0, _stars = stars });
        host.Run(1);
        Assert.True(stars.activeSelf);
        plain.OnPress();
        host.Run(20);
        Assert.False(GameModel.FirstMissionPressed);
        Assert.NotNull(GameObject.Find(MapZonePrefabs.ArrowName));
        // Pressing only opens the objectives; no record is handed to the battle without a start.
        Assert.Null(GameModel.LocationInfo);
        Assert.True(Shown("Objectives"));
        Assert.False(Shown("NeedMoreStars"));
        Assert.False(Shown("MissionPanel"));
    }

    [Fact]
    public void The_arrow_stays_away_once_dismissed_or_once_the_tutorial_is_won()
    {
        GameModel.TutorialFinished = true;
        Open();
        Assert.Null(GameObject.Find(MapZonePrefabs.ArrowName));
        // Reads true although no location was pressed: a won tutorial counts as the dismissal.
        Assert.True(GameModel.FirstMissionPressed);
    }

    /// <summary>
    /// The two lengths sit on either side of the limit: 30 characters keep the large size and 31
    /// get the small one.
    /// </summary>
    [Theory]
    [InlineData(30, 57f)]
    [InlineData(31, 48f)]
    public void The_mission_text_is_smaller_from_31_characters(int length, float size)
    {
        Open();
        var text = new string('x', length);
        // A record made by hand lets the mission text have an exact length. Its id lies outside
        // the catalogue, so it shares no stored progress with a real location.
        var location = new LocationInfo("9_9", 0, 0, 0, 0, text, 2, 200, false);
        Map._locationObjectivesUIOnMapNew!.SetObjectives(location, 0, null);
        Assert.Equal(size, GameObject.Find("MissionText")!.GetComponent<Text>()!.fontSize);
        Assert.True(log.Contains(length.ToString(System.Globalization.CultureInfo.InvariantCulture)));
    }
}
