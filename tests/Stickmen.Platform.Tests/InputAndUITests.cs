/*
 * Drives the host's queued input and its interface by pushing key, mouse and pointer events,
 * stepping frames by hand and reading the state afterwards. Pushes are queued in order, and a step
 * holds back events that would hide an earlier one, so a press and its release come through in
 * separate steps. The interface tests build a fresh canvas in the constructor, since xUnit makes a
 * new instance for each test case, and lay elements out around the screen centre. Clicks and drags
 * go in through host.Input like real ones, and the tests then check click counts, slider values or
 * what lies under the pointer.
 */
using System.Numerics;
using Stickmen.Platform;

namespace Stickmen.Platform.Tests;

public sealed class InputTests : HostTest
{
    [Theory]
    [InlineData(KeyCode.Space)]
    [InlineData(KeyCode.Mouse0)]
    public void A_press_and_release_pushed_together_are_seen_in_two_steps(KeyCode key)
    {
        var input = host.Input;
        input.PushKey(key, true);
        input.PushKey(key, false);

        host.Step();
        // The tuples read pressed this step, held, released this step. The release waits for the
        // second step, or a quick tap would pass without any frame seeing the key down.
        Assert.Equal((true, true, false), (input.GetKeyDown(key), input.GetKey(key), input.GetKeyUp(key)));
        host.Step();
        Assert.Equal((false, false, true), (input.GetKeyDown(key), input.GetKey(key), input.GetKeyUp(key)));
        host.Step();
        Assert.Equal((false, false, false), (input.GetKeyDown(key), input.GetKey(key), input.GetKeyUp(key)));
    }

    [Fact]
    public void A_held_key_stays_down_without_repeating_its_press_and_other_keys_pass_in_the_same_step()
    {
        var input = host.Input;
        input.PushKey(KeyCode.W, true);
        input.PushKey(KeyCode.W, true);
        input.PushKey(KeyCode.A, true);
        // The second push of W changes nothing, so it neither holds A back nor stays in the queue,
        // as the last assertion checks. A gives -1 on the horizontal axis and W gives +1 on the
        // vertical one.
        host.Step();
        Assert.True(input.GetKeyDown(KeyCode.W) && input.GetKeyDown(KeyCode.A));
        Assert.Equal(-1f, input.GetAxis("Horizontal"));
        Assert.Equal(1f, input.GetAxis("Vertical"));
        host.Step();
        Assert.True(input.GetKey(KeyCode.W));
        Assert.False(input.GetKeyDown(KeyCode.W));
        Assert.False(input.HasPendingEvents);
    }

    [Fact]
    public void Pointer_moves_after_a_press_wait_so_the_press_lands_where_it_was_made()
    {
        var input = host.Input;
        input.PushPointer(new Vector2(100, 100));
        input.PushMouseButton(0, true);
        input.PushPointer(new Vector2(300, 100));
        // This step takes the first move and the press but stops before the second move, so a hit
        // test made for the press uses (100, 100). The next step applies the waiting move: 300 -
        // 100 gives a delta of 200, and the axis reports a tenth of it, 20.
        host.Step();
        Assert.Equal(new Vector2(100, 100), input.mousePosition);
        Assert.True(input.GetMouseButtonDown(0));
        host.Step();
        Assert.Equal(new Vector2(300, 100), input.mousePosition);
        Assert.Equal(new Vector2(200, 0), input.mouseDelta);
        Assert.Equal(20f, input.GetAxis("Mouse X"), 4);
    }
}

public sealed class UITests : HostTest
{
    /// <summary>
    /// Where an element with zero offset lands, in screen pixels. To put one at a given pixel,
    /// subtract this from it.
    /// </summary>
    static readonly Vector2 Centre = new(640, 360);
    readonly Transform _canvas;

    public UITests()
    {
        var c = new GameObject("Canvas");
        c.AddComponent<Canvas>();
        _canvas = c.transform;
    }

