/*
 * Checks which values GameModel, LocationInfo and LocationMissionRegistry keep in PlayerPrefs,
 * under which keys and in which form. The tests go through the property on one side and the raw
 * key on the other, so a renamed key or a changed encoding fails even when the property still
 * agrees with itself. That matters because a renamed key would orphan the values in existing
 * settings files. One test swaps in a JSON file store to follow the values to disk, and the last
 * one feeds in levels outside the usable range.
 */
using Stickmen.Game;
using Stickmen.Platform;

namespace Stickmen.Game.Tests.Model;

[Collection(GameStaticsCollection.Name)]
public sealed class PersistedStateTests : GameTestBase
{
    /// <summary>
    /// Only the id matters to these tests, since it becomes part of the keys: "2_1" gives
    /// "2_1COMPLETE" and "LOG_COMPLETE2_1". Each call makes a new object, so a value written
    /// through one and read through another must have passed through the store.
    /// </summary>
    static LocationInfo Location(string id) => new(id, 0, 0, 0, 0, "", 2, 200, false);

    [Fact]
    public void A_fresh_installation_reads_the_defaults()
    {
        Assert.Equal(1, GameModel.Level);
        Assert.True(GameModel.FirstLaunch);
        Assert.Equal(0, GameModel.PlayerColor);
        Assert.False(GameModel.PlayerColorSet);
        Assert.False(GameModel.FirstMissionPressed);
        Assert.False(GameModel.TutorialFinished);
        Assert.False(Location("0_0").IsCompleted);
        Assert.Equal(0, GameModel.CampaignZone);
        Assert.False(LocationMissionRegistry.IsZoneUnlockedNotificationShowed(1));
    }

    [Fact]
    public void The_campaign_zone_has_its_own_key_apart_from_the_formation_level()
    {
        GameModel.Level = 15;
        GameModel.CampaignZone = 2;
        // The fallback of -1 differs from anything the test writes, so a missing key cannot pass
        // for a stored value.
        Assert.Equal(2, PlayerPrefs.GetInt("CAMPAIGN_ZONE", -1));
        Assert.Equal(15, PlayerPrefs.GetInt("LEVEL", -1));
        // Written behind the property's back: CampaignZone must follow its own key and not a
        // remembered 2.
        PlayerPrefs.SetInt("CAMPAIGN_ZONE", 3);
        Assert.Equal(3, GameModel.CampaignZone);
    }

    /// <summary>
    /// Each row holds the literal key, a reader and a setter. These flags are only ever set here,
    /// so the setter takes no value.
    /// </summary>
    public static TheoryData<string, Func<bool>, Action> SetOnlyFlags => new()
    {
        { "LOG_COMPLETE2_1", () => PlayerPrefs.ReadFlag("LOG_COMPLETE2_1", false), () => Location("2_1").OnLogLevelComplete() },
        { "ZONE_UNLOCKED_NOTIFICATION_SHOWED1", () => LocationMissionRegistry.IsZoneUnlockedNotificationShowed(1), () => LocationMissionRegistry.SetZoneUnlockedNotificationShowed(1) },
        { "ZONE_UNLOCKED_NOTIFICATION_SHOWED3", () => LocationMissionRegistry.IsZoneUnlockedNotificationShowed(3), () => LocationMissionRegistry.SetZoneUnlockedNotificationShowed(3) },
    };

    [Theory]
    [MemberData(nameof(SetOnlyFlags))]
    public void Campaign_flags_built_from_a_name_default_false_are_set_as_1_and_only_1_reads_true(string key, Func<bool> read, Action set)
    {
        Assert.False(read());
        // A flag is true only when the stored number is exactly 1; a test for "not zero" would
        // read this 2 as true.
        PlayerPrefs.SetInt(key, 2);
        Assert.False(read());
        PlayerPrefs.SetInt(key, 0);
        set();
        Assert.Equal(1, PlayerPrefs.GetInt(key, -1));
        Assert.True(read());
    }

    /// <summary>
    /// Each row pairs a key with the property that should use it. The last row builds the location
    /// anew for reading and for writing.
    /// </summary>
    public static TheoryData<string, Func<bool>, Action<bool>> Flags => new()
    {
        { GameModel.FIRST_LAUNCH, () => GameModel.FirstLaunch, v => GameModel.FirstLaunch = v },
        { GameModel.FIRST_MISSION_PRESSED, () => GameModel.FirstMissionPressed, v => GameModel.FirstMissionPressed = v },
        { GameModel.TUTORIAL_FINISHED, () => GameModel.TutorialFinished, v => GameModel.TutorialFinished = v },
        { GameModel.PLAYER_COLOR_SET, () => GameModel.PlayerColorSet, v => GameModel.PlayerColorSet = v },
        { "0_3COMPLETE", () => Location("0_3").IsCompleted, v => Location("0_3").IsCompleted = v },
    };

