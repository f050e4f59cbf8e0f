namespace Stickmen.Game;

/// <summary>The formation battle's unit picker: locks the unit types the player's level has not unlocked yet.</summary>
public class UnitsSelectUI : Behaviour
{
    /// <summary>Up to this level the picker's entries 8 and 9 are not offered at all.</summary>
    public const int HideLastEntriesUpToLevel = 9;
    static readonly int[] LastEntries = [8, 9];
    static readonly Color LockedTint = new(1f, 1f, 1f, 0.5f);

    public GameObject[] _unitsSelect = [];
    public GameObject[] _unitsButtons = [];
    public static UnitsSelectUI? Instance;
    public Sprite? _lockedSprite;
    /// <summary>For each entry of <see cref="_unitsButtons"/>, the level from which it is unlocked.</summary>
    public int[] _unitUnlockLevel = [];

    protected override void Start()
    {
        Instance = this;
        int level = GameModel.Level;
        if (_unitUnlockLevel.Length < _unitsButtons.Length)
            Debug.LogError($"UnitsSelectUI: {_unitsButtons.Length} buttons but {_unitUnlockLevel.Length} unlock levels; the rest stay unlocked");
        for (int i = 0; i < _unitsButtons.Length; i++)
        {
            var entry = _unitsButtons[i];
            if (entry == null) continue;
            int unlockLevel = i < _unitUnlockLevel.Length ? _unitUnlockLevel[i] : int.MinValue;
            if (level < unlockLevel) Lock(entry);
            else entry.SetActive(true);
        }
        if (level <= HideLastEntriesUpToLevel)
            foreach (int i in LastEntries)
                if (i < _unitsButtons.Length && _unitsButtons[i] != null) _unitsButtons[i].SetActive(false);
    }

    // A reloaded scene must not reach the destroyed instance of the one before.
    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    void Lock(GameObject entry)
    {
        var button = entry.GetComponent<Button>();
        if (button != null)
        {
            // Unpressable at once; the component itself goes at the end of the frame.
            button.interactable = false;
            Destroy(button);
        }
        var image = entry.GetComponent<Image>();
        if (image != null)
        {
            image.sprite = _lockedSprite;
            image.color = LockedTint;
        }
        var select = entry.GetComponent<ButtonSelectCharacter>();
        if (select != null) select.DisablePrice();
    }

    /// <summary>Hides every select frame.</summary>
    public void DisableAllSelectUI()
    {
        foreach (var frame in _unitsSelect)
            if (frame != null) frame.SetActive(false);
    }
}
