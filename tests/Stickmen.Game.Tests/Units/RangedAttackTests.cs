/*
 * Drives archers, arrows and energy balls frame by frame in a test host and checks what each frame
 * did. The constructor registers small hand-built templates under resource paths; most tests spawn
 * from those paths, advance the host by frames or seconds, and read the state back from the
 * objects. Waits and counts assume 60 frames a second. The last tests of the first class, and the
 * flame test in the second, install the game's real content instead, and must do so before they
 * spawn or load from it. Vector results are compared through the tolerance comparer, because
 * physics steps leave rounding errors.
 */
using System.Numerics;
using Stickmen.Content;
using Stickmen.Game;
using Stickmen.Platform;

namespace Stickmen.Game.Tests.Units;

/// <summary>Archers' arrows (controller and legacy animated), arrows' contacts, and homing energy balls.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class RangedAttackTests : UnitTestBase
{
    const string ArcherPath = "Units/TestArcher";
    const string LegacyArcherPath = "Units/TestLegacyArcher";
    const string ArrowPath = "Game/TestArrow";
    const string HitFxPath = "Game/TestArrowHit";
    /// <summary>
    /// Not 1 on purpose of the arithmetic: with mass 1 a force and the acceleration it causes are
    /// the same number, so ignoring the mass would go unnoticed.
    /// </summary>
    const float ArrowMass = 2f;
    /// <summary>
    /// With a loop of one second, the loop fraction read from the animator is also the time in
    /// seconds since the loop began.
    /// </summary>
    const float AttackLoop = 1f;
    /// <summary>
    /// 48 frames at 60 per second, the spacing expected between shots of the legacy archer.
    /// </summary>
    const float LegacyClip = 0.8f;
    static float Dt => Time.deltaTime;

    public RangedAttackTests()
    {
        // Templates load one another by path while they are built: the arrow needs the hit effect,
        // and both archers need the arrow. Each path must therefore be registered by the time a
        // template using it is built.
        host.Resources.Register(HitFxPath, () => new GameObject("TestArrowHit"));
        host.Resources.Register(ArrowPath, () => BuildArrow(destroyOnEnemy: false));
        host.Resources.Register(ArcherPath, BuildArcher);
        host.Resources.Register(LegacyArcherPath, BuildLegacyArcher);
        // The ball is marked as the enemy's, so the ball tests put their targets on the player's
        // side.
        host.Resources.Register(ShootEnergyBall.BallPath, () =>
        {
            var ball = new GameObject("TestEnergyBall");
            ball.AddComponent(new EnergyBall { _isEnemy = true });
            return ball;
        });
    }

    /// <summary>
    /// The collider is a trigger, so a contact is reported to the arrow without the physics pushing
    /// it back. The flag chooses between an arrow that sticks in an enemy and one that is destroyed
    /// by the hit.
    /// </summary>
    static GameObject BuildArrow(bool destroyOnEnemy)
    {
        var go = new GameObject("TestArrow");
        go.AddComponent(new Rigidbody { mass = ArrowMass });
        go.AddComponent(new SphereCollider { isTrigger = true, radius = 0.1f });
        go.AddComponent(new Arrow { _hitFx = Resources.Load<GameObject>(HitFxPath), _destroyOnEnemyCollision = destroyOnEnemy });
        return go;
    }

    /// <summary>The test unit with a 1 s attack loop, a body collider round its spawner, and an archer.</summary>
    static GameObject BuildArcher()
    {
        var root = BuildUnit("TestArcher");
        root.GetComponent<Animator>()!.AddState("Attacking", AttackLoop);
        AddShooter(root);
        return root;
    }

    /// <summary>The same with a legacy clip player instead of an animation controller.</summary>
    static GameObject BuildLegacyArcher()
    {
        var root = new GameObject("TestLegacyArcher");
        // Speed 0 pins the unit, so only moving the target changes the distance between them. A
        // target 1 away is inside the stopping distance of 1.5, and one 3 away is outside it.
        root.AddComponent(new NavMeshAgent { speed = 0f, radius = 0.1f, stoppingDistance = 1.5f });
        var clips = root.AddComponent<Animation>();
        clips.AddClip("Idle", 1f, loop: true);
        clips.AddClip("Running", 0.8f, loop: true);
        // Not looped, unlike the other two clips: the clip has to end, since its end is what
        // triggers the next shot.
        clips.AddClip("Attacking", LegacyClip, loop: false);
        root.AddComponent(new Character { UnitType = UnitTypes.Archer, lives = 100f, damage = 10f, minAttackDistance = 5f, _animation = clips });
        var holder = new GameObject("Health");
        holder.transform.SetParent(root.transform, false);
        var bar = new GameObject("Healthbar");
        bar.transform.SetParent(holder.transform, false);
        bar.AddComponent<Slider>();
        new GameObject("selected object").transform.SetParent(root.transform, false);
        var shooter = AddShooter(root);
        // The shooter gets the same clip player as the character, so both follow one attack clip.
        shooter._animation = clips;
        return root;
    }

    /// <summary>
    /// Expects the root to carry its Character already, and links the two components both ways: the
    /// shooter knows its unit and the unit knows its shooter.
    /// </summary>
    static archer AddShooter(GameObject root)
    {
        root.AddComponent(new SphereCollider { radius = 0.5f, center = new Vector3(0, 1, 0) });
        var spawner = new GameObject("ArrowSpawner");
        spawner.transform.SetParent(root.transform, false);
        // 0.3 from the centre of a body sphere of radius 0.5, so each new arrow starts in contact
        // with its own archer.
        spawner.transform.localPosition = new Vector3(0, 1, 0.3f);   // inside the archer's own body
        var inHand = new GameObject("AnimationArrow");
        inHand.transform.SetParent(root.transform, false);
        // Starts hidden, so a test that sees it active knows the shooter switched it on.
        inHand.SetActive(false);
        var unit = root.GetComponent<Character>()!;
        var shooter = root.AddComponent(new archer
        {
            arrow = Resources.Load<GameObject>(ArrowPath),
            arrowSpawner = spawner,
            animationArrow = inHand,
            _character = unit,
        });
        unit._archer = shooter;
        return shooter;
    }

    /// <summary>
    /// The animator's normalized time keeps counting whole loops, so 3.25 means a quarter into the
    /// fourth loop; removing the floor leaves 0.25.
    /// </summary>
    static float LoopFraction(Animator a)
    {
        float n = a.GetCurrentAnimatorStateInfo(0).normalizedTime;
        return n - MathF.Floor(n);
    }

    /// <summary>An archer and an enemy within its stopping distance, ordered to attack and fighting.</summary>
    (archer Archer, Character Target) ArcherInContact(string path = ArcherPath)
    {
        var unit = Spawn(Vector3.Zero, path: path);
        // The huge number of lives keeps the target alive through long fights, so the archer does
        // not lose it halfway through a test.
        var target = Spawn(new Vector3(1, 0, 0), enemy: true, setup: u => u.lives = 1e6f);
        host.Run(1);
        Attack();
        // The attack command alone gives no target; the unit finds one only at its next search, so
        // the fight starts after this wait.
        RunPastSearch();
        Assert.True(unit.IsAttacking);
        return (unit.GetComponent<archer>()!, target);
    }

    [Fact]
    public void A_controller_animated_archer_releases_one_arrow_per_loop_at_95_percent_and_holds_one_between_25_and_95()
    {
        var (shooter, _) = ArcherInContact();
        var animator = shooter.GetComponent<Animator>()!;
        var inHand = shooter.animationArrow!;
        // An arrow may already have been fired while the fight was being set up; taking it as the
        // baseline keeps it out of the count.
        var last = shooter.newArrow;
        int shots = 0, loopsPastRelease = 0;
        float previous = LoopFraction(animator);
        for (int frame = 0; frame < (int)(4.5f * 60); frame++)
        {
            host.Run(1);
            Assert.Equal("Attacking", animator.currentState);
            float t = LoopFraction(animator);
            // The crossing counts, not the level: at 60 frames a loop, the fraction stays at or
            // above 0.95 for about three frames, but only the first of them may fire.
            bool enteredRelease = t >= 0.95f && previous < 0.95f;
            if (enteredRelease) loopsPastRelease++;
            bool fired = !ReferenceEquals(shooter.newArrow, last);
            last = shooter.newArrow;
            // Checks both directions: no shot without a crossing, and no crossing without a shot
            // in that same frame.
            Assert.True(fired == enteredRelease, $"t = {t:0.000}: fired {fired}");
            if (fired) shots++;
            // Both limits are exclusive, so the arrow in the hand is already hidden in the frame
            // that releases the real one.
            Assert.True(inHand.activeSelf == (t > 0.25f && t < 0.95f), $"t = {t:0.000}: in hand {inHand.activeSelf}");
            previous = t;
        }
        // 4.5 loops contain four or five crossings depending on where in the loop the watch
        // begins; from this starting point there are four.
        Assert.Equal(4, shots);
        Assert.Equal(loopsPastRelease, shots);
    }

    public static TheoryData<bool, Vector3> AimCases => new()
    {
        // No target: the castle position, ahead along +x and 3 up (the height term lifts the shot).
        { false, new Vector3(10, 3, 0) },
        // A target wins over the castle; the archer turns to it first.
        { true, new Vector3(0, 0, -8) },
    };

    [Theory]
    [MemberData(nameof(AimCases))]
    public void The_launch_force_scales_with_the_distance_to_the_aim_point_in_the_archers_frame(bool withTarget, Vector3 aim)
    {
        var unit = Spawn(Vector3.Zero, path: ArcherPath);
        unit.transform.rotation = VectorMath.LookRotation(Vector3.UnitX);
        // With a target set, the castle position stays at a different place, so aiming at the
        // wrong one of the two would change both the direction and the force.
        unit.castleAttackPosition = withTarget ? new Vector3(10, 3, 0) : aim;
        if (withTarget) unit.currentTarget = Dummy(aim);
        host.Run(1);
        var shooter = unit.GetComponent<archer>()!;

        // Called directly, so the shot does not depend on the animation reaching its release
        // point. The force itself is applied in the following step.
        shooter.ShootVisualArrow();
        host.Run(1);

        float d = aim.Length();
        Assert.Equal(d, shooter.shootingForce, 3);
        var forward = Vector3.Normalize(aim.Flat());
        Assert.Equal(forward, unit.transform.forward, new Vector3Tolerance(1e-4f));
        // For the castle at (10, 3, 0), d is about 10.44, giving about 574 forward and 125 + 135 =
        // 260 up. For the target at (0, 0, -8), d is 8, giving 440 forward and 96 up.
        var expected = forward * (55f * d) + Vector3.UnitY * (12f * d + 45f * aim.Y);
        // One step of the force (and gravity) made the arrow's speed.
        var body = shooter.newArrow!.GetComponent<Rigidbody>()!;
        // From rest, one step gives velocity = (force / mass + gravity) * Dt; this solves that for
        // the force.
        var force = (body.velocity / Dt - Physics.gravity) * ArrowMass;
        // The tolerance is a thousandth of the force's length, because dividing by the short time
        // step magnifies rounding errors.
        Assert.Equal(expected, force, new Vector3Tolerance(expected.Length() * 1e-3f));
        Assert.False(shooter.addArrowForce);

        // Applied once: the next step adds only gravity.
        var before = body.velocity;
        host.Run(1);
        Assert.Equal(before + Physics.gravity * Dt, body.velocity, new Vector3Tolerance(1e-3f));
    }

    /// <summary>
    /// Arrows stick in objects tagged "Enemy", and this archer carries that tag while its arrow
    /// starts inside its collider. The contact with the shooter itself has to be ignored, or the
    /// arrow would stop at once.
    /// </summary>
    [Fact]
    public void An_arrow_inside_its_own_enemy_archer_flies_on()
    {
        var unit = Spawn(Vector3.Zero, enemy: true, path: ArcherPath);
        unit.castleAttackPosition = new Vector3(0, 0, 12);
        host.Run(1);
        var shooter = unit.GetComponent<archer>()!;
        // Guards the precondition: without the tag the arrow would fly on anyway and the test
        // would prove nothing.
        Assert.True(unit.CompareTag("Enemy"));

        shooter.ShootVisualArrow();
        var arrow = shooter.newArrow!;
        var start = arrow.transform.position;
        host.Run(10);

        // A stuck arrow would have a parent, a kinematic body and a created effect, so each of
        // these is ruled out before the distance flown is checked.
        var body = arrow.GetComponent<Rigidbody>()!;
        Assert.Null(arrow.transform.parent);
        Assert.False(body.isKinematic);
        Assert.False(arrow.GetComponent<Arrow>()!._createdFX);
        Assert.True(arrow.transform.position.Z > start.Z + 0.5f);
    }

    /// <summary>
    /// The two enemy cases meet the same obstacle and differ only in the arrow's own flag.
    /// </summary>
    public enum Meets { EnemyUnit, EnemyUnitDestroying, BattleGround, PlayerUnit }

    [Theory]
    [InlineData(Meets.EnemyUnit)]
    [InlineData(Meets.EnemyUnitDestroying)]
    [InlineData(Meets.BattleGround)]
    [InlineData(Meets.PlayerUnit)]
    public void An_arrow_sticks_in_enemies_vanishes_on_the_ground_passes_player_units_and_is_gone_after_a_second_and_a_half(Meets meets)
    {
        // The registered arrow has the destroy flag off, so the destroying variant is built here
        // as a separate template.
        var template = meets == Meets.EnemyUnitDestroying ? BuildPrefab(() => BuildArrow(destroyOnEnemy: true)) : Template(ArrowPath);
        var obstacle = new GameObject("Obstacle", new Vector3(0, 1, 3))
        {
            tag = meets switch { Meets.BattleGround => "Battle ground", Meets.PlayerUnit => "Knight", _ => "Enemy" },
        };
        obstacle.AddComponent(new BoxCollider { size = new Vector3(2, 2, 0.5f) });
        var arrow = EngineObject.Instantiate(template, new Vector3(0, 1, 0), Quaternion.Identity);
        var body = arrow.GetComponent<Rigidbody>()!;
        body.useGravity = false;
        // Without gravity the path is a straight line. The obstacle's near face is at z = 2.75 and
        // the arrow's radius is 0.1, so they touch after about 0.44 s; an arrow that is not
        // stopped reaches z = 4.8 by 0.8 s.
        body.velocity = new Vector3(0, 0, 6);

        host.RunSeconds(0.8f);

        switch (meets)
        {
            case Meets.EnemyUnit:
                Assert.True(arrow);
                Assert.Same(obstacle.transform, arrow.transform.parent);
                Assert.True(body.isKinematic);
                Assert.Equal(Vector3.Zero, body.velocity);
                Assert.True(arrow.GetComponent<Arrow>()!._createdFX);
                // Stuck: it moves with what it hit.
                var offset = arrow.transform.position - obstacle.transform.position;
                obstacle.transform.position += new Vector3(4, 0, 0);
                Assert.Equal(offset, arrow.transform.position - obstacle.transform.position, new Vector3Tolerance(1e-4f));
                break;
            case Meets.EnemyUnitDestroying or Meets.BattleGround:
                // An engine object converts to false once it has been destroyed, even though the
                // reference is still held.
                Assert.False(arrow);
                break;
            case Meets.PlayerUnit:
                Assert.True(arrow);
                Assert.Null(arrow.transform.parent);
                // The far face of the obstacle is at z = 3.25, so beyond 3.5 the arrow has passed
                // right through.
                Assert.True(arrow.transform.position.Z > 3.5f);
                break;
        }
        // Instances carry the "(Clone)" suffix, so the effect template itself is not counted. Hits
        // on enemies leave exactly one effect; the ground and player units leave none.
        int effects = host.Objects.All.Count(o => o.name == "TestArrowHit(Clone)");
        Assert.Equal(meets is Meets.EnemyUnit or Meets.EnemyUnitDestroying ? 1 : 0, effects);

        // Brings the total to 1.55 s, just past the arrow's lifetime of a second and a half. The
        // obstacle must outlive an arrow that became its child.
        host.RunSeconds(0.75f);
        Assert.False(arrow);
        Assert.True(obstacle);
    }

    /// <summary>
    /// The build has to run while the scope is open, so that the result is a template and not a
    /// live object in the scene; the using statement closes the scope even if the build throws.
    /// </summary>
    GameObject BuildPrefab(Func<GameObject> build)
    {
        using (host.BuildingPrefab()) return build();
    }

    [Fact]
    public void A_legacy_animated_archer_fires_once_per_clip_and_stops_when_the_unit_stops_attacking()
    {
        var (shooter, target) = ArcherInContact(LegacyArcherPath);
        var unit = shooter.GetComponent<Character>()!;
        Assert.True(shooter.ArcherCanShoot);

        var firedAt = new List<int>();
        var last = shooter.newArrow;
        // 240 frames at 48 per clip make about five shots; the range checked below leaves one
        // either way for the phase at the start.
        for (int frame = 0; frame < 4 * 60; frame++)
        {
            host.Run(1);
            if (ReferenceEquals(shooter.newArrow, last)) continue;
            last = shooter.newArrow;
            firedAt.Add(frame);
        }
        // Each clip end starts the next clip and shot.
        Assert.InRange(firedAt.Count, 4, 6);
        // Pairs each shot with the next one. A gap is 48 frames, with up to two more allowed
        // because a clip's end is noticed only on a whole frame.
        Assert.All(firedAt.Zip(firedAt.Skip(1), (a, b) => b - a), gap => Assert.InRange(gap, LegacyClip * 60, LegacyClip * 60 + 2));
        Assert.False(shooter.ArcherCanShoot);

        // Right after a shot the unit falls back out of reach (it runs instead of fighting).
        while (ReferenceEquals(shooter.newArrow, last)) host.Run(1);
        last = shooter.newArrow;
        // Out of the stopping distance, and the unit cannot follow at speed 0. The 2 s that follow
        // cover two clip lengths, so an archer that kept firing at each clip end would be caught.
        target.transform.position = new Vector3(3, 0, 0);
        host.RunSeconds(2f);
        Assert.False(unit.IsAttacking);
        Assert.Same(last, shooter.newArrow);

        // Back in reach: shooting again.
        target.transform.position = new Vector3(1, 0, 0);
        host.RunSeconds(1f);
        Assert.True(unit.IsAttacking);
        Assert.NotSame(last, shooter.newArrow);
    }

    /// <summary>
    /// Counts live balls only: another test expects 0 here although the ball's template has been
    /// loaded.
    /// </summary>
    static int Balls() => Host.Current.Objects.FindObjectsOfType<EnergyBall>().Count;

    [Fact]
    public void An_emitter_launches_its_first_ball_two_seconds_after_it_starts_then_one_every_two_seconds()
    {
        // At 10 units per second a ball needs about 9.5 s to get there, longer than the 7 s
        // watched.
        Dummy(new Vector3(95, 0, 0), enemy: false);   // far enough that no ball arrives during the test
        new GameObject("Emitter", new Vector3(0, 2, 0)).AddComponent<ShootEnergyBall>();
        var launches = new List<int>();
        int seen = 0;
        for (int frame = 1; frame <= 7 * 60; frame++)
        {
            host.Run(1);
            // A rise in the count stands for a launch, which holds only because no ball disappears
            // while the test runs.
            int now = Balls();
            if (now > seen) launches.Add(frame);
            seen = now;
        }
        // Launches at about 2, 4 and 6 s fit into the 7 s; the fourth would come at 8 s.
        Assert.Equal(3, launches.Count);
        // Frame 1 is the emitter's first update.
        Assert.InRange(launches[0], 120, 121);
        // One frame of slack, since adding up frame times can cross the two seconds a frame late.
        Assert.All(launches.Zip(launches.Skip(1), (a, b) => b - a), gap => Assert.InRange(gap, 120, 121));
    }

    /// <summary>A ball started right at the aim point over the target, so it hits in its first update.</summary>
    GameObject BallAt(GameObject target) =>
        EngineObject.Instantiate(Template(ShootEnergyBall.BallPath), target.transform.position + new Vector3(0, 2, 0), Quaternion.Identity);

    /// <summary>
    /// A Giant loses one draw of 7 to 14 and the two bot types lose two such draws, hence 14 to 28.
    /// A Skeleton loses nothing, yet the ball that hits it still disappears.
    /// </summary>
    [Theory]
    [InlineData(UnitTypes.Giant, 7, 14)]
    [InlineData(UnitTypes.Bot, 14, 28)]
    [InlineData(UnitTypes.BotAlien, 14, 28)]
    [InlineData(UnitTypes.Skeleton, 0, 0)]
    public void An_energy_ball_removes_whole_amounts_within_the_types_range(UnitTypes type, int min, int max)
    {
        // Even 400 hits of 28 take only 11,200 lives, so the target survives. Floats hold whole
        // numbers exactly at this size, so subtracting gives the exact loss.
        var target = Spawn(new Vector3(0, 0, 0), setup: u => { u.UnitType = type; u.lives = 1e6f; });
        host.Run(1);
        var amounts = new List<int>();
        // The extremes must actually turn up, not merely bound the results, and for two draws that
        // takes both at their lowest or both at their highest; hence the many hits.
        for (int i = 0; i < 400; i++)
        {
            float before = target.lives;
            var ball = BallAt(target.gameObject);
            host.Run(2);
            Assert.False(ball);
            float amount = before - target.lives;
            Assert.Equal(MathF.Round(amount), amount);
            amounts.Add((int)amount);
        }
        Assert.Equal(min, amounts.Min());
        Assert.Equal(max, amounts.Max());
        // Two draws, not one doubled: odd totals occur.
        if (max == 28) Assert.Contains(amounts, a => a % 2 == 1);
    }

    [Fact]
    public void A_ball_reaches_a_unit_five_units_away_in_about_half_a_second()
    {
        var target = Spawn(new Vector3(5, 0, 0), setup: u => { u.UnitType = UnitTypes.Giant; u.lives = 1000f; });
        host.Run(1);
        // Starts level with the aim point, 5 units from it. The hit comes after 4.8 units, or 0.48
        // s, which is 28.8 frames.
        EngineObject.Instantiate(Template(ShootEnergyBall.BallPath), new Vector3(0, 2, 0), Quaternion.Identity);
        int frames = 0;
        // The cap makes a ball that never arrives fail the range check instead of hanging the
        // test.
        while (target.lives == 1000f && frames < 120) { host.Run(1); frames++; }
        // 10 units per second, hitting within 0.2 of the aim point 2 above the target's feet.
        Assert.InRange(frames, 28, 30);
        Assert.Equal(0, Balls());
    }

    [Fact]
    public void A_ball_whose_target_dies_vanishes_in_the_next_frame_and_never_hits_another_unit()
    {
        // One unit nearer than the bystander, so the ball picks this one; the bystander is the
        // obvious next choice if the ball were to search again.
        var target = Spawn(new Vector3(30, 0, 0));
        var bystander = Spawn(new Vector3(31, 0, 0), setup: u => u.lives = 1000f);
        host.Run(1);
        var ball = EngineObject.Instantiate(Template(ShootEnergyBall.BallPath), Vector3.Zero, Quaternion.Identity);
        host.Run(10);
        Assert.Same(target.gameObject, ball.GetComponent<EnergyBall>()!.currentTarget);

        target.lives = 0f;
        host.Run(1);              // the target dies and is gone at the end of this frame
        Assert.False(target);
        Assert.True(ball);
        host.Run(1);              // the ball's first look at the empty target
        Assert.False(ball);
        // Long enough to matter: in 3 s a ball flies 30 units, which with the distance already
        // covered would bring it to the bystander.
        host.RunSeconds(3f);
        Assert.Equal(1000f, bystander.lives);
    }

    // ---------------------------------------------------------------- the real templates

    [Theory]
    [InlineData(false)]   // an open field: the arrow comes down near the target's feet
    [InlineData(true)]    // an enemy unit: the arrow goes in and stays
    public void The_archer_template_shoots_an_arc_that_comes_down_at_a_target_13_units_away(bool realEnemy)
    {
        ContentInstaller.Install(host);
        // The tag is what makes an arrow vanish on touching the ground, which is how the
        // open-field case ends.
        Ground.Build(new Vector2(100, 100), new Color(0.4f, 0.6f, 0.3f), seed: 1).tag = "Battle ground";
        var archerUnit = Spawn(Vector3.Zero, path: "Units/Archer");
        var aim = new Vector3(12.9f, 0, 0);
        GameObject target = realEnemy
            ? Spawn(aim, enemy: true, path: "Units/Knight", setup: u => u.lives = 1e6f).gameObject
            : Dummy(aim);
        host.Run(1);
        Attack();
        var shooter = archerUnit.GetComponent<archer>()!;
        while (!shooter.newArrow && host.Clock.timeSinceLevelLoad < 5f) host.Run(1);
        var arrow = shooter.newArrow!;
        // The wait above gives up after 5 s, so this turns a missing shot into a clear failure
        // instead of a null reference below.
        Assert.True(arrow, "no arrow within 5 s");

        float spawnHeight = arrow.transform.position.Y, peak = spawnHeight;
        var landed = arrow.transform.position;
        // Ends in one of two ways: the body turns kinematic because the arrow stuck in a unit, or
        // the arrow is destroyed.
        while (arrow && !arrow.GetComponent<Rigidbody>()!.isKinematic)
        {
            host.Run(1);
            // A destroyed arrow has no position to read, so the last one seen alive stays as the
            // landing point.
            if (!arrow) break;
            landed = arrow.transform.position;
            peak = MathF.Max(peak, landed.Y);
        }
        Assert.True(peak > spawnHeight + 0.3f, $"no arc: peak {peak:0.00} from {spawnHeight:0.00}");
        // Between 10.4 and 15.4 units from the archer, measured over the ground only, so the
        // height at impact does not count.
        Assert.InRange(landed.Flat().Length(), aim.X - 2.5f, aim.X + 2.5f);
        Assert.InRange(MathF.Abs(landed.Z), 0f, 0.5f);
        if (realEnemy)
        {
            Assert.True(arrow);
            Assert.Same(target.transform, arrow.transform.parent);
        }
        else Assert.False(arrow);
    }

    /// <summary>
    /// Emitters launch balls that belong to the enemy side, so a troop type listed for the player
    /// must not carry one, not even on an inactive child, which the search includes.
    /// </summary>
    [Fact]
    public void Energy_emitters_are_only_on_enemy_only_types()
    {
        ContentInstaller.Install(host);
        static bool HasEmitter(string type) =>
            Resources.Load<GameObject>("Units/" + type)!.GetComponentsInChildren<ShootEnergyBall>(true).Length > 0;
        foreach (var type in RangedPrefabs.EnergyEmitterTypes) Assert.True(HasEmitter(type), type);
        foreach (var troop in ContentFiles.LoadTroops())
            Assert.False(HasEmitter(troop.type), $"{troop.type} is in troops.json but its balls belong to the opponent");
        Assert.True(Resources.Load<GameObject>(ShootEnergyBall.BallPath)!.GetComponent<EnergyBall>()!.IsEnemy());
    }

    [Theory]
    [InlineData("Archer", true, false, "")]
    [InlineData("Rifleman", false, true, "Smoke")]
    [InlineData("ScifiRifleman", false, true, "Smoke")]
    [InlineData("Pyro", false, false, "Flame")]
    public void Ranged_templates_carry_their_shooting_parts(string type, bool arrows, bool flash, string particles)
    {
        ContentInstaller.Install(host);
        var unit = Resources.Load<GameObject>("Units/" + type)!;
        var shooter = unit.GetComponent<archer>()!;
        var character = unit.GetComponent<Character>()!;
        Assert.Same(shooter, character._archer);
        // True only if all three arrow parts are present, so for types without arrows one missing
        // part is enough to pass.
        Assert.Equal(arrows, shooter.arrow != null && shooter.arrowSpawner != null && shooter.animationArrow != null);
        Assert.Equal(flash, shooter._muzzleFlash != null);
        // Joining the names checks their number and order at once; an empty string means no
        // particles at all.
        Assert.Equal(particles, string.Join(",", shooter._particles.Select(p => p.name)));
        Assert.Equal(shooter._particles, character._particles);
    }
}

