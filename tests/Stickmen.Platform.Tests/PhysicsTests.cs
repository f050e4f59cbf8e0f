/*
 * Checks raycasts, rigidbody motion and trigger contacts by building small scenes, stepping the
 * inherited host and reading back positions or recorded callbacks. The ray tests query the scene
 * straight after building it, with no frame run. The contact tests move a ball through a box at a
 * known speed, so the frames of enter, stay and exit follow from the sizes: both shapes reach 0.5
 * from their centres and touch while those are less than 1 apart. Journals list callbacks by
 * object name and event, such as Ball.TriggerStay, with the frame of each.
 */
using System.Numerics;
using Stickmen.Platform;

namespace Stickmen.Platform.Tests;

public sealed class PhysicsTests : HostTest
{
    static T Shape<T>(string name, Vector3 at, int layer = 0) where T : Collider, new()
    {
        var go = new GameObject(name, at) { layer = layer };
        return go.AddComponent<T>();
    }

    /// <summary>
    /// Lays colliders along +Z so that each one rules out a different mistake for a ray from the
    /// origin. Ignored is nearest but on the skipped layer, Near follows on layer 8, and Far is
    /// what remains once Near is masked out or inactive. Aside stands 3 to the side with a radius
    /// of 0.5, so the ray passes it by.
    /// </summary>
    void Scene()
    {
        Shape<SphereCollider>("Ignored", new Vector3(0, 0, 2), layer: PhysicsWorld.IgnoreRaycastLayer);
        Shape<SphereCollider>("Near", new Vector3(0, 0, 5), layer: 8);
        Shape<BoxCollider>("Far", new Vector3(0, 0, 10));
        Shape<SphereCollider>("Aside", new Vector3(3, 0, 1));
    }

    /// <summary>
    /// Distances are in world units whatever the direction's length: Near's centre is at 5 and its
    /// radius 0.5, so the hit is at 4.5 for lengths 0.25, 1 and 2 alike. The mask ~0 has every
    /// layer bit set, yet Ignored at 2 must still be passed over.
    /// </summary>
    [Theory]
    [InlineData(1f, float.PositiveInfinity, ~0, "Near", 4.5f)]
    [InlineData(2f, float.PositiveInfinity, ~0, "Near", 4.5f)]      // the direction need not be a unit vector
    [InlineData(0.25f, float.PositiveInfinity, ~0, "Near", 4.5f)]
    [InlineData(1f, 4f, ~0, null, 0f)]                               // nearest collider beyond the reach
    [InlineData(1f, float.PositiveInfinity, ~(1 << 8), "Far", 9.5f)] // masked out
    public void A_ray_hits_the_nearest_collider_and_skips_the_ignore_raycast_layer(float dirLength, float maxDistance, int mask, string? expected, float distance)
    {
        Scene();
        bool hit = Physics.Raycast(new Ray(Vector3.Zero, new Vector3(0, 0, dirLength)), out var info, maxDistance, mask);

        Assert.Equal(expected != null, hit);
        // After a miss the hit details mean nothing to this test, so it ends before reading them.
        if (expected == null) return;
        Assert.Equal(expected, info.collider.name);
        Assert.Equal(distance, info.distance, 3);
        // The ray starts at the origin and runs along +Z, so the hit point's Z must equal the
        // distance.
        Assert.Equal(distance, info.point.Z, 3);
    }

