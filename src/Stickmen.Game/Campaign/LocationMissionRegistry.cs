/*
 * Holds the fixed campaign table and answers questions about stars and locks from it. Nothing
 * about progress is cached: each star count reads the completion flags through
 * LocationInfo.IsCompleted, so a win shows up at the next query. Location locks build on zone
 * locks, which in turn build on the star count of the zone before. The table is filled by Init,
 * which the star and location queries call themselves, while code that reads ZoneNames or
 * LocationInfoList directly needs Init to have run first.
 */
using Stickmen.Platform;

namespace Stickmen.Game;

/// <summary>
/// The campaign: four zones of locations, built once, with the star and lock rules. Progress
/// itself lives in the settings store (each location's completion flag).
/// </summary>
public static class LocationMissionRegistry
{
    public const string ZONE_UNLOCKED_NOTIFICATION_SHOWED = "ZONE_UNLOCKED_NOTIFICATION_SHOWED";
    public const int ZoneCount = 4;

    /// <summary>
    /// Indexed as [zone][location]. A row's position is its location index, and its first argument
    /// repeats both numbers as the stem of the settings keys, so moving a row without its id would
    /// detach players' progress from the place it was earned.
    /// </summary>
    public static List<List<LocationInfo>> LocationInfoList = new();
    static bool _inited;
    public static string[] ZoneNames = new string[ZoneCount];
    // Entry z: stars of zone z - 1 that open zone z.
    static readonly int[] _minStarsToUnlockNextZone = [0, 5, 5, 5, 5];

    public static bool IsInited => _inited;

    public static void Init()
    {
        // The zones are appended to the list, so a second pass would double the campaign; the flag
        // makes repeated calls harmless.
        if (_inited) return;
        ZoneNames = ["Northumbria", "The Levant", "Alpha Centauri", "Hell"];
        // Arguments in order: key stem, background, player castle, opponent castle, stars needed
        // in this zone, mission text, troop slots, player gold, dark backdrop. Row "0_3" therefore
        // opens at 2 stars and offers 4 troop slots and 200 gold.
        LocationInfoList.Add(
        [
            new("0_0", 0, 0, 0, 0, "Destroy the Obrisal Dynasty", 2, 500, false),
            new("0_1", 1, 0, 1, 1, "The Ukhousian Dynasty must fall", 3, 200, false),
            new("0_2", 2, 1, 2, 1, "Obliterate the Hosha Kingdom", 3, 200, false),
            new("0_3", 3, 1, 3, 2, "Burn down the Oqaris Kingdom", 4, 200, false),
            new("0_4", 4, 2, 4, 3, "Vanquish the Midour Dynasty", 4, 200, false),
            new("0_5", 5, 2, 5, 4, "Destroy the Yiddearian Kingdom", 5, 200, false),
            new("0_6", 6, 1, 6, 4, "Capture the Chaiyurus Dynasty", 5, 200, false),
        ]);
        LocationInfoList.Add(
        [
            new("1_0", 20, 3, 9, 0, "Defeat the Gaiyura Kingdom", 6, 300, false),
            new("1_1", 21, 4, 10, 0, "Obliterate the Daequca Dynasty", 6, 300, false),
            new("1_2", 22, 4, 11, 0, "The Elakrumor Kingdom must fall", 6, 300, false),
            new("1_3", 15, 0, 15, 2, "Vanquish the Pheadora Dynasty", 6, 300, true),
            new("1_4", 18, 0, 13, 2, "Defeat the Godel Kingdom", 7, 300, true),
            new("1_5", 29, 0, 12, 3, "The Situs Kingdom must be destroyed", 7, 300, true),
            new("1_6", 28, 0, 14, 4, "Destroy the Chaeris Empire", 7, 300, true),
        ]);
        LocationInfoList.Add(
        [
            new("2_0", 24, 0, 24, 0, "Destroy the Ledel Dynasty", 10, 100, false),
            new("2_1", 25, 0, 25, 1, "Invade the Naemore Kingdom", 10, 100, false),
            new("2_2", 30, 0, 26, 2, "Capture the Auprodour Empire", 10, 100, false),
            new("2_3", 31, 0, 27, 3, "Destroy the Phira Empire", 10, 100, false),
            new("2_4", 32, 0, 28, 3, "The Crousinao Empire must fall", 10, 100, false),
            new("2_5", 33, 0, 29, 4, "Obliterate the Aslopotish Empire", 10, 100, false),
        ]);
        // Row "3_4" passes a tenth argument, 400, as the opponent's starting gold; the other rows
        // use the shorter constructor and get its default of 100.
        LocationInfoList.Add(
        [
            new("3_0", 35, 0, 17, 0, "Destroy the Ivagary Kingdom", 8, 200, false),
            new("3_1", 36, 0, 18, 0, "The Doubbicuria Kingdom must fall", 8, 200, false),
            new("3_2", 37, 0, 19, 1, "The Qaesrisal Dynasty must end", 8, 200, false),
            new("3_3", 38, 0, 20, 2, "Destroy the Uvrusidel Kingdom", 8, 200, false),
            new("3_4", 39, 0, 30, 3, "The Xeyeagary Kingdom must fall!", 9, 200, false, 400),
            new("3_5", 40, 0, 22, 4, "Obliterate the Ekraiccoburg Empire", 9, 200, false),
            new("3_6", 41, 0, 23, 4, "Vanquish the Okathen Kingdom", 9, 200, false),
        ]);
        _inited = true;
    }

