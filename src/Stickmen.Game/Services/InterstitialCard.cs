namespace Stickmen.Game;

/// <summary>
/// The in-game interstitial: a full-screen card for one of the game's own modes. The game is
/// paused under it; the close button appears after a short delay of real time.
/// </summary>
public class InterstitialCard : Behaviour
{
    public const float CloseDelay = 2.5f;

    public GameObject? _closeButton;
    public Text? _countdown;
    public string _tryScene = "";
    float _shownFor;
    float _timeScaleBefore = 1f;

    public static InterstitialCard? Showing { get; private set; }

    protected override void OnEnable()
    {
        Showing = this;
        _timeScaleBefore = Time.timeScale;
        Time.timeScale = 0f;
        _shownFor = 0f;
        _closeButton?.SetActive(false);
        Debug.Log("ADS interstitial shown");
    }

    protected override void Update()
    {
        if (_closeButton == null || _closeButton.activeSelf) return;
        _shownFor += Time.unscaledDeltaTime;
        if (_countdown != null) _countdown.text = MathF.Ceiling(MathF.Max(0f, CloseDelay - _shownFor)).ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (_shownFor < CloseDelay) return;
        _closeButton.SetActive(true);
        _countdown?.gameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Showing, this)) Showing = null;
    }

    public void OnButtonClose()
    {
        Time.timeScale = _timeScaleBefore;
        Debug.Log("ADS interstitial closed");
        if (ReferenceEquals(Showing, this)) Showing = null;
        Destroy(transform.root.gameObject);
    }

    public static void ResetForNewProcess() => Showing = null;

    /// <summary>The card's "Play" button: closes it and opens the mode it shows.</summary>
    public void OnButtonTry()
    {
        OnButtonClose();
        if (_tryScene.Length > 0) SceneManager.LoadScene(_tryScene);
    }
}