    [Fact]
    public void Inactive_colliders_and_zero_directions_are_not_hit()
    {
        // With Near switched off the ray has to go on to Far, which shows that an inactive object
        // neither reports a hit nor blocks the ray. A direction of zero length points nowhere and
        // must give a plain false.
        Scene();
        GameObject.Find("Near")!.SetActive(false);
        Assert.True(Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out var info));
        Assert.Equal("Far", info.collider.name);
        Assert.False(Physics.Raycast(new Ray(Vector3.Zero, Vector3.Zero), out _));
    }

    [Theory]
    [InlineData(true, false, 1f, true)]
    [InlineData(false, false, 1f, false)]
    [InlineData(true, true, 1f, false)]   // kinematic bodies are moved by code only
    [InlineData(true, false, 0f, false)]  // paused
    public void A_rigidbody_falls_under_gravity(bool useGravity, bool isKinematic, float timeScale, bool falls)
    {
        var body = new GameObject("Stone", new Vector3(0, 10, 0)).AddComponent<Rigidbody>();
        body.useGravity = useGravity;
        body.isKinematic = isKinematic;
        Time.timeScale = timeScale;
        host.RunSeconds(1f);

        if (!falls)
        {
            // Compared exactly, without tolerance: a body that gravity does not move must not
            // drift at all.
            Assert.Equal(10f, body.transform.position.Y);
            return;
        }
        // The exact fall is 4.905, ending at 5.095. The band from 4.9 to 5.2 leaves room for the
        // error of moving in steps, while the speed below is checked to two decimals.
        Assert.InRange(body.transform.position.Y, 10f - 5.1f, 10f - 4.8f);   // about g t^2 / 2
        Assert.Equal(-9.81f, body.velocity.Y, 2);
    }

    /// <summary>
    /// An impulse changes velocity by impulse over mass: (5, 4.905) / 0.5 gives (10, 9.81). The
    /// height is then 9.81 - 4.905 = 4.905 after 1 s and 19.62 - 19.62 = 0 after 2 s. The second
    /// band reaches further below zero because the stepping error grows with time.
    /// </summary>
    [Fact]
    public void An_impulse_throws_a_body_and_gravity_brings_it_back()
    {
        var arrow = new GameObject("Arrow").AddComponent<Rigidbody>();
        arrow.mass = 0.5f;
        arrow.AddForce(new Vector3(5, 4.905f, 0), ForceMode.Impulse);   // 10 m/s sideways, 9.81 up
        host.RunSeconds(1f);
        Assert.Equal(10f, arrow.transform.position.X, 1);
        Assert.InRange(arrow.transform.position.Y, 4.7f, 5.0f);
        host.RunSeconds(1f);
        Assert.InRange(arrow.transform.position.Y, -0.3f, 0.1f);
    }

    /// <summary>
    /// The ball starts at z = -3 and moves 6 a second, 0.1 in a frame of 1/60 s. It overlaps the
    /// box from -1 to 1, about 20 frames, and is far past it when the 2 s are over.
    /// </summary>
    [Fact]
    public void A_body_crossing_a_trigger_gets_enter_stays_and_one_exit_on_both_sides()
    {
        var j = new Journal();
        var zAt = new Dictionary<string, float>();
        var box = Spawn("Box", j);
        box.gameObject.AddComponent<BoxCollider>().isTrigger = true;
        // Positions are read inside the callback, so they are those at which the contact was
        // reported. A later event of the same name overwrites the entry; the single enter and exit
        // asserted below make those two entries unambiguous.
        var ball = Spawn("Ball", j, on: (p, e) => { if (e.StartsWith("Trigger", StringComparison.Ordinal)) zAt[e] = p.transform.position.Z; });
        ball.transform.position = new Vector3(0, 0, -3);
        ball.gameObject.AddComponent<SphereCollider>();
        var rb = ball.gameObject.AddComponent<Rigidbody>();
        rb.useGravity = false;
        rb.velocity = new Vector3(0, 0, 6);
        host.RunSeconds(2f);

        foreach (var who in new[] { "Box", "Ball" })
        {
            var enter = Assert.Single(j.Frames(who + ".TriggerEnter"));
            var exit = Assert.Single(j.Frames(who + ".TriggerExit"));
            var stays = j.Frames(who + ".TriggerStay");
            // One stay is due on each frame strictly between enter and exit, and none on those two
            // frames. With an enter on frame 20 and an exit on frame 40, the range starts at 21
            // and holds 19 frames, ending at 39.
            Assert.Equal(Enumerable.Range((int)enter + 1, (int)(exit - enter - 1)).Select(f => (long)f), stays);
        }
        Assert.InRange(zAt["TriggerEnter"], -1f, -0.9f);
        Assert.InRange(zAt["TriggerExit"], 1f, 1.1f);
        Assert.True(j.Count("Ball.TriggerStay") > 15);
    }

    /// <summary>
    /// The callback adds to the box's components while a contact is being delivered to that same
    /// box, so delivery has to cope with the component list growing under it.
    /// </summary>
    [Fact]
    public void A_trigger_callback_may_add_components_to_its_own_object()
    {
        // An exception in the callback is to show up in the host's count, which the last assertion
        // reads, instead of being thrown out of the run.
        host.Options.RethrowExceptions = false;
        var box = Spawn("Box", on: (p, e) => { if (e == "TriggerEnter") p.gameObject.AddComponent<Holder>(); });
        box.gameObject.AddComponent<BoxCollider>().isTrigger = true;
        // The ball waits 0.05 short of touching, so the first steps bring it into the box.
        var ball = new GameObject("Ball", new Vector3(0, 0, -1.05f));
        ball.AddComponent<SphereCollider>();
        ball.AddComponent<Rigidbody>().velocity = new Vector3(0, 0, 6);
        ball.GetComponent<Rigidbody>()!.useGravity = false;

        host.RunSeconds(0.5f);

        Assert.NotNull(box.GetComponent<Holder>());
        Assert.Equal(0, host.ExceptionCount);
    }

    /// <summary>
    /// InheritingProbe declares no callbacks of its own, so the box's entries can come only through
    /// its base class. Holder sits on both objects, and on the ball it is the sole behaviour, so
    /// the contact also has to get past objects and components with nothing to call.
    /// </summary>
    [Fact]
    public void Contacts_reach_callbacks_a_behaviour_inherits_and_pass_by_behaviours_without_any()
    {
        var j = new Journal();
        var box = Spawn<InheritingProbe>("Box", j);
        box.gameObject.AddComponent<BoxCollider>().isTrigger = true;
        box.gameObject.AddComponent<Holder>();
        var ball = new GameObject("Ball", new Vector3(0, 0, -1.05f));
        ball.AddComponent<SphereCollider>();
        ball.AddComponent<Holder>();
        var rb = ball.AddComponent<Rigidbody>();
        rb.useGravity = false;
        rb.velocity = new Vector3(0, 0, 6);

        host.RunSeconds(1f);

        Assert.Single(j.Frames("Box.TriggerEnter"));
        Assert.Single(j.Frames("Box.TriggerExit"));
        Assert.NotEmpty(j.Frames("Box.TriggerStay"));
    }

    /// <summary>
    /// Rock and Unit both overlap the volume from the start, at 0.5 on either side of its centre,
    /// so the tags alone decide who meets it. Null lets everything in, one matching tag in the list
    /// is enough, and Unit carries no tag from any of the lists.
    /// </summary>
    [Theory]
    [InlineData(null, true, true)]
    [InlineData(new[] { "Rock" }, true, false)]          // the unit standing in it makes no contact, on either side
    [InlineData(new[] { "Tree", "Rock" }, true, false)]
    [InlineData(new[] { "Tree" }, false, false)]
    public void A_trigger_with_contact_tags_meets_only_objects_carrying_one(string[]? tags, bool hearsRock, bool hearsUnit)
    {
        var j = new Journal();
        var volume = Spawn("Volume", j);
        volume.gameObject.AddComponent(new SphereCollider { isTrigger = true, radius = 1f, contactTags = tags });
        volume.gameObject.AddComponent(new Rigidbody { isKinematic = true, useGravity = false });
        var rock = Spawn("Rock", j);
        rock.gameObject.tag = "Rock";
        rock.transform.position = new Vector3(0.5f, 0, 0);
        rock.gameObject.AddComponent<SphereCollider>();
        var unit = Spawn("Unit", j);
        unit.transform.position = new Vector3(-0.5f, 0, 0);
        unit.gameObject.AddComponent<SphereCollider>();

        host.Run(3);

        Assert.Equal(hearsRock ? 1 : 0, j.Count("Rock.TriggerEnter"));
        Assert.Equal(hearsUnit ? 1 : 0, j.Count("Unit.TriggerEnter"));
        // The volume hears one enter for each object it meets, so its count is the sum of both
        // sides: 2, 1 or 0.
        Assert.Equal((hearsRock ? 1 : 0) + (hearsUnit ? 1 : 0), j.Count("Volume.TriggerEnter"));
        // Stays follow on the steps after.
        Assert.Equal(hearsRock ? 2 : 0, j.Count("Rock.TriggerStay"));
    }
}