    [Theory]
    [MemberData(nameof(Flags))]
    public void A_flag_is_stored_as_1_or_0_and_only_1_reads_true(string key, Func<bool> read, Action<bool> write)
    {
        write(true);
        Assert.Equal(1, PlayerPrefs.GetInt(key, -1));
        Assert.True(read());

        write(false);
        Assert.Equal(0, PlayerPrefs.GetInt(key, -1));
        Assert.False(read());

        PlayerPrefs.SetInt(key, 2);
        Assert.False(read());
        PlayerPrefs.SetInt(key, -1);
        Assert.False(read());
    }

    [Fact]
    public void Properties_read_the_store_every_time()
    {
        Assert.Equal(1, GameModel.Level);
        PlayerPrefs.SetInt(GameModel.LEVEL, 7);
        PlayerPrefs.SetInt(GameModel.PLAYER_COLOR, -1);
        Assert.Equal(7, GameModel.Level);
        Assert.Equal(-1, GameModel.PlayerColor);

        // The increment reads 7 from the store and writes 8 back; a cached level of 1 would store
        // 2.
        GameModel.Level++;
        Assert.Equal(8, PlayerPrefs.GetInt(GameModel.LEVEL, 0));
    }

    [Fact]
    public void Values_written_survive_into_a_new_settings_file_store()
    {
        // A folder name of its own per run keeps earlier or parallel runs from supplying values to
        // this one.
        string dir = Path.Combine(Path.GetTempPath(), "stickmen-model-" + Guid.NewGuid().ToString("N"));
        try
        {
            PlayerPrefs.Store = new JsonFileSettingsStore(dir);
            GameModel.Level = 9;
            GameModel.PlayerColor = 3;
            GameModel.PlayerColorSet = true;
            GameModel.FirstLaunch = false;
            GameModel.FirstMissionPressed = true;
            GameModel.TutorialFinished = true;
            Location("2_1").IsCompleted = true;

            // A second store on the same folder shares no memory with the first, so what is read
            // below comes from the file. The test makes no save call in between: writing a
            // property has to be enough.
            PlayerPrefs.Store = new JsonFileSettingsStore(dir);

            Assert.Equal(9, GameModel.Level);
            Assert.Equal(3, GameModel.PlayerColor);
            Assert.True(GameModel.PlayerColorSet);
            Assert.False(GameModel.FirstLaunch);
            Assert.True(GameModel.FirstMissionPressed);
            Assert.True(GameModel.TutorialFinished);
            Assert.Equal(1, PlayerPrefs.GetInt("2_1COMPLETE", 0));
            Assert.Empty(log.Errors);
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Columns are the stored level, the level read, the level after a win and whether an error is
    /// logged. A stored -5 reads as 1 and becomes 2 after a win; a level at LevelCeiling is valid,
    /// so it is not logged, but a win leaves it there.
    /// </summary>
    [Theory]
    [InlineData(14, 14, 15, false)]
    [InlineData(0, 1, 2, true)]
    [InlineData(-5, 1, 2, true)]
    [InlineData(int.MinValue, 1, 2, true)]
    [InlineData(GameModel.LevelCeiling, GameModel.LevelCeiling, GameModel.LevelCeiling, false)]
    [InlineData(int.MaxValue, GameModel.LevelCeiling, GameModel.LevelCeiling, true)]
    public void A_stored_level_the_game_cannot_use_is_read_in_range_and_the_raise_never_overflows(int stored, int read, int afterWin, bool logged)
    {
        PlayerPrefs.SetInt(GameModel.LEVEL, stored);

        Assert.Equal(read, GameModel.Level);
        Assert.Equal(read, GameModel.Level);
        // Level has been read twice by now, yet a bad stored value may be logged only once.
        Assert.Equal(logged ? 1 : 0, log.Errors.Count(e => e.Contains($"LEVEL = {stored} is out of range")));
        GameModel.ResetGold();
        // 244 is the gold of level 1, the lowest usable level. A negative level or an overflowing
        // product would fall below it.
        Assert.True(GameModel.Gold >= 244, $"gold {GameModel.Gold}");

        // At the ceiling this assigns LevelCeiling + 1, and both the property and the stored
        // number must still end at LevelCeiling.
        GameModel.Level = GameModel.Level + 1;
        Assert.Equal(afterWin, GameModel.Level);
        Assert.Equal(afterWin, PlayerPrefs.GetInt(GameModel.LEVEL, 0));
    }
}
