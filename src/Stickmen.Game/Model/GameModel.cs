using Stickmen.Platform;

namespace Stickmen.Game;

/// <summary>
/// State shared by every component of a battle. It lives once per process and survives scene
/// loads; <see cref="InitGame"/> is the only reset the game performs.
/// </summary>
public static class GameModel
{
    /// <summary>A battle notification: no arguments, no result.</summary>
    public delegate void GameEvent();

    /// <summary>Level threshold of the formation battle and its HUD.</summary>
    public const int MaxLevel = 22;

    // Settings keys of the persisted properties below.
    public const string LEVEL = "LEVEL";
    public const string FIRST_LAUNCH = "FIRST_LAUNCH";
    public const string FIRST_MISSION_PRESSED = "FIRST_MISSION_PRESSED";
    public const string TUTORIAL_FINISHED = "TUTORIAL_FINISHED";
    public const string PLAYER_COLOR = "PLAYER_COLOR";
    public const string PLAYER_COLOR_SET = "PLAYER_COLOR_SET";
    public const string CAMPAIGN_ZONE = "CAMPAIGN_ZONE";

    // Gold income per level stops growing at this level.
    const int GoldLevelCap = 21;
    const int GoldPerLevel = 44;
    const int BaseGold = 200;

    public static int Gold;
    public static TacticTypes PlayerTactic;
    public static TacticTypes OpponentTactic;

    // Raising an event calls its list as it stood when it was raised, so callbacks may subscribe
    // or unsubscribe freely while it runs (see GameEventList).
    static readonly GameEventList _onPlayerTacticChange = new();
    public static event GameEvent? OnPlayerTacticChange { add => _onPlayerTacticChange.Add(value); remove => _onPlayerTacticChange.Remove(value); }
    static readonly GameEventList _onPlayerAttackStart = new();
    public static event GameEvent? OnPlayerAttackStart { add => _onPlayerAttackStart.Add(value); remove => _onPlayerAttackStart.Remove(value); }
    static readonly GameEventList _onPlayerDefenseStart = new();
    public static event GameEvent? OnPlayerDefenseStart { add => _onPlayerDefenseStart.Add(value); remove => _onPlayerDefenseStart.Remove(value); }
    static readonly GameEventList _onPlayerIdleStart = new();
    public static event GameEvent? OnPlayerIdleStart { add => _onPlayerIdleStart.Add(value); remove => _onPlayerIdleStart.Remove(value); }
    static readonly GameEventList _onOpponentTacticChange = new();
    public static event GameEvent? OnOpponentTacticChange { add => _onOpponentTacticChange.Add(value); remove => _onOpponentTacticChange.Remove(value); }
    static readonly GameEventList _onOpponentAttackStart = new();
    public static event GameEvent? OnOpponentAttackStart { add => _onOpponentAttackStart.Add(value); remove => _onOpponentAttackStart.Remove(value); }
    static readonly GameEventList _onOpponentDefenseStart = new();
    public static event GameEvent? OnOpponentDefenseStart { add => _onOpponentDefenseStart.Add(value); remove => _onOpponentDefenseStart.Remove(value); }
    static readonly GameEventList _onOpponentIdleStart = new();
    public static event GameEvent? OnOpponentIdleStart { add => _onOpponentIdleStart.Add(value); remove => _onOpponentIdleStart.Remove(value); }
    static readonly GameEventList _onPressMission = new();
    public static event GameEvent? OnPressMission { add => _onPressMission.Add(value); remove => _onPressMission.Remove(value); }
    static readonly GameEventList _onPlayerWin = new();
    public static event GameEvent? OnPlayerWin { add => _onPlayerWin.Add(value); remove => _onPlayerWin.Remove(value); }
    static readonly GameEventList _onStart = new();
    public static event GameEvent? OnStart { add => _onStart.Add(value); remove => _onStart.Remove(value); }

    public static List<GoldResource> GoldResources = new();
    /// <summary>Never filled by anything; only its count is read.</summary>
    public static List<Transform> PlayerGoldCollectors = new();
    /// <summary>Each living player unit's position node.</summary>
    public static List<Transform> PlayerTroops = new();
    /// <summary>The same units as scene objects; may hold destroyed units, readers skip them.</summary>
    public static List<GameObject> PlayerAllUnits = new();
    /// <summary>Never filled by anything; only its count is read.</summary>
    public static List<Transform> EnemyGoldCollectors = new();
    public static List<Transform> EnemyTroops = new();
    public static List<GameObject> EnemyAllUnits = new();
    public static LocationInfo? LocationInfo;
    public static Sprite? EnemyHouseSprite;
    public static bool LoggedAppLaunch;
    public static int CurrentLocationIndex;
    public static int EnemyUnitColor;
    public static bool IsInFPSMode;
    public static bool LowPlayerFPSDamage;
    public static float PlayerFpsX;
    public static BackgroundTypes BackgroundType;

