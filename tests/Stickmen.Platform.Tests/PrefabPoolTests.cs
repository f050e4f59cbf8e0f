/*
 * Checks that a destroyed clone of a pooled template is kept and handed out again looking like a
 * new one. Each test builds a template, instantiates it, disturbs or destroys the clone, and runs
 * a frame so that the destroy takes effect before it instantiates again. Reuse is proved by
 * getting the same object back, and freshness by comparing its fields, child and particles with
 * the template's. Other tests cover what keeps an object out of the pool: a missing component, or
 * a type without the Poolable mark.
 */
using System.Numerics;
using Stickmen.Platform;

namespace Stickmen.Platform.Tests;

/// <summary>A pooled effect's behaviour: its state is its fields, and its life starts again at Start.</summary>
[Poolable]
public sealed class Spark : Behaviour
{
    public int charge = 5;
    /// <summary>
    /// Points into the template's own hierarchy, so a clone has to get its own child here, not the
    /// template's.
    /// </summary>
    public GameObject? tail;
    public int starts;
    public float life = 1f;

    /// <summary>
    /// Reads life when it runs, so a test that wants another lifetime must set the field after
    /// Instantiate and before the next frame.
    /// </summary>
    protected override void Start()
    {
        starts++;
        Destroy(gameObject, life);
    }
}

/// <summary>Not marked: its hidden state would outlive a pooled life.</summary>
public sealed class Unmarked : Behaviour { }

public sealed class PrefabPoolTests : HostTest
{
    /// <summary>
    /// Builds a root with a Spark, a trigger sphere and a child that bursts three particles.
    /// Marking comes last, once the hierarchy is complete, because MarkPooled judges the component
    /// types found in it.
    /// </summary>
    GameObject Template()
    {
        using (host.BuildingPrefab())
        {
            var root = new GameObject("Spark");
            var spark = root.AddComponent<Spark>();
            var tail = new GameObject("Tail");
            tail.transform.SetParent(root.transform, false);
            tail.transform.localPosition = new Vector3(0, 0, -1);
            tail.AddComponent(new ParticleSystem { burstCount = 3, maxParticles = 3, playOnAwake = true });
            spark.tail = tail;
            root.AddComponent(new SphereCollider { isTrigger = true });
            Assert.True(PrefabPool.MarkPooled(root));
            return root;
        }
    }

    [Fact]
    public void A_destroyed_instance_comes_back_as_a_fresh_clone_of_its_template()
    {
        var template = Template();
        var first = EngineObject.Instantiate(template, new Vector3(1, 0, 0), Quaternion.Identity);
        host.Run(1);
        var spark = first.GetComponent<Spark>()!;
        long firstId = first.GetInstanceID();
        // From here each kind of state is spoiled: a field, the child's position, its particles
        // and the tag. Each is checked again on the second life.
        spark.charge = 0;
        spark.tail!.transform.localPosition = new Vector3(5, 5, 5);
        spark.tail.GetComponent<ParticleSystem>()!.Emit(2);
        first.tag = "Changed";
        EngineObject.Destroy(first);
        host.Run(1);
        Assert.False(first);
        Assert.Equal(1, host.Pools.FreeCount(template));
        // Taken while the clone lies in the pool; the reused clone must add two objects to this
        // count, its root and its tail.
        int objects = host.Objects.Count;

        var second = EngineObject.Instantiate(template, new Vector3(0, 0, 4), Quaternion.Identity);

        Assert.Same(first, second);
        Assert.True(second);
        // The object is the same but its id is new, so the two lives can be told apart by id.
        Assert.NotEqual(firstId, second.GetInstanceID());
        Assert.Equal("Spark(Clone)", second.name);
        Assert.Equal("Untagged", second.tag);
        Assert.Equal(new Vector3(0, 0, 4), second.transform.position);
        Assert.Equal(objects + 2, host.Objects.Count);
        var again = second.GetComponent<Spark>()!;
        Assert.Equal(5, again.charge);
        // The reference must lead to the clone's own child, whose position is back at the
        // template's (0, 0, -1).
        Assert.Same(second.transform.Find("Tail")!.gameObject, again.tail);
        Assert.Equal(new Vector3(0, 0, -1), again.tail!.transform.localPosition);
        Assert.Equal(0, again.tail.GetComponent<ParticleSystem>()!.particleCount);
        Assert.Equal(0, again.starts);   // the template's count again, before its Start
        // Start and the burst belong to the new life: before this frame there are 0 starts and 0
        // particles, after it 1 and 3.
        host.Run(1);
        Assert.Equal(1, again.starts);
        Assert.Equal(3, again.tail.GetComponent<ParticleSystem>()!.particleCount);
        Assert.Equal(0, host.Pools.FreeCount(template));
        Assert.Empty(log.Errors);
    }

