/*
 * Checks healing from the mode button down to the healed unit. HealingModeTests uses the real
 * battle scene to show when the button works and what it changes in the HUD. HealingTapTests
 * drives a HealingBuffController alone, over flat ground under a fixed camera: Tap turns a world
 * point into a screen position, feeds the press to the host and runs frames, and the charge, the
 * spawned effects and the units' lives show the outcome. Camera, ground and effect templates must
 * exist before a tap, so the constructor builds them and runs two frames.
 */
using System.Numerics;
using Stickmen.Game;
using Stickmen.Game.Tests.Units;
using Stickmen.Platform;

namespace Stickmen.Game.Tests.Battle;

/// <summary>The mode buttons of the real battle scene: healing only while the battle runs.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class HealingModeTests : BattleSceneTestBase
{
    [Fact]
    public void Heal_does_nothing_before_play_then_switches_the_hud_to_the_healing_mode()
    {
        LoadBattle();
        Click("Heal");
        // The direct call goes past the button, so the controller itself has to refuse the mode
        // during the set-up.
        Controller.OnButtonPremiumMode((int)PremiumModes.HealingMode);
        Assert.Null(Controller.GetComponent<HealingBuffController>());
        Assert.False(log.Contains("OnButtonPremiumMode"));
        Assert.True(Shown(Hud._premiumButtons));

        Place(KnightSlot, 0, 1);
        Controller.OnBattlePlay();
        host.RunSeconds(0.5f);   // past the short black screen of the start
        Click("Heal");
        Assert.True(log.Contains("OnButtonPremiumMode HealingMode"));
        // The mode exists as a component added to the controller's own object, so its presence
        // tells whether healing is on.
        var healing = Controller.GetComponent<HealingBuffController>();
        Assert.NotNull(healing);
        Assert.False(Shown(Hud._premiumButtons));
        Assert.True(Shown(Hud._healingTutorial));
        Assert.True(Shown(Hud.HealthBarGlow));
        // The click on the button itself spent nothing.
        Assert.True(healing!.IsReady);
        Assert.Equal(1f, Hud.HealthSlider!.value, 2);
    }

    [Theory]
    [InlineData(PremiumModes.RifleMode)]
    [InlineData(PremiumModes.RPGMode)]
    [InlineData(PremiumModes.SniperMode)]
    public void The_other_modes_only_log(PremiumModes mode)
    {
        LoadBattle();
        Place(KnightSlot, 0);
        // The battle is started first, so that the missing healing component cannot be put down to
        // the refusal before play.
        Controller.OnBattlePlay();
        host.Run(2);
        Controller.OnButtonPremiumMode((int)mode);
        Assert.True(log.Contains("OnButtonPremiumMode " + mode));
        Assert.Null(Controller.GetComponent<HealingBuffController>());
        Assert.True(Shown(Hud._premiumButtons));
    }
}

