using System.Numerics;

namespace Stickmen.Game;

/// <summary>
/// The healing mode: once the charge is full, a tap on the battlefield drops a healing cloud that
/// heals the player's units under it. The charge then refills in about 3.3 seconds.
/// </summary>
public class HealingBuffController : Behaviour
{
    public const string BuffPath = "Game/HealingBuff";
    public const string SmallBuffPath = "Game/HealingBuffSmall";
    public const float TapSeconds = 0.2f;
    public const float ChargePerSecond = 0.3f;
    public const float BuffHeight = 3.04f;
    public const float HealRadius = 10f;
    public const float RayLength = 100f;

    public float _lastPressTime;
    public float _chargeProgress = 1f;

    // A release only counts when this controller saw its press, and the press was not on a button:
    // the click on the mode button itself, or a click on Pause, is no tap on the battlefield.
    bool _pressOnField;
    Camera? _camera;

    static readonly Quaternion BuffRotation = VectorMath.Euler(-90f, 0f, 0f);

    public bool IsReady => _chargeProgress > 0.99f;

    protected override void Start() => ShowGlow(true);

    protected override void Update()
    {
        var ui = GameUI.Instance;
        if (_chargeProgress < 1f)
        {
            _chargeProgress += ChargePerSecond * Time.deltaTime;
            if (IsReady) ShowGlow(true);
        }
        if (ui != null && ui.HealthSlider != null) ui.HealthSlider.value = _chargeProgress;

        _lastPressTime += Time.deltaTime;
        if (PointerPress.Began(out var pressPoint))
        {
            _lastPressTime = 0f;
            _pressOnField = !PointerPress.IsOverInterface(pressPoint);
        }
        if (!PointerPress.Ended(out var releasePoint)) return;
        bool tap = _pressOnField && _lastPressTime < TapSeconds;
        _pressOnField = false;
        if (tap && IsReady) PlaceBuff(releasePoint);
    }

    void PlaceBuff(Vector2 screenPoint)
    {
        _lastPressTime = 0f;
        _chargeProgress = 0f;
        ShowGlow(false);
        var camera = PointerPress.MainCamera(ref _camera);
        if (camera == null || !Physics.Raycast(camera.ScreenPointToRay(screenPoint), out var hit, RayLength)) return;

        var at = new Vector3(hit.point.X, BuffHeight, hit.point.Z);
        var buff = GameFactory.CreateGameObject(BuffPath, at, BuffRotation);
        var centre = buff != null ? buff.transform.position : at;
        var units = GameModel.PlayerAllUnits;
        for (int i = 0; i < units.Count; i++)
        {
            var unit = units[i];
            if (unit == null || Vector3.Distance(unit.transform.position, centre) >= HealRadius) continue;
            var character = unit.GetComponent<Character>();
            if (character) character!.RestoreHealth();
            var p = unit.transform.position;
            GameFactory.CreateGameObject(SmallBuffPath, new Vector3(p.X, BuffHeight, p.Z), BuffRotation);
        }
    }

    static void ShowGlow(bool on)
    {
        var glow = GameUI.Instance?.HealthBarGlow;
        if (glow != null) glow.SetActive(on);
    }
}