    // Persisted progress: every access goes to the settings store, so other writers are never shadowed.

    /// <summary>The highest level the counter holds; past 22 every level plays alike, and the raise must never overflow.</summary>
    public const int LevelCeiling = 1_000_000;
    static int? _reportedLevel;

    /// <summary>
    /// The formation battle's level counter, 1 to <see cref="LevelCeiling"/>. A stored value out of
    /// that range (hand-edited, or from an older build) is read as the nearest end, with one error line.
    /// </summary>
    public static int Level
    {
        get => InLevelRange(PlayerPrefs.GetInt(LEVEL, 1));
        set => PlayerPrefs.SetInt(LEVEL, InLevelRange(value));
    }

    static int InLevelRange(int value)
    {
        int level = Math.Clamp(value, 1, LevelCeiling);
        if (level != value && _reportedLevel != value)
        {
            _reportedLevel = value;
            Debug.LogError($"Settings value {LEVEL} = {value} is out of range (1 to {LevelCeiling}); level {level} is used");
        }
        return level;
    }

    /// <summary>
    /// The campaign's zone (0 to 3): the zone of the last started mission, or the last zone announced
    /// as unlocked. Kept apart from <see cref="Level"/>, so a campaign mission never touches the
    /// formation battle's progress.
    /// </summary>
    public static int CampaignZone
    {
        get => PlayerPrefs.GetInt(CAMPAIGN_ZONE, 0);
        set => PlayerPrefs.SetInt(CAMPAIGN_ZONE, value);
    }

    public static int PlayerColor
    {
        get => PlayerPrefs.GetInt(PLAYER_COLOR, 0);
        set => PlayerPrefs.SetInt(PLAYER_COLOR, value);
    }

    public static bool PlayerColorSet
    {
        get => PlayerPrefs.ReadFlag(PLAYER_COLOR_SET, false);
        set => PlayerPrefs.WriteFlag(PLAYER_COLOR_SET, value);
    }

    public static bool FirstLaunch
    {
        get => PlayerPrefs.ReadFlag(FIRST_LAUNCH, true);
        set => PlayerPrefs.WriteFlag(FIRST_LAUNCH, value);
    }

    public static bool FirstMissionPressed
    {
        get => PlayerPrefs.ReadFlag(FIRST_MISSION_PRESSED, false);
        set => PlayerPrefs.WriteFlag(FIRST_MISSION_PRESSED, value);
    }

    public static bool TutorialFinished
    {
        get => PlayerPrefs.ReadFlag(TUTORIAL_FINISHED, false);
        set => PlayerPrefs.WriteFlag(TUTORIAL_FINISHED, value);
    }

    /// <summary>
    /// Start of a formation battle: gold, the player's tactic and the unit and deposit lists.
    /// The opponent's tactic, the events, the location and the first-person flags carry over.
    /// </summary>
    public static void InitGame()
    {
        ResetGold();
        PlayerTactic = TacticTypes.Defend;
        GoldResources = new List<GoldResource>();
        PlayerGoldCollectors = new List<Transform>();
        PlayerTroops = new List<Transform>();
        EnemyGoldCollectors = new List<Transform>();
        EnemyTroops = new List<Transform>();
        PlayerAllUnits = new List<GameObject>();
        EnemyAllUnits = new List<GameObject>();
    }

    public static void ResetGold() => Gold = Math.Min(Level, GoldLevelCap) * GoldPerLevel + BaseGold;

