/*
 * Pins the timing of delayed calls and coroutines by counting host steps, each worth 1/60 s of
 * game time at normal time scale. Tests start work on a spawned Probe, advance the host by steps
 * or seconds, then compare journal entries and their frame numbers with exact expectations. Both
 * kinds of work belong to the component that started them, so cancelling, deactivating and
 * destroying are checked along with the timing. The scheduler's own counters show whether ended
 * work has really left it.
 */
using System.Collections;
using Stickmen.Platform;

namespace Stickmen.Platform.Tests;

public sealed class DelayedCallTests : HostTest
{
    /// <summary>
    /// The expected count is the delay times 60, rounded up: 0.22 s is 13.2 steps, so the call
    /// comes on the 14th. A zero delay still waits for the next step. The large values of
    /// stepsBefore check that a long-running clock does not shift the result through rounding, as
    /// 36000 steps are already ten minutes.
    /// </summary>
    [Theory]
    [InlineData(0f, 0, 1)]
    [InlineData(0.22f, 0, 14)]
    [InlineData(0.22f, 13, 14)]
    [InlineData(0.5f, 13, 30)]
    [InlineData(1f, 0, 60)]
    [InlineData(1f, 137, 60)]
    [InlineData(2.5f, 3600, 150)]
    [InlineData(1f, 36000, 60)]
    public void Invoke_fires_on_the_first_step_whose_game_time_reaches_the_delay(float delay, int stepsBefore, int expectedSteps)
    {
        var j = new Journal();
        var p = Spawn("P", on: (_, e) => { if (e == "Ping") j.Add("ping"); });
        host.Run(stepsBefore);
        p.Invoke(nameof(Probe.Ping), delay);

        // Stopping one step short catches a call that comes early, and for a zero delay it catches
        // one made inside Invoke itself. The 120 steps at the end catch a call that repeats.
        host.Run(expectedSteps - 1);
        Assert.Empty(j.Entries);
        host.Step();
        Assert.Single(j.Entries);
        host.Run(120);
        Assert.Single(j.Entries);
    }

    [Fact]
    public void Invoke_is_frozen_while_time_scale_is_zero_and_resumes_after()
    {
        var j = new Journal();
        var p = Spawn("P", j);
        p.Invoke(nameof(Probe.Ping), 0.22f);
        // A delay of 0.22 s needs 14 steps. Ten pass before the pause and three after it, so the
        // next one fires, and the 600 paused steps count for nothing.
        host.Run(10);
        Time.timeScale = 0f;
        host.Run(600);
        Assert.Equal(0, j.Count("P.Ping"));
        Assert.True(p.IsInvoking(nameof(Probe.Ping)));

        Time.timeScale = 1f;
        host.Run(3);
        Assert.Equal(0, j.Count("P.Ping"));
        host.Step();
        Assert.Equal(1, j.Count("P.Ping"));
        Assert.False(p.IsInvoking(nameof(Probe.Ping)));
    }

    [Fact]
    public void CancelInvoke_by_name_leaves_other_calls_and_private_methods_are_found()
    {
        var j = new Journal();
        var p = Spawn("P", j);
        p.Invoke(nameof(Probe.Ping), 0.5f);
        // The name is a plain string because nameof cannot reach a private member from here, so
        // the lookup has to find non-public methods too.
        p.Invoke("PrivatePing", 0.5f);
        Assert.True(p.IsInvoking(nameof(Probe.Ping)));
        Assert.True(p.IsInvoking());

        p.CancelInvoke(nameof(Probe.Ping));
        Assert.False(p.IsInvoking(nameof(Probe.Ping)));
        Assert.True(p.IsInvoking("PrivatePing"));
        host.RunSeconds(1f);
        Assert.Equal(0, j.Count("P.Ping"));
        Assert.Equal(1, j.Count("P.PrivatePing"));
        Assert.False(p.IsInvoking());

        // In this second round the cancel without a name must clear both calls. The count of 1 for
        // PrivatePing below is left from the first round.
        p.Invoke(nameof(Probe.Ping), 0.1f);
        p.Invoke("PrivatePing", 0.1f);
        p.CancelInvoke();
        host.RunSeconds(1f);
        Assert.Equal(0, j.Count("P.Ping"));
        Assert.Equal(1, j.Count("P.PrivatePing"));
    }

    [Fact]
    public void InvokeRepeating_fires_at_the_delay_then_every_rate_until_cancelled()
    {
        var j = new Journal();
        var p = Spawn("P", j);
        p.InvokeRepeating(nameof(Probe.Ping), 0.1f, 0.25f);
        host.RunSeconds(1f);
        // The first call comes after 0.1 × 60 = 6 steps and the rest every 0.25 × 60 = 15. The
        // next would be on 66, beyond the 60 steps run.
        Assert.Equal(new long[] { 6, 21, 36, 51 }, j.Frames("P.Ping"));
        Assert.True(p.IsInvoking(nameof(Probe.Ping)));

        p.CancelInvoke(nameof(Probe.Ping));
        // Without the cancel this second would add frames 66, 81, 96 and 111.
        host.RunSeconds(1f);
        Assert.Equal(4, j.Count("P.Ping"));
    }

