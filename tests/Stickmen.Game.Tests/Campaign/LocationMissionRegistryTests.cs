/*
 * Checks the campaign catalogue's fixed data and the rules that turn completed locations into
 * stars, open locations and open zones. Wins are stored as flags in PlayerPrefs, and the tests
 * read their effect back through LocationMissionRegistry's queries. The registry and its settings
 * are static, so the class joins the game statics collection, whose test classes xUnit does not
 * run in parallel with each other. Locations are addressed by ids such as "1_3", meaning zone 1,
 * index 3, both counted from 0.
 */
using Stickmen.Game;
using Stickmen.Platform;

namespace Stickmen.Game.Tests.Campaign;

/// <summary>The campaign catalogue and its star and lock rules, over the settings store.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class LocationMissionRegistryTests : GameTestBase
{
    /// <summary>
    /// xUnit builds a new instance for each test, so Init has run before any test body looks up a
    /// location.
    /// </summary>
    public LocationMissionRegistryTests() => LocationMissionRegistry.Init();

    /// <summary>
    /// Takes both steps of a win: the completion flag, which gives the star, and the completion
    /// log, which sends the analytics event. Calling it again for the same id must change nothing.
    /// </summary>
    static void Win(string id)
    {
        var location = Find(id);
        location.IsCompleted = true;
        location.OnLogLevelComplete();
    }

    /// <summary>
    /// Splits "1_3" into zone 1 and index 3. An id outside the catalogue yields null here despite
    /// the return type, so callers must pass a real one.
    /// </summary>
    static LocationInfo Find(string id)
    {
        var parts = id.Split('_');
        return LocationMissionRegistry.GetLocationInfo(int.Parse(parts[0]), int.Parse(parts[1]))!;
    }

    /// <summary>
    /// Lists the ids of a zone's unlocked locations in rising index order. GetStarsMax serves as
    /// the location count, since each location gives one star.
    /// </summary>
    static string[] Open(int zone) => Enumerable.Range(0, LocationMissionRegistry.GetStarsMax(zone))
        .Where(i => !LocationMissionRegistry.GetIsLocationLocked(zone, i)).Select(i => $"{zone}_{i}").ToArray();

    [Fact]
    public void The_catalogue_holds_four_named_zones_of_27_locations_and_init_never_duplicates_it()
    {
        // The constructor has already called Init, so this is the second call; a list that was
        // appended to would show 8 zones and 54 locations.
        LocationMissionRegistry.Init();
        Assert.Equal(4, LocationMissionRegistry.LocationInfoList.Count);
        Assert.Equal(27, LocationMissionRegistry.LocationInfoList.Sum(z => z.Count));
        Assert.Equal(["Northumbria", "The Levant", "Alpha Centauri", "Hell"], LocationMissionRegistry.ZoneNames);
        Assert.Equal([7, 7, 6, 7], Enumerable.Range(0, 4).Select(LocationMissionRegistry.GetStarsMax));
        // The id must match the position in the list, because it is also the key under which a
        // location's progress is stored.
        for (int z = 0; z < 4; z++)
            for (int i = 0; i < LocationMissionRegistry.LocationInfoList[z].Count; i++)
                Assert.Equal($"{z}_{i}", LocationMissionRegistry.LocationInfoList[z][i].UniquePrefsName);
    }

    /// <summary>
    /// The columns follow the parameters of the test below: id, background, player castle, opponent
    /// castle, stars to unlock, mission, unit types, player gold, dark backdrop, opponent gold.
    /// Several neighbours are plain ints, so a swapped pair compiles and shows up only as a failed
    /// comparison.
    /// </summary>
    public static TheoryData<string, int, int, int, int, string, int, int, bool, int> Records => new()
    {
        { "0_0", 0, 0, 0, 0, "Destroy the Obrisal Dynasty", 2, 500, false, 100 },
        { "0_6", 6, 1, 6, 4, "Capture the Chaiyurus Dynasty", 5, 200, false, 100 },
        { "1_3", 15, 0, 15, 2, "Vanquish the Pheadora Dynasty", 6, 300, true, 100 },
        { "1_5", 29, 0, 12, 3, "The Situs Kingdom must be destroyed", 7, 300, true, 100 },
        { "2_5", 33, 0, 29, 4, "Obliterate the Aslopotish Empire", 10, 100, false, 100 },
        { "3_4", 39, 0, 30, 3, "The Xeyeagary Kingdom must fall!", 9, 200, false, 400 },
        { "3_6", 41, 0, 23, 4, "Vanquish the Okathen Kingdom", 9, 200, false, 100 },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void A_record_carries_its_constructor_values(string id, int background, int playerCastle, int opponentCastle, int stars,
        string mission, int unitTypes, int gold, bool backdrop, int opponentGold)
    {
        var l = Find(id);
        Assert.Equal((background, playerCastle, opponentCastle, stars, mission, unitTypes, gold, backdrop, opponentGold),
            (l.BackgroundIndex, l.PlayerCastleIndex, l.OpponentCastleIndex, l.StarsToUnlock, l.MissionText, l.PlayerAvailableUnitTypes,
                l.PlayerStartGold, l.ShowUnitActionsDarkBackground, l.OpponentStartGold));
    }

    [Fact]
    public void A_fresh_installation_opens_only_zone_0_and_its_first_location()
    {
        Assert.False(LocationMissionRegistry.IsZoneLocked(0));
        Assert.True(LocationMissionRegistry.IsZoneLocked(1));
        Assert.True(LocationMissionRegistry.IsZoneLocked(2));
        Assert.True(LocationMissionRegistry.IsZoneLocked(3));
        Assert.Equal(["0_0"], Open(0));
        Assert.Empty(Open(1));
        // Each query logs its answer, so these lines depend on the IsZoneLocked calls above.
        Assert.True(log.Contains("IsZoneLocked 1 = True"));
        Assert.True(log.Contains("IsZoneLocked 0 = False"));
    }

    [Fact]
    public void Winning_0_0_gives_one_star_and_opens_0_1_and_0_2()
    {
        // One star opens two further locations at once, and the won one stays open for replay.
        Win("0_0");
        Assert.Equal(1, LocationMissionRegistry.GetStarsCount(0));
        Assert.Equal(["0_0", "0_1", "0_2"], Open(0));
    }

    [Fact]
    public void Five_wins_in_zone_0_open_zone_1_at_once_and_zone_2_waits_for_zone_1()
    {
        // Four stars are one short of the five that zone 1 needs; the fifth win opens it with no
        // reload or second Init.
        foreach (var id in new[] { "0_0", "0_1", "0_2", "0_3" }) Win(id);
        Assert.True(LocationMissionRegistry.IsZoneLocked(1));
        Win("0_4");
        Assert.False(LocationMissionRegistry.IsZoneLocked(1));
        Assert.Equal(["1_0", "1_1", "1_2"], Open(1));

        // Zone 0 complete does not count for zone 2.
        Win("0_5");
        Win("0_6");
        Assert.True(LocationMissionRegistry.IsZoneLocked(2));
        foreach (var id in new[] { "1_0", "1_1", "1_2", "1_3" }) Win(id);
        Assert.True(LocationMissionRegistry.IsZoneLocked(2));
        Win("1_4");
        Assert.False(LocationMissionRegistry.IsZoneLocked(2));
        Assert.True(LocationMissionRegistry.IsZoneLocked(3));

        // Clearing the flags locks it again.
        Find("1_4").IsCompleted = false;
        // The lock is worked out from the present flags: with 1_4 cleared, zone 1 is back to four
        // stars, and having been open before does not count.
        Assert.True(LocationMissionRegistry.IsZoneLocked(2));
    }

    [Fact]
    public void Winning_twice_gives_no_second_star_and_no_second_analytics_event()
    {
        var events = new List<string>();
        AnalyticsIntegration.Listener = events.Add;
        Win("2_1");
        Win("2_1");
        Assert.Equal(1, LocationMissionRegistry.GetStarsCount(2));
        Assert.Equal(["Completed 2_1"], events);
        // The id stands before COMPLETE but after LOG_COMPLETE. Saved progress is found by these
        // exact spellings, so changing either loses it for existing players.
        Assert.Equal(1, PlayerPrefs.GetInt("2_1COMPLETE", 0));
        Assert.Equal(1, PlayerPrefs.GetInt("LOG_COMPLETE2_1", 0));
    }

    [Fact]
    public void The_zone_requirement_is_the_full_five_and_the_notice_flag_is_per_zone()
    {
        // Zone 0 needs no stars, which is why a fresh installation can start there.
        Assert.Equal([0, 5, 5, 5], Enumerable.Range(0, 4).Select(LocationMissionRegistry.GetNeededStarsToUnlockZone));
        Assert.Equal(5, LocationMissionRegistry.MinStarsToUnlockNextZone(1));
        LocationMissionRegistry.SetZoneUnlockedNotificationShowed(2);
        Assert.True(LocationMissionRegistry.IsZoneUnlockedNotificationShowed(2));
        Assert.False(LocationMissionRegistry.IsZoneUnlockedNotificationShowed(1));
        Assert.Equal(1, PlayerPrefs.GetInt("ZONE_UNLOCKED_NOTIFICATION_SHOWED2", 0));
    }

    [Fact]
    public void A_place_outside_the_catalogue_is_logged_and_locked_not_a_crash()
    {
        // These are the first places past the end: zone 0 has indexes 0 to 6, the zones run from 0
        // to 3, and zone 2 has only six locations, so index 6 is outside it.
        Assert.Null(LocationMissionRegistry.GetLocationInfo(0, 7));
        Assert.Null(LocationMissionRegistry.GetLocationInfo(4, 0));
        Assert.True(LocationMissionRegistry.GetIsLocationLocked(2, 6));
        Assert.Equal(0, LocationMissionRegistry.GetStarsCount(9));
        Assert.NotEmpty(log.Errors);
    }
}
