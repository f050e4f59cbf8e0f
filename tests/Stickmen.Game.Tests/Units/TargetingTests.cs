/*
 * Places units and dummy opponents at chosen points, gives an attack or defence command, and reads
 * the target, the defence point or the animation state. Opponents enter the list in the order they
 * are created, and that order decides ties. After spawning, one frame lets the units start; after
 * an attack command the tests wait past the next search, since the target is not chosen at once.
 * The first tests cover the search itself, the later ones the defence command, with or without
 * markers for the two sides.
 */
using System.Numerics;
using Stickmen.Game;
using Stickmen.Platform;

namespace Stickmen.Game.Tests.Units;

/// <summary>
/// Commands and unit lists are static state in GameModel; sharing one xUnit collection keeps these
/// tests from running in parallel with others in it.
/// </summary>
[Collection(GameStaticsCollection.Name)]
public sealed class TargetingTests : UnitTestBase
{
    [Theory]
    [InlineData(new[] { 5f, -5f }, 0)]      // a tie goes to the earlier entry
    [InlineData(new[] { -5f, 5f }, 0)]
    [InlineData(new[] { 8f, 3f, 6f }, 1)]   // otherwise the nearest
    [InlineData(new[] { 1.8f, 0.5f }, 0)]   // an entry within 2 that became the target is kept
    [InlineData(new[] { 2.5f, 0.5f }, 1)]
    public void The_first_search_ends_on_the_nearest_opponent_with_two_exceptions(float[] xs, int expected)
    {
        var unit = Spawn(Vector3.Zero);
        // For 8, 3, 6 the search takes 8, replaces it with 3, and passes over 6 as farther away.
        // For 1.8, 0.5 it takes 1.8, which is within 2 and so holds against the nearer entry.
        var opponents = xs.Select(x => Dummy(new Vector3(x, 0, 0))).ToArray();
        host.Run(1);

        Attack();
        // 26 frames are 0.433 s, just short of the first search.
        host.Run(26);
        Assert.Null(unit.currentTarget); // no search before 0.444 s
        RunPastSearch();

        Assert.Same(opponents[expected], unit.currentTarget);
    }

    [Theory]
    [InlineData(1.5f, false)]
    [InlineData(2.0f, false)]
    [InlineData(2.5f, true)]
    public void A_nearer_opponent_replaces_the_target_only_when_the_target_is_beyond_2(float targetDistance, bool replaced)
    {
        var unit = Spawn(Vector3.Zero);
        var first = Dummy(new Vector3(targetDistance, 0, 0));
        host.Run(1);
        Attack();
        RunPastSearch();
        Assert.Same(first, unit.currentTarget);

        // At 0.5 it is nearer than the first opponent in each case, so only the first one's
        // distance decides. Exactly 2 still counts as within.
        var nearer = Dummy(new Vector3(0, 0, 0.5f));
        RunPastSearch();

        Assert.Same(replaced ? nearer : first, unit.currentTarget);
    }

    [Fact]
    public void Destroyed_entries_are_skipped_and_the_target_is_kept_until_a_search_finds_another()
    {
        var unit = Spawn(Vector3.Zero);
        var near = Dummy(new Vector3(3, 0, 0));
        // Three times as far as the first, so it becomes the target only if the destroyed entry is
        // passed over.
        var far = Dummy(new Vector3(9, 0, 0));
        host.Run(1);
        Attack();
        RunPastSearch();
        Assert.Same(near, unit.currentTarget);

        EngineObject.Destroy(near); // stays in the list as a destroyed entry
        RunPastSearch();

        Assert.Same(far, unit.currentTarget);
    }

    [Fact]
    public void Each_side_searches_only_the_opposing_list()
    {
        var player = Spawn(Vector3.Zero);
        var enemy = Spawn(new Vector3(4, 0, 0), enemy: true);
        // Nearer to each unit than its opponent, but on its own side.
        Dummy(new Vector3(4, 0, 1), enemy: true);
        // Each unit has an ally 1 away and its opponent 4 away. The other side's dummy is slightly
        // farther, at about 4.12, so the expected choice is clear for both.
        Dummy(new Vector3(0, 0, 1), enemy: false);
        host.Run(1);

        Attack();
        Attack(enemySide: true);
        RunPastSearch();

        Assert.Same(enemy.gameObject, player.currentTarget);
        Assert.Same(player.gameObject, enemy.currentTarget);
    }

