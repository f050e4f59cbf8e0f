/*
 * Turns the command line into one run of the game and its outcome into the process exit code. Help
 * and the sound dump return early, before any log or host exists; otherwise the script is read,
 * then log, host, content and scene are set up and GameRunner takes over. Exit code 2 means input
 * that cannot be used (options, script, scene name, sound folder), and 1 a window that does not
 * open or an unexpected exception. Until the log sink is added, problems go to the console through
 * Say; after that they go through Debug.
 */
using Stickmen.App;
using Stickmen.Content;
using Stickmen.Platform;

return Launcher.Run(args);

static class Launcher
{
    /// <summary>A script is a few lines; a larger file is not one.</summary>
    const int MaxScriptBytes = 1 << 20;

    /// <summary>Standard error may be closed or full: a message that cannot be shown is dropped, never thrown.</summary>
    static void Say(TextWriter to, string text)
    {
        // A closed pipe throws here; swallowing that lets the caller still return its own exit
        // code.
        try { to.WriteLine(text); }
        catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException or NotSupportedException) { }
    }

    public static int Run(string[] args)
    {
        CommandLine options;
        try { options = CommandLine.Parse(args); }
        catch (CommandLine.Error e)
        {
            Say(Console.Error, $"Stickmen: {e.Message}");
            Say(Console.Error, CommandLine.Usage);
            return 2;
        }
        // Help wins over the other options, but only once the whole line has parsed: "--help
        // --bogus" ends with code 2.
        if (options.Help) { Say(Console.Out, CommandLine.Usage); return 0; }
        if (options.DumpSoundsDir != null) return DumpSounds(options.DumpSoundsDir);

        List<ScriptAction>? actions = null;
        if (options.ScriptFile != null)
        {
            if (!FileProbe.TryReadBounded(options.ScriptFile, MaxScriptBytes, out var bytes, out var problem))
            {
                Say(Console.Error, $"Stickmen: cannot read script '{options.ScriptFile}': {problem}");
                return 2;
            }
            // Invalid UTF-8 decodes to replacement characters instead of throwing, so only the
            // parser can reject a file that is not text.
            try { actions = InputScript.Parse(System.Text.Encoding.UTF8.GetString(bytes)); }
            catch (ScriptParseException e)
            {
                Say(Console.Error, $"Stickmen: {options.ScriptFile}: {e.Message}");
                return 2;
            }
        }

        // A folder given by option is used as it stands, even a relative one; only the default
        // insists on an absolute path.
        var dataDir = options.DataDir ?? CommandLine.DefaultDataDir();
        string? logPath = dataDir != null ? Path.Combine(dataDir, "stickmen.log") : null;
        if (logPath != null) ConsoleFileLogSink.StartNewRun(logPath);
        // Declared outside the try, so it outlives the host: the host is disposed on leaving the
        // try block, before the catch and finally run, and the sink is closed last.
        using var log = new ConsoleFileLogSink(Console.Out, logPath);
        Debug.AddSink(log);
        try
        {
            if (dataDir == null)
                Debug.LogError("No settings folder: HOME and XDG_CONFIG_HOME name no absolute folder. Progress is not saved in this run; give one with --data-dir DIR.");
            ISettingsStore settings = dataDir != null ? new JsonFileSettingsStore(dataDir) : new MemorySettingsStore();
            using var host = new Host(new HostOptions
            {
                Seed = options.Seed ?? Environment.TickCount,
                IsEditor = options.Editor,
                Settings = settings,
                DataDir = dataDir,
                LoadCollectBudget = HostOptions.GameLoadCollectBudget,
            });
            // Stored settings (volume, quality, window) hold from the first frame on.
            Stickmen.Game.GameSettings.Apply();
            host.App.ImageDecoder = Stickmen.Platform.Raylib.PngDecoder.Decode;
            ContentInstaller.Install(host);
            // While the menu loads, the game's code is compiled in the background: the first battle then does not stop to compile.
            CodeWarmer.Start(GameAssemblies);
            var scene = options.Scene ?? ContentInstaller.DefaultScene(host);
            if (!host.Scenes.Exists(scene))
            {
                Debug.LogError($"Scene \"{scene}\" does not exist. Known scenes: {string.Join(", ", host.Scenes.Names)}");
                return 2;
            }
            Debug.Log($"Stickmen starting: scene \"{scene}\", data folder {dataDir ?? "(none)"}{(options.Seed is { } s ? $", seed {s}" : "")}");
            // A null script matters to the runner: a headless run without limits then lasts 10 s,
            // while a script whose last action is at 3 s ends it at 5 s.
            var runner = new GameRunner(options, host, actions != null ? new ScriptPlayer(actions) : null);
            if (options.Headless)
            {
                host.Scenes.LoadNow(scene);
                return runner.RunHeadless();
            }
            using var backend = new Stickmen.Platform.Raylib.RaylibBackend();
            // Opened before the scene loads, so a failure costs no load. Being declared after the
            // host, the backend is also disposed before it.
            if (!backend.Open("Stickmen", 1280, 720)) return 1;
            host.Scenes.LoadNow(scene);
            return runner.RunWindowed(backend);
        }
        catch (Exception e)
        {
            Debug.LogError($"Stickmen stopped on an unexpected error: {e}");
            return 1;
        }
        finally
        {
            Debug.RemoveSink(log);
        }
    }

    /// <summary>The game's own assemblies, engine to app, for the code warmer.</summary>
    static readonly System.Reflection.Assembly[] GameAssemblies =
    [
        typeof(Host).Assembly, typeof(Stickmen.Game.GameModel).Assembly, typeof(ContentInstaller).Assembly,
        typeof(Stickmen.Platform.Raylib.RaylibBackend).Assembly, typeof(Launcher).Assembly,
    ];

    /// <summary>Writes the sound bank for a listener to check; needs no window and no display.</summary>
    static int DumpSounds(string dir)
    {
        IReadOnlyList<string> paths;
        try { paths = SoundBank.Shared.DumpTo(dir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Say(Console.Error, $"Stickmen: cannot write sounds to '{dir}': {e.Message}");
            return 2;
        }
        var clips = SoundBank.Shared.All;
        // Paths and clips are paired by index, so DumpTo must keep the order of All. A clip of 0.5
        // s prints as "0.500" padded to seven characters, with a decimal point in every locale.
        for (int i = 0; i < paths.Count; i++)
            Say(Console.Out, FormattableString.Invariant($"{Path.GetFileName(paths[i]),-24}{clips[i].length,7:0.000} s"));
        return 0;
    }
}
