/*
 * Finds what each kind of drawn thing costs by switching it off in a fight that no longer moves.
 * Run sets up the same 300-unit fight as the render cases, steps it past contact, then collects
 * the live components into lists, one for each kind. Each Variant holds the actions that hide and
 * restore its kind. After one logged frame for the grouping by mesh, all variants are timed in
 * seven rounds, and the notes give each one's difference from the "full" variant.
 */
using System.Diagnostics;
using Stickmen.Content;
using Stickmen.Game;
using Stickmen.Platform;
using Stickmen.Platform.Raylib;
using Debug = Stickmen.Platform.Debug;

namespace Stickmen.Bench;

/// <summary>
/// Where the 300-unit battle frame's drawing goes: the frozen fight drawn with one kind of thing
/// left out at a time (interleaved, so all see the same load), and the frame's instanced draws
/// grouped by mesh.
/// </summary>
public static class RenderPassCases
{
    const int Width = 1280, Height = 720;

    public static IEnumerable<BenchCase> All()
    {
        yield return new BenchCase("render-passes-300", "the frozen 300-unit fight drawn with one pass left out at a time, and its draws by mesh",
            Run, Units: 300, NeedsDisplay: true);
    }

    /// <summary>
    /// Off runs before a variant's frames and On after them; On must restore exactly what Off
    /// changed, since the next variant starts from that state. A null Draw means the ordinary
    /// Frame.
    /// </summary>
    sealed record Variant(string Name, Action Off, Action On, Action<Host, RaylibBackend>? Draw = null);

