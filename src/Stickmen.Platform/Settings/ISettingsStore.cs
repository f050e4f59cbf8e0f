/*
 * Defines the key-value contract for settings, the in-memory table behind it, and a store that
 * keeps only that table. Values sit in three dictionaries, one per type, and a set first clears
 * the key from all three. The table's mutators return whether anything changed, which the JSON
 * file store uses to decide whether to rewrite its file.
 */
namespace Stickmen.Platform;

/// <summary>Flat key-value store for everything that outlives the process.</summary>
public interface ISettingsStore
{
    int GetInt(string key, int defaultValue);
    float GetFloat(string key, float defaultValue);
    string GetString(string key, string defaultValue);
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);
    void DeleteKey(string key);
    void DeleteAll();
}

/// <summary>Typed values by key; a key holds one value of one type at a time.</summary>
public class SettingsValues
{
    /// <summary>
    /// Ordinal sorting fixes the enumeration order, so the same values serialize in the same order
    /// whatever order they were set in.
    /// </summary>
    public readonly SortedDictionary<string, int> Ints = new(StringComparer.Ordinal);
    public readonly SortedDictionary<string, float> Floats = new(StringComparer.Ordinal);
    public readonly SortedDictionary<string, string> Strings = new(StringComparer.Ordinal);

    /// <summary>
    /// Looks only among ints: after SetFloat("a", 2f), GetInt("a", 7) gives 7, with no conversion.
    /// </summary>
    public int GetInt(string key, int d) => Ints.TryGetValue(key, out var v) ? v : d;
    public float GetFloat(string key, float d) => Floats.TryGetValue(key, out var v) ? v : d;
    public string GetString(string key, string d) => Strings.TryGetValue(key, out var v) ? v : d;

    /// <summary>Returns false when the key already held exactly this value.</summary>
    public bool SetInt(string key, int v)
    {
        if (Ints.TryGetValue(key, out var old) && old == v) return false;
        Remove(key); Ints[key] = v; return true;
    }

    /// <summary>
    /// Equals treats NaN as equal to NaN, so storing NaN twice reports no change; == would report
    /// one each time.
    /// </summary>
    public bool SetFloat(string key, float v)
    {
        if (Floats.TryGetValue(key, out var old) && old.Equals(v)) return false;
        Remove(key); Floats[key] = v; return true;
    }

    public bool SetString(string key, string v)
    {
        if (Strings.TryGetValue(key, out var old) && old == v) return false;
        Remove(key); Strings[key] = v; return true;
    }

    /// <summary>
    /// The single | runs all three removals; || would stop at the first hit and leave the key under
    /// another type.
    /// </summary>
    public bool Remove(string key) => Ints.Remove(key) | Floats.Remove(key) | Strings.Remove(key);

    public bool Clear()
    {
        // Counted before clearing, so an already empty table returns false.
        bool any = Ints.Count + Floats.Count + Strings.Count > 0;
        Ints.Clear(); Floats.Clear(); Strings.Clear();
        return any;
    }
}

/// <summary>A store that lives only in memory (tests, benchmarks).</summary>
public sealed class MemorySettingsStore : ISettingsStore
{
    /// <summary>
    /// The change results are dropped here, as there is no file to write.
    /// </summary>
    readonly SettingsValues _v = new();
    public int GetInt(string key, int d) => _v.GetInt(key, d);
    public float GetFloat(string key, float d) => _v.GetFloat(key, d);
    public string GetString(string key, string d) => _v.GetString(key, d);
    public void SetInt(string key, int value) => _v.SetInt(key, value);
    public void SetFloat(string key, float value) => _v.SetFloat(key, value);
    public void SetString(string key, string value) => _v.SetString(key, value);
    public void DeleteKey(string key) => _v.Remove(key);
    public void DeleteAll() => _v.Clear();
}
