/*
 * Reads the command line, runs the chosen benchmark cases one after another and prints a header, a
 * table and notes. All case lists are joined in one list, which the filter narrows and the
 * baselines then widen to give the run order. The options are stored on Harness before the first
 * case runs, since the header and the cases read them there. Results are kept by case name, so
 * PrintTable can look up a baseline's median when it reaches the case that names it. Progress and
 * errors go to the error stream, figures to standard output, so the table can be redirected
 * cleanly.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime;
using System.Runtime.InteropServices;
using Stickmen.Bench;

// Headless figures of the engine and the game, printed as a table. Numbers are reported, never
// asserted: compare runs on the same machine.
// A figure is a named BenchCase in one of the *Cases.cs lists below; a new group of figures
// (battles, rendering under a display) is a new list added here. A case builds its own Host,
// warms it up, and returns FrameStats.Measure over the frames worth timing.
//   dotnet run --project bench/Stickmen.Bench -c Release -- [filter] [--frames N] [--seeds N] [--levels A-B] [--trace-alloc] [--list]

CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
// Set for this thread too, because the default above reaches only threads that have set no
// culture; the decimal point then stays a point in all the figures.
CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

// The game compiles its code in the background from its start; so does the bench, to time what ships.
var warmer = Stickmen.Platform.CodeWarmer.Start(typeof(Stickmen.Platform.Host).Assembly, typeof(Stickmen.Game.GameModel).Assembly,
    typeof(Stickmen.Content.ContentInstaller).Assembly, typeof(Stickmen.Platform.Raylib.RaylibBackend).Assembly);

// The order of these lists is the order of --list, of the runs and of the table rows, apart from
// baselines pulled forward. Names should be unique, as results are stored under them.
var cases = new List<BenchCase>();
cases.AddRange(EngineCases.All());
cases.AddRange(NavigationCases.All());
cases.AddRange(BattleCases.All());
cases.AddRange(StressCases.All());
cases.AddRange(BalanceCases.All());
cases.AddRange(FramingCases.All());
cases.AddRange(RenderCases.All());
cases.AddRange(RenderPassCases.All());
cases.AddRange(FirstPersonCases.All());
cases.AddRange(CastleBattleCases.All());

string? filter = null;
// Arguments are read left to right and the first bad one ends the program. An option with a value
// steps i once more, so that its value is not taken for a filter.
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        // Prints and leaves at once: a filter has no effect here, and arguments after it are not
        // read.
        case "--list":
            foreach (var c in cases) Console.WriteLine($"{c.Name,-22} {c.Description}");
            return 0;
        case "--frames":
            if (i + 1 >= args.Length || !int.TryParse(args[i + 1], out int n) || n <= 0) return Usage("--frames needs a positive number of frames");
            Harness.Frames = n;
            i++;
            break;
        case "--seeds":
            if (i + 1 >= args.Length || !int.TryParse(args[i + 1], out int seeds) || seeds <= 0) return Usage("--seeds needs a positive number of seeds");
            Harness.Seeds = seeds;
            i++;
            break;
        case "--levels":
            // The text must split into exactly two numbers: "17-23" gives 17 and 23, "5-5" is a
            // single level, while "5" has one part and "-3-5" three, so both are refused.
            if (i + 1 >= args.Length || args[i + 1].Split('-') is not [var a, var b] || !int.TryParse(a, out int first) || !int.TryParse(b, out int last) || first < 1 || last < first)
                return Usage("--levels needs a range such as 17-23");
            Harness.Levels = (first, last);
            i++;
            break;
        case "--trace-alloc":
            Harness.Trace = new AllocationTrace();
            break;
        case "-h" or "--help":
            return Usage(null);
        default:
            // One filter at most: a second plain word is refused just like an unknown option.
            if (args[i].StartsWith('-') || filter != null) return Usage($"unexpected argument \"{args[i]}\"");
            filter = args[i];
            break;
    }
}

var selected = cases.Where(c => filter == null || c.Name.Contains(filter, StringComparison.OrdinalIgnoreCase)).ToList();
if (selected.Count == 0) return Usage($"no case matches \"{filter}\"");

// A case's baseline runs too (first), so its ratio comes from this same process.
var toRun = new List<BenchCase>();
// With the filter "render-battle-300" only that case is selected, yet render-bare-300 is put in
// front of it. The Contains checks keep a case that is both selected and a baseline from running
// twice.
foreach (var c in selected)
{
    if (c.Baseline != null && cases.Find(b => b.Name == c.Baseline) is { } baseline && !toRun.Contains(baseline)) toRun.Add(baseline);
    if (!toRun.Contains(c)) toRun.Add(c);
}

// The header appears before the wait for the warmer, which lasts 30 seconds at most. If the wait
// runs out, the cases start anyway and the warmer's line is left out.
PrintHeader();
// The game's first battle comes after its menus, when the warmer has long finished: so does the first case here.
if (warmer.Thread.Join(TimeSpan.FromSeconds(30)))
    Console.WriteLine($"code warmer: {warmer.Compiled:N0} methods in {warmer.Took.TotalSeconds:0.00} s, before the first case");
Console.WriteLine();
// Either an X or a Wayland variable counts as a display; this only tells that one is named, not
// that it answers.
bool hasDisplay = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
var results = new Dictionary<string, CaseResult>();
var skipped = new List<string>();
foreach (var c in toRun)
{
    // Stored as the bare name, which makes the last loop add the display as the reason.
    if (c.NeedsDisplay && !hasDisplay) { skipped.Add(c.Name); continue; }
    Console.Error.Write($"  running {c.Name} ...");
    var sw = Stopwatch.StartNew();
    try
    {
        // The whole case runs here, set-up and warm-up included, so the seconds shown as progress
        // are far more than the timed frames.
        var result = c.Run();
        if (Harness.Trace != null)
            result = result with { Notes = [.. result.Notes ?? [], .. Harness.Trace.Top(8).Select(t => "allocated " + t)] };
        // Stored only after success: a failed case has no entry, and PrintTable and the notes loop
        // pass over it.
        results[c.Name] = result;
        Console.Error.WriteLine($" {sw.Elapsed.TotalSeconds:0.0} s");
    }
    catch (Exception e)
    {
        // One broken case must not hide the others' figures.
        Console.Error.WriteLine($" failed: {e.GetType().Name}: {e.Message}");
        skipped.Add($"{c.Name} (failed: {e.Message})");
    }
    // Clears the garbage of this case before the next one is timed. The second collection takes
    // what the finalizers of the first have let go.
    GC.Collect();
    GC.WaitForPendingFinalizers();
    GC.Collect();
}

PrintTable(toRun, results);
foreach (var c in toRun)
{
    if (!results.TryGetValue(c.Name, out var r) || r.Notes is not { Count: > 0 }) continue;
    Console.WriteLine($"{c.Name}:");
    foreach (var note in r.Notes) Console.WriteLine($"  {note}");
}
foreach (var s in skipped) Console.WriteLine($"skipped: {s}{(s.Contains("failed") ? "" : " (needs a display)")}");
// Failed or skipped cases do not change the exit code; they show only in the lines above.
return 0;

// Returns the exit code for the caller to pass on: 0 when help was asked for, 2 after an error.
static int Usage(string? error)
{
    if (error != null) Console.Error.WriteLine($"Stickmen.Bench: {error}");
    Console.Error.WriteLine("usage: dotnet run --project bench/Stickmen.Bench -c Release -- [filter] [--frames N] [--seeds N] [--levels A-B] [--trace-alloc] [--list]");
    Console.Error.WriteLine("  filter         run only cases whose name contains this text (and their baselines); --list names them");
    Console.Error.WriteLine("  --frames N     timed frames per case (default 600)");
    Console.Error.WriteLine("  --seeds N      seeds per level of the balance table (default 20; fewer while tuning)");
    Console.Error.WriteLine("  --levels A-B   levels the balance and framing cases play (default 1-23)");
    Console.Error.WriteLine("  --trace-alloc  sample the types the timed frames allocate (use many frames: one sample per ~100 KB)");
    Console.Error.WriteLine("  --list         print the case names and exit");
    return error == null ? 0 : 2;
}

// "default" means the switch was not set at all, which differs from being set to off.
static string Switch(string name) => AppContext.TryGetSwitch(name, out bool on) ? (on ? "on" : "off") : "default";

static void PrintHeader()
{
    Console.WriteLine("Stickmen benchmark");
    Console.WriteLine($"  machine   {CpuModel()}, {Environment.ProcessorCount} logical cores, {RuntimeInformation.OSDescription} {RuntimeInformation.ProcessArchitecture}");
    Console.WriteLine($"  runtime   {RuntimeInformation.FrameworkDescription}, {(GCSettings.IsServerGC ? "server" : "workstation")} GC ({GCSettings.LatencyMode}), tiered PGO {Switch("System.Runtime.TieredPGO")}, quick JIT {Switch("System.Runtime.TieredCompilation.QuickJit")}, tiered compilation {Switch("System.Runtime.TieredCompilation")}");
    Console.WriteLine($"  build     bench {BuildOf(typeof(Harness).Assembly)}, engine {BuildOf(typeof(Stickmen.Platform.Host).Assembly)}");
    Console.WriteLine($"  timing    {Harness.Frames} frames per case, each Host.Step timed alone (render-*: the whole frame, step and drawing) (Stopwatch, {1e9 / Stopwatch.Frequency:0} ns tick); allocation = bytes allocated on this thread / frames");
}

// Tells the build by whether the assembly asks the JIT not to optimise; an assembly without the
// attribute counts as Release.
static string BuildOf(System.Reflection.Assembly a)
{
    var d = a.GetCustomAttributes(typeof(DebuggableAttribute), false).OfType<DebuggableAttribute>().FirstOrDefault();
    return d is { IsJITOptimizerDisabled: true } ? "DEBUG (figures not meaningful, use -c Release)" : "Release";
}

// Takes the first "model name" line of the Linux processor list, from after the colon. Where the
// file is absent, unreadable or has no such line, the answer is "unknown CPU".
static string CpuModel()
{
    try
    {
        if (File.Exists("/proc/cpuinfo"))
            foreach (var line in File.ReadLines("/proc/cpuinfo"))
                if (line.StartsWith("model name", StringComparison.Ordinal) && line.IndexOf(':') is int k and > 0)
                    return line[(k + 1)..].Trim();
    }
    catch (IOException) { }
    catch (UnauthorizedAccessException) { }
    return "unknown CPU";
}

static void PrintTable(List<BenchCase> cases, Dictionary<string, CaseResult> results)
{
    var header = new[] { "case", "frames", "median ms", "p95 ms", "max ms", "alloc B/frame", "gen0 GCs", "median - base", "per unit" };
    var rows = new List<string[]>();
    foreach (var c in cases)
    {
        if (!results.TryGetValue(c.Name, out var r)) continue;
        var s = r.Stats;
        string above = "", perUnit = "";
        if (c.Baseline != null && results.TryGetValue(c.Baseline, out var b))
        {
            // Rounded first, plus zero: a tiny negative difference must not print as "-+0.000".
            double extra = Math.Round(s.MedianMs - b.Stats.MedianMs, 3) + 0.0;
            above = $"{extra:+0.000;-0.000} ms";
            // Milliseconds times 1e6 are nanoseconds: 0.300 ms over the baseline with 300 units
            // gives 1000.0 ns for each. Without a baseline result, or with zero units, the cell
            // stays empty.
            if (c.Units > 0) perUnit = $"{extra * 1e6 / c.Units:0.0} ns";
        }
        rows.Add([c.Name, s.Frames.ToString(), $"{s.MedianMs:0.000}", $"{s.P95Ms:0.000}", $"{s.MaxMs:0.000}", $"{s.AllocBytesPerFrame:0.#}", s.Gen0Collections.ToString(), above, perUnit]);
    }
    var width = new int[header.Length];
    // Each column is as wide as its longest cell or its header. The test for no rows is needed
    // because Max throws on an empty sequence.
    for (int i = 0; i < header.Length; i++) width[i] = Math.Max(header[i].Length, rows.Count == 0 ? 0 : rows.Max(r => r[i].Length));
    string Line(string[] cells) => string.Join("  ", cells.Select((cell, i) => i == 0 ? cell.PadRight(width[i]) : cell.PadLeft(width[i])));
    Console.WriteLine(Line(header));
    // The rule spans all columns plus the two-space gaps between them, the same gap that Line
    // joins with.
    Console.WriteLine(new string('-', width.Sum() + 2 * (width.Length - 1)));
    foreach (var r in rows) Console.WriteLine(Line(r));
    Console.WriteLine();
}
