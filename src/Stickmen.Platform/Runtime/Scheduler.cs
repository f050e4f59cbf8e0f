/*
 * Runs delayed calls and yield-based routines against the host's clock. Calls wait in a priority
 * queue keyed by due time and sequence number until RunDueCalls takes out what is due; routines
 * run to their first yield in StartCoroutine and go on in RunCoroutines. Neither kind advances
 * unless those two run methods are called again and again. Behaviours share state with the
 * scheduler: the invokes list mirrors a behaviour's queued named calls, and coroutineCount counts
 * its unfinished routines. Spent call entries are pooled, so an entry must not be used once it has
 * been returned.
 */
using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Stickmen.Platform;

/// <summary>
/// One kind of work is set per entry: DestroyTarget, Action, or Owner with Method. RunDueCalls
/// tests them in that order, so a new kind needs its own branch there and its own reset in Return.
/// </summary>
internal sealed class ScheduledCall
{
    public Behaviour? Owner;
    public string? Name;
    public MethodInfo? Method;
    public Action? Action;
    /// <summary>An object to destroy when the call is due (a delayed Destroy: no closure to allocate).</summary>
    public EngineObject? DestroyTarget;
    public long TargetId;
    public double Due;
    /// <summary>
    /// Negative for a single call; 0 or more is the period of a repeating one.
    /// </summary>
    public float Repeat;
    /// <summary>
    /// Breaks ties in the queue: two calls due at 3.0 run in the order they were scheduled.
    /// </summary>
    public long Seq;
    public bool Cancelled;
}

/// <summary>Waits in game time: frozen while the time scale is 0.</summary>
public sealed class WaitForSeconds(float seconds) { public readonly float Seconds = seconds; }
/// <summary>Waits in unscaled time.</summary>
public sealed class WaitForSecondsRealtime(float seconds) { public readonly float Seconds = seconds; }
public sealed class WaitUntil(Func<bool> predicate) { public readonly Func<bool> Predicate = predicate; }
public sealed class WaitWhile(Func<bool> predicate) { public readonly Func<bool> Predicate = predicate; }
public sealed class WaitForEndOfFrame { }

/// <summary>A running routine; yield it from another routine to wait for it.</summary>
public sealed class Coroutine
{
    /// <summary>
    /// The innermost routine is on top; its parent goes on once it has run out.
    /// </summary>
    internal readonly Stack<IEnumerator> Stack = new();
    internal Behaviour? Owner;
    internal bool Done;
    /// <summary>
    /// Carries the result of MoveNext out of the static lambda in Advance, which can't capture a
    /// local.
    /// </summary>
    internal bool Moved;
    internal long ResumeFrame;
    /// <summary>
    /// Negative infinity means no wait on that clock. IsDue wants all the resume conditions met
    /// together.
    /// </summary>
    internal double ResumeTime = double.NegativeInfinity;
    internal double ResumeUnscaled = double.NegativeInfinity;
    internal Func<bool>? Until;
    internal Coroutine? WaitingFor;
    public bool IsDone => Done;
}

/// <summary>Delayed calls by name and resumable routines, both in game time.</summary>
public sealed class Scheduler
{
    readonly Host _host;
    readonly PriorityQueue<ScheduledCall, (double, long)> _queue = new();
    readonly List<Coroutine> _coroutines = new();
    /// <summary>
    /// A routine started while RunCoroutines walks the main list lands here and joins it at the
    /// next RunCoroutines.
    /// </summary>
    readonly List<Coroutine> _newCoroutines = new();
    long _seq;

    internal Scheduler(Host host) { _host = host; }

    /// <summary>
    /// Includes cancelled calls, which stay queued until their due time.
    /// </summary>
    public int PendingCalls => _queue.Count;
    public int RunningCoroutines => _coroutines.Count + _newCoroutines.Count;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void Invoke(Behaviour owner, string name, float delay, float repeat)
    {
        var method = owner.typeInfo.FindMethod(owner.GetType(), name);
        if (method == null)
        {
            var message = $"Trying to Invoke method: {owner.GetType().Name}.{name} couldn't be called.";
            if (_host.Options.RethrowExceptions) throw new MissingMethodException(message);
            Debug.LogError(message);
            return;
        }
        if (owner.destroyed) return;
        var call = Rent();
        call.Owner = owner; call.Name = name; call.Method = method;
        // A negative delay counts as 0. With the clock at 5 and a delay of 2, Due is 7.
        call.Due = _host.Clock.exactTime + MathF.Max(0f, delay); call.Repeat = repeat; call.Seq = _seq++;
        (owner.invokes ??= new()).Add(call);
        _queue.Enqueue(call, (call.Due, call.Seq));
    }

