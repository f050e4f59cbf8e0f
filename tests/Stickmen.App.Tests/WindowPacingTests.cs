using Stickmen.Platform;

namespace Stickmen.App.Tests;

/// <summary>The window loop against a counting stand-in for the window: it draws only when a step ran.</summary>
public sealed class WindowPacingTests
{
    sealed class CountingWindow : IDisplayBackend
    {
        readonly System.Diagnostics.Stopwatch _clock = System.Diagnostics.Stopwatch.StartNew();
        public int Renders, Polls;
        /// <summary>Moves the pointer on every poll, as a player's hand on the mouse does.</summary>
        public bool Touched;
        public bool Open(string title, int width, int height) => true;
        public bool WindowShouldClose => false;
        public double RealTime => _clock.Elapsed.TotalSeconds;
        public void PollInput(InputState input)
        {
            Polls++;
            if (Touched) input.PushPointer(new System.Numerics.Vector2(Polls % 100, 10));
        }
        // A frame costs about half a step, as software OpenGL draws one.
        public void Render(Host host) { Renders++; Thread.Sleep(8); }
        public bool SaveScreenshot(string path) => false;
        public ITextMeasurer TextMeasurer { get; } = new ApproximateTextMeasurer();
        public IAudioDevice OpenAudio() => new SilentAudioDevice();
        public void Dispose() { }
    }

    [Fact]
    public void The_window_draws_at_most_once_per_simulation_step_and_waits_for_the_next()
    {
        using var host = new Host(new HostOptions { Settings = new MemorySettingsStore() });
        var window = new CountingWindow();
        var runner = new GameRunner(CommandLine.Parse(["--frames", "30"]), host, null);

        runner.RunWindowed(window);

        Assert.Equal(30, host.Clock.frameCount);
        Assert.InRange(window.Renders, 1, 30);
        // Paced to real time: 30 steps of 1/60 s take about half a second, not as fast as it can.
        Assert.True(window.RealTime >= 0.45, $"30 steps ran in {window.RealTime:0.000} s");
    }

    [Fact]
    public void A_still_screen_left_alone_draws_at_its_idle_rate_and_input_draws_every_step_again()
    {
        int Renders(bool touched, params string[] options)
        {
            using var host = new Host(new HostOptions { Settings = new MemorySettingsStore() });
            new GameObject("Set-up").AddComponent(new IdleRedraw { framesPerSecond = 20 });
            var window = new CountingWindow { Touched = touched };
            new GameRunner(CommandLine.Parse(["--frames", "150", .. options]), host, null).RunWindowed(window);
            Assert.Equal(150, host.Clock.frameCount);
            return window.Renders;
        }

        int alone = Renders(touched: false), touched = Renders(touched: true);
        int fullRate = Renders(touched: false, "--no-idle-rate");

        // 2.5 s: a second at the full rate, then 20 a second: about 90 frames against about 150.
        Assert.InRange(alone, 60, 115);
        Assert.True(touched > alone + 25, $"{touched} frames drawn with input against {alone} without");
        Assert.True(fullRate > alone + 25, $"{fullRate} frames drawn with --no-idle-rate against {alone} without");
    }

    [Fact]
    public void A_still_screen_stops_asking_for_the_idle_rate_once_hidden_or_destroyed()
    {
        using var host = new Host(new HostOptions { Settings = new MemorySettingsStore() });
        var setUp = new GameObject("Set-up");
        setUp.AddComponent(new IdleRedraw { framesPerSecond = 20 });
        Assert.Equal(20f, host.App.IdleFrameRate);
        setUp.SetActive(false);
        Assert.Equal(0f, host.App.IdleFrameRate);
        setUp.SetActive(true);
        Assert.Equal(20f, host.App.IdleFrameRate);
        EngineObject.Destroy(setUp);
        host.Step();
        Assert.Equal(0f, host.App.IdleFrameRate);
        Assert.Empty(host.App.IdleScreens);
    }
}
