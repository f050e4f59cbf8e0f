namespace Stickmen.Game;

/// <summary>The formation battle's overlay: shows and hides its panels when told.</summary>
public sealed class GameUI : Behaviour
{
    public GameObject? _gameUI;
    public Text? _goldText;
    public GameObject? _victoryUI;
    public GameObject? _youLostUI;
    public GameObject? _battleUI;
    public GameObject? _pauseUI;
    public GameObject? _blackLoadingOverlay;
    public static GameUI? Instance;
    public Text? _levelText;
    public GameObject? _blackLoadingTemp;
    public GameObject? _premiumButtons;
    public GameObject? _fpsUI;
    public GameObject? _canvasUI;
    public GameObject? _mainCamera;
    public GameObject? _fadeStart;
    public GameObject? _healingTutorial;
    public Slider? HealthSlider;
    public GameObject? HealthBarGlow;

    int _shownGold = int.MinValue;

    protected override void Start()
    {
        Show(_premiumButtons, true);
        Show(_healingTutorial, false);
        if (_fadeStart != null) Show(_fadeStart, true);
        Show(_blackLoadingTemp, false);
        Instance = this;
        if (_levelText != null) _levelText.text = LevelCaption(GameModel.Level);
    }

    // A reloaded scene must not reach the destroyed overlay of the one before.
    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    public static string LevelCaption(int level) => level > 21 ? "" : "Level " + level;

    static void Show(GameObject? go, bool on) => go?.SetActive(on);

    void DisableUI()
    {
        Show(_gameUI, false);
        Show(_battleUI, false);
        Show(_pauseUI, false);
    }

    public void UpdateGold()
    {
        // Called every frame of the set-up: only touch the label when the amount changes.
        if (_goldText == null || _shownGold == GameModel.Gold) return;
        _shownGold = GameModel.Gold;
        _goldText.text = GameModel.Gold.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void SetBattleUI() { DisableUI(); Show(_gameUI, false); Show(_battleUI, true); }
    public void SetPausedUI() { DisableUI(); Show(_pauseUI, true); }
    public void SetVictoryUI() { DisableUI(); Show(_victoryUI, true); }
    public void SetYouLostUI() { DisableUI(); Show(_youLostUI, true); }
    public void SetBlackOverlay() => Show(_blackLoadingOverlay, true);
    public void SetBlackLoadingTemp() => Show(_blackLoadingTemp, true);

    public void SetHealingBuffMode()
    {
        Show(_premiumButtons, false);
        Show(_healingTutorial, true);
        Show(HealthBarGlow, true);
    }

    public void SetFPSUI()
    {
        Show(_canvasUI, false);
        Show(_mainCamera, false);
    }

    public void ReturnToBattleUI()
    {
        Show(_premiumButtons, false);
        Show(_canvasUI, true);
        Show(_mainCamera, true);
        DisableUI();
        Show(_gameUI, false);
        Show(_battleUI, true);
    }

    public void DisablePremiumButtons() => Show(_premiumButtons, false);
}

/// <summary>
/// Leaves the game when the back key (Escape) is pressed. In first person Escape means back to
/// the spectator view instead; this runs before that return, so it still sees the mode.
/// </summary>
[ExecutionOrder(-50)]
public sealed class GameQuitDialog : Behaviour
{
    public const string OK = "Ok";
    public const string CANCEL = "Cancel";
    public bool _quitDialogActive;

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape) && !GameModel.IsInFPSMode) Application.Quit();
    }

    /// <summary>An alert reports the pressed button by its caption.</summary>
    public void OnAlertButton(string caption)
    {
        if (caption == CANCEL) _quitDialogActive = false;
        else Application.Quit();
    }

    public void OnAlertDismissed() => _quitDialogActive = false;
}
