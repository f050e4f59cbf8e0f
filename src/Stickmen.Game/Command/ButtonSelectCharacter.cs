namespace Stickmen.Game;

/// <summary>
/// One unit-type button of the formation battle's picker: shows the price in the player's colours
/// and, when pressed, makes its troop slot the one the next placement uses.
/// </summary>
public class ButtonSelectCharacter : Behaviour
{
    /// <summary>The slot whose frame shows before the player presses any button.</summary>
    public const int InitiallyFramedSlot = 1;

    public GameObject? _unitSelectSquare;
    /// <summary>Troop slot of <see cref="CharacterManager.troops"/> this button stands for.</summary>
    public int index;
    public Text? _priceText;
    public Image? _spriteMain;
    public Image? _spriteSwords;
    public GameObject? _characterImageRoot;

    protected override void Start()
    {
        if (_unitSelectSquare != null) _unitSelectSquare.SetActive(index == InitiallyFramedSlot);
        // The army manager and the colour tables publish themselves when they start.
        Invoke(nameof(Init), 0.01f);
    }

    public void Init()
    {
        var manager = CharacterManager.Instance;
        if (manager == null)
        {
            Debug.LogError("ButtonSelectCharacter: no CharacterManager in the scene; the price stays empty");
            return;
        }
        if (_priceText != null) _priceText.text = manager.GetUnitPrice(index).ToString(System.Globalization.CultureInfo.InvariantCulture);

        var settings = MaterialsSettings.Instance;
        if (settings == null) return;
        int color = GameModel.PlayerColor;
        if (_spriteMain != null && TryPick(settings.ButtonCharacterMainColors, color, out var main)) _spriteMain.color = main;
        if (_spriteSwords != null && TryPick(settings.ButtonCharacterSwordColors, color, out var swords)) _spriteSwords.color = swords;
    }

    static bool TryPick(Color[]? colors, int index, out Color color)
    {
        if (colors != null && index >= 0 && index < colors.Length)
        {
            color = colors[index];
            return true;
        }
        Debug.LogError($"ButtonSelectCharacter: no button colour for colour set {index}");
        color = default;
        return false;
    }

    /// <summary>Bound to the button's press.</summary>
    public void OnPress()
    {
        Debug.Log("index = " + index);
        if (UnitsSelectUI.Instance != null) UnitsSelectUI.Instance.DisableAllSelectUI();
        if (_unitSelectSquare != null) _unitSelectSquare.SetActive(true);
        if (CharacterManager.Instance != null) CharacterManager.Instance.selectedUnit = index;
    }

    /// <summary>A locked type shows neither its price nor its picture.</summary>
    public void DisablePrice()
    {
        if (_priceText != null) _priceText.gameObject.SetActive(false);
        if (_characterImageRoot != null) _characterImageRoot.SetActive(false);
    }
}