/// <summary>Contacts with a body that had no listener when they began.</summary>
public sealed class LateListenerTests : HostTest
{
    /// <summary>
    /// At 1 a second the ball begins its contact within the first ten frames, while neither object
    /// has a listener. The probe added then hears a stay on each of the next ten frames but no
    /// enter, as the contact is not begun again for it.
    /// </summary>
    [Fact]
    public void A_listener_added_during_a_contact_hears_the_rest_of_it_and_a_removed_one_hears_nothing_more()
    {
        var j = new Journal();
        var box = new GameObject("Box");
        box.AddComponent<BoxCollider>().isTrigger = true;
        var ball = new GameObject("Ball", new Vector3(0, 0, -1.05f));
        ball.AddComponent<SphereCollider>();
        var rb = ball.AddComponent<Rigidbody>();
        rb.useGravity = false;
        rb.velocity = new Vector3(0, 0, 1);
        host.Run(10);

        var late = ball.AddComponent<Probe>();
        late.journal = j;
        host.Run(10);
        int heard = j.Count("Ball.TriggerStay");
        EngineObject.Destroy(late);
        host.Run(1);
        // Counted again after the frame that carries out the destroy, so a last stay during that
        // frame would be allowed. The 3 s that follow take the ball out of the far side, and
        // neither stays nor the exit may reach the removed probe.
        int stays = j.Count("Ball.TriggerStay");
        host.RunSeconds(3f);

        Assert.Equal(10, heard);
        Assert.Equal(stays, j.Count("Ball.TriggerStay"));
        Assert.Equal(0, j.Count("Ball.TriggerEnter") + j.Count("Ball.TriggerExit"));
    }
}

/// <summary>Takes its contact callbacks from its base class.</summary>
public sealed class InheritingProbe : Probe { }
