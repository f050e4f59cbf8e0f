using System.Numerics;

namespace Stickmen.Game;

/// <summary>
/// Lays out the grid of formation spots around its own position and shows or hides them all.
/// It also routes a press on the battlefield to the spot under the pointer: one ray per press
/// serves every spot.
/// </summary>
public class FormationButtonsVisuals : Behaviour
{
    public const string FormationButtonPath = "Game/FormationButton";
    /// <summary>Spots are named this followed by their creation order, for scripts.</summary>
    public const string FormationButtonName = "FormationButton";
    /// <summary>Distance between neighbouring spots in world units.</summary>
    public const float Spacing = 4f;

    public int _buttonsX = 7;
    public int _buttonsZ = 6;
    public static FormationButtonsVisuals? Instance;
    public CharacterManager? _characterManager;
    public List<GameObject> Buttons = new();

    Camera? _camera;

    protected override void Start()
    {
        Instance = this;
        Buttons = new List<GameObject>();
        // Halves round towards zero: an odd size loses a column or row, and the grid reaches one
        // spot further towards -x and -z than towards +x and +z.
        int hx = _buttonsX / 2, hz = _buttonsZ / 2;
        var origin = transform.position;
        for (int i = -hx; i < hx; i++)
        {
            for (int j = -hz; j < hz; j++)
            {
                var spot = GameFactory.CreateGameObject(FormationButtonPath, origin + new Vector3(Spacing * i, 0f, Spacing * j));
                if (spot == null) return; // the factory has logged why
                spot.name = FormationButtonName + Buttons.Count;
                Buttons.Add(spot);
            }
        }
    }

    // A reloaded scene must not reach the destroyed instance of the one before.
    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    protected override void Update()
    {
        if (!PointerPress.Began(out var screenPoint)) return;
        var camera = PointerPress.MainCamera(ref _camera);
        if (camera == null) return;
        if (!Physics.Raycast(camera.ScreenPointToRay(screenPoint), out var hit)) return;
        var spot = hit.collider.GetComponentInParent<FormationButton>();
        if (spot != null) spot.OnPointerPress(screenPoint);
    }

    /// <summary>Shows every spot again (the placed army was cleared).</summary>
    public void RestartButtons() => ShowAll(true);

    /// <summary>Hides every spot (the battle starts).</summary>
    public void HideButtons() => ShowAll(false);

    void ShowAll(bool show)
    {
        foreach (var spot in Buttons)
            if (spot != null) spot.SetActive(show);
    }

    /// <summary>Places a unit of the selected type on the given spot.</summary>
    public void OnPressButton(Transform buttonPosition)
    {
        if (_characterManager == null)
        {
            Debug.LogError("FormationButtonsVisuals: no CharacterManager set; nothing is placed");
            return;
        }
        _characterManager.SpawnCharacter(buttonPosition);
    }
}
