using Stickmen.Platform;

namespace Stickmen.Platform.Tests;

public sealed class ParticleSystemTests : HostTest
{
    [Fact]
    public void Particles_that_die_leave_the_others_in_emission_order_each_aged_every_step()
    {
        var ps = new GameObject("Puff").AddComponent(new ParticleSystem { playOnAwake = false, maxParticles = 40, startLifetime = 1f });
        ps.Emit(30);
        var lifetimes = ps.particles.ToArray().Select(p => p.lifetime).ToArray();

        // Lifetimes are drawn from 0.7 to 1 s: after 0.85 s about half are gone, scattered through the list.
        host.Run(51);
        var left = ps.particles.ToArray();
        float age = left[0].age;
        Assert.InRange(left.Length, 1, 29);
        Assert.Equal(lifetimes.Where(l => l > age).ToArray(), left.Select(p => p.lifetime).ToArray());
        Assert.All(left, p => Assert.Equal(age, p.age));
    }
}