    /// <summary>
    /// Host reset, for tests and tools only: puts every static back to its process-start value
    /// (zero, false, absent, Defend, empty lists, no subscribers). The game never calls it.
    /// </summary>
    public static void ResetForNewProcess()
    {
        Gold = 0;
        PlayerTactic = TacticTypes.Defend;
        OpponentTactic = TacticTypes.Defend;
        _onPlayerTacticChange.Clear();
        _onPlayerAttackStart.Clear();
        _onPlayerDefenseStart.Clear();
        _onPlayerIdleStart.Clear();
        _onOpponentTacticChange.Clear();
        _onOpponentAttackStart.Clear();
        _onOpponentDefenseStart.Clear();
        _onOpponentIdleStart.Clear();
        _onPressMission.Clear();
        _onPlayerWin.Clear();
        _onStart.Clear();
        GoldResources = new List<GoldResource>();
        PlayerGoldCollectors = new List<Transform>();
        PlayerTroops = new List<Transform>();
        PlayerAllUnits = new List<GameObject>();
        EnemyGoldCollectors = new List<Transform>();
        EnemyTroops = new List<Transform>();
        EnemyAllUnits = new List<GameObject>();
        LocationInfo = null;
        EnemyHouseSprite = null;
        LoggedAppLaunch = false;
        CurrentLocationIndex = 0;
        EnemyUnitColor = 0;
        IsInFPSMode = false;
        LowPlayerFPSDamage = false;
        PlayerFpsX = 0f;
        BackgroundType = BackgroundTypes.Default;
        _reportedLevel = null;
    }

    // Unit registries. A unit is given by its scene object or any of its components (its
    // Character, its Transform); the troop lists keep the position node, the all-units lists the object.

    public static void AddPlayerTroop(GameObject unit) => Add(unit, PlayerTroops, PlayerAllUnits, nameof(AddPlayerTroop));
    public static void AddPlayerTroop(Component unit) => Add(unit?.gameObject, PlayerTroops, PlayerAllUnits, nameof(AddPlayerTroop));
    public static void AddEnemyTroop(GameObject unit) => Add(unit, EnemyTroops, EnemyAllUnits, nameof(AddEnemyTroop));
    public static void AddEnemyTroop(Component unit) => Add(unit?.gameObject, EnemyTroops, EnemyAllUnits, nameof(AddEnemyTroop));

    public static void RegisterPlayerTroopDeath(GameObject unit) => Remove(unit, PlayerTroops, PlayerAllUnits);
    public static void RegisterPlayerTroopDeath(Component unit) => Remove(unit?.gameObject, PlayerTroops, PlayerAllUnits);
    public static void RegisterEnemyTroopDeath(GameObject unit) => Remove(unit, EnemyTroops, EnemyAllUnits);
    public static void RegisterEnemyTroopDeath(Component unit) => Remove(unit?.gameObject, EnemyTroops, EnemyAllUnits);

    // Once per unit of a spawn: compiled optimised ahead.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    static void Add(GameObject? unit, List<Transform> troops, List<GameObject> all, string caller)
    {
        // A dead unit in a troop list would hold a battle open forever.
        if (!EngineObject.IsAlive(unit))
        {
            Debug.LogError($"GameModel.{caller}: the unit is missing or already destroyed; not registered");
            return;
        }
        troops.Add(unit!.transform);
        all.Add(unit);
        TargetGrid.NoteAdded(all);
    }

    static void Remove(GameObject? unit, List<Transform> troops, List<GameObject> all)
    {
        // Destroyed engine objects compare equal to each other, so match by reference only.
        if (unit is null) return;
        RemoveFirst(troops, unit.transform);
        if (RemoveFirst(all, unit)) TargetGrid.NoteRemoved(all, unit);
    }

    static bool RemoveFirst<T>(List<T> list, T item) where T : class
    {
        for (int i = 0; i < list.Count; i++)
        {
            if (ReferenceEquals(list[i], item))
            {
                list.RemoveAt(i);
                return true;
            }
        }
        return false;
    }

    // Tactic commands: store the tactic first, so subscribers of either event already read the new one.

    public static void OnPlayerSelectAttackInvoke()
    {
        PlayerTactic = TacticTypes.Attack;
        _onPlayerTacticChange.Raise();
        _onPlayerAttackStart.Raise();
    }

    public static void OnPlayerSelectDefenseInvoke()
    {
        PlayerTactic = TacticTypes.Defend;
        _onPlayerTacticChange.Raise();
        _onPlayerDefenseStart.Raise();
    }

    public static void OnPlayerSelectIdleInvoke()
    {
        _onPlayerTacticChange.Raise();
        _onPlayerIdleStart.Raise();
    }

    public static void OnOpponentSelectAttackInvoke()
    {
        OpponentTactic = TacticTypes.Attack;
        _onOpponentTacticChange.Raise();
        _onOpponentAttackStart.Raise();
    }