    /// <summary>Destroys the object after a delay in game time.</summary>
    // Each clearer of a spawn schedules its end: compiled optimised ahead.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void DestroyAfter(float delay, EngineObject target)
    {
        var call = Rent();
        call.DestroyTarget = target; call.TargetId = target.instanceId; call.Due = _host.Clock.exactTime + MathF.Max(0f, delay); call.Repeat = -1; call.Seq = _seq++;
        _queue.Enqueue(call, (call.Due, call.Seq));
    }

    /// <summary>Runs an action after a delay in game time (engine-internal timers).</summary>
    public void After(float delay, Action action)
    {
        var call = Rent();
        call.Action = action; call.Due = _host.Clock.exactTime + MathF.Max(0f, delay); call.Repeat = -1; call.Seq = _seq++;
        _queue.Enqueue(call, (call.Due, call.Seq));
    }

    // Spent calls are reused: units schedule a call at every swing, and a battle has many swings.
    readonly Stack<ScheduledCall> _pool = new();

    ScheduledCall Rent() => _pool.Count > 0 ? _pool.Pop() : new ScheduledCall();

    void Return(ScheduledCall call)
    {
        // Due, Repeat and Seq keep their old values because each scheduling method sets them anew.
        // The references are cleared so the pool keeps no owner or target alive.
        call.Owner = null; call.Name = null; call.Method = null; call.Action = null; call.DestroyTarget = null; call.Cancelled = false;
        _pool.Push(call);
    }

    internal bool IsInvoking(Behaviour owner, string name)
    {
        if (owner.invokes == null) return false;
        foreach (var c in owner.invokes) if (c.Name == name && !c.Cancelled) return true;
        return false;
    }

    internal void Cancel(Behaviour owner, string? name)
    {
        if (owner.invokes == null) return;
        for (int i = owner.invokes.Count - 1; i >= 0; i--)
        {
            var c = owner.invokes[i];
            if (name != null && c.Name != name) continue;
            // The entry is only marked and stays in the queue; RunDueCalls returns it to the pool
            // when its time comes. Returning it here would let a new call reuse an entry that is
            // still queued.
            c.Cancelled = true;
            owner.invokes.RemoveAt(i);
        }
    }

    internal void RunDueCalls()
    {
        // Read once for the whole pass. A call scheduled with no delay by a running one still runs
        // in this pass if the clock hasn't moved.
        double now = _host.Clock.exactTime;
        while (_queue.TryPeek(out var call, out var due) && due.Item1 <= now)
        {
            _queue.Dequeue();
            if (call.Cancelled) { Return(call); continue; }
            if (call.DestroyTarget is { } target)
            {
                // Only the object it was meant for: a pooled object destroyed early and taken again is a new one.
                bool same = target.instanceId == call.TargetId;
                Return(call);
                if (same) _host.Lifecycle.QueueDestroy(target);
                continue;
            }
            if (call.Action != null)
            {
                // Copied out before Return, since the action may schedule something and be handed
                // this very entry.
                var action = call.Action;
                Return(call);
                _host.Safe(null, action);
                continue;
            }
            var owner = call.Owner!;
            if (owner.destroyed) { owner.invokes?.Remove(call); Return(call); continue; }
            if (call.Repeat >= 0f)
            {
                // Same entry goes back in; it stays visible to IsInvoking.
                call.Due += MathF.Max(call.Repeat, Clock.FixedStep);
                call.Seq = _seq++;
                // Queued again before the method runs, so the method can cancel its own repeat. A
                // late call catches up: due at 1.0 with a period of 0.5 (above the fixed step) and
                // now at 2.1, it runs for 1.0, 1.5 and 2.0, then waits for 2.5.
                _queue.Enqueue(call, (call.Due, call.Seq));
                _host.Safe(owner, static c => c.Method!.Invoke(c.Owner, null), call);
                continue;
            }
            // Taken off the list first, so this call no longer counts for IsInvoking while its
            // method runs.
            owner.invokes?.Remove(call);
            var method = call.Method!;
            Return(call);
            _host.Safe(owner, static a => a.method.Invoke(a.owner, null), (method, owner));
        }
    }

