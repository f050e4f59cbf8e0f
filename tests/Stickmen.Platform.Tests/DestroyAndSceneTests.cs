/*
 * Checks when destruction and scene changes take effect relative to the frame they are requested
 * in. Destroy and LoadScene leave everything in place until the end of a frame, while LoadNow
 * switches at once. The tests spawn probes whose hooks act or look in a chosen callback, and whose
 * Journal entries tell in which frame each callback ran. Both classes step the host by fixed
 * frames of 1/60 s, so expected times can be counted in frames.
 */
using Stickmen.Platform;

namespace Stickmen.Platform.Tests;

public sealed class DestroyTests : HostTest
{
    [Fact]
    public void A_destroyed_object_stays_findable_and_usable_until_the_end_of_the_frame()
    {
        var target = Spawn("Target");
        target.tag = "Enemy";
        var seen = new List<string>();
        Spawn("Killer", on: (p, e) =>
        {
            // Update asks for the destruction and LateUpdate of the same frame looks at the
            // target, so the recorded line shows the state between request and removal.
            if (Time.frameCount != 2) return;
            if (e == "Update") EngineObject.Destroy(target.gameObject);
            if (e == "LateUpdate")
                seen.Add($"{GameObject.Find("Target") != null} {GameObject.FindWithTag("Enemy") != null} {target != null} {target!.GetComponent<Probe>() != null} {target.transform.position.X}");
        });
        host.Run(2);

        Assert.Equal(new[] { "True True True True 0" }, seen);
        // The variable still holds a reference; it is the engine's own equality that reports a
        // destroyed object as null. Assert.Null would look at the reference and fail, so the
        // comparison is written out.
        Assert.True(target == null);
        Assert.True(target!.gameObject == null);
        Assert.False(target);
        Assert.Null(GameObject.Find("Target"));
        Assert.Null(GameObject.FindWithTag("Enemy"));
    }

    [Fact]
    public void Destroy_with_a_delay_waits_that_long_in_game_time()
    {
        var go = Spawn("Doomed").gameObject;
        EngineObject.Destroy(go, 0.5f);
        // 29 frames are 0.483 s, just short of the delay. The 100 frames at time scale 0 add
        // nothing, and the thirtieth moving frame reaches 0.5 s.
        host.Run(29);
        Assert.True(go != null);
        Time.timeScale = 0f;
        host.Run(100);
        Assert.True(go != null);
        Time.timeScale = 1f;
        host.Step();
        Assert.True(go == null);
    }

    [Fact]
    public void Destroying_a_parent_destroys_its_children_and_their_components()
    {
        var j = new Journal();
        var parent = Spawn("Parent", j);
        var child = Spawn("Child", j, parent: parent.transform);
        var grandChild = Spawn("GrandChild", j, parent: child.transform);
        host.Step();
        EngineObject.Destroy(parent.gameObject);
        host.Step();

        Assert.True(child.gameObject == null);
        Assert.True(grandChild == null);
        // Exactly one call, although the grandchild is reached by way of two destroyed ancestors.
        Assert.Equal(1, j.Count("GrandChild.OnDestroy"));
        Assert.Equal(0, host.Objects.Count);
    }

    [Fact]
    public void Destroying_a_component_leaves_its_object_and_the_other_components()
    {
        var j = new Journal();
        var p = Spawn("P", j);
        // EarlyProbe derives from Probe, so the search for a Probe below can find it once p is
        // gone. It has no journal, which leaves the entries to P.
        var other = p.gameObject.AddComponent<EarlyProbe>();
        host.Step();
        EngineObject.Destroy(p);
        host.Step();
        host.Step();

        Assert.True(p == null);
        Assert.True(p!.gameObject != null);
        Assert.Same(other, p.gameObject.GetComponent<Probe>());
        Assert.True(other.isActiveAndEnabled);
        // Destroy is called between frames 1 and 2, so P still gets its update in frame 2 and is
        // removed at that frame's end.
        Assert.Equal(new long[] { 1, 2 }, j.Frames("P.Update"));
        Assert.Equal(new long[] { 2 }, j.Frames("P.OnDestroy"));
    }
}

