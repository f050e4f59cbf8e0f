/*
 * Checks how swiping scrolls the battle camera along x: following the pointer, gliding after
 * release, stopping at the limits and ignoring swipes that start outside the swipe area. BuildRig
 * makes a camera rig, MouseDrag or TouchSwipe feeds it one input step per frame, and RigX reads
 * where the rig ended up. The last tests cover the castle closeness checks and the return of a
 * detached camera to its rig.
 */
using System.Numerics;
using Stickmen.Game;
using Stickmen.Platform;

namespace Stickmen.Game.Tests.Command;

[Collection(GameStaticsCollection.Name)]
public sealed class CameraSwipeTests : CommandTestBase
{
    // Far apart, so the glide is not cleared by the closeness to either end.
    const float MinX = -300, MaxX = 300;

    /// <summary>
    /// Builds the rig at height 20 with the given x and runs one frame, so it is set up before any
    /// input arrives.
    /// </summary>
    CommandUiBuilder.CameraRig BuildRig(float x = 0f, bool on = true)
    {
        CommandUiBuilder.CameraRig rig;
        using (host.Deferring())
            rig = CommandUiBuilder.BuildCameraRig(new Vector3(x, 20, -20), VectorMath.Euler(45, 0, 0), MinX, MaxX, on);
        host.Run(1);
        return rig;
    }

    float RigX(CommandUiBuilder.CameraRig rig) => rig.Rig.position.X;

    /// <summary>
    /// Moves the pointer by a fixed step per frame from the press point. Positions are computed
    /// from the start, so 30 steps of -20 take x from 900 to 300.
    /// </summary>
    void MouseDrag(Vector2 from, Vector2 stepPerFrame, int frames)
    {
        // The pointer is there before the press, as a real mouse is.
        host.Input.PushPointer(from);
        host.Run(1);
        host.Input.PushMouseButton(0, true);
        host.Run(1);
        for (int k = 1; k <= frames; k++)
        {
            host.Input.PushPointer(from + stepPerFrame * k);
            host.Run(1);
        }
        host.Input.PushMouseButton(0, false);
        host.Run(1);
    }

