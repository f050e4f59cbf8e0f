using System.Collections;
using System.Numerics;

namespace Stickmen.Game;

/// <summary>
/// The player's army: the troop slots this battle offers, gold turned into units, the gold warning
/// and the notice of gold gained. The formation battle places units on spots here; the castle
/// battle's training queue keeps its state in the fields below and runs through
/// <see cref="_characterBuildAction"/> once it is built.
/// </summary>
public partial class CharacterManager : Behaviour
{
    // Scene objects found by name when the manager starts.
    public const string CharacterButtonsName = "Character buttons";
    public const string AddedGoldTextName = "added gold text";
    public const string GoldWarningName = "gold warning";
    public const string CharacterSelectionButtonName = "Character selection button";
    /// <summary>Container made for the units this manager trains.</summary>
    public const string CharactersName = "Characters";
    /// <summary>Child label of a castle-battle unit button that shows the unit's name.</summary>
    public const string UnitNameLabel = "Name";

    /// <summary>"ShieldKnight" reads as "Shield Knight".</summary>
    static string DisplayName(string type) =>
        string.Concat(type.Select((c, i) => i > 0 && char.IsUpper(c) && !char.IsUpper(type[i - 1]) ? " " + c : c.ToString()));

    /// <summary>Child of a castle-battle unit button that takes the slot number into its name.</summary>
    public const string TrainButtonName = "TrainButton";

    const float GoldWarningSeconds = 2f;
    const float GoldNoticeSeconds = 0.7f;
    const float UnitScale = 2f;
    // The slot-9 unit is big already; it grows less.
    const int LargeUnitSlot = 9;
    const float LargeUnitScale = 1.7f;
    static readonly WaitForSeconds GoldWarningWait = new(GoldWarningSeconds);
    static readonly WaitForSeconds GoldNoticeWait = new(GoldNoticeSeconds);

    public ParticleSystem? newUnitEffect;
    public bool highlightSelectedButton;
    public Color buttonHighlight = Color.white;
    /// <summary>Template of the castle battle's unit buttons.</summary>
    public Button? button;
    public List<Troop> troops = new();
    public List<int> buildQueue = new();
    public List<Slider> characterBuildSliders = new();
    public List<buttonStats> characterButtonStatsList = new();
    /// <summary>The troop slot the next request or placement uses.</summary>
    public int selectedUnit;
    public GameObject? addedGoldText;
    public GameObject? goldWarning;
    public GameObject? characterList;
    public GameObject? characterParent;
    Action? _characterBuildAction;
    public static CharacterManager? Instance;
    float _currentCharacterBuildTimeRemaining;
    float _currentCharacterBuildTimeMax;
    int _currentCharacterBuildIndex;
    public int amountAdded;
    /// <summary>The selection-mode button, if the scene has one.</summary>
    public GameObject? selectButton;

    Text? _addedGoldLabel;
    Coroutine? _goldNotice;

    /// <summary>Slot of the unit in training (castle battle).</summary>
    public int CurrentCharacterBuildIndex => _currentCharacterBuildIndex;

    /// <summary>How far the unit in training is, 0 at its start towards 1 at its end.</summary>
    public float CurrentBuildProgress =>
        _currentCharacterBuildTimeMax > 0f ? 1f - _currentCharacterBuildTimeRemaining / _currentCharacterBuildTimeMax : 0f;

    /// <summary>
    /// Slots that get buttons, badges and the grey-out: in the castle battle (the manager has a
    /// unit-button template) the location's offer, else every troop slot.
    /// </summary>
    public int AvailableSlotCount =>
        button != null && GameModel.LocationInfo is { } location ? Math.Clamp(location.PlayerAvailableUnitTypes, 0, troops.Count) : troops.Count;

    /// <summary>The per-frame build step is the training one.</summary>
    public bool IsTraining => _characterBuildAction == _stepBuildCharacter;

    readonly Action _stepNoBuild, _stepBuildCharacter;

    public CharacterManager()
    {
        _stepNoBuild = ActionNoBuild;
        _stepBuildCharacter = ActionBuildCharacter;
    }

    protected override void Awake()
    {
        characterParent = new GameObject(CharactersName);
        // A button on a panel hidden at creation is not found by name: the scene hands it over then.
        var found = GameObject.Find(CharacterSelectionButtonName);
        if (found != null) selectButton = found;
    }

