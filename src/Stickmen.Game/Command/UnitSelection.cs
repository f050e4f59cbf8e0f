using System.Numerics;

namespace Stickmen.Game;

/// <summary>
/// Picking units in selection mode: a click on one of the player's units toggles it, a drag
/// draws a rectangle and selects the player's units inside it. Sits on the selection button,
/// so it picks only while the button is on screen. Presses that start on the interface are the
/// interface's.
/// </summary>
public class UnitSelection : Behaviour
{
    /// <summary>A press that moves this far (reference pixels) is a drag, not a click.</summary>
    const float DragThreshold = 8f;
    /// <summary>How near a click must land to a unit's figure (reference pixels).</summary>
    const float PickRadius = 30f;
    /// <summary>A unit's feet, middle and head in its own coordinates.</summary>
    static readonly Vector3 Middle = new(0f, 0.9f, 0f), Head = new(0f, 1.8f, 0f);

    /// <summary>The rectangle drawn while dragging (an interface element on the canvas).</summary>
    public RectTransform? _rectangle;

    Vector2 _pressStart;
    bool _pressing, _dragging;
    Camera? _camera;

    protected override void Start() => HideRectangle();

    protected override void OnDisable() => EndPress();

    protected override void Update()
    {
        if (!CharacterManager.selectionMode)
        {
            if (_pressing) EndPress();
            return;
        }
        if (PointerPress.Began(out var start) && !PointerPress.IsOverInterface(start))
        {
            _pressStart = start;
            _pressing = true;
            _dragging = false;
        }
        if (!_pressing) return;

        bool ended = PointerPress.Ended(out var end);
        var now = ended ? end : PointerNow();
        if (!_dragging && Vector2.Distance(now, _pressStart) > DragThreshold * UISystem.Scale) _dragging = true;
        if (_dragging) DrawRectangle(_pressStart, now);
        if (!ended) return;

        var camera = PointerPress.MainCamera(ref _camera);
        if (camera != null)
        {
            if (_dragging) SelectInside(camera, ScreenRect(_pressStart, end));
            else ToggleAt(camera, end);
            CharacterManager.Instance?.RefreshKnights();
        }
        EndPress();
    }

    static Vector2 PointerNow() => Input.touchCount > 0 ? Input.GetTouch(0).position : Input.mousePosition;

    static Rect ScreenRect(Vector2 a, Vector2 b)
    {
        var min = Vector2.Min(a, b);
        var max = Vector2.Max(a, b);
        return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    void DrawRectangle(Vector2 a, Vector2 b)
    {
        if (_rectangle == null) return;
        var from = UISystem.ScreenToCanvas(Vector2.Min(a, b));
        var to = UISystem.ScreenToCanvas(Vector2.Max(a, b));
        _rectangle.anchorMin = _rectangle.anchorMax = Vector2.Zero;
        _rectangle.pivot = Vector2.Zero;
        _rectangle.anchoredPosition = from;
        _rectangle.sizeDelta = to - from;
        if (!_rectangle.gameObject.activeSelf) _rectangle.gameObject.SetActive(true);
    }

    void EndPress()
    {
        _pressing = false;
        _dragging = false;
        HideRectangle();
    }

    void HideRectangle()
    {
        if (_rectangle != null && _rectangle.gameObject.activeSelf) _rectangle.gameObject.SetActive(false);
    }

    /// <summary>Every player unit whose middle shows inside the rectangle becomes selected; the rest stay as they were.</summary>
    static void SelectInside(Camera camera, Rect rect)
    {
        int count = 0;
        foreach (var (go, unit) in PlayerUnits())
        {
            var s = camera.WorldToScreenPoint(go.transform.TransformPoint(Middle));
            if (s.Z <= 0f || !rect.Contains(new Vector2(s.X, s.Y))) continue;
            unit.IsSelected = true;
            count++;
        }
        Debug.Log($"Selection rectangle: {count} units selected");
    }

    /// <summary>The player unit whose figure lies nearest the click, within reach, switches its selection.</summary>
    static void ToggleAt(Camera camera, Vector2 point)
    {
        IClickOrderable? best = null;
        GameObject? bestObject = null;
        float bestDistance = PickRadius * UISystem.Scale;
        foreach (var (go, unit) in PlayerUnits())
        {
            var feet = camera.WorldToScreenPoint(go.transform.position);
            var head = camera.WorldToScreenPoint(go.transform.TransformPoint(Head));
            if (feet.Z <= 0f || head.Z <= 0f) continue;
            float d = DistanceToSegment(point, new Vector2(feet.X, feet.Y), new Vector2(head.X, head.Y));
            if (d > bestDistance) continue;
            bestDistance = d;
            best = unit;
            bestObject = go;
        }
        if (best == null) return;
        best.IsSelected = !best.IsSelected;
        Debug.Log($"Unit {bestObject!.name} {(best.IsSelected ? "selected" : "released")}");
    }

    static IEnumerable<(GameObject, IClickOrderable)> PlayerUnits()
    {
        foreach (var go in GameModel.PlayerAllUnits)
        {
            if (!go || !go.activeInHierarchy) continue;
            if (CharacterManager.SelectableOf(go) is { IsEnemyUnit: false } unit) yield return (go, unit);
        }
    }

    static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float lengthSquared = ab.LengthSquared();
        float t = lengthSquared > 1e-6f ? Math.Clamp(Vector2.Dot(p - a, ab) / lengthSquared, 0f, 1f) : 0f;
        return Vector2.Distance(p, a + ab * t);
    }
}
