/*
 * Reads castle-battle.json into records, whose theme keeps colours and unit names as text and
 * converts them anew on each property access.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Stickmen.Game;

namespace Stickmen.Content;

/// <summary>One slot of the castle battle's build menu.</summary>
public sealed record CastleTroopRecord(string type, int price, float buildTime);

/// <summary>A campaign zone's look (terrain, sky, scenery, castle materials) and the opponent's roster.</summary>
public sealed record ZoneTheme(string name, string ground, string sky, string ambient, string scenery, string sceneryColor,
    string trunkColor, string stone, string roof, string playerRoof, List<string> enemyUnits)
{
    public Color Ground => Hex(ground);
    public Color Sky => Hex(sky);
    public Color Ambient => Hex(ambient);
    public Color Scenery => Hex(sceneryColor);
    public Color Trunk => Hex(trunkColor);
    public Color Stone => Hex(stone);
    public Color Roof => Hex(roof);
    public Color PlayerRoof => Hex(playerRoof);
    /// <summary>
    /// Unlike a bad colour, a name that is no UnitTypes member throws here, on access and not at
    /// load.
    /// </summary>
    public UnitTypes[] EnemyUnitTypes => enemyUnits.Select(Enum.Parse<UnitTypes>).ToArray();

    /// <summary>
    /// Unparsable text silently becomes white.
    /// </summary>
    static Color Hex(string text) => Color.TryParseHex(text, out var c) ? c : Color.white;
}

public sealed record CastleBattleFile(List<CastleTroopRecord> troops, List<ZoneTheme> zones);

public static class CastleBattleFiles
{
    /// <summary>
    /// A JSON property that matches no record member raises JsonException, so typing errors surface
    /// at load.
    /// </summary>
    static readonly JsonSerializerOptions Strict = new()
    {
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        ReadCommentHandling = JsonCommentHandling.Skip,
    };

    public static CastleBattleFile Load()
    {
        var path = ContentFiles.PathOf("castle-battle.json");
        // Deserialize returns null only for the JSON literal null; malformed or blank text raises
        // JsonException before the fallback applies.
        return JsonSerializer.Deserialize<CastleBattleFile>(File.ReadAllText(path), Strict)
            ?? throw new InvalidDataException($"{path}: empty");
    }
}
