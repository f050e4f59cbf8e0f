/*
 * Tests CharacterAAA, the unit variant of the castle battle, in its steps, targets, damage, death
 * and gold mining. The constructor places a defence point for both sides, and Variant, Plain and
 * Part then add units and castle parts to the field. A unit reads its side's tactic when it
 * starts, so the tests set GameModel's tactic before the unit's first frame and afterwards steer
 * it through the Invoke methods. Plain units carry Character and serve as the contrast, because
 * the variant treats them differently from its own kind.
 */
using System.Numerics;
using Stickmen.Content;
using Stickmen.Game;
using Stickmen.Platform;

namespace Stickmen.Game.Tests.CastleBattle;

/// <summary>The castle-battle unit variant, on a bare field with sides' markers and the game's templates.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class CharacterAAATests : FieldTestBase
{
    /// <summary>
    /// Matches the marker placed by the constructor, so that drawn defence positions can be
    /// measured against it.
    /// </summary>
    static readonly Vector3 PlayerDefence = new(-20, 0, 0);

    public CharacterAAATests()
    {
        var player = new GameObject("Player side");
        var point = new GameObject("Player defence", PlayerDefence);
        player.AddComponent(new PlayerCastleVisuals { DefensePosPlayer = point });
        var enemy = new GameObject("Enemy side");
        var enemyPoint = new GameObject("Enemy defence", new Vector3(20, 0, 0));
        enemy.AddComponent(new EnemyCastleVisuals { DefensePosOpponent = enemyPoint });
        // Lets both side markers start before a test creates units that depend on the defence
        // positions.
        host.Run(1);
    }

    CharacterAAA Variant(Vector3 at, bool enemy = false, string type = "Knight")
    {
        var go = GameFactory.CreateGameObject(UnitPrefabs.VariantPrefix + type, at)!;
        var unit = go.GetComponent<CharacterAAA>()!;
        if (enemy) unit.SetIsEnemy();
        // The side is settled and the unit listed among its troops before its first frame, which
        // the caller runs.
        if (enemy) GameModel.AddEnemyTroop(go); else GameModel.AddPlayerTroop(go);
        return unit;
    }

    Character Plain(Vector3 at, bool enemy)
    {
        var go = GameFactory.CreateGameObject("Units/Knight", at)!;
        var c = go.GetComponent<Character>()!;
        if (enemy) { c.SetIsEnemy(); GameModel.AddEnemyTroop(go); } else GameModel.AddPlayerTroop(go);
        return c;
    }

    /// <summary>
    /// Runs a frame, so a part made before the unit is ready when that unit first looks for a
    /// castle.
    /// </summary>
    Castle Part(Vector3 at, string tag, float lives, float size)
    {
        var go = new GameObject("Part", at) { tag = tag };
        var part = go.AddComponent(new Castle { lives = lives, size = size });
        host.Run(1);
        return part;
    }

    [Fact]
    public void A_search_for_Character_never_finds_the_variant()
    {
        var unit = Variant(Vector3.Zero);
        // GetComponent would also return a derived type, so this holds only while CharacterAAA
        // does not inherit from Character. Code that looks for Character passes the variant by.
        Assert.Null(unit.GetComponent<Character>());
        Assert.False(typeof(Character).IsAssignableFrom(typeof(CharacterAAA)));
    }

    [Fact]
    public void Under_attack_it_walks_at_once_under_defence_to_a_point_within_25_of_its_own_sides_defence_position()
    {
        GameModel.PlayerTactic = TacticTypes.Attack;
        var attacker = Variant(Vector3.Zero);
        host.Run(1);
        // Assigning the tactic does not recall the unit already on the field: the attacker stays
        // in ActionAttack, and only the defender, started afterwards, runs to defence.
        GameModel.PlayerTactic = TacticTypes.Defend;
        var defender = Variant(Vector3.Zero);
        host.Run(1);
        Assert.Equal("ActionAttack", attacker.CurrentStepName);
        Assert.Equal("ActionRunToDefense", defender.CurrentStepName);
        // With the marker at X -20 the position may lie between -45 and 5.
        Assert.InRange(defender.defensePos.X - PlayerDefence.X, -25f, 25f);
        Assert.InRange(defender.defensePos.Z - PlayerDefence.Z, -25f, 25f);
        // Starting in attack leaves the agent at 0 + 2 for good.
        Assert.Equal(2f, attacker.defaultStoppingDistance);

        // Commands draw afresh around the same point; offsets do not add up.
        for (int i = 0; i < 20; i++)
        {
            // Offsets that added up over 20 draws would soon drift out of the 25 range, while
            // fresh draws around the fixed marker cannot.
            GameModel.OnPlayerSelectDefenseInvoke();
            Assert.InRange(defender.defensePos.X - PlayerDefence.X, -25f, 25f);
        }
    }

    [Fact]
    public void An_opponent_20_away_with_an_attack_distance_of_15_is_ignored_and_the_unit_marches_on_the_castle()
    {
        // The castle lies along Z and the opponent along X, so progress in Z shows which of the
        // two the unit walks to.
        var part = Part(new Vector3(0, 0, 40), Castle.EnemyTag, 500f, 3f);
        GameModel.PlayerTactic = TacticTypes.Attack;
        var unit = Variant(Vector3.Zero);
        unit.minAttackDistance = 15f;
        var opponent = Plain(new Vector3(20, 0, 0), enemy: true);
        opponent.GetComponent<NavMeshAgent>()!.speed = 0f;
        host.RunSeconds(2);
        // The opponent is still held as the current target; being 20 away against a reach of 15,
        // it is just not fought.
        Assert.Same(opponent.gameObject, unit.currentTarget);
        Assert.True(unit.transform.position.Z > 3f, "it walks towards the castle");
        Assert.Equal(opponent.startLives, opponent.lives);
        Assert.Same(part.gameObject, unit.castle);
    }

    [Fact]
    public void At_its_stopping_distance_plus_the_parts_size_a_unit_with_damage_10_takes_10_health_a_second()
    {
        var part = Part(new Vector3(0, 0, 12), Castle.EnemyTag, 500f, 3f);
        GameModel.PlayerTactic = TacticTypes.Attack;
        var unit = Variant(Vector3.Zero);
        unit.damage = 10f;
        // The start must have run before castleStoppingDistance is read below, or the untripled
        // value would put the unit too close.
        host.Run(2);
        // castleStoppingDistance is tripled at start: 4.5, plus the size 3.
        unit.transform.position = part.transform.position - new Vector3(0, 0, unit.castleStoppingDistance + part.size);
        // Pins the unit at the edge of its reach, 4.5 + 3 = 7.5 from the part, so the hits come
        // from that distance and not from closer in.
        unit.GetComponent<NavMeshAgent>()!.speed = 0f;
        host.Run(1);
        float before = part.lives;
        host.RunSeconds(1f);
        Assert.Equal(10f, before - part.lives, 1);
    }

    [Fact]
    public void It_hurts_only_units_that_carry_Character()
    {
        GameModel.PlayerTactic = TacticTypes.Attack;
        GameModel.OpponentTactic = TacticTypes.Attack;
        var unit = Variant(Vector3.Zero);
        var plain = Plain(new Vector3(1.5f, 0, 0), enemy: true);
        // Both foes stand 1.5 away, on opposite sides, so distance cannot explain why only one is
        // hurt.
        var variantFoe = Variant(new Vector3(-1.5f, 0, 0), enemy: true);
        host.RunSeconds(3);
        // Three seconds may be enough to kill the plain unit, so a destroyed one counts as hurt
        // too.
        Assert.True(plain.lives < plain.startLives || !plain);
        Assert.Equal(variantFoe.startLives, variantFoe.lives);
    }

    [Fact]
    public void A_player_unit_of_the_variant_does_not_stop_on_victory_nor_on_idle_commands()
    {
        GameModel.PlayerTactic = TacticTypes.Attack;
        var unit = Variant(Vector3.Zero);
        // The unit must already be attacking, so that the two events have a step they could
        // interrupt.
        host.Run(2);
        GameModel.OnPlayerWinInvoke();
        GameModel.OnPlayerSelectIdleInvoke();
        host.Run(1);
        Assert.True(unit);
        Assert.True(unit.enabled);
        Assert.Equal("ActionAttack", unit.CurrentStepName);
    }

    [Fact]
    public void Killing_an_enemy_of_the_variant_counts_the_kill_but_leaves_the_enemy_troop_count()
    {
        var enemy = Variant(new Vector3(10, 0, 0), enemy: true);
        host.Run(1);
        // Read while the enemy is alive and listed, so an equal count after its death means that
        // the entry was not taken out.
        int troops = GameModel.EnemyTroops.Count;
        enemy.lives = 0f;
        host.Run(2);
        Assert.False(enemy);
        Assert.Equal(1, Manager.enemiesKilled);
        Assert.Equal(troops, GameModel.EnemyTroops.Count);
    }

    [Fact]
    public void Its_gatherers_mine_and_are_paid_through_the_same_cycle()
    {
        var deposit = GameFactory.CreateGameObject(GoldResource.ResourcePath, new Vector3(6, 0, 0))!;
        host.Run(1);
        var gate = new GameObject("Gate", Vector3.Zero);
        // Starting from zero makes the final gold equal to what the miner brought in, expected
        // between 20 and 68.
        GameModel.Gold = 0;
        var miner = Variant(Vector3.Zero, type: "GoldMiner");
        // The gate is where the gold is handed in, so the miner gets it before its first frame.
        miner.SetResourceGatePosition(gate);
        host.RunSeconds(20);
        Assert.InRange(GameModel.Gold, 20, 34 * 2);
        Assert.True(miner._goldCollector);
        // Gatherers ignore both commands.
        GameModel.OnPlayerSelectAttackInvoke();
        Assert.NotEqual("ActionAttack", miner.CurrentStepName);
        _ = deposit;
    }
}
