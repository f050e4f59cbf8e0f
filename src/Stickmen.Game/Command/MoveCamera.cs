namespace Stickmen.Game;

/// <summary>
/// Keeps the battle camera on its rig: while switched on, a press whose pointer ray hits the
/// battlefield ground makes this object's root the swipe control's moved object and the main
/// camera's parent (the camera may have been taken off the rig, for example by first person).
/// </summary>
public class MoveCamera : Behaviour
{
    /// <summary>Tag of the battlefield's ground collider.</summary>
    public string groundTag = "Battle ground";

    Camera? _camera;

    protected override void Update()
    {
        if (!PointerPress.Began(out var screenPoint)) return;
        var camera = PointerPress.MainCamera(ref _camera);
        if (camera == null) return;
        if (!Physics.Raycast(camera.ScreenPointToRay(screenPoint), out var hit) || !hit.collider.CompareTag(groundTag)) return;

        var rig = transform.root;
        if (Inertia.Instance != null) Inertia.Instance.refObject = rig;
        if (camera.transform.parent != rig && camera.transform != rig) camera.transform.SetParent(rig, true);
    }
}
