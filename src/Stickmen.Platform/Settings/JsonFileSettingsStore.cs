using System.Text.Json;
using System.Text.Json.Nodes;

namespace Stickmen.Platform;

/// <summary>
/// Settings in one JSON file. Every change rewrites the file through a temporary file that is
/// flushed to disk and renamed over the old one, so a crash leaves either the old or the new file.
/// </summary>
public sealed class JsonFileSettingsStore : ISettingsStore
{
    public const string FileName = "settings.json";

    readonly SettingsValues _v = new();
    readonly string _path;
    readonly string _tempPath;
    bool _writeFailedLogged;

    public string FilePath => _path;

    public JsonFileSettingsStore(string directory)
    {
        _path = Path.Combine(directory, FileName);
        _tempPath = _path + ".tmp";
        try { Directory.CreateDirectory(directory); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"Settings folder {directory} cannot be created: {e.Message}; settings will not be saved");
        }
        Load();
    }

    void Load()
    {
        if (!File.Exists(_path)) return;
        string text;
        try { text = File.ReadAllText(_path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"Settings file {_path} cannot be read: {e.Message}; starting with defaults");
            return;
        }
        if (!TryParse(text, _v, out var problem))
        {
            _v.Clear();
            string aside = $"{_path}.corrupt-{DateTime.Now:yyyyMMdd-HHmmss}";
            try { File.Move(_path, aside, overwrite: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { aside = "(could not be moved: " + e.Message + ")"; }
            Debug.LogError($"Settings file {_path} is unreadable ({problem}); moved aside to {aside}, starting with defaults");
        }
    }

    /// <summary>Reads {"ints":{...},"floats":{...},"strings":{...}}; rejects anything else whole.</summary>
    public static bool TryParse(string text, SettingsValues into, out string problem)
    {
        problem = "";
        try
        {
            if (JsonNode.Parse(text) is not JsonObject root) { problem = "not a JSON object"; return false; }
            foreach (var (section, node) in root)
            {
                if (node is not JsonObject obj) { problem = $"section '{section}' is not an object"; return false; }
                foreach (var (key, value) in obj)
                {
                    if (value is not JsonValue jv) { problem = $"value of '{key}' is not a plain value"; return false; }
                    switch (section)
                    {
                        case "ints" when jv.TryGetValue<int>(out var i): into.SetInt(key, i); break;
                        // A float that does not fit would poison every later write (JSON has no Infinity).
                        case "floats" when jv.TryGetValue<double>(out var f) && float.IsFinite((float)f): into.SetFloat(key, (float)f); break;
                        case "strings" when jv.TryGetValue<string>(out var s): into.SetString(key, s); break;
                        case "ints" or "floats" or "strings": problem = $"value of '{key}' has the wrong type"; return false;
                        default: problem = $"unknown section '{section}'"; return false;
                    }
                }
            }
            return true;
        }
        // A repeated key surfaces as ArgumentException from the node's dictionary.
        catch (Exception e) when (e is JsonException or ArgumentException) { problem = e.Message; return false; }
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

    void Save()
    {
        try
        {
            using (var fs = new FileStream(_tempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            using (var w = new StreamWriter(fs))
            {
                w.Write(Serialize(_v));
                w.Flush();
                fs.Flush(flushToDisk: true);
            }
            File.Move(_tempPath, _path, overwrite: true);
            _writeFailedLogged = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // One line per failure streak: a read-only disk must not flood the log every frame.
            if (!_writeFailedLogged) Debug.LogError($"Settings file {_path} cannot be written: {e.Message}");
            _writeFailedLogged = true;
        }
    }

    public int GetInt(string key, int d) => _v.GetInt(key, d);
    public float GetFloat(string key, float d) => _v.GetFloat(key, d);
    public string GetString(string key, string d) => _v.GetString(key, d);
    public void SetInt(string key, int value) { if (_v.SetInt(key, value)) Save(); }
    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            Debug.LogError($"Settings value {key} = {value} is not a finite number; keeping {_v.GetFloat(key, 0f)}");
            return;
        }
        if (_v.SetFloat(key, value)) Save();
    }
    public void SetString(string key, string value) { if (_v.SetString(key, value ?? "")) Save(); }
    public void DeleteKey(string key) { if (_v.Remove(key)) Save(); }
    public void DeleteAll() { if (_v.Clear()) Save(); }
}
