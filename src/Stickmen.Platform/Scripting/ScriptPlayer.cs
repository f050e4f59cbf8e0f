using System.Numerics;

namespace Stickmen.Platform;

/// <summary>
/// Feeds scripted actions into the host's input queue as they fall due, through the same event
/// path as a real pointer and keyboard. Call <see cref="Feed"/> before each step.
/// </summary>
public sealed class ScriptPlayer
{
    readonly List<ScriptAction> _actions;
    int _next;
    Drag? _drag;

    sealed class Drag(Vector2 from, Vector2 to, float start, float duration)
    {
        public readonly Vector2 From = from, To = to;
        public readonly float Start = start, Duration = duration;
    }

    public ScriptPlayer(List<ScriptAction> actions) { _actions = actions; }

    public bool Finished => _next >= _actions.Count && _drag == null;
    public float LastActionTime => _actions.Count == 0 ? 0 : _actions.Max(a => a.Time + (a.Verb == ScriptVerb.Drag ? a.Numbers[4] : 0));

    public void Feed(Host host)
    {
        float now = host.Clock.unscaledTime;
        var input = host.Input;
        if (_drag != null)
        {
            float t = _drag.Duration <= 0 ? 1 : Math.Clamp((now - _drag.Start) / _drag.Duration, 0, 1);
            input.PushPointer(Vector2.Lerp(_drag.From, _drag.To, t));
            if (t >= 1) { input.PushMouseButton(0, false); _drag = null; }
        }
        while (_next < _actions.Count && _actions[_next].Time <= now + 1e-4f)
            Run(host, _actions[_next++], now);
    }

    static Vector2 FromReference(float x, float y) => new Vector2(x, y) * UISystem.Scale;

    void Run(Host host, ScriptAction a, float now)
    {
        var input = host.Input;
        switch (a.Verb)
        {
            case ScriptVerb.Log: Debug.Log(a.Text); break;
            case ScriptVerb.Click:
                if (ScreenPointOf(host, a.Text) is { } p) Click(input, p);
                break;
            case ScriptVerb.ClickAt: Click(input, FromReference(a.Numbers[0], a.Numbers[1])); break;
            case ScriptVerb.ClickWorld:
            {
                var cam = Camera.main;
                if (cam == null) { Debug.LogError($"script line {a.Line}: click-world needs a camera"); break; }
                var s = cam.WorldToScreenPoint(new Vector3(a.Numbers[0], a.Numbers[1], a.Numbers[2]));
                if (s.Z <= 0) { Debug.LogError($"script line {a.Line}: the point is behind the camera"); break; }
                Click(input, new Vector2(s.X, s.Y));
                break;
            }
            case ScriptVerb.Drag:
            {
                var from = FromReference(a.Numbers[0], a.Numbers[1]);
                input.PushPointer(from);
                input.PushMouseButton(0, true);
                _drag = new Drag(from, FromReference(a.Numbers[2], a.Numbers[3]), now, a.Numbers[4]);
                break;
            }
            case ScriptVerb.Key: input.PushKey(a.Key, true); input.PushKey(a.Key, false); break;
            case ScriptVerb.KeyDown: input.PushKey(a.Key, true); break;
            case ScriptVerb.KeyUp: input.PushKey(a.Key, false); break;
        }
    }

    static void Click(InputState input, Vector2 p)
    {
        input.PushPointer(p);
        input.PushMouseButton(0, true);
        input.PushMouseButton(0, false);
    }

    /// <summary>Where a named object is on screen: an interface element's centre, or a world object's projection.</summary>
    public static Vector2? ScreenPointOf(Host host, string name)
    {
        var go = host.Objects.Find(name);
        if (go == null)
        {
            Debug.LogError($"Script: no active object named \"{name}\" to click");
            return null;
        }
        if (go.GetComponent<RectTransform>() is { } rt) return rt.screenRect.center;
        var cam = Camera.main;
        if (cam == null) { Debug.LogError($"Script: \"{name}\" is a world object and there is no camera"); return null; }
        var s = cam.WorldToScreenPoint(go.transform.position);
        if (s.Z <= 0) { Debug.LogError($"Script: \"{name}\" is behind the camera"); return null; }
        return new Vector2(s.X, s.Y);
    }
}
