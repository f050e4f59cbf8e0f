/*
 * Exercises the engine features used by map screens in small scenes built by hand: draw order and
 * tinting, clip animation, lookup by name and translated texts. Most tests create objects, call
 * host.Run with a number of frames and then read the draw list or component state. The frame
 * counts rest on 60 frames to a second of game time, so 15 frames are 0.25 s. The host and its log
 * come from HostTest.
 */
using System.Numerics;
using Stickmen.Platform;

namespace Stickmen.Platform.Tests.UI;

/// <summary>Engine pieces a map screen leans on: canvases of a camera, panel tweens, shared materials on pictures, names with slashes, texts by key.</summary>
public sealed class MapEngineTests : HostTest
{
    /// <summary>
    /// SetParent with false keeps the local placement instead of the world one, and Stretch then
    /// fits the picture to its parent.
    /// </summary>
    static Image Picture(string name, Transform parent, Color color)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.AddComponent<RectTransform>().Stretch();
        return go.AddComponent(new Image { color = color });
    }

    [Fact]
    public void A_camera_canvas_lies_under_the_screen_canvases_and_shows_only_with_its_camera()
    {
        var camera = new GameObject("Map camera").AddComponent<Camera>();
        var screen = new GameObject("Screen");
        screen.AddComponent(new Canvas { sortingOrder = -5 });
        Picture("ScreenPicture", screen.transform, Color.white);
        var zone = new GameObject("Zone");
        zone.AddComponent(new Canvas { sortingOrder = 50, worldCamera = camera });
        Picture("ZonePicture", zone.transform, Color.white);
        host.Run(1);

        // The list runs from back to front. The camera canvas comes first in spite of its order of
        // 50 against -5, so sorting order does not lift it over a screen canvas.
        Assert.Equal(["ZonePicture", "ScreenPicture"], host.UI.BuildDrawList().Select(i => i.Graphic.name));
        camera.gameObject.SetActive(false);
        // Only the camera was switched off; the Zone object is still active, and its picture
        // leaves the list all the same.
        Assert.Equal(["ScreenPicture"], host.UI.BuildDrawList().Select(i => i.Graphic.name));
    }

    [Fact]
    public void A_shared_material_tints_every_picture_that_uses_it()
    {
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var water = new Material("Water", new Color(1, 1, 1, 0.25f));
        Picture("A", canvas.transform, new Color(0, 0, 1, 1)).material = water;
        Picture("B", canvas.transform, new Color(1, 1, 1, 0.5f)).material = water;
        host.Run(1);
        // The alphas of picture and material are multiplied: 1 × 0.25 = 0.25 and 0.5 × 0.25 =
        // 0.125.
        Assert.Equal([0.25f, 0.125f], host.UI.BuildDrawList().Select(i => i.Color.a));
        water.color = new Color(1, 1, 1, 0);
        // No frame runs in between, so the material's colour is looked up whenever the list is
        // built and not stored in the pictures.
        Assert.Equal([0f, 0f], host.UI.BuildDrawList().Select(i => i.Color.a));
    }

    [Fact]
    public void A_clip_moves_scales_and_fades_on_game_time_and_can_hide_the_element_at_its_end()
    {
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var panel = Picture("Panel", canvas.transform, Color.white).gameObject;
        panel.GetComponent<RectTransform>()!.Place(Vector2.Zero, new Vector2(100, 50), new Vector2(10, 10));
        var anim = panel.AddComponent<UIAnimation>();
        // Each key pairs a time in seconds with a pose of offset, scale and alpha. The offset is
        // added to the element's own position.
        anim.AddClip(new UIClip("Appear", (0f, new UIPose(new Vector2(300, 0), 0.5f, 0f)), (0.5f, UIPose.Rest)));
        anim.AddClip(new UIClip("Close", (0f, UIPose.Rest), (0.25f, new UIPose(Vector2.Zero, 1f, 0f))) { hideAtEnd = true });
        panel.SetActive(false);

        Assert.True(anim.Play("Appear"));
        // Play shows a hidden element by itself, so the caller need not activate the panel first.
        Assert.True(panel.activeSelf);
        // The first pose applies at once, before any frame: the resting x of 100 plus the offset
        // of 300.
        Assert.Equal(new Vector2(400, 50), panel.GetComponent<RectTransform>()!.anchoredPosition);
        host.Run(15); // 0.25 s: half way, eased
        Assert.Equal(0.5f, anim.pose.Alpha, 3);
        // Half way from 0.5 to 1 is 0.75; the easing leaves the middle of the clip where it is.
        Assert.Equal(0.75f, panel.transform.localScale.X, 3);
        host.Run(15);
        Assert.Equal(new Vector2(100, 50), panel.GetComponent<RectTransform>()!.anchoredPosition);
        Assert.False(anim.isPlaying);

        anim.Play("Close");
        // The clip lasts 0.25 s, or 15 frames: after 14 the panel is still shown, and the next one
        // hides it.
        host.Run(14);
        Assert.True(panel.activeSelf);
        host.Run(1);
        Assert.False(panel.activeSelf);
        // An unknown clip name gives false and an error in the log, not an exception.
        Assert.False(anim.Play("Nope"));
        Assert.Contains(log.Errors, e => e.Contains("\"Nope\"", StringComparison.Ordinal));
    }

    [Fact]
    public void A_paused_game_still_plays_a_clip_on_real_time()
    {
        var panel = new GameObject("Panel");
        panel.AddComponent<RectTransform>();
        var anim = panel.AddComponent(new UIAnimation { unscaledTime = true });
        anim.AddClip(new UIClip("Fade", (0f, new UIPose(Vector2.Zero, 1f, 0f)), (0.1f, UIPose.Rest)));
        // Game time stands still from here, so only a clip on unscaled time can move.
        Time.timeScale = 0f;
        anim.Play("Fade");
        // The clip takes 0.1 s, or 6 frames; the seventh leaves room for rounding.
        host.Run(7);
        Assert.False(anim.isPlaying);
        // The test adds no CanvasGroup, so the animation must have supplied the one it fades.
        Assert.Equal(1f, panel.GetComponent<CanvasGroup>()!.alpha);
    }

    [Fact]
    public void A_looping_clip_plays_on_and_a_clip_can_start_whenever_its_element_is_shown()
    {
        var arrow = new GameObject("Arrow");
        arrow.AddComponent<RectTransform>();
        arrow.SetActive(false);
        var anim = arrow.AddComponent(new UIAnimation { playOnEnable = "Bob" });
        anim.AddClip(new UIClip("Bob", (0f, UIPose.Rest), (0.5f, new UIPose(new Vector2(0, -10), 1f, 1f)), (1f, UIPose.Rest)) { loop = true });
        // Adding the clip does not start it while the object is inactive; it starts when the
        // object is shown.
        Assert.False(anim.isPlaying);
        arrow.SetActive(true);
        Assert.Equal("Bob", anim.playing);
        host.Run(90); // a clip and a half
        Assert.True(anim.isPlaying);
        // After 1.5 s the one-second loop is 0.5 s into its second round, at the key with offset
        // -10.
        Assert.Equal(-10f, anim.pose.Offset.Y, 2);
    }

    [Fact]
    public void Find_takes_a_whole_name_with_slashes_before_a_path()
    {
        var root = new GameObject("Root").transform;
        // The slashes are part of this one object's name; no MenuMap or ZonesNewUI object exists.
        var zone = new GameObject("MenuMap/ZonesNewUI/MapZone0").transform;
        zone.SetParent(root, false);
        var buttons = new GameObject("Buttons").transform;
        buttons.SetParent(zone, false);
        var a = new GameObject("A").transform;
        a.SetParent(root, false);
        var b = new GameObject("B").transform;
        b.SetParent(a, false);

        Assert.Same(zone, root.Find("MenuMap/ZonesNewUI/MapZone0"));
        // A slashed name can also be the first part of a path: the zone is matched whole, then its
        // child Buttons.
        Assert.Same(buttons, root.Find("MenuMap/ZonesNewUI/MapZone0/Buttons"));
        Assert.Same(b, root.Find("A/B"));
        Assert.Null(root.Find("A/C"));
        Assert.Null(root.Find(""));
    }

    [Fact]
    public void Texts_come_in_the_current_language_with_English_then_the_key_as_fallback()
    {
        var l = host.Localization;
        l.AddLanguage("EN", new Dictionary<string, string> { ["GET"] = "Get", ["FIRST"] = "first" });
        l.AddLanguage("DE", new Dictionary<string, string> { ["GET"] = "Hole" });
        // Adding German does not switch to it; that takes SetLanguage.
        Assert.Equal("EN", l.CurrentLanguage);
        Assert.True(l.SetLanguage("DE"));
        Assert.Equal("Hole", l.GetText("GET"));
        Assert.Equal("first", l.GetText("FIRST"));
        Assert.Equal("NOPE", l.GetText("NOPE"));
        // The choice is saved in PlayerPrefs under LanguageKey, and the refused "XX" below leaves
        // the current language as it was.
        Assert.Equal("DE", PlayerPrefs.GetString(LocalizationService.LanguageKey));
        Assert.False(l.SetLanguage("XX"));
        Assert.Equal("DE", l.CurrentLanguage);
        // The count covers the whole test, so another missing key or language added above may
        // change it.
        Assert.Equal(2, log.Errors.Count());
    }
}
