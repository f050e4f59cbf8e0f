using System.Numerics;

namespace Stickmen.Game;

/// <summary>
/// Drives the formation battle from set-up to result. Starts before the units of its scene so the
/// battle state is reset before anything registers.
/// </summary>
[ExecutionOrder(-100)]
public sealed class GameController : Behaviour
{
    public const string ArmyPathPrefix = "EnemyArmies/EnemyArmyLevel";
    public const string GameScene = "Game";
    public const string ColorSelectScene = "ColorSelect";
    /// <summary>No win or loss is decided this soon after play.</summary>
    public const float ResultGateSeconds = 1f;

    Action? _action;
    public Inertia? _inertia;
    public MoveCamera? _moveCamera;
    float _gameTime;

    public static GameController? Instance;

    public Action? CurrentAction => _action;
    // The states as delegates made once: comparing against a fresh method group would allocate each frame.
    readonly Action _setupFormation, _game, _gameWin, _gameOver;

    public GameController()
    {
        _setupFormation = ActionSetupFormation;
        _game = ActionGame;
        _gameWin = ActionGameWin;
        _gameOver = ActionGameOver;
    }

    public bool IsInBattle => _action == _game;
    public float GameTime => _gameTime;

    protected override void Start()
    {
        Instance = this;
        if (GameModel.PlayerColor == -1) SceneManager.LoadScene(ColorSelectScene);
        Time.timeScale = 1f;
        GameModel.InitGame();
        AnalyticsIntegration.Init();
        UnitsRegistry.Init();
        _action = _setupFormation;
        GameModel.OnStartInvoke();
        Screen.sleepTimeout = Screen.SleepNeverTimeout;
        ObstacleGeneratorRoot.CreateOrReuse(GameModel.BackgroundType);
        Invoke(nameof(SetEnemyColors), 0.01f);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    protected override void Update()
    {
        _action?.Invoke();
        // Editor-only shortcut to win the battle at once; like any result, not in the first second.
        if (Application.isEditor && Input.GetKeyDown(KeyCode.V) && _action == _game && _gameTime > ResultGateSeconds) Win();
    }

    /// <summary>The opponent's colour set: by level, never the player's own.</summary>
    public void SetEnemyColors()
    {
        int n = MaterialsSettings.Instance?.Materials.Length ?? 0;
        if (n <= 0)
        {
            Debug.LogError("No colour sets in the scene; the opponent keeps colour 0");
            GameModel.EnemyUnitColor = 0;
            return;
        }
        GameModel.EnemyUnitColor = ChooseEnemyColor(GameModel.Level, GameModel.PlayerColor, n);
    }

    public static int ChooseEnemyColor(int level, int playerColor, int n)
    {
        int c = level < GameModel.MaxLevel ? (level < 0 ? 0 : level % n) : Random.Range(0, n);
        if (c == playerColor) c++;
        if (c > n - 1) c = 0;
        return c;
    }

    void ActionSetupFormation() => GameUI.Instance?.UpdateGold();

    public void OnBattlePlay()
    {
        GameUI.Instance?.SetBlackLoadingTemp();
        if (GameModel.PlayerTroops.Count == 0)
        {
            NotificationIntegration.ShowNotification("Vodivuvi", "Please add more stickmen first! :)", "OK");
            return;
        }
        int army = ArmyLevel(GameModel.Level, Random.value);
        if (GameFactory.CreateGameObject(ArmyPathPrefix + army, Vector3.Zero) == null) return;
        GameUI.Instance?.SetBattleUI();
        FormationButtonsVisuals.Instance?.HideButtons();
        Invoke(nameof(SetFightOrder), 0.22f);
        SetCameraControls(true);
        _action = _game;
        GameSounds.Instance?.BattleStartSound(1f);
    }

    /// <summary>The enemy army for a level: its own up to 21, then the endless armies 22 and (one time in five) 23.</summary>
    public static int ArmyLevel(int level, float draw) => level <= 21 ? level : draw > 0.8f ? 23 : 22;

    void SetCameraControls(bool on)
    {
        if (_inertia != null) _inertia.enabled = on;
        if (_moveCamera != null) _moveCamera.enabled = on;
    }

    public void OnButtonPause()
    {
        Time.timeScale = 0f;
        SetCameraControls(false);
        GameUI.Instance?.SetPausedUI();
    }

    public void OnButtonResume()
    {
        Time.timeScale = 1f;
        SetCameraControls(true);
        GameUI.Instance?.SetBattleUI();
    }

    public void OnRestart()
    {
        GameUI.Instance?.SetBlackOverlay();
        ReloadLevel();
    }

    public void SetFightOrder()
    {
        GameModel.OnPlayerSelectAttackInvoke();
        GameModel.OnOpponentSelectAttackInvoke();
    }

    public void SetVictoryUI()
    {
        BackToSpectatorIfNeeded();
        GameUI.Instance?.SetVictoryUI();
    }

    public void SetYouLostUI()
    {
        BackToSpectatorIfNeeded();
        GameUI.Instance?.SetYouLostUI();
    }

    // First person arrives with its own feature; until then nothing can be in that mode.
    static void BackToSpectatorIfNeeded()
    {
        if (GameModel.IsInFPSMode) GameModel.IsInFPSMode = false;
    }

    /// <summary>Enters a mode from the HUD; only while the battle runs.</summary>
    public void OnButtonPremiumMode(int mode)
    {
        if (_action != _game) return;
        var premium = (PremiumModes)mode;
        Debug.Log("OnButtonPremiumMode " + premium);
        switch (premium)
        {
            case PremiumModes.HealingMode:
                GameUI.Instance?.SetHealingBuffMode();
                gameObject.AddComponent<HealingBuffController>();
                break;
            // First person (pistol, melee) arrives with its own feature; the other modes do nothing.
        }
    }

    public void ReloadLevel()
    {
        var music = GameObject.Find("Music");
        if (music != null) music.transform.SetParent(null);
        SceneManager.LoadScene(GameScene);
    }

    void ActionGame()
    {
        _gameTime += Time.deltaTime;
        if (_gameTime <= ResultGateSeconds) return;
        if (GameModel.EnemyTroops.Count == 0) Win();
        else if (GameModel.PlayerTroops.Count == 0) SetYouLost();
    }

    void Win()
    {
        GameModel.OnPlayerWinInvoke();
        Invoke(nameof(SetVictoryUI), 2f);
        GameModel.OnPlayerSelectIdleInvoke();
        Invoke(nameof(ReloadLevel), 5f);
        InterstitialIntegration.AllowShowInterstitial = true;
        GameModel.Level = GameModel.Level + 1;
        Debug.Log($"Victory: level {GameModel.Level} next");
        _action = _gameWin;
    }

    public void SetYouLost()
    {
        Time.timeScale = 1f;
        InterstitialIntegration.AllowShowInterstitial = true;
        Invoke(nameof(SetYouLostUI), 2f);
        Invoke(nameof(ReloadLevel), 2.5f);
        GameModel.OnOpponentSelectIdleInvoke();
        Debug.Log($"Defeat: level {GameModel.Level} again");
        _action = _gameOver;
    }

    void ActionGameWin() { }
    void ActionGameOver() { }

    public void ClearPlayerCharacters()
    {
        var troops = GameModel.PlayerTroops;
        for (int i = troops.Count - 1; i >= 0; i--)
        {
            var unit = troops[i];
            troops.RemoveAt(i);
            if (unit != null) Destroy(unit.gameObject);
        }
        FormationButtonsVisuals.Instance?.RestartButtons();
        GameModel.ResetGold();
        Debug.Log(" GameModel.PlayerTroops = " + troops.Count);
    }
}