    protected override void Start()
    {
        // Every battle begins with the player's army on defence.
        GameModel.OnPlayerSelectDefenseInvoke();
        Instance = this;
        buildQueue = new List<int>();
        characterBuildSliders = new List<Slider>();
        characterButtonStatsList = new List<buttonStats>();
        _characterBuildAction = _stepNoBuild;
        _currentCharacterBuildIndex = 0;
        _currentCharacterBuildTimeRemaining = _currentCharacterBuildTimeMax = 0f;

        characterList = FindRequired(CharacterButtonsName);
        addedGoldText = FindRequired(AddedGoldTextName);
        goldWarning = FindRequired(GoldWarningName);
        goldWarning?.SetActive(false);
        if (addedGoldText != null)
        {
            _addedGoldLabel = addedGoldText.GetComponentInChildren<Text>(true);
            addedGoldText.SetActive(false);
        }

        // The castle battle trains from unit buttons, made here before any request can come.
        if (button != null)
        {
            selectedUnit = NoSlotSelected;
            addCharacterButtons();
            RefreshGreyOut();
        }
        else selectedUnit = InitialSlot();
        // Selection mode outlives the scene: the button shows the mode this battle starts in.
        TintSelectButton();
    }

    /// <summary>The castle battle's selection before the first press: no slot.</summary>
    public const int NoSlotSelected = 14;

    // A reloaded scene must not reach the destroyed instance of the one before.
    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>
    /// The picker frames one slot before the player presses anything; the first placement must
    /// use that slot, or a tap would place another type than the one shown.
    /// </summary>
    int InitialSlot()
    {
        int framed = ButtonSelectCharacter.InitiallyFramedSlot;
        return framed < troops.Count ? framed : 0;
    }

    static GameObject? FindRequired(string objectName)
    {
        var found = GameObject.Find(objectName);
        if (found == null) Debug.LogError($"CharacterManager: no scene object named \"{objectName}\"");
        return found;
    }

    protected override void Update() => _characterBuildAction?.Invoke();

    void ActionNoBuild() { }

    /// <summary>Counts the unit in training down; when it is done it leaves the gate and the next one starts.</summary>
    void ActionBuildCharacter()
    {
        _currentCharacterBuildTimeRemaining -= Time.deltaTime;
        if (_currentCharacterBuildTimeRemaining >= 0f) return;
        selectedUnit = buildQueue[0];
        SpawnCharacter();
        buildQueue.RemoveAt(0);
        if (buildQueue.Count == 0) _characterBuildAction = _stepNoBuild;
        else NextCharacterBuildStart();
        RefreshQueueBadges();
        RefreshGreyOut();
    }

    void NextCharacterBuildStart()
    {
        _currentCharacterBuildIndex = buildQueue[0];
        float time = TryGetTroop(_currentCharacterBuildIndex, out var troop) ? troop.buildTime : 0f;
        _currentCharacterBuildTimeRemaining = _currentCharacterBuildTimeMax = time;
        _characterBuildAction = _stepBuildCharacter;
        foreach (var slider in characterBuildSliders)
            if (slider != null) slider.gameObject.SetActive(false);
        SetSliderShown(_currentCharacterBuildIndex, true);
        RefreshQueueBadges();
    }

    void SetSliderShown(int slot, bool shown)
    {
        if (slot >= 0 && slot < characterBuildSliders.Count && characterBuildSliders[slot] != null)
            characterBuildSliders[slot].gameObject.SetActive(shown);
    }

    /// <summary>The castle battle's unit buttons, one per offered slot, named by the slot number.</summary>
    public void addCharacterButtons()
    {
        if (button == null || characterList == null)
        {
            Debug.LogError("CharacterManager: no unit button template or no \"Character buttons\" container; no unit buttons");
            return;
        }
        for (int i = 0; i < AvailableSlotCount; i++)
        {
            var troop = troops[i];
            if (troop == null) continue;
            var made = Instantiate(button.gameObject, characterList.transform);
            made.name = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            made.SetActive(true);
            // Scripts and tests reach a button by a child named after its slot.
            var scriptTarget = made.transform.Find(TrainButtonName);
            if (scriptTarget != null) scriptTarget.name = TrainButtonName + made.name;
            var unitButton = made.GetComponent<Button>()!;
            var outline = made.GetComponent<Outline>();
            if (outline != null)
            {
                outline.effectColor = buttonHighlight;
                outline.enabled = i == 0 && highlightSelectedButton;
            }
            var image = made.GetComponent<Image>();
            if (image != null && troop.buttonImage != null) image.sprite = troop.buttonImage;
            unitButton.onClick.AddListener(() => selectUnit(int.Parse(made.name, System.Globalization.CultureInfo.InvariantCulture)));

            var slider = made.GetComponentInChildren<Slider>(true);
            if (slider != null)
            {
                characterBuildSliders.Add(slider);
                slider.gameObject.SetActive(false);
            }
            var badge = made.GetComponentInChildren<buttonStats>(true);
            if (badge != null)
            {
                characterButtonStatsList.Add(badge);
                if (badge.BuildQueueVisuals != null) badge.BuildQueueVisuals.SetActive(false);
            }
            var price = made.GetComponentInChildren<Text>(true);
            if (price != null) price.text = troop.troopCosts.ToString(System.Globalization.CultureInfo.InvariantCulture);
            var unitName = made.transform.Find(UnitNameLabel);
            if (unitName != null && unitName.GetComponent<Text>() is { } nameText && troop.deployableTroops != null)
                nameText.text = DisplayName(troop.deployableTroops.name);
            troop.button = unitButton;
        }
    }

