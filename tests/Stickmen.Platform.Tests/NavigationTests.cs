/*
 * Tests how navigation agents walk, stop and push each other aside, and that the faster ways of
 * computing a crowd give exactly the same result as the plain one. The crowd tests build the same
 * agents for each setting of host.Navigation, run the same number of frames and compare final
 * positions or a hash of the raw float bits. That works only if setup and order of creation are
 * the same every time, so positions, sizes and speeds come from loop counters and not from chance.
 * Within a test the crowds share one host, so each is destroyed, and a frame run, before the next
 * is built.
 */
using System.Numerics;

namespace Stickmen.Platform.Tests;

[Collection("Host")]
public sealed class NavigationTests : HostTest
{
    /// <summary>
    /// The position is set before the agent is added, so it joins navigation where it should stand.
    /// </summary>
    NavMeshAgent Agent(string name, Vector3 at, float speed = 3.5f)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        return go.AddComponent(new NavMeshAgent { speed = speed, radius = 0.5f, stoppingDistance = 0.2f });
    }

    [Fact]
    public void AnAgentArrivesWithinItsStoppingDistanceAndStays()
    {
        var a = Agent("A", Vector3.Zero);
        a.SetDestination(new Vector3(10, 0, 0));
        // At 3.5 units a second the 10 units take about three seconds, which leaves time to
        // settle. Stopping 0.2 short means about 9.8, inside the range below.
        host.RunSeconds(5);
        Assert.InRange(a.transform.position.X, 9.7f, 10f);
        Assert.True(a.velocity.Length() < 0.05f);
        Assert.True(Vector3.Dot(a.transform.forward, Vector3.UnitX) > 0.99f, "faces where it went");
    }

    [Fact]
    public void AWalkerPressingIntoAStandingAgentHardlyShovesIt()
    {
        var target = Agent("Target", Vector3.Zero);
        // Stopped agents still take up room and can be pushed; they just do not steer.
        target.isStopped = true;
        var walker = Agent("Walker", new Vector3(-3, 0, 0));
        // Walks through the target's spot and keeps pushing for a few seconds.
        walker.SetDestination(new Vector3(0.5f, 0, 0));
        host.RunSeconds(4);
        float shove = target.transform.position.Length();
        Assert.True(shove <= 0.35f, $"target shoved {shove:0.00}");
        // The two radii add up to 1, so this allows a tenth of overlap under pressure.
        Assert.True(Vector3.Distance(target.transform.position, walker.transform.position) > 0.9f, "they do not overlap");
    }

    /// <summary>Two small blocks walking through each other, two of them on the same spot; where everyone ends up.</summary>
    Vector3[] CrossingCrowd(bool withFarOffAgent)
    {
        var agents = new List<NavMeshAgent>();
        for (int side = 0; side < 2; side++)
        for (int r = 0; r < 5; r++)
        for (int f = 0; f < 6; f++)
        {
            // Sides 0 and 1 start at negative and positive x and head for the opposite one. The
            // second side is shifted by 0.4, half the spacing, so the rows meet between each
            // other.
            float sign = side == 0 ? -1f : 1f;
            var a = Agent("C", new Vector3(sign * (3f + r * 0.8f), 0, f * 0.8f + side * 0.4f));
            a.SetDestination(new Vector3(-sign * 6f, 0, f * 0.8f));
            agents.Add(a);
        }
        // Shares the exact spot of the first agent, so there is no direction between the two to
        // push along; they must part all the same.
        agents.Add(Agent("Twin", agents[0].transform.position));
        // Alone far away: nothing near it, but the crowd's cells are then found another way.
        if (withFarOffAgent) Agent("Far", new Vector3(50_000f, 0, -50_000f));
        host.RunSeconds(3);
        // Positions are copied out before the agents are destroyed, in order of creation with the
        // twin last.
        var at = agents.Select(a => a.transform.position).ToArray();
        foreach (var a in agents) EngineObject.Destroy(a.gameObject);
        host.Run(1);
        return at;
    }

    [Fact]
    public void HowTheCrowdsCellsAreFoundDoesNotChangeWhereItEndsUp()
    {
        // The compact crowd goes first: the far-off agent is not in the list, so it is not
        // destroyed with the others and would still be there for a second run.
        var compact = CrossingCrowd(withFarOffAgent: false);
        var spread = CrossingCrowd(withFarOffAgent: true);
        // Exact equality of floats is meant: finding neighbours another way may not change even
        // the last bit.
        Assert.Equal(compact, spread);
        Assert.True(Vector3.Distance(compact[0], compact[^1]) > 0.9f, "the twins parted");
    }

    /// <summary>
    /// A mixed crowd (sizes, standing and walking agents, one under a moving parent, agents switched
    /// off, destroyed, added and warped on the way) stepped for a few seconds: the bits of every pose.
    /// </summary>
    static ulong MixedCrowdFingerprint(Host host)
    {
        var agents = new List<NavMeshAgent>();
        // Sets the world position after parenting, so a carried agent starts at the given spot
        // wherever its parent is.
        NavMeshAgent Add(Vector3 at, float radius, Transform? parent = null)
        {
            var go = new GameObject("M" + agents.Count);
            if (parent != null) go.transform.SetParent(parent, false);
            go.transform.position = at;
            // The count is read before the agent is added and spreads speeds from 3 to 4: the
            // seventh agent sees 6, and 6 % 5 * 0.25 gives 3.25.
            var a = go.AddComponent(new NavMeshAgent { radius = radius, speed = 3f + agents.Count % 5 * 0.25f, stoppingDistance = 0.1f });
            agents.Add(a);
            return a;
        }
        for (int side = 0; side < 2; side++)
        for (int r = 0; r < 6; r++)
        for (int f = 0; f < 12; f++)
        {
            // There are 72 agents a side, and index r * 12 + f on the first side is what the fixed
            // indices below refer to. Changing these loops changes which agents are switched off,
            // destroyed or warped.
            float sign = side == 0 ? -1f : 1f;
            var a = Add(new Vector3(sign * (2f + r * 0.9f), 0, f * 0.9f + side * 0.45f), 0.35f + (r + f) % 4 * 0.1f);
            if ((r * 12 + f) % 7 == 3) a.isStopped = true;
            else a.SetDestination(new Vector3(-sign * 7f, 0, f * 0.9f));
            if (f % 5 == 1) a.autoBraking = false;
            if (f % 6 == 2) a.updateRotation = false;
        }
        var parent = new GameObject("Carrier").transform;
        parent.position = new Vector3(0, 0, -3f);
        parent.rotation = VectorMath.Euler(new Vector3(0, 30f, 0));
        var carried = Add(new Vector3(-1f, 0, -2f), 0.5f, parent);
        carried.SetDestination(new Vector3(4f, 0, 8f));
        // Same spot and same goal as agent 5, so nothing but the crowd code can separate the two.
        var twin = Add(agents[5].transform.position, 0.5f);
        twin.SetDestination(agents[5].destination);
        // Two ways of leaving the crowd: the component alone here, the whole object on the next
        // line. They come back at different times.
        agents[10].enabled = false;
        agents[20].gameObject.SetActive(false);

        host.RunSeconds(1);
        agents[10].enabled = true;
        // Destroyed agents stay in the list, so the later indices still point at the same agents;
        // the fingerprint skips them.
        EngineObject.Destroy(agents[3].gameObject);
        EngineObject.Destroy(agents[40].gameObject);
        agents[30].Warp(new Vector3(0, 0, 4f));
        // Moves the carried agent from outside navigation, which has to pick up its new world
        // position.
        parent.position += new Vector3(0.5f, 0, 0);
        var late = Add(new Vector3(0, 0, 5f), 0.6f);
        late.SetDestination(new Vector3(0, 0, -5f));
        host.RunSeconds(1);
        agents[20].gameObject.SetActive(true);
        agents[50].ResetPath();
        host.RunSeconds(1.5f);

        return Fingerprint(agents);
    }

    /// <summary>The bits of every living agent's pose, velocity and desired velocity.</summary>
    static ulong Fingerprint(IEnumerable<NavMeshAgent> agents)
    {
        // An FNV-1a hash taken over whole 32-bit words instead of single bytes. Each step depends
        // on the one before, so the order of agents and of their 13 numbers counts.
        ulong h = 14695981039346656037UL;
        // Takes the raw bits and not the value, so even 0 and -0 come out different.
        void Mix(float v) { h ^= BitConverter.SingleToUInt32Bits(v); h *= 1099511628211UL; }
        foreach (var a in agents)
        {
            if (!EngineObject.IsAlive(a)) continue;
            var t = a.transform;
            Vector3 p = t.position, v = a.velocity, d = a.desiredVelocity;
            var q = t.rotation;
            Mix(p.X); Mix(p.Y); Mix(p.Z); Mix(q.X); Mix(q.Y); Mix(q.Z); Mix(q.W);
            Mix(v.X); Mix(v.Y); Mix(v.Z); Mix(d.X); Mix(d.Y); Mix(d.Z);
        }
        return h;
    }

    /// <summary>Recorded before the crowd code was made faster: a speed-up must give the same bits, neighbours tested one by one or a column at a time.</summary>
    [Theory]
    [InlineData(int.MaxValue)]
    [InlineData(0)]
    public void AMixedCrowdEndsBitForBitWhereItEndedBefore(int columnTestsFrom)
    {
        // Set before any agent exists. With int.MaxValue neighbours are tested one by one; with 0
        // they go by columns where that can be done.
        host.Navigation.ColumnTestsFrom = columnTestsFrom;
        // Both settings must give this one recorded value. It also depends on each step of the
        // crowd's setup, so any change there gives another number without the navigation being at
        // fault.
        Assert.Equal(0xd72db32658e7cae9UL, MixedCrowdFingerprint(host));
    }

    [Fact]
    public void TestingNeighboursAColumnAtATimeGivesTheSameBitsAsOneByOne()
    {
        // A packed block (columns too full for one test) walking into a loose one, two agents on one spot.
        const int Total = 2 * 8 * 16 + 1;
        (ulong Bits, int MinColumnTested, int MaxColumnTested) Clash(int columnTestsFrom)
        {
            // Stays set for the whole run, so each call measures one way of testing.
            host.Navigation.ColumnTestsFrom = columnTestsFrom;
            var agents = new List<NavMeshAgent>();
            for (int side = 0; side < 2; side++)
            for (int r = 0; r < 8; r++)
            for (int f = 0; f < 16; f++)
            {
                // The first side stands 0.35 apart with radii from 0.3 to 0.5, so its agents
                // overlap from the start; the other side, at 0.9, has room.
                float sign = side == 0 ? -1f : 1f, spacing = side == 0 ? 0.35f : 0.9f;
                var a = Agent("D", new Vector3(sign * (1f + r * spacing), 0, f * spacing));
                a.radius = 0.3f + (r + f) % 3 * 0.1f;
                if ((r + 2 * f) % 9 == 4) a.isStopped = true;
                else a.SetDestination(new Vector3(-sign * 6f, 0, f * 0.6f));
                agents.Add(a);
            }
            // Index 40 lies in the packed block, in its third row.
            agents.Add(Agent("Twin", agents[40].transform.position));
            int min = int.MaxValue, max = 0;
            for (int frame = 0; frame < 150; frame++)
            {
                host.Run(1);
                // Read after every frame: the lowest count shows whether columns were ever left
                // out, the highest whether they ever took all the agents.
                min = Math.Min(min, host.Navigation.ColumnTested);
                max = Math.Max(max, host.Navigation.ColumnTested);
            }
            // Taken before the agents are destroyed, since dead ones are skipped and the hash
            // would then cover nothing.
            ulong h = Fingerprint(agents);
            foreach (var a in agents) EngineObject.Destroy(a.gameObject);
            host.Run(1);
            return (h, min, max);
        }
        var oneByOne = Clash(int.MaxValue);
        var columns = Clash(0);
        Assert.Equal(oneByOne.Bits, columns.Bits);
        Assert.Equal(0, oneByOne.MaxColumnTested);
        // Without 256-bit vectors in hardware the counts are not checked; the bits have been
        // compared by then.
        if (!System.Runtime.Intrinsics.Vector256.IsHardwareAccelerated) return;
        // Both kinds in the same passes: the packed block's agents one by one, the others by columns.
        Assert.True(columns.MinColumnTested > 0, "every pass tested some agents by columns");
        // The total is 2 * 8 * 16 agents plus the twin, 257. Staying below it in each frame means
        // some agent was tested by itself every time.
        Assert.True(columns.MaxColumnTested < Total, "and some one by one");
    }

    [Fact]
    public void SteeringAndTurningOnAPoolThreadGiveTheSameBitsAsInline()
    {
        ulong Crossing(int sharedFrom)
        {
            // The crowd size from which work is shared with another thread: int.MaxValue keeps it
            // all inline, 0 shares it from the start.
            host.Navigation.ShareWorkFrom = sharedFrom;
            var agents = new List<NavMeshAgent>();
            for (int side = 0; side < 2; side++)
            for (int r = 0; r < 10; r++)
            for (int f = 0; f < 30; f++)
            {
                // There are 300 agents a side, which gives both threads plenty to do.
                float sign = side == 0 ? -1f : 1f;
                var a = Agent("T", new Vector3(sign * (2f + r * 0.9f), 0, f * 0.9f + side * 0.45f));
                a.SetDestination(new Vector3(-sign * 12f, 0, f * 0.7f));
                a.radius = 0.4f + f % 3 * 0.1f;
                // Some switched off, so the halves steered apart have gaps to close.
                if ((r * 30 + f) % 7 == side) a.enabled = false;
                else if ((r + f) % 5 == 0) a.isStopped = true;
                agents.Add(a);
            }
            // One under a parent, whose turns then all happen in agent order on one thread.
            var carrier = new GameObject("Carrier").transform;
            carrier.rotation = VectorMath.Euler(new Vector3(0, 40f, 0));
            var carried = Agent("Carried", new Vector3(0, 0, -3f));
            carried.transform.SetParent(carrier);
            carried.SetDestination(new Vector3(6f, 0, 4f));
            agents.Add(carried);
            host.RunSeconds(1);
            // Takes the carried agent along, so the first second runs with a parented agent and
            // the next one without.
            EngineObject.Destroy(carrier.gameObject);
            host.RunSeconds(1);
            ulong h = Fingerprint(agents);
            foreach (var a in agents) EngineObject.Destroy(a.gameObject);
            host.Run(1);
            return h;
        }
        ulong inline = Crossing(int.MaxValue);
        Assert.Equal(inline, Crossing(0));
        // Run again because a race between threads may show in one run and not in another.
        Assert.Equal(inline, Crossing(0));
    }
}