    public static void OnOpponentSelectDefenseInvoke()
    {
        OpponentTactic = TacticTypes.Defend;
        _onOpponentTacticChange.Raise();
        _onOpponentDefenseStart.Raise();
    }

    public static void OnOpponentSelectIdleInvoke()
    {
        _onOpponentTacticChange.Raise();
        _onOpponentIdleStart.Raise();
    }

    /// <summary>How many callbacks an event has, by its name (tools and tests).</summary>
    public static int SubscriberCount(string eventName) => eventName switch
    {
        nameof(OnPlayerTacticChange) => _onPlayerTacticChange.Count,
        nameof(OnPlayerAttackStart) => _onPlayerAttackStart.Count,
        nameof(OnPlayerDefenseStart) => _onPlayerDefenseStart.Count,
        nameof(OnPlayerIdleStart) => _onPlayerIdleStart.Count,
        nameof(OnOpponentTacticChange) => _onOpponentTacticChange.Count,
        nameof(OnOpponentAttackStart) => _onOpponentAttackStart.Count,
        nameof(OnOpponentDefenseStart) => _onOpponentDefenseStart.Count,
        nameof(OnOpponentIdleStart) => _onOpponentIdleStart.Count,
        nameof(OnPressMission) => _onPressMission.Count,
        nameof(OnPlayerWin) => _onPlayerWin.Count,
        nameof(OnStart) => _onStart.Count,
        _ => throw new ArgumentException($"GameModel has no event {eventName}", nameof(eventName)),
    };

    public static void OnPlayerWinInvoke() => _onPlayerWin.Raise();
    public static void OnStartInvoke() => _onStart.Raise();
    public static void OnPressMissionInvoke() => _onPressMission.Raise();

    // Subscription operations, one pair per event (the same as += and -= on the event).
    // Unsubscribing removes the most recent subscription of that callback; an absent one is ignored.

    public static void SubscribeOnPlayerTacticChange(GameEvent callback) => OnPlayerTacticChange += callback;
    public static void UnsubscribeOnPlayerTacticChange(GameEvent callback) => OnPlayerTacticChange -= callback;
    public static void SubscribeOnPlayerAttackStart(GameEvent callback) => OnPlayerAttackStart += callback;
    public static void UnsubscribeOnPlayerAttackStart(GameEvent callback) => OnPlayerAttackStart -= callback;
    public static void SubscribeOnPlayerDefenseStart(GameEvent callback) => OnPlayerDefenseStart += callback;
    public static void UnsubscribeOnPlayerDefenseStart(GameEvent callback) => OnPlayerDefenseStart -= callback;
    public static void SubscribeOnPlayerIdleStart(GameEvent callback) => OnPlayerIdleStart += callback;
    public static void UnsubscribeOnPlayerIdleStart(GameEvent callback) => OnPlayerIdleStart -= callback;
    public static void SubscribeOnOpponentTacticChange(GameEvent callback) => OnOpponentTacticChange += callback;
    public static void UnsubscribeOnOpponentTacticChange(GameEvent callback) => OnOpponentTacticChange -= callback;
    public static void SubscribeOnOpponentAttackStart(GameEvent callback) => OnOpponentAttackStart += callback;
    public static void UnsubscribeOnOpponentAttackStart(GameEvent callback) => OnOpponentAttackStart -= callback;
    public static void SubscribeOnOpponentDefenseStart(GameEvent callback) => OnOpponentDefenseStart += callback;
    public static void UnsubscribeOnOpponentDefenseStart(GameEvent callback) => OnOpponentDefenseStart -= callback;
    public static void SubscribeOnOpponentIdleStart(GameEvent callback) => OnOpponentIdleStart += callback;
    public static void UnsubscribeOnOpponentIdleStart(GameEvent callback) => OnOpponentIdleStart -= callback;
    public static void SubscribeOnPressMission(GameEvent callback) => OnPressMission += callback;
    public static void UnsubscribeOnPressMission(GameEvent callback) => OnPressMission -= callback;
    public static void SubscribeOnPlayerWin(GameEvent callback) => OnPlayerWin += callback;
    public static void UnsubscribeOnPlayerWin(GameEvent callback) => OnPlayerWin -= callback;
    public static void SubscribeOnStart(GameEvent callback) => OnStart += callback;
    public static void UnsubscribeOnStart(GameEvent callback) => OnStart -= callback;
}
