/*
 * Runs the formation battle as a state machine: Update calls the delegate in _action, which goes
 * from set-up to the fight and then to won or lost. Start resets the shared GameModel state,
 * OnBattlePlay creates the enemy army and begins the fight, and ActionGame ends it when a side's
 * troop list is empty. After the result, delayed Invoke calls show the panel and reload the scene.
 * First person is a layer over the fight: it swaps the view and UI while _action keeps running.
 */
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
    /// <summary>
    /// Grows only in ActionGame and by scaled time, so neither set-up nor a pause counts toward the
    /// result gate.
    /// </summary>
    float _gameTime;

    public static GameController? Instance;

    // First person.
    public const string PlayerBodyPath = "Game/AdvancedPlayerMobile";
    public const string RootUIPath = "Game/RootUI";
    public const string PickupsGeneratorPath = "Game/ObstaclesGeneratorPickups";
    public const string WeaponPickupsPrefix = "WeaponPickups/";
    public const string PistolAmmoPath = "WeaponPickups/PickupPistolAmmo";

    public GameObject? _playerFPS;
    public Transform? _fpsWeaponStart;
    public FpsControls? _mobileFPSUI;
    public FpsControlManager? _fpsUImanager;
    public GameObject? _rootUI;
    public Transform? _pickupsRoot;
    public GameObject? _powerUps;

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
        // -1 means no colour is chosen yet. There is no return here, so the rest of the set-up
        // still runs after the load is requested.
        if (GameModel.PlayerColor == -1) SceneManager.LoadScene(ColorSelectScene);
        // OnRestart can come from the pause panel with the scale still at 0; without this the new
        // battle would begin frozen.
        Time.timeScale = 1f;
        GameModel.InitGame();
        // A lost or surrendered castle battle must not keep this battle from placing units.
        Manager.ResetOutcome();
        AnalyticsIntegration.Init();
        UnitsRegistry.Init();
        _action = _setupFormation;
        // GameMusic listens to this event and brings its volume back up after a win.
        GameModel.OnStartInvoke();
        Screen.sleepTimeout = Screen.SleepNeverTimeout;
        ObstacleGeneratorRoot.CreateOrReuse(GameModel.BackgroundType);
        Invoke(nameof(SetEnemyColors), 0.01f);
    }

    protected override void OnDestroy()
    {
        // Clears the reference only if it is still this object, so a newer controller that has
        // already taken over stays registered.
        if (ReferenceEquals(Instance, this)) Instance = null;
        // Leaving the scene in first person (a restart): the body goes with the scene, so does the mode.
        if (GameModel.IsInFPSMode && _playerFPS != null) GameModel.IsInFPSMode = false;
    }

    protected override void Update()
    {
        // The state runs first: if it has just decided the battle, _action is no longer _game and
        // the shortcut below cannot win a second time.
        _action?.Invoke();
        // Editor-only shortcut to win the battle at once; like any result, not in the first second.
        if (Application.isEditor && Input.GetKeyDown(KeyCode.V) && _action == _game && _gameTime > ResultGateSeconds) Win();
    }

    /// <summary>The opponent's colour set: by level, never the player's own.</summary>
    public void SetEnemyColors()
    {
        int n = MaterialsSettings.Instance?.Materials.Length ?? 0;
        // ChooseEnemyColor takes a remainder by n, so zero must be caught here.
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
        // With n = 4, level 6 gives colour 2; if the player has 2, it moves on to 3. Level 7 gives
        // 3, and if the player has 3, the step to 4 wraps round to 0. From MaxLevel on the colour
        // is drawn at random.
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
        // If the army cannot be created, the method stops before changing state, and the battle
        // stays in set-up.
        if (GameFactory.CreateGameObject(ArmyPathPrefix + army, Vector3.Zero) == null) return;
        GameUI.Instance?.SetBattleUI();
        FormationButtonsVisuals.Instance?.HideButtons();
        // The army's spawn points wait up to 0.1 seconds before making their units, so the attack
        // orders go out later, when there are enemies to receive them.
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
        // Only time stops: _action stays _game, so IsInBattle is still true during a pause.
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
        // Must come first: leaving first person shows the battle panel again, and SetVictoryUI
        // then hides it in favour of the result.
        BackToSpectatorIfNeeded();
        GameUI.Instance?.SetVictoryUI();
    }

    public void SetYouLostUI()
    {
        BackToSpectatorIfNeeded();
        GameUI.Instance?.SetYouLostUI();
    }

    void BackToSpectatorIfNeeded()
    {
        if (GameModel.IsInFPSMode) OnButtonBackToSpectatorMode();
    }

    /// <summary>Enters a mode from the HUD; only while the battle runs.</summary>
    public void OnButtonPremiumMode(int mode)
    {
        if (_action != _game) return;
        var premium = (PremiumModes)mode;
        Debug.Log("OnButtonPremiumMode " + premium);
        switch (premium)
        {
            case PremiumModes.PistolMode:
            case PremiumModes.MeleeMode:
                EnterFirstPerson(premium);
                break;
            case PremiumModes.HealingMode:
                GameUI.Instance?.SetHealingBuffMode();
                gameObject.AddComponent<HealingBuffController>();
                break;
            // Rifle, RPG and sniper do nothing.
        }
    }

    void EnterFirstPerson(PremiumModes mode)
    {
        // A body and UI left from an earlier entry are removed first, so there is one set at a
        // time.
        if (_playerFPS) Destroy(_playerFPS!);
        if (_rootUI) Destroy(_rootUI!);
        _playerFPS = null;
        _rootUI = null;
        var start = _fpsWeaponStart;
        var body = GameFactory.CreateGameObject(PlayerBodyPath, start != null ? start.position : Vector3.Zero);
        if (body == null) return;
        _playerFPS = body;
        var ui = GameFactory.CreateGameObject(RootUIPath, Vector3.Zero);
        if (ui == null)
        {
            // The body is no use without its UI, so both are given up and the mode flag is not
            // set.
            Destroy(body);
            _playerFPS = null;
            return;
        }
        _rootUI = ui;
        _mobileFPSUI = ui.GetComponentInChildren<FpsControls>(true);
        _fpsUImanager = ui.GetComponentInChildren<FpsControlManager>(true);
        if (start != null) body.transform.rotation = start.rotation;

        var hud = body.GetComponentInChildren<FpsHud>(true);
        if (_mobileFPSUI != null)
        {
            _mobileFPSUI.hud = hud;
            if (hud != null)
            {
                hud.healthLabel = _mobileFPSUI.healthText;
                hud.ammoLabel = _mobileFPSUI.ammoText;
            }
        }
        if (_fpsUImanager != null) _fpsUImanager.player = body.GetComponentInChildren<FpsWeaponHandler>(true);

        GameModel.IsInFPSMode = true;
        _powerUps = GameFactory.CreateGameObject(PickupsGeneratorPath, Vector3.Zero);
        // The swipe camera is out of sight meanwhile: it must not glide with the shooting clicks.
        SetCameraControls(false);
        // Arming is scheduled by method name; OnButtonBackToSpectatorMode cancels by the same
        // names, so a new delayed step must be added there too.
        Invoke(mode == PremiumModes.MeleeMode ? nameof(LateSetWeaponMelee) : nameof(LateSetWeaponPistol), 0.1f);
    }

    Vector3 BodyPosition => _playerFPS ? _playerFPS!.transform.position : Vector3.Zero;

    void ClearPickups()
    {
        var root = _pickupsRoot;
        if (root == null) return;
        for (int i = root.childCount - 1; i >= 0; i--) Destroy(root.GetChild(i).gameObject);
    }

    GameObject? PlacePickup(string path, bool underContainer)
    {
        var pickup = GameFactory.CreateGameObject(path, BodyPosition);
        // Keeps the world position, so the pick-up stays where the body stands. Only pick-ups
        // under the container are removed by ClearPickups.
        if (pickup != null && underContainer && _pickupsRoot != null) pickup.transform.SetParent(_pickupsRoot, true);
        return pickup;
    }

    public void LateSetWeaponPistol()
    {
        ClearPickups();
        PlacePickup(WeaponPickupsPrefix + nameof(PremiumModes.PistolMode), underContainer: false);
        PlacePickup(PistolAmmoPath, underContainer: true);
        GameUI.Instance?.SetFPSUI();
        // LateAddMelee does not clear the container, so the ammo placed above stays.
        Invoke(nameof(LateAddMelee), 0.1f);
    }

    public void LateAddMelee() => PlacePickup(WeaponPickupsPrefix + nameof(PremiumModes.MeleeMode), underContainer: true);

    public void LateSetWeaponMelee()
    {
        ClearPickups();
        PlacePickup(WeaponPickupsPrefix + nameof(PremiumModes.MeleeMode), underContainer: true);
        GameModel.LowPlayerFPSDamage = true;
        GameUI.Instance?.SetFPSUI();
    }

    /// <summary>Leaves pistol or melee mode: the body and its pick-ups go, the battle view comes back where the body stood.</summary>
    public void OnButtonBackToSpectatorMode()
    {
        ClearPickups();
        if (_playerFPS) _playerFPS!.SetActive(false);
        // Only hidden here; the next EnterFirstPerson destroys it.
        if (_rootUI) _rootUI!.SetActive(false);
        // Turns the main camera object back on, which SetFPSUI had switched off; the Camera.main
        // lookup below depends on it.
        GameUI.Instance?.ReturnToBattleUI();
        GameModel.IsInFPSMode = false;
        if (_powerUps) Destroy(_powerUps!);
        if (_playerFPS) Destroy(_playerFPS!);
        _powerUps = null;
        _playerFPS = null;
        // A return before the arming step ran must not arm a body that is gone.
        CancelInvoke(nameof(LateSetWeaponPistol));
        CancelInvoke(nameof(LateSetWeaponMelee));
        CancelInvoke(nameof(LateAddMelee));
        TerrainVisuals.Instance?.ResetFog();
        var camera = Camera.main;
        if (camera != null)
        {
            // The camera hangs in its rig: move the rig, so the swipe limits still apply to it.
            var rig = camera.transform.root;
            var p = rig.position;
            // Shifts the rig by the gap between camera and body along X. With the rig at 3, the
            // camera at 5 and PlayerFpsX at 12, the rig moves to 10 and the camera ends at 12.
            rig.position = new Vector3(p.X + GameModel.PlayerFpsX - camera.transform.position.X, p.Y, p.Z);
        }
        // After a win or loss the swipe controls stay off.
        if (_action == _game) SetCameraControls(true);
        Debug.Log("Back to the spectator view");
    }

    public void ReloadLevel()
    {
        var music = GameObject.Find("Music");
        // A child would be destroyed along with its parent when the scene unloads; as a root
        // object the music can live on.
        if (music != null) music.transform.SetParent(null);
        SceneManager.LoadScene(GameScene);
    }

    void ActionGame()
    {
        _gameTime += Time.deltaTime;
        // Enemies register a moment after the army is created, so without this wait the list,
        // still empty, would count as a win. If both lists are empty, the win is checked first.
        if (_gameTime <= ResultGateSeconds) return;
        if (GameModel.EnemyTroops.Count == 0) Win();
        else if (GameModel.PlayerTroops.Count == 0) SetYouLost();
    }

    void Win()
    {
        GameModel.OnPlayerWinInvoke();
        // The panel shows after 2 seconds and the reload follows at 5, leaving it up for 3.
        Invoke(nameof(SetVictoryUI), 2f);
        GameModel.OnPlayerSelectIdleInvoke();
        Invoke(nameof(ReloadLevel), 5f);
        InterstitialIntegration.AllowShowInterstitial = true;
        // Raised before the reload, so the next scene's caption, army and enemy colour use the new
        // level.
        GameModel.Level = GameModel.Level + 1;
        Debug.Log($"Victory: level {GameModel.Level} next");
        // Leaving _game keeps ActionGame from calling Win again on the next frame.
        _action = _gameWin;
    }

    public void SetYouLost()
    {
        Time.timeScale = 1f;
        InterstitialIntegration.AllowShowInterstitial = true;
        Invoke(nameof(SetYouLostUI), 2f);
        // Half a second after the panel. The level is unchanged, so the same one is played again.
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
        // Goes backwards so that removals do not shift the entries still to visit. Each unit
        // leaves the list before it is destroyed, so the count is right at once.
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
