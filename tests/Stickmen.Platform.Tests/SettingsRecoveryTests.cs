/*
 * Lays a damaged, unreadable or contested settings file in a temporary folder, opens a
 * JsonFileSettingsStore on it, and checks what the store returns, what it logs and which files are
 * left. The table-driven test reads first and then writes one key, because the write shows whether
 * the old content was set aside before the live file was replaced. Disk faults come from
 * SettingsFileSystem subclasses handed to the store, which override single operations and inherit
 * the rest. The folder and the log sink come from LoggedFolderTest, so each test case begins with
 * an empty folder and no log lines.
 */
using System.Diagnostics;
using System.Text;
using Stickmen.Platform;

namespace Stickmen.Platform.Tests;

/// <summary>Settings files as a hostile or unlucky disk leaves them: what the game reads, keeps and logs.</summary>
[Collection(HostCollection.Name)]
public sealed class SettingsRecoveryTests : LoggedFolderTest
{
    /// <summary>Reads fail as a file without read permission does (the tests may run as root, who reads anything).</summary>
    sealed class NoReadPermission : SettingsFileSystem
    {
        /// <summary>
        /// Only reading fails here; moving is inherited, so the store can still set the file aside.
        /// The problem text must reach the log, where the "unreadable" case looks for its first
        /// words.
        /// </summary>
        public override bool TryRead(string path, int maxBytes, out byte[] bytes, out string problem)
        {
            bytes = [];
            problem = $"Access to the path '{path}' is denied.";
            return false;
        }
    }

    /// <summary>
    /// One key or more in each section, so a lost section shows up as a missing key in AllGoodKeys
    /// below.
    /// </summary>
    const string Good = """{"ints":{"LEVEL":14,"PLAYER_COLOR":3},"floats":{"volume":0.5},"strings":{"name":"Red"}}""";
    static readonly string[] AllGoodKeys = ["LEVEL", "PLAYER_COLOR", "name", "volume"];

    /// <summary>
    /// One case: how the file is laid down, the level then read, the keys kept, the kind of aside
    /// file expected ("corrupt" copy or move, "unreadable" move, or none) and a piece of the log line.
    /// </summary>
    public sealed record Case(string Name, Func<string, string> LayDown, int Level, string[] Kept, string? Aside, string? Logged, bool NoReadPermission = false)
    {
        /// <summary>
        /// The text generated for a record would print every property, the delegate and the raw
        /// lists among them, wherever a case is shown.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// The delegate returns exactly what it wrote, so the test can later compare it with the aside
    /// file.
    /// </summary>
    static Func<string, string> Text(string text) => file => { File.WriteAllText(file, text); return text; };

