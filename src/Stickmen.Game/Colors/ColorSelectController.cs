namespace Stickmen.Game;

/// <summary>
/// The colour screen: the player picks the army's colour set once; a player who has confirmed a
/// colour before passes straight on to the battle.
/// </summary>
public sealed class ColorSelectController : Behaviour
{
    public const string NextScene = "Game";

    public static ColorSelectController? Instance;

    /// <summary>Raised after each choice; colour buttons and unit models redraw on it.</summary>
    static readonly GameEventList _onColorSelected = new();
    // Every unit model listens; a list that units leave without allocating keeps big battles cheap.
    public static event GameModel.GameEvent? OnColorSelected { add => _onColorSelected.Add(value); remove => _onColorSelected.Remove(value); }

    [SerializeField] GameObject? _loadingUI;
    /// <summary>The colour marked on the screen.</summary>
    public int SelectedColor;

    /// <summary>Scene data: the loading overlay shown while the battle loads.</summary>
    public GameObject? LoadingUI { get => _loadingUI; set => _loadingUI = value; }

    protected override void Start()
    {
        Instance = this;
        if (_loadingUI) _loadingUI!.SetActive(false);
        if (GameModel.PlayerColorSet) OnButtonNext();
    }

    public void OnButtonNext()
    {
        // A colour index outside every table (as -1, which sends the battle here) would bring the
        // player straight back; the marked colour stands in for it.
        if (GameModel.PlayerColor < 0) GameModel.PlayerColor = Math.Max(0, SelectedColor);
        SceneManager.LoadScene(NextScene);
        if (_loadingUI) _loadingUI!.SetActive(true);
        GameModel.PlayerColorSet = true;
    }

    /// <summary>Chooses colour <paramref name="index"/>, as its button does.</summary>
    public void OnSelectColor(int index) => Select(index);

    /// <summary>Marks and stores a colour and tells everyone who shows it.</summary>
    internal static void Select(int index)
    {
        var screen = Instance;
        if (!screen)
        {
            Debug.LogError($"ColorSelectController: no colour screen is running; colour {index} not chosen");
            return;
        }
        if (MaterialsSettings.Instance is { } settings && settings && !settings.HasColor(index))
        {
            Debug.LogError($"ColorSelectController: there is no colour set {index}; the choice is ignored");
            return;
        }
        screen!.SelectedColor = index;
        GameModel.PlayerColor = index;
        OnColorSelectedInvoke();
    }

    public static void OnColorSelectedInvoke() => _onColorSelected.Raise();

    /// <summary>Host reset for tests and tools: no screen, no subscribers.</summary>
    public static void ResetForNewProcess()
    {
        Instance = null;
        _onColorSelected.Clear();
    }
}
