/*
 * Runs a castle battle as a per-frame loop over state prepared once at start. Start resets the
 * shared game model, builds the field, looks up the scene's objects by name, hides the result
 * panels, records both castles' starting strength and then lets the clock run. Update recomputes
 * the strengths, raises the static outcome flags and shows the matching result, with delayed calls
 * leading on to the map or outro scene. Button handlers only change flags, panels or the time
 * scale, and Update picks up the flags on its next pass. The flags and kill counter outlive the
 * scene, so each start must clear them.
 */
using System.Numerics;

namespace Stickmen.Game;

/// <summary>
/// The castle battle's controller: builds the field from the campaign location, grants periodic
/// gold, shows both castles' strength and the unit counts, and decides the end of the battle by
/// the scene's objective. Its outcome flags and kill counter are static: units count their kills
/// here in every kind of battle, and the army production reads the flags.
/// Starts before the army production and the units, which read the location it may put in.
/// </summary>
[ExecutionOrder(-100)]
public class Manager : Behaviour
{
    public const string BackgroundPath = "Backgrounds/Background";
    public const string EnemyCastlePath = "EnemyCastles/EnemyCastle";
    public const string PlayerCastlePath = "PlayerCastles/PlayerCastle";
    public const string MapScene = "Map";
    public const string OutroScene = "Outro0";
    public const string GameScene = "Game";

    public const string CharacterPanelName = "Character panel";
    public const string ShowHideUnitsName = "Show/hide units";
    public const string ShowHideMinimapName = "Show/hide minimap";
    public const string UnitsLabelName = "Amount of units label";
    public const string PlayerStrengthTextName = "Player castle strength text";
    public const string EnemyStrengthTextName = "Enemy castle strength text";
    public const string PlayerStrengthBarName = "Player castle strength bar";
    public const string EnemyStrengthBarName = "Enemy castle strength bar";
    public const string StartPanelName = "Start panel";
    public const string GameOverPanelName = "Game over panel";
    public const string VictoryPanelName = "Victory panel";
    public const string GamePanelName = "Game panel";
    public const string MissionName = "Mission";
    public const string MissionTextName = "Mission text";
    /// <summary>The scene's settings menu, which hides the minimap while it is open.</summary>
    public const string SettingsPanelName = "Settings panel";

    /// <summary>
    /// The first gold grant comes after this delay; later waits are drawn at random in
    /// PeriodicGold.
    /// </summary>
    const int FirstGoldSeconds = 30;

    /// <summary>
    /// These three settings form the objective read by IsVictory and MissionText. Zero or less in
    /// killEnemies or timeSeconds means that the condition is not set.
    /// </summary>
    public bool destroyCastle;
    public int killEnemies;
    public int timeSeconds;
    /// <summary>
    /// Opacity lost per second of game time: at 1, a fully opaque start panel fades in about one
    /// second.
    /// </summary>
    public float fadespeed = 1f;
    public GameObject? Minimap;
    public GameObject? GameOverMenu, VictoryMenu, GamePanel;
    public GameObject? characterButtons;
    public bool fading;
    /// <summary>
    /// The fade's own running value, taken from the start panel's image in Start. It may end
    /// slightly below zero, which is what tells FadeStartPanel that the fade is over.
    /// </summary>
    public float alpha;
    public bool showMinimap = true;
    public GameObject? showHideUnitsButton, showHideMinimapButton;
    public GameObject? unitsLabel;
    public GameObject? playerCastleStrengthText, enemyCastleStrengthText;
    public GameObject? playerCastleStrengthBar, enemyCastleStrengthBar;
    public GameObject? missionPanel;
    /// <summary>
    /// Strengths measured once in Start, used as the full length of the bars. They must be taken
    /// after the castles are collected, or they would be zero and the bars would never move.
    /// </summary>
    public float playerCastleStrengthStart, enemyCastleStrengthStart;
    public float playerCastleStrength, enemyCastleStrength;
    public static int enemiesKilled;
    public float time;
    public static bool gameOver;
    public static bool victory;
    public static GameObject? StartMenu;
    /// <summary>
    /// Counts down in game time and goes on falling below zero while the player has gold
    /// collectors.
    /// </summary>
    float _addGoldTimer = FirstGoldSeconds;
    public static Manager? Instance;
    /// <summary>
    /// Keeps the win from being handled again on each frame of the delay before the victory panel
    /// appears.
    /// </summary>
    bool _showedVictory;
    /// <summary>
    /// Set once the fade's end has been handled, so that the game panel is not switched on again
    /// every frame, over the tutorial or a result panel.
    /// </summary>
    bool _setGameUIAfterAlpha;

