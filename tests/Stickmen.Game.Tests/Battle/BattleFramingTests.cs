/*
 * Measures the battle camera by converting between world points and screen pixels once the scene
 * has been loaded at a chosen level. Formation spots and the first clash are projected onto the
 * screen and held to pixel ranges, while the drag test goes the other way and compares the ground
 * seen under one fixed pixel before and after. The obstacle test uses world positions alone.
 */
using System.Numerics;
using Stickmen.Content;
using Stickmen.Game;
using Stickmen.Platform;

namespace Stickmen.Game.Tests.Battle;

/// <summary>What the battle camera shows of the real "Game" scene at 1280x720.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class BattleFramingTests : BattleSceneTestBase
{
    static Camera MainCamera => Camera.main ?? throw new InvalidOperationException("no main camera");

    /// <summary>
    /// Follows the pixel's ray to the plane Y = 0: from a height of 10 with a direction Y of -0.5,
    /// the distance is 20. The ray must point downwards, as a level one would divide by zero.
    /// </summary>
    static Vector3 GroundUnder(Vector2 screen)
    {
        var ray = MainCamera.ScreenPointToRay(screen);
        return ray.GetPoint(-ray.origin.Y / ray.direction.Y);
    }

    [Fact]
    public void At_the_set_up_every_formation_spot_is_on_screen_above_the_unit_picker()
    {
        LoadBattle(20);
        var buttons = FormationButtonsVisuals.Instance!.Buttons;
        Assert.Equal(36, buttons.Count);
        foreach (var spot in buttons)
        {
            var p = MainCamera.WorldToScreenPoint(spot.transform.position);
            Assert.InRange(p.X, 40, 1240);
            Assert.InRange(p.Y, 100, 560);
            // Nothing of the interface lies over a spot: a press there reaches the field.
            Assert.Null(host.UI.RaycastTop(UISystem.ScreenToCanvas(new Vector2(p.X, p.Y))));
        }
    }

    [Fact]
    public void No_obstacle_stands_on_the_formation_grid()
    {
        LoadBattle(7);
        host.Run(2); // the layout is made 0.01 s after the start
        var spots = FormationButtonsVisuals.Instance!.Buttons.Select(b => b.transform.position).ToList();
        var root = host.Objects.FindIncludingInactive(ObstacleGeneratorRoot.SceneObjectName)!;
        int obstacles = 0;
        foreach (var row in root.transform.children)
            foreach (var o in row.children)
            {
                obstacles++;
                var p = o.position;
                // A spot and an obstacle clash only when they are within 2.5 on both axes; 3 apart
                // on X is enough even with the same Z.
                Assert.DoesNotContain(spots, s => MathF.Abs(s.X - p.X) < 2.5f && MathF.Abs(s.Z - p.Z) < 2.5f);
            }
        // Without this count, an empty layout would pass the loop above unnoticed.
        Assert.True(obstacles > 100);
    }

    [Fact]
    public void The_first_clash_of_a_level_1_battle_lies_in_the_middle_third_without_a_drag()
    {
        LoadBattle(1);
        Place(KnightSlot, 14, 15, 20, 21);
        Controller.OnBattlePlay();
        var report = host.Objects.FindIncludingInactive("FirstClashReport")!.GetComponent<FirstClashReport>()!;
        FramesUntil(() => report.ClashPoint != null, 60 * 15, "the first clash");

        var screen = MainCamera.WorldToScreenPoint(report.ClashPoint!.Value);
        // From about 427 to 853 pixels; the height is only required to be on screen.
        Assert.InRange(screen.X, 1280 / 3f, 1280 * 2 / 3f);
        Assert.InRange(screen.Y, 0, 720);
        Assert.True(log.Contains("First clash at world ("));
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(1.5f)]
    public void A_drag_across_a_third_of_the_screen_moves_the_view_by_about_a_third(float seconds)
    {
        LoadBattle(1);
        Place(KnightSlot, 14);
        Controller.OnBattlePlay();
        host.Run(2);
        var centre = new Vector2(640, 300);
        // The yardstick is the ground distance between pixels 427 and 853 at the height of the
        // drag, measured before the view moves.
        float third = Vector3.Distance(GroundUnder(centre - new Vector2(1280 / 6f, 0)), GroundUnder(centre + new Vector2(1280 / 6f, 0)));
        var before = GroundUnder(centre);

        int frames = (int)(seconds * 60);
        var from = new Vector2(860, 300);
        // The whole drag is always 427 pixels to the left; only its speed differs, at about 14
        // pixels a frame over 30 frames or 5 over 90.
        var step = new Vector2(-1280 / 3f / frames, 0);
        // The pointer rests at the start for a frame before the press, so its jump there is not
        // part of the drag.
        host.Input.PushPointer(from);
        host.Run(1);
        host.Input.PushMouseButton(0, true);
        host.Run(1);
        for (int k = 1; k <= frames; k++)
        {
            host.Input.PushPointer(from + step * k);
            host.Run(1);
        }
        host.Input.PushMouseButton(0, false);
        host.RunSeconds(3); // the glide dies down

        // Signed on purpose: a drag to the left must move the view towards +X. The upper bound of
        // 1.3 leaves room for the glide after the release.
        float moved = GroundUnder(centre).X - before.X;
        Assert.InRange(moved, 0.75f * third, 1.3f * third);
    }
}