    public void OnSelectUnit(int index) => selectedUnit = index;

    /// <summary>Price of a slot in gold; 0 with an error in the log for a slot that does not exist.</summary>
    public int GetUnitPrice(int index) => TryGetTroop(index, out var troop) ? troop.troopCosts : 0;

    /// <summary>A press on one of the castle battle's unit buttons.</summary>
    public void selectUnit(int unit)
    {
        if (highlightSelectedButton)
        {
            for (int i = 0; i < AvailableSlotCount; i++) SetOutline(troops[i].button, false);
            var pressed = EventSystem.current.currentSelectedGameObject;
            if (pressed != null) SetOutline(pressed.GetComponent<Button>(), true);
        }
        selectedUnit = unit;
        AddCharacterToBuildQueue(unit);
    }

    static void SetOutline(Button? unitButton, bool on)
    {
        if (unitButton == null) return;
        var outline = unitButton.GetComponent<Outline>();
        if (outline != null) outline.enabled = on;
    }

    /// <summary>
    /// A training request: paid at once, queued, trained in turn. Requests too dear for the gold
    /// held show the gold warning and queue nothing.
    /// </summary>
    public void AddCharacterToBuildQueue(int characterIndex)
    {
        if (Manager.IsTutorialBattle)
        {
            if (characterIndex == 1) TutorialController.TrainedSoldiers++;
            else if (characterIndex == 0) TutorialController.TrainedGoldMiners++;
        }
        if (GameSounds.Instance != null) GameSounds.Instance.PlayButtonSound();
        // The price of the slot asked for: paying the selected slot's would charge another unit's price.
        if (!TryGetTroop(characterIndex, out var troop)) return;
        if (GameModel.Gold < troop.troopCosts)
        {
            StartGoldWarning();
            return;
        }
        GameModel.Gold -= troop.troopCosts;
        buildQueue.Add(characterIndex);
        if (_characterBuildAction != _stepBuildCharacter) NextCharacterBuildStart();
        RefreshQueueBadges();
        RefreshGreyOut();
    }

    /// <summary>Sends the finished unit of the selected slot out of the player's castle gate.</summary>
    public void SpawnCharacter()
    {
        if (Manager.gameOver) return;
        if (!TryGetTroop(selectedUnit, out var troop)) return;
        if (!Manager.victory) PlayReadySound(selectedUnit);
        var template = troop.deployableTroops;
        var gate = PlayerCastleVisuals.Instance != null ? PlayerCastleVisuals.Instance.GatePosPlayer : null;
        if (template == null || gate == null)
        {
            Debug.LogError(template == null
                ? $"CharacterManager: troop slot {selectedUnit} has no unit template"
                : "CharacterManager: the player's castle has no gate; the unit is not made");
            return;
        }
        Debug.Log("CharacterManager spawn unit " + selectedUnit);
        var position = gate.transform.position;
        var unit = Instantiate(template, position, template.transform.rotation);
        PlayNewUnitEffect(position);
        unit.transform.SetParent(characterParent != null ? characterParent.transform : null, true);
        unit.transform.localScale *= selectedUnit == LargeUnitSlot ? LargeUnitScale : UnitScale;
        SetSliderShown(_currentCharacterBuildIndex, false);
        // Player gold miners bring their gold to the gate they left from.
        var character = unit.GetComponent<Character>();
        if (character != null) character.SetResourceGatePosition(gate);
        GameModel.AddPlayerTroop(unit.transform);
    }

    static void PlayReadySound(int slot)
    {
        var sounds = GameSounds.Instance;
        if (sounds == null) return;
        switch (slot)
        {
            case 0: sounds.PlaySoldierReadySound(1.2f); break;
            case 4: sounds.PlaySoldierReadySound(0.7f); break;
            case 6: sounds.PlayRobotReadySound(); break;
            case 7: sounds.PlayWizardReadySound(); break;
            default: sounds.PlaySoldierReadySound(1f); break;
        }
    }

