/*
 * Runs small fights between spawned units and measures what contact does to lives, targets and
 * agents. A test places units, runs a frame, gives one side the attack command and runs past the
 * target search, since a unit has no opponent to hit before that. Damage is then taken as the
 * difference in lives or health over a fixed number of frames, 60 to the second. Commands and
 * troop lists go through the static GameModel, so the class shares the collection that keeps such
 * tests from running at the same time.
 */
using System.Numerics;
using Stickmen.Game;
using Stickmen.Platform;

namespace Stickmen.Game.Tests.Units;

[Collection(GameStaticsCollection.Name)]
public sealed class CombatTests : UnitTestBase
{
    /// <summary>
    /// With damage 10 and a factor of 2 a Giant loses 20 a second. The Goblin row keeps the Giant's
    /// factor in the table, so it also shows that one type's entry does not leak to another.
    /// </summary>
    [Theory]
    [InlineData(UnitTypes.Giant, 2f, 20f)]   // the table's factor for the target's type
    [InlineData(UnitTypes.Goblin, 2f, 10f)]  // no entry: full damage
    [InlineData(UnitTypes.Giant, 0f, 0f)]    // a factor of 0 is harmless
    public void Contact_takes_damage_times_the_factor_per_second(UnitTypes targetType, float giantFactor, float perSecond)
    {
        var attacker = Spawn(Vector3.Zero, setup: u =>
        {
            u.damage = 10f;
            u._unitDamageFactors.dictionary[UnitTypes.Giant] = giantFactor;
        });
        var target = Spawn(new Vector3(1, 0, 0), enemy: true, setup: u =>
        {
            // Lives far above the expected loss keep the target alive for the whole measurement,
            // so the difference is not cut short by its death.
            u.UnitType = targetType;
            u.lives = 1000f;
        });
        host.Run(1);
        Attack();
        RunPastSearch();
        Assert.Same(target.gameObject, attacker.currentTarget);

        float before = target.lives;
        host.Run(120);

        // 120 frames are 2 s, so the rows lose 40, 20 and 0 lives. The tolerance absorbs the float
        // sums of the single frames.
        Assert.Equal(perSecond * 2f, before - target.lives, 0.01f);
        Assert.True(attacker.IsAttacking); // in contact even when it does no harm
    }

    [Theory]
    [InlineData(1f, true)]   // within reach: the attack step resumes the agent and goes on hitting
    [InlineData(8f, false)]  // beyond minAttackDistance: the unit stands where it was stopped
    public void An_idle_command_stops_the_agent_but_a_target_within_reach_is_still_fought(float distance, bool fights)
    {
        var attacker = Spawn(Vector3.Zero, setup: u => u.GetComponent<NavMeshAgent>()!.speed = 3f);
        var target = Spawn(new Vector3(distance, 0, 0), enemy: true, setup: u => u.lives = 1000f);
        host.Run(1);
        Attack();
        RunPastSearch();
        Assert.Same(target.gameObject, attacker.currentTarget);

        GameModel.OnPlayerSelectIdleInvoke();
        // Checked before another frame runs: the command itself stops the agent, and only a later
        // attack step can resume it.
        Assert.True(attacker.agent!.isStopped);
        var at = attacker.transform.position;
        float lives = target.lives;
        host.Run(60);

        if (fights)
        {
            Assert.False(attacker.agent.isStopped);
            // One second of contact at the spawned unit's damage of 10 per second.
            Assert.Equal(10f, lives - target.lives, 0.01f);
        }
        else
        {
            Assert.True(attacker.agent.isStopped);
            // The agent has a speed of 3, so an agent that was not really stopped would have moved
            // visibly in these 60 frames.
            Assert.Equal(at, attacker.transform.position);
            Assert.Equal(lives, target.lives);
        }
    }

    [Fact]
    public void An_attack_command_leaves_a_stopped_unit_standing_until_a_target_comes_within_reach()
    {
        var unit = Spawn(Vector3.Zero, setup: u =>
        {
            // With no defence range the opponent 10 units away gives the unit no reason to move,
            // so the defence command leaves it stopped.
            u.defenseRange = 0f;
            u.GetComponent<NavMeshAgent>()!.speed = 3f;
        });
        var opponent = Spawn(new Vector3(10, 0, 0), enemy: true, setup: u => u.GetComponent<NavMeshAgent>()!.speed = 3f);
        host.Run(1);
        GameModel.OnPlayerSelectDefenseInvoke();
        host.Run(1);
        Assert.True(unit.agent!.isStopped);

        Attack();
        RunPastSearch();
        host.Run(30);
        // The command does give it a target; the unit knows its opponent and still stays at the
        // origin.
        Assert.Same(opponent.gameObject, unit.currentTarget);
        Assert.Equal(Vector3.Zero, unit.transform.position);

        // The opponent walks up; within reach the unit moves again.
        Attack(enemySide: true);
        // At speed 3 the opponent covers up to 9 of the 10 units in 3 s, enough to come within
        // reach.
        host.RunSeconds(3);
        Assert.False(unit.agent.isStopped);
    }

