namespace Stickmen.Game;

/// <summary>The privacy pages the policy panel links to (configuration, not code).</summary>
public sealed class PrivacyLinks
{
    public string own { get; set; } = "";
    public string google { get; set; } = "";
    public string chartboost { get; set; } = "";
    public string vungle { get; set; } = "";
    public string applovin { get; set; } = "";
    public string flurry { get; set; } = "";
    public string unityAds { get; set; } = "";
}

/// <summary>
/// One advertising account set. Only the mediation key is used; the others are kept in the forms
/// the networks give them, for the day a network is wired in.
/// </summary>
public sealed class AdsAccount
{
    /// <summary>9 hexadecimal characters.</summary>
    public string appKey { get; set; } = "";
    /// <summary>24 hexadecimal characters.</summary>
    public string interstitialAppId { get; set; } = "";
    /// <summary>40 hexadecimal characters.</summary>
    public string interstitialSignature { get; set; } = "";
    /// <summary>One character.</summary>
    public string unitId { get; set; } = "";
    /// <summary>7 digits.</summary>
    public string gameId { get; set; } = "";
    /// <summary>86 characters of letters, digits, "-" and "_".</summary>
    public string networkKey { get; set; } = "";
    public string label { get; set; } = "";
}
