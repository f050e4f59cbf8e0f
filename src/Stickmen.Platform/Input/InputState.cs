using System.Numerics;

namespace Stickmen.Platform;

/// <summary>
/// Input as the game reads it. Backends and scripted input push events into one queue; each
/// simulation step takes events until a key or button would change twice, so a press and its
/// release are never seen in the same step. Screen coordinates have their origin at the top left.
/// </summary>
public sealed class InputState
{
    enum Kind { Key, Pointer, Scroll, Touch, Motion, Warp }
    readonly record struct Event(Kind Kind, KeyCode Key, bool Down, Vector2 Point, Touch Touch);

    readonly Queue<Event> _queue = new();
    readonly bool[] _held = new bool[(int)KeyCode.Count];
    readonly bool[] _pressed = new bool[(int)KeyCode.Count];
    readonly bool[] _released = new bool[(int)KeyCode.Count];
    readonly bool[] _changedThisStep = new bool[(int)KeyCode.Count];
    readonly List<Touch> _touches = new();
    readonly List<Touch> _pendingTouches = new();
    Vector2 _pointer, _pointerAtStepStart, _motion;
    float _scroll;

    public Vector2 mousePosition => _pointer;
    /// <summary>Pointer movement during the last step in screen pixels (y down).</summary>
    public Vector2 mouseDelta { get; private set; }
    public float mouseScroll { get; private set; }
    public int touchCount => _touches.Count;
    public Touch GetTouch(int i) => _touches[i];
    public bool anyKeyDown { get; private set; }
    /// <summary>Asked for by the game; the backend follows it when it polls.</summary>
    public CursorLockMode cursorLock;

    // Event pushes (backend and scripted input use the same calls).
    public void PushKey(KeyCode key, bool down) { if (key is > KeyCode.None and < KeyCode.Count) _queue.Enqueue(new Event(Kind.Key, key, down, default, default)); }
    public void PushMouseButton(int button, bool down) => PushKey(KeyCode.Mouse0 + Math.Clamp(button, 0, 2), down);
    public void PushPointer(Vector2 position) => _queue.Enqueue(new Event(Kind.Pointer, KeyCode.None, false, position, default));
    /// <summary>
    /// Movement of a captured pointer (screen pixels, y down): counts as pointer movement but moves
    /// no on-screen pointer, so a mouse look never runs into the window's edge.
    /// </summary>
    public void PushPointerMotion(Vector2 delta) { if (float.IsFinite(delta.X) && float.IsFinite(delta.Y)) _queue.Enqueue(new Event(Kind.Motion, KeyCode.None, false, delta, default)); }
    /// <summary>Puts the pointer somewhere without that counting as movement (capture centres it).</summary>
    public void PushPointerWarp(Vector2 position) { if (float.IsFinite(position.X) && float.IsFinite(position.Y)) _queue.Enqueue(new Event(Kind.Warp, KeyCode.None, false, position, default)); }
    public void PushScroll(float amount) => _queue.Enqueue(new Event(Kind.Scroll, KeyCode.None, false, new Vector2(amount, 0), default));
    /// <summary>Touches are listed for exactly one step each (the caller sends a new one every step).</summary>
    public void PushTouch(Touch touch) => _queue.Enqueue(new Event(Kind.Touch, KeyCode.None, false, default, touch));

    public bool HasPendingEvents => _queue.Count > 0;

    internal void BeginStep()
    {
        Array.Clear(_pressed);
        Array.Clear(_released);
        Array.Clear(_changedThisStep);
        _pointerAtStepStart = _pointer;
        _scroll = 0;
        _motion = Vector2.Zero;
        _pendingTouches.Clear();
        bool any = false;
        while (_queue.Count > 0)
        {
            var e = _queue.Peek();
            if (e.Kind == Kind.Key)
            {
                int k = (int)e.Key;
                if (_held[k] == e.Down) { _queue.Dequeue(); continue; }
                if (_changedThisStep[k]) break;
                _changedThisStep[k] = true;
                _held[k] = e.Down;
                // A press starts a drag where it lands: the jump to it is not movement.
                if (e.Down && e.Key >= KeyCode.Mouse0) _pointerAtStepStart = _pointer;
                if (e.Down) { _pressed[k] = true; any = true; } else _released[k] = true;
            }
            else if (e.Kind == Kind.Pointer)
            {
                // A pointer move after a button edge waits for the next step, so the click lands where it was pressed.
                if (AnyButtonChanged()) break;
                _pointer = e.Point;
            }
            else if (e.Kind == Kind.Scroll) _scroll += e.Point.X;
            else if (e.Kind == Kind.Motion) _motion += e.Point;
            else if (e.Kind == Kind.Warp)
            {
                if (AnyButtonChanged()) break;
                _pointerAtStepStart += e.Point - _pointer;
                _pointer = e.Point;
            }
            else if (e.Kind == Kind.Touch)
            {
                if (_pendingTouches.Exists(t => t.fingerId == e.Touch.fingerId)) break;
                _pendingTouches.Add(e.Touch);
            }
            _queue.Dequeue();
        }
        _touches.Clear();
        _touches.AddRange(_pendingTouches);
        mouseDelta = _pointer - _pointerAtStepStart + _motion;
        mouseScroll = _scroll;
        anyKeyDown = any;
    }

