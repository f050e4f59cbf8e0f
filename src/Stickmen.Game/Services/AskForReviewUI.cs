/*
 * Counts launches in PlayerPrefs and, when enabled, decides whether to open the rating window.
 * OnEnable counts the launch before it tests CanShowAskForReview, so the current launch already
 * goes toward the threshold. Opening the window restarts the count and stores the day, and the
 * review button stores the flag that ends the asking. These values outlive the process, while a
 * static flag keeps the count to one per run however often the component is enabled.
 */
namespace Stickmen.Game;

/// <summary>
/// Asks now and then for a rating in the store: never on the first launches, at most once a
/// calendar day, only after the start policy was accepted, and never again once the player went.
/// </summary>
public class AskForReviewUI : Behaviour
{
    public const string DID_REVIEW = "DID_REVIEW";
    public const string DAY_SHOWN_REVIEW = "DAY_SHOWN_REVIEW";
    public const string LAUNCH_COUNTER = "LAUNCH_COUNTER";
    public const int LaunchesBeforeAsking = 2;

    public GameObject? _window;
    public static AskForReviewUI? Instance;
    static bool didLogLaunch;
    /// <summary>The store's page for an application, with "{0}" where the package identifier goes (configuration).</summary>
    public string _storePageUrl = "";

    public static int DidReview { get => PlayerPrefs.GetInt(DID_REVIEW, 0); set => PlayerPrefs.SetInt(DID_REVIEW, value); }
    public static int DayShownReview { get => PlayerPrefs.GetInt(DAY_SHOWN_REVIEW, 0); set => PlayerPrefs.SetInt(DAY_SHOWN_REVIEW, value); }
    /// <summary>
    /// The default of -1 makes the first counted launch 0, so with a threshold of 2 the third
    /// launch is the first that can ask. A showing sets it back to 0, and two more launches must
    /// follow.
    /// </summary>
    public static int LaunchCounter { get => PlayerPrefs.GetInt(LAUNCH_COUNTER, -1); set => PlayerPrefs.SetInt(LAUNCH_COUNTER, value); }

    public static bool DidLogLaunch => didLogLaunch;

    public bool IsUIActive => _window != null && _window.activeInHierarchy;

    /// <summary>
    /// Day of the month, 1 to 31, so the stored default of 0 matches no day.
    /// </summary>
    static int Today => WallClock.Now.Day;

    protected override void OnEnable()
    {
        Instance = this;
        if (!didLogLaunch)
        {
            LaunchCounter += 1;
            didLogLaunch = true;
        }
        Debug.Log($"Review prompt: launch counter {LaunchCounter}, today {Today}, shown on day {DayShownReview}");
        CloseWindow();
        // Opens 0.3 to 0.6 seconds later; the conditions are not tested again then.
        if (CanShowAskForReview()) Invoke(nameof(OpenWindow), 0.3f + 0.3f * Random.Range(0f, 1f));
    }

    protected override void OnDestroy()
    {
        // A newer instance may have replaced this one in OnEnable, and its reference must survive.
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    public static bool CanShowAskForReview() =>
        Today != DayShownReview
        && PlayerPrefs.GetInt(PrivacyPolicy.AGREED_START_POLICY, 0) == 1
        && LaunchCounter >= LaunchesBeforeAsking
        && DidReview == 0;

    public void OpenWindow()
    {
        LaunchCounter = 0;
        DayShownReview = Today;
        _window?.SetActive(true);
    }

    public void CloseWindow() => _window?.SetActive(false);

    public void OnButtonDoReview()
    {
        DidReview = 1;
        if (string.IsNullOrWhiteSpace(_storePageUrl)) Debug.LogError("Review prompt: no store page configured");
        else Application.OpenURL(_storePageUrl.Replace("{0}", Uri.EscapeDataString(Application.identifier), StringComparison.Ordinal));
        CloseWindow();
    }

    /// <summary>
    /// Stored preferences stay, so the next OnEnable counts another launch.
    /// </summary>
    public static void ResetForNewProcess()
    {
        Instance = null;
        didLogLaunch = false;
    }
}
