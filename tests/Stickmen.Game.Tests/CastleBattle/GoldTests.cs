/*
 * Checks how gold is scattered, mined, carried home and paid out, by running simulated frames on a
 * bare field and reading the results from live objects and the static gold counters. Deposit and
 * Gatherer build the two kinds of actor. Each test then steps the host, at 60 frames per game
 * second, until a deposit is gone, a side is paid or a set time has passed. GameModel and
 * EnemySpawner hold static state, so tests zero the gold counters before they measure a payment,
 * and the class sits in the shared statics collection.
 */
using System.Numerics;
using Stickmen.Content;
using Stickmen.Game;
using Stickmen.Platform;

namespace Stickmen.Game.Tests.CastleBattle;

/// <summary>Gold fields, deposits and the gatherers' cycle, on a bare field with the game's own templates.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class GoldTests : FieldTestBase
{
    /// <summary>
    /// Creates a deposit from its template and returns it ready for use. With remaining null the
    /// deposit keeps the amount it gave itself, otherwise the given amount replaces it.
    /// </summary>
    GoldResource Deposit(Vector3 at, float? remaining = null)
    {
        var go = GameFactory.CreateGameObject(GoldResource.ResourcePath, at)!;
        // The frame runs before the amount is written below, so nothing the deposit sets in its
        // first frame can overwrite the test's value.
        host.Run(1);
        var deposit = go.GetComponent<GoldResource>()!;
        if (remaining is { } r) deposit._resourceRemaining = r;
        return deposit;
    }

    [Fact]
    public void A_field_scatters_eight_deposits_within_its_radius_each_holding_0_3_to_1_3()
    {
        var centre = new Vector3(10, 0, -5);
        new GameObject("Field", centre).AddComponent(new GoldField { radius = 20 });
        host.Run(2);

        Assert.Equal(GoldField.DepositCount, GameModel.GoldResources.Count);
        foreach (var d in GameModel.GoldResources)
        {
            // Each axis is checked on its own: with the centre at (10, 0, -5) and radius 20, X
            // must lie in -10 to 30 and Z in -25 to 15, at the centre's height.
            var offset = d.transform.position - centre;
            Assert.InRange(offset.X, -20f, 20f);
            Assert.InRange(offset.Z, -20f, 20f);
            Assert.Equal(0f, offset.Y);
            Assert.InRange(d.ResourceRemaining, 0.3f, 1.3f);
        }
        Assert.Empty(log.Errors);
    }

    [Theory]
    [InlineData(1.3f, 1f)]    // more than 1 left shows full size
    [InlineData(0.5f, 0.65f)]
    [InlineData(0f, 0.3f)]
    public void A_deposit_shrinks_with_what_is_left(float remaining, float scale)
    {
        var deposit = Deposit(Vector3.Zero, remaining);
        deposit.CollectResource();
        // One call mines a sixtieth of a second's worth. From 0.5 about 0.4998 is left, so the
        // scale is 0.3 + 0.7 * 0.4998 = 0.65. From 0 the result is negative, and the clamp holds
        // the scale at 0.3.
        float left = remaining - GoldResource.MinedPerSecond / 60f;
        float expected = 0.3f + 0.7f * Math.Clamp(left, 0f, 1f);
        Assert.Equal(expected, deposit._container!.transform.localScale.X, 4);
        Assert.Equal(scale, expected, 2);
    }

    [Fact]
    public void One_gatherer_empties_a_deposit_of_1_3_in_130_seconds_of_mining_and_it_vanishes()
    {
        var deposit = Deposit(Vector3.Zero, 1.3f);
        int frames = 0;
        // A destroyed component converts to false, which ends the loop. At 0.01 per second 1.3
        // lasts 130 s or 7800 frames, so the cap of 20000 only stops a deposit that never empties.
        while (deposit && frames < 20000)
        {
            deposit.CollectResource();
            host.Run(1);
            frames++;
        }
        Assert.False(deposit);
        Assert.Empty(GameModel.GoldResources);
        Assert.InRange(frames / 60f, 129.9f, 130.1f);
    }

    [Fact]
    public void RemoveCloseGold_takes_the_deposits_nearer_than_its_distance_and_leaves_the_rest()
    {
        // The distances 2, 4 and 6 lie on both sides of the limit of 5, each in another direction.
        var d2 = Deposit(new Vector3(2, 0, 0));
        var d4 = Deposit(new Vector3(0, 0, 4));
        var d6 = Deposit(new Vector3(-6, 0, 0));
        new GameObject("Castle part", Vector3.Zero).AddComponent(new RemoveCloseGold { _goldDist = 5 });
        host.Run(2);

        Assert.False(d2);
        Assert.False(d4);
        Assert.True(d6);
        Assert.Equal([d6], GameModel.GoldResources);
    }

    /// <summary>
    /// Side and gate are set before any frame runs, so the unit's first frame already sees both. A
    /// null gate gives a gatherer with nowhere to deliver.
    /// </summary>
    Character Gatherer(Vector3 at, bool enemy, GameObject? gate)
    {
        var unit = GameFactory.CreateGameObject("Units/GoldMiner", at)!;
        var c = unit.GetComponent<Character>()!;
        if (enemy) c.SetIsEnemy();
        c.SetResourceGatePosition(gate);
        if (enemy) GameModel.AddEnemyTroop(unit); else GameModel.AddPlayerTroop(unit);
        return c;
    }

    // Deposit 10 units from the gate: walk, mine 9.9 s, walk back, get paid.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_gatherer_mines_a_full_bucket_carries_it_home_and_its_side_is_paid_20_to_34(bool enemy)
    {
        var deposit = Deposit(new Vector3(10, 0, 0), 1.3f);
        var gate = new GameObject("Gate", Vector3.Zero);
        // Both counters start at zero, so the first non-zero reading marks the moment of payment.
        GameModel.Gold = 0;
        EnemySpawner.Gold = 0;
        var miner = Gatherer(Vector3.Zero, enemy, gate);
        host.Run(1);

        float Paid() => enemy ? EnemySpawner.Gold : GameModel.Gold;
        int frames = 0;
        bool sawCarry = false;
        while (Paid() == 0 && frames < 60 * 60)
        {
            host.Run(1);
            frames++;
            sawCarry |= miner.IsCarryingGold;
        }
        Assert.True(sawCarry);
        Assert.InRange(Paid(), 20, 34);
        Assert.Equal(0f, miner.CollectedGoldAmount);
        // About 9.9 s of mining plus two short walks.
        Assert.InRange(frames / 60f, 10f, 16f);
        // 9.9 s at 0.01 per second takes 0.099 from the deposit, which leaves 1.201, between the
        // bounds 1.2 and 1.202.
        Assert.InRange(deposit.ResourceRemaining, 1.3f - 0.1f, 1.3f - 0.098f);
        Assert.True(miner._goldCollector);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void Of_two_deposits_at_the_same_distance_the_one_registered_first_is_mined()
    {
        var first = Deposit(new Vector3(8, 0, 0), 1f);
        var second = Deposit(new Vector3(-8, 0, 0), 1f);
        var miner = Gatherer(Vector3.Zero, false, new GameObject("Gate"));
        // Four seconds cover the walk of 8 units and some mining, but end well before a bucket is
        // full, so the miner is still beside its deposit.
        host.RunSeconds(4);
        Assert.True(first.ResourceRemaining < 1f);
        Assert.Equal(1f, second.ResourceRemaining);
        Assert.True(Vector3.Distance(miner.transform.position, first.transform.position) < 4f);
    }

    [Fact]
    public void With_the_last_deposit_gone_a_half_full_bucket_is_still_paid_in_full_then_the_gatherer_follows_the_players_tactic()
    {
        // 0.05 lasts 5 s of mining while a full bucket takes 9.9 s, so the deposit runs out at
        // about half a bucket.
        var deposit = Deposit(new Vector3(3, 0, 0), 0.05f);
        var gate = new GameObject("Gate", new Vector3(-8, 0, 0));
        GameModel.Gold = 0;
        // The attack order is given before the miner exists, and it decides the step the miner
        // takes once it stops collecting.
        GameModel.OnPlayerSelectAttackInvoke();
        var miner = Gatherer(Vector3.Zero, false, gate);
        host.RunSeconds(30);

        Assert.False(deposit);
        Assert.InRange(GameModel.Gold, 20, 34);
        Assert.False(miner._goldCollector);
        Assert.Equal("ActionAttack", miner.CurrentStepName);
    }

    [Fact]
    public void A_gatherer_without_a_delivery_point_becomes_a_soldier_at_its_first_full_bucket_unpaid()
    {
        Deposit(new Vector3(3, 0, 0), 1.3f);
        GameModel.Gold = 0;
        var miner = Gatherer(Vector3.Zero, false, null);
        // Long enough for the walk of 3 units and the 9.9 s that fill the bucket.
        host.RunSeconds(14);
        Assert.False(miner._goldCollector);
        Assert.Equal(0, GameModel.Gold);
        Assert.Equal("ActionRunToDefense", miner.CurrentStepName);
    }

    /// <summary>
    /// Both values grow in a straight line with the fill: y = -0.18 + 0.24 * p and height = 0.01 +
    /// 0.37 * p. Half full gives -0.06 and 0.195. Without the clamp 1.4 would give 0.156 and 0.528.
    /// </summary>
    [Theory]
    [InlineData(0f, -0.18f, 0.01f)]
    [InlineData(0.5f, -0.06f, 0.195f)]
    [InlineData(1.4f, 0.06f, 0.38f)] // clamped to full
    public void The_bucket_shows_its_fill(float percent, float y, float height)
    {
        var miner = Gatherer(Vector3.Zero, false, null);
        host.Run(1);
        miner._resourceBucket!.SetFillPercent(percent);
        var fill = miner._resourceBucket._fill!.transform;
        Assert.Equal(y, fill.localPosition.Y, 3);
        Assert.Equal(height, fill.localScale.Y, 3);
    }
}
