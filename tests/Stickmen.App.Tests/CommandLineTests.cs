/*
 * Runs the launcher inside the test process with bad or extreme arguments and checks its exit code
 * and message, then checks how the default data folder follows from the environment. Launch swaps
 * the process-wide console writers for a buffer, so the tests belong to a collection that does not
 * run in parallel. xUnit makes a new instance for each case, which gives each its own temporary
 * folder until Dispose removes it.
 */
using System.Diagnostics;
using Stickmen.App;

namespace Stickmen.App.Tests;

/// <summary>The launcher writes to the process's console; these tests take it over one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ConsoleCollection
{
    /// <summary>
    /// The definition and the test class both use this constant; if the names differed, the class
    /// would lose the ban on parallel runs.
    /// </summary>
    public const string Name = "Console";
}

[Collection(ConsoleCollection.Name)]
public sealed class CommandLineTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("stickmen-cli-").FullName;

    public void Dispose()
    {
        // A folder that cannot be deleted because of an IOException is left behind rather than
        // failing a test that passed.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>Runs the launcher as the executable would, with its output captured.</summary>
    static (int Code, string Output) Launch(params string[] args)
    {
        // One writer takes both streams, so a test finds a message whichever of the two it was
        // written to.
        var output = new StringWriter();
        TextWriter oldOut = Console.Out, oldError = Console.Error;
        Console.SetOut(output);
        Console.SetError(output);
        // Tuple parts are evaluated left to right, so the text is read only after Run has
        // returned. The finally block restores the console even if Run throws.
        try { return (Launcher.Run(args), output.ToString()); }
        finally
        {
            Console.SetOut(oldOut);
            Console.SetError(oldError);
        }
    }

    /// <summary>Every option that takes a value, with an empty text and with an absurd one: the exit code and a piece of the message.</summary>
    public static TheoryData<string, string, int, string> Cases => new()
    {
        { "--data-dir", "", 2, "--data-dir needs a value, not an empty text" },
        { "--data-dir", "/dev/null/stickmen", 0, "Settings folder /dev/null/stickmen cannot be created" },
        { "--scene", "", 2, "--scene needs a value" },
        { "--scene", "No Such Scene ✓", 2, "Scene \"No Such Scene ✓\" does not exist" },
        { "--seed", "", 2, "--seed needs a value" },
        { "--seed", "99999999999999999999", 2, "--seed needs a whole number" },
        { "--frames", "", 2, "--frames needs a value" },
        { "--frames", "1e20", 2, "--frames needs a whole number of frames" },
        { "--frames", "99999999999", 2, "--frames may be at most 5184000" },
        { "--seconds", "", 2, "--seconds needs a value" },
        { "--seconds", "1e20", 2, "--seconds may be at most 86400" },
        { "--seconds", "NaN", 2, "--seconds needs a number of seconds" },
        { "--script", "", 2, "--script needs a value" },
        { "--script", "/dev/zero", 2, "cannot read script '/dev/zero': it is a character device" },
        { "--script", "/dev/urandom", 2, "cannot read script '/dev/urandom': it is a character device" },
        { "--script", "/", 2, "cannot read script '/': it is a folder" },
        { "--script", "/no/such/script.txt", 2, "cannot read script '/no/such/script.txt': it does not exist" },
        { "--screenshot", "", 2, "--screenshot needs a value" },
        { "--screenshot", "/dev/null/shot.png", 0, "--screenshot needs a window; ignored" },
        { "--dump-sounds", "", 2, "--dump-sounds needs a value" },
        { "--dump-sounds", "/dev/null/sounds", 2, "cannot write sounds to '/dev/null/sounds'" },
    };

    /// <summary>
    /// Exit code 2 marks a refused value. The cases with 0 are those where the launcher reports the
    /// problem and still completes its run.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void An_empty_or_absurd_value_is_a_clear_message_never_a_crash(string option, string value, int code, string message)
    {
        // Headless mode and a single frame let an accepted command line end by itself. The
        // temporary data folder is added only when --data-dir is not the option being tested, so
        // that it is not given twice.
        string[] args = option == "--data-dir" ? [option, value, "--headless", "--frames", "1"]
            : [option, value, "--headless", "--frames", "1", "--data-dir", _dir];
        // Leaves out the fixed frame count for the same reason: the tested --frames must be the
        // only one.
        if (option == "--frames") args = [option, value, "--headless", "--data-dir", _dir];

        var (exit, output) = Launch(args);

        // Assert.True is used instead of Assert.Equal so that a failure prints the launcher's
        // whole output.
        Assert.True(exit == code, $"exit {exit}, expected {code}:\n{output}");
        Assert.Contains(message, output);
        Assert.DoesNotContain("   at ", output);   // no stack trace
    }

    [Fact]
    public async Task A_fifo_as_the_script_is_refused_at_once_instead_of_waiting_for_a_writer()
    {
        string fifo = Path.Combine(_dir, "script.fifo");
        // Needs the mkfifo command, so the test runs only on a Unix-like system that has it.
        using (var p = Process.Start(new ProcessStartInfo("mkfifo", [fifo]) { UseShellExecute = false })!) p.WaitForExit();
        // Opening a FIFO to read normally blocks until someone opens it to write. Running on
        // another thread lets the wait below give up after 20 seconds instead of hanging the test
        // run.
        var run = Task.Run(() => Launch("--script", fifo, "--headless", "--data-dir", _dir));
        var (code, output) = await run.WaitAsync(TimeSpan.FromSeconds(20));   // throws TimeoutException if it hangs
        Assert.Equal(2, code);
        Assert.Contains("it is a FIFO, not a regular file", output);
    }

    /// <summary>
    /// Both limits are one day, 86400 s. The first line is refused for its start time; the second
    /// starts at 1 s and is refused for the length of its drag.
    /// </summary>
    [Theory]
    [InlineData("1e20 log \"late\"", "past 86400 s")]
    [InlineData("1 drag 1 2 3 4 1e30", "longer than 86400 s")]
    public void A_script_asking_for_an_endless_run_is_refused(string line, string message)
    {
        string script = Path.Combine(_dir, "script.txt");
        File.WriteAllText(script, line);
        var (exit, output) = Launch("--script", script, "--headless", "--data-dir", _dir);
        Assert.Equal(2, exit);
        Assert.Contains(message, output);
    }

    /// <summary>
    /// An empty or relative XDG_CONFIG_HOME counts as unset, and .config under HOME is used,
    /// whether or not that folder exists. A relative HOME then gives null, while an empty one falls
    /// back to the account's home.
    /// </summary>
    public static TheoryData<string?, string?, string?> Folders => new()
    {
        // XDG_CONFIG_HOME, HOME, the folder chosen ("passwd" = the account's home from the system)
        { "/cfg", "/home/ann", "/cfg/stickmen" },
        { null, "/home/ann", "/home/ann/.config/stickmen" },
        { "", "/no/such/home", "/no/such/home/.config/stickmen" },
        { "relative/cfg", "/home/ann", "/home/ann/.config/stickmen" },
        { "relative/cfg", "relative-home", null },
        { null, "", "passwd" },
    };

    [Theory]
    [MemberData(nameof(Folders))]
    public void The_default_data_folder_follows_the_xdg_rules_and_is_never_relative(string? xdg, string? home, string? expected)
    {
        // The lookup is passed in as a function, so no case has to change the real environment of
        // the test process.
        string? chosen = CommandLine.DefaultDataDir(name => name == "XDG_CONFIG_HOME" ? xdg : name == "HOME" ? home : null);
        if (expected == "passwd")
        {
            // The account's home differs between machines, so only an absolute path with the right
            // ending can be checked.
            Assert.NotNull(chosen);
            Assert.True(Path.IsPathFullyQualified(chosen), chosen);
            Assert.EndsWith(Path.Combine(".config", "stickmen"), chosen);
        }
        else Assert.Equal(expected, chosen);
    }
}