    [Theory]
    [InlineData(25f, true)]
    [InlineData(26f, false)]
    public void A_defending_unit_attacks_once_an_opponent_is_within_25(float distance, bool attacks)
    {
        // A defence range of 0 puts the defence point on the base (the origin without markers).
        var unit = Spawn(Vector3.Zero, setup: u => u.defenseRange = 0f);
        var opponent = Dummy(new Vector3(distance, 0, 0));
        host.Run(1);

        GameModel.OnPlayerSelectDefenseInvoke();
        // The unit already stands on its defence point, so a single frame is enough for it to
        // arrive.
        host.Run(1);
        Assert.True(unit.agent!.isStopped); // arrived at once
        RunPastSearch();

        // At 25 the opponent is just in range; at 26 the search finds nothing and the target stays
        // null.
        Assert.Equal(attacks ? opponent : null, unit.currentTarget);
        Assert.Equal(attacks ? "Running" : "Idle", StateOf(unit));
    }

    [Theory]
    [InlineData(false, true, -40f, 3f)]   // around the own side's marker
    [InlineData(true, true, 40f, -3f)]
    [InlineData(false, false, 0f, 0f)]    // no marker: around the origin
    public void Defence_points_are_drawn_around_the_own_sides_defence_position(bool enemy, bool markers, float baseX, float baseZ)
    {
        if (markers) PlaceDefenseMarkers(new Vector3(-40, 0, 3), new Vector3(40, 0, -3));
        var unit = Spawn(Vector3.Zero, enemy);
        host.Run(1);

        // Successive commands redraw around the base; they do not drift.
        for (int i = 0; i < 30; i++)
        {
            if (enemy) GameModel.OnOpponentSelectDefenseInvoke();
            else GameModel.OnPlayerSelectDefenseInvoke();
            // Read straight after the command with no frame in between, so the point has to be
            // drawn during the command itself.
            var p = unit.defensePos;
            Assert.InRange(p.X, baseX - 25f, baseX + 25f);
            Assert.InRange(p.Z, baseZ - 25f, baseZ + 25f);
            Assert.Equal(0f, p.Y);
        }
    }

    [Fact]
    public void A_unit_walks_to_its_defence_point_then_stands_facing_the_opposing_side()
    {
        PlaceDefenseMarkers(new Vector3(-40, 0, 3), new Vector3(40, 0, -3));
        var unit = Spawn(new Vector3(-10, 0, 0), setup: u =>
        {
            // With no range the point is the marker itself, which makes the place of arrival
            // exact.
            u.defenseRange = 0f;
            // The walk is about 30 units, or roughly 4 s at this speed, so the 8 s below leave
            // time to stop and turn.
            u.GetComponent<NavMeshAgent>()!.speed = 8f;
        });
        host.Run(1);

        GameModel.OnPlayerSelectDefenseInvoke();
        host.RunSeconds(8);

        var at = unit.transform.position;
        Assert.True(Vector3.Distance(at, new Vector3(-40, 0, 3)) < unit.agent!.stoppingDistance + 1f);
        Assert.True(unit.agent.isStopped);
        Assert.Equal("Idle", StateOf(unit));
        // The unit arrives walking towards -x while the opposing marker lies towards +x, so it
        // must have turned round to pass.
        var towards = Vector3.Normalize((new Vector3(40, 0, -3) - at).Flat());
        // A dot product above 0.999 allows an error of about 2.5 degrees.
        Assert.True(Vector3.Dot(unit.transform.forward, towards) > 0.999f);
        Assert.Equal(0f, unit.transform.forward.Y, 1e-5f);
    }

    /// <summary>
    /// To be called before the units are spawned: the last line runs a frame, so the markers'
    /// components have started by the time a command looks for a defence position.
    /// </summary>
    void PlaceDefenseMarkers(Vector3 player, Vector3 opponent)
    {
        var p = new GameObject("PlayerSide").AddComponent<PlayerCastleVisuals>();
        p.DefensePosPlayer = new GameObject("DefensePosPlayer", player);
        var e = new GameObject("EnemySide").AddComponent<EnemyCastleVisuals>();
        e.DefensePosOpponent = new GameObject("DefensePosOpponent", opponent);
        host.Run(1);
    }
}
