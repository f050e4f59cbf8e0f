/*
 * Puts each query both to a plain scan of the opponents' list and to TargetGrid, and requires the
 * very same object and exactly the same distance. The scan methods are the reference, and the grid
 * methods wrap the grid's slot results into objects. Each query asks for the list's grid anew, so
 * changes to the list between queries have to show in the answer. The main test draws its armies
 * from a seeded generator, so a failure repeats; the other two cover objects that vanish within a
 * frame and positions that are not numbers.
 */
using System.Numerics;
using Stickmen.Game;
using Stickmen.Platform;

namespace Stickmen.Game.Tests.Units;

/// <summary>
/// The grid's searches against the plain scan of the list in its order, on random armies: lattice
/// positions (many exact ties, many at exactly the keep distance), loose crowds, a far-off group,
/// heights, destroyed entries, deaths and arrivals in the middle of a frame, and every kind of
/// current target.
/// </summary>
[Collection(GameStaticsCollection.Name)]
public sealed class TargetGridTests : GameTestBase
{
    /// <summary>
    /// The limit is inclusive: a target at exactly 2 is kept. Lattice positions hit that distance
    /// often.
    /// </summary>
    const float Keep = 2f;

    /// <summary>The attack search as a scan of the list: each nearer entry replaces the target unless the target is within 2.</summary>
    static GameObject? ScanAttack(List<GameObject> list, Vector3 from, GameObject? current, out float best)
    {
        // With no live entry this stays infinite and the current target is returned unchanged.
        best = float.PositiveInfinity;
        var target = current;
        foreach (var c in list)
        {
            if (!c) continue;
            float d = Vector3.Distance(c.transform.position, from);
            // Skipping equal distances gives a tie to the earlier entry. A NaN distance is not
            // skipped, since comparing with NaN is false; it becomes the best, and then the next
            // entry passes as well.
            if (d >= best) continue;
            // Lowered even when the target is kept, so the reported distance is that of the
            // nearest entry, not of the target. With entries at 1.8 and then 0.5, the first stays
            // the target while best ends at 0.5.
            best = d;
            if (!(target && Vector3.Distance(target!.transform.position, from) <= Keep)) target = c;
        }
        return target;
    }

    static GameObject? GridAttack(List<GameObject> list, Vector3 from, GameObject? current)
    {
        var grid = TargetGrid.For(list);
        // False for a null or destroyed current target, which therefore cannot hold its place.
        bool keep = current && Vector3.Distance(current!.transform.position, from) <= Keep;
        int found = grid.AttackTarget(from, keep, Keep);
        // A negative slot means that the search leaves the target as it was, so the current one is
        // handed back, as the scan does.
        return found >= 0 ? grid[found] : current;
    }

    static GameObject? GridNearest(List<GameObject> list, Vector3 from)
    {
        var grid = TargetGrid.For(list);
        int found = grid.NearestSlot(from);
        return found >= 0 ? grid[found] : null;
    }

    /// <summary>
    /// The position is set before the unit joins the opponents' list, so it is never listed at the
    /// origin first.
    /// </summary>
    GameObject Unit(Vector3 at)
    {
        var go = new GameObject("Opponent");
        go.transform.position = at;
        GameModel.AddEnemyTroop(go);
        return go;
    }

    /// <summary>
    /// The upper bound of Next is exclusive, so the first kind has 13 by 13 = 169 points; an army
    /// of 250 must put several units on the same spot.
    /// </summary>
    static Vector3 Place(System.Random r, int kind)
    {
        switch (kind)
        {
            case 0: return new Vector3(r.Next(-6, 7), 0, r.Next(-6, 7));                    // lattice: ties everywhere
            case 1: return new Vector3(r.Next(-12, 13) * 0.5f, r.Next(0, 2), r.Next(-12, 13) * 0.5f);
            case 2: return new Vector3((float)(r.NextDouble() * 60 - 30), 0, (float)(r.NextDouble() * 20 - 10));
            default: // a crowd here and a handful far off
                return r.Next(8) == 0 ? new Vector3(300 + r.Next(5), 0, -200 + r.Next(5)) : new Vector3((float)(r.NextDouble() * 8), 0, (float)(r.NextDouble() * 8));
        }
    }

