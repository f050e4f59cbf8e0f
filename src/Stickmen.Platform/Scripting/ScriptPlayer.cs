/*
 * Plays a parsed script by pushing pointer, button and key events into the host's input. Each Feed
 * first moves on what earlier actions left running (a drag, relative moves, held keys), then
 * starts the actions that have fallen due. That order means a drag or hold started in one Feed
 * ends in a later one at the earliest, even with a duration of 0. Time is the host's unscaled
 * clock, and the action list must be sorted by time, as InputScript.Parse returns it.
 */
using System.Numerics;

namespace Stickmen.Platform;

/// <summary>
/// Feeds scripted actions into the host's input queue as they fall due, through the same event
/// path as a real pointer and keyboard. Call <see cref="Feed"/> before each step.
/// </summary>
public sealed class ScriptPlayer
{
    /// <summary>
    /// Read in order through _next, which only moves forward; an action out of time order would
    /// hold up those behind it.
    /// </summary>
    readonly List<ScriptAction> _actions;
    int _next;
    /// <summary>
    /// The drag whose button is still down, or null.
    /// </summary>
    Drag? _drag;
    // Relative pointer moves still running (start, duration, total, already sent) and held keys due for release.
    readonly List<(float Start, float Duration, Vector2 Total, Vector2 Sent)> _moves = new();
    /// <summary>
    /// Until is on the unscaled clock, counted from the Feed that pressed the key.
    /// </summary>
    readonly List<(float Until, KeyCode Key)> _holds = new();

    sealed class Drag(Vector2 from, Vector2 to, float start, float duration)
    {
        public readonly Vector2 From = from, To = to;
        public readonly float Start = start, Duration = duration;
    }

    public ScriptPlayer(List<ScriptAction> actions) { _actions = actions; }

    /// <summary>
    /// Running out of actions isn't enough: a drag, move or hold still going has events left to
    /// send.
    /// </summary>
    public bool Finished => _next >= _actions.Count && _drag == null && _moves.Count == 0 && _holds.Count == 0;
    /// <summary>
    /// The latest planned end, not the latest start: a drag at 2 lasting 1.5 gives 3.5. An action
    /// started by a late Feed may end after this.
    /// </summary>
    public float LastActionTime => _actions.Count == 0 ? 0 : _actions.Max(a => a.Time + a.Verb switch
    {
        ScriptVerb.Drag => a.Numbers[4],
        ScriptVerb.MouseMove => a.Numbers[2],
        ScriptVerb.Hold => a.Numbers[0],
        _ => 0f,
    });

    public void Feed(Host host)
    {
        float now = host.Clock.unscaledTime;
        var input = host.Input;
        if (_drag != null)
        {
            // A duration of 0 counts as complete at once, which also avoids dividing by zero.
            float t = _drag.Duration <= 0 ? 1 : Math.Clamp((now - _drag.Start) / _drag.Duration, 0, 1);
            input.PushPointer(Vector2.Lerp(_drag.From, _drag.To, t));
            // The release comes after the pointer has been moved to the end point, so the button
            // goes up there.
            if (t >= 1) { input.PushMouseButton(0, false); _drag = null; }
        }
        FeedMoves(input, now);
        for (int i = _holds.Count - 1; i >= 0; i--)
        {
            // The small tolerance absorbs float rounding, so a clock at 1.99995 already releases a
            // key held until 2.
            if (_holds[i].Until > now + 1e-4f) continue;
            input.PushKey(_holds[i].Key, false);
            _holds.RemoveAt(i);
        }
        // Several actions may start in one Feed. _next moves on before Run begins, so an action
        // isn't started twice.
        while (_next < _actions.Count && _actions[_next].Time <= now + 1e-4f)
            Run(host, _actions[_next++], now);
    }

    void FeedMoves(InputState input, float now)
    {
        for (int i = _moves.Count - 1; i >= 0; i--)
        {
            var m = _moves[i];
            float t = m.Duration <= 0 ? 1 : Math.Clamp((now - m.Start) / m.Duration, 0, 1);
            // Sends only what is still owed. For a total of 100 over 2 seconds, 0.5 s in sends 25;
            // at 1 s the share is 50, so another 25 goes out.
            var due = m.Total * t - m.Sent;
            if (due != Vector2.Zero) input.PushPointerMotion(due);
            if (t >= 1) _moves.RemoveAt(i);
            else _moves[i] = m with { Sent = m.Total * t };
        }
    }

