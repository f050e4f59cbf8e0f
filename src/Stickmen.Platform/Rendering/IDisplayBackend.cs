namespace Stickmen.Platform;

/// <summary>
/// A window that shows the host's scene: the desktop backend implements it. The game and the
/// engine layer never depend on a concrete backend.
/// </summary>
public interface IDisplayBackend : IDisposable
{
    /// <summary>Opens the window; false (with a log line) when there is no display.</summary>
    bool Open(string title, int width, int height);
    bool WindowShouldClose { get; }
    /// <summary>Real seconds since the window opened.</summary>
    double RealTime { get; }
    /// <summary>Pushes the real mouse and keyboard changes since the last call into the input queue, and updates the screen size.</summary>
    void PollInput(InputState input);
    /// <summary>Draws the current scene: the main camera's 3D view, then every canvas.</summary>
    void Render(Host host);
    /// <summary>Writes the last drawn frame as a PNG.</summary>
    bool SaveScreenshot(string path);
    ITextMeasurer TextMeasurer { get; }
    /// <summary>The audio device, opened when present; silent (with one log line) when not.</summary>
    IAudioDevice OpenAudio();
}
