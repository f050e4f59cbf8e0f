using System.Numerics;

namespace Stickmen.Platform.Tests;

[Collection("Host")]
public sealed class NavigationTests : HostTest
{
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
        host.RunSeconds(5);
        Assert.InRange(a.transform.position.X, 9.7f, 10f);
        Assert.True(a.velocity.Length() < 0.05f);
        Assert.True(Vector3.Dot(a.transform.forward, Vector3.UnitX) > 0.99f, "faces where it went");
    }

    [Fact]
    public void AWalkerPressingIntoAStandingAgentHardlyShovesIt()
    {
        var target = Agent("Target", Vector3.Zero);
        target.isStopped = true;
        var walker = Agent("Walker", new Vector3(-3, 0, 0));
        // Walks through the target's spot and keeps pushing for a few seconds.
        walker.SetDestination(new Vector3(0.5f, 0, 0));
        host.RunSeconds(4);
        float shove = target.transform.position.Length();
        Assert.True(shove <= 0.35f, $"target shoved {shove:0.00}");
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
            float sign = side == 0 ? -1f : 1f;
            var a = Agent("C", new Vector3(sign * (3f + r * 0.8f), 0, f * 0.8f + side * 0.4f));
            a.SetDestination(new Vector3(-sign * 6f, 0, f * 0.8f));
            agents.Add(a);
        }
        agents.Add(Agent("Twin", agents[0].transform.position));
        // Alone far away: nothing near it, but the crowd's cells are then found another way.
        if (withFarOffAgent) Agent("Far", new Vector3(50_000f, 0, -50_000f));
        host.RunSeconds(3);
        var at = agents.Select(a => a.transform.position).ToArray();
        foreach (var a in agents) EngineObject.Destroy(a.gameObject);
        host.Run(1);
        return at;
    }

    [Fact]
    public void HowTheCrowdsCellsAreFoundDoesNotChangeWhereItEndsUp()
    {
        var compact = CrossingCrowd(withFarOffAgent: false);
        var spread = CrossingCrowd(withFarOffAgent: true);
        Assert.Equal(compact, spread);
        Assert.True(Vector3.Distance(compact[0], compact[^1]) > 0.9f, "the twins parted");
    }
}