    /// <summary>The catalogue's own record, or null (logged) for a place outside the catalogue.</summary>
    public static LocationInfo? GetLocationInfo(int zone, int location)
    {
        Init();
        if (!HasZone(zone) || location < 0 || location >= LocationInfoList[zone].Count)
        {
            Debug.LogError($"LocationMissionRegistry: no location {location} in zone {zone}");
            return null;
        }
        return LocationInfoList[zone][location];
    }

    /// <summary>
    /// Counts one star per completed location, reading each flag from the store; a zone outside the
    /// catalogue gives 0.
    /// </summary>
    public static int GetStarsCount(int zone)
    {
        Init();
        if (!HasZone(zone)) return 0;
        int stars = 0;
        foreach (var location in LocationInfoList[zone])
            if (location.IsCompleted) stars++;
        return stars;
    }

    public static int GetStarsMax(int zone)
    {
        Init();
        return HasZone(zone) ? LocationInfoList[zone].Count : 0;
    }

    public static bool GetIsLocationLocked(int zone, int location)
    {
        bool zoneLocked = IsZoneLocked(zone);
        Debug.Log($"IsZoneLocked {zone} = {(zoneLocked ? "True" : "False")}");
        // The zone's lock wins over the location's own requirement, so a location that needs 0
        // stars, such as "1_0", still stays shut until its zone opens.
        if (zoneLocked) return true;
        var info = GetLocationInfo(zone, location);
        // A place outside the catalogue can never be played.
        if (info == null) return true;
        // Stars of the same zone count here. For "0_3", which needs 2, one star gives 1 < 2 and
        // locked, and two stars give 2 < 2 and open.
        return GetStarsCount(zone) < info.StarsToUnlock;
    }

    public static bool IsZoneLocked(int zoneIndex)
    {
        // Zone 0 has no zone before it and is open from the start; negative indices take the same
        // way out.
        if (zoneIndex < 1) return false;
        // Zone 2 opens once zone 1 has 5 of its 7 stars. An index of 5 or more compares 0 < 0 and
        // counts as open, which is why GetIsLocationLocked also checks for a missing record.
        return GetStarsCount(zoneIndex - 1) < MinStarsToUnlockNextZone(zoneIndex);
    }

    /// <summary>Stars of zone <paramref name="currentZoneIndex"/> − 1 that open it; 0 outside the table.</summary>
    public static int MinStarsToUnlockNextZone(int currentZoneIndex) =>
        currentZoneIndex >= 0 && currentZoneIndex < _minStarsToUnlockNextZone.Length ? _minStarsToUnlockNextZone[currentZoneIndex] : 0;

    public static int GetNeededStarsToUnlockZone(int zoneIndex) => MinStarsToUnlockNextZone(zoneIndex);

    /// <summary>
    /// Each zone has its own flag, with the index appended to the key, as in
    /// "ZONE_UNLOCKED_NOTIFICATION_SHOWED1".
    /// </summary>
    public static bool IsZoneUnlockedNotificationShowed(int zoneIndex) =>
        PlayerPrefs.ReadFlag(ZONE_UNLOCKED_NOTIFICATION_SHOWED + zoneIndex.ToString(System.Globalization.CultureInfo.InvariantCulture), false);

    public static void SetZoneUnlockedNotificationShowed(int zoneIndex) =>
        PlayerPrefs.WriteFlag(ZONE_UNLOCKED_NOTIFICATION_SHOWED + zoneIndex.ToString(System.Globalization.CultureInfo.InvariantCulture), true);

    /// <summary>The zone index that is safe to show: a stored value outside 0 to 3 falls back to zone 0.</summary>
    public static int ClampZone(int zone) => zone >= 0 && zone < ZoneCount ? zone : 0;

    /// <summary>
    /// Tests against the list as filled so far, so it is false for every zone until Init has run;
    /// callers run Init first.
    /// </summary>
    static bool HasZone(int zone) => zone >= 0 && zone < LocationInfoList.Count;

    /// <summary>
    /// Drops only what is in memory; the flags in the settings store stay. The next query that
    /// calls Init builds the table again, and until then the zone names are null.
    /// </summary>
    public static void ResetForNewProcess()
    {
        LocationInfoList = new List<List<LocationInfo>>();
        ZoneNames = new string[ZoneCount];
        _inited = false;
    }
}
