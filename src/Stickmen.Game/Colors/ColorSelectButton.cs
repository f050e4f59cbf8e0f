namespace Stickmen.Game;

/// <summary>One colour of the colour screen: pressing it chooses the colour; its frame marks the chosen one.</summary>
public sealed class ColorSelectButton : Behaviour
{
    [SerializeField] int _index;
    [SerializeField] GameObject? _selectGraphic;
    GameModel.GameEvent? _refresh;

    /// <summary>Scene data: the colour this button stands for.</summary>
    public int Index { get => _index; set => _index = value; }
    /// <summary>Scene data: the frame shown while this colour is chosen.</summary>
    public GameObject? SelectGraphic { get => _selectGraphic; set => _selectGraphic = value; }

    protected override void OnEnable() => ColorSelectController.OnColorSelected += _refresh ??= Refresh;
    protected override void OnDisable() { if (_refresh != null) ColorSelectController.OnColorSelected -= _refresh; }
    protected override void Start() => Invoke(nameof(Refresh), 0.01f);

    public void OnPress() => ColorSelectController.Select(_index);

    public void Refresh()
    {
        var screen = ColorSelectController.Instance;
        if (!screen || !_selectGraphic) return;
        _selectGraphic!.SetActive(_index == screen!.SelectedColor);
    }
}
