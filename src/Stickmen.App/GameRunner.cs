using Stickmen.Content;
using Stickmen.Platform;

namespace Stickmen.App;

/// <summary>Runs the host: headless as fast as possible, or in a window paced to real time.</summary>
public sealed class GameRunner(CommandLine options, Host host, ScriptPlayer? script)
{
    const int MaxStepsPerFrame = 4;
    /// <summary>Seconds without input before a still screen may draw at its idle rate.</summary>
    const double IdleAfterSeconds = 1.0;
    const float DefaultHeadlessSeconds = 10f;

    long _frames;

    bool LimitReached()
    {
        if (host.App.QuitRequested) return true;
        if (options.Frames is { } f) return _frames >= f;
        if (options.Seconds is { } s) return host.Clock.unscaledTime >= s - 1e-4f;
        if (options.Headless)
        {
            // Headless with no limit: until the script is done (plus a moment for its effects), else a short run.
            float end = script != null ? script.LastActionTime + 2f : DefaultHeadlessSeconds;
            return host.Clock.unscaledTime >= end - 1e-4f;
        }
        return false;
    }

    void StepOnce()
    {
        script?.Feed(host);
        host.Step();
        Stickmen.Game.GameSettings.HandleFullscreenKeys();
        _frames++;
    }

    public int RunHeadless()
    {
        if (options.Screenshot != null) Debug.LogWarning("--screenshot needs a window; ignored in a headless run");
        if (options is { Frames: null, Seconds: null } && script == null)
            Debug.Log($"Headless run without --frames or --seconds: stopping after {DefaultHeadlessSeconds} s");
        while (!LimitReached())
        {
            StepOnce();
            host.FrameDone(Clock.FixedStep);
        }
        return 0;
    }

    public int RunWindowed(IDisplayBackend backend)
    {
        host.TextMeasurer = backend.TextMeasurer;
        host.Audio.Device = backend.OpenAudio();
        double last = backend.RealTime, lastDrawn = last, lastInput = last;
        double backlog = 0, start = last;
        long drawn = 0;
        while (!backend.WindowShouldClose && !LimitReached())
        {
            double now = backend.RealTime;
            backlog += Math.Min(now - last, 0.25);
            last = now;
            if (backlog < Clock.FixedStep)
            {
                // Nothing new to show before the next step: sleep until it is due instead of
                // drawing the same frame again (software GL would burn several cores on it).
                Thread.Sleep(Math.Max(1, (int)((Clock.FixedStep - backlog) * 1000)));
                continue;
            }
            backend.PollInput(host.Input);
            if (host.Input.HasPendingEvents || host.Input.anyKeyDown) lastInput = now;
            int steps = 0;
            while (backlog >= Clock.FixedStep && steps < MaxStepsPerFrame && !LimitReached())
            {
                StepOnce();
                backlog -= Clock.FixedStep;
                steps++;
            }
            // A slow machine drops time rather than spiralling.
            if (steps == MaxStepsPerFrame) backlog = 0;
            // A still screen left alone draws at its idle rate (the steps go on); a scripted run never idles.
            float idleRate = script == null && !options.NoIdleRate ? host.App.IdleFrameRate : 0;
            if (idleRate > 0 && now - lastInput >= IdleAfterSeconds && backend.RealTime - lastDrawn < 1.0 / idleRate - Clock.FixedStep * 0.5)
            {
                host.Audio.Device.Update();
                continue;
            }
            // At most one drawn frame per simulation step; the frame-rate counter measures drawn frames.
            backend.Render(host);
            host.Audio.Device.Update();
            double drawnAt = backend.RealTime;
            host.FrameDone((float)(drawnAt - lastDrawn));
            lastDrawn = drawnAt;
            drawn++;
        }
        double runFor = backend.RealTime - start;
        if (runFor > 0) Debug.Log($"Drew {drawn} frames in {runFor:0.0} s ({drawn / runFor:0.0} a second)");
        if (options.Screenshot != null)
        {
            if (backend.SaveScreenshot(options.Screenshot)) Debug.Log($"Screenshot saved to {options.Screenshot}");
            else Debug.LogError($"Screenshot could not be saved to {options.Screenshot}");
        }
        return 0;
    }
}