    // Looked up once at start, so the per-frame steps search nothing.
    Image? _startImage;
    Text? _playerStrengthLabel, _enemyStrengthLabel, _unitsText;
    Image? _playerStrengthFill, _enemyStrengthFill;
    readonly List<Castle> _playerCastles = new(), _enemyCastles = new();
    GameObject? _settingsPanel;
    /// <summary>
    /// Minus one can't be a real count, so the first comparison always differs and the label is
    /// written even when all counts are zero.
    /// </summary>
    int _shownPlayer = -1, _shownEnemy = -1, _shownSelected = -1;

    /// <summary>The first location of the first zone, where the tutorial runs.</summary>
    public static bool IsTutorialLocation => GameModel.CurrentLocationIndex == 0 && GameModel.CampaignZone == 0;

    /// <summary>A castle battle at the tutorial's location.</summary>
    public static bool IsTutorialBattle => Instance != null && IsTutorialLocation;

    /// <summary>The location of a castle battle started without one from the map.</summary>
    public static LocationInfo DefaultLocation() => new("0_1", 0, 0, 0, 0, "Default", 6, 600, false, 100);

    public float AddGoldTimer => _addGoldTimer;

    protected override void Start()
    {
        // Set before the rest of the set-up, since IsTutorialBattle and other users of Instance
        // depend on it.
        Instance = this;
        UnitsRegistry.Init();
        GameModel.LocationInfo ??= DefaultLocation();
        var location = GameModel.LocationInfo;
        // A fresh battle: no units, deposits or collectors of an earlier one, and the location's own gold.
        GameModel.InitGame();
        GameModel.Gold = location.PlayerStartGold;
        GameModel.OnStartInvoke();
        Debug.Log("GameModel.LocationInfo.BackgroundIndex = " + location.BackgroundIndex);

        gameOver = false;
        victory = false;
        enemiesKilled = 0;
        // The clock stands still during set-up; startGame sets it going again as one of the last
        // steps.
        Time.timeScale = 0f;
        if (!BuildField(location)) return;

        // GameObject.Find sees only active objects, so these must be active in the scene when the
        // battle starts. A missing one stays null and its display or toggle is skipped without a
        // log entry.
        characterButtons = GameObject.Find(CharacterPanelName);
        showHideUnitsButton = GameObject.Find(ShowHideUnitsName);
        showHideMinimapButton = GameObject.Find(ShowHideMinimapName);
        unitsLabel = GameObject.Find(UnitsLabelName);
        playerCastleStrengthText = GameObject.Find(PlayerStrengthTextName);
        enemyCastleStrengthText = GameObject.Find(EnemyStrengthTextName);
        playerCastleStrengthBar = GameObject.Find(PlayerStrengthBarName);
        enemyCastleStrengthBar = GameObject.Find(EnemyStrengthBarName);
        // The settings menu starts closed, so it is looked up among the hidden objects too.
        _settingsPanel = Host.Current.Objects.FindIncludingInactive(SettingsPanelName);

        // All four panels are looked up before any is hidden, because a hidden panel could no
        // longer be found by name. A missing one is logged and start-up goes on without it.
        StartMenu = Required(StartPanelName);
        GameOverMenu = Required(GameOverPanelName);
        VictoryMenu = Required(VictoryPanelName);
        GamePanel = Required(GamePanelName);
        StartMenu?.SetActive(true);
        GameOverMenu?.SetActive(false);
        VictoryMenu?.SetActive(false);
        GamePanel?.SetActive(false);

        _startImage = StartMenu != null ? StartMenu.GetComponent<Image>() : null;
        // With no image on the start panel there is nothing to fade, so alpha is zero and the
        // first Update goes straight to the end of the fade.
        alpha = _startImage != null ? _startImage.color.a : 0f;
        _playerStrengthLabel = LabelOf(playerCastleStrengthText);
        _enemyStrengthLabel = LabelOf(enemyCastleStrengthText);
        _unitsText = LabelOf(unitsLabel);
        _playerStrengthFill = playerCastleStrengthBar != null ? playerCastleStrengthBar.GetComponent<Image>() : null;
        _enemyStrengthFill = enemyCastleStrengthBar != null ? enemyCastleStrengthBar.GetComponent<Image>() : null;

        // Has to follow BuildField, which creates the castles; searching by tag any earlier would
        // miss them.
        CollectCastles();
        GetCastleStrength();
        playerCastleStrengthStart = playerCastleStrength;
        enemyCastleStrengthStart = enemyCastleStrength;

        missionPanel = GameObject.Find(MissionName);
        if (missionPanel != null)
        {
            var text = missionPanel.transform.Find(MissionTextName);
            var label = text != null ? text.GetComponent<Text>() : null;
            // The text is written while the panel is still active, then the panel is hidden until
            // openMissionPanel shows it.
            if (label != null) label.text = MissionText(destroyCastle, killEnemies, timeSeconds);
            missionPanel.SetActive(false);
        }
        else Debug.LogError($"Manager: no scene object named \"{MissionName}\"");

        time = 0f;
        startGame();
        Invoke(nameof(SetEnemyColors), 0.01f);
    }

