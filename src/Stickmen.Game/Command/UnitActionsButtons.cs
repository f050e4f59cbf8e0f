namespace Stickmen.Game;

/// <summary>
/// The two order buttons, attack and defend. The button of the current tactic is marked and
/// cannot be pressed again.
/// </summary>
public class UnitActionsButtons : Behaviour
{
    public Color _colorSelected = new(1f, 0.85f, 0.3f);
    public Color _colorSelectable = Color.white;
    public Image? _imageAttack;
    public Image? _imageDefense;
    public Button? _buttonAttack;
    public Button? _buttonDefnse;
    public GameObject? _circleAttack;
    public GameObject? _circleDefense;
    public GameObject? _showUnitActionsBackground;

    protected override void Start()
    {
        // Without a campaign location (the formation battle) there is no backdrop.
        bool backdrop = GameModel.LocationInfo?.ShowUnitActionsDarkBackground ?? false;
        if (_showUnitActionsBackground != null) _showUnitActionsBackground.SetActive(backdrop);
        UpdateButtons();
    }

    /// <summary>Redraws both buttons from the player's tactic.</summary>
    public void UpdateButtons()
    {
        SetButton(GameModel.PlayerTactic == TacticTypes.Attack, _imageAttack, _buttonAttack, _circleAttack);
        SetButton(GameModel.PlayerTactic == TacticTypes.Defend, _imageDefense, _buttonDefnse, _circleDefense);
    }

    public void SetButton(bool isSelected, Image? image, Button? button, GameObject? circle)
    {
        if (circle != null) circle.SetActive(isSelected);
        if (image != null) image.color = isSelected ? _colorSelected : _colorSelectable;
        if (button != null) button.interactable = !isSelected;
    }

    public void OnSelectAttack()
    {
        if (GameSounds.Instance != null) GameSounds.Instance.PlayButtonSound();
        GameModel.OnPlayerSelectAttackInvoke();
        UpdateButtons();
    }

    public void OnSelectDefense()
    {
        if (GameSounds.Instance != null) GameSounds.Instance.PlayButtonSound();
        GameModel.OnPlayerSelectDefenseInvoke();
        UpdateButtons();
    }
}