    /// <summary>
    /// Scales script coordinates to screen pixels. Points from a camera or a screenRect skip this,
    /// as they are used as screen positions already.
    /// </summary>
    static Vector2 FromReference(float x, float y) => new Vector2(x, y) * UISystem.Scale;

    void Run(Host host, ScriptAction a, float now)
    {
        var input = host.Input;
        switch (a.Verb)
        {
            case ScriptVerb.Log: Debug.Log(a.Text); break;
            case ScriptVerb.Click:
                // A null point has already been logged, so the click is dropped and the script
                // goes on.
                if (ScreenPointOf(host, a.Text) is { } p) Click(input, p);
                break;
            case ScriptVerb.ClickAt: Click(input, FromReference(a.Numbers[0], a.Numbers[1])); break;
            case ScriptVerb.RightClickAt: Click(input, FromReference(a.Numbers[0], a.Numbers[1]), RightButton); break;
            case ScriptVerb.ClickWorld:
            case ScriptVerb.RightClickWorld:
            {
                string verb = a.Verb == ScriptVerb.ClickWorld ? "click-world" : "right-click-world";
                var cam = Camera.main;
                if (cam == null) { Debug.LogError($"script line {a.Line}: {verb} needs a camera"); break; }
                var s = cam.WorldToScreenPoint(new Vector3(a.Numbers[0], a.Numbers[1], a.Numbers[2]));
                if (s.Z <= 0) { Debug.LogError($"script line {a.Line}: the point is behind the camera"); break; }
                Click(input, new Vector2(s.X, s.Y), a.Verb == ScriptVerb.ClickWorld ? 0 : RightButton);
                break;
            }
            case ScriptVerb.Drag:
            {
                var from = FromReference(a.Numbers[0], a.Numbers[1]);
                input.PushPointer(from);
                input.PushMouseButton(0, true);
                // Starts from now instead of the action's own time, so a late Feed doesn't shorten
                // the drag.
                _drag = new Drag(from, FromReference(a.Numbers[2], a.Numbers[3]), now, a.Numbers[4]);
                break;
            }
            case ScriptVerb.Key: input.PushKey(a.Key, true); input.PushKey(a.Key, false); break;
            case ScriptVerb.KeyDown: input.PushKey(a.Key, true); break;
            case ScriptVerb.KeyUp: input.PushKey(a.Key, false); break;
            case ScriptVerb.Hold:
                input.PushKey(a.Key, true);
                _holds.Add((now + a.Numbers[0], a.Key));
                break;
            case ScriptVerb.MouseMove:
                _moves.Add((now, a.Numbers[2], FromReference(a.Numbers[0], a.Numbers[1]), Vector2.Zero));
                // Sends a move of duration 0 in this same Feed. Other moves were already brought
                // up to now, so they owe nothing and aren't sent twice.
                FeedMoves(input, now);
                break;
        }
    }

    const int RightButton = 1;

    static void Click(InputState input, Vector2 p, int button = 0)
    {
        // The pointer goes first so that the press lands at p. Press and release follow in the
        // same Feed.
        input.PushPointer(p);
        input.PushMouseButton(button, true);
        input.PushMouseButton(button, false);
    }

    static GameObject? FindInterfaceElement(Host host, string name)
    {
        // Takes the first match in the order of Objects.All; inactive objects are passed over, so
        // a hidden element can't be clicked.
        foreach (var go in host.Objects.All)
            if (go.activeInHierarchy && go.name == name && go.GetComponent<RectTransform>() != null) return go;
        return null;
    }

    /// <summary>Where a named object is on screen: an interface element's centre, or a world object's projection.</summary>
    public static Vector2? ScreenPointOf(Host host, string name)
    {
        // An interface element wins over a world object of the same name (a unit's health-bar "Back").
        var go = FindInterfaceElement(host, name) ?? host.Objects.Find(name);
        if (go == null)
        {
            Debug.LogError($"Script: no active object named \"{name}\" to click");
            return null;
        }
        if (go.GetComponent<RectTransform>() is { } rt) return rt.screenRect.center;
        var cam = Camera.main;
        if (cam == null) { Debug.LogError($"Script: \"{name}\" is a world object and there is no camera"); return null; }
        var s = cam.WorldToScreenPoint(go.transform.position);
        // A point at or behind the camera plane still projects to some X and Y, but they would be
        // meaningless as a place to click.
        if (s.Z <= 0) { Debug.LogError($"Script: \"{name}\" is behind the camera"); return null; }
        return new Vector2(s.X, s.Y);
    }
}