    /// <summary>
    /// The parent is set with false so that Place works from the parent's own space, and the
    /// RectTransform is in place before T is added. Siblings made later lie in front of earlier
    /// ones, which the tests with covered buttons rely on.
    /// </summary>
    T Element<T>(string name, Vector2 offset, Vector2 size, Transform? parent = null) where T : Component, new()
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent ?? _canvas, false);
        go.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), offset, size);
        return go.AddComponent<T>();
    }

    /// <summary>
    /// The image is what the pointer hits; the button sits on the same object and takes the press.
    /// With no offset it spans x 540 to 740 and y 320 to 400.
    /// </summary>
    Button MakeButton(Transform? parent = null)
    {
        var image = Element<Image>("Play", Vector2.Zero, new Vector2(200, 80), parent);
        var button = image.gameObject.AddComponent<Button>();
        button.targetGraphic = image;
        return button;
    }

    /// <summary>
    /// All four events are pushed before any step. The press is taken in one step and the release
    /// in a later one, so three steps are enough to bring both through the interface.
    /// </summary>
    void Click(Vector2 press, Vector2 release)
    {
        host.Input.PushPointer(press);
        host.Input.PushMouseButton(0, true);
        host.Input.PushPointer(release);
        host.Input.PushMouseButton(0, false);
        host.Run(3);
    }

    /// <summary>
    /// The button reaches 100 pixels sideways and 40 up or down from the centre, so offsets (20,
    /// 10) and (-30, -20) are on it and 400 is outside.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0, 1)]        // press and release on the button
    [InlineData(20, 10, -30, -20, 1)]  // moved, but still on it
    [InlineData(400, 0, 0, 0, 0)]      // pressed elsewhere, released on it
    [InlineData(0, 0, 400, 0, 0)]      // pressed on it, released elsewhere
    public void A_button_clicks_on_release_only_when_the_press_was_on_it_too(float px, float py, float rx, float ry, int clicks)
    {
        var button = MakeButton();
        int n = 0;
        button.onClick.AddListener(() => n++);
        Click(Centre + new Vector2(px, py), Centre + new Vector2(rx, ry));
        Assert.Equal(clicks, n);
    }

    [Theory]
    [InlineData("button not interactable")]
    [InlineData("group not interactable")]
    [InlineData("group blocks no raycasts")]
    [InlineData("button disabled")]
    [InlineData("covered by a panel")]
    public void A_blocked_button_gets_no_click(string how)
    {
        var group = new GameObject("Panel");
        group.transform.SetParent(_canvas, false);
        var cg = group.AddComponent<CanvasGroup>();
        var button = MakeButton(group.transform);
        int n = 0;
        button.onClick.AddListener(() => n++);
        switch (how)
        {
            case "button not interactable": button.interactable = false; break;
            case "group not interactable": cg.interactable = false; break;
            case "group blocks no raycasts": cg.blocksRaycasts = false; break;
            case "button disabled": button.enabled = false; break;
            // Made after the panel, so it lies in front, and 600 by 400 hides the whole button.
            default: Element<Image>("Cover", Vector2.Zero, new Vector2(600, 400)); break;
        }
        Click(Centre, Centre);
        Assert.Equal(0, n);
        // A blocked button must not be left as the pressed one either, not just miss its click.
        Assert.Null(host.UI.PressedSelectable);
    }

    /// <summary>
    /// A group over a button behind it: whether the group takes the press follows its
    /// blocks-raycasts flag, whatever its alpha; whether its own button clicks also needs interactable.
    /// </summary>
    [Theory]
    [InlineData(0f, true, true, true, true)]
    [InlineData(0f, true, false, true, false)]
    [InlineData(0f, false, true, false, false)]
    [InlineData(0f, false, false, false, false)]
    [InlineData(0.5f, true, true, true, true)]
    [InlineData(0.5f, true, false, true, false)]
    [InlineData(0.5f, false, true, false, false)]
    [InlineData(0.5f, false, false, false, false)]
    [InlineData(1f, true, true, true, true)]
    [InlineData(1f, true, false, true, false)]
    [InlineData(1f, false, true, false, false)]
    [InlineData(1f, false, false, false, false)]
    public void A_canvas_group_blocks_by_its_flag_not_its_alpha(float alpha, bool blocksRaycasts, bool interactable, bool blocks, bool ownClicks)
    {
        // Made before the group, so it lies behind the group's own button of the same size at the
        // same place.
        var behind = MakeButton();
        int behindClicks = 0;
        behind.onClick.AddListener(() => behindClicks++);
        var group = new GameObject("Fading group");
        group.transform.SetParent(_canvas, false);
        group.AddComponent(new CanvasGroup { alpha = alpha, blocksRaycasts = blocksRaycasts, interactable = interactable });
        var own = MakeButton(group.transform);
        int ownClicksSeen = 0;
        own.onClick.AddListener(() => ownClicksSeen++);

        host.Input.PushPointer(Centre);
        host.Step();
        // When the group does not block, the ray passes through it to the button behind, and the
        // comparison is false.
        Assert.Equal(blocks, host.UI.RaycastTop(Centre)?.gameObject == own.gameObject);
        Click(Centre, Centre);

        // With blocking on but interactable off, the group swallows the press and neither button
        // clicks. With blocking off, the click reaches the one behind.
        Assert.Equal(blocks ? 0 : 1, behindClicks);
        Assert.Equal(ownClicks ? 1 : 0, ownClicksSeen);
        // True in every row, because one of the two button images is hit whichever way the group
        // is set.
        Assert.True(EventSystem.current.IsPointerOverGameObject());
    }

    [Theory]
    [InlineData(640, 360, true)]   // the image
    [InlineData(100, 600, false)]  // a text that is not a raycast target
    [InlineData(10, 10, false)]    // nothing
    [InlineData(400, 100, false)]  // an image with its raycast target switched off
    public void The_pointer_is_over_the_interface_only_above_raycast_targets(float x, float y, bool over)
    {
        // The offsets are the wanted pixel minus the centre, so the label sits around (100, 600)
        // and the decoration around (400, 100), right under the pointers of their rows.
        Element<Image>("Backdrop", Vector2.Zero, new Vector2(100, 100));
        Element<Text>("Label", new Vector2(100 - 640, 600 - 360), new Vector2(100, 40)).text = "Gold";
        Element<Image>("Decoration", new Vector2(400 - 640, 100 - 360), new Vector2(100, 100)).raycastTarget = false;
        host.Input.PushPointer(new Vector2(x, y));
        host.Step();
        Assert.Equal(over, EventSystem.current.IsPointerOverGameObject());
    }

    [Fact]
    public void Dragging_a_slider_sets_its_value_from_the_pointer()
    {
        var background = Element<Image>("Volume", Vector2.Zero, new Vector2(400, 20));
        var slider = background.gameObject.AddComponent<Slider>();
        slider.targetGraphic = background;
        slider.maxValue = 100f;
        var changes = new List<float>();
        slider.onValueChanged.AddListener(changes.Add);
        var input = host.Input;

        // The bar is 400 wide and runs from x 440 to 840, so 540 gives (540 - 440) / 400 of 100,
        // which is 25, and 740 gives 75. At 2000 the value is held at the maximum.
        input.PushPointer(new Vector2(540, 360));
        input.PushMouseButton(0, true);
        host.Step();
        Assert.Equal(25f, slider.value, 3);
        input.PushPointer(new Vector2(740, 500));   // off the bar vertically: the drag goes on
        host.Step();
        Assert.Equal(75f, slider.value, 3);
        input.PushPointer(new Vector2(2000, 360));
        host.Step();
        Assert.Equal(100f, slider.value);
        // The button goes up before the pointer moves to 440. Were the drag still on, that move
        // would set the value to 0.
        input.PushMouseButton(0, false);
        input.PushPointer(new Vector2(440, 360));
        host.Run(2);

        Assert.Equal(100f, slider.value);
        // One notification for each change of value; the release adds none.
        Assert.Equal(new[] { 25f, 75f, 100f }, changes.Select(v => MathF.Round(v, 3)));
    }

    [Fact]
    public void A_drag_that_starts_beside_the_slider_does_not_move_it()
    {
        var background = Element<Image>("Volume", Vector2.Zero, new Vector2(400, 20));
        var slider = background.gameObject.AddComponent<Slider>();
        slider.value = 0.5f;
        // The bar is 20 high, from y 350 to 370, so a press at 500 misses it. The later move
        // crosses the bar at x 700, which would set 0.65 if the drag had been taken up.
        host.Input.PushPointer(new Vector2(640, 500));
        host.Input.PushMouseButton(0, true);
        host.Step();
        host.Input.PushPointer(new Vector2(700, 360));
        host.Run(2);
        Assert.Equal(0.5f, slider.value);
    }
}
