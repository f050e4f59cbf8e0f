/*
 * Pins down when the host calls each component callback: the order of phases inside one step, the
 * order between components, and what happens on enabling, activating, cloning, destroying or
 * throwing. Most tests spawn probes that write each callback, with its frame number, to a journal,
 * step the host and compare the journal with the expected list. A probe's optional hook receives
 * the callback's name and lets a test act in the middle of a frame. Frames count from 1, so the
 * first step after setup is frame 1.
 */
using System.Collections;
using System.Numerics;
using Stickmen.Platform;

namespace Stickmen.Platform.Tests;

public sealed class FrameOrderTests : HostTest
{
    /// <summary>
    /// Everything worth recording is set off in frame 2, and each phase leaves one line in the
    /// journal. Lines that depend on an earlier phase carry a flag, such as whether the agent has
    /// moved yet, so the list proves the effects as well as the order.
    /// </summary>
    [Fact]
    public void One_step_runs_input_start_update_routines_calls_navigation_late_physics_destroy_then_load()
    {
        var order = new Journal();
        host.Scenes.Register("Next", () => order.Add("scene built"));

        // The high acceleration makes the agent move visibly within a single step, so a position
        // compared before and after navigation must differ.
        var agent = new GameObject("Agent").AddComponent<NavMeshAgent>();
        agent.speed = 5f; agent.acceleration = 1000f;
        agent.SetDestination(new Vector3(100, 0, 0));

        // Starts 50 units away from the box, so no trigger can fire in frame 1. The Update of
        // frame 2 moves it onto the box.
        var body = new GameObject("Body", new Vector3(0, 0, 50));
        body.AddComponent<SphereCollider>();
        body.AddComponent<Rigidbody>().useGravity = false;

        var victim = Spawn("Victim", on: (p, e) => { if (e == "OnDestroy" && Time.frameCount == 2) order.Add("Victim.OnDestroy"); });
        Spawn("Box", on: (p, e) =>
        {
            // The victim is already marked for destruction here but must still count as alive,
            // since physics runs before the destroy phase.
            if (e == "TriggerEnter") order.Add($"Box.TriggerEnter victimAlive={victim != null}");
        }).gameObject.AddComponent<BoxCollider>().isTrigger = true;

        // The agent's position as Update saw it in frame 2; the coroutine and LateUpdate compare
        // against it to show on which side of navigation they run.
        Vector3 atUpdate = default;
        IEnumerator Routine()
        {
            // Started from Start in frame 1, so the code after this line runs in frame 2.
            yield return null;
            order.Add($"coroutine agentMoved={agent.transform.position != atUpdate}");
        }

        Spawn("Main", on: (p, e) =>
        {
            long f = Time.frameCount;
            if (f == 1 && e == "Start") p.StartCoroutine(Routine());
            // Created during an Update, so its Start falls in frame 2, ahead of that frame's
            // updates. It sees the key as pressed, which shows that input is taken before Start.
            if (f == 1 && e == "Update")
                Spawn("Late", on: (_, e2) => { if (e2 == "Start") order.Add($"Late.Start key={Input.GetKeyDown(KeyCode.Space)}"); });
            if (f != 2) return;
            if (e == "Update")
            {
                order.Add($"Main.Update key={Input.GetKeyDown(KeyCode.Space)}");
                atUpdate = agent.transform.position;
                // A delay of zero still does not call Ping on the spot: it runs in the same frame,
                // after the coroutines.
                p.Invoke(nameof(Probe.Ping), 0f);
                body.transform.position = Vector3.Zero;
                // Both calls are requests. The object goes after physics, and the scene is built
                // after that, at the end of the step.
                EngineObject.Destroy(victim.gameObject);
                SceneManager.LoadScene("Next");
            }
            if (e == "Ping") order.Add("Main.Ping");
            if (e == "LateUpdate") order.Add($"Main.LateUpdate agentMoved={agent.transform.position != atUpdate}");
        });

        host.Step();
        // Pushed between the two steps, so the press is seen in frame 2.
        host.Input.PushKey(KeyCode.Space, true);
        host.Step();

        Assert.Equal(new[]
        {
            "Late.Start key=True",
            "Main.Update key=True",
            "coroutine agentMoved=False",
            "Main.Ping",
            "Main.LateUpdate agentMoved=True",
            "Box.TriggerEnter victimAlive=True",
            "Victim.OnDestroy",
            "scene built",
        }, order.Whats);
        // Checks that nothing slipped into frame 1, which the list of names alone would not show.
        Assert.All(order.Entries, e => Assert.Equal(2, e.Frame));
    }
}