    static CaseResult Run()
    {
        GameStatics.ResetForNewProcess();
        var log = new MemoryLogSink();
        Debug.AddSink(log);
        try
        {
            using var host = new Host(new HostOptions { Seed = 1, Settings = new MemorySettingsStore(), ScreenWidth = Width, ScreenHeight = Height });
            using var backend = new RaylibBackend();
            if (!backend.Open("Stickmen bench", Width, Height)) throw new InvalidOperationException("the window did not open");
            using var probe = new BareProbe();
            host.TextMeasurer = backend.TextMeasurer;
            StressCases.LoadGameScene(host);
            // Ten ranks of fifteen on each side make the 300 units named in the case.
            var players = StressCases.SpawnBlock("Knight", enemy: false, 10, 15);
            var enemies = StressCases.SpawnBlock("Zombie0", enemy: true, 10, 15);
            host.Run(1);
            StressCases.OrderAttack();
            StressCases.RunToContact(host, players, enemies);
            // The last frames that step the game. Nothing advances it afterwards, so the component
            // lists below stay true for the whole measurement.
            for (int i = 0; i < 120; i++) { backend.PollInput(host.Input); host.Step(); backend.Render(host); host.FrameDone(Clock.FixedStep); }

            var all = host.Objects.All.ToList();
            List<T> Comps<T>() where T : Component => all.SelectMany(o => o.GetComponents<T>()).ToList();
            // Only renderers that are on now are listed, so switching a list back on cannot reveal
            // one that the game had hidden.
            var renderers = Comps<MeshRenderer>().Where(r => r.enabled).ToList();
            var tiles = renderers.Where(r => r.gameObject.name == "Tile").ToList();
            var patches = renderers.Where(r => r.gameObject.name == "Patch").ToList();
            // The object above each view is what gets switched off, taking the whole bar with it;
            // Distinct keeps a shared parent from being listed twice.
            var bars = Comps<HealthBarView>().Select(h => h.transform.parent!.gameObject).Distinct().ToList();
            var barRenderers = bars.SelectMany(b => b.GetComponentsInChildren<MeshRenderer>()).ToHashSet();
            // What is neither tile, patch nor part of a health bar, so that no mesh is counted
            // under two of these variants.
            var others = renderers.Where(r => r.gameObject.name is not ("Tile" or "Patch") && !barRenderers.Contains(r)).ToList();
            var figures = Comps<StickFigureRenderer>().Where(f => f.enabled).ToList();
            var points = Comps<Light>().Where(l => l.enabled && l.type == LightType.Point).ToList();
            var particles = Comps<ParticleSystem>().Where(p => p.enabled).ToList();
            var canvas = GameObject.Find("Canvas");
            var cam = Camera.main!;
            // The sky band and the fog are values rather than components, so their present
            // settings are kept here for On to put back.
            var horizon = cam.horizonColor;
            bool fog = RenderSettings.fog;
            void Enable<T>(List<T> list, bool on) where T : Behaviour { foreach (var b in list) b.enabled = on; }
            // Names must be unique, because they key the dictionaries below, and "full" must be
            // present, because the savings are taken from it. "nothing 3D" hides the interface too
            // and so leaves little beyond the cost of an empty frame.
            var variants = new List<Variant>
            {
                new("full", () => { }, () => { }),
                new("no interface", () => canvas?.SetActive(false), () => canvas?.SetActive(true)),
                new("no sky band", () => cam.horizonColor = null, () => cam.horizonColor = horizon),
                new("no fog", () => RenderSettings.fog = false, () => RenderSettings.fog = fog),
                new("no point lights", () => Enable(points, false), () => Enable(points, true)),
                new("no ground patches", () => Enable(patches, false), () => Enable(patches, true)),
                new("no ground tiles", () => Enable(tiles, false), () => Enable(tiles, true)),
                new("no health bars", () => bars.ForEach(b => b.SetActive(false)), () => bars.ForEach(b => b.SetActive(true))),
                new("no other meshes", () => Enable(others, false), () => Enable(others, true)),
                new("no figures", () => Enable(figures, false), () => Enable(figures, true)),
                new("no particles", () => Enable(particles, false), () => Enable(particles, true)),
                new("bare probe", () => { }, () => { }, (h, _) => probe.Render(h)),
                new("nothing 3D", () => { Enable(renderers, false); Enable(figures, false); Enable(particles, false); canvas?.SetActive(false); cam.horizonColor = null; },
                    () => { Enable(renderers, true); Enable(figures, true); Enable(particles, true); canvas?.SetActive(true); cam.horizonColor = horizon; }),
            };

            // One frame's draws, grouped by mesh.
            backend.DrawLog = new List<string>();
            // The log is attached for this one frame and removed right after, so that writing it
            // does not weigh on the timed frames.
            Frame(host, backend);
            var drawLog = backend.DrawLog;
            backend.DrawLog = null;
            var notes = new List<string>
            {
                $"{tiles.Count} tiles, {patches.Count} patches, {bars.Count} health bars, {others.Count} other mesh renderers, {figures.Count} figures, {points.Count} point lights, {particles.Count} particle systems; sky band {(horizon == null ? "none" : "on")}",
                $"one frame: {backend.LastDrawCalls} draw calls, {backend.LastTriangles / 1000.0:0.0} k triangles",
            };
            // A log line is split at spaces: the second part is the triangle count ending in "t",
            // the third the instance count after one leading character. Groups with most instances
            // come first; 300 instances of a 96t mesh make 28.8 k triangles.
            foreach (var g in drawLog.Select(l => l.Split(' ')).GroupBy(p => p[0] + " " + p[1] + " " + p[3]).OrderByDescending(g => g.Sum(p => int.Parse(p[2][1..]))))
                notes.Add($"  {g.Key}: {g.Count()} draws, {g.Sum(p => int.Parse(p[2][1..]))} instances, {g.Sum(p => int.Parse(p[2][1..]) * int.Parse(p[1].TrimEnd('t'))) / 1000.0:0.0} k triangles");

            // With 600 frames asked for, each variant gets 30 a round and 210 in all; the floor of
            // 10 applies to requests below 200.
            int rounds = 7, frames = Math.Max(10, Harness.Frames / 20);
            var ms = variants.ToDictionary(v => v.Name, _ => new List<double>());
            // CPU time of all threads (the rasteriser's included) per frame: steadier than the clock on a busy machine.
            var cpu = variants.ToDictionary(v => v.Name, _ => 0.0);
            // The share of the calling thread alone, to set beside the total of all threads.
            var mainCpu = variants.ToDictionary(v => v.Name, _ => 0.0);
            var process = Process.GetCurrentProcess();
            // Going through all variants in each round, instead of finishing one first, spreads a
            // change in the machine's load over them all.
            for (int r = 0; r < rounds; r++)
                foreach (var v in variants)
                {
                    v.Off();
                    var draw = v.Draw ?? Frame;
                    // Five untimed frames let the switch take effect before the clocks are read.
                    for (int i = 0; i < 5; i++) draw(host, backend);
                    // Process keeps the values it has read; without Refresh the processor time
                    // could be an old one.
                    process.Refresh();
                    var cpu0 = process.TotalProcessorTime;
                    double main0 = ThreadCpuMs();
                    for (int i = 0; i < frames; i++)
                    {
                        long t = Stopwatch.GetTimestamp();
                        draw(host, backend);
                        ms[v.Name].Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
                    }
                    process.Refresh();
                    // Divided by the frames of all rounds, so the seven additions sum to a mean
                    // per frame.
                    cpu[v.Name] += (process.TotalProcessorTime - cpu0).TotalMilliseconds / (frames * rounds);
                    mainCpu[v.Name] += (ThreadCpuMs() - main0) / (frames * rounds);
                    v.On();
                }
            // Takes the upper of the two middle values for an even count: of 210 samples, index
            // 105 of the sorted list. The list is never empty, as at least ten frames are timed a
            // round.
            double Median(List<double> l) { var s = l.OrderBy(x => x).ToList(); return s[s.Count / 2]; }
            double full = Median(ms["full"]);
            // A positive saving means the frame got faster without the thing: 8.00 ms in full and
            // 5.50 ms without figures print as +2.50.
            foreach (var v in variants)
                notes.Add($"{v.Name,-18} median {Median(ms[v.Name]):0.00} ms ({full - Median(ms[v.Name]):+0.00;-0.00} ms saved), CPU {cpu[v.Name]:0.00} ms a frame ({cpu["full"] - cpu[v.Name]:+0.00;-0.00} saved), {mainCpu[v.Name]:0.00} of it on the drawing thread");
            // Only "full" feeds the table row. Allocation and collections are not measured here
            // and go in as zero.
            return new CaseResult(FrameStats.FromMs(ms["full"].ToArray(), 0, 0), notes);
        }
        finally
        {
            Debug.RemoveSink(log);
            GameStatics.ResetForNewProcess();
        }
    }

    /// <summary>
    /// The native call fills this memory directly, so the order and the 64-bit size of the two
    /// fields must stay as they are.
    /// </summary>
    [System.Runtime.InteropServices.StructLayout(System.Runtime.InteropServices.LayoutKind.Sequential)]
    struct TimeSpec { public long Seconds, Nanoseconds; }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "clock_gettime")]
    static extern int ClockGetTime(int clock, out TimeSpec time);

    /// <summary>CPU time of the calling thread (Linux), the part of the frame no rasteriser thread can take over.</summary>
    static double ThreadCpuMs()
    {
        const int ThreadCpuClock = 3;
        // Two seconds and 500,000,000 nanoseconds give 2500 ms. A non-zero return or a missing
        // library or function gives NaN, which then shows in the notes instead of ending the case.
        try { return ClockGetTime(ThreadCpuClock, out var t) == 0 ? t.Seconds * 1e3 + t.Nanoseconds / 1e6 : double.NaN; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return double.NaN; }
    }

    /// <summary>
    /// Draws without stepping, so each variant sees the same moment of the fight.
    /// </summary>
    static void Frame(Host host, RaylibBackend backend)
    {
        backend.PollInput(host.Input);
        backend.Render(host);
    }
}
