using System.Numerics;

namespace Stickmen.Game;

/// <summary>
/// The mouse wheel moves the battle camera along its view, within a few units of where the scene
/// put it; the player's zoom speed setting scales each notch.
/// </summary>
public class CameraZoom : Behaviour
{
    public Transform? _camera;
    /// <summary>Units moved per wheel notch at zoom speed 1.</summary>
    public float unitsPerNotch = 2f;
    public float maxIn = 8f, maxOut = 10f;

    float _offset;
    Vector3 _applied;

    public float offset => _offset;

    protected override void Update()
    {
        if (_camera == null || GameModel.IsInFPSMode) return;
        float notches = Input.GetAxis("Mouse ScrollWheel") * 10f;
        if (notches == 0f || EventSystem.current.IsPointerOverGameObject()) return;
        float zoom = GameSettings.CamZoomSpeed is var z && z > 0f ? Mathf.Clamp(z, GameSettings.MinCamSpeed, GameSettings.MaxCamSpeed) : GameSettings.DefaultCamZoomSpeed;
        _offset = Mathf.Clamp(_offset + notches * unitsPerNotch * zoom, -maxOut, maxIn);
        // Undo the last move and make the new one, so the rig's own panning is left alone.
        var target = _camera.forward * _offset;
        _camera.position += target - _applied;
        _applied = target;
    }
}
