namespace Stickmen.Platform;

/// <summary>
/// The settings store as the game sees it. Flags are stored as 1 or 0 and read as true only when
/// the stored value is exactly 1.
/// </summary>
public static class PlayerPrefs
{
    public static ISettingsStore Store { get; set; } = new MemorySettingsStore();

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteAll() => Store.DeleteAll();

    public static bool ReadFlag(string key, bool defaultValue) => Store.GetInt(key, defaultValue ? 1 : 0) == 1;
    public static void WriteFlag(string key, bool value) => Store.SetInt(key, value ? 1 : 0);
}
