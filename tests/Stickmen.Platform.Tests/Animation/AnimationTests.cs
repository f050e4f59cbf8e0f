using System.Numerics;
using Stickmen.Platform;

namespace Stickmen.Platform.Tests;

public sealed class SwingCounter : Behaviour
{
    public int hits;
    public void OnHit() => hits++;
}

public sealed class AnimationTests : HostTest
{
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
        template.GetComponentInChildren<Animation>(includeInactive: true)!.Play("Swing");
        var clone = EngineObject.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        clone.SetActive(true);
        var animator = clone.GetComponent<Animator>()!;
        Assert.Equal(0.5f, animator.states["Attacking"].Length);
        Assert.Single(animator.events);
        var legacy = clone.GetComponentInChildren<Animation>()!;
        Assert.False(legacy.isPlaying);
        Assert.True(legacy.Play("Swing"));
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
