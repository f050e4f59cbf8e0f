/*
 * Checks that settings survive being saved and loaded, through JsonFileSettingsStore directly,
 * through PlayerPrefs on a Host, and with separate writer processes that are killed or compete for
 * one folder. TempFolderTest gives the folder and LoggedFolderTest adds a log sink; xUnit makes a
 * new instance for each test case, so constructor and Dispose enclose every case. Results are
 * mostly checked by parsing the file or opening another store, so a value that stayed in memory
 * does not pass. The process tests need SettingsKillTarget.dll beside the test assembly.
 */
using System.Diagnostics;
using Stickmen.Platform;

namespace Stickmen.Platform.Tests;

/// <summary>A fresh folder per test, removed afterwards.</summary>
public abstract class TempFolderTest : IDisposable
{
    protected readonly string dir = Directory.CreateTempSubdirectory("stickmen-settings-").FullName;
    protected string SettingsFile => Path.Combine(dir, JsonFileSettingsStore.FileName);

    public virtual void Dispose()
    {
        // A folder that cannot be deleted for an IOException is left behind, so cleaning up does
        // not fail a test that passed.
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }
}

/// <summary>A fresh folder with the log lines written meanwhile.</summary>
[Collection(HostCollection.Name)]
public abstract class LoggedFolderTest : TempFolderTest
{
    protected readonly MemoryLogSink _log = new();

    /// <summary>
    /// Debug is shared by the whole process, so the sink must be taken out again in Dispose, or it
    /// would go on collecting lines from later tests.
    /// </summary>
    protected LoggedFolderTest() => Debug.AddSink(_log);

    public override void Dispose()
    {
        Debug.RemoveSink(_log);
        base.Dispose();
    }
}

[Collection(HostCollection.Name)]
public sealed class SettingsTests : LoggedFolderTest
{
    /// <summary>
    /// Reads the file without a store, so neither a cached value nor the setting aside of a bad
    /// file can hide what is on disk.
    /// </summary>
    static SettingsValues Parse(string path)
    {
        var v = new SettingsValues();
        Assert.True(JsonFileSettingsStore.TryParse(File.ReadAllText(path), v, out var problem), problem);
        return v;
    }

    [Fact]
    public void Every_change_is_written_at_once_and_a_new_store_reads_it_back()
    {
        var store = new JsonFileSettingsStore(dir);
        store.SetInt("Level", 7);
        Assert.Equal(7, Parse(SettingsFile).GetInt("Level", 0));
        store.SetFloat("Volume", 0.35f);
        store.SetString("Name", "Red \"army\" ✓");
        store.SetInt("Gold", int.MinValue);
        // Setting a string under a key that held an int must remove the int: below, GetInt gives
        // its default -1 for Level.
        store.SetString("Level", "now a string");
        store.SetInt("Gone", 1);
        store.DeleteKey("Gone");

        var again = new JsonFileSettingsStore(dir);
        // Compared without tolerance, so the text in the file must carry enough digits to give
        // back the very same float.
        Assert.Equal(0.35f, again.GetFloat("Volume", 0f));
        Assert.Equal("Red \"army\" ✓", again.GetString("Name", ""));
        Assert.Equal(int.MinValue, again.GetInt("Gold", 0));
        Assert.Equal("now a string", again.GetString("Level", ""));
        Assert.Equal(-1, again.GetInt("Level", -1));
        Assert.Equal(-1, again.GetInt("Gone", -1));
        Assert.Equal(new[] { JsonFileSettingsStore.FileName }, Directory.GetFiles(dir).Select(Path.GetFileName));
        Assert.Empty(_log.Errors);

        again.DeleteAll();
        // Gold is gone from the file too, so a new store gives the default 5.
        Assert.Equal(5, new JsonFileSettingsStore(dir).GetInt("Gold", 5));
    }