public sealed class SceneTests : HostTest
{
    [Fact]
    public void LoadScene_during_update_takes_effect_after_the_frame()
    {
        var j = new Journal();
        host.Scenes.Register("A", () => Spawn("OldThing", j));
        host.Scenes.Register("B", () => Spawn("NewThing", j));
        host.Scenes.LoadNow("A");
        var seenInLateUpdate = new List<string>();
        // Spawned after scene A was loaded and not by its builder, yet it goes with the scene like
        // the objects the builder made.
        Spawn("Loader", on: (p, e) =>
        {
            if (Time.frameCount != 3) return;
            if (e == "Update") SceneManager.LoadScene("B");
            if (e == "LateUpdate") seenInLateUpdate.Add($"{SceneManager.GetActiveScene().name} {GameObject.Find("OldThing") != null} {GameObject.Find("NewThing") != null}");
        });
        host.Run(3);

        Assert.Equal(new[] { "A True False" }, seenInLateUpdate);
        Assert.Equal("B", SceneManager.GetActiveScene().name);
        Assert.Null(GameObject.Find("OldThing"));
        Assert.Null(GameObject.Find("Loader"));
        Assert.NotNull(GameObject.Find("NewThing"));
        // The old scene is torn down and the new one built at the end of the same frame; Start of
        // the new objects waits for the next one.
        Assert.Equal(new long[] { 3 }, j.Frames("OldThing.OnDestroy"));
        Assert.Equal(new long[] { 3 }, j.Frames("NewThing.Awake"));
        Assert.Empty(j.Frames("NewThing.Start"));
        host.Step();
        Assert.Equal(new long[] { 4 }, j.Frames("NewThing.Start"));
    }

    [Fact]
    public void The_level_clock_restarts_on_load_and_survivors_keep_their_children()
    {
        host.Scenes.Register("A", () => { });
        host.Scenes.Register("B", () => { });
        host.Scenes.LoadNow("A");

        var keeper = new GameObject("Keeper");
        var keeperChild = new GameObject("KeeperChild");
        keeperChild.transform.SetParent(keeper.transform);
        var marked = new GameObject("MarkedThroughChild");
        var markedChild = new GameObject("MarkedChild");
        markedChild.transform.SetParent(marked.transform);
        EngineObject.DontDestroyOnLoad(keeper);
        // Marking a child's transform must keep its whole hierarchy, so the parent, which was not
        // marked itself, is expected to survive too.
        EngineObject.DontDestroyOnLoad(markedChild.transform);
        var ordinary = new GameObject("Ordinary");

        host.RunSeconds(2f);
        Assert.Equal(2f, Time.timeSinceLevelLoad, 3);
        SceneManager.LoadScene("B");
        // The load is carried out at the end of this frame. The level clock therefore counts just
        // the 0.5 s after it, while the game clock runs on to 2 + 1/60 + 0.5.
        host.Step();
        host.RunSeconds(0.5f);

        Assert.Equal(0.5f, Time.timeSinceLevelLoad, 3);
        Assert.Equal(2.5f + 1 / 60f, Time.time, 3);
        Assert.True(ordinary == null);
        Assert.True(keeper != null && keeperChild != null);
        Assert.Same(keeper.transform, keeperChild.transform.parent);
        Assert.True(marked != null && markedChild != null);
    }

    [Fact]
    public void An_unknown_scene_name_logs_an_error_and_changes_nothing()
    {
        host.Scenes.Register("A", () => new GameObject("Thing"));
        host.Scenes.LoadNow("A");
        host.Scenes.LoadScene("NoSuchScene");
        // Frames are run so that a load wrongly left pending would take effect and remove Thing.
        host.Run(2);

        Assert.Contains(log.Errors, m => m.Contains("\"NoSuchScene\"", StringComparison.Ordinal));
        Assert.Equal("A", SceneManager.GetActiveScene().name);
        Assert.Null(host.Scenes.PendingLoad);
        Assert.NotNull(GameObject.Find("Thing"));
    }
}