/// <summary>Tap rules and the heal radius, on a flat field seen from above at an angle.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class HealingTapTests : UnitTestBase
{
    readonly Camera _camera;
    readonly HealingBuffController _healing;

    public HealingTapTests()
    {
        var cameraObject = new GameObject("Main Camera") { tag = "MainCamera" };
        _camera = cameraObject.AddComponent<Camera>();
        // As far up as back, so the camera looks down on the origin at 45 degrees.
        cameraObject.transform.position = new Vector3(0, 20, -20);
        cameraObject.transform.LookAt(Vector3.Zero);
        var ground = new GameObject("Ground") { tag = "Battle ground" };
        // Scaled by 40, the unit-wide collider covers x and z from -20 to 20. Its centre lies 0.01
        // below zero and it is 0.02 thick, so its top is exactly at y = 0.
        ground.transform.localScale = new Vector3(40, 1, 40);
        ground.AddComponent(new BoxCollider { size = new Vector3(1, 0.02f, 1), center = new Vector3(0, -0.01f, 0) });
        // Empty objects serve as effects; the tests need only the names and positions of their
        // clones.
        host.Resources.Register(HealingBuffController.BuffPath, () => new GameObject("HealingBuff"));
        host.Resources.Register(HealingBuffController.SmallBuffPath, () => new GameObject("HealingBuffSmall"));
        _healing = new GameObject("Controller").AddComponent<HealingBuffController>();
        host.Run(2);
    }

    Vector2 ScreenOf(Vector3 world)
    {
        var p = _camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// Three frames are 0.05 s, short enough for a tap. The two frames after the release let the
    /// controller react before the caller checks.
    /// </summary>
    void Tap(Vector3 at, int holdFrames = 3)
    {
        host.Input.PushPointer(ScreenOf(at));
        host.Input.PushMouseButton(0, true);
        host.Run(holdFrames);
        host.Input.PushMouseButton(0, false);
        host.Run(2);
    }

    /// <summary>
    /// The exact name leaves out the small effects, whose clones have a name of their own.
    /// </summary>
    int Buffs => host.Objects.All.Count(o => o.name == "HealingBuff(Clone)");

    [Fact]
    public void A_long_press_places_nothing_and_a_tap_spends_the_whole_charge()
    {
        Tap(Vector3.Zero, holdFrames: 14);     // 0.23 s
        Assert.Equal(0, Buffs);
        Assert.True(_healing.IsReady);
        Tap(Vector3.Zero);
        Assert.Equal(1, Buffs);
        var buff = host.Objects.All.First(o => o.name == "HealingBuff(Clone)");
        // The effect hangs 3.04 above the tapped ground, which lies at y = 0.
        Assert.Equal(3.04f, buff.transform.position.Y, 3);
        Assert.Equal(0f, buff.transform.position.X, 1);
        Assert.Equal(0f, buff.transform.position.Z, 1);
        // Turned -90 degrees about x: its forward points up.
        Assert.Equal(1f, Vector3.Transform(Vector3.UnitZ, buff.transform.rotation).Y, 3);
    }

    [Fact]
    public void The_charge_refills_in_about_3_3_seconds()
    {
        Tap(Vector3.Zero);
        host.RunSeconds(2f);
        // Two of about 3.3 seconds make roughly 0.61 of the charge.
        Assert.InRange(_healing._chargeProgress, 0.58f, 0.64f);
        // A tap that comes too early must not cost the charge gained so far: had it started again
        // from zero, the 1.4 s that follow would bring it only to about 0.42.
        Tap(Vector3.Zero);
        Assert.Equal(1, Buffs);                 // two seconds later: nothing
        host.RunSeconds(1.4f);
        Assert.True(_healing.IsReady);
        Tap(Vector3.Zero);
        Assert.Equal(2, Buffs);
    }

    [Fact]
    public void A_tap_that_hits_nothing_spends_the_charge_and_heals_nobody()
    {
        // The unit stands close to the middle of the field with few lives, so a heal given in
        // spite of the miss would show.
        var unit = Spawn(new Vector3(1, 0, 0));
        host.Run(1);
        unit.lives = 10f;
        host.Input.PushPointer(new Vector2(640, 5));   // the sky, above the horizon
        host.Input.PushMouseButton(0, true);
        host.Run(2);
        host.Input.PushMouseButton(0, false);
        host.Run(2);
        Assert.False(_healing.IsReady);
        Assert.Equal(0, Buffs);
        Assert.Equal(10f, unit.lives);
    }

    [Fact]
    public void Units_on_the_ground_within_about_9_5_of_the_tap_are_healed()
    {
        // The two distances bracket the radius: 9.4 is inside, 9.6 outside. The enemy at 3 is well
        // within it, so only its side can keep it from being healed.
        var near = Spawn(new Vector3(9.4f, 0, 0));
        var far = Spawn(new Vector3(-9.6f, 0, 0));
        var enemy = Spawn(new Vector3(0, 0, 3), enemy: true);
        var bare = new GameObject("Bare", new Vector3(2, 0, 0));
        // An entry in the player's list that has no unit on it; the healing has to get past it and
        // still reach the others.
        GameModel.AddPlayerTroop(bare);
        host.Run(1);
        foreach (var u in new[] { near, far, enemy }) u.lives = 10f;
        Tap(Vector3.Zero);
        // From 10 lives to at least 20, so the tap restores no less than 10.
        Assert.True(near.lives >= 20f);
        Assert.Equal(10f, far.lives);
        Assert.Equal(10f, enemy.lives);
        // Small effects over the healed unit and the bare entry, at the buff's height.
        var small = host.Objects.All.Where(o => o.name == "HealingBuffSmall(Clone)").ToList();
        Assert.Equal(2, small.Count);
        Assert.All(small, s => Assert.Equal(3.04f, s.transform.position.Y, 3));
    }

    [Fact]
    public void A_press_that_starts_on_a_button_is_no_tap()
    {
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var button = Ui.Button("Pause", canvas.transform, "Pause", Ui.TopLeft, new Vector2(640, 360), new Vector2(200, 100));
        host.Run(1);
        host.Input.PushPointer(new Vector2(640, 360));
        host.Input.PushMouseButton(0, true);
        // Two frames would be short enough for a tap, so only the button under the pointer can be
        // why nothing is spent.
        host.Run(2);
        host.Input.PushMouseButton(0, false);
        host.Run(2);
        Assert.True(_healing.IsReady);
        Assert.Equal(0, Buffs);
        Assert.NotNull(button);
    }
}