    /// <summary>
    /// The touch counterpart of MouseDrag. Each frame needs its own touch entry carrying both the
    /// new position and that frame's movement; the lift is expressed by pushing no entry, not by an
    /// Ended phase.
    /// </summary>
    void TouchSwipe(Vector2 from, Vector2 stepPerFrame, int frames)
    {
        host.Input.PushTouch(new Touch { fingerId = 0, position = from, phase = TouchPhase.Began });
        host.Run(1);
        for (int k = 1; k <= frames; k++)
        {
            host.Input.PushTouch(new Touch { fingerId = 0, position = from + stepPerFrame * k, deltaPosition = stepPerFrame, phase = TouchPhase.Moved });
            host.Run(1);
        }
        // The finger lifts: no touch is listed any more.
        host.Run(1);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_swipe_moves_the_view_against_the_finger_and_it_glides_on_after_the_release(bool touch)
    {
        var rig = BuildRig();
        var swipeLeft = new Vector2(-20, 0);
        if (touch) TouchSwipe(new Vector2(900, 400), swipeLeft, 30);
        else MouseDrag(new Vector2(900, 400), swipeLeft, 30);

        // Both helpers run a frame after the release, so this already includes the first frame of
        // gliding.
        float atRelease = RigX(rig);
        Assert.True(atRelease > 10f, $"the rig follows the swipe towards +x (at {atRelease})");
        Assert.False(rig.Inertia.dragging);

        host.Run(20);
        float gliding = RigX(rig);
        Assert.True(gliding > atRelease + 3f, $"the view keeps gliding after the release ({atRelease} -> {gliding})");

        // The glide slows down and comes to rest.
        host.RunSeconds(8f);
        // At rest means under 0.01 units in one frame, because a decaying speed need not reach
        // exactly zero. The next check makes sure the view did not swing back.
        float late = RigX(rig);
        host.Run(1);
        Assert.True(RigX(rig) - late < 0.01f);
        Assert.True(RigX(rig) >= gliding);
        Assert.Equal(new Vector3(0, 20, -20).Y, rig.Rig.position.Y);
    }

    // Screen points in pixels from the top left: the top 15 % and the left 10 % are not swipe area.
    [Theory]
    [InlineData(640, 60, true)]
    [InlineData(100, 400, true)]
    [InlineData(640, 60, false)]
    [InlineData(100, 400, false)]
    public void A_swipe_that_begins_outside_the_swipe_area_never_moves_the_view(float x, float y, bool touch)
    {
        var rig = BuildRig();
        // Starts outside, then moves well into the area.
        var step = new Vector2(20, 12);
        if (touch) TouchSwipe(new Vector2(x, y), step, 30);
        else MouseDrag(new Vector2(x, y), step, 30);
        // Extra frames after the release would expose a glide built up by the swipe. The path from
        // (640, 60) ends at (1240, 420), so where the swipe began must decide, not where it is
        // now.
        host.Run(30);

        Assert.Equal(0f, RigX(rig));
    }

    // Near a limit the smoothed speed is cleared every frame before it takes in that frame's
    // movement, so what is left to glide is one frame's share: a couple of units, not dozens.
    [Fact]
    public void A_touch_swipe_released_near_a_limit_leaves_next_to_no_glide()
    {
        var rig = BuildRig(x: MaxX - 150);
        TouchSwipe(new Vector2(900, 400), new Vector2(-20, 0), 30);
        Assert.True(RigX(rig) > MaxX - 100);

        float atRelease = RigX(rig);
        host.RunSeconds(5f);
        // The lower bound of 0 also rules out drifting back from the limit once the finger is
        // gone.
        Assert.InRange(RigX(rig) - atRelease, 0f, 2.5f);
    }

    [Fact]
    public void A_touch_swipe_stops_short_of_a_limit_rather_than_crossing_it()
    {
        // Starts at 290 with a limit of 300, far less room than this swipe would cover in the
        // open. The rig must end between 298 and 300: close to the limit, but not past it.
        var rig = BuildRig(x: MaxX - 10);
        TouchSwipe(new Vector2(900, 400), new Vector2(-20, 0), 30);

        Assert.InRange(RigX(rig), MaxX - 2f, MaxX);
    }

    [Fact]
    public void Switched_off_it_does_nothing()
    {
        var rig = BuildRig(on: false);
        MouseDrag(new Vector2(900, 400), new Vector2(-20, 0), 30);
        TouchSwipe(new Vector2(900, 400), new Vector2(-20, 0), 30);

        Assert.Equal(0f, RigX(rig));
        // A rig that is switched off must also leave the shared instance unset, besides ignoring
        // both kinds of input.
        Assert.Null(Inertia.Instance);
    }

    /// <summary>
    /// Each pair of cases brackets one threshold: the enemy castle counts as near at 6.5 units from
    /// MaxX but not at 7.5, the player's at 9.5 units from MinX but not at 10.5.
    /// </summary>
    [Theory]
    [InlineData(MaxX - 7.5f, false, false)]
    [InlineData(MaxX - 6.5f, true, false)]
    [InlineData(MinX + 9.5f, false, true)]
    [InlineData(MinX + 10.5f, false, false)]
    public void Near_castle_tests_measure_from_the_limits(float x, bool nearEnemy, bool nearPlayer)
    {
        var rig = BuildRig(x);

        Assert.Equal((nearEnemy, nearPlayer), (rig.Inertia.CameraNearEnemyCastle(), rig.Inertia.CameraNearPlayerCastle()));
    }

    [Fact]
    public void A_press_on_the_ground_puts_the_camera_back_on_the_rig_the_swipe_moves()
    {
        var rig = BuildRig();
        using (host.Deferring())
        {
            var ground = new GameObject("Ground") { tag = "Battle ground" };
            ground.transform.localScale = new Vector3(1000, 0.2f, 1000);
            ground.AddComponent<BoxCollider>();
        }
        var elsewhere = new GameObject("Elsewhere");
        // Keeping the world position leaves the view unchanged, so the later click still looks
        // down on the ground although the camera has left its rig.
        rig.Camera.transform.SetParent(elsewhere.transform, true);
        // The reference is moved along with the parent, so the press has to restore both.
        rig.Inertia.refObject = elsewhere.transform;

        ClickAt(new Vector2(640, 400));

        Assert.Same(rig.Rig, rig.Camera.transform.parent);
        Assert.Same(rig.Rig, rig.Inertia.refObject);
    }
}
