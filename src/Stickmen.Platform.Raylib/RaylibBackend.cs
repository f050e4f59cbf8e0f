using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlImage = Raylib_cs.Image;

namespace Stickmen.Platform.Raylib;

/// <summary>The desktop window: raylib for drawing, input and sound.</summary>
public sealed unsafe class RaylibBackend : IDisposable, IDisplayBackend
{
    public const string DefaultTitle = "Stickmen";

    /// <summary>4x multisampling; costs several milliseconds on software OpenGL, so off unless asked for.</summary>
    public bool Antialiasing { get; private set; }

    bool _open, _audioOpen, _fullscreen, _vsync;
    string _title = DefaultTitle;
    SceneRenderer? _scene;
    UIRenderer? _ui;
    FontSet? _fonts;
    ITextMeasurer _measurer = new ApproximateTextMeasurer();
    RaylibAudioDevice? _audio;
    Host? _lastHost;

    // Last state pushed to the input queue, so only changes become events.
    readonly bool[] _keyDown = new bool[(int)KeyCode.Count];
    readonly bool[] _buttonDown = new bool[3];
    Vector2 _pointer = new(float.NaN);
    int _width, _height;

    public bool IsOpen => _open;
    public bool WindowShouldClose => !_open || RL.WindowShouldClose();
    public double RealTime => _open ? RL.GetTime() : 0;
    public ITextMeasurer TextMeasurer => _measurer;

    /// <summary>Draw statistics of the last frame (for the benchmark and tuning).</summary>
    public int LastDrawCalls => _scene?.DrawCalls ?? 0;
    public long LastTriangles => _scene?.TrianglesDrawn ?? 0;
    public int LastFiguresDrawn => _scene?.FiguresDrawn ?? 0;
    public int LastUiPasses => _ui?.Passes ?? 0;
    /// <summary>The last frame copied its still meshes from the cached layer, and whether it drew that layer again first.</summary>
    public bool LastLayerUsed => _scene?.LayerUsed ?? false;
    public bool LastLayerRebuilt => _scene?.LayerRebuilt ?? false;
    /// <summary>While set, the scene renderer adds a line per instanced draw to it.</summary>
    public List<string>? DrawLog { get => _scene?.DrawLog; set { if (_scene != null) _scene.DrawLog = value; } }

    public bool Open(string title, int width, int height)
    {
        if (_open) return true;
        string? noDisplay = DisplayCheck.Problem(out var testConnection);
        // Held until the window has its own connection, so the server does not reset in between.
        using var heldUntilOpen = testConnection;
        if (noDisplay != null)
        {
            Debug.LogError(noDisplay);
            return false;
        }
        width = width > 0 ? width : 1280;
        height = height > 0 ? height : 720;
        _title = string.IsNullOrEmpty(title) ? DefaultTitle : title;
        // Settings applied before the window opens choose its context: no second window for them.
        if (Host.CurrentOrNull is { } host) { Antialiasing = host.App.Display.Antialiasing; _vsync = host.App.Display.VSync; }
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (Antialiasing) flags |= ConfigFlags.Msaa4xHint;
        if (_vsync) flags |= ConfigFlags.VSyncHint;
        RL.SetConfigFlags(flags);
        RL.InitWindow(width, height, _title);
        if (!RL.IsWindowReady())
        {
            Debug.LogError("The window could not be opened (no usable OpenGL 3.3 context?)");
            return false;
        }
        _open = true;
        // Escape belongs to the game (menus, pause), not to raylib's quit shortcut.
        RL.SetExitKey(KeyboardKey.Null);
        RL.SetWindowMinSize(320, 180);
        _width = RL.GetScreenWidth();
        _height = RL.GetScreenHeight();
        Screen.Set(_width, _height);

        _scene = new SceneRenderer();
        _scene.Init();
        _fonts = FontSet.Load();
        _ui = new UIRenderer(_fonts);
        if (_fonts.Regular.Texture.Id != 0) _measurer = new RaylibTextMeasurer(_fonts);
        return true;
    }