    /// <summary>
    /// Level 1 is the default the test passes to GetInt, so a case with 1 expects LEVEL to be lost
    /// and one with 14 expects it to survive. In "duplicate key" the first value, 14, wins over the
    /// later 3. The test picks its final checks by case name, so renaming "FIFO", "character
    /// device", "key in two sections" or "symlink to a good file" means changing the test as well.
    /// </summary>
    public static TheoryData<Case> Cases => new()
    {
        new("garbage", Text("{\"ints\": {\"LEVEL\": 14"), 1, [], "corrupt", "is unreadable"),
        new("binary", Text("\u0000\u00ff\u0001"), 1, [], "corrupt", "is unreadable"),
        new("string in an int", Text("""{"ints":{"LEVEL":14,"PLAYER_COLOR":"abc"},"floats":{"volume":0.5},"strings":{"name":"Red"}}"""), 14, ["LEVEL", "name", "volume"], "corrupt", "PLAYER_COLOR in \"ints\" \"abc\" is not an int"),
        new("5.0 in an int", Text("""{"ints":{"LEVEL":5.0,"PLAYER_COLOR":3}}"""), 1, ["PLAYER_COLOR"], "corrupt", "LEVEL in \"ints\" 5.0 is not a whole number"),
        new("int out of range", Text("""{"ints":{"LEVEL":2147483648,"PLAYER_COLOR":3}}"""), 1, ["PLAYER_COLOR"], "corrupt", "LEVEL in \"ints\" 2147483648"),
        new("float of 1e39", Text("""{"ints":{"LEVEL":14},"floats":{"volume":1e39}}"""), 14, ["LEVEL"], "corrupt", "volume in \"floats\" 1e39 does not fit"),
        new("null", Text("""{"ints":{"LEVEL":14},"strings":{"name":null}}"""), 14, ["LEVEL"], "corrupt", "name in \"strings\" is null"),
        new("number in a string", Text("""{"ints":{"LEVEL":14},"strings":{"name":7}}"""), 14, ["LEVEL"], "corrupt", "name in \"strings\" 7 is not a string"),
        new("object as a value", Text("""{"ints":{"LEVEL":{"x":1},"PLAYER_COLOR":3}}"""), 1, ["PLAYER_COLOR"], "corrupt", "LEVEL in \"ints\" is not a plain value"),
        new("section not an object", Text("""{"ints":{"LEVEL":14},"floats":[1,2]}"""), 14, ["LEVEL"], "corrupt", "section \"floats\" is not an object"),
        new("duplicate key", Text("""{"ints":{"LEVEL":14,"LEVEL":3}}"""), 14, ["LEVEL"], "corrupt", "LEVEL appears twice in \"ints\""),
        // Both values stay (each typed read finds its own), so there is nothing to set aside; a warning says so.
        new("key in two sections", Text("""{"ints":{"LEVEL":14},"strings":{"LEVEL":"x"}}"""), 14, ["LEVEL", "LEVEL"], null, null),
        new("unknown section", Text("""{"ints":{"LEVEL":14},"colours":{"Red":1}}"""), 14, ["LEVEL"], "corrupt", "unknown section \"colours\""),
        new("unreadable", Text(Good), 1, [], "unreadable", "cannot be read (Access to the path", NoReadPermission: true),
        new("FIFO", file => { MakeFifo(file); return "fifo"; }, 1, [], "unreadable", "is a FIFO, not a regular file"),
        new("character device", file => { File.CreateSymbolicLink(file, "/dev/zero"); return "/dev/zero"; }, 1, [], "unreadable", "is a character device"),
        new("too large", Text("{\"strings\":{\"pad\":\"" + new string('x', JsonFileSettingsStore.MaxFileBytes) + "\"}}"), 1, [], "unreadable", "larger than 256 KB"),
        new("symlink to a good file", file =>
        {
            // The real file sits in a subfolder, so listing the settings folder finds only the
            // link.
            string real = Path.Combine(Path.GetDirectoryName(file)!, "elsewhere", "real.json");
            Directory.CreateDirectory(Path.GetDirectoryName(real)!);
            File.WriteAllText(real, Good);
            File.CreateSymbolicLink(file, real);
            return Good;
        }, 14, AllGoodKeys, null, null),
        new("aside file already there", file =>
        {
            // The aside names of this second and the next are taken: neither may be written over.
            foreach (var t in new[] { DateTime.Now, DateTime.Now.AddSeconds(1) })
                File.WriteAllText($"{file}.corrupt-{t:yyyyMMdd-HHmmss}", "an earlier aside file");
            // This is the content that needs a third, free aside name. The test tells the new file
            // from the two above by leaving out the names it listed before the store was opened.
            File.WriteAllText(file, "{broken");
            return "{broken";
        }, 1, [], "corrupt", "moved aside to"),
    };

