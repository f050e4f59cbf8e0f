using System.Numerics;
using Stickmen.Platform;

namespace Stickmen.Platform.Tests;

/// <summary>The contact step only tests nearby pairs; it must report exactly what testing every pair would.</summary>
public sealed class PhysicsBroadPhaseTests : HostTest
{
    /// <summary>Keeps the set of trigger pairs currently touching, from enter and exit callbacks.</summary>
    sealed class ContactRecorder : Behaviour
    {
        public HashSet<(long, long)>? touching;
        public int enters;

        static (long, long) Key(Collider a, Collider b) =>
            a.GetInstanceID() < b.GetInstanceID() ? (a.GetInstanceID(), b.GetInstanceID()) : (b.GetInstanceID(), a.GetInstanceID());

        protected override void OnTriggerEnter(Collider other)
        {
            enters++;
            touching!.Add(Key(GetComponent<Collider>()!, other));
        }

        protected override void OnTriggerExit(Collider other) => touching!.Remove(Key(GetComponent<Collider>()!, other));
    }

    [Fact]
    public void Moving_triggers_meet_exactly_the_colliders_they_overlap()
    {
        var touching = new HashSet<(long, long)>();
        var rng = new System.Random(7);
        float R(float lo, float hi) => lo + (float)rng.NextDouble() * (hi - lo);
        var all = new List<Collider>();
        T Add<T>(string name, Vector3 at, T collider) where T : Collider
        {
            var go = new GameObject(name, at);
            go.AddComponent(collider);
            go.AddComponent(new ContactRecorder { touching = touching });
            all.Add(collider);
            return collider;
        }

        // Still colliders: scattered spheres, some on cell borders and at negative coordinates, a
        // scaled one, a switched-off one, and a ground box far larger than a cell.
        for (int i = 0; i < 150; i++)
            Add("Still", new Vector3(R(-20, 20), R(0, 2), R(-20, 20)), new SphereCollider { radius = R(0.2f, 1.5f) });
        for (int i = -3; i <= 3; i++)
            Add("Border", new Vector3(4f * i, 1f, -4f * i), new SphereCollider { radius = 0.3f });
        Add("Scaled", new Vector3(6, 1, 6), new SphereCollider { radius = 0.5f }).transform.localScale = new Vector3(6f);
        Add("Off", new Vector3(0, 1, 0), new SphereCollider { radius = 2f }).enabled = false;
        Add("Ground", new Vector3(0, -0.01f, 0), new BoxCollider { size = new Vector3(60, 0.02f, 60) });

        // Movers: small and large triggers crossing the field, some towards each other.
        var movers = new List<Rigidbody>();
        for (int i = 0; i < 12; i++)
        {
            var c = Add("Mover", new Vector3(R(-22, 22), R(-0.2f, 2), R(-22, 22)), new SphereCollider { isTrigger = true, radius = i == 0 ? 5f : R(0.1f, 1f) });
            var body = c.gameObject.AddComponent(new Rigidbody { useGravity = false });
            body.velocity = new Vector3(R(-8, 8), R(-0.5f, 0.5f), R(-8, 8));
            movers.Add(body);
        }

        int frames = 0, pairsSeen = 0;
        for (; frames < 240; frames++)
        {
            host.Run(1);
            var expected = PairsOverlapping(movers, all);
            Assert.True(expected.SetEquals(touching), $"frame {frames}: {expected.Count} pairs overlap, {touching.Count} reported");
            pairsSeen += expected.Count;
        }
        Assert.True(pairsSeen > 500, "the movers met too little to show anything");
        Assert.DoesNotContain(all, c => !c.enabled && c.GetComponent<ContactRecorder>()!.enters > 0);
    }

    /// <summary>
    /// Movers that meet only some tags (spawn clearers) among colliders of many tags: still colliders
    /// of tags no mover meets are left out of the step, and the contacts must stay those of every pair.
    /// Rows: the movers' tags in turn; null meets every tag (then nothing may be left out).
    /// </summary>
    [Theory]
    [InlineData("A", "A", "A")]
    [InlineData("A|B", "B", "A")]
    [InlineData("C", "A|B", "B")]
    [InlineData("A", null, "B")]
    public void Tagged_movers_meet_exactly_the_colliders_of_their_tags(string? first, string? second, string? third)
    {
        string[]?[] moverTags = [first?.Split('|'), second?.Split('|'), third?.Split('|')];
        var touching = new HashSet<(long, long)>();
        var rng = new System.Random(11);
        float R(float lo, float hi) => lo + (float)rng.NextDouble() * (hi - lo);
        string[] tags = ["A", "B", "C", GameObject.Untagged];
        var all = new List<Collider>();
        Collider Add(Vector3 at, Collider collider, string tag)
        {
            var go = new GameObject(tag, at) { tag = tag };
            go.AddComponent(collider);
            go.AddComponent(new ContactRecorder { touching = touching });
            all.Add(collider);
            return collider;
        }
        for (int i = 0; i < 200; i++)
            Add(new Vector3(R(-15, 15), R(0, 2), R(-15, 15)), new SphereCollider { radius = R(0.2f, 1.5f) }, tags[i % tags.Length]);
        // A wall longer than a cell, of a tag the clearers meet.
        Add(new Vector3(0, 0.5f, 3), new BoxCollider { size = new Vector3(30, 1, 0.5f) }, "B");
        var movers = new List<Rigidbody>();
        for (int i = 0; i < 18; i++)
        {
            var c = Add(new Vector3(R(-16, 16), R(0, 2), R(-16, 16)), new SphereCollider { isTrigger = true, radius = i == 0 ? 5f : R(0.2f, 1.2f), contactTags = moverTags[i % 3] }, "Mover");
            var body = c.gameObject.AddComponent(new Rigidbody { useGravity = false });
            body.velocity = new Vector3(R(-6, 6), 0, R(-6, 6));
            movers.Add(body);
        }

        int pairsSeen = 0;
        for (int frame = 0; frame < 120; frame++)
        {
            host.Run(1);
            var expected = PairsOverlapping(movers, all);
            Assert.True(expected.SetEquals(touching), $"frame {frame}: {expected.Count} pairs overlap, {touching.Count} reported");
            pairsSeen += expected.Count;
        }
        Assert.True(pairsSeen > 200, $"the movers met too little to show anything ({pairsSeen})");
    }

    /// <summary>Every pair of a mover and another switched-on collider that overlap and whose tags let them meet, tested one by one.</summary>
    static HashSet<(long, long)> PairsOverlapping(List<Rigidbody> movers, List<Collider> all)
    {
        var expected = new HashSet<(long, long)>();
        foreach (var m in movers)
        {
            var a = m.GetComponent<Collider>()!;
            foreach (var b in all)
            {
                if (a == (object)b || !b.isActiveAndEnabled || !PhysicsWorld.Overlap(a, b)) continue;
                if (a.contactTags is { } at && !at.Contains(b.gameObject.tag)) continue;
                if (b.contactTags is { } bt && !bt.Contains(a.gameObject.tag)) continue;
                expected.Add(a.GetInstanceID() < b.GetInstanceID() ? (a.GetInstanceID(), b.GetInstanceID()) : (b.GetInstanceID(), a.GetInstanceID()));
            }
        }
        return expected;
    }
}