    [Fact]
    public void Grid_searches_give_what_the_scan_of_the_list_gives()
    {
        var r = new System.Random(9);
        int compared = 0, kept = 0, withinTwo = 0;
        foreach (int size in new[] { 0, 1, 2, 3, 7, 40, 250, 900 })
        for (int trial = 0; trial < 6; trial++)
        {
            GameModel.InitGame();
            var list = GameModel.EnemyAllUnits;
            // Six trials over four kinds: the two lattice kinds come up twice for each size, the
            // other two once.
            int kind = trial % 4;
            var units = new List<GameObject>();
            for (int i = 0; i < size; i++) units.Add(Unit(Place(r, kind)));
            // Destroyed entries stay in the list.
            foreach (var u in units.Where(_ => r.Next(10) == 0).ToList()) EngineObject.Destroy(u);
            // Alive but in no list, so the grid has to cope with a current target it does not
            // hold.
            var outsider = new GameObject("Not in the list");
            host.Run(1);

            void Compare(int queries)
            {
                for (int q = 0; q < queries; q++)
                {
                    // Query points include a unit's own position, giving distance 0, and places
                    // far outside the army.
                    var from = r.Next(6) switch
                    {
                        0 when units.Count > 0 => units[r.Next(units.Count)].transform.position,
                        1 => new Vector3(r.Next(-8, 9), 0, r.Next(-8, 9)),
                        2 => new Vector3(r.Next(-400, 400), 0, r.Next(-400, 400)),
                        _ => Place(r, kind) + new Vector3((float)r.NextDouble() * 3 - 1.5f, 0, (float)r.NextDouble() * 3 - 1.5f),
                    };
                    // At most 1.5 away, so whenever the outsider is the current target it is
                    // within the keep distance and must be kept.
                    outsider.transform.position = from + new Vector3(r.Next(-3, 4) * 0.5f, 0, 0);
                    GameObject? current = r.Next(5) switch
                    {
                        0 => null,
                        1 => outsider,
                        _ when units.Count > 0 => units[r.Next(units.Count)],
                        _ => null,
                    };
                    var expected = ScanAttack(list, from, current, out float best);
                    Assert.Same(expected, GridAttack(list, from, current));
                    // Compared without a tolerance: the grid has to arrive at the same float as
                    // the scan.
                    Assert.Equal(best, TargetGrid.For(list).NearestDistance(from));
                    Assert.Same(NearestByScan(list, from), GridNearest(list, from));
                    compared++;
                    if (expected != null && ReferenceEquals(expected, current)) kept++;
                    if (expected != null && Vector3.Distance(expected.transform.position, from) <= Keep) withinTwo++;
                }
            }

            Compare(60);
            // In the middle of a frame: deaths leave the list (the units still exist), arrivals join it.
            foreach (var u in units.Where(u => u && r.Next(6) == 0).ToList()) GameModel.RegisterEnemyTroopDeath(u);
            Compare(30);
            // At least one unit arrives even for an army of size 0, so a list that was empty gets
            // its first entry in the middle of a frame.
            for (int i = 0; i < size / 10 + 1; i++) units.Add(Unit(Place(r, kind)));
            Compare(30);
            // The same army is queried once more in a new frame, so both the changed grid and the
            // next frame's are checked.
            host.Run(1);
            Compare(30);
        }
        // The random armies did reach the interesting cases.
        Assert.True(kept > 100 && withinTwo > 300, $"kept {kept}, within two {withinTwo} of {compared}");
    }

    /// <summary>
    /// The plain nearest search: no current target and no keep distance, and a tie goes to the
    /// earlier entry.
    /// </summary>
    static GameObject? NearestByScan(List<GameObject> list, Vector3 from)
    {
        GameObject? best = null;
        float bestDistance = float.PositiveInfinity;
        foreach (var c in list)
        {
            if (!c) continue;
            float d = Vector3.Distance(c.transform.position, from);
            if (d >= bestDistance) continue;
            bestDistance = d;
            best = c;
        }
        return best;
    }

    [Fact]
    public void Units_destroyed_at_once_in_the_middle_of_a_frame_are_never_found()
    {
        GameModel.InitGame();
        var list = GameModel.EnemyAllUnits;
        var near = Unit(new Vector3(1, 0, 0));
        var keeper = Unit(new Vector3(6, 0, 0));
        var survivor = new GameObject("Survivor");
        EngineObject.DontDestroyOnLoad(survivor);
        // The survivor outlives a change of scene and takes its child along. It stands at the
        // origin, so the keeper remains at (6, 0, 0).
        keeper.transform.SetParent(survivor.transform, false);
        host.Run(1);
        // Asks the grid before the scene changes, so whatever it holds from this query is out of
        // date for the ones below, with no frame in between.
        Assert.Same(near, GridNearest(list, Vector3.Zero));
        // A scene replaced in the middle of the frame: its objects go at once, still in the list.
        host.Scenes.Register("Elsewhere", () => { });
        host.Scenes.LoadNow("Elsewhere");
        Assert.False(near);
        Assert.Same(keeper, GridNearest(list, Vector3.Zero));
        Assert.Same(ScanAttack(list, Vector3.Zero, null, out _), GridAttack(list, Vector3.Zero, null));
    }

    /// <summary>
    /// The order of the list matters here. From the origin with no target, a is taken at distance
    /// 1; b's NaN then becomes the best distance, so c at 3 passes too. The result is a, kept
    /// within 2, with a best distance of 3, and the grid must reproduce even that.
    /// </summary>
    [Fact]
    public void A_unit_at_a_broken_position_gets_what_the_scan_gives()
    {
        var list = GameModel.EnemyAllUnits;
        var a = Unit(new Vector3(1, 0, 0));
        var b = Unit(new Vector3(float.NaN, 0, 0));
        var c = Unit(new Vector3(3, 0, 0));
        host.Run(1);
        // At 2e7 neighbouring floats are 2 apart, so the small gaps between the units are rounded
        // in every distance.
        foreach (var from in new[] { Vector3.Zero, new Vector3(float.NaN, 0, 0), new Vector3(2e7f, 0, 0) })
        foreach (var current in new[] { null, a, b, c })
        {
            Assert.Same(ScanAttack(list, from, current, out float best), GridAttack(list, from, current));
            // From the NaN position the best distance is itself NaN; the assertion counts two NaN
            // values as equal.
            Assert.Equal(best, TargetGrid.For(list).NearestDistance(from));
        }
    }
}
