/*
 * Compares the drawn frame of one running battle from two views, the battle camera and a
 * first-person body. Measure opens the window, lets the armies meet, enters pistol mode and then
 * switches the view before each frame, timing the two in separate arrays. Both benchmark cases
 * take their result from that single measurement, which is kept in a static field.
 */
using System.Diagnostics;
using System.Numerics;
using Stickmen.Game;
using Stickmen.Platform;
using Stickmen.Platform.Raylib;

namespace Stickmen.Bench;

/// <summary>
/// The drawn frame of a level-20 battle seen in first person (pistol in hand, weapon pass, HUD)
/// against the spectator frame of the same battle, in one window: the two views alternate frame
/// by frame while the battle runs, so both see the same fight and the same machine load.
/// </summary>
public static class FirstPersonCases
{
    const string SpectatorName = "render-spectator-level20", FirstPersonName = "render-first-person-level20";
    const int Width = 1280, Height = 720;

    public static IEnumerable<BenchCase> All()
    {
        yield return new BenchCase(SpectatorName, "the level-20 battle drawn from the battle camera, stepped each frame (first-person baseline)",
            () => Measured().Spectator, NeedsDisplay: true);
        yield return new BenchCase(FirstPersonName, "the same battle drawn from the first-person body in the middle of the field, pistol view and controls on",
            () => Measured().FirstPerson, SpectatorName, NeedsDisplay: true);
    }

    /// <summary>
    /// Whichever case runs first fills this and the other reuses it, so both figures come from the
    /// same fight. If Measure throws, nothing is stored and the next case tries again.
    /// </summary>
    static (CaseResult Spectator, CaseResult FirstPerson)? _measured;
    static (CaseResult Spectator, CaseResult FirstPerson) Measured() => _measured ??= Measure();

    static (CaseResult, CaseResult) Measure()
    {
        using var battle = BattleCases.Start(BattleCases.Level, 1);
        // Declared after the battle, so it is disposed first, while the host it draws still
        // exists.
        using var backend = new RaylibBackend();
        if (!backend.Open("Stickmen bench", Width, Height))
            throw new InvalidOperationException("the window did not open: " + string.Join(" | ", battle.Log.Errors));
        var host = battle.Host;
        host.TextMeasurer = backend.TextMeasurer;
        // Into the thick of it: the armies meet, then the body steps in behind the own front.
        host.RunSeconds(3f);
        battle.Controller.OnButtonPremiumMode((int)PremiumModes.PistolMode);
        host.RunSeconds(0.4f);
        // The body appears only through the mode switch and the frames run after it; without one
        // there is no second view to time, so the case stops.
        var body = battle.Controller._playerFPS ?? throw new InvalidOperationException("no first-person body");
        body.transform.position = new Vector3(-12f, 0f, 1f);
        var eye = body.GetComponentInChildren<Camera>()!.gameObject;
        var ui = GameUI.Instance!;
        var rootUi = battle.Controller._rootUI!;

        // Switches all four parts together, so that each view draws with its own camera and
        // interface only. The spectator parts may be null and are then skipped.
        void View(bool firstPerson)
        {
            eye.SetActive(firstPerson);
            rootUi.SetActive(firstPerson);
            ui._mainCamera?.SetActive(!firstPerson);
            ui._canvasUI?.SetActive(!firstPerson);
        }

        double Frame()
        {
            long t = Stopwatch.GetTimestamp();
            backend.PollInput(host.Input);
            host.Step();
            backend.Render(host);
            host.FrameDone(Clock.FixedStep);
            return Stopwatch.GetElapsedTime(t).TotalMilliseconds;
        }

        // Alternates the views here too, giving each 30 untimed frames, so that neither pays its
        // first-use costs in the timed part.
        for (int i = 0; i < 60; i++) { View(i % 2 == 0); Frame(); }
        // Ten seconds of fight in pairs of frames, while both armies are still large.
        int n = Math.Min(Harness.Frames, 300);
        var spectatorMs = new double[n];
        var fpsMs = new double[n];
        long specTriangles = 0, fpsTriangles = 0, specCalls = 0, fpsCalls = 0, specFigures = 0, fpsFigures = 0;
        for (int i = 0; i < n; i++)
        {
            View(false);
            // View runs before Frame starts its clock, so the switching call itself is not timed,
            // but whatever it causes in the next step or drawing is. Each pair is one spectator
            // and one first-person frame, a single step apart.
            spectatorMs[i] = Frame();
            // The backend's counts describe the frame just drawn, so they must be added up before
            // the other view is rendered.
            specTriangles += backend.LastTriangles; specCalls += backend.LastDrawCalls; specFigures += backend.LastFiguresDrawn;
            View(true);
            fpsMs[i] = Frame();
            fpsTriangles += backend.LastTriangles; fpsCalls += backend.LastDrawCalls; fpsFigures += backend.LastFiguresDrawn;
        }
        // Allocation and collections are passed as 0 because they are not measured here: the
        // alternating frames share one thread's counters. Zeros in these results do not mean that
        // nothing was allocated.
        var spectator = FrameStats.FromMs(spectatorMs, 0, 0);
        var fps = FrameStats.FromMs(fpsMs, 0, 0);
        // A ratio of 1.50 means that the first-person frame takes half as long again as the
        // spectator's; the lower bound avoids dividing by zero.
        double ratio = fps.MedianMs / Math.Max(spectator.MedianMs, 1e-9);
        string alive = $"{GameModel.PlayerTroops.Count} v {GameModel.EnemyTroops.Count} alive at the end";
        var specNotes = new List<string>
        {
            $"{Width}x{Height}, level {BattleCases.Level}; per frame {specFigures / (double)n:0} figures, {specCalls / (double)n:0} draw calls, {specTriangles / (double)n / 1000:0} k triangles; {alive}",
        };
        var fpsNotes = new List<string>
        {
            $"per frame {fpsFigures / (double)n:0} figures, {fpsCalls / (double)n:0} draw calls, {fpsTriangles / (double)n / 1000:0} k triangles (weapon pass included)",
            $"median {fps.MedianMs:0.00} ms against the spectator's {spectator.MedianMs:0.00} ms: ratio {ratio:0.00}",
        };
        // Both views share one battle log, so its errors are reported once, under the first-person
        // case.
        if (battle.Log.Errors.Any()) fpsNotes.Add($"errors logged: {battle.Log.Errors.Count()} (first: {battle.Log.Errors.First()})");
        return (new CaseResult(spectator, specNotes), new CaseResult(fps, fpsNotes));
    }
}
