using System.Runtime.CompilerServices;

namespace Stickmen.Game;

/// <summary>
/// Paints a unit model in its side's colour set: the player's chosen colour, or the opponent's
/// colour of this battle. Repaints whenever the player chooses a colour.
/// </summary>
[Poolable]
public sealed class UnitColors : Behaviour
{
    /// <summary>The model belongs to the opponent.</summary>
    public bool IsEnemy;
    /// <summary>Mesh parts that take the set's material.</summary>
    public MeshRenderer[] _renderers = [];
    /// <summary>Stick figures whose body takes the set's colour; when no parts are given, every figure below the model.</summary>
    public StickFigureRenderer[] _figures = [];
    /// <summary>
    /// Light-blade figures: their accessory (the blade) takes the set's blade colour, the weapon
    /// tint of the unit buttons, since figures draw the blade rather than show a picture.
    /// </summary>
    public StickFigureRenderer[] _lazerSwordSpriteRenderers = [];

    GameModel.GameEvent? _refresh;
    // The figures found below the model, kept for the object's next life in the pool (its tree is the same then).
    StickFigureRenderer[]? _found;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected override void Awake()
    {
        if (_renderers.Length == 0 && _figures.Length == 0) _figures = _found ??= GetComponentsInChildren<StickFigureRenderer>(true);
    }

    protected override void OnEnable() => ColorSelectController.OnColorSelected += _refresh ??= Refresh;
    protected override void OnDisable() { if (_refresh != null) ColorSelectController.OnColorSelected -= _refresh; }
    protected override void Start() => Invoke(nameof(Refresh), 0.01f);

    /// <summary>The colour index of this model's side.</summary>
    public int ColorIndex => IsEnemy ? GameModel.EnemyUnitColor : GameModel.PlayerColor;

    public void Refresh()
    {
        var settings = MaterialsSettings.Current(nameof(UnitColors));
        if (settings == null) return;
        int c = ColorIndex;
        if (!settings.HasColor(c))
        {
            Debug.LogError($"UnitColors on {name}: there is no colour set {c}; colours left as they are");
            return;
        }
        var material = settings.Materials[c];
        foreach (var r in _renderers)
            if (r) r.sharedMaterial = material;
        foreach (var f in _figures)
            if (f) f.bodyColor = material.color;
        if (_lazerSwordSpriteRenderers.Length > 0 && c < settings.ButtonCharacterSwordColors.Length)
        {
            var blade = settings.ButtonCharacterSwordColors[c];
            foreach (var f in _lazerSwordSpriteRenderers)
                if (f) f.accessoryColor = blade;
        }
    }
}