    /// <summary>
    /// Needs a mkfifo program on the path. The exit code is checked here so that a failed setup is
    /// not mistaken for a fault of the store.
    /// </summary>
    static void MakeFifo(string path)
    {
        using var p = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    /// <summary>
    /// Concat keeps repeats, so a key held in two sections is listed twice, as "key in two
    /// sections" expects of LEVEL. Ordinal order puts capitals first: LEVEL, PLAYER_COLOR, name,
    /// volume.
    /// </summary>
    static string[] KeysOf(SettingsValues v) => v.Ints.Keys.Concat(v.Floats.Keys).Concat(v.Strings.Keys).Order(StringComparer.Ordinal).ToArray();

    /// <summary>
    /// Runs each case in two halves: first the damaged file is opened and read, and the aside file
    /// and log line are checked; then one key is saved, and both the live file and the aside file
    /// are read again.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void A_settings_file_on_disk_loses_nothing(Case c)
    {
        // For most cases this is the file's text; for the character device it is the link's
        // target, and for the FIFO only a marker that is not compared.
        string original = c.LayDown(SettingsFile);
        // Must be taken before the store is opened, or a new aside file would count as an earlier
        // one.
        var earlierAsides = Directory.GetFiles(dir, "*.corrupt-*").ToDictionary(f => f, File.ReadAllText);
        var store = c.NoReadPermission ? new JsonFileSettingsStore(dir, new NoReadPermission()) : new JsonFileSettingsStore(dir);

        Assert.Equal(c.Level, store.GetInt("LEVEL", 1));
        // LEVEL is an int and a string at once here, and the string read must find its own value
        // although the int read above gave 14.
        if (c.Kept.Contains("LEVEL") && c.Kept.Count(k => k == "LEVEL") == 2) Assert.Equal("x", store.GetString("LEVEL", ""));
        var asides = Directory.GetFiles(dir).Where(f => f.Contains(".corrupt-") || f.Contains(".unreadable-")).Except(earlierAsides.Keys).ToList();
        // Assert.Single also hands back the one file it found, so this checks both that there is
        // exactly one new aside file and that its name has the right kind.
        if (c.Aside == null) Assert.Empty(asides);
        else Assert.Contains($"settings.json.{c.Aside}-", Assert.Single(asides));
        if (c.Name == "key in two sections") Assert.Contains(_log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("LEVEL appears in \"ints\" and \"strings\""));
        // The reason and the full path must stand in the same log line, so that a reader can tell
        // which file is meant.
        if (c.Logged == null) Assert.Empty(_log.Errors);
        else Assert.Contains(_log.Errors, e => e.Contains(c.Logged, StringComparison.Ordinal) && e.Contains(SettingsFile, StringComparison.Ordinal));
        Assert.All(earlierAsides, p => Assert.Equal(p.Value, File.ReadAllText(p.Key)));

        // No case uses this key, so finding it in the file afterwards proves that this save went
        // through.
        store.SetInt("LAUNCH_COUNTER", 1);

        // The live file now holds the good values and the one written, and reads back clean.
        var live = new SettingsValues();
        Assert.True(JsonFileSettingsStore.TryParse(File.ReadAllText(SettingsFile), live, out var problem), problem);
        Assert.Equal(c.Kept.Append("LAUNCH_COUNTER").Order(StringComparer.Ordinal), KeysOf(live));
        Assert.Equal(c.Level, live.GetInt("LEVEL", 1));
        // And what the file held before is still somewhere.
        switch (c.Name)
        {
            // Only the kind is probed, since opening a FIFO that has no writer would block the
            // test.
            case "FIFO": Assert.Equal(FileKind.Fifo, FileProbe.Probe(asides[0]).Kind); break;
            // The link itself must have been moved. Its target is compared, because reading
            // /dev/zero never comes to an end.
            case "character device": Assert.Equal(original, new FileInfo(asides[0]).LinkTarget); break;
            case "key in two sections": Assert.Equal("x", live.GetString("LEVEL", "")); break;
            case "symlink to a good file":
                // Saving must write through the link to the file it points at; replacing the link
                // with a plain file would fail here.
                Assert.NotNull(new FileInfo(SettingsFile).LinkTarget);
                Assert.Equal(14, live.GetInt("LEVEL", 0));
                break;
            default: Assert.Equal(original, File.ReadAllText(asides[0])); break;
        }
        // The save's temporary file must be gone once the save has succeeded.
        Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
    }

    /// <summary>
    /// When the old content can be neither loaded nor preserved, the store keeps changes in memory
    /// only and leaves the file alone.
    /// </summary>
    [Fact]
    public void A_file_that_can_be_neither_read_nor_moved_aside_is_never_written_over()
    {
        File.WriteAllText(SettingsFile, Good);
        var store = new JsonFileSettingsStore(dir, new StuckUnreadable());

        store.SetInt("LEVEL", 2);
        store.SetInt("LEVEL", 3);

        Assert.Equal(Good, File.ReadAllText(SettingsFile));
        Assert.True(store.SavingBlocked);
        Assert.Equal(3, store.GetInt("LEVEL", 1));
        // Two refused saves, yet two errors in all: one for the failed move and one for not
        // saving. The second SetInt adds no line of its own.
        Assert.Equal(2, _log.Errors.Count());
        Assert.Contains("cannot be moved aside", _log.Errors.First());
        Assert.Contains("not saved", _log.Errors.Last());
    }

    /// <summary>
    /// The move throws UnauthorizedAccessException, which is not an IOException, so a store that
    /// caught only the latter would let it escape.
    /// </summary>
    sealed class StuckUnreadable : SettingsFileSystem
    {
        public override bool TryRead(string path, int maxBytes, out byte[] bytes, out string problem)
        {
            bytes = [];
            problem = "Input/output error";
            return false;
        }

        public override void MoveNoReplace(string from, string to) => throw new UnauthorizedAccessException("Permission denied");
    }

    /// <summary>
    /// Each store must save only the keys it changed on top of what the file holds now, and must
    /// also read changes made by the other.
    /// </summary>
    [Fact]
    public void Two_stores_on_one_folder_merge_per_key_and_never_roll_back_each_other()
    {
        var first = new JsonFileSettingsStore(dir);
        first.SetInt("LEVEL", 5);
        // Opened while the file holds LEVEL 5, so its first copy is out of date as soon as the
        // first store writes 6.
        var second = new JsonFileSettingsStore(dir);

        first.SetInt("LEVEL", 6);
        second.SetInt("PLAYER_COLOR", 2);     // written by a game that loaded LEVEL 5
        Assert.Equal(6, second.GetInt("LEVEL", 1));
        // Reads 6 and writes 7. The first store then saves a name while 6 was its own last LEVEL,
        // and must not bring that 6 back.
        second.SetInt("LEVEL", second.GetInt("LEVEL", 1) + 1);
        first.SetString("name", "Red");

        var onDisk = new SettingsValues();
        Assert.True(JsonFileSettingsStore.TryParse(File.ReadAllText(SettingsFile), onDisk, out var problem), problem);
        Assert.Equal((7, 2, "Red"), (onDisk.GetInt("LEVEL", 0), onDisk.GetInt("PLAYER_COLOR", 0), onDisk.GetString("name", "")));
        Assert.Equal(7, first.GetInt("LEVEL", 1));
        // A deletion has to travel too: the first store wrote this key itself, yet must now give
        // the default.
        second.DeleteKey("name");
        Assert.Equal("gone", first.GetString("name", "gone"));
        Assert.Empty(_log.Errors);
    }

    /// <summary>
    /// The comment and the comma after 9 are outside strict JSON, and ü takes two bytes in UTF-8,
    /// so a reader going byte by byte would garble the name.
    /// </summary>
    [Fact]
    public void A_good_file_written_by_hand_as_utf8_with_comments_reads_whole()
    {
        File.WriteAllBytes(SettingsFile, Encoding.UTF8.GetBytes("{ // by hand\n \"ints\": {\"LEVEL\": 9,}, \"strings\": {\"name\": \"Grün\"} }"));
        var store = new JsonFileSettingsStore(dir);
        Assert.Equal((9, "Grün"), (store.GetInt("LEVEL", 1), store.GetString("name", "")));
        Assert.Empty(_log.Errors);
    }
}

/// <summary>A save that fails at each of its steps, as a full disk fails it.</summary>
[Collection(HostCollection.Name)]
public sealed class SettingsSaveFailureTests : LoggedFolderTest
{
    /// <summary>Fails one named step while Failing is on; a failed write leaves what it had written, as a full disk does.</summary>
    sealed class FullDisk(string step) : SettingsFileSystem
    {
        /// <summary>
        /// Off at first, so a test can make a good save before the disk fills up, and turned off
        /// again to show recovery.
        /// </summary>
        public bool Failing;

