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
}