    [Fact]
    public void A_repeating_call_can_cancel_itself_from_inside()
    {
        int calls = 0;
        // The cancel comes while the scheduler is running this very call, so it must not be queued
        // again afterwards. Two seconds at this rate would otherwise give about twenty calls.
        var p = Spawn("P", on: (self, e) => { if (e == "Ping" && ++calls == 2) self.CancelInvoke(nameof(Probe.Ping)); });
        p.InvokeRepeating(nameof(Probe.Ping), 0f, 0.1f);
        host.RunSeconds(2f);
        Assert.Equal(2, calls);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_unknown_method_name_throws_in_tests_and_only_logs_in_the_game(bool rethrow)
    {
        // This option decides whether an error leaves the engine as an exception or only reaches
        // the log. Either way the name is checked when Invoke is called, not when the delay ends.
        host.Options.RethrowExceptions = rethrow;
        var p = Spawn("P");
        if (rethrow)
        {
            var e = Assert.Throws<MissingMethodException>(() => p.Invoke("NoSuchMethod", 0.1f));
            Assert.Contains("NoSuchMethod", e.Message);
        }
        else
        {
            p.Invoke("NoSuchMethod", 0.1f);
            Assert.Contains(log.Errors, m => m.Contains("Probe.NoSuchMethod", StringComparison.Ordinal));
            // A call that could not be bound is not queued, so the steps below have nothing to
            // run.
            Assert.False(p.IsInvoking());
            host.RunSeconds(0.5f);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Calls_of_a_destroyed_component_never_run(bool destroyWholeObject)
    {
        var j = new Journal();
        var p = Spawn("P", j);
        p.Invoke(nameof(Probe.Ping), 0.1f);
        p.InvokeRepeating("PrivatePing", 0.1f, 0.1f);
        EngineObject.Destroy(destroyWholeObject ? p.gameObject : p);
        // Destroy takes effect at the end of a frame, so one step is needed before the component
        // is really gone. The queued calls are due only after six steps and cannot fire in it. The
        // Invoke that follows therefore tests a call made on a dead component.
        host.Step();
        p.Invoke(nameof(Probe.Ping), 0f);
        host.RunSeconds(1f);

        Assert.Equal(0, j.Count("P.Ping"));
        Assert.Equal(0, j.Count("P.PrivatePing"));
        // Zero pending calls means that the entries were removed, not just skipped when they came
        // due.
        Assert.Equal(0, host.Scheduler.PendingCalls);
    }
}

public sealed class CoroutineTests : HostTest
{
    [Fact]
    public void A_routine_runs_at_once_to_its_first_yield_then_once_per_frame()
    {
        var j = new Journal();
        IEnumerator Routine()
        {
            j.Add("a");
            yield return null;
            j.Add("b");
            yield return null;
            j.Add("c");
        }
        var p = Spawn("P");
        // One step first puts the start on frame 1, which makes "a" at 1, "b" at 2 and "c" at 3
        // easy to tell from a start on frame 0.
        host.Step();
        var co = p.StartCoroutine(Routine());
        Assert.Equal(new[] { "a" }, j.Whats);
        host.Step();
        host.Step();
        host.Step();
        Assert.Equal(new[] { ("a", 1L), ("b", 2L), ("c", 3L) }, j.Entries);
        Assert.True(co.IsDone);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Game_time_waits_freeze_at_time_scale_zero_and_realtime_waits_do_not(bool realtime, bool doneWhilePaused)
    {
        bool done = false;
        IEnumerator Routine()
        {
            yield return realtime ? new WaitForSecondsRealtime(0.5f) : new WaitForSeconds(0.5f);
            done = true;
        }
        var p = Spawn("P");
        // Time is stopped before the routine starts, so the game-time wait gains nothing during
        // the paused second.
        Time.timeScale = 0f;
        p.StartCoroutine(Routine());
        host.RunSeconds(1f);
        Assert.Equal(doneWhilePaused, done);

        Time.timeScale = 1f;
        // Half a second is just the length of the wait, so the frozen case passes only if its full
        // 30 steps are counted from here.
        host.RunSeconds(0.5f);
        Assert.True(done);
    }

    [Fact]
    public void WaitForSeconds_and_Invoke_with_the_same_delay_land_on_the_same_frame()
    {
        var j = new Journal();
        IEnumerator Routine()
        {
            yield return new WaitForSeconds(1f);
            j.Add("routine");
        }
        var p = Spawn("P", on: (_, e) => { if (e == "Ping") j.Add("invoke"); });
        // Both waits start after step 250, and 60 steps later is 310. Code that mixes the two ways
        // of waiting relies on them not drifting a frame apart.
        host.Run(250);
        p.StartCoroutine(Routine());
        p.Invoke(nameof(Probe.Ping), 1f);
        host.RunSeconds(2f);
        Assert.Equal(new long[] { 310 }, j.Frames("routine"));
        Assert.Equal(new long[] { 310 }, j.Frames("invoke"));
    }

    [Fact]
    public void Nested_enumerators_and_yielded_coroutines_run_inside_their_caller()
    {
        var j = new Journal();
        IEnumerator Inner(string tag)
        {
            j.Add(tag + " in");
            yield return null;
            j.Add(tag + " out");
        }
        IEnumerator Outer(Probe p)
        {
            yield return Inner("nested");
            j.Add("after nested");
            // StartCoroutine runs Inner to its first yield before the outer routine gets to wait
            // on it, so "awaited in" falls in the same frame as "after nested".
            yield return p.StartCoroutine(Inner("awaited"));
            j.Add("after awaited");
        }
        var p = Spawn("P");
        host.Step();
        p.StartCoroutine(Outer(p));
        host.Run(5);
        // The order is fixed for all six entries but the frame only for the first four, so the
        // frame in which an awaited coroutine resumes its caller is left open.
        Assert.Equal(new[] { "nested in", "nested out", "after nested", "awaited in", "awaited out", "after awaited" }, j.Whats);
        // A nested enumerator goes on in the frame it ends, inside its caller's turn.
        Assert.Equal(new long[] { 1, 2, 2, 2 }, j.Entries.Take(4).Select(e => e.Frame));
    }

    [Fact]
    public void StopCoroutine_ends_a_routine_where_it_waits()
    {
        int steps = 0;
        IEnumerator Forever() { while (true) { steps++; yield return null; } }
        var p = Spawn("P");
        var co = p.StartCoroutine(Forever());
        host.Run(3);
        p.StopCoroutine(co);
        host.Run(3);
        // One pass runs inside StartCoroutine and three in the steps before the stop, which makes
        // four.
        Assert.Equal(4, steps);
        Assert.True(co.IsDone);
        Assert.Equal(0, host.Scheduler.RunningCoroutines);
    }

    [Theory]
    [InlineData("deactivate", 0)]
    [InlineData("destroy object", 1)]     // the destroy waits for the end of the frame
    [InlineData("destroy component", 1)]
    [InlineData("disable component", 5)]  // disabling a component alone leaves its routines running
    public void Routines_stop_when_their_object_is_deactivated_or_destroyed(string what, int stepsAfter)
    {
        int steps = 0;
        IEnumerator Forever() { while (true) { steps++; yield return null; } }
        var p = Spawn("P");
        p.StartCoroutine(Forever());
        host.Run(2);
        switch (what)
        {
            case "deactivate": p.gameObject.SetActive(false); break;
            case "destroy object": EngineObject.Destroy(p.gameObject); break;
            case "destroy component": EngineObject.Destroy(p); break;
            default: p.enabled = false; break;
        }
        // The count is 3 here, one from the start and two from the steps. Only what is added after
        // the switch is compared with stepsAfter.
        int before = steps;
        host.Run(5);
        Assert.Equal(before + stepsAfter, steps);
        // Deactivation ends the routines for good: switching the object on again does not resume
        // them, so a component has to start them anew.
        if (what == "deactivate")
        {
            p.gameObject.SetActive(true);
            host.Run(3);
            Assert.Equal(before, steps);
        }
    }

    [Fact]
    public void An_exception_in_a_routine_ends_that_routine_only_and_the_game_goes_on()
    {
        host.Options.RethrowExceptions = false;
        int healthy = 0;
        // The yield before the throw moves the failure out of StartCoroutine and into a host step,
        // where the scheduler has to contain it.
        IEnumerator Faulty() { yield return null; throw new InvalidOperationException("routine boom"); }
        IEnumerator Healthy() { while (true) { healthy++; yield return null; } }
        var j = new Journal();
        var p = Spawn("P", j);
        var bad = p.StartCoroutine(Faulty());
        p.StartCoroutine(Healthy());
        host.Run(5);

        Assert.True(bad.IsDone);
        // Six is one pass at the start plus five steps. Together with the five updates below it
        // shows that no frame was cut short by the failure.
        Assert.Equal(6, healthy);
        Assert.Equal(1, host.ExceptionCount);
        Assert.Contains(log.Errors, m => m.Contains("routine boom", StringComparison.Ordinal));
        Assert.Equal(5, j.Count("P.Update"));
    }
}
