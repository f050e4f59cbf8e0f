using System.Numerics;

namespace Stickmen.Game;

/// <summary>
/// Writes where the two armies first meet, in the world and on the screen, so a run can check
/// that the battle camera frames the clash: the log line "First clash at world (x, z), screen
/// (x, y) of WxH". Looks only until it has found it.
/// </summary>
public sealed class FirstClashReport : Behaviour
{
    bool _reported;

    public Vector3? ClashPoint { get; private set; }

    protected override void Update()
    {
        if (_reported) return;
        var controller = GameController.Instance;
        if (controller == null || !controller.IsInBattle) return;
        var troops = GameModel.PlayerTroops;
        for (int i = 0; i < troops.Count; i++)
        {
            var unit = troops[i];
            if (unit == null || !TryGetContact(unit, out var point)) continue;
            Report(point);
            return;
        }
    }

    // A melee unit in reach of its enemy target; shooters hit from afar and are no clash.
    static bool TryGetContact(Transform unit, out Vector3 point)
    {
        point = default;
        var character = unit.GetComponent<Character>();
        if (!character || character!._archer || !character.currentTarget || !character.agent) return false;
        var target = character.currentTarget!.transform.position;
        var own = unit.position;
        if (Vector3.Distance(own, target) > character.agent!.stoppingDistance) return false;
        point = (own + target) * 0.5f;
        return true;
    }

    void Report(Vector3 point)
    {
        _reported = true;
        ClashPoint = point;
        var camera = Camera.main;
        var screen = camera != null ? camera.WorldToScreenPoint(point) : new Vector3(float.NaN);
        FormattableString line = $"First clash at world ({point.X:0.0}, {point.Z:0.0}), screen ({screen.X:0}, {screen.Y:0}) of {Screen.width}x{Screen.height}";
        Debug.Log(FormattableString.Invariant(line));
    }
}
