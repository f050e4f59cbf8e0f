using System.Numerics;

namespace Stickmen.Game;

/// <summary>
/// The army screen reached from the map: the player's stickmen in their colour on a turntable.
/// Drag across the screen, or press a turn button for an eighth of a turn; Back (or Escape) returns to the map.
/// </summary>
public sealed class CharacterCustomizationController : Behaviour
{
    public const string MapScene = "Map";

    public static CharacterCustomizationController? Instance;

    /// <summary>The turntable: every model stands on it.</summary>
    public Transform? _model;
    /// <summary>Degrees per pixel of drag.</summary>
    public float _dragSpeed = 0.35f;
    /// <summary>Degrees per second while a turn button is held.</summary>
    public float _turnSpeed = 120f;
    /// <summary>Degrees of one press of a turn button.</summary>
    public float _turnStep = 45f;

    float _pendingTurn;
    bool _dragging;

    public float Yaw => _model != null ? _model.rotation.EulerAngles().Y : 0f;

    protected override void Start()
    {
        Instance = this;
        Time.timeScale = 1f;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            OnButtonBack();
            return;
        }
        if (_model == null) return;
        // A drag that starts on the screen's buttons is theirs.
        if (Input.GetMouseButtonDown(0)) _dragging = !EventSystem.current.IsPointerOverGameObject();
        if (!Input.GetMouseButton(0)) _dragging = false;
        if (_dragging) Turn(-Host.Current.Input.mouseDelta.X * _dragSpeed);

        if (_pendingTurn != 0f)
        {
            float step = MathF.Min(MathF.Abs(_pendingTurn), _turnSpeed * Time.deltaTime) * MathF.Sign(_pendingTurn);
            Turn(step);
            _pendingTurn -= step;
        }
    }

    void Turn(float degrees)
    {
        if (_model == null || degrees == 0f) return;
        _model.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f) * _model.rotation;
    }

    public void OnButtonTurnLeft() => _pendingTurn -= _turnStep;

    public void OnButtonTurnRight() => _pendingTurn += _turnStep;

    public void OnButtonBack() => SceneManager.LoadScene(MapScene);
}
