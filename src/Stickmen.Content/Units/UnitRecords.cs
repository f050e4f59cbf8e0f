using System.Text.Json;
using System.Text.Json.Serialization;
using Stickmen.Game;

namespace Stickmen.Content;

/// <summary>Stats and look of one unit type, read-only data from content/units.json.</summary>
public sealed record UnitRecord
{
    public string type { get; init; } = "";
    public float health { get; init; }
    public float dps { get; init; }
    public float attackDistance { get; init; }
    public float stoppingDistance { get; init; }
    public float speed { get; init; }
    public float size { get; init; }
    public string body { get; init; } = "Biped";
    public string weapon { get; init; } = "";
    public string headgear { get; init; } = "";
    public string skin { get; init; } = "";
    public string accessory { get; init; } = "";
    public float thickness { get; init; }
    public float hunch { get; init; }
    public float radius { get; init; }
    public int attackSoundGroup { get; init; }
    public float attackPitch { get; init; }
    public bool wizard { get; init; }
    public int skeletonAmount { get; init; }
    public float newSkeletonsWaitTime { get; init; }
    public Dictionary<string, float> factors { get; init; } = new();
    /// <summary>Agent radius while fighting (0: unchanged).</summary>
    public float attackRadius { get; init; }
    /// <summary>A spinning spike belt.</summary>
    public bool spikes { get; init; }
    /// <summary>Weapons drawn at random when the unit appears ("Sword", "Axe", "Club").</summary>
    public List<string> randomWeapons { get; init; } = new();
    /// <summary>Mines gold in the castle battle and carries it home in a bucket.</summary>
    public bool goldCollector { get; init; }
    /// <summary>Tempo of the unit's animations.</summary>
    public float animationSpeed { get; init; } = 1f;

    public UnitTypes UnitType => Enum.Parse<UnitTypes>(type);
    public FigureBody Body => Enum.Parse<FigureBody>(body);
}

/// <summary>One enemy of an army file: a unit type at a place on the opponent's half.</summary>
public sealed record ArmySpawn(string type, float x, float z);
public sealed record ArmyRecord(int level, List<ArmySpawn> spawns);

/// <summary>One slot of the player's unit picker.</summary>
public sealed record TroopRecord(string type, int price, int unlockLevel, float buildTime);
public sealed record TroopsFile(List<TroopRecord> troops);

/// <summary>Loads the content files next to the program; every problem is reported with the file's name.</summary>
public static class ContentFiles
{
    static readonly JsonSerializerOptions Strict = new()
    {
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        ReadCommentHandling = JsonCommentHandling.Skip,
    };

    public static string Folder => Path.Combine(AppContext.BaseDirectory, "content");

    public static string PathOf(string relative) => Path.Combine(Folder, relative);

    /// <summary>The unit records with the file's defaults filled in, by type name.</summary>
    public static Dictionary<string, UnitRecord> LoadUnits()
    {
        var path = PathOf("units.json");
        using var doc = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
        var defaults = doc.RootElement.GetProperty("defaults");
        var result = new Dictionary<string, UnitRecord>(StringComparer.Ordinal);
        foreach (var unit in doc.RootElement.GetProperty("units").EnumerateArray())
        {
            // Defaults first, then the unit's own values over them.
            var merged = new Dictionary<string, JsonElement>();
            foreach (var p in defaults.EnumerateObject()) merged[p.Name] = p.Value;
            foreach (var p in unit.EnumerateObject()) merged[p.Name] = p.Value;
            var record = JsonSerializer.Deserialize<UnitRecord>(JsonSerializer.Serialize(merged), Strict)
                ?? throw new InvalidDataException($"{path}: empty unit record");
            if (!result.TryAdd(record.type, record)) throw new InvalidDataException($"{path}: unit {record.type} is listed twice");
        }
        return result;
    }

    public static List<TroopRecord> LoadTroops()
    {
        var path = PathOf("troops.json");
        return (JsonSerializer.Deserialize<TroopsFile>(File.ReadAllText(path), Strict) ?? throw new InvalidDataException($"{path}: empty")).troops;
    }

    public static ArmyRecord LoadArmy(int level)
    {
        var path = PathOf(Path.Combine("armies", $"EnemyArmyLevel{level}.json"));
        return JsonSerializer.Deserialize<ArmyRecord>(File.ReadAllText(path), Strict)
            ?? throw new InvalidDataException($"{path}: empty army");
    }
}