    /// <summary>
    /// The first life's Start asks for a destroy after 1 s. The object is destroyed and reused long
    /// before that, so the old request falls due while the second life, set to 5 s, is running. It
    /// must not end that life although it was made for the very same object.
    /// </summary>
    [Fact]
    public void The_delayed_destroy_of_an_earlier_life_does_not_end_the_next_one()
    {
        var template = Template();
        var go = EngineObject.Instantiate(template);
        host.Run(1);                                  // its Start: destroy in 1 s
        EngineObject.Destroy(go);
        host.Run(1);
        var reused = EngineObject.Instantiate(template);
        reused.GetComponent<Spark>()!.life = 5f;
        host.Run(2);

        host.RunSeconds(1.2f);                        // the first life's timer is due now

        Assert.Same(go, reused);
        Assert.True(reused);
    }

    /// <summary>
    /// The first clone dies as a child of another object and must still reach the pool, then come
    /// back without a parent. The second has lost its collider and no longer matches the template,
    /// so it must not be kept.
    /// </summary>
    [Fact]
    public void An_instance_destroyed_with_its_parent_is_kept_and_one_missing_a_part_is_not()
    {
        var template = Template();
        var holder = new GameObject("Target");
        var stuck = EngineObject.Instantiate(template);
        stuck.transform.SetParent(holder.transform, true);
        var broken = EngineObject.Instantiate(template);
        host.Run(1);
        EngineObject.Destroy(broken.GetComponent<SphereCollider>());
        // Lets the collider's removal take effect before the whole object is destroyed.
        host.Run(1);

        EngineObject.Destroy(holder);
        EngineObject.Destroy(broken);
        host.Run(1);

        Assert.Equal(1, host.Pools.FreeCount(template));
        var next = EngineObject.Instantiate(template);
        Assert.Same(stuck, next);
        Assert.Null(next.transform.parent);
        // The single kept instance was taken just above, so this call has to build a new clone;
        // getting the broken one back would mean it had been pooled.
        Assert.NotSame(broken, EngineObject.Instantiate(template));
    }

    /// <summary>
    /// Emission settings are an object of their own, so copying the reference would tie clones and
    /// template together. Reuse must copy the values instead: the clone's rate goes from 1 back to
    /// the template's 12 and it is enabled again, while switching it off afterwards leaves the
    /// template and the other clone on.
    /// </summary>
    [Fact]
    public void A_taken_again_instance_has_the_templates_emission_and_shares_it_with_no_one()
    {
        var template = Template();
        var fromTemplate = template.transform.Find("Tail")!.GetComponent<ParticleSystem>()!;
        fromTemplate.emission.rateOverTime = 12f;
        var first = EngineObject.Instantiate(template);
        var other = EngineObject.Instantiate(template);
        var firstTail = first.transform.Find("Tail")!.GetComponent<ParticleSystem>()!;
        // Kept to show later that reuse fills this same settings object and does not replace it.
        var own = firstTail.emission;
        firstTail.emission.enabled = false;
        firstTail.emission.rateOverTime = 1f;
        EngineObject.Destroy(first);
        host.Run(1);

        var again = EngineObject.Instantiate(template).transform.Find("Tail")!.GetComponent<ParticleSystem>()!;

        Assert.Same(firstTail, again);
        Assert.Equal((true, 12f), (again.emission.enabled, again.emission.rateOverTime));
        Assert.Same(own, again.emission);   // copied into the one it had: a pooled life allocates nothing for it
        again.emission.enabled = false;
        Assert.True(fromTemplate.emission.enabled);
        Assert.True(other.transform.Find("Tail")!.GetComponent<ParticleSystem>()!.emission.enabled);
    }

    /// <summary>
    /// The unmarked type sits on the child and the root has only a Spark, so the check must go
    /// through the whole hierarchy. A refusal is a false result and a logged error naming the type,
    /// not an exception.
    /// </summary>
    [Fact]
    public void A_template_with_a_type_not_marked_poolable_is_refused()
    {
        using (host.BuildingPrefab())
        {
            var root = new GameObject("Mixed");
            root.AddComponent<Spark>();
            new GameObject("Child").transform.SetParent(root.transform, false);
            root.transform.GetChild(0).gameObject.AddComponent<Unmarked>();

            Assert.False(PrefabPool.MarkPooled(root));
        }
        Assert.Contains(log.Errors, e => e.Contains("Unmarked") && e.Contains("not pooled"));
    }
}