    /// <summary>The opponent's colour set: by the location, never the player's own.</summary>
    public void SetEnemyColors()
    {
        // A missing settings object counts as zero colour sets, which ends the method before a
        // colour is chosen.
        int n = MaterialsSettings.Instance?.Materials.Length ?? 0;
        if (n <= 0)
        {
            Debug.LogError("No colour sets in the scene; the opponent keeps colour 0");
            return;
        }
        // The location gives a fixed number, so the same battle asks for the same colour each
        // time. Zone 1, location 2 gives 1 * 7 + 2 + 1 = 10, which is then reduced modulo
        // MaxLevel. The player's colour and the number of sets go along so that ChooseEnemyColor
        // can settle the final choice.
        GameModel.EnemyUnitColor = GameController.ChooseEnemyColor((GameModel.CampaignZone * 7 + GameModel.CurrentLocationIndex + 1) % GameModel.MaxLevel, GameModel.PlayerColor, n);
    }

    bool BuildField(LocationInfo location)
    {
        // The index is appended to the path, so background 2 loads "Backgrounds/Background2". The
        // chain stops at the first resource that can't be created, and later ones are not tried.
        return Create(BackgroundPath + location.BackgroundIndex)
            && Create(EnemyCastlePath + location.OpponentCastleIndex)
            && Create(PlayerCastlePath + location.PlayerCastleIndex);
    }

    // A missing resource is logged by the factory; start-up ends there.
    static bool Create(string path) => GameFactory.CreateGameObject(path, Vector3.Zero, Quaternion.Identity) != null;

    static GameObject? Required(string objectName)
    {
        var found = GameObject.Find(objectName);
        if (found == null) Debug.LogError($"Manager: no scene object named \"{objectName}\"");
        return found;
    }

    /// <summary>
    /// The search includes inactive children, so a label is found even while its holder is partly
    /// hidden.
    /// </summary>
    static Text? LabelOf(GameObject? holder) => holder != null ? holder.GetComponentInChildren<Text>(true) : null;

