using System.Text.Json;
using System.Text.Json.Serialization;
using Stickmen.Game;

namespace Stickmen.Content;

/// <summary>A promoted app: the built-in icon drawn for it and its store link.</summary>
public sealed record PromotedApp(string icon, string url);

public sealed record AdsAccounts(AdsAccount a, AdsAccount b);

/// <summary>content/services.json: the addresses and advertising accounts of the app services.</summary>
public sealed record ServicesFile(PrivacyLinks privacy, string storePage, List<PromotedApp> moreApps, string catalogueUrl, AdsAccounts ads)
{
    static readonly JsonSerializerOptions Strict = new()
    {
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        ReadCommentHandling = JsonCommentHandling.Skip,
    };

    static ServicesFile? _loaded;

    /// <summary>Read once per process; a missing or broken file logs an error and leaves every address empty.</summary>
    public static ServicesFile Shared => _loaded ??= Load(ContentFiles.PathOf("services.json"));

    public static ServicesFile Empty => new(new PrivacyLinks(), "", [], "", new AdsAccounts(new AdsAccount(), new AdsAccount()));

    public static ServicesFile Load(string path)
    {
        try
        {
            return JsonSerializer.Deserialize<ServicesFile>(File.ReadAllText(path), Strict) ?? Empty;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Debug.LogError($"{path} cannot be read ({e.Message}); links and advertising are off");
            return Empty;
        }
    }
}
