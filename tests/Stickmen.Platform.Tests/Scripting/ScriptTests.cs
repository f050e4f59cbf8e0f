/*
 * Checks the input scripts that drive the game without a player. InputScript.Parse turns lines of
 * time, verb and arguments into actions sorted by time, and ScriptPlayer.Feed hands the due ones
 * to the host's input. Feed has to run before each Step so that the frame sees them. Parsing tests
 * look at the actions or the error text, while playing tests build a small scene and watch
 * buttons, a slider or a recording component react.
 */
using System.Numerics;
using Stickmen.Platform;

namespace Stickmen.Platform.Tests.Scripting;

/// <summary>
/// xUnit does not run classes of one collection in parallel. That matters here because the tests
/// share static state such as Debug, Input and Time.
/// </summary>
[Collection("Host")]
public sealed class ScriptTests : IDisposable
{
    readonly Host _host = new(new HostOptions { Seed = 1, RethrowExceptions = true });
    readonly MemoryLogSink _log = new();

    public ScriptTests() => Debug.AddSink(_log);

    public void Dispose()
    {
        // The sink hangs on the static Debug class and would go on collecting messages from later
        // tests if it stayed.
        Debug.RemoveSink(_log);
        _host.Dispose();
    }

    [Theory]
    [InlineData("1.0 click", "takes one quoted text")]
    [InlineData("x click \"Play\"", "not a time")]
    [InlineData("1.0 jump", "unknown action 'jump'")]
    [InlineData("1.0 click-at 10", "takes 2 numbers")]
    [InlineData("1.0 right-click-at 10", "takes 2 numbers")]
    [InlineData("1.0 right-click-world 1 2", "takes 3 numbers")]
    [InlineData("1.0 drag 1 2 3 4 -1", "must not be negative")]
    [InlineData("1.0 key Banana", "unknown key 'Banana'")]
    [InlineData("1.0 log \"open", "not closed")]
    [InlineData("-1 key Escape", "not a time")]
    [InlineData("1e20 key Escape", "past 86400 s")]
    [InlineData("1 drag 1 2 3 4 1e30", "longer than 86400 s")]
    [InlineData("1 click # \"Play\"", "takes one quoted text")]
    public void BadLinesAreRejectedWithTheirLineNumber(string line, string expected)
    {
        // The comment and the blank line in front put the bad line third, so the reported number
        // must count lines that hold no action.
        var e = Assert.Throws<ScriptParseException>(() => InputScript.Parse("# header\n\n" + line));
        Assert.Contains("line 3", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void A_comment_may_follow_an_action_but_a_hash_inside_quotes_is_text()
    {
        var actions = InputScript.Parse("1.0 click \"Sandbox button\"   # press it\n2 log \"# not a comment\" # but this is\n3 drag 1 2 3 4 0.5 #done");
        // A drag carries no text, and its Text is empty rather than null.
        Assert.Equal(["Sandbox button", "# not a comment", ""], actions.Select(a => a.Text));
        // The fifth number is the duration. It parses although the comment follows with no space
        // after its hash sign.
        Assert.Equal(0.5f, actions[2].Numbers[4]);
    }

    /// <summary>Every script block in README.md ("TIME VERB ..." lines) parses, comments and all.</summary>
    [Fact]
    public void The_readme_script_examples_parse()
    {
        // Tests run from a build output folder, so the search climbs until a parent holds
        // README.md. At the root dir becomes null and the assertion reports it.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "README.md"))) dir = dir.Parent;
        Assert.NotNull(dir);
        // Splitting on the fence marks leaves the fenced text at the odd indexes. Of those blocks,
        // only ones with a line that looks like a timed action are kept.
        var blocks = File.ReadAllText(Path.Combine(dir!.FullName, "README.md")).Split("```").Where((_, i) => i % 2 == 1)
            .Where(b => b.Split('\n').Any(l => System.Text.RegularExpressions.Regex.IsMatch(l, @"^\d+(\.\d+)? (click|drag|key|log)")))
            .ToList();
        // Without a minimum, a filter that matched nothing would let the loop below pass without
        // parsing a line.
        Assert.True(blocks.Count >= 2, "README.md should show script examples");
        foreach (var block in blocks) Assert.NotEmpty(InputScript.Parse(block));
    }

    [Fact]
    public void ActionsAreOrderedByTimeKeepingFileOrderForTies()
    {
        // The two actions at time 2 must stay as "b" then "c", so the sort has to be stable. The
        // empty texts at both ends belong to the key and click-world actions.
        var actions = InputScript.Parse("2 log \"b\"\n1 log \"a\"\n2 log \"c\"\n0.5 key-down LeftShift\n3 click-world 1 2.5 -3");
        Assert.Equal(["", "a", "b", "c", ""], actions.Select(a => a.Text));
        Assert.Equal(KeyCode.LeftShift, actions[0].Key);
        Assert.Equal([1f, 2.5f, -3f], actions[4].Numbers);
    }

    /// <summary>
    /// Builds a button on a canvas of its own. The anchor is a fraction of the canvas, so 0.75 and
    /// 0.5 put it around 960, 360 in the 1280 by 720 reference space. The image serves as the
    /// button's target graphic.
    /// </summary>
    static Button MakeButton(string name, Vector2 anchor)
    {
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var go = new GameObject(name);
        go.transform.SetParent(canvas.transform, false);
        go.AddComponent<RectTransform>().Place(anchor, Vector2.Zero, new Vector2(200, 80));
        var image = go.AddComponent<Image>();
        return go.AddComponent(new Button { targetGraphic = image });
    }

    /// <summary>
    /// Plays a script at 60 steps a second. The time given must reach past the last action, as
    /// nothing here waits for the player to finish.
    /// </summary>
    void Play(string script, float seconds)
    {
        var player = new ScriptPlayer(InputScript.Parse(script));
        for (int i = 0; i < seconds * 60; i++) { player.Feed(_host); _host.Step(); }
    }

    [Fact]
    public void ClickByNamePressesTheButtonOnceAndLogsWork()
    {
        int clicks = 0;
        MakeButton("Play", new Vector2(0.25f, 0.5f)).onClick.AddListener(() => clicks++);
        // The odd increment makes a press on the wrong button show up in the total, which must be
        // exactly 1.
        MakeButton("Other", new Vector2(0.75f, 0.5f)).onClick.AddListener(() => clicks += 100);
        Play("0.1 click \"Play\"\n0.2 log \"marker text\"", 0.5f);
        Assert.Equal(1, clicks);
        Assert.True(_log.Contains("marker text"));
    }

    [Fact]
    public void ClickAtUsesReferenceCoordinatesAndMissingNamesOnlyLog()
    {
        int clicks = 0;
        MakeButton("Right", new Vector2(0.75f, 0.5f)).onClick.AddListener(() => clicks++);
        // The unknown name is logged as an error and playback goes on, even though this host
        // rethrows exceptions. The second click hits the middle of the button and the third lands
        // on empty canvas.
        Play("0.1 click \"Nobody\"\n0.2 click-at 960 360\n0.3 click-at 100 100", 0.6f);
        Assert.Equal(1, clicks);
        Assert.Contains(_log.Errors, e => e.Contains("\"Nobody\""));
    }

    [Fact]
    public void DragMovesASliderAcrossItsTrack()
    {
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var go = new GameObject("Volume");
        go.transform.SetParent(canvas.transform, false);
        go.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 40));
        go.AddComponent<Image>();
        var slider = go.AddComponent<Slider>();
        // The track is 400 wide around 640, so it runs from 440 to 840. Releasing at 830 is 390 of
        // 400 along, or about 0.975. The drag is over at 0.4 s, well before playing stops.
        Play("0.1 drag 450 360 830 360 0.3", 0.8f);
        Assert.InRange(slider.value, 0.9f, 1f);
    }