public sealed class StartOrderTests : HostTest
{
    [Fact]
    public void Early_execution_order_starts_and_updates_before_defaults_created_earlier()
    {
        var j = new Journal();
        // Default is created first on purpose: without an explicit order it would also start and
        // update first.
        host.Scenes.Register("Battle", () =>
        {
            Spawn("Default", j);
            Spawn<EarlyProbe>("Early", j);
        });
        host.Scenes.LoadNow("Battle");
        host.Step();

        Assert.True(j.IndexOf("Early.Start") < j.IndexOf("Default.Start"));
        Assert.True(j.IndexOf("Early.Update") < j.IndexOf("Default.Update"));
        // Awake keeps creation order: only Start and the updates follow the explicit order.
        Assert.True(j.IndexOf("Default.Awake") < j.IndexOf("Early.Awake"));
    }

    [Fact]
    public void Start_runs_once_before_the_first_update_even_after_re_enabling()
    {
        var j = new Journal();
        var p = Spawn("P", j);
        // Frames 1 and 2 run enabled and 3 and 4 disabled; the object is then switched off and on
        // between steps, and 5 and 6 run again. The update frames must be exactly 1, 2, 5 and 6,
        // with a single Start in frame 1.
        host.Run(2);
        p.enabled = false;
        host.Run(2);
        p.enabled = true;
        p.gameObject.SetActive(false);
        p.gameObject.SetActive(true);
        host.Run(2);

        Assert.Equal(1, j.Count("P.Start"));
        Assert.Equal(new long[] { 1 }, j.Frames("P.Start"));
        Assert.True(j.IndexOf("P.Start") < j.IndexOf("P.Update"));
        Assert.Equal(new long[] { 1, 2, 5, 6 }, j.Frames("P.Update"));
    }

    [Fact]
    public void An_object_created_during_update_starts_and_updates_from_the_next_frame()
    {
        var j = new Journal();
        // The child awakes at once, inside frame 1, but takes no part in the rest of that frame:
        // even its LateUpdate waits until frame 2.
        Spawn("Spawner", on: (p, e) => { if (e == "Update" && Time.frameCount == 1) Spawn("Child", j); });
        host.Run(3);

        Assert.Equal(new long[] { 1 }, j.Frames("Child.Awake"));
        Assert.Equal(new long[] { 2 }, j.Frames("Child.Start"));
        Assert.Equal(new long[] { 2, 3 }, j.Frames("Child.Update"));
        Assert.Equal(new long[] { 2, 3 }, j.Frames("Child.LateUpdate"));
    }

    [Theory]
    [InlineData(true, 7)]   // scene build: Awake waits for the builder
    [InlineData(false, 0)]  // plain AddComponent: Awake runs inside the call
    public void Awake_inside_a_build_scope_sees_the_fields_the_builder_set(bool deferred, int expected)
    {
        Probe p;
        // A using statement accepts null and then disposes nothing, so the same body runs with and
        // without the scope.
        using (deferred ? host.Deferring() : null)
        {
            p = new GameObject("P").AddComponent<Probe>();
            p.value = 7;
        }
        // With the scope, Awake runs when it closes and reads 7. Without it, Awake has run before
        // value is set and reads the default 0.
        Assert.Equal(expected, p.valueSeenInAwake);
    }
}

