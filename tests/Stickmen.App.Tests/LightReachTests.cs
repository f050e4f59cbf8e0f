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
}
