namespace Stickmen.Platform;

/// <summary>
/// The advertising mediation service on the desktop: initialise with an application key, the
/// user's consent flag, load, ready test and show of interstitials. There is no ad network: a
/// loaded interstitial is shown by the presenter the content layer registers (an in-game card).
/// </summary>
public sealed class AdsMediation
{
    /// <summary>Shows the interstitial; returns false when it could not be shown.</summary>
    public Func<bool>? InterstitialPresenter;

    public event Action? InitializationCompleted;

    public bool IsInitialized { get; private set; }
    public string AppKey { get; private set; } = "";
    public bool ConsentGiven { get; private set; }
    public int Shown { get; private set; }
    bool _loaded;

    public void ValidateIntegration() =>
        Debug.Log(InterstitialPresenter != null ? "Ads: integration valid (in-game interstitial card)" : "Ads: integration has no interstitial presenter");

    public void SetConsent(bool consent) => ConsentGiven = consent;

    public void Init(string appKey)
    {
        if (IsInitialized) return;
        if (string.IsNullOrWhiteSpace(appKey))
        {
            Debug.LogError("Ads: no application key; advertising stays off");
            return;
        }
        AppKey = appKey;
        IsInitialized = true;
        InitializationCompleted?.Invoke();
    }

    public bool IsInterstitialReady() => IsInitialized && _loaded;

    public void LoadInterstitial()
    {
        if (!IsInitialized)
        {
            Debug.LogWarning("Ads: load asked before initialisation; nothing loaded");
            return;
        }
        _loaded = true;
    }

    public void ShowInterstitial()
    {
        if (!IsInterstitialReady())
        {
            Debug.LogWarning("Ads: no interstitial loaded; nothing shown");
            return;
        }
        _loaded = false;
        if (InterstitialPresenter?.Invoke() == true) Shown++;
        else Debug.LogWarning("Ads: the interstitial could not be shown");
    }
}

/// <summary>The mediation service of the running host.</summary>
public static class Ads
{
    public static AdsMediation Mediation => Host.Current.Ads;
}
