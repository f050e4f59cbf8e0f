namespace Stickmen.Game;

/// <summary>
/// The first castle battle's tutorial, in four steps: swipe to the enemy castle and back, train
/// two gold miners, train three soldiers, give the attack order. Arrows, castle icons and a text
/// line show the way; the training panel and the order buttons appear when their step comes. In
/// every other castle battle it stays idle and touches nothing. The army production counts the
/// training requests in <see cref="TrainedGoldMiners"/> and <see cref="TrainedSoldiers"/>.
/// </summary>
public class TutorialController : Behaviour
{
    public const string SwipeText = "Swipe!";
    public const string GoldMinersText = "Train 2 Gold Miners";
    public const string SoldiersText = "Train 3 Soldiers";
    const int GoldMinersToTrain = 2;
    const int SoldiersToTrain = 3;

    public Text? _tutorialText;
    public GameObject? _castleIcons;
    public GameObject? _tutorialTextPanel;
    public GameObject? _arrowGoldMiner;
    public GameObject? _arrowSoldier;
    Action _tutorialAction;
    /// <summary>The battle interface's game panel (gold, castles, orders, pause).</summary>
    public GameObject? _gameUI;
    /// <summary>The unit buttons, which stand apart from the game panel; hidden and shown with it.</summary>
    public GameObject? _trainingPanel;
    bool _needToSwipeBack;
    public GameObject? _arrowSwipeR, _arrowSwipeL;
    public static int TrainedGoldMiners;
    public static int TrainedSoldiers;
    public GameObject? _unitActions;
    public GameObject? _arrowAttack;

    readonly Action _stepNoAction, _stepSwipe, _stepGoldMiners, _stepSoldiers, _stepAttack;
    bool _subscribed;

    public TutorialController()
    {
        _stepNoAction = ActionNoAction;
        _stepSwipe = ActionTutorialSwipeLR;
        _stepGoldMiners = ActionBuildGoldMiner;
        _stepSoldiers = ActionBuildSoldiers;
        _stepAttack = ActionAttack;
        _tutorialAction = _stepNoAction;
    }

    /// <summary>The current step by its operation's name ("ActionTutorialSwipeLR", ...), for tests and tools.</summary>
    public string CurrentStepName => _tutorialAction.Method.Name;

    static bool IsTutorialLocation => Manager.IsTutorialLocation;

    protected override void OnEnable()
    {
        if (!IsTutorialLocation || _subscribed) return;
        GameModel.OnPlayerAttackStart += RecieveCommandAttack;
        _subscribed = true;
    }

    protected override void OnDisable()
    {
        if (!_subscribed) return;
        GameModel.OnPlayerAttackStart -= RecieveCommandAttack;
        _subscribed = false;
    }

    protected override void Start()
    {
        TrainedGoldMiners = 0;
        TrainedSoldiers = 0;
        GoIdle();
        if (!IsTutorialLocation) return;
        Debug.Log("Tutorial started");
        Invoke(nameof(TurnOffGameUI), 0.1f);
        Invoke(nameof(TurnOffGameUI), 1.6f);
        Invoke(nameof(StartActionTutorialSwipeLR), 1.5f);
        SetShown(_unitActions, false);
    }

    protected override void Update() => _tutorialAction();

    void ActionNoAction() { }

    public void TurnOffGameUI()
    {
        SetShown(_gameUI, false);
        SetShown(_trainingPanel, false);
    }

    void ShowGameUI()
    {
        SetShown(_gameUI, true);
        SetShown(_trainingPanel, true);
    }

    public void EnableUnitActions() => SetShown(_unitActions, true);

    public void StartActionTutorialSwipeLR()
    {
        SetShown(_arrowSwipeR, true);
        SetShown(_arrowSwipeL, false);
        SetTutorialText(SwipeText);
        SetShown(_castleIcons, true);
        _tutorialAction = _stepSwipe;
        Debug.Log("Tutorial step: swipe");
    }

    void ActionTutorialSwipeLR()
    {
        var camera = Inertia.Instance;
        if (camera == null) return;
        if (!_needToSwipeBack)
        {
            if (!camera.CameraNearEnemyCastle()) return;
            _needToSwipeBack = true;
            if (_arrowSwipeL != null && !_arrowSwipeL.activeSelf)
            {
                SetShown(_arrowSwipeR, false);
                SetShown(_arrowSwipeL, true);
                SetTutorialText(SwipeText);
            }
            Debug.Log("Tutorial: the enemy castle reached");
            return;
        }
        if (!camera.CameraNearPlayerCastle()) return;
        GoIdle();
        Invoke(nameof(StartActionBuildGoldMiner), 1f);
    }

    public void StartActionBuildGoldMiner()
    {
        SetShown(_arrowGoldMiner, true);
        ShowGameUI();
        SetTutorialText(GoldMinersText);
        _tutorialAction = _stepGoldMiners;
        Debug.Log("Tutorial step: gold miners");
    }

    void ActionBuildGoldMiner()
    {
        if (TrainedGoldMiners < GoldMinersToTrain) return;
        GoIdle();
        Invoke(nameof(StartActionBuildSoldiers), 1f);
    }

    public void StartActionBuildSoldiers()
    {
        SetShown(_arrowSoldier, true);
        ShowGameUI();
        SetTutorialText(SoldiersText);
        _tutorialAction = _stepSoldiers;
        Debug.Log("Tutorial step: soldiers");
    }

    void ActionBuildSoldiers()
    {
        if (TrainedSoldiers < SoldiersToTrain) return;
        GoIdle();
        Invoke(nameof(EnableUnitActions), 26f);
        Invoke(nameof(StartActionAttack), 27f);
    }

    public void StartActionAttack()
    {
        _tutorialAction = _stepAttack;
        SetShown(_arrowAttack, true);
        Debug.Log("Tutorial step: attack order");
    }

    // Waits for the attack order, which comes as an event.
    void ActionAttack() { }

    /// <summary>The player's attack order: ends the tutorial when the attack step waits for it, else nothing.</summary>
    public void RecieveCommandAttack()
    {
        if (_tutorialAction != _stepAttack) return;
        GoIdle();
        Debug.Log("Tutorial finished");
    }

    public void SetTutorialText(string text)
    {
        if (_tutorialText != null) _tutorialText.text = text;
        SetShown(_tutorialTextPanel, true);
    }

    public void HideTutorialText() => SetShown(_tutorialTextPanel, false);

    public void DisableAllTutorials()
    {
        HideTutorialText();
        SetShown(_castleIcons, false);
        SetShown(_arrowGoldMiner, false);
        SetShown(_arrowSoldier, false);
        SetShown(_arrowSwipeR, false);
        SetShown(_arrowSwipeL, false);
        SetShown(_arrowAttack, false);
    }

    void GoIdle()
    {
        _tutorialAction = _stepNoAction;
        DisableAllTutorials();
    }

    static void SetShown(GameObject? go, bool shown)
    {
        if (go != null) go.SetActive(shown);
    }

    /// <summary>Host reset, for tests and tools only.</summary>
    public static void ResetForNewProcess()
    {
        TrainedGoldMiners = 0;
        TrainedSoldiers = 0;
    }
}
