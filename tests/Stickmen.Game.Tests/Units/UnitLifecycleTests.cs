/*
 * Follows single units from spawning through start-up, commands, damage and healing to death, on
 * the small template that UnitTestBase registers. Spawn applies a test's setup first and then
 * registers the unit on its side, all before any frame runs; the first host.Run(1) lets the unit
 * start, and a unit below 1 life also dies in it. Tests that need a target give an attack command
 * and then call RunPastSearch, since units look for opponents only at intervals. Kill counts and
 * troop lists are static, so these tests share the game statics collection.
 */
using System.Numerics;
using Stickmen.Game;
using Stickmen.Platform;

namespace Stickmen.Game.Tests.Units;

[Collection(GameStaticsCollection.Name)]
public sealed class UnitLifecycleTests : UnitTestBase
{
    /// <summary>
    /// The two flags give both sides the same threshold; 0.999 and 1 sit on either side of it.
    /// </summary>
    [Theory]
    [InlineData(false, 0.5f, true)]
    [InlineData(true, 0.5f, true)]
    [InlineData(true, 0.999f, true)]
    [InlineData(true, 1f, false)]   // below 1 is dead, 1 is not
    [InlineData(false, 1f, false)]
    public void A_unit_below_1_dies_in_its_first_frame(bool enemy, float lives, bool dies)
    {
        var unit = Spawn(new Vector3(3, 0, 4), enemy, u => u.lives = lives);
        var go = unit.gameObject;

        host.Run(1);

        Assert.Equal(!dies, EngineObject.IsAlive(go));
        // A dead unit has to leave both the list of all units and the troop list, whichever side
        // it was on.
        Assert.Equal(!dies, GameModel.PlayerAllUnits.Contains(go) || GameModel.EnemyAllUnits.Contains(go));
        Assert.Equal(!dies, GameModel.PlayerTroops.Contains(go.transform) || GameModel.EnemyTroops.Contains(go.transform));
        // The counter rises only for a dead enemy; the base class resets the manager's statics, so
        // it starts from zero.
        Assert.Equal(dies && enemy ? 1 : 0, Manager.enemiesKilled);
        var blood = GameObject.Find("BloodRedDarker(Clone)");
        Assert.Equal(dies, blood != null);
        // Blood appears 2 above the unit's own position: a unit at (3, 0, 4) gives (3, 2, 4).
        if (dies) Assert.Equal(new Vector3(3, 2, 4), blood!.transform.position);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_unit_with_its_own_blood_and_body_leaves_them_turned_like_itself(bool enemy)
    {
        // Both factories are registered before Spawn, because the setup callback loads them by
        // path.
        host.Resources.Register("Test/Blood", () => new GameObject("OwnBlood"));
        host.Resources.Register("Test/Body", () =>
        {
            var body = new GameObject("Body");
            body.AddComponent<UnitColors>();
            return body;
        });
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        var unit = Spawn(new Vector3(-2, 0, 1), enemy, u =>
        {
            u.lives = 0f;
            u._bloodPrefab = Template("Test/Blood");
            u._ragdollPrefab = Template("Test/Body");
            u.transform.rotation = turn;
        });

        host.Run(1);

        // A unit's own blood replaces the common one rather than adding to it.
        Assert.Null(GameObject.Find("BloodRedDarker(Clone)"));
        var blood = GameObject.Find("OwnBlood(Clone)")!;
        Assert.Equal(new Vector3(-2, 2, 1), blood.transform.position);
        // The dot product of two unit quaternions is 1 for equal rotations, so this allows only
        // rounding error.
        Assert.True(Quaternion.Dot(turn, blood.transform.rotation) > 0.9999f);
        var body = GameObject.Find("Body(Clone)")!;
        Assert.Equal(new Vector3(-2, 0, 1), body.transform.position);
        Assert.True(Quaternion.Dot(turn, body.transform.rotation) > 0.9999f);
        Assert.Equal(enemy, body.GetComponent<UnitColors>()!.IsEnemy);
    }

    /// <summary>
    /// From half of the 100 lives upwards the result is exactly 100; from 0 it may land anywhere
    /// between 10 and 100.
    /// </summary>
    [Theory]
    [InlineData(60f, 100f, 100f)]  // from half health up: always full
    [InlineData(50f, 100f, 100f)]
    [InlineData(0f, 10f, 100f)]
    [InlineData(99.5f, 100f, 100f)]
    public void Healing_stays_within_its_bounds(float before, float atLeast, float atMost)
    {
        var unit = Spawn(Vector3.Zero);
        host.Run(1);
        var slider = unit.healthbar!.GetComponent<Slider>()!;

        // Repeated because the healed amount may differ from call to call; lives are set back each
        // time so that one healing does not build on the last.
        for (int i = 0; i < 40; i++)
        {
            unit.lives = before;
            unit.RestoreHealth();
            Assert.InRange(unit.lives, atLeast, atMost);
            Assert.Equal(unit.lives, slider.value);
        }
    }

    /// <summary>
    /// The limit itself is kept: 0.09 is replaced by 2.5, while 0.1 stays 0.1.
    /// </summary>
    [Theory]
    [InlineData(0f, 2.5f)]
    [InlineData(0.09f, 2.5f)]
    [InlineData(0.1f, 0.1f)]
    [InlineData(3f, 3f)]
    public void A_stopping_distance_below_0_1_becomes_2_5(float fromTemplate, float expected)
    {
        // Set through the setup callback so that the value is in place before start-up reads it.
        var unit = Spawn(Vector3.Zero, setup: u => u.GetComponent<NavMeshAgent>()!.stoppingDistance = fromTemplate);
        host.Run(1);

        Assert.Equal(expected, unit.agent!.stoppingDistance);
        Assert.Equal(expected, unit.defaultStoppingDistance);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_health_bar_appears_once_hurt_in_the_sides_colour(bool enemy)
    {
        var unit = Spawn(Vector3.Zero, enemy);
        // The dummy stands on the opposite side, so the attack command has something to find.
        Dummy(new Vector3(20, 0, 0), enemy: !enemy);
        host.Run(1);
        Assert.False(unit.health!.activeSelf);
        Assert.False(unit.selectedObject!.activeSelf);
        var slider = unit.healthbar!.GetComponent<Slider>()!;
        Assert.Equal(100f, slider.maxValue);

        // Being hurt is combined with an attack command and 30 frames, after which the bar must be
        // visible and show 40 of 100.
        unit.lives = 40f;
        Attack(enemySide: enemy);
        RunPastSearch();

        Assert.True(unit.health.activeSelf);
        Assert.Equal(40f, slider.value);
        Assert.Equal(enemy ? Red : Cyan, slider.fillRect!.GetComponent<Image>()!.color);
    }

    [Fact]
    public void A_template_without_its_children_logs_and_the_unit_still_fights()
    {
        // This template has only a Character: no agent, animator, health bar or selection marker.
        host.Resources.Register("Units/Bare", () =>
        {
            var root = new GameObject("Bare");
            root.AddComponent<Character>().lives = 50f;
            return root;
        });
        var unit = Spawn(Vector3.Zero, path: "Units/Bare", setup: u => { u.minAttackDistance = 5f; u.damage = 10f; });
        var opponent = Spawn(new Vector3(1, 0, 0), enemy: true);
        host.Run(1);

        Assert.Contains(log.Errors, e => e.Contains("\"Health\"", StringComparison.Ordinal));
        Assert.Contains(log.Errors, e => e.Contains("\"selected object\"", StringComparison.Ordinal));
        Assert.NotNull(unit.agent); // added, and said so
        // Lowers the lives after start-up so that the unit also fights while hurt with no bar to
        // show it.
        unit.lives = 20f;
        Attack();
        host.RunSeconds(2);

        Assert.True(opponent.lives < 100f);
    }

    [Fact]
    public void An_enemy_gets_a_first_person_damage_receiver_and_a_scenery_clearer_before_it_starts()
    {
        // No frame has run when the next four checks are made, so they cover what Spawn alone
        // brings about, SetIsEnemy included.
        var enemy = Spawn(new Vector3(5, 0, 5), enemy: true);

        Assert.True(enemy._isEnemy);
        Assert.Equal("Player Castle", enemy.attackCastleTag);
        Assert.NotNull(enemy.GetComponent<FpsDamageReceiver>());
        Assert.Equal(new Vector3(5, 0, 5), GameObject.Find("TempDestroyOverlapping(Clone)")!.transform.position);

        host.Run(1);
        enemy.GetComponent<FpsDamageReceiver>()!.Damage(30f);
        Assert.Equal(70f, enemy.lives);
    }

    [Fact]
    public void Enemy_units_obey_only_the_opponents_commands_and_player_units_only_the_players()
    {
        var player = Spawn(Vector3.Zero);
        var enemy = Spawn(new Vector3(4, 0, 0), enemy: true);
        host.Run(1);

        // The opponent's command comes first, so that a player unit wrongly reacting to it would
        // already hold a target at the check below.
        GameModel.OnOpponentSelectAttackInvoke();
        RunPastSearch();
        Assert.Null(player.currentTarget);
        Assert.Same(player.gameObject, enemy.currentTarget);

        GameModel.OnPlayerSelectAttackInvoke();
        RunPastSearch();
        Assert.Same(enemy.gameObject, player.currentTarget);
    }

    [Theory]
    [InlineData(false, new[] { "OnPlayerAttackStart", "OnPlayerDefenseStart", "OnPlayerIdleStart", "OnPlayerWin" })]
    [InlineData(true, new[] { "OnOpponentAttackStart", "OnOpponentDefenseStart", "OnOpponentIdleStart" })]
    public void A_unit_listens_to_its_sides_commands_from_start_up_until_it_is_destroyed(bool enemy, string[] events)
    {
        var unit = Spawn(Vector3.Zero, enemy);
        // Spawning alone subscribes nothing; the handlers are added in the first frame.
        Assert.All(events, e => Assert.Equal(0, Subscribers(e)));

        host.Run(1);
        Assert.All(events, e => Assert.Equal(1, Subscribers(e)));
        // For an enemy this shows that it does not listen to the player's attack command as well.
        Assert.Equal(enemy ? 0 : 1, Subscribers("OnPlayerAttackStart"));

        // One more frame runs after Destroy before the handlers are counted again, and none may
        // remain.
        EngineObject.Destroy(unit.gameObject);
        host.Run(1);
        Assert.All(events, e => Assert.Equal(0, Subscribers(e)));
    }

    static int Subscribers(string eventName)
    {
        return GameModel.SubscriberCount(eventName);
    }
}
