/*
 * Checks that animation states, events and clips play on time and that clones stay independent of
 * their template. Most tests instantiate the inactive object from Template, activate the clone
 * where something has to play, and let the host run for a known number of loops. SwingCounter sits
 * beside the Animator and counts the events that reach it by method name. Event positions are
 * fractions of a state's length, so expected hits follow from run time divided by length.
 */
using System.Numerics;
using Stickmen.Platform;

namespace Stickmen.Platform.Tests;

public sealed class SwingCounter : Behaviour
{
    public int hits;
    /// <summary>
    /// Found through the string "OnHit" given to AddEvent, so renaming it means changing those
    /// strings too.
    /// </summary>
    public void OnHit() => hits++;
}

public sealed class AnimationTests : HostTest
{
    /// <summary>
    /// The object is left inactive, so a clone has to be activated before it plays, and searches
    /// for the child's Animation in the template must include inactive objects. The event at 0.5 of
    /// the 0.5 s attack falls 0.25 s into the loop.
    /// </summary>
    static GameObject Template()
    {
        var go = new GameObject("Template");
        var animator = go.AddComponent<Animator>();
        animator.AddState("Idle", 2f);
        animator.AddState("Attacking", 0.5f);
        animator.AddEvent("Attacking", 0.5f, "OnHit");
        var legacy = new GameObject("Legacy");
        legacy.transform.SetParent(go.transform, false);
        legacy.AddComponent<Animation>().AddClip("Swing", 0.4f, loop: false);
        go.AddComponent<SwingCounter>();
        go.SetActive(false);
        return go;
    }

    [Fact]
    public void A_clone_keeps_the_templates_states_events_and_clips_but_not_their_progress()
    {
        var template = Template();
        // Gives the template progress that a careless copy would carry over to the clone.
        template.GetComponentInChildren<Animation>(includeInactive: true)!.Play("Swing");
        var clone = EngineObject.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        clone.SetActive(true);
        var animator = clone.GetComponent<Animator>()!;
        Assert.Equal(0.5f, animator.states["Attacking"].Length);
        Assert.Single(animator.events);
        var legacy = clone.GetComponentInChildren<Animation>()!;
        Assert.False(legacy.isPlaying);
        Assert.True(legacy.Play("Swing"));
        // The clip's state must be a separate object, or playing it on one would move it on the
        // other.
        Assert.NotSame(template.GetComponentInChildren<Animation>(includeInactive: true)!["Swing"], legacy["Swing"]);
    }

    [Fact]
    public void An_event_fires_once_per_loop_of_its_state_and_not_in_other_states()
    {
        var unit = EngineObject.Instantiate(Template(), Vector3.Zero, Quaternion.Identity);
        unit.SetActive(true);
        var counter = unit.GetComponent<SwingCounter>()!;
        var animator = unit.GetComponent<Animator>()!;
        host.RunSeconds(3f);
        Assert.Equal(0, counter.hits);              // idling
        animator.SetBool("Attacking", true);
        host.RunSeconds(2f);                         // four loops of 0.5 s, each passing 50 %
        Assert.Equal(4, counter.hits);
        animator.SetBool("Attacking", false);
        host.RunSeconds(1f);
        Assert.Equal(4, counter.hits);
    }

    [Fact]
    public void Clones_share_the_templates_states_until_one_of_them_changes_its_own()
    {
        var template = Template();
        var a = EngineObject.Instantiate(template).GetComponent<Animator>()!;
        var b = EngineObject.Instantiate(template).GetComponent<Animator>()!;
        // The table is one shared object until a change. Afterwards a alone has Dance, the
        // template alone has the 3 s Idle, and b alone has a second event.
        Assert.Same(a.states, b.states);

        a.AddState("Dance", 1f);
        template.GetComponent<Animator>()!.AddState("Idle", 3f);
        b.AddEvent("Idle", 0.2f, "OnHit");

        Assert.True(a.HasState("Dance"));
        Assert.False(b.HasState("Dance"));
        Assert.False(template.GetComponent<Animator>()!.HasState("Dance"));
        Assert.Equal((2f, 2f, 3f), (a.states["Idle"].Length, b.states["Idle"].Length, template.GetComponent<Animator>()!.states["Idle"].Length));
        Assert.Equal((1, 2, 1), (a.events.Count, b.events.Count, template.GetComponent<Animator>()!.events.Count));
        // A clone of a clone takes the clone's table as it is now.
        var c = EngineObject.Instantiate(a.gameObject).GetComponent<Animator>()!;
        Assert.True(c.HasState("Dance"));
    }

    [Fact]
    public void States_and_events_added_while_a_state_plays_count_from_then_on()
    {
        var go = new GameObject("Late");
        go.AddComponent<SwingCounter>();
        var animator = go.AddComponent<Animator>();
        animator.AddState("Attacking", 1f);
        animator.Play("Attacking");
        host.RunSeconds(1f);
        var counter = go.GetComponent<SwingCounter>()!;
        Assert.Equal(0, counter.hits);
        // The loop already played does not count in arrears: the next second passes the half way
        // mark once, giving 1. At 0.5 s a loop, the last second passes it twice, giving 3.
        animator.AddEvent("Attacking", 0.5f, "OnHit");
        host.RunSeconds(1f);
        Assert.Equal(1, counter.hits);
        // The playing state made shorter: its events come twice as often.
        animator.AddState("Attacking", 0.5f);
        host.RunSeconds(1f);
        Assert.Equal(3, counter.hits);
    }

    /// <summary>
    /// The host of these tests rethrows exceptions, so an error thrown for the missing receiver
    /// would fail the test before the log is read.
    /// </summary>
    [Fact]
    public void An_event_nobody_receives_is_reported_not_thrown()
    {
        var go = new GameObject("Lonely");
        var animator = go.AddComponent<Animator>();
        animator.AddState("Attacking", 0.2f);
        animator.AddEvent("Attacking", 0.1f, "Nobody");
        animator.Play("Attacking");
        host.RunSeconds(0.5f);
        Assert.True(log.Contains("Nobody"));
    }
}
