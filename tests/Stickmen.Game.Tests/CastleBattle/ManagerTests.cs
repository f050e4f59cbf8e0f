/*
 * Tests the rules that decide how a castle battle starts, pays gold, ends and hands over to the
 * next scene. The mission text and the victory rule are called directly as static functions. The
 * other tests load the real scene, press buttons by name or break castle parts, and step frames
 * until a panel, a flag or a scene load appears. Scene changes are read from the list in loads.
 * Flags such as Manager.gameOver and Manager.victory are static and outlive a scene, so the tests
 * also cover what one battle leaves behind for the next.
 */
using Stickmen.Content;
using Stickmen.Game;
using Stickmen.Platform;

namespace Stickmen.Game.Tests.CastleBattle;

/// <summary>The castle battle manager's rules: mission text, victory, defeat, gold, panels, and the way back to the map.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class ManagerTests : CastleBattleTestBase
{
    /// <summary>
    /// A destroy mission hides both targets, even when they are set to 10 and 30. Otherwise a
    /// target of zero or less is left out, and only two active targets give the list form with
    /// dashes.
    /// </summary>
    [Theory]
    [InlineData(true, 10, 30, "Destroy castle of the opponent")]
    [InlineData(false, 0, 0, "No mission")]
    [InlineData(false, -1, 45, "Battle at least 45 seconds.")]
    [InlineData(false, 12, 0, "Kill 12 enemies.")]
    [InlineData(false, 12, 60, "- Kill 12 enemies. \n- Battle at least 60 seconds.")]
    public void The_mission_text_follows_the_objective(bool destroy, int kills, int seconds, string text) =>
        Assert.Equal(text, Manager.MissionText(destroy, kills, seconds));

    // destroy, K, T, enemy castle strength, kills, time -> victory
    [Theory]
    [InlineData(true, 0, 0, 0f, 0, 1f, true)]
    [InlineData(true, 0, 0, 1f, 0, 999f, false)]
    [InlineData(false, 0, 0, 0f, 0, 999f, false)]     // a fallen castle wins only a destroy mission
    [InlineData(false, 10, 0, 100f, 9, 5f, false)]
    [InlineData(false, 10, 0, 100f, 10, 5f, true)]
    [InlineData(false, 10, 0, 100f, 11, 5f, true)]    // kills jumping past the target win (mended)
    [InlineData(false, 10, 60, 100f, 10, 60f, false)]
    [InlineData(false, 10, 60, 100f, 10, 60.02f, true)]
    [InlineData(false, 10, 60, 100f, 9, 61f, false)]
    [InlineData(false, 0, 30, 100f, 0, 30f, false)]
    [InlineData(false, 0, 30, 100f, 0, 30.01f, true)]
    public void The_victory_rule(bool destroy, int kills, int seconds, float enemyStrength, int killed, float time, bool won) =>
        Assert.Equal(won, Manager.IsVictory(destroy, kills, seconds, enemyStrength, killed, time));

    [Fact]
    public void Kills_that_jump_past_the_target_between_two_frames_win_the_battle()
    {
        LoadCastleBattle();
        // The mission is changed on the loaded battle, so the running manager judges by these
        // values from its next frame on.
        Battle.destroyCastle = false;
        Battle.killEnemies = 10;
        Manager.enemiesKilled = 9;
        host.Run(1);
        Assert.False(Manager.victory);
        // The count goes from 9 to 11 and is never seen at 10, so a rule that asked for exactly 10
        // would miss the win.
        Manager.enemiesKilled = 11;
        host.Run(1);
        Assert.True(Manager.victory);
    }

    [Fact]
    public void Start_up_places_the_locations_field_finds_its_panels_and_fades_the_start_panel_into_the_game_panel()
    {
        LoadCastleBattle(1, 3);
        Assert.True(log.Contains("GameModel.LocationInfo.BackgroundIndex = 15"));
        Assert.NotNull(Host.Current.Objects.Find("Background15(Clone)"));
        Assert.Equal(300, GameModel.Gold);
        // Current strength must equal the starting strength, so no damage is counted before the
        // battle begins.
        Assert.Equal(Battle.enemyCastleStrengthStart, Battle.enemyCastleStrength);
        Assert.True(Battle.playerCastleStrengthStart > 0);
        Assert.Equal("Destroy castle of the opponent", Panel(Manager.MissionTextName)!.GetComponent<Text>()!.text);
        Assert.False(Shown(Panel(Manager.MissionName)));
        Assert.True(Shown(Manager.StartMenu));
        Assert.False(Shown(Battle.GamePanel));
        Assert.Equal(1f, Time.timeScale);

        // The fade needs 1 / 1.2 = 0.833 s, which is 50 frames at 60 per second. The limit of 300
        // only makes a stuck fade fail.
        int frames = FramesUntil(() => Shown(Battle.GamePanel), 300, "the game panel");
        Assert.Equal(50, frames); // alpha 1 at 1.2 per second
        Assert.False(Shown(Manager.StartMenu));
        Assert.True(Shown(Battle.Minimap));
        Assert.Equal("Player Units: 0  |  Enemy Units: 0  |  Selected Units: 0", Panel(Manager.UnitsLabelName)!.GetComponentInChildren<Text>()!.text);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void Without_a_chosen_location_the_battle_uses_the_default_0_1()
    {
        // Nothing is chosen on the map here, so the location, its 600 gold and its 6 army slots
        // must come from the fallback.
        LoadCastleBattle(chosen: false);
        var location = GameModel.LocationInfo!;
        Assert.Equal("0_1", location.UniquePrefsName);
        Assert.Equal("Default", location.MissionText);
        Assert.Equal(600, GameModel.Gold);
        Assert.Equal(6, Army.AvailableSlotCount);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void Periodic_gold_comes_first_after_30_seconds_then_every_5_to_10_seconds()
    {
        LoadCastleBattle();
        int gold = GameModel.Gold;
        int frames = FramesUntil(() => GameModel.Gold != gold, 60 * 40, "the first periodic gold");
        // 30 s are 1800 frames and the payment falls in the next one. The two start-up frames ran
        // inside the load and are added back.
        Assert.Equal(1801, frames + 2); // the first frame after 30 s of battle (its start-up took 2)
        Assert.InRange(GameModel.Gold - gold, 5, 9);
        // Read in the frame of the payment, when the timer has just been given its next wait.
        Assert.InRange(Battle.AddGoldTimer, 5f, 10f);
        Assert.False(Shown(Army.addedGoldText)); // no notice for this gold
        for (int i = 0; i < 5; i++)
        {
            gold = GameModel.Gold;
            int gap = FramesUntil(() => GameModel.Gold != gold, 60 * 11, "the next periodic gold");
            // The wait is 5 to 10 s, or 300 to 600 frames. One more frame is allowed because the
            // timer is only checked once per frame.
            Assert.InRange(gap, 5 * 60, 10 * 60 + 1);
        }
    }

    [Fact]
    public void The_show_hide_buttons_toggle_the_unit_panel_and_the_minimap_and_their_labels()
    {
        LoadCastleBattle();
        // The start panel takes 50 frames to fade, so after 1.5 s the game panel and its buttons
        // are up.
        host.RunSeconds(1.5f);
        Click(Manager.ShowHideUnitsName);
        Assert.False(Shown(Battle.characterButtons));
        Assert.Equal("+", Panel(Manager.ShowHideUnitsName)!.GetComponentInChildren<Text>()!.text);
        Click(Manager.ShowHideUnitsName);
        Assert.True(Shown(Battle.characterButtons));
        Assert.Equal("-", Panel(Manager.ShowHideUnitsName)!.GetComponentInChildren<Text>()!.text);

        Click(Manager.ShowHideMinimapName);
        Assert.False(Shown(Battle.Minimap));
        Assert.Equal("+", Panel(Manager.ShowHideMinimapName)!.GetComponentInChildren<Text>()!.text);
    }

    /// <summary>
    /// The win passes through three stages: the victory flag within two frames, the stored
    /// completion once the panel shows, and the map load 4 s after that.
    /// </summary>
    [Fact]
    public void A_win_stores_the_location_as_completed_and_loads_the_map_4_seconds_after_the_victory_panel()
    {
        LoadCastleBattle();
        host.RunSeconds(2);
        BreakAll(Castle.EnemyTag);
        int frames = FramesUntil(() => Manager.victory, 10, "the victory");
        Assert.True(frames <= 2);
        // The flag alone does not complete the location. That happens by the time the panel is
        // shown.
        Assert.False(GameModel.LocationInfo!.IsCompleted);
        FramesUntil(() => Shown(Battle.VictoryMenu), 200, "the victory panel");
        Assert.True(GameModel.LocationInfo.IsCompleted);
        // The key is the location's name for the preferences, 0_1, followed by COMPLETE.
        Assert.Equal(1, PlayerPrefs.GetInt("0_1COMPLETE", 0));
        Assert.False(Shown(Battle.GamePanel));
        // 3.9 s and then 0.2 s more bracket the 4 s delay: no load before it, exactly one after
        // it.
        host.RunSeconds(3.9f);
        Assert.Empty(loads);
        host.RunSeconds(0.2f);
        Assert.Equal([Manager.MapScene], loads);
        // This is location 0_1. Only a win in the tutorial battle 0_0 sets the flag, as a later
        // test shows.
        Assert.False(GameModel.TutorialFinished);
    }

    /// <summary>
    /// In zone 3 the locations 5 and 6 lead to the outro. The rows (3, 4) and (2, 5) show that zone
    /// and location must both fit.
    /// </summary>
    [Theory]
    [InlineData(3, 5, "Outro0")]
    [InlineData(3, 6, "Outro0")]
    [InlineData(3, 4, "Map")]
    [InlineData(2, 5, "Map")]
    public void The_last_locations_of_the_last_zone_lead_to_the_outro(int zone, int location, string next)
    {
        LoadCastleBattle(zone, location);
        BreakAll(Castle.EnemyTag);
        // Covers the wait for the victory panel and the 4 s after it.
        host.RunSeconds(6f);
        Assert.Equal([next], loads);
    }

    [Fact]
    public void The_tutorial_battle_marks_the_tutorial_finished_on_its_win()
    {
        LoadCastleBattle(0, 0);
        BreakAll(Castle.EnemyTag);
        host.Run(3);
        Assert.True(GameModel.TutorialFinished);
    }

    [Fact]
    public void Both_castles_falling_in_one_frame_show_both_panels_store_the_win_and_load_the_map_at_3_seconds()
    {
        LoadCastleBattle();
        host.RunSeconds(2);
        // No frame runs between the two calls, so the manager meets both castles fallen at once.
        BreakAll(Castle.EnemyTag);
        BreakAll(Castle.PlayerTag);
        host.Run(3);
        Assert.True(Manager.gameOver);
        Assert.True(Manager.victory);
        Assert.True(Shown(Battle.GameOverMenu));
        host.RunSeconds(1.5f);
        Assert.True(Shown(Battle.VictoryMenu));
        Assert.True(GameModel.LocationInfo!.IsCompleted);
        // The 3 frames and two waits of 1.5 s come to 3.05 s after the fall. That is past the
        // defeat's 3 s and before the 4 s that follow the victory panel, so loads holds a single
        // map entry.
        host.RunSeconds(1.5f);
        Assert.Equal([Manager.MapScene], loads);
    }

    [Fact]
    public void After_a_surrender_the_game_stands_still_and_the_game_over_panel_leads_back_to_the_map()
    {
        LoadCastleBattle();
        host.RunSeconds(2);
        Click("Surrender");
        Assert.True(Manager.gameOver);
        Assert.Equal(0f, Time.timeScale);
        Assert.True(Shown(Battle.GameOverMenu));
        // The host runs on for 5 s, but at time scale 0 no game time passes, so the return to the
        // map never comes due.
        host.RunSeconds(5);
        Assert.Empty(loads); // the scheduled return waits on game time

        // The button does not wait for game time. It also sets the time scale back to 1, without
        // which the next scene would stand still.
        Click("BackToMap");
        Assert.Equal([Manager.MapScene], loads);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void A_lost_castle_battle_does_not_keep_the_formation_battle_from_placing_units()
    {
        LoadCastleBattle();
        host.RunSeconds(2);
        Click("Surrender");
        Assert.True(Manager.gameOver);

        LoadBattle(1);
        Assert.NotNull(GameController.Instance);
        // gameOver is static and was true a moment ago. If the flag stayed set into the formation
        // battle, placing the knight below would be refused.
        Assert.False(Manager.gameOver);
        Place(KnightSlot, 3);
        Assert.Single(GameModel.PlayerTroops);
    }

    // Which battle "Game" hosts, path by path.
    [Fact]
    public void The_map_start_and_a_castle_restart_host_the_castle_battle_every_other_load_the_formation_battle()
    {
        LoadCastleBattle();                 // the map's start
        Assert.NotNull(Manager.Instance);

        host.RunSeconds(2);
        Click("Pause");
        Click("Restart");                   // the castle battle again
        // Lets the requested reload take place and the new scene start before the instances are
        // read.
        host.Run(2);
        Assert.NotNull(Manager.Instance);
        // The two battles share one scene name, so the instance that is null tells as much as the
        // one that is set.
        Assert.Null(GameController.Instance);

        host.Scenes.LoadNow(GameScene.Name); // any other load, e.g. the main menu's battle
        host.Run(2);
        Assert.Null(Manager.Instance);
        Assert.NotNull(GameController.Instance);

        GameController.Instance!.ReloadLevel(); // a formation battle's reload
        host.Run(3);
        Assert.Null(Manager.Instance);
        Assert.NotNull(GameController.Instance);
    }

    [Fact]
    public void The_minimap_shows_a_dot_per_unit_and_a_block_per_standing_castle_part()
    {
        LoadCastleBattle();
        host.RunSeconds(1.5f);
        // Enough gold for both soldiers, and the 8 s below give them time to be trained and to
        // appear.
        GameModel.Gold = 1000;
        Army.selectUnit(SoldierSlot);
        Army.selectUnit(SoldierSlot);
        host.RunSeconds(8);
        int Dots() => Battle.Minimap!.GetComponentsInChildren<Image>().Count(i => i.gameObject.name == "Dot");
        int parts = GameObject.FindGameObjectsWithTag(Castle.PlayerTag).Length + GameObject.FindGameObjectsWithTag(Castle.EnemyTag).Length;
        // The lists can still hold destroyed units, which convert to false and are left out. Enemy
        // units are counted too, since the opponent may have trained some by now.
        int units = GameModel.PlayerAllUnits.Count(u => u) + GameModel.EnemyAllUnits.Count(u => u);
        Assert.Equal(parts + units, Dots());

        BreakAll(Castle.EnemyTag);
        // Waits out the delay between the fall of the castle and the victory panel.
        host.RunSeconds(1.5f);
        Assert.True(Shown(Battle.VictoryMenu));
        Assert.False(Shown(Battle.Minimap)); // hidden behind the victory panel
    }

    [Fact]
    public void Pause_stops_the_battle_and_resume_goes_on()
    {
        // The steps check the time scale together with the panel, since a panel that opened
        // without stopping time would let the battle go on behind it.
        LoadCastleBattle();
        host.RunSeconds(2);
        Click("Pause");
        Assert.Equal(0f, Time.timeScale);
        Assert.True(Shown(Panel(Manager.PausePanelName)));
        Click("Resume");
        Assert.Equal(1f, Time.timeScale);
        Assert.False(Shown(Panel(Manager.PausePanelName)));
    }

    [Fact]
    public void The_mission_button_opens_the_mission_panel()
    {
        LoadCastleBattle();
        host.RunSeconds(2);
        Click("Mission button");
        Assert.True(Shown(Battle.missionPanel));
        Click("Close mission");
        Assert.False(Shown(Battle.missionPanel));
    }
}