    [Fact]
    public void ClickWorldProjectsThroughTheMainCamera()
    {
        var cam = new GameObject("Cam") { tag = "MainCamera" };
        cam.AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 10, -10);
        cam.transform.LookAt(Vector3.Zero);
        var target = new GameObject("Spot");
        // The object stands at the very point that the script clicks, so its projected position
        // serves as the expected pointer position.
        target.transform.position = new Vector3(3, 0, 1);
        var probe = new GameObject("Probe").AddComponent<PointerProbe>();
        Play("0.1 click-world 3 0 1", 0.3f);
        var expected = ScriptPlayer.ScreenPointOf(_host, "Spot")!.Value;
        Assert.True(Vector2.Distance(expected, probe.PressedAt) < 0.5f, $"pressed at {probe.PressedAt}, expected {expected}");
        // The comparison above would also pass if both projections were mirrored in the same way.
        // This check is independent of them, 640 being the middle of a 1280 wide screen.
        Assert.True(probe.PressedAt.X > 640, "+X is to the right of the screen");
    }

    [Fact]
    public void RightClicksPressOnlyTheRightButtonWhereTheirLeftTwinsWouldPress()
    {
        var cam = new GameObject("Cam") { tag = "MainCamera" };
        cam.AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 10, -10);
        cam.transform.LookAt(Vector3.Zero);
        new GameObject("Spot").transform.position = new Vector3(-2, 0, 4);
        var probe = new GameObject("Probe").AddComponent<PointerProbe>();
        Play("0.1 right-click-at 960 180\n0.3 right-click-world -2 0 4", 0.5f);
        Assert.Equal(0, probe.LeftPresses);
        Assert.Equal(2, probe.RightPresses.Count);
        // Script coordinates are in reference units, so the scale turns them into the screen
        // pixels that the pointer reports.
        Assert.True(Vector2.Distance(new Vector2(960, 180) * UISystem.Scale, probe.RightPresses[0]) < 0.5f, $"first at {probe.RightPresses[0]}");
        var expected = ScriptPlayer.ScreenPointOf(_host, "Spot")!.Value;
        Assert.True(Vector2.Distance(expected, probe.RightPresses[1]) < 0.5f, $"second at {probe.RightPresses[1]}, expected {expected}");
    }

    /// <summary>
    /// Records pointer presses as a component sees them. The button-down query holds only in the
    /// frame of the press, so the counts are presses and not frames held; PressedAt keeps the
    /// latest left one.
    /// </summary>
    sealed class PointerProbe : Behaviour
    {
        public Vector2 PressedAt;
        public int LeftPresses;
        public readonly List<Vector2> RightPresses = new();
        protected override void Update()
        {
            if (Input.GetMouseButtonDown(0)) { PressedAt = Input.mousePosition; LeftPresses++; }
            if (Input.GetMouseButtonDown(1)) RightPresses.Add(Input.mousePosition);
        }
    }
}

