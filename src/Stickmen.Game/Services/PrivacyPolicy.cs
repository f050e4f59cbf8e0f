/*
 * Decides from a stored consent flag whether the player meets the start policy screen or goes on,
 * and switches reporting and advertising consent to match. Awake turns these off, then Start reads
 * the flag; OnClickAcceptStartPolicy sets it and turns them on, and OptOut2021Final clears it and
 * loads another scene. The choices live in PlayerPrefs, so they outlast scenes, while the static
 * Instance follows the loaded scene. The tracking toggle is a separate choice, applied through
 * RefreshToggleTracking.
 */
namespace Stickmen.Game;

/// <summary>
/// Consent: the start policy screen that must be accepted before anything else, the policy panel
/// with the partners' privacy pages and the tracking opt-out, and the full opt-out that withdraws
/// consent, says goodbye and starts the flow again. Reporting and advertising consent stay off
/// until the player accepts.
/// </summary>
public class PrivacyPolicy : Behaviour
{
    public const string AGREED_START_POLICY = "AGREED_START_POLICY";
    public const string AGREED_POLICY = "AGREED_POLICY";
    public const string OPT_OUT_TOGGLE = "OPT_OUT_TOGGLE";
    public const string PrivacyScene = "Privacy";
    public const string MainMenuScene = "MainMenu";
    public const string GoodbyeNextScene = "ColorSelect";
    public const float StartButtonDimmedAlpha = 0.3f;

    public Text? _mainText;
    public GameObject? _policyLinks;
    public GameObject? _UI;
    public GameObject? _UIBanner;
    public GameObject? _startPolicy;
    public static PrivacyPolicy? Instance;
    public GameObject? _startPolicyArrowA;
    public GameObject? _startPolicyArrowB;
    public Toggle? _startPolicyToggle;
    public Button? _acceptStartPolicyButton;
    public Toggle? _optOutToggle;
    public CanvasGroup? _acceptStartPolicyButtonCanvasGroup;
    public GameObject? _interstitialIntegrationGO;
    public GameObject? _optOutDialog2021;
    public GameObject? _buttonOpenOptOutDialog2021;
    public GameObject? _fadeOptOut2021;
    public GameObject? _textGoodbye2021;
    /// <summary>The privacy pages, from configuration.</summary>
    public PrivacyLinks _links = new();

    /// <summary>
    /// Kept as an integer where 1 means yes; a missing key or another number reads as not agreed.
    /// </summary>
    public static bool AgreedStartPolicy { get => PlayerPrefs.GetInt(AGREED_START_POLICY, 0) == 1; set => PlayerPrefs.SetInt(AGREED_START_POLICY, value ? 1 : 0); }
    public static bool AgreedPolicy { get => PlayerPrefs.GetInt(AGREED_POLICY, 0) == 1; set => PlayerPrefs.SetInt(AGREED_POLICY, value ? 1 : 0); }
    public static bool OptOut { get => PlayerPrefs.GetInt(OPT_OUT_TOGGLE, 0) == 1; set => PlayerPrefs.SetInt(OPT_OUT_TOGGLE, value ? 1 : 0); }

    static bool InPrivacyScene => SceneManager.GetActiveScene().name == PrivacyScene;

    /// <summary>
    /// Runs ahead of Start, so analytics and ad consent are off before the stored answer is looked
    /// at.
    /// </summary>
    protected override void Awake() => DisableAnalytics();

    protected override void Start()
    {
        Instance = this;
        Show(_startPolicy, false);
        if (AgreedStartPolicy)
        {
            // In the privacy scene there is nothing left to ask, so the menu is loaded; in other
            // scenes consent allows the interstitial object to be switched on.
            if (InPrivacyScene) SceneManager.LoadScene(MainMenuScene);
            else Show(_interstitialIntegrationGO, true);
        }
        else
        {
            DisableAllReporting();
            Show(_startPolicy, true);
            // Brings the arrows and the accept button in line with the toggle's current state
            // before the player touches it.
            UpdateStartPolicyUI();
        }
        Show(_UI, false);
        if (_mainText != null) _mainText.gameObject.SetActive(true);
        Show(_policyLinks, false);
        Show(_optOutDialog2021, false);
        Show(_fadeOptOut2021, false);
        Show(_textGoodbye2021, false);

        // Tracking is limited on every scene start, whatever was chosen before.
        OptOut = true;
        // RefreshToggleTracking reads the OptOut value just stored, so it limits tracking too and
        // ticks the toggle.
        SetTracking(false);
        RefreshToggleTracking();
    }

