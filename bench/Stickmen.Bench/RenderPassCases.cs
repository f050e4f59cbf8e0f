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

    sealed record Variant(string Name, Action Off, Action On);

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
            host.TextMeasurer = backend.TextMeasurer;
            StressCases.LoadGameScene(host);
            var players = StressCases.SpawnBlock("Knight", enemy: false, 10, 15);
            var enemies = StressCases.SpawnBlock("Zombie0", enemy: true, 10, 15);
            host.Run(1);
            StressCases.OrderAttack();
            StressCases.RunToContact(host, players, enemies);
            for (int i = 0; i < 120; i++) { backend.PollInput(host.Input); host.Step(); backend.Render(host); host.FrameDone(Clock.FixedStep); }

            var all = host.Objects.All.ToList();
            List<T> Comps<T>() where T : Component => all.SelectMany(o => o.GetComponents<T>()).ToList();
            var renderers = Comps<MeshRenderer>().Where(r => r.enabled).ToList();
            var tiles = renderers.Where(r => r.gameObject.name == "Tile").ToList();
            var patches = renderers.Where(r => r.gameObject.name == "Patch").ToList();
            var bars = Comps<HealthBarView>().Select(h => h.transform.parent!.gameObject).Distinct().ToList();
            var barRenderers = bars.SelectMany(b => b.GetComponentsInChildren<MeshRenderer>()).ToHashSet();
            var others = renderers.Where(r => r.gameObject.name is not ("Tile" or "Patch") && !barRenderers.Contains(r)).ToList();
            var figures = Comps<StickFigureRenderer>().Where(f => f.enabled).ToList();
            var points = Comps<Light>().Where(l => l.enabled && l.type == LightType.Point).ToList();
            var particles = Comps<ParticleSystem>().Where(p => p.enabled).ToList();
            var canvas = GameObject.Find("Canvas");
            var cam = Camera.main!;
            var horizon = cam.horizonColor;
            bool fog = RenderSettings.fog;
            void Enable<T>(List<T> list, bool on) where T : Behaviour { foreach (var b in list) b.enabled = on; }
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
                new("nothing 3D", () => { Enable(renderers, false); Enable(figures, false); Enable(particles, false); canvas?.SetActive(false); cam.horizonColor = null; },
                    () => { Enable(renderers, true); Enable(figures, true); Enable(particles, true); canvas?.SetActive(true); cam.horizonColor = horizon; }),
            };

            // One frame's draws, grouped by mesh.
            backend.DrawLog = new List<string>();
            Frame(host, backend);
            var drawLog = backend.DrawLog;
            backend.DrawLog = null;
            var notes = new List<string>
            {
                $"{tiles.Count} tiles, {patches.Count} patches, {bars.Count} health bars, {others.Count} other mesh renderers, {figures.Count} figures, {points.Count} point lights, {particles.Count} particle systems; sky band {(horizon == null ? "none" : "on")}",
                $"one frame: {backend.LastDrawCalls} draw calls, {backend.LastTriangles / 1000.0:0.0} k triangles",
            };
            foreach (var g in drawLog.Select(l => l.Split(' ')).GroupBy(p => p[0] + " " + p[1] + " " + p[3]).OrderByDescending(g => g.Sum(p => int.Parse(p[2][1..]))))
                notes.Add($"  {g.Key}: {g.Count()} draws, {g.Sum(p => int.Parse(p[2][1..]))} instances, {g.Sum(p => int.Parse(p[2][1..]) * int.Parse(p[1].TrimEnd('t'))) / 1000.0:0.0} k triangles");

            int rounds = 7, frames = Math.Max(10, Harness.Frames / 20);
            var ms = variants.ToDictionary(v => v.Name, _ => new List<double>());
            for (int r = 0; r < rounds; r++)
                foreach (var v in variants)
                {
                    v.Off();
                    for (int i = 0; i < 5; i++) Frame(host, backend);
                    for (int i = 0; i < frames; i++)
                    {
                        long t = Stopwatch.GetTimestamp();
                        Frame(host, backend);
                        ms[v.Name].Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
                    }
                    v.On();
                }
            double Median(List<double> l) { var s = l.OrderBy(x => x).ToList(); return s[s.Count / 2]; }
            double full = Median(ms["full"]);
            foreach (var v in variants) notes.Add($"{v.Name,-18} median {Median(ms[v.Name]):0.00} ms ({full - Median(ms[v.Name]):+0.00;-0.00} ms saved)");
            return new CaseResult(FrameStats.FromMs(ms["full"].ToArray(), 0, 0), notes);
        }
        finally
        {
            Debug.RemoveSink(log);
            GameStatics.ResetForNewProcess();
        }
    }

    static void Frame(Host host, RaylibBackend backend)
    {
        backend.PollInput(host.Input);
        backend.Render(host);
    }
}