    /// <summary>
    /// Some of these start well: one lacks only its last brace, another has a second object after a
    /// complete one. Both count as garbage as a whole, so Level 3 is not rescued from them.
    /// </summary>
    [Theory]
    [InlineData("{not json")]
    [InlineData("")]
    [InlineData("[1, 2]")]
    [InlineData("null")]
    [InlineData("{\"ints\": {\"Level\": 3}")]
    [InlineData("{\"ints\": {\"Level\": 3}} {}")]
    [InlineData("\u00ff\u00fe{}")]
    public void A_garbage_file_is_moved_aside_logged_and_the_store_starts_from_defaults(string content)
    {
        File.WriteAllText(SettingsFile, content);

        var store = new JsonFileSettingsStore(dir);

        Assert.Equal(-1, store.GetInt("Level", -1));
        Assert.Equal(0.5f, store.GetFloat("Volume", 0.5f));
        // The aside is the only file left, so the bad one was moved and not copied; settings.json
        // comes back only with the SetInt below.
        var aside = Assert.Single(Directory.GetFiles(dir));
        Assert.Matches(@"settings\.json\.corrupt-\d{8}-\d{6}$", aside);
        Assert.Equal(content, File.ReadAllText(aside));
        var error = Assert.Single(_log.Errors);
        Assert.Contains(Path.GetFileName(aside), error);

        store.SetInt("Level", 2);
        Assert.Equal(2, Parse(SettingsFile).GetInt("Level", 0));
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void A_float_that_json_cannot_hold_is_refused_with_an_error_and_the_file_stays_good(float bad)
    {
        var store = new JsonFileSettingsStore(dir);
        store.SetFloat("Volume", 0.25f);

        store.SetFloat("Volume", bad);
        // The refused float must not block later saves: this one goes through, and the file holds
        // Level 3 beside the earlier 0.25.
        store.SetInt("Level", 3);

        Assert.Single(_log.Errors);
        Assert.Equal(0.25f, store.GetFloat("Volume", 0f));
        var onDisk = Parse(SettingsFile);
        Assert.Equal((0.25f, 3), (onDisk.GetFloat("Volume", 0f), onDisk.GetInt("Level", 0)));
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(0, false)]
    [InlineData(-1, false)]
    public void ReadFlag_is_true_only_for_a_stored_one(int stored, bool expected)
    {
        using var host = new Host(new HostOptions { Seed = 1, RethrowExceptions = true, Settings = new MemorySettingsStore() });
        PlayerPrefs.SetInt("Music", stored);
        // The default passed is the opposite of the expected answer, so falling back to it fails
        // the test. A stored 2, for instance, must give false although the default is true.
        Assert.Equal(expected, PlayerPrefs.ReadFlag("Music", !expected));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ReadFlag_of_a_missing_key_gives_the_default_and_WriteFlag_round_trips(bool value)
    {
        using var host = new Host(new HostOptions { Seed = 1, RethrowExceptions = true, Settings = new JsonFileSettingsStore(dir) });
        Assert.Equal(value, PlayerPrefs.ReadFlag("Sound", value));
        PlayerPrefs.WriteFlag("Sound", value);
        // A new store reads the file, and its default of -1 tells a missing key apart from a
        // stored 0.
        Assert.Equal(value ? 1 : 0, new JsonFileSettingsStore(dir).GetInt("Sound", -1));
    }

    /// <summary>
    /// PlayerPrefs is static and follows the current host. The second host must neither see the 9
    /// of the first nor send its own 4 to the first one's file.
    /// </summary>
    [Fact]
    public void A_host_without_a_store_starts_from_empty_prefs_not_the_last_hosts()
    {
        using (new Host(new HostOptions { Seed = 1, Settings = new JsonFileSettingsStore(dir) }))
            PlayerPrefs.SetInt("Level", 9);
        using (new Host(new HostOptions { Seed = 1 }))
        {
            Assert.Equal(0, PlayerPrefs.GetInt("Level", 0));
            PlayerPrefs.SetInt("Level", 4);
        }
        Assert.Equal(9, new JsonFileSettingsStore(dir).GetInt("Level", 0));
    }
}

/// <summary>A real process writing settings is killed with SIGKILL at random moments.</summary>
public sealed class SettingsKillTests : TempFolderTest
{
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    /// <summary>
    /// Prefers the dotnet executable named by the environment, if it exists, and otherwise lets the
    /// system look for dotnet on the path.
    /// </summary>
    static string DotnetHost() =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } p && File.Exists(p) ? p : "dotnet";

    [Fact]
    public void A_writer_killed_mid_write_never_leaves_a_broken_settings_file()
    {
        string target = Path.Combine(AppContext.BaseDirectory, "SettingsKillTarget.dll");
        Assert.True(File.Exists(target), $"{target} is missing: the test project should reference SettingsKillTarget");
        // The fixed seed repeats the same delays; where in a write the kill lands still varies
        // with the machine.
        var random = new System.Random(4);
        int last = 0;

        for (int run = 0; run < 5; run++)
        {
            var psi = new ProcessStartInfo(DotnetHost()) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add(target);
            psi.ArgumentList.Add(dir);
            using var process = Process.Start(psi)!;
            using var ready = new ManualResetEventSlim();
            process.OutputDataReceived += (_, e) => { if (e.Data == "ready") ready.Set(); };
            // Errors are read and dropped, because a child process blocks once a redirected pipe
            // that nobody reads is full.
            process.ErrorDataReceived += (_, _) => { };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            try
            {
                Assert.True(ready.Wait(Patience), "the writer never said ready");
                // Waits 20 to 169 ms after the writer has said ready, so the kill falls while it
                // is writing and not while it starts.
                Thread.Sleep(20 + random.Next(150));
                Assert.False(process.HasExited, "the writer stopped on its own");
            }
            finally
            {
                process.Kill();   // SIGKILL on Linux: no handler, no flush, no finally
                Assert.True(process.WaitForExit(Patience), "the writer did not die");
            }

            var values = new SettingsValues();
            string text = File.ReadAllText(SettingsFile);
            Assert.True(JsonFileSettingsStore.TryParse(text, values, out var problem), $"run {run}: {problem}\n{text}");
            int counter = values.GetInt("counter", 0);
            // The folder is kept between runs, so each writer must carry on from the saved counter
            // and get at least one further save through.
            Assert.True(counter > last, $"run {run}: counter {counter} did not grow past {last}");
            // The tolerance is one step of the counter, so a kill between saving the two keys
            // passes: with counter 10, a half of 4.5 is accepted as well as 5.
            Assert.Equal(counter * 0.5f, values.GetFloat("half", 0f), 0.5f);
            Assert.Empty(Directory.GetFiles(dir, "*corrupt*"));
            last = counter;
        }
    }

    [Fact]
    public void Two_games_writing_one_folder_at_once_each_keep_their_own_progress()
    {
        string target = Path.Combine(AppContext.BaseDirectory, "SettingsKillTarget.dll");
        const int times = 150;
        // ToList starts both processes at once. Left lazy, the second would start only after the
        // first had been waited for, and the two would never compete.
        var games = new[] { "LEVEL", "LAUNCH_COUNTER" }.Select(key =>
        {
            var psi = new ProcessStartInfo(DotnetHost()) { UseShellExecute = false, RedirectStandardError = true };
            foreach (var a in new[] { target, dir, "bump", key, times.ToString(System.Globalization.CultureInfo.InvariantCulture) }) psi.ArgumentList.Add(a);
            return Process.Start(psi)!;
        }).ToList();
        foreach (var game in games)
        {
            Assert.True(game.WaitForExit(Patience), "a game did not finish");
            Assert.True(game.ExitCode == 0, game.StandardError.ReadToEnd());
            game.Dispose();
        }

        // Without merging, the last writer's stale copy of the other key would win.
        var values = new SettingsValues();
        Assert.True(JsonFileSettingsStore.TryParse(File.ReadAllText(SettingsFile), values, out var problem), problem);
        // Each process adds to its own key 150 times, so a single lost update gives a smaller
        // number.
        Assert.Equal((times, times), (values.GetInt("LEVEL", 0), values.GetInt("LAUNCH_COUNTER", 0)));
    }
}