public sealed class LifecycleTests : HostTest
{
    [Theory]
    [InlineData("Update")]
    [InlineData("LateUpdate")]
    public void A_frame_callback_that_throws_is_logged_and_the_others_around_it_still_run_every_frame(string callback)
    {
        // Needed here, because with rethrowing on the first exception would come out of host.Run
        // and end the test.
        host.Options.RethrowExceptions = false;
        var j = new Journal();
        Spawn("Before", j);
        Spawn("Faulty", j, on: (p, e) => { if (e == callback) throw new InvalidOperationException("frame boom"); });
        Spawn("After", j);
        host.Run(3);

        // One throw in each of three frames. The faulty probe is neither dropped nor disabled
        // after its first failure.
        Assert.Equal(3, host.ExceptionCount);
        Assert.Contains(log.Errors, m => m.Contains("Probe on Faulty", StringComparison.Ordinal) && m.Contains("frame boom", StringComparison.Ordinal));
        foreach (var name in new[] { "Before", "Faulty", "After" })
        {
            // The faulty probe has its three entries too, so a probe writes to the journal before
            // it calls its hook.
            Assert.Equal(3, j.Count(name + ".Update"));
            Assert.Equal(3, j.Count(name + ".LateUpdate"));
        }
        // Still in creation order within each frame.
        Assert.Equal(["Before.Update", "Faulty.Update", "After.Update"], j.InFrame(2).Where(w => w.EndsWith(".Update", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_frame_callback_that_throws_stops_the_step_when_exceptions_are_rethrown()
    {
        // Leaves the options alone, so it relies on the test host rethrowing by default.
        Spawn("Faulty", on: (p, e) => { if (e == "Update") throw new InvalidOperationException("frame boom"); });
        Assert.Throws<InvalidOperationException>(() => host.Run(1));
    }

    /// <summary>
    /// Switching off the game object takes the child down with it, while disabling the component
    /// stops that component and leaves the child running.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Switching_off_calls_OnDisable_stops_updates_and_switching_on_calls_OnEnable(bool viaSetActive)
    {
        var j = new Journal();
        var p = Spawn("P", j);
        var child = Spawn("Child", j, parent: p.transform);
        host.Step();
        // Drops the entries of the first frame, so the lists below hold just what switching
        // causes.
        j.Entries.Clear();

        if (viaSetActive) p.gameObject.SetActive(false); else p.enabled = false;
        host.Run(3);
        // In the component case the child goes on for three frames, which gives its three pairs of
        // Update and LateUpdate after the one OnDisable.
        Assert.Equal(viaSetActive ? new[] { "P.OnDisable", "Child.OnDisable" } : new[] { "P.OnDisable", "Child.Update", "Child.LateUpdate", "Child.Update", "Child.LateUpdate", "Child.Update", "Child.LateUpdate" }, j.Whats);
        Assert.Equal(!viaSetActive, child.isActiveAndEnabled);

        j.Entries.Clear();
        if (viaSetActive) p.gameObject.SetActive(true); else p.enabled = true;
        // Checked before the next step: OnEnable runs inside the call that switches the probe on.
        // Start and Awake must not come again.
        Assert.Contains("P.OnEnable", j.Whats);
        host.Step();
        Assert.Contains("P.Update", j.Whats);
        Assert.DoesNotContain("P.Start", j.Whats);
        Assert.DoesNotContain("P.Awake", j.Whats);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Objects_inactive_at_creation_awake_only_when_activated(bool inactiveParent)
    {
        var j = new Journal();
        var parent = new GameObject("Parent");
        var go = new GameObject("P");
        go.transform.SetParent(parent.transform);
        (inactiveParent ? parent : go).SetActive(false);
        // The object is inactive, either itself or through its parent, so Awake has not run yet
        // and the journal can still be set afterwards without missing an entry.
        var p = go.AddComponent<Probe>();
        p.journal = j;
        host.Run(3);
        Assert.Empty(j.Entries);
        // Find passes over objects that are not active in the hierarchy.
        Assert.Null(GameObject.Find("P"));

        (inactiveParent ? parent : go).SetActive(true);
        // Awake and OnEnable run inside SetActive, while Start and the updates wait for the step.
        Assert.Equal(new[] { "P.Awake", "P.OnEnable" }, j.Whats);
        host.Step();
        Assert.Equal(new[] { "P.Awake", "P.OnEnable", "P.Start", "P.Update", "P.LateUpdate" }, j.Whats);
    }

    [Fact]
    public void A_component_added_disabled_awakes_but_never_starts_until_enabled()
    {
        var j = new Journal();
        var go = new GameObject("P");
        // The journal and the disabled flag are set before the component is added, because Awake
        // runs inside AddComponent. A disabled component still awakes but gets no OnEnable or
        // Start until it is enabled.
        var p = new Probe { journal = j, enabled = false };
        go.AddComponent(p);
        host.Run(2);
        Assert.Equal(new[] { "P.Awake" }, j.Whats);
        p.enabled = true;
        host.Step();
        Assert.Equal(new[] { "P.Awake", "P.OnEnable", "P.Start", "P.Update", "P.LateUpdate" }, j.Whats);
    }

    [Fact]
    public void OnDestroy_runs_once_after_OnDisable_however_often_destroy_is_asked()
    {
        var j = new Journal();
        var parent = Spawn("Parent", j);
        var child = Spawn("Child", j, parent: parent.transform);
        host.Step();
        j.Entries.Clear();

        // The child is asked for by itself and again through its parent; the parent is asked for
        // twice as an object, once by its component, and once more after it is gone. Each must
        // still get a single OnDestroy.
        EngineObject.Destroy(child.gameObject);
        EngineObject.Destroy(parent.gameObject);
        EngineObject.Destroy(parent.gameObject);
        EngineObject.Destroy(parent);
        host.Step();
        EngineObject.Destroy(parent.gameObject);
        host.Step();

        Assert.Equal(1, j.Count("Parent.OnDestroy"));
        Assert.Equal(1, j.Count("Child.OnDestroy"));
        Assert.True(j.IndexOf("Child.OnDisable") < j.IndexOf("Child.OnDestroy"));
        Assert.True(j.IndexOf("Parent.OnDisable") < j.IndexOf("Parent.OnDestroy"));
    }

    [Fact]
    public void An_object_that_never_awoke_gets_no_OnDestroy()
    {
        var j = new Journal();
        var go = new GameObject("P");
        go.SetActive(false);
        // On an inactive object Awake does not run, so setting the journal after adding loses
        // nothing. Without an Awake there must be no OnDestroy to pair with it.
        go.AddComponent<Probe>().journal = j;
        EngineObject.Destroy(go);
        host.Step();
        Assert.Empty(j.Entries);
        // The variable still holds a reference; the engine's own comparison reports a destroyed
        // object as equal to null.
        Assert.True(go == null);
    }
}

/// <summary>Awake, OnEnable and Start reach every type that overrides them, however far down its own class is; types without them are passed.</summary>
public sealed class CallbackReachTests : HostTest
{
    public abstract class CountingBase : Behaviour
    {
        /// <summary>
        /// Belongs to the instance, so the added component and the clone are counted apart.
        /// </summary>
        public readonly List<string> Calls = new();
    }

    public class Direct : CountingBase
    {
        protected override void Awake() => Calls.Add("Awake");
        protected override void OnEnable() => Calls.Add("OnEnable");
        protected override void Start() => Calls.Add("Start");
    }

    /// <summary>
    /// Overrides nothing itself, so its callbacks have to be found on its base class.
    /// </summary>
    public sealed class Inherited : Direct { }

    public sealed class StartOnly : CountingBase
    {
        protected override void Start() => Calls.Add("Start");
    }

    /// <summary>
    /// Has no overrides at all; adding and cloning it must work and leave its list empty.
    /// </summary>
    public sealed class None : CountingBase { }

    public static TheoryData<Type, string[]> Cases => new()
    {
        { typeof(Direct), ["Awake", "OnEnable", "Start"] },
        { typeof(Inherited), ["Awake", "OnEnable", "Start"] },
        { typeof(StartOnly), ["Start"] },
        { typeof(None), [] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_callback_a_type_overrides_runs_once_in_order_when_added_and_when_cloned(Type type, string[] expected)
    {
        // Goes through the overload that takes a Type, since the type is known only at run time.
        var added = (CountingBase)new GameObject("Added").AddComponent(type);
        GameObject template;
        using (host.BuildingPrefab()) template = new GameObject("Template", type);
        // Found by its abstract base type, so one line serves all the cases. The clone's list must
        // hold its own callbacks once each; anything carried over from the template would show as
        // a repeat.
        var cloned = (CountingBase)EngineObject.Instantiate(template).GetComponent<CountingBase>()!;
        // The first step brings Start, and the second would reveal a Start that came twice.
        host.Run(2);

        Assert.Equal(expected, added.Calls);
        Assert.Equal(expected, cloned.Calls);
        Assert.True(added.isActiveAndEnabled && cloned.isActiveAndEnabled);
    }
}
