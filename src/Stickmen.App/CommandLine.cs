using System.Globalization;

namespace Stickmen.App;

/// <summary>The options of one run, parsed from the command line.</summary>
public sealed class CommandLine
{
    public string? DataDir;
    public string? Scene;
    public int? Seed;
    public bool Headless;
    public long? Frames;
    public float? Seconds;
    public string? ScriptFile;
    public string? Screenshot;
    public bool Editor;
    /// <summary>Still screens left alone draw every step instead of at their idle rate (for measuring the full rate).</summary>
    public bool NoIdleRate;
    public bool Help;
    public string? DumpSoundsDir;

    public const string Usage = """
        Usage: Stickmen [options]
          --data-dir DIR      settings and log folder (default: ~/.config/stickmen)
          --scene NAME        first scene (default: the consent screen, "Privacy", which passes on to "MainMenu")
          --seed N            seed of every random draw
          --headless          no window, fixed 1/60 s steps, as fast as possible
          --frames N          stop after N frames
          --seconds S         stop after S seconds of game time
          --script FILE       scripted input, one action per line ("1.0 click \"Play\"")
          --screenshot FILE   (windowed) save a PNG of the last frame
          --editor            enable editor-only keys
          --no-idle-rate      (windowed) draw every step, also on a still screen left alone
          --dump-sounds DIR   write every synthesised sound as a WAV file into DIR and exit
          --help              show this text
        """;

    public sealed class Error(string message) : Exception(message);

    /// <summary>The longest run a command line may ask for: a day of game time (about 5 million frames).</summary>
    public const float MaxSeconds = 86400f;
    public const long MaxFrames = (long)(MaxSeconds * 60);

    public static CommandLine Parse(string[] args)
    {
        var c = new CommandLine();
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string Value()
            {
                if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal)) throw new Error($"{a} needs a value");
                string v = args[++i];
                if (v.Trim().Length == 0) throw new Error($"{a} needs a value, not an empty text");
                if (v.Contains('\0')) throw new Error($"{a}: the value holds a NUL character");
                return v;
            }
            switch (a)
            {
                case "--data-dir": c.DataDir = Value(); break;
                case "--scene": c.Scene = Value(); break;
                case "--seed": c.Seed = int.TryParse(Value(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var s) ? s : throw new Error($"--seed needs a whole number from {int.MinValue} to {int.MaxValue}, not '{args[i]}'"); break;
                case "--headless": c.Headless = true; break;
                case "--frames":
                    c.Frames = long.TryParse(Value(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var f) && f >= 0 ? f : throw new Error($"--frames needs a whole number of frames, not '{args[i]}'");
                    if (f > MaxFrames) throw new Error($"--frames may be at most {MaxFrames} (a day of game time), not {args[i]}");
                    break;
                case "--seconds":
                    c.Seconds = float.TryParse(Value(), NumberStyles.Float, CultureInfo.InvariantCulture, out var sec) && sec >= 0 && float.IsFinite(sec) ? sec : throw new Error($"--seconds needs a number of seconds, not '{args[i]}'");
                    if (sec > MaxSeconds) throw new Error($"--seconds may be at most {MaxSeconds} (a day of game time), not {args[i]}");
                    break;
                case "--script": c.ScriptFile = Value(); break;
                case "--screenshot": c.Screenshot = Value(); break;
                case "--editor": c.Editor = true; break;
                case "--no-idle-rate": c.NoIdleRate = true; break;
                case "--dump-sounds": c.DumpSoundsDir = Value(); break;
                case "--help" or "-h": c.Help = true; break;
                default: throw new Error($"unknown option '{a}'");
            }
        }
        if (c.Frames.HasValue && c.Seconds.HasValue) throw new Error("give --frames or --seconds, not both");
        return c;
    }

    /// <summary>
    /// The settings folder when none is given: $XDG_CONFIG_HOME/stickmen, else $HOME/.config/stickmen.
    /// A relative value is ignored, as the XDG rules say; null when no absolute folder is left,
    /// so progress never lands under whatever the current directory happens to be.
    /// </summary>
    public static string? DefaultDataDir() => DefaultDataDir(Environment.GetEnvironmentVariable);

    public static string? DefaultDataDir(Func<string, string?> env)
    {
        var xdg = env("XDG_CONFIG_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathFullyQualified(xdg)) return Path.Combine(xdg, "stickmen");
        var home = env("HOME");
        // A home folder that does not exist yet is still the right place: it is made on the first save.
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
        if (!string.IsNullOrEmpty(home) && Path.IsPathFullyQualified(home)) return Path.Combine(home, ".config", "stickmen");
        return null;
    }
}