        /// <summary>
        /// The ending ".part" marks the copy being set aside; any other path counts as the
        /// temporary file of a save. The step names in the InlineData must match the words built
        /// here.
        /// </summary>
        public override void Write(string path, byte[] bytes, bool createNew)
        {
            string kind = path.EndsWith(".part", StringComparison.Ordinal) ? "aside" : "temp";
            if (Failing && step == kind + " open") throw new IOException("No space left on device");
            if (Failing && step == kind + " half")
            {
                // Half the bytes reach the disk and the file is closed before the throw, so the
                // store is left with a real, incomplete file to remove. Of 40 bytes, 20 are
                // written.
                using (var fs = new FileStream(path, createNew ? FileMode.CreateNew : FileMode.Create)) fs.Write(bytes, 0, bytes.Length / 2);
                throw new IOException("No space left on device");
            }
            base.Write(path, bytes, createNew);
        }

        /// <summary>
        /// Fails when the temporary file is already complete, so that file has to be removed as
        /// well.
        /// </summary>
        public override void Replace(string from, string to)
        {
            if (Failing && step == "rename") throw new IOException("No space left on device");
            base.Replace(from, to);
        }
    }

    [Theory]
    [InlineData("temp open")]
    [InlineData("temp half")]
    [InlineData("rename")]
    public void A_failed_save_keeps_the_old_file_whole_removes_the_temporary_file_and_says_so_once(string step)
    {
        var disk = new FullDisk(step);
        var store = new JsonFileSettingsStore(dir, disk);
        store.SetInt("LEVEL", 6);
        // Taken after a good save with LEVEL 6; both failed saves below must leave these exact
        // bytes.
        byte[] before = File.ReadAllBytes(SettingsFile);

        disk.Failing = true;
        store.SetInt("LEVEL", 7);
        store.SetInt("PLAYER_COLOR", 2);

        Assert.Equal(before, File.ReadAllBytes(SettingsFile));
        Assert.Equal(new[] { JsonFileSettingsStore.FileName }, Directory.GetFiles(dir).Select(Path.GetFileName));
        // Two saves fail but only one error is logged, so a full disk does not fill the log at
        // every change.
        var error = Assert.Single(_log.Errors);
        Assert.Contains("cannot be written: No space left on device", error);
        Assert.Equal(7, store.GetInt("LEVEL", 1));

        disk.Failing = false;
        store.SetInt("LEVEL", 8);
        var again = new JsonFileSettingsStore(dir);
        // PLAYER_COLOR was set only while saving failed, so finding 2 here shows that the unsaved
        // change was kept and went out with the next good save.
        Assert.Equal((8, 2), (again.GetInt("LEVEL", 1), again.GetInt("PLAYER_COLOR", 0)));
    }