    protected override void OnDestroy()
    {
        // Clears the reference only if it still points here, so that a later battle's controller
        // which has already registered is not wiped out by this one's destruction.
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>The mission as the mission panel shows it.</summary>
    public static string MissionText(bool destroyCastle, int kills, int seconds)
    {
        // Castle destruction takes precedence in the text, whatever the other two settings are.
        // Otherwise 10 kills and 60 seconds give two lines, and either one alone gives a single
        // sentence.
        if (destroyCastle) return "Destroy castle of the opponent";
        if (kills <= 0) return seconds <= 0 ? "No mission" : "Battle at least " + seconds + " seconds.";
        if (seconds <= 0) return "Kill " + kills + " enemies.";
        return "- Kill " + kills + " enemies. \n- Battle at least " + seconds + " seconds.";
    }

    /// <summary>
    /// The objective's verdict. Kills at or above the target win (a kill count that jumps past the
    /// target must not lock the player out of the win).
    /// </summary>
    public static bool IsVictory(bool destroyCastle, int kills, int seconds, float enemyStrength, int killed, float time)
    {
        // Destroying the castle is a win by itself, not an extra condition on top of the others.
        // If it is not met, the kill and time settings are still judged below.
        if (enemyStrength <= 0f && destroyCastle) return true;
        // Without a kill target only time can win, and it must be strictly greater than the
        // setting. With 60 seconds, 60.0 is not yet a win but 60.1 is; with zero for both settings
        // the result is false.
        if (kills <= 0) return seconds >= 1 && time > seconds;
        // When both are set, both must hold: for 10 kills and 60 seconds, 12 kills at 45 seconds
        // is not a win yet.
        if (seconds >= 1) return killed >= kills && time > seconds;
        return killed >= kills;
    }

    public void startGame()
    {
        // Only the children are hidden at once; the panel itself stays active so that its image
        // can fade out in FadeStartPanel.
        if (StartMenu != null)
            for (int i = 0; i < StartMenu.transform.childCount; i++) StartMenu.transform.GetChild(i).gameObject.SetActive(false);
        Time.timeScale = 1f;
        fading = true;
    }

    void CollectCastles()
    {
        Collect(Castle.PlayerTag, _playerCastles);
        Collect(Castle.EnemyTag, _enemyCastles);
    }

    static void Collect(string tag, List<Castle> into)
    {
        // The list is emptied first, so collecting again does not count a castle part twice.
        into.Clear();
        foreach (var go in GameObject.FindGameObjectsWithTag(tag))
        {
            var castle = go.GetComponent<Castle>();
            if (castle != null) into.Add(castle);
        }
    }

    /// <summary>Each side's strength: the health of its standing castle parts.</summary>
    public void GetCastleStrength()
    {
        // Works from the lists filled at start, so a castle part created later does not count
        // until CollectCastles runs again.
        playerCastleStrength = Sum(_playerCastles);
        enemyCastleStrength = Sum(_enemyCastles);
    }

    static float Sum(List<Castle> castles)
    {
        float sum = 0f;
        // Destroyed parts and parts with no lives left are skipped, so damage beyond zero can't
        // eat into the others: lives of 120, 80 and -15 sum to 200.
        foreach (var c in castles)
            if (c && c.lives > 0f) sum += c.lives;
        return sum;
    }

    protected override void Update()
    {
        PeriodicGold();
        // The strengths must be refreshed before the bars and the two verdicts below, which all
        // read them.
        GetCastleStrength();
        ShowStrength(_playerStrengthLabel, _playerStrengthFill, playerCastleStrength, playerCastleStrengthStart);
        ShowStrength(_enemyStrengthLabel, _enemyStrengthFill, enemyCastleStrength, enemyCastleStrengthStart);
        time += Time.deltaTime;
        // The flags are only ever raised here, never lowered, so an outcome stays decided until
        // the next reset.
        if (playerCastleStrength <= 0f) gameOver = true;
        if (IsVictory(destroyCastle, killEnemies, timeSeconds, enemyCastleStrength, enemiesKilled, time)) victory = true;
        if (Application.isEditor && Input.GetKeyDown(KeyCode.V)) victory = true;

        // Showing the menu makes this condition false, so the panel is opened and the map load
        // scheduled only once.
        if (gameOver && GameOverMenu != null && !GameOverMenu.activeSelf)
        {
            GamePanel?.SetActive(false);
            GameOverMenu.SetActive(true);
            Debug.Log($"Castle battle lost after {time:0.0} s");
            Invoke(nameof(LoadMap), 3f);
        }
        // The victory panel appears 1.4 seconds later, so its active state can't block repeats in
        // the meantime; _showedVictory does that.
        if (victory && VictoryMenu != null && !VictoryMenu.activeSelf && !_showedVictory)
        {
            _showedVictory = true;
            if (IsTutorialBattle) GameModel.TutorialFinished = true;
            Debug.Log($"Castle battle won after {time:0.0} s");
            Invoke(nameof(ShowVictory), 1.4f);
        }
        FadeStartPanel();
        UpdateMinimap();
        ShowUnitCounts();
    }

    void PeriodicGold()
    {
        _addGoldTimer -= Time.deltaTime;
        // While there is a collector the timer is not reset, so when the last one is gone an
        // expired timer pays out at once. For instance, a timer at -12 pays on the next frame.
        if (_addGoldTimer >= 0f || GameModel.PlayerGoldCollectors.Count != 0) return;
        // The upper bound of an integer range is excluded, so a grant is 5 to 9 gold, and the next
        // wait below is 5 to 10 seconds.
        int amount = Random.Range(5, 10);
        var army = CharacterManager.Instance;
        // Goes through the army production when there is one, and otherwise adds to the model's
        // gold directly.
        if (army != null) army.AddGold(amount, false);
        else GameModel.Gold += amount;
        _addGoldTimer = Random.Range(5, 11);
    }

    // A side that had no castles at start keeps its bar as it is.
    static void ShowStrength(Text? label, Image? bar, float strength, float start)
    {
        // The cast drops the fraction, so a strength of 0.6 shows as 0 although the side has not
        // lost yet. The bar keeps the fraction: 150 of 200 fills 0.75.
        if (label != null) label.text = ((int)strength).ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (bar != null && start > 0f) bar.fillAmount = strength / start;
    }

    void FadeStartPanel()
    {
        // Alpha falls a little each frame until it reaches zero or less. The closing branch then
        // runs on a later frame, once only, and swaps the start panel for the game panel.
        if (fading && alpha > 0f)
        {
            alpha -= Time.deltaTime * fadespeed;
            if (_startImage != null) _startImage.color = _startImage.color.WithAlpha(alpha);
        }
        else if (alpha <= 0f && !_setGameUIAfterAlpha)
        {
            fading = false;
            StartMenu?.SetActive(false);
            // The tutorial shows the game panel's parts itself, one by one.
            bool tutorialRuns = IsTutorialBattle && FindObjectOfType<TutorialController>() != null;
            if (!tutorialRuns) GamePanel?.SetActive(true);
            _setGameUIAfterAlpha = true;
        }
    }

    void UpdateMinimap()
    {
        if (Minimap == null) return;
        // The player's choice counts only while no covering panel is open. The choice itself is
        // left alone, so the minimap returns by itself when the panel closes.
        bool shown = showMinimap
            && !(StartMenu != null && StartMenu.activeSelf)
            && !(_settingsPanel != null && _settingsPanel.activeInHierarchy)
            && !(GameOverMenu != null && GameOverMenu.activeSelf)
            && !(VictoryMenu != null && VictoryMenu.activeSelf);
        // Acts only on a change, so the object is not switched on or off every frame.
        if (Minimap.activeSelf != shown) Minimap.SetActive(shown);
    }

    void ShowUnitCounts()
    {
        if (_unitsText == null) return;
        int players = 0, enemies = 0, selected = 0;
        foreach (var unit in GameModel.PlayerAllUnits)
        {
            // Destroyed units may still be in the list and must not be counted.
            if (!unit) continue;
            players++;
            var c = unit.GetComponent<Character>();
            if (c != null && c.selected) selected++;
        }
        foreach (var unit in GameModel.EnemyAllUnits)
            if (unit) enemies++;
        // The text is rebuilt only when a count changes.
        if (players == _shownPlayer && enemies == _shownEnemy && selected == _shownSelected) return;
        _shownPlayer = players;
        _shownEnemy = enemies;
        _shownSelected = selected;
        _unitsText.text = "Player Units: " + players + "  |  Enemy Units: " + enemies + "  |  Selected Units: " + selected;
    }

    public void ShowVictory()
    {
        GamePanel?.SetActive(false);
        VictoryMenu?.SetActive(true);
        var location = GameModel.LocationInfo;
        if (location != null)
        {
            // The location is marked as completed before the next scene is scheduled, so the
            // result is already stored when that scene loads.
            location.IsCompleted = true;
            location.OnLogLevelComplete();
        }
        // Indexes count from zero, so this means the sixth location or later in the fourth zone.
        // Zone 3, location 5 leads to the outro, while zone 3, location 4 returns to the map.
        bool lastLocations = GameModel.CurrentLocationIndex > 4 && GameModel.CampaignZone == 3;
        Invoke(lastLocations ? nameof(LoadOutro) : nameof(LoadMap), 4f);
    }

    public void LoadMap()
    {
        // The time scale is global and survives a scene change, so a battle left while frozen
        // would otherwise freeze the next scene too.
        Time.timeScale = 1f;
        SceneManager.LoadScene(MapScene);
    }

    public void LoadOutro()
    {
        Time.timeScale = 1f;
        SceneManager.LoadScene(OutroScene);
    }

    public void openMissionPanel() => missionPanel?.SetActive(true);

    public void closeMissionPanel() => missionPanel?.SetActive(false);

    public void surrender()
    {
        // Raises the same flag as a fallen castle. Update still runs with the clock stopped and
        // opens the game over panel.
        Time.timeScale = 0f;
        gameOver = true;
    }

    public void endGame() => Application.Quit();

    /// <summary>The same castle battle again.</summary>
    public void restart()
    {
        Time.timeScale = 1f;
        // The request is made before the scene load. GameModel.LocationInfo is left as it is, so
        // the new Start finds it set and builds the same field.
        CastleBattleSignal.Request();
        SceneManager.LoadScene(GameScene);
    }

    public void pause()
    {
        Time.timeScale = 0f;
        // Buttons and other frame updates keep running at time scale zero, which is how resume can
        // still be reached from the panel.
        SetActiveByName(PausePanelName, true);
    }

    public void resume()
    {
        Time.timeScale = 1f;
        SetActiveByName(PausePanelName, false);
    }

    public const string PausePanelName = "Castle pause panel";

    static void SetActiveByName(string objectName, bool active)
    {
        // The pause panel is inactive during play, so an ordinary search by name would not find it
        // when pause wants to show it.
        var found = Host.Current.Objects.FindIncludingInactive(objectName);
        if (found != null) found.SetActive(active);
    }

    public void showHideUnits()
    {
        if (characterButtons == null) return;
        characterButtons.SetActive(!characterButtons.activeSelf);
        // Read after the switch, so the label matches the new state: "-" while the buttons are
        // shown, "+" while they are hidden.
        SetToggleLabel(showHideUnitsButton, characterButtons.activeSelf);
    }

    public void showHideMinimap()
    {
        // Only the wish is changed here; UpdateMinimap applies it on the next frame together with
        // the open panels.
        showMinimap = !showMinimap;
        SetToggleLabel(showHideMinimapButton, showMinimap);
    }

    static void SetToggleLabel(GameObject? toggle, bool shown)
    {
        var label = LabelOf(toggle);
        if (label != null) label.text = shown ? "-" : "+";
    }

    /// <summary>The outcome of the last castle battle, cleared where any battle starts.</summary>
    public static void ResetOutcome()
    {
        // Static values are not cleared by loading a scene, so a leftover flag would decide the
        // next battle on its first frame.
        gameOver = false;
        victory = false;
        enemiesKilled = 0;
    }

    /// <summary>Host reset, for tests and tools only.</summary>
    public static void ResetForNewProcess()
    {
        ResetOutcome();
        StartMenu = null;
        Instance = null;
    }
}