    internal Coroutine StartCoroutine(Behaviour owner, IEnumerator routine)
    {
        var co = new Coroutine { Owner = owner };
        co.Stack.Push(routine);
        // Raised before Advance because a routine that ends at once goes through Finish, which
        // lowers it.
        owner.coroutineCount++;
        // Runs to its first yield at once, as callers expect.
        Advance(co);
        if (!co.Done) _newCoroutines.Add(co);
        return co;
    }

    internal void StopCoroutine(Coroutine co) => Finish(co);

    internal void StopAll(Behaviour owner)
    {
        if (owner.coroutineCount == 0) return;
        // The cast makes this a comparison by reference, even where the type overloads ==.
        foreach (var co in _coroutines) if (co.Owner == (object)owner) Finish(co);
        foreach (var co in _newCoroutines) if (co.Owner == (object)owner) Finish(co);
    }

    void Finish(Coroutine co)
    {
        // A second stop does nothing, so the owner's count drops once per routine.
        if (co.Done) return;
        co.Done = true;
        co.Stack.Clear();
        if (co.Owner != null) co.Owner.coroutineCount--;
    }

    internal void RunCoroutines()
    {
        if (_newCoroutines.Count > 0) { _coroutines.AddRange(_newCoroutines); _newCoroutines.Clear(); }
        for (int i = 0; i < _coroutines.Count; i++)
        {
            var co = _coroutines[i];
            if (co.Done || !IsDue(co)) continue;
            Advance(co);
        }
        // Finished routines stay in the list until the pass ends, which keeps the index loop from
        // skipping one.
        _coroutines.RemoveAll(static c => c.Done);
    }

    bool IsDue(Coroutine co)
    {
        var clock = _host.Clock;
        if (clock.frameCount < co.ResumeFrame) return false;
        if (clock.exactTime < co.ResumeTime) return false;
        if (clock.exactUnscaledTime < co.ResumeUnscaled) return false;
        if (co.WaitingFor is { Done: false }) return false;
        // Polled last, so the predicate isn't called until the other waits are over.
        if (co.Until != null && !co.Until()) return false;
        return true;
    }

    void Advance(Coroutine co)
    {
        var clock = _host.Clock;
        co.ResumeTime = co.ResumeUnscaled = double.NegativeInfinity;
        co.Until = null; co.WaitingFor = null;
        while (co.Stack.Count > 0 && !co.Done)
        {
            var top = co.Stack.Peek();
            co.Moved = false;
            // A false from Safe ends the whole routine with its parents, not just the enumerator
            // on top.
            if (!_host.Safe(co.Owner, static c => c.Moved = c.Stack.Peek().MoveNext(), co)) { Finish(co); return; }
            // The step may have stopped its own routine, and then the stack is already empty.
            if (co.Done) return;
            // The parent continues within this same call, so returning from a nested routine costs
            // no frame.
            if (!co.Moved) { co.Stack.Pop(); continue; }
            switch (top.Current)
            {
                case IEnumerator nested: co.Stack.Push(nested); continue;
                case WaitForSeconds w: co.ResumeTime = clock.exactTime + w.Seconds; break;
                case WaitForSecondsRealtime w: co.ResumeUnscaled = clock.exactUnscaledTime + w.Seconds; break;
                case WaitUntil w: co.Until = w.Predicate; break;
                case WaitWhile w: { var p = w.Predicate; co.Until = () => !p(); break; }
                // Stopping the other routine sets Done as well, so it releases the waiter just as
                // a normal end does.
                case Coroutine other: co.WaitingFor = other; break;
            }
            // A yield that gets here waits at least one frame: a wait of 0 seconds at frame 10
            // resumes at frame 11. Null, WaitForEndOfFrame and unknown values set no other
            // condition.
            co.ResumeFrame = clock.frameCount + 1;
            return;
        }
        Finish(co);
    }
}
