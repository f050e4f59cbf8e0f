using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Stickmen.Platform;

/// <summary>What reading a settings file found: the good values, each refused entry, or why the whole file is unusable.</summary>
public sealed class SettingsFileReport
{
    public readonly SettingsValues Values = new();
    /// <summary>One line per refused entry, each naming its key.</summary>
    public readonly List<string> Problems = new();
    /// <summary>Entries kept but worth a warning: a key with values of two types (each typed read finds its own).</summary>
    public readonly List<string> Notes = new();
    /// <summary>Set when nothing in the file can be used (not JSON, not an object).</summary>
    public string? Unusable;
    public bool Clean => Unusable == null && Problems.Count == 0;
}

/// <summary>
/// The file: {"ints":{...},"floats":{...},"strings":{...}}. Read entry by entry, so one bad value
/// costs that value only.
/// </summary>
public static class SettingsFileFormat
{
    public static readonly string[] Sections = ["ints", "floats", "strings"];

    public static SettingsFileReport Read(ReadOnlySpan<byte> utf8)
    {
        var report = new SettingsFileReport();
        // The section each good key first came from, and the good (section, key) pairs, to spot repeats.
        var seen = new Dictionary<string, string>(StringComparer.Ordinal);
        var seenIn = new HashSet<(string, string)>();
        try
        {
            var reader = new Utf8JsonReader(utf8, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) { report.Unusable = "not a JSON object"; return report; }
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                string section = reader.GetString()!;
                reader.Read();
                if (Array.IndexOf(Sections, section) < 0 || reader.TokenType != JsonTokenType.StartObject)
                {
                    report.Problems.Add(Array.IndexOf(Sections, section) < 0
                        ? $"unknown section \"{section}\" refused"
                        : $"section \"{section}\" is not an object; refused");
                    reader.Skip();
                    continue;
                }
                while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
                {
                    string key = reader.GetString()!;
                    reader.Read();
                    ReadEntry(ref reader, section, key, report, seen, seenIn);
                }
            }
            // Anything after the root object (a second object, garbage) is a broken file.
            if (reader.Read()) { report.Unusable = "text after the end of the settings"; }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            report.Unusable = e.Message;
        }
        if (report.Unusable != null) { report.Values.Clear(); report.Problems.Clear(); report.Notes.Clear(); }
        return report;
    }

    static void ReadEntry(ref Utf8JsonReader reader, string section, string key, SettingsFileReport report,
        Dictionary<string, string> seen, HashSet<(string, string)> seenIn)
    {
        string? refused = null;
        object? value = null;
        switch (reader.TokenType)
        {
            case JsonTokenType.StartObject or JsonTokenType.StartArray:
                reader.Skip();
                refused = "is not a plain value";
                break;
            case JsonTokenType.Null:
                refused = "is null";
                break;
            case JsonTokenType.Number when section == "ints":
                if (reader.TryGetInt32(out var i)) value = i;
                else refused = $"{Raw(ref reader)} is not a whole number from {int.MinValue} to {int.MaxValue}";
                break;
            case JsonTokenType.Number when section == "floats":
                // A float that does not fit would poison every later write (JSON has no Infinity).
                if (reader.TryGetDouble(out var d) && float.IsFinite((float)d)) value = (float)d;
                else refused = $"{Raw(ref reader)} does not fit a 32-bit float";
                break;
            case JsonTokenType.String when section == "strings":
                value = reader.GetString();
                break;
            default:
                refused = $"{Raw(ref reader)} is not {(section == "ints" ? "an int" : section == "floats" ? "a float" : "a string")}";
                break;
        }
        if (seenIn.Contains((section, key)))
        {
            report.Problems.Add($"{key} appears twice in \"{section}\"; the first value is kept");
            return;
        }
        if (refused != null) { report.Problems.Add($"{key} in \"{section}\" {refused}; refused"); return; }
        seenIn.Add((section, key));
        if (seen.TryGetValue(key, out var other))
            report.Notes.Add($"{key} appears in \"{other}\" and \"{section}\"; both are kept, each read finds the value of its own type");
        else seen[key] = section;
        switch (value)
        {
            case int iv: report.Values.Ints[key] = iv; break;
            case float fv: report.Values.Floats[key] = fv; break;
            case string sv: report.Values.Strings[key] = sv; break;
        }
    }

    static string Raw(ref Utf8JsonReader reader)
    {
        string text = reader.TokenType == JsonTokenType.String ? "\"" + reader.GetString() + "\"" : Encoding.UTF8.GetString(reader.ValueSpan);
        return text.Length > 40 ? text[..40] + "…" : text;
    }

    public static string Serialize(SettingsValues v)
    {
        var root = new JsonObject
        {
            ["ints"] = new JsonObject(v.Ints.Select(p => KeyValuePair.Create(p.Key, (JsonNode?)JsonValue.Create(p.Value)))),
            ["floats"] = new JsonObject(v.Floats.Select(p => KeyValuePair.Create(p.Key, (JsonNode?)JsonValue.Create(p.Value)))),
            ["strings"] = new JsonObject(v.Strings.Select(p => KeyValuePair.Create(p.Key, (JsonNode?)JsonValue.Create(p.Value)))),
        };
        return root.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
    }

    internal static string Stamp(DateTime now) => now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
}