    /// <summary>Each slot's badge shows how many of its units wait, the one in training included.</summary>
    void RefreshQueueBadges()
    {
        for (int i = 0; i < AvailableSlotCount && i < characterButtonStatsList.Count; i++)
        {
            var badge = characterButtonStatsList[i];
            if (badge == null) continue;
            int queued = 0;
            foreach (int slot in buildQueue) if (slot == i) queued++;
            if (badge.BuildQueueVisuals != null) badge.BuildQueueVisuals.SetActive(queued > 0);
            if (queued > 0 && badge.BuildQueueText != null) badge.BuildQueueText.text = queued.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Places a unit of the selected slot on a formation spot and pays for it.</summary>
    public void SpawnCharacter(Transform spawnPos)
    {
        if (Manager.gameOver) return;
        if (spawnPos == null)
        {
            Debug.LogError("CharacterManager.SpawnCharacter: no spot given");
            return;
        }
        if (!TryGetTroop(selectedUnit, out var troop)) return;
        if (GameModel.Gold < troop.troopCosts)
        {
            StartGoldWarning();
            return;
        }
        if (!Manager.victory && GameSounds.Instance != null)
            GameSounds.Instance.PlaySoldierReadySound(0.7f + 0.5f * Random.value);
        Debug.Log("CharacterManager spawn unit " + selectedUnit);

        var template = troop.deployableTroops;
        if (template == null)
        {
            Debug.LogError($"CharacterManager: troop slot {selectedUnit} has no unit template");
            return;
        }
        var position = spawnPos.position;
        var unit = Instantiate(template, position, template.transform.rotation);
        PlayNewUnitEffect(position);
        unit.transform.localScale *= selectedUnit == LargeUnitSlot ? LargeUnitScale : UnitScale;
        // Placed units face the opponent's side.
        unit.transform.rotation = VectorMath.Euler(0f, 90f, 0f);
        GameModel.AddPlayerTroop(unit.transform);
        GameModel.Gold -= troop.troopCosts;
        spawnPos.gameObject.SetActive(false);
        // Taps must reach the spots around the unit, not the unit.
        unit.layer = PhysicsWorld.IgnoreRaycastLayer;
    }

    void PlayNewUnitEffect(Vector3 position)
    {
        if (newUnitEffect == null) return;
        var effect = Instantiate(newUnitEffect, position, Quaternion.Identity);
        if (!effect.playOnAwake) effect.Play();
        Destroy(effect.gameObject, effect.duration + effect.startLifetime);
    }

    /// <summary>Adds gold; with the notice, "+amount" shows briefly.</summary>
    public void AddGold(int amount, bool showNotification)
    {
        GameModel.Gold += amount;
        RefreshGreyOut();
        amountAdded = amount;
        if (showNotification) StartGoldNotice();
    }

    /// <summary>Unit buttons of slots the player cannot pay for (and has none queued) turn grey.</summary>
    void RefreshGreyOut()
    {
        for (int i = 0; i < AvailableSlotCount; i++)
        {
            var troop = troops[i];
            if (troop?.button == null) continue;
            var image = troop.button.GetComponent<Image>();
            if (image == null) continue;
            bool available = GameModel.Gold >= troop.troopCosts || buildQueue.Contains(i);
            image.color = available ? Color.white : new Color(0.7f, 0.7f, 0.7f, 1f);
        }
    }

    bool TryGetTroop(int slot, out Troop troop)
    {
        if (slot >= 0 && slot < troops.Count && troops[slot] != null)
        {
            troop = troops[slot];
            return true;
        }
        Debug.LogError($"CharacterManager: no troop slot {slot} (the battle has {troops.Count})");
        troop = null!;
        return false;
    }

    void StartGoldWarning()
    {
        if (goldWarning == null) return;
        StartCoroutine(GoldWarning());
    }

    IEnumerator GoldWarning()
    {
        // A refusal while the warning shows does not restart it.
        if (goldWarning == null || goldWarning.activeSelf) yield break;
        goldWarning.SetActive(true);
        yield return GoldWarningWait;
        if (goldWarning != null) goldWarning.SetActive(false);
    }

    void StartGoldNotice()
    {
        if (addedGoldText == null) return;
        // A new amount replaces the one on show and gets its full time.
        if (_goldNotice != null) StopCoroutine(_goldNotice);
        _goldNotice = StartCoroutine(GoldNotice());
    }

    IEnumerator GoldNotice()
    {
        if (_addedGoldLabel != null) _addedGoldLabel.text = "+" + amountAdded;
        addedGoldText!.SetActive(true);
        yield return GoldNoticeWait;
        if (addedGoldText != null) addedGoldText.SetActive(false);
        _goldNotice = null;
    }
}
