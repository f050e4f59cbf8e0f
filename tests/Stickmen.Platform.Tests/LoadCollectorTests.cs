using System.Runtime;
using Stickmen.Platform;

namespace Stickmen.Platform.Tests;

/// <summary>The game's host holds collections back after each scene load; other hosts leave the collector alone.</summary>
[Collection(HostCollection.Name)]
public sealed class LoadCollectorTests
{
    [Theory]
    [InlineData(0L, false)]
    [InlineData(64L << 20, true)]
    public void After_each_scene_load_collections_wait_for_the_budget_only_when_one_is_given(long budget, bool held)
    {
        using var host = new Host(new HostOptions { Seed = 1, RethrowExceptions = true, LoadCollectBudget = budget });
        var log = new MemoryLogSink();
        Debug.AddSink(log);
        try
        {
            host.Scenes.Register("Field", () => new GameObject("Ground"));
            host.Scenes.LoadNow("Field");
            Assert.Equal(held, GCSettings.LatencyMode == GCLatencyMode.NoGCRegion);
            // A second load ends the first hold and starts its own.
            host.Scenes.LoadNow("Field");
            Assert.Equal(held, GCSettings.LatencyMode == GCLatencyMode.NoGCRegion);
            Assert.DoesNotContain(log.Lines, l => l.Level != LogLevel.Info);
        }
        finally
        {
            Debug.RemoveSink(log);
            if (GCSettings.LatencyMode == GCLatencyMode.NoGCRegion) GC.EndNoGCRegion();
        }
    }
}

public sealed class CodeWarmerTests
{
    [Fact]
    public void Warming_an_assembly_compiles_its_methods_in_the_background_and_ends()
    {
        var warmer = CodeWarmer.Start(typeof(Host).Assembly);

        Assert.True(warmer.Thread.IsBackground);
        Assert.True(warmer.Thread.Join(TimeSpan.FromSeconds(60)), "the warmer did not finish");
        Assert.True(warmer.Compiled > 500, $"only {warmer.Compiled} methods compiled");
        // The engine's generic code is compiled in the instantiations it lists, every one of them.
        Assert.Equal(0, warmer.GenericsMissed);
    }
}