    [Theory]
    [InlineData("aside open")]
    [InlineData("aside half")]
    public void A_file_with_a_bad_entry_is_not_written_over_until_its_copy_is_safe(string step)
    {
        const string original = """{"ints":{"LEVEL":14,"PLAYER_COLOR":"abc"}}""";
        File.WriteAllText(SettingsFile, original);
        // Failing from the start, so even the copy attempted on opening cannot be made.
        var disk = new FullDisk(step) { Failing = true };

        var store = new JsonFileSettingsStore(dir, disk);
        store.SetInt("LEVEL", 15);

        Assert.Equal(original, File.ReadAllText(SettingsFile));
        // No half-written copy may stay behind, as it could pass for a complete one.
        Assert.Equal(new[] { JsonFileSettingsStore.FileName }, Directory.GetFiles(dir).Select(Path.GetFileName));
        Assert.Equal(15, store.GetInt("LEVEL", 1));
        Assert.Single(_log.Errors, e => e.Contains("no copy of the file as it was can be kept"));

        disk.Failing = false;
        store.SetInt("LEVEL", 16);
        // The next save tries the copy again before it replaces the file, so the aside holds the
        // text as it was, with LEVEL 14 and the bad entry, and not the 15 held in memory.
        var aside = Assert.Single(Directory.GetFiles(dir, "*.corrupt-*"));
        Assert.Equal(original, File.ReadAllText(aside));
        Assert.Equal(16, new JsonFileSettingsStore(dir).GetInt("LEVEL", 1));
    }
}