[Collection("Host")]
public sealed class ScriptLookAndHoldTests : IDisposable
{
    readonly Host _host = new(new HostOptions { Seed = 1, RethrowExceptions = true });

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Adds up what a component reads from the mouse axes and the W key. One pixel of movement is
    /// 0.1 on an axis, hence the factor of 10 that brings the sum back to pixels. The value -1
    /// marks a frame not seen yet.
    /// </summary>
    sealed class Recorder : Behaviour
    {
        public Vector2 moved;
        public int framesHeld;
        public long firstHeld = -1, released = -1;
        protected override void Update()
        {
            moved += new Vector2(Input.GetAxis("Mouse X"), Input.GetAxis("Mouse Y")) * 10f;
            if (Input.GetKey(KeyCode.W)) { framesHeld++; if (firstHeld < 0) firstHeld = Time.frameCount; }
            if (Input.GetKeyUp(KeyCode.W)) released = Time.frameCount;
        }
    }

    [Theory]
    [InlineData("1 mouse-move 1", "takes 3 numbers")]
    [InlineData("1 mouse-move 1 2 -1", "must not be negative")]
    [InlineData("1 hold W", "takes a key name and a duration")]
    [InlineData("1 hold Banana 1", "unknown key 'Banana'")]
    [InlineData("1 hold W -2", "must not be negative")]
    public void Bad_look_and_hold_lines_are_rejected(string line, string expected)
    {
        var e = Assert.Throws<ScriptParseException>(() => InputScript.Parse(line));
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void Mouse_move_turns_by_its_whole_amount_over_its_time_without_moving_the_pointer_or_pressing()
    {
        var rec = new GameObject("Rec").AddComponent<Recorder>();
        var before = _host.Input.mousePosition;
        // Both actions start at 0.1 s and overlap, so neither may wait for the other to end.
        var player = new ScriptPlayer(InputScript.Parse("0.1 mouse-move 300 -60 0.5\n0.1 hold W 1"));
        for (int i = 0; i < 120; i++) { player.Feed(_host); _host.Step(); }

        // Reference pixels are screen pixels at 1280x720; up on screen is a positive "Mouse Y".
        Assert.Equal(300f, rec.moved.X, 2);
        Assert.Equal(60f, rec.moved.Y, 2);
        Assert.Equal(before, _host.Input.mousePosition);
        Assert.False(_host.Input.GetMouseButton(0));
        // A hold of 1 s covers 60 frames, and the key-up comes on the frame right after the last
        // held one.
        Assert.Equal(60, rec.framesHeld);
        Assert.Equal(rec.firstHeld + 60, rec.released);
        Assert.True(player.Finished);
        // The last time counts durations: the hold ends at 0.1 + 1 = 1.1 s, later than the mouse
        // move at 0.6 s.
        Assert.Equal(1.1f, player.LastActionTime, 3);
    }
}
