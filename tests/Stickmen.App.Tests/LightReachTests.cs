using System.Numerics;
using Stickmen.Platform.Raylib;
using Xunit;

namespace Stickmen.App.Tests;

/// <summary>A fire light's reach against a ground tile's box: only tiles some point of which lies within range pay for the light.</summary>
public class LightReachTests
{
    // A 10 x 10 tile of the ground (a unit square scaled), a light 1.2 above the ground with a range of 9.
    static readonly Vector3 Light = new(0, 1.2f, 0);
    const float Range = 9f;

    [Theory]
    // Light over the tile, at its edge, a corner 8.9 away, and just beyond: the nearest point counts, not the centre.
    [InlineData(0f, 0f, 0f, true)]
    [InlineData(13f, 0f, 0f, true)]
    [InlineData(14.1f, 0f, 0f, false)]
    [InlineData(11f, 11f, 0f, true)]
    [InlineData(11.5f, 11.5f, 0f, false)]
    // Turned by 45 degrees, the tile's box is wider: a reach the box grants is never less than the tile's own.
    [InlineData(13f, 0f, 45f, true)]
    public void A_tile_is_reached_exactly_when_its_box_comes_within_range(float x, float z, float turnDegrees, bool reached)
    {
        var world = Matrix4x4.CreateScale(10f, 1f, 10f) * Matrix4x4.CreateRotationY(turnDegrees * MathF.PI / 180f) * Matrix4x4.CreateTranslation(x, 0, z);
        var half = LightReach.WorldHalfSize(new Vector3(1, 0, 1), world);
        Assert.Equal(reached, LightReach.Touches(Light, Range, new Vector3(x, 0, z), half));
    }

    [Fact]
    public void A_turned_box_holds_every_corner_of_the_mesh()
    {
        var world = Matrix4x4.CreateScale(3f, 0.1f, 1f) * Matrix4x4.CreateRotationY(0.7f) * Matrix4x4.CreateRotationX(0.3f) * Matrix4x4.CreateTranslation(5, 2, -4);
        var half = LightReach.WorldHalfSize(Vector3.One, world);
        var centre = Vector3.Transform(Vector3.Zero, world);
        for (int i = 0; i < 8; i++)
        {
            var corner = Vector3.Transform(new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f), world);
            var off = Vector3.Abs(corner - centre);
            Assert.True(off.X <= half.X + 1e-5f && off.Y <= half.Y + 1e-5f && off.Z <= half.Z + 1e-5f, $"corner {i} outside the box");
        }
    }

    // A camera 10 up and 20 back looking at the origin, 60 degrees, 1280 x 720.
    static readonly Matrix4x4 ViewProjection = Matrix4x4.CreateLookAtLeftHanded(new Vector3(0, 10, -20), Vector3.Zero, Vector3.UnitY)
        * Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(MathF.PI / 3, 1280f / 720f, 0.3f, 500f);

    static (float X, float Y) Pixel(Vector3 p)
    {
        var c = Vector4.Transform(new Vector4(p, 1), ViewProjection);
        return ((c.X / c.W * 0.5f + 0.5f) * 1280, (c.Y / c.W * 0.5f + 0.5f) * 720);
    }

    [Theory]
    // A fire's reach on the ground ahead, on the left edge, and across the window's corner: every point of the box is inside.
    [InlineData(0f, 0f, 0f, 9f, true, false)]
    [InlineData(-14f, 0f, 2f, 9f, true, false)]
    [InlineData(16f, 0f, 6f, 9f, true, false)]
    // Beside the window, and wholly behind the eye: nothing to draw.
    [InlineData(90f, 0f, 0f, 9f, false, false)]
    [InlineData(0f, 10f, -40f, 3f, false, false)]
    // Around the eye: part of it behind, so the whole window.
    [InlineData(0f, 10f, -20f, 3f, true, true)]
    public void A_lights_pixels_hold_every_point_of_its_box(float x, float y, float z, float reach, bool shown, bool wholeWindow)
    {
        var centre = new Vector3(x, y, z);
        // Flat on the ground where the light is on it, as the relit meshes' box is.
        var min = centre - new Vector3(reach, y == 0 ? 0 : reach, reach);
        var max = centre + new Vector3(reach, y == 0 ? 0 : reach, reach);

        bool got = LightReach.ScreenRect(min, max, ViewProjection, 1280, 720, out int rx, out int ry, out int rw, out int rh);

        Assert.Equal(shown, got);
        if (!shown) return;
        Assert.True(rx >= 0 && ry >= 0 && rx + rw <= 1280 && ry + rh <= 720, $"{rx},{ry} {rw}x{rh} leaves the window");
        Assert.Equal(wholeWindow, rw == 1280 && rh == 720);
        if (wholeWindow) return;
        for (int i = 0; i <= 64; i++)
        {
            // Points across the box, its corners among them; those in the window must be in the box's pixels.
            var p = Vector3.Lerp(min, max, new Vector3((i % 5) / 4f, (i / 5 % 5) / 4f, (i / 25 % 3) / 2f));
            var (px, py) = Pixel(p);
            if (px < 0 || px > 1280 || py < 0 || py > 720) continue;
            Assert.True(px >= rx && px <= rx + rw && py >= ry && py <= ry + rh, $"point {p} at ({px:0.0}, {py:0.0}) outside {rx},{ry} {rw}x{rh}");
        }
        Assert.True(rw * rh < 1280 * 720 / 4, $"{rw}x{rh} is not much smaller than the window");
    }
}