    public void PollInput(InputState input)
    {
        if (!_open) return;
        // Drawing a frame reads the window's events; when none was drawn since the last look, read them here.
        if (!_eventsRead) RL.PollInputEvents();
        _eventsRead = false;
        UpdateScreenSize();
        if (FollowCursorLock(input))
        {
            // Captured: only the movement counts; the on-screen pointer stays where it was.
            var delta = RL.GetMouseDelta();
            if (delta != Vector2.Zero) input.PushPointerMotion(delta);
        }
        else
        {
            var p = RL.GetMousePosition();
            if (p != _pointer && float.IsFinite(p.X) && float.IsFinite(p.Y))
            {
                _pointer = p;
                input.PushPointer(p);
            }
        }
        for (int b = 0; b < 3; b++)
        {
            bool down = RL.IsMouseButtonDown(b switch { 0 => MouseButton.Left, 1 => MouseButton.Right, _ => MouseButton.Middle });
            if (down == _buttonDown[b]) continue;
            _buttonDown[b] = down;
            input.PushMouseButton(b, down);
        }
        foreach (var (code, key) in KeyMap.Pairs)
        {
            bool down = RL.IsKeyDown(key);
            if (down == _keyDown[(int)code]) continue;
            _keyDown[(int)code] = down;
            input.PushKey(code, down);
        }
        float wheel = RL.GetMouseWheelMove();
        if (wheel != 0 && float.IsFinite(wheel)) input.PushScroll(wheel);
    }

    bool _cursorLocked;

    /// <summary>Captures or frees the pointer when the game's wish changes; true while captured.</summary>
    bool FollowCursorLock(InputState input)
    {
        bool locked = input.cursorLock == CursorLockMode.Locked;
        if (locked == _cursorLocked) return locked;
        _cursorLocked = locked;
        if (locked)
        {
            RL.DisableCursor();
            // The game sees a captured pointer at the screen's centre (the crosshair), never over a corner button.
            input.PushPointerWarp(new Vector2(_width * 0.5f, _height * 0.5f));
        }
        else
        {
            RL.EnableCursor();
            // Back where the game last saw it, so a click after the look lands where expected.
            if (float.IsFinite(_pointer.X)) RL.SetMousePosition((int)_pointer.X, (int)_pointer.Y);
        }
        // The jump into or out of capture is not movement.
        RL.GetMouseDelta();
        return locked;
    }

    void UpdateScreenSize()
    {
        int w = RL.GetScreenWidth(), h = RL.GetScreenHeight();
        if (w == _width && h == _height) return;
        _width = w; _height = h;
        Screen.Set(w, h);
    }

    public void Render(Host host)
    {
        if (!_open) return;
        ApplyDisplay(host);
        _lastHost = host;
        // A window that could not be made again leaves nothing to draw into; the run loop then ends.
        if (!_open) return;
        RL.BeginDrawing();
        DrawFrame(host);
        RL.EndDrawing();
        _eventsRead = true;
    }

    bool _eventsRead = true;

    /// <summary>Follows what the game asked of the window: full screen, vertical sync, multisampling.</summary>
    void ApplyDisplay(Host host)
    {
        var want = host.App.Display;
        if (want.Antialiasing != Antialiasing)
        {
            // Multisampling is chosen with the GL context: the window is made again, at the same size.
            int w = _fullscreen ? 1280 : RL.GetScreenWidth(), h = _fullscreen ? 720 : RL.GetScreenHeight();
            // Our own connection keeps the X server up while no window is open: a server whose last
            // client leaves resets (Xvfb does), and the new window would find no display.
            DisplayCheck.Problem(out var holdServer);
            using var heldUntilReopened = holdServer;
            CloseWindow();
            _fullscreen = false;
            Antialiasing = want.Antialiasing;
            _vsync = want.VSync;
            if (!Open(_title, w, h))
            {
                Debug.LogError("The window could not be made again for the anti-aliasing change; the game ends");
                return;
            }
            host.TextMeasurer = _measurer;
            Debug.Log($"Window made again with anti-aliasing {(Antialiasing ? "on" : "off")}");
        }
        if (want.VSync != _vsync)
        {
            _vsync = want.VSync;
            if (_vsync) RL.SetWindowState(ConfigFlags.VSyncHint);
            else RL.ClearWindowState(ConfigFlags.VSyncHint);
        }
        if (want.Fullscreen != _fullscreen)
        {
            _fullscreen = want.Fullscreen;
            // Borderless over the whole monitor: no video-mode switch, so it works on any X server.
            RL.ToggleBorderlessWindowed();
        }
    }