    [Fact]
    public void An_enemy_killed_in_a_fight_leaves_blood_leaves_both_lists_and_counts_as_a_kill()
    {
        var attacker = Spawn(Vector3.Zero, setup: u => u.damage = 60f);
        var victim = Spawn(new Vector3(1, 0, 0), enemy: true);
        // Kept before the fight, so the check for the destroyed object does not have to go through
        // the dead unit's component.
        var victimObject = victim.gameObject;
        host.Run(1);
        Attack();
        // At 60 damage a second, 100 lives last about 1.7 s, which leaves time for the death to be
        // handled within the 3 s.
        host.RunSeconds(3);

        Assert.False(EngineObject.IsAlive(victimObject));
        Assert.Empty(GameModel.EnemyTroops);
        Assert.Empty(GameModel.EnemyAllUnits);
        Assert.Equal(1, Manager.enemiesKilled);
        Assert.NotNull(GameObject.Find("BloodRedDarker(Clone)"));
        // The attacker goes on without a target.
        Assert.True(EngineObject.IsAlive(attacker));
        Assert.Equal(100f, attacker.lives);
    }

    /// <summary>
    /// The loss is a fixed rate, 0.1 a second or 0.01 with the low damage switch, so the enemy's
    /// damage of 50 must not show. Over 2 s that makes 0.2 or 0.02.
    /// </summary>
    [Theory]
    [InlineData(false, 0.1f)]
    [InlineData(true, 0.01f)]
    public void Enemies_in_contact_with_the_first_person_player_hurt_it_whatever_their_damage(bool lowDamage, float perSecond)
    {
        GameModel.LowPlayerFPSDamage = lowDamage;
        var body = new GameObject("FpsBody", new Vector3(2.3f, 0, 0));
        var receiver = body.AddComponent<FpsDamageReceiver>();
        body.AddComponent<FPSPlayer>()._damageHandler = receiver;
        // The default stopping distance keeps the enemy just beyond the 2 units that would hold the target.
        var enemy = Spawn(Vector3.Zero, enemy: true, setup: u =>
        {
            u.damage = 50f;
            u.GetComponent<NavMeshAgent>()!.stoppingDistance = 0f;
        });
        host.Run(1);
        Attack(enemySide: true);
        RunPastSearch();
        Assert.Same(body, enemy.currentTarget);

        float before = receiver.health;
        host.Run(120);

        Assert.Equal(perSecond * 2f, before - receiver.health, 1e-4f);
    }

    [Fact]
    public void An_enemy_next_to_the_first_person_player_keeps_hurting_it_through_later_searches()
    {
        // Within the 2 units that hold a target: the search keeps the body, and the body stays the one it hurts.
        var body = new GameObject("FpsBody", new Vector3(1.5f, 0, 0));
        var receiver = body.AddComponent<FpsDamageReceiver>();
        body.AddComponent<FPSPlayer>()._damageHandler = receiver;
        var enemy = Spawn(Vector3.Zero, enemy: true, setup: u => u.GetComponent<NavMeshAgent>()!.stoppingDistance = 0f);
        // A player unit farther off that the search walks past.
        Dummy(new Vector3(-6, 0, 0), enemy: false);
        host.Run(1);
        Attack(enemySide: true);
        RunPastSearch();
        Assert.Same(body, enemy.currentTarget);

        float before = receiver.health;
        host.Run(180);   // several searches of 0.444 s

        Assert.Same(body, enemy.currentTarget);
        // 180 frames are 3 s, so the loss is 0.3. About six searches fall in that time, and a lost
        // target after one of them would leave the sum short.
        Assert.Equal(0.1f * 3f, before - receiver.health, 1e-3f);
    }

    [Fact]
    public void Player_units_ignore_the_first_person_player()
    {
        var body = new GameObject("FpsBody", new Vector3(1, 0, 0));
        body.AddComponent<FPSPlayer>()._damageHandler = body.AddComponent<FpsDamageReceiver>();
        var unit = Spawn(Vector3.Zero);
        // The body stands at 1 unit and this opponent at 4, so a search that counted the body
        // would pick it as the nearer one.
        var opponent = Dummy(new Vector3(4, 0, 0));
        host.Run(1);
        Attack();
        RunPastSearch();

        Assert.Same(opponent, unit.currentTarget);
    }
}
