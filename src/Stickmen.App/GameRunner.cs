using Stickmen.Content;
using Stickmen.Platform;

namespace Stickmen.App;

/// <summary>Runs the host: headless as fast as possible, or in a window paced to real time.</summary>
public sealed class GameRunner(CommandLine options, Host host, ScriptPlayer? script)
{
    const int MaxStepsPerFrame = 4;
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
        double last = backend.RealTime;
        double backlog = 0;
        while (!backend.WindowShouldClose && !LimitReached())
        {
            double now = backend.RealTime;
            double real = now - last;
            last = now;
            backlog += Math.Min(real, 0.25);
            backend.PollInput(host.Input);
            int steps = 0;
            while (backlog >= Clock.FixedStep && steps < MaxStepsPerFrame && !LimitReached())
            {
                StepOnce();
                backlog -= Clock.FixedStep;
                steps++;
            }
            // A slow machine drops time rather than spiralling.
            if (steps == MaxStepsPerFrame) backlog = 0;
            backend.Render(host);
            host.Audio.Device.Update();
            host.FrameDone((float)real);
            double spare = Clock.FixedStep - backlog - (backend.RealTime - now);
            if (steps == 0 || spare > 0.002) Thread.Sleep(spare > 0.002 ? (int)(spare * 1000) : 1);
        }
        if (options.Screenshot != null)
        {
            if (backend.SaveScreenshot(options.Screenshot)) Debug.Log($"Screenshot saved to {options.Screenshot}");
            else Debug.LogError($"Screenshot could not be saved to {options.Screenshot}");
        }
        return 0;
    }
}