    void DrawFrame(Host host)
    {
        UpdateScreenSize();
        var cam = _scene!.Collect(host, out var light);
        if (cam == null) RL.ClearBackground(RlConvert.ToRl(RenderSettings.skyColor));
        else _scene.Draw(cam, light, RL.GetScreenWidth(), RL.GetScreenHeight(), allowLayer: !Antialiasing);
        _ui!.Draw(host.UI.BuildDrawList(), UISystem.Scale);
    }

    public bool SaveScreenshot(string path)
    {
        if (!_open || string.IsNullOrWhiteSpace(path)) return false;
        string full;
        try
        {
            full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Debug.LogError($"Cannot write screenshot {path}: {e.Message}");
            return false;
        }
        // After the buffer swap the back buffer is undefined: draw the frame again and read it before presenting.
        bool redraw = _lastHost != null;
        if (redraw) { RL.BeginDrawing(); DrawFrame(_lastHost!); }
        Rlgl.DrawRenderBatchActive();
        var image = RL.LoadImageFromScreen();
        bool ok = false;
        if (image.Data != null)
        {
            ok = RL.ExportImage(image, full);
            RL.UnloadImage(image);
        }
        if (redraw) RL.EndDrawing();
        if (!ok) Debug.LogError($"Screenshot could not be written to {full}");
        return ok;
    }

    public IAudioDevice OpenAudio()
    {
        if (_audio != null) return _audio;
        // raylib's own warning on a machine without sound would be a second line for the same news.
        RL.SetTraceLogLevel(TraceLogLevel.Error);
        QuietStderr.Run(RL.InitAudioDevice);
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        _audioOpen = true;
        if (!RL.IsAudioDeviceReady())
        {
            Debug.Log("Audio device not available; running silent");
            _audioOpen = false;
            return new SilentAudioDevice();
        }
        _audio = new RaylibAudioDevice();
        Debug.Log("Audio device ready");
        return _audio;
    }

    public void Dispose()
    {
        _audio?.Dispose();
        _audio = null;
        if (_audioOpen) { RL.CloseAudioDevice(); _audioOpen = false; }
        if (!_open) return;
        CloseWindow();
        _lastHost = null;
    }

    void CloseWindow()
    {
        _ui?.Dispose();
        _fonts?.Dispose();
        _scene?.Dispose();
        _ui = null; _fonts = null; _scene = null;
        _measurer = new ApproximateTextMeasurer();
        _pointer = new Vector2(float.NaN);
        RL.CloseWindow();
        _open = false;
    }
}

/// <summary>raylib keys for each of the game's key codes.</summary>
static class KeyMap
{
    public static readonly (KeyCode Code, KeyboardKey Key)[] Pairs = Build();

    static (KeyCode, KeyboardKey)[] Build()
    {
        var list = new List<(KeyCode, KeyboardKey)>
        {
            (KeyCode.Backspace, KeyboardKey.Backspace), (KeyCode.Tab, KeyboardKey.Tab), (KeyCode.Return, KeyboardKey.Enter),
            (KeyCode.Escape, KeyboardKey.Escape), (KeyCode.Space, KeyboardKey.Space), (KeyCode.Delete, KeyboardKey.Delete),
            (KeyCode.UpArrow, KeyboardKey.Up), (KeyCode.DownArrow, KeyboardKey.Down), (KeyCode.RightArrow, KeyboardKey.Right), (KeyCode.LeftArrow, KeyboardKey.Left),
            (KeyCode.LeftShift, KeyboardKey.LeftShift), (KeyCode.RightShift, KeyboardKey.RightShift),
            (KeyCode.LeftControl, KeyboardKey.LeftControl), (KeyCode.RightControl, KeyboardKey.RightControl),
            (KeyCode.LeftAlt, KeyboardKey.LeftAlt), (KeyCode.RightAlt, KeyboardKey.RightAlt),
        };
        for (int i = 0; i <= 9; i++) list.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 26; i++) list.Add((KeyCode.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 12; i++) list.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        return list.ToArray();
    }
}