    protected override void OnDestroy()
    {
        // If a newer instance has already registered itself, it is left in place.
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>
    /// An unassigned object is skipped, so a scene may leave out parts of the interface.
    /// </summary>
    static void Show(GameObject? go, bool on) => go?.SetActive(on);

    public static void DisableAnalytics()
    {
        Analytics.initializeOnStartup = false;
        Analytics.enabled = false;
        PerformanceReporting.enabled = false;
        Analytics.limitUserTracking = true;
        Analytics.deviceStatsEnabled = false;
        Ads.Mediation.SetConsent(false);
    }

    /// <summary>
    /// Accepting does not open everything: performance reporting stays off and user tracking stays
    /// limited, while analytics, device statistics and ad consent are turned on.
    /// </summary>
    public static void EnableAnalytics()
    {
        Analytics.initializeOnStartup = true;
        Analytics.enabled = true;
        PerformanceReporting.enabled = false;
        Analytics.limitUserTracking = true;
        Analytics.deviceStatsEnabled = true;
        Ads.Mediation.SetConsent(true);
    }

    /// <summary>
    /// The two steps have separate try blocks. DisableAnalytics withdraws ad consent last, so an
    /// exception earlier in it would skip that call; the second block makes it regardless.
    /// </summary>
    public static void DisableAllReporting()
    {
        try { DisableAnalytics(); }
        catch (Exception) { Debug.Log("PR - A"); }
        try { Ads.Mediation.SetConsent(false); }
        catch (Exception) { Debug.Log("PR - B"); }
    }

    public static void SetTracking(bool doTrack)
    {
        // The engine's flag is the reverse of the argument: doTrack false gives limitUserTracking
        // true. In the editor the flag is left as it is.
        if (!Application.isEditor) Analytics.limitUserTracking = !doTrack;
    }

    /// <summary>
    /// Makes both the engine and the toggle follow the stored OptOut. The toggle is set without
    /// notifying, otherwise its handler would call back into this method.
    /// </summary>
    public void RefreshToggleTracking()
    {
        if (!OptOut)
        {
            _optOutToggle?.SetIsOnWithoutNotify(false);
            SetTracking(true);
        }
        else
        {
            SetTracking(false);
            _optOutToggle?.SetIsOnWithoutNotify(true);
        }
    }

    /// <summary>The opt-out toggle's change handler.</summary>
    public void OnToggleTrackingOptOut()
    {
        // Without a toggle the stored value stands and is simply applied again.
        if (_optOutToggle != null) OptOut = _optOutToggle.isOn;
        RefreshToggleTracking();
    }

    /// <summary>The start toggle's change handler; also run when the start screen opens.</summary>
    public void UpdateStartPolicyUI()
    {
        // A missing toggle counts as not ticked, which leaves the accept button disabled and
        // dimmed.
        bool on = _startPolicyToggle != null && _startPolicyToggle.isOn;
        Show(_startPolicyArrowA, !on);
        Show(_startPolicyArrowB, on);
        if (_acceptStartPolicyButton != null) _acceptStartPolicyButton.interactable = on;
        if (_acceptStartPolicyButtonCanvasGroup != null) _acceptStartPolicyButtonCanvasGroup.alpha = on ? 1f : StartButtonDimmedAlpha;
    }

    public void OnClickAcceptStartPolicy()
    {
        // Stored before the scene change below, so a later Start finds the consent and does not
        // ask again.
        AgreedStartPolicy = true;
        Show(_interstitialIntegrationGO, true);
        EnableAnalytics();
        // Comes after EnableAnalytics so that the player's opt-out has the last word on tracking.
        RefreshToggleTracking();
        if (InPrivacyScene) SceneManager.LoadScene(MainMenuScene);
        Show(_startPolicy, false);
    }

    /// <summary>The panel is shown.</summary>
    public bool IsUIActive() => _UI != null && _UI.activeInHierarchy;

    /// <summary>The panel or the start screen is shown.</summary>
    public bool IsPolicyActive() => IsUIActive() || (_startPolicy != null && _startPolicy.activeInHierarchy);

    public void ActivatePolicyGUI()
    {
        Show(_fadeOptOut2021, false);
        Debug.Log("AgreedStartPolicy = " + PlayerPrefs.GetInt(AGREED_START_POLICY, 0));
        // Withdrawing makes sense after consent was given, so the button is hidden until the start
        // policy is accepted.
        Show(_buttonOpenOptOutDialog2021, PlayerPrefs.GetInt(AGREED_START_POLICY, 0) == 1);
        gameObject.SetActive(true);
        Show(_UI, true);
        if (_mainText != null) _mainText.gameObject.SetActive(true);
        Show(_policyLinks, false);
        Show(_UIBanner, false);
    }

    /// <summary>
    /// Brings back the banner that ActivatePolicyGUI hid.
    /// </summary>
    public void ClosePolicyGUI()
    {
        Show(_UI, false);
        Show(_UIBanner, true);
    }

    public void ClosePolicyBannerGUI() => Show(_UIBanner, false);

    /// <summary>Shows the partners' privacy pages instead of the policy text.</summary>
    public void OnButtonShowLinks()
    {
        // Flips between links and text so that one of them shows at a time. With no links object
        // the result is false and the text stays visible.
        bool showLinks = _policyLinks != null && !_policyLinks.activeSelf;
        Show(_policyLinks, showLinks);
        if (_mainText != null) _mainText.gameObject.SetActive(!showLinks);
    }

    public void OnButtonOptOut2021() => Show(_optOutDialog2021, true);
    public void CloseOptOut2021() => Show(_optOutDialog2021, false);

    /// <summary>
    /// Withdraws both agreements at once, before the farewell, so quitting during the delay does
    /// not keep them.
    /// </summary>
    public void OptOut2021Final()
    {
        AgreedStartPolicy = false;
        AgreedPolicy = false;
        Show(_fadeOptOut2021, true);
        // A message window may have paused the game with time scale 0, so time is set running
        // before the delayed calls are queued. The goodbye text follows after 1.5 seconds and the
        // scene change after 1.6.
        Time.timeScale = 1f;
        Invoke(nameof(ShowTextGoodbye), 1.5f);
        Invoke(nameof(ReloadLevel), 1.6f);
    }

    /// <summary>
    /// Reached by name through Invoke in OptOut2021Final, as is ReloadLevel.
    /// </summary>
    public void ShowTextGoodbye() => Show(_textGoodbye2021, true);

    public void ReloadLevel() => SceneManager.LoadScene(GoodbyeNextScene);

    public void OnButtonOptOutQuit() => Application.Quit();

    /// <summary>
    /// Sets a flag separate from the start policy's; Start does not consult it.
    /// </summary>
    public void AgreePolicy()
    {
        AgreedPolicy = true;
        SceneManager.LoadScene("Game");
    }

    public void AgreePolicyReset() => AgreedPolicy = false;

    public void OnButtonLinks() => Open(_links.own);
    public void ButtonGooglePrivacyPolicy() => Open(_links.google);
    public void ButtonChartboostPrivacyPolicy() => Open(_links.chartboost);
    public void ButtonVunglePrivacyPolicy() => Open(_links.vungle);
    public void ButtonApplovinPrivacyPolicy() => Open(_links.applovin);
    public void ButtonFlurryPrivacyPolicy() => Open(_links.flurry);
    public void ButtonUnityAdsPrivacyPolicy() => Open(_links.unityAds);

    /// <summary>
    /// Addresses in PrivacyLinks are empty until configured; a blank one is logged and nothing
    /// opens.
    /// </summary>
    static void Open(string url)
    {
        if (string.IsNullOrWhiteSpace(url)) Debug.LogError("Privacy: no address configured for this link");
        else Application.OpenURL(url);
    }
}
