using Stickmen.Game;
using Stickmen.Platform;

namespace Stickmen.Game.Tests;

/// <summary>
/// Every test that creates a host or touches the game's statics belongs to this collection:
/// the statics are process-wide, so these tests must never run side by side.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameStaticsCollection
{
    public const string Name = "Game statics";
}

/// <summary>
/// A fresh headless host (seed 1, exceptions rethrown, settings in memory) over statics put back
/// to their process-start values, plus the log lines written during the test.
/// Mark derived classes with [Collection(GameStaticsCollection.Name)].
/// </summary>
public abstract class GameTestBase : IDisposable
{
    protected readonly Host host;
    protected readonly MemoryLogSink log = new();

    protected GameTestBase(bool editor = false)
    {
        ResetStatics();
        host = new Host(new HostOptions { Seed = 1, RethrowExceptions = true, Settings = new MemorySettingsStore(), IsEditor = editor });
        Debug.AddSink(log);
    }

    /// <summary>Presses and releases the pointer on a named object, as a script's click does, and runs two frames.</summary>
    protected void ClickNamed(string name)
    {
        var point = ScriptPlayer.ScreenPointOf(host, name);
        Assert.True(point.HasValue, $"no object {name} on screen");
        host.Input.PushPointer(point!.Value);
        host.Input.PushMouseButton(0, true);
        host.Input.PushMouseButton(0, false);
        host.Run(2);
    }

    /// <summary>Host reset: every static of the game back to what a new process starts with.</summary>
    static void ResetStatics() => GameStatics.ResetForNewProcess();

    public virtual void Dispose()
    {
        Debug.RemoveSink(log);
        host.Dispose();
        ResetStatics();
        GC.SuppressFinalize(this);
    }
}