/// <summary>Compares vectors component by component within a tolerance.</summary>
sealed class Vector3Tolerance(float tolerance) : IEqualityComparer<Vector3>
{
    /// <summary>
    /// A NaN component makes its comparison false, so a broken vector never passes as equal.
    /// </summary>
    public bool Equals(Vector3 a, Vector3 b) => MathF.Abs(a.X - b.X) <= tolerance && MathF.Abs(a.Y - b.Y) <= tolerance && MathF.Abs(a.Z - b.Z) <= tolerance;
    /// <summary>
    /// Vectors within the tolerance count as equal and so must share a hash code. Nearness can
    /// chain from one vector to the next without end, so only a constant satisfies that.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}

/// <summary>Units of one type each switch their own shooting effect.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class ShootingEffectTests : UnitTestBase
{
    [Fact]
    public void One_pyros_flame_going_on_and_off_leaves_another_pyros_flame_alone()
    {
        ContentInstaller.Install(host);
        const string path = "Units/Pyro";
        var attacker = Spawn(Vector3.Zero, path: path);
        // On the other side and 40 units away, and the attack command below goes to the player's
        // side only, so nothing but shared state could light this flame.
        var idle = Spawn(new Vector3(40, 0, 0), enemy: true, path: path);
        Dummy(new Vector3(0, 0, 2));
        static ParticleSystem Flame(Character unit) => unit.GetComponent<archer>()!._particles.Single();
        // The units switch their flames off when they start, so they need to have run before the
        // first check.
        host.Run(2);
        Assert.Equal((false, false), (Flame(attacker).isEmitting, Flame(idle).isEmitting));

        Attack();
        int lit = 0;
        while (!Flame(attacker).isEmitting && lit < 300) { host.Run(1); lit++; }
        // 27 frames are 0.45 s; the limit of 300 above only stops an endless wait.
        Assert.Equal(27, lit);   // the attack's particle delay
        host.Run(30);

        Assert.True(Flame(attacker).particleCount > 0);
        Assert.False(Flame(idle).isEmitting);
        Assert.Equal(0, Flame(idle).particleCount);
        // Built emitting; only the units switch theirs off when they start.
        Assert.True(Template(path).GetComponent<archer>()!._particles.Single().emission.enabled);

        // Now the other way round: lighting one and putting out the other must not cancel each
        // other, as they would if both units drove one particle system.
        idle.GetComponent<archer>()!.SetShootParticles(true);
        attacker.GetComponent<archer>()!.SetShootParticles(false);
        Assert.Equal((false, true), (Flame(attacker).isEmitting, Flame(idle).isEmitting));
    }
}
