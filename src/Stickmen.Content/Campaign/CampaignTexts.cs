/*
 * Maps keys to English fragments, with separate entries for one star and for several; lookups are
 * case-sensitive and the indexer throws on unknown keys.
 */
namespace Stickmen.Content;

/// <summary>The campaign's texts by key, in English.</summary>
public static class CampaignTexts
{
    public static readonly IReadOnlyDictionary<string, string> English = new Dictionary<string, string>
    {
        ["UNLOCKED_A"] = "You unlocked",
        ["GET_MORE_STARS_IN"] = "Get more stars in",
        ["GET"] = "Get",
        ["MORE_STAR_IN"] = "more star in",
        ["MORE_STARS_IN"] = "more stars in",
        ["FIRST"] = "first",
    };
}
