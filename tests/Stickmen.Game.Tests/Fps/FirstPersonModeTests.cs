/*
 * Drives the first-person modes through a real battle: entering by button, being armed in delayed
 * steps, shooting, dying, and leaving by Back, Escape, the end of the battle or a restart.
 * Entering creates the body and sets the mode flag at once, while the view, the weapons and the
 * pick-ups follow about 0.1 seconds apart. Tests therefore advance the host by a chosen number of
 * frames or seconds to land before, between or after those steps. The host runs 60 frames per
 * second, so 0.1 seconds is 6 frames.
 */
using System.Numerics;
using Stickmen.Content;
using Stickmen.Game;
using Stickmen.Game.Tests.Battle;
using Stickmen.Platform;

namespace Stickmen.Game.Tests.Fps;

/// <summary>Pistol and melee mode in the real battle scene: entering, arming, fighting and the ways back.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class FirstPersonModeTests : BattleSceneTestBase
{
    /// <summary>A running level-1 battle with two knights placed, past the black screen of the start.</summary>
    void StartBattle(int level = 1)
    {
        // The order is fixed: units are placed on the loaded scene before play starts, and the
        // half second lets the start pass. An empty army has to be requested before this call,
        // because the level is loaded here.
        LoadBattle(level);
        Place(KnightSlot, 0, 1);
        Controller.OnBattlePlay();
        host.RunSeconds(0.5f);
    }

    /// <summary>
    /// Looked up again on each use, so after a change of mode it returns the new body's handler. It
    /// throws when there is no first-person body.
    /// </summary>
    static FpsWeaponHandler Weapons => FPSPlayer.Instance!.GetComponent<FpsWeaponHandler>()!;

    [Fact]
    public void Mode_buttons_do_nothing_before_play_nor_after_the_battle_ended()
    {
        // With no enemies the battle is won soon after play starts, which gives the test its
        // second case, a battle that is over.
        UseEmptyArmy(1);
        LoadBattle();
        Controller.OnButtonPremiumMode((int)PremiumModes.PistolMode);
        Controller.OnButtonPremiumMode((int)PremiumModes.MeleeMode);
        host.Run(20);
        Assert.False(GameModel.IsInFPSMode);
        Assert.Null(Controller._playerFPS);

        Place(KnightSlot, 0);
        Controller.OnBattlePlay();
        // Waits for the state itself, up to 120 frames, instead of assuming how long the win
        // takes.
        FramesUntil(() => State == "ActionGameWin", 120, "the win over an empty army");
        Controller.OnButtonPremiumMode((int)PremiumModes.PistolMode);
        host.Run(20);

        Assert.False(GameModel.IsInFPSMode);
        Assert.Null(Controller._playerFPS);
        // Looks at the log once for all three presses, before play and after the win: none of them
        // may have got as far as the log line.
        Assert.False(log.Contains("OnButtonPremiumMode"));
    }

    [Fact]
    public void Pistol_mode_arms_after_0_1_s_with_pistol_and_ammo_then_the_blade_0_1_s_later()
    {
        StartBattle();
        Click("Pistol");
        Assert.True(log.Contains("OnButtonPremiumMode PistolMode"));
        // Flag and body are there right after the click, with no frame run in between.
        Assert.True(GameModel.IsInFPSMode);
        var body = Controller._playerFPS!;
        Assert.NotNull(body);
        Assert.Equal(GameScene.FpsStart, body.transform.position);
        // Still the battle view until the arming step.
        Assert.True(Shown(Hud._canvasUI));

        FramesUntil(() => !Shown(Hud._canvasUI), 10, "the first-person view");
        Assert.False(Shown(Hud._mainCamera));
        // The main camera must now be the one on the body, since the battle camera has just been
        // switched off.
        Assert.Same(body.GetComponentInChildren<Camera>(), Camera.main);
        Assert.Equal(CursorLockMode.Locked, Cursor.lockState);
        // One more frame after the view changes, so that the pistol and ammunition are picked up.
        host.Run(1);
        Assert.True(Weapons.Carries(FpsWeaponKind.Pistol));
        Assert.Equal(FpsWeaponKind.Pistol, Weapons.current);
        // A magazine in hand, the rest of the pistol's rounds and the ammunition box spare.
        Assert.Equal(12, Weapons.inMagazine);
        Assert.Equal(FpsContent.PistolRounds - 12 + FpsContent.AmmoPickupRounds, Weapons.spareAmmo);
        Assert.False(Weapons.Carries(FpsWeaponKind.Melee));
        // Just over the 0.1 seconds that separate the blade from the pistol.
        host.RunSeconds(0.12f);
        Assert.True(Weapons.Carries(FpsWeaponKind.Melee));
        // Picking up the blade must not change the weapon in hand.
        Assert.Equal(FpsWeaponKind.Pistol, Weapons.current);
        // The dark first-person sky and fog; the heads-up display filled.
        Assert.Equal(SetFpsCameraBackgroundColor.Dark, RenderSettings.fogColor);
        Assert.Equal("Health 100", Controller._mobileFPSUI!.healthText!.text);
        Assert.Equal($"12 / {FpsContent.PistolRounds - 12 + FpsContent.AmmoPickupRounds}", Controller._mobileFPSUI.ammoText!.text);
        Assert.Equal(FpsControls.PistolHint, Controller._mobileFPSUI.hintText!.text);
        Assert.False(GameModel.LowPlayerFPSDamage);
    }

    [Fact]
    public void Back_returns_to_the_battle_view_where_the_body_stood_and_restores_the_fog()
    {
        StartBattle();
        // Read in the running battle before entering, because first person replaces the fog colour
        // and Back must restore this one.
        var fieldFog = RenderSettings.fogColor;
        Controller.OnButtonPremiumMode((int)PremiumModes.PistolMode);
        // Long enough for both arming steps, so the test leaves from a fully equipped mode.
        host.RunSeconds(0.3f);
        var body = Controller._playerFPS!;
        // Moved away from the start point, so the battle camera's x of 5 at the end can only come
        // from where the body stood.
        body.transform.position = new Vector3(5f, 0, 2f);
        host.Run(1);
        Click("Back");

        Assert.False(GameModel.IsInFPSMode);
        Assert.True(log.Contains("Back to the spectator view"));
        Assert.False(EngineObject.IsAlive(body));
        Assert.Null(FPSPlayer.Instance);
        Assert.Null(Controller._powerUps);
        Assert.True(Shown(Hud._canvasUI) && Shown(Hud._mainCamera) && Shown(Hud._battleUI));
        Assert.False(Shown(Hud._premiumButtons));
        Assert.False(Controller._rootUI!.activeSelf);
        Assert.Equal(fieldFog, RenderSettings.fogColor);
        Assert.Equal(5f, Camera.main!.transform.position.X, 3);
        Assert.Equal(CursorLockMode.None, Cursor.lockState);
        // Pick-ups not collected must go with the mode, or they would remain on the battlefield.
        Assert.Equal(0, Controller._pickupsRoot!.childCount);
    }

    [Fact]
    public void Escape_in_first_person_goes_back_instead_of_leaving_the_game()
    {
        StartBattle();
        Controller.OnButtonPremiumMode((int)PremiumModes.PistolMode);
        host.RunSeconds(0.3f);
        // Press and release are both queued before the frames run, like a quick tap of the key.
        host.Input.PushKey(KeyCode.Escape, true);
        host.Input.PushKey(KeyCode.Escape, false);
        host.Run(2);

        Assert.False(GameModel.IsInFPSMode);
        // The same key must not also reach the code that quits the game.
        Assert.False(host.App.QuitRequested);
    }

    [Fact]
    public void Melee_while_in_pistol_mode_rebuilds_body_and_controls_and_clears_the_pickups_0_1_s_later()
    {
        StartBattle();
        Controller.OnButtonPremiumMode((int)PremiumModes.PistolMode);
        host.RunSeconds(0.3f);
        // Kept so the test can tell that both were destroyed and replaced, not reused.
        var oldBody = Controller._playerFPS!;
        var oldUi = Controller._rootUI!;
        // An ammunition box still lies in the container (the melee pick-up was taken).
        var leftover = new GameObject("Leftover pickup");
        // Placed under the pick-ups container, as the clearing step empties that container.
        leftover.transform.SetParent(Controller._pickupsRoot, false);

        Controller.OnButtonPremiumMode((int)PremiumModes.MeleeMode);
        host.Run(1);
        Assert.False(EngineObject.IsAlive(oldBody));
        Assert.False(EngineObject.IsAlive(oldUi));
        Assert.NotSame(oldBody, Controller._playerFPS);
        // One frame after the switch the old body and controls are gone but the container is
        // untouched; it is cleared in a later step.
        Assert.True(EngineObject.IsAlive(leftover));

        FramesUntil(() => !EngineObject.IsAlive(leftover), 10, "the container cleared");
        host.Run(1);
        Assert.True(GameModel.LowPlayerFPSDamage);
        Assert.Equal(FpsWeaponKind.Melee, Weapons.current);
        // The melee body starts without the pistol the old one carried.
        Assert.False(Weapons.Carries(FpsWeaponKind.Pistol));
        Assert.Equal("Blade", Controller._mobileFPSUI!.ammoText!.text);
        Assert.Equal(FpsControls.BladeHint, Controller._mobileFPSUI!.hintText!.text);
    }

    [Fact]
    public void Going_back_before_the_arming_step_leaves_the_battle_view_on_and_places_no_pickups()
    {
        StartBattle();
        Controller.OnButtonPremiumMode((int)PremiumModes.PistolMode);
        // A single frame is well inside the 0.1 seconds before arming, so that step is still
        // pending when Back is pressed. The half second after it gives a step that was not
        // cancelled time to show itself.
        host.Run(1);
        Controller.OnButtonBackToSpectatorMode();
        host.RunSeconds(0.5f);

        Assert.True(Shown(Hud._canvasUI) && Shown(Hud._mainCamera));
        Assert.Null(GameObject.Find("PistolMode(Clone)"));
        Assert.Equal(0, Controller._pickupsRoot!.childCount);
        Assert.True(Controller._inertia!.enabled);
    }

    [Fact]
    public void The_low_damage_flag_stays_on_through_a_later_pistol_mode()
    {
        StartBattle();
        Controller.OnButtonPremiumMode((int)PremiumModes.MeleeMode);
        host.RunSeconds(0.3f);
        Controller.OnButtonBackToSpectatorMode();
        host.Run(1);
        Controller.OnButtonPremiumMode((int)PremiumModes.PistolMode);
        host.RunSeconds(0.5f);
        Controller.OnButtonBackToSpectatorMode();

        // Melee mode sets the flag, and neither going back nor a whole pistol mode clears it. Code
        // that reads it must not take it as a sign of the current mode.
        Assert.True(GameModel.LowPlayerFPSDamage);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Victory_or_defeat_in_first_person_returns_to_the_battle_view_before_the_panel(bool win)
    {
        // Must come before StartBattle, which loads the level with its army.
        if (win) UseEmptyArmy(1);
        StartBattle();
        Controller.OnButtonPremiumMode((int)PremiumModes.PistolMode);
        host.RunSeconds(0.3f);
        if (!win) KillPlayerTroops();
        var panel = win ? Hud._victoryUI! : Hud._youLostUI!;
        // Starts as true, so the check below passes only if the panel was seen while the mode was
        // already off.
        bool wasInFpsWhenShown = true;
        FramesUntil(() =>
        {
            // The mode is read in the same check that first sees the panel. Reading it after the
            // wait would not prove the order as directly.
            if (Shown(panel)) { wasInFpsWhenShown = GameModel.IsInFPSMode; return true; }
            return false;
        }, 400, "the result panel");

        Assert.False(wasInFpsWhenShown);
        Assert.Null(Controller._playerFPS);
        Assert.True(Shown(Hud._mainCamera));
        Assert.True(Shown(Hud._canvasUI));
    }

    [Fact]
    public void A_pistol_shot_at_an_enemy_kills_it_through_its_own_death_steps()
    {
        StartBattle();
        Controller.OnButtonPremiumMode((int)PremiumModes.PistolMode);
        host.RunSeconds(0.3f);
        var enemy = GameModel.EnemyTroops[0].GetComponent<Character>()!;
        // Held separately, so the object can still be asked whether it is alive after the enemy is
        // destroyed.
        var enemyObject = enemy.gameObject;
        int enemiesBefore = GameModel.EnemyTroops.Count;
        var body = Controller._playerFPS!;
        // Stand 8 units in front of it and look at its chest.
        var target = enemy.transform.position + new Vector3(0, 0.9f, 0);
        body.transform.position = enemy.transform.position + new Vector3(-8f, 0, 0);
        var eye = body.GetComponentInChildren<Camera>()!.transform;
        eye.rotation = VectorMath.LookRotation(target - eye.position);

        int shots = 0;
        // Twenty shots are the limit, so an enemy that cannot be hit fails the assertion below
        // instead of looping forever.
        while (EngineObject.IsAlive(enemyObject) && shots < 20)
        {
            // Aims afresh before each shot, because the enemy moves during the quarter second
            // between shots.
            eye.rotation = VectorMath.LookRotation(enemy.transform.position + new Vector3(0, 0.9f, 0) - eye.position);
            Weapons.Attack();
            shots++;
            host.RunSeconds(0.25f);
        }

        Assert.False(EngineObject.IsAlive(enemyObject));
        // Exactly one enemy may be missing from the list, so the shot one must have left it and no
        // other.
        Assert.Equal(enemiesBefore - 1, GameModel.EnemyTroops.Count);
        Assert.True(log.Contains("FPS hit"));
        Assert.NotNull(GameObject.Find("UnitBlood(Clone)")); // every template names its own blood
    }

    [Fact]
    public void The_body_goes_back_after_more_than_a_second_without_health_counted_in_all()
    {
        StartBattle();
        Controller.OnButtonPremiumMode((int)PremiumModes.PistolMode);
        host.RunSeconds(0.3f);
        var body = Controller._playerFPS!;
        var damage = body.GetComponent<FpsDamageReceiver>()!;
        var timer = body.GetComponent<FPSReturnToSpectatorIfDead>()!;

        damage.health = 0f;
        host.Run(36);                 // 0.6 s without health
        // Anything above zero counts as alive. The timer stops but is not reset, so later time
        // without health adds to the 0.6 seconds.
        damage.health = 0.5f;
        host.Run(30);                 // alive again: the timer keeps what it had
        Assert.Equal(0.6f, timer._timer, 3);
        Assert.True(GameModel.IsInFPSMode);
        damage.health = 0f;
        int frames = FramesUntil(() => !GameModel.IsInFPSMode, 60, "the return after death");

        // The limit has to be passed, not just reached: 36 + 24 frames make 1.0 seconds, and the
        // 25th frame goes beyond it.
        Assert.Equal(25, frames);      // 0.6 s + 25 frames passes 1.0 s
        Assert.True(log.Contains("FPS player died"));
    }

    [Fact]
    public void Reloading_the_battle_ten_times_leaves_the_same_objects_also_after_first_person()
    {
        LoadBattle();
        // One round first: enemy spawns clear the kept obstacles where they stand, once.
        PlayRoundInFirstPersonThenRestart();
        // Taken after one full round, so the one-time loss of obstacles is already in the figure.
        // From here each round must end with the same number of objects, and a single leaked one
        // would add up to ten.
        int baseline = host.Objects.Count;
        for (int i = 0; i < 10; i++) PlayRoundInFirstPersonThenRestart();

        // One load at the start, one restart for the baseline round and ten in the loop.
        Assert.Equal(12, gameLoads);
        Assert.Equal(baseline, host.Objects.Count);
        Assert.Null(GameObject.Find("ObstaclesGeneratorPickups(Clone)"));
        Assert.False(GameModel.IsInFPSMode);
        Assert.Null(FPSPlayer.Instance);
    }

    /// <summary>Play, step into first person, and leave by a restart while the body, its controls and the pick-ups are out.</summary>
    void PlayRoundInFirstPersonThenRestart()
    {
        Place(KnightSlot, 0);
        Controller.OnBattlePlay();
        host.RunSeconds(0.5f);
        Controller.OnButtonPremiumMode((int)PremiumModes.PistolMode);
        host.RunSeconds(0.3f);
        // Confirms the pick-ups are out at the moment of the restart; without them the round would
        // not test their removal.
        Assert.NotNull(GameObject.Find("ObstaclesGeneratorPickups(Clone)"));
        Controller.OnRestart();
        // Gives the restart several frames to load the scene again before the next round places a
        // unit or objects are counted.
        host.Run(8);
    }
}
