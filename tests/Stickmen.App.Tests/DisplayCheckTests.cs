/*
 * Checks the text DisplayCheck.Problem returns for an unusable display, and null for a usable one.
 * The first test passes its own answer to whether the display opens; the second leaves it to the
 * check itself.
 */
using Stickmen.Platform.Raylib;

namespace Stickmen.App.Tests;

public sealed class DisplayCheckTests
{
    [Theory]
    [InlineData(null, null, true, "neither DISPLAY nor WAYLAND_DISPLAY is set")]
    [InlineData("", "wayland-0", true, "WAYLAND_DISPLAY is set but DISPLAY is not")]
    [InlineData(":0", null, false, "DISPLAY \":0\" cannot be opened")]
    [InlineData("garbage\u0007", null, false, "DISPLAY \"garbage?\" cannot be opened")]
    [InlineData(":0", "wayland-0", true, null)]
    public void A_display_that_cannot_be_used_is_one_clear_message(string? display, string? wayland, bool opens, string? message)
    {
        // The first two cases let the opening succeed, so their message can come only from the
        // missing DISPLAY. The control character must come out as a question mark.
        string? problem = DisplayCheck.Problem(display, wayland, _ => opens);
        if (message == null) Assert.Null(problem);
        else
        {
            Assert.StartsWith("No display: ", problem);
            Assert.Contains(message, problem);
            Assert.EndsWith("or run with --headless.", problem);
        }
    }

    [Theory]
    [InlineData(":65001")]            // no server has this number
    [InlineData("::::")]
    public void A_dead_or_garbage_display_is_found_before_any_window_is_tried(string display)
    {
        Assert.Contains("cannot be opened", DisplayCheck.Problem(display, null));
    }
}
