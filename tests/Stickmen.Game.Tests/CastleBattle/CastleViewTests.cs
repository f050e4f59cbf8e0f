using Stickmen.Game;
using Stickmen.Platform;

namespace Stickmen.Game.Tests.CastleBattle;

[Collection(GameStaticsCollection.Name)]
public sealed class CastleViewTests : CastleBattleTestBase
{
    /// <summary>Where the player's castle stands across the window at the start, and the camera's vertical angle.</summary>
    (float Share, float FieldOfView) StartView(int width, int height)
    {
        Screen.Set(width, height);
        LoadCastleBattle();
        var camera = Camera.main!;
        var castle = GameObject.FindGameObjectsWithTag(Castle.PlayerTag).Select(g => g.transform.position).OrderBy(p => p.X).First();
        return (camera.WorldToScreenPoint(castle).X / width, camera.fieldOfView);
    }

    [Fact]
    public void A_narrow_window_opens_the_angle_so_the_start_view_keeps_the_16_9_width()
    {
        var framed = StartView(1280, 720);
        Assert.Equal(50f, framed.FieldOfView, 3);
        Assert.InRange(framed.Share, 0f, 0.1f);
        foreach (var (width, height) in new[] { (960, 720), (640, 700) })
        {
            var view = StartView(width, height);
            Assert.Equal(KeepHorizontalView.FieldOfViewFor(width / (float)height, 50f, 16f / 9f), view.FieldOfView, 3);
            Assert.True(view.FieldOfView > 50f);
            // The castle keeps its place across the width instead of leaving the window.
            Assert.Equal(framed.Share, view.Share, 3);
        }
    }
}