    bool AnyButtonChanged() =>
        _changedThisStep[(int)KeyCode.Mouse0] || _changedThisStep[(int)KeyCode.Mouse1] || _changedThisStep[(int)KeyCode.Mouse2];

    public bool GetKey(KeyCode k) => _held[(int)k];
    public bool GetKeyDown(KeyCode k) => _pressed[(int)k];
    public bool GetKeyUp(KeyCode k) => _released[(int)k];
    public bool GetMouseButton(int b) => _held[(int)KeyCode.Mouse0 + b];
    public bool GetMouseButtonDown(int b) => _pressed[(int)KeyCode.Mouse0 + b];
    public bool GetMouseButtonUp(int b) => _released[(int)KeyCode.Mouse0 + b];

    /// <summary>Axis units per pixel of pointer movement for "Mouse X" and "Mouse Y" (a project setting).</summary>
    public float mouseAxisSensitivity = DefaultMouseAxisSensitivity;
    public const float DefaultMouseAxisSensitivity = 0.1f;

    /// <summary>Engine-style axes: "Mouse X" and "Mouse Y" (up is positive), "Mouse ScrollWheel", "Horizontal", "Vertical".</summary>
    public float GetAxis(string name) => name switch
    {
        "Mouse X" => mouseDelta.X * mouseAxisSensitivity,
        "Mouse Y" => -mouseDelta.Y * mouseAxisSensitivity,
        "Mouse ScrollWheel" => mouseScroll * 0.1f,
        "Horizontal" => (GetKey(KeyCode.D) || GetKey(KeyCode.RightArrow) ? 1f : 0f) - (GetKey(KeyCode.A) || GetKey(KeyCode.LeftArrow) ? 1f : 0f),
        "Vertical" => (GetKey(KeyCode.W) || GetKey(KeyCode.UpArrow) ? 1f : 0f) - (GetKey(KeyCode.S) || GetKey(KeyCode.DownArrow) ? 1f : 0f),
        _ => 0f,
    };

    /// <summary>Forgets held keys and queued events (a scene load keeps input; tests reset it).</summary>
    public void Reset()
    {
        _queue.Clear();
        Array.Clear(_held);
        cursorLock = CursorLockMode.None;
        _touches.Clear();
    }
}

public enum CursorLockMode { None, Locked }

/// <summary>
/// The pointer's capture: while locked the backend hides the cursor, keeps it in the window and
/// reports only its movement (for a mouse look); unlocked it is the ordinary pointer again.
/// </summary>
public static class Cursor
{
    public static CursorLockMode lockState
    {
        get => Host.CurrentOrNull?.Input.cursorLock ?? CursorLockMode.None;
        set { if (Host.CurrentOrNull is { } h) h.Input.cursorLock = value; }
    }
}

/// <summary>The engine-style static view of input.</summary>
public static class Input
{
    static InputState S => Host.Current.Input;
    public static Vector2 mousePosition => S.mousePosition;
    /// <summary>Pointer movement of the last step in screen pixels (y down), captured or not.</summary>
    public static Vector2 mouseDelta => S.mouseDelta;
    public static int touchCount => S.touchCount;
    public static Touch GetTouch(int i) => S.GetTouch(i);
    public static bool GetKey(KeyCode k) => S.GetKey(k);
    public static bool GetKeyDown(KeyCode k) => S.GetKeyDown(k);
    public static bool GetKeyUp(KeyCode k) => S.GetKeyUp(k);
    public static bool GetMouseButton(int b) => S.GetMouseButton(b);
    public static bool GetMouseButtonDown(int b) => S.GetMouseButtonDown(b);
    public static bool GetMouseButtonUp(int b) => S.GetMouseButtonUp(b);
    public static float GetAxis(string name) => S.GetAxis(name);
    public static float mouseAxisSensitivity { get => S.mouseAxisSensitivity; set => S.mouseAxisSensitivity = value; }
    public static bool anyKeyDown => S.anyKeyDown;
}
