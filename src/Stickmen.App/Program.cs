using Stickmen.App;
using Stickmen.Content;
using Stickmen.Platform;

return Launcher.Run(args);

static class Launcher
{
    public static int Run(string[] args)
    {
        CommandLine options;
        try { options = CommandLine.Parse(args); }
        catch (CommandLine.Error e)
        {
            Console.Error.WriteLine($"Stickmen: {e.Message}");
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        if (options.Help) { Console.WriteLine(CommandLine.Usage); return 0; }
        if (options.DumpSoundsDir != null) return DumpSounds(options.DumpSoundsDir);

        List<ScriptAction>? actions = null;
        if (options.ScriptFile != null)
        {
            try { actions = InputScript.Parse(File.ReadAllText(options.ScriptFile)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"Stickmen: cannot read script '{options.ScriptFile}': {e.Message}");
                return 2;
            }
            catch (ScriptParseException e)
            {
                Console.Error.WriteLine($"Stickmen: {options.ScriptFile}: {e.Message}");
                return 2;
            }
        }

        var dataDir = options.DataDir ?? CommandLine.DefaultDataDir();
        using var log = new ConsoleFileLogSink(Console.Out, Path.Combine(dataDir, "stickmen.log"));
        Debug.AddSink(log);
        try
        {
            var settings = new JsonFileSettingsStore(dataDir);
            using var host = new Host(new HostOptions
            {
                Seed = options.Seed ?? Environment.TickCount,
                IsEditor = options.Editor,
                Settings = settings,
                DataDir = dataDir,
            });
            // Stored settings (volume, quality, window) hold from the first frame on.
            Stickmen.Game.GameSettings.Apply();
            host.App.ImageDecoder = Stickmen.Platform.Raylib.PngDecoder.Decode;
            ContentInstaller.Install(host);
            var scene = options.Scene ?? ContentInstaller.DefaultScene(host);
            if (!host.Scenes.Exists(scene))
            {
                Debug.LogError($"Scene \"{scene}\" does not exist. Known scenes: {string.Join(", ", host.Scenes.Names)}");
                return 2;
            }
            Debug.Log($"Stickmen starting: scene \"{scene}\", data folder {dataDir}{(options.Seed is { } s ? $", seed {s}" : "")}");
            var runner = new GameRunner(options, host, actions != null ? new ScriptPlayer(actions) : null);
            if (options.Headless)
            {
                host.Scenes.LoadNow(scene);
                return runner.RunHeadless();
            }
            using var backend = new Stickmen.Platform.Raylib.RaylibBackend();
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

    /// <summary>Writes the sound bank for a listener to check; needs no window and no display.</summary>
    static int DumpSounds(string dir)
    {
        IReadOnlyList<string> paths;
        try { paths = SoundBank.Shared.DumpTo(dir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"Stickmen: cannot write sounds to '{dir}': {e.Message}");
            return 2;
        }
        var clips = SoundBank.Shared.All;
        for (int i = 0; i < paths.Count; i++)
            Console.WriteLine(FormattableString.Invariant($"{Path.GetFileName(paths[i]),-24}{clips[i].length,7:0.000} s"));
        return 0;
    }
}
