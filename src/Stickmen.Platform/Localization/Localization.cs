namespace Stickmen.Platform;

/// <summary>
/// Texts by key in the current language. The content layer adds each language's table; the current
/// language is kept in the settings store under <see cref="LanguageKey"/>. A key missing from the
/// current language falls back to English, then to the key itself (logged once per key).
/// </summary>
public sealed class LocalizationService
{
    public const string LanguageKey = "LOCALIZATION_LANGUAGE";
    public const string English = "EN";

    readonly Dictionary<string, Dictionary<string, string>> _languages = new(StringComparer.Ordinal);
    readonly HashSet<string> _reported = new(StringComparer.Ordinal);

    public IReadOnlyCollection<string> Languages => _languages.Keys;

    public void AddLanguage(string language, IReadOnlyDictionary<string, string> texts)
    {
        if (!_languages.TryGetValue(language, out var table)) _languages[language] = table = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (key, text) in texts) table[key] = text;
    }

    public string CurrentLanguage => PlayerPrefs.GetString(LanguageKey, English);

    /// <summary>Switches the language; one that has no table is refused and logged.</summary>
    public bool SetLanguage(string language)
    {
        if (!_languages.ContainsKey(language))
        {
            Debug.LogError($"Localization: no texts for the language \"{language}\"; staying with {CurrentLanguage}");
            return false;
        }
        PlayerPrefs.SetString(LanguageKey, language);
        return true;
    }

    public string GetText(string key)
    {
        if (_languages.TryGetValue(CurrentLanguage, out var table) && table.TryGetValue(key, out var text)) return text;
        if (_languages.TryGetValue(English, out var english) && english.TryGetValue(key, out text)) return text;
        if (_reported.Add(key)) Debug.LogError($"Localization: no text for the key \"{key}\"");
        return key;
    }
}

/// <summary>The engine-style static view of the running host's localization.</summary>
public static class Localization
{
    static LocalizationService S => Host.Current.Localization;
    public static string CurrentLanguage => S.CurrentLanguage;
    public static bool SetLanguage(string language) => S.SetLanguage(language);
    public static string GetText(string key) => S.GetText(key);
}
