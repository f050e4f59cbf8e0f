/*
 * Drives the first-person body with simulated keys and pointer motion on a headless host and
 * compares positions, health and ammunition with worked-out values. Each test makes its body
 * through Body, then pushes input and runs frames, or calls the weapon handler directly. Units to
 * be attacked are entered in the static GameModel lists, which the base class resets before and
 * after each test, so none carries over.
 */
using System.Numerics;
using Stickmen.Content;
using Stickmen.Game;
using Stickmen.Platform;

namespace Stickmen.Game.Tests.Fps;

/// <summary>The first-person body from its resource: walking, looking, jumping, its limits, its blade and the pick-ups.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class FpsBodyTests : GameTestBase
{
    public FpsBodyTests() => FpsContent.Register(host);

    /// <summary>
    /// A yaw of 90 faces +x and 0 faces +z. The one frame run here lets the new body go through an
    /// update before a test steers or reads it.
    /// </summary>
    GameObject Body(Vector3 at, float yaw = 90f)
    {
        var body = GameFactory.CreateGameObject(GameController.PlayerBodyPath, at, VectorMath.Euler(0, yaw, 0))!;
        host.Run(1);
        return body;
    }

    /// <summary>
    /// The key is down for exactly the given number of frames. The extra frame at the end takes up
    /// the release, so the next Hold starts with the key up.
    /// </summary>
    void Hold(KeyCode key, int frames)
    {
        host.Input.PushKey(key, true);
        host.Run(frames);
        host.Input.PushKey(key, false);
        host.Run(1);
    }

    [Fact]
    public void W_walks_where_the_body_faces_at_its_speed()
    {
        var body = Body(Vector3.Zero, yaw: 90f);   // facing +x
        Hold(KeyCode.W, 60);
        var p = body.transform.position;
        // 60 frames cover 6.5 units, about 0.108 a frame. The tolerance of 0.01 is far below that,
        // so one frame of walking too many or too few fails.
        Assert.Equal(6.5f, p.X, 0.01f);
        Assert.Equal(0f, p.Z, 3);

        Hold(KeyCode.LeftArrow, 30);                 // strafe left of +x is +z
        Assert.Equal(3.25f, body.transform.position.Z, 0.01f);
    }

    [Fact]
    public void Pointer_motion_turns_the_body_and_tilts_the_eye_within_the_clamp()
    {
        PlayerPrefs.SetFloat(GameSettings.CamMouseSensitivityKey, 4f);
        PlayerPrefs.SetFloat(GameSettings.CamClampAngleKey, 30f);
        var body = Body(Vector3.Zero, yaw: 0f);
        var fps = body.GetComponent<FpsBody>()!;
        host.Input.PushPointerMotion(new Vector2(100, 0));     // 100 px · 0.06 · 4 = 24 degrees right
        host.Run(1);
        Assert.Equal(24f, fps.yaw, 2);
        // Unclamped, 1000 px · 0.06 · 4 would be 240 degrees. Looking up is negative pitch, so the
        // limit of 30 shows as -30.
        host.Input.PushPointerMotion(new Vector2(0, -1000));   // far up: held at the clamp
        host.Run(1);
        Assert.Equal(-30f, fps.pitch, 2);
        Assert.Equal(CursorLockMode.Locked, Cursor.lockState);
    }

    [Fact]
    public void The_body_cannot_walk_through_a_unit_a_wall_or_off_the_field()
    {
        var body = Body(Vector3.Zero, yaw: 90f);
        var unit = new GameObject("Unit", new Vector3(3, 0, 0));
        unit.AddComponent(new SphereCollider { radius = 0.5f, center = new Vector3(0, 0.9f, 0) });
        // Unhindered, the 60 frames would carry the body to 6.5, well past the unit at 3.
        Hold(KeyCode.W, 60);
        Assert.InRange(body.transform.position.X, 2.0f, 2.1f);   // 3 - (0.5 + 0.45)

        EngineObject.Destroy(unit);
        var wall = new GameObject("Wall", new Vector3(6, 0, 0));
        // The quarter turn lays the wall's 0.7 depth along x, so its near face is at 6 - 0.35 =
        // 5.65. Unturned, the 4 wide side would lie along x and the face would be at 4.
        wall.transform.rotation = VectorMath.Euler(0, 90, 0);
        wall.AddComponent(new BoxCollider { size = new Vector3(4f, 1.2f, 0.7f), center = new Vector3(0, 0.6f, 0) });
        Hold(KeyCode.W, 60);
        Assert.InRange(body.transform.position.X, 5.2f, 5.21f);  // 6 - 0.35 - 0.45

        // A pebble is stepped over.
        EngineObject.Destroy(wall);
        var pebble = new GameObject("Pebble", new Vector3(7, 0, 0));
        pebble.AddComponent(new SphereCollider { radius = 0.2f });
        var limits = body.GetComponent<FpsBody>()!;
        // 120 frames are worth 13 units, so from 5.2 the body would pass 18 without a limit.
        // Ending at exactly 9 shows both that the pebble at 7 did not stop it and that the field
        // edge did.
        limits.fieldMax = new Vector2(9f, 30f);
        Hold(KeyCode.W, 120);
        Assert.Equal(9f, body.transform.position.X, 3);
    }

    [Fact]
    public void Space_jumps_and_the_body_lands_where_it_started()
    {
        var body = Body(Vector3.Zero);
        // Press and release are both queued before any frame runs, so a tap shorter than a frame
        // must still jump.
        host.Input.PushKey(KeyCode.Space, true);
        host.Input.PushKey(KeyCode.Space, false);
        host.Run(10);
        Assert.True(body.transform.position.Y > 0.5f);
        Assert.False(body.GetComponent<FpsBody>()!.grounded);
        host.Run(60);
        // Compared without a tolerance: landing has to put the body back at exactly 0, not merely
        // near it.
        Assert.Equal(0f, body.transform.position.Y);
        Assert.True(body.GetComponent<FpsBody>()!.grounded);
    }

    [Fact]
    public void Pickups_hand_their_weapon_or_rounds_to_the_body_that_touches_them_and_go()
    {
        var body = Body(Vector3.Zero);
        var weapons = body.GetComponent<FpsWeaponHandler>()!;
        // Ten units away, this box must survive the first pick-up; it shows that only what is
        // touched is taken.
        var far = GameFactory.CreateGameObject(GameController.PistolAmmoPath, new Vector3(10, 0, 0))!;
        GameFactory.CreateGameObject(FpsContent.MeleePickup, Vector3.Zero);
        host.Run(2);
        Assert.True(weapons.Carries(FpsWeaponKind.Melee));
        Assert.Equal(FpsWeaponKind.Melee, weapons.current);
        Assert.True(EngineObject.IsAlive(far));
        Assert.Equal(0, weapons.spareAmmo);

        // A unit walking over an ammunition box does not take it.
        var unit = new GameObject("Unit", new Vector3(10, 0, 0));
        unit.AddComponent(new SphereCollider { radius = 0.5f });
        unit.AddComponent(new Rigidbody { isKinematic = true });
        host.Run(2);
        Assert.True(EngineObject.IsAlive(far));

        // Half a unit beside the box, not on its centre: overlap is enough. The rounds are kept as
        // spare although this test hands the body no pistol.
        body.transform.position = new Vector3(10, 0, 0.5f);
        host.Run(2);
        Assert.False(EngineObject.IsAlive(far));
        Assert.Equal(FpsContent.AmmoPickupRounds, weapons.spareAmmo);
    }

    [Fact]
    public void The_blade_hurts_enemies_in_the_arc_in_front_only_and_waits_its_cooldown()
    {
        var body = Body(Vector3.Zero, yaw: 90f);
        var weapons = body.GetComponent<FpsWeaponHandler>()!;
        weapons.GiveWeapon(FpsWeaponKind.Melee, 0);
        // Enters the enemy in EnemyAllUnits and gives it 100 lives but no collider, so a blade hit
        // here cannot depend on one.
        FpsDamageReceiver Enemy(Vector3 at)
        {
            var go = new GameObject("Enemy", at);
            GameModel.EnemyAllUnits.Add(go);
            go.AddComponent(new Character { lives = 100f });
            return go.AddComponent<FpsDamageReceiver>();
        }
        // Each position isolates one rule. The first is about 2.06 away and 14 degrees off the
        // facing; the second is nearer, so only the arc spares it; the third is straight ahead, so
        // only the reach spares it.
        var ahead = Enemy(new Vector3(2f, 0, 0.5f));
        var behind = Enemy(new Vector3(-1.5f, 0, 0));
        var far = Enemy(new Vector3(5f, 0, 0));
        weapons.Attack();
        weapons.Attack();   // still cooling down
        host.Run(1);

        Assert.Equal(1, weapons.swings);
        Assert.Equal(100f - weapons.meleeDamage, ahead.currentHealth);
        Assert.Equal(100f, behind.currentHealth);
        Assert.Equal(100f, far.currentHealth);
        host.RunSeconds(weapons.meleeCooldown);
        weapons.Attack();
        Assert.Equal(2, weapons.swings);
    }

    /// <summary>
    /// The sphere spans heights 0.4 to 1.4. Only an enemy gets a damage receiver, and the flag also
    /// picks the GameModel list the unit joins.
    /// </summary>
    static GameObject Unit(string name, Vector3 at, bool enemy)
    {
        var go = new GameObject(name, at);
        go.AddComponent(new SphereCollider { radius = 0.5f, center = new Vector3(0, 0.9f, 0) });
        go.AddComponent(new Character { lives = 100f });
        if (enemy) { go.AddComponent<FpsDamageReceiver>(); GameModel.EnemyAllUnits.Add(go); }
        else GameModel.PlayerAllUnits.Add(go);
        return go;
    }

    /// <summary>
    /// The shot at 1.7 passes above the sphere collider, whose top is at 1.4, and must still hurt;
    /// the one at 2.4 must not.
    /// </summary>
    [Theory]
    [InlineData(1.7f, false, true)]    // at the head
    [InlineData(0.9f, false, true)]    // at the chest
    [InlineData(2.4f, false, false)]   // over it
    [InlineData(1.2f, true, false)]    // an own unit in the line takes the shot
    public void A_pistol_shot_hits_the_first_unit_on_the_crosshair_line(float aimHeight, bool friendInTheWay, bool hurts)
    {
        var body = Body(Vector3.Zero, yaw: 90f);
        var weapons = body.GetComponent<FpsWeaponHandler>()!;
        weapons.GiveWeapon(FpsWeaponKind.Pistol, 12);
        var enemy = Unit("Enemy", new Vector3(12, 0, 0), enemy: true);
        if (friendInTheWay) Unit("Friend", new Vector3(6, 0, 0), enemy: false);
        var eye = body.GetComponentInChildren<Camera>()!.transform;
        // Turns the eye itself so that its line runs through the aim point at the enemy's
        // distance. No frame runs before the shot or the check, so nothing re-aims the eye and the
        // damage must land within Attack.
        eye.rotation = VectorMath.LookRotation(new Vector3(12, aimHeight, 0) - eye.position);
        weapons.Attack();

        Assert.Equal(hurts ? 100f - weapons.pistolDamage : 100f, enemy.GetComponent<Character>()!.lives);
    }

    [Fact]
    public void An_empty_magazine_reloads_by_itself_from_the_spare_rounds()
    {
        var body = Body(Vector3.Zero);
        var weapons = body.GetComponent<FpsWeaponHandler>()!;
        weapons.GiveWeapon(FpsWeaponKind.Pistol, 14);
        Assert.Equal((12, 2), (weapons.inMagazine, weapons.spareAmmo));
        // Waiting one interval after each shot keeps the next from being refused, so twelve calls
        // empty the magazine of twelve.
        for (int i = 0; i < 12; i++)
        {
            weapons.Attack();
            host.RunSeconds(weapons.pistolInterval);
        }
        Assert.Equal(0, weapons.inMagazine);
        Assert.True(weapons.reloading);
        weapons.Attack();                          // no shot while reloading
        Assert.Equal(12, weapons.shots);
        // The reload is already under way, so a full reloadTime is enough to finish it. Only the 2
        // spare rounds are left to load, which leaves the magazine part full.
        host.RunSeconds(weapons.reloadTime);
        Assert.Equal((2, 0), (weapons.inMagazine, weapons.spareAmmo));
    }
}
