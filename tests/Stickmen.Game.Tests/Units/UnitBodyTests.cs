/*
 * Kills real units in a loaded battle scene and checks the UnitBody objects that appear in their
 * place. Both tests set lives below 1, run two frames so that the death is handled, and then look
 * the bodies up through Bodies(). The first follows a single body through lying, sinking and
 * removal by counting frames, so its checks depend on the order and length of the earlier runs.
 * The second spawns enough units to pass UnitBody.MaxBodies.
 */
using Stickmen.Content;
using Stickmen.Game;
using Stickmen.Game.Tests.Battle;
using Stickmen.Platform;

namespace Stickmen.Game.Tests.Units;

/// <summary>The bodies and blood dying units leave, with the real unit templates in the real battle scene.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class UnitBodyTests : BattleSceneTestBase
{
    /// <summary>
    /// The filter uses the component's own conversion to bool, so an entry that converts to false
    /// is not counted as a body.
    /// </summary>
    List<UnitBody> Bodies() => host.Objects.FindObjectsOfType<UnitBody>().Where(b => b).ToList();

    static Character Unit(GameObject go) => go.GetComponent<Character>()!;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_dying_unit_leaves_one_body_in_its_sides_colours_that_falls_lies_sinks_and_goes(bool enemy)
    {
        LoadBattle(1, playerColor: 2);
        Place(KnightSlot, 14, 15);
        Controller.OnBattlePlay();
        host.Run(30);
        var victim = enemy ? GameModel.EnemyTroops[0].gameObject : GameModel.PlayerTroops[0].gameObject;
        var figure = victim.GetComponent<StickFigureRenderer>()!;
        var settings = MaterialsSettings.Instance!;
        var sideColor = settings.Materials[enemy ? GameModel.EnemyUnitColor : 2].color;
        Assert.Equal(sideColor, figure.bodyColor);
        // Scale and position are copied before the kill, because the victim is no longer alive
        // when the body is compared with them.
        var scale = victim.transform.localScale;
        var at = victim.transform.position;

        Unit(victim).lives = 0.5f;
        host.Run(2);

        Assert.False(EngineObject.IsAlive(victim));
        var body = Assert.Single(Bodies());
        Assert.Equal(sideColor, body.GetComponent<StickFigureRenderer>()!.bodyColor);
        Assert.Equal(enemy, body.GetComponent<UnitColors>()!.IsEnemy);
        Assert.Equal(figure.weapon, body.GetComponent<StickFigureRenderer>()!.weapon);
        Assert.Equal(scale, body.transform.localScale);
        Assert.Equal(at.X, body.transform.position.X, 3);
        Assert.Equal(FigureMotion.Death, body.GetComponent<StickFigureRenderer>()!.CurrentAnimation.Motion);
        Assert.Contains(host.Objects.FindObjectsOfType<ParticleSystem>(), p => p && p.name.StartsWith("UnitBlood", StringComparison.Ordinal));

        // Lies 5 s, then sinks for 1.5 s and is gone.
        host.RunSeconds(4.9f);
        Assert.Equal(at.Y, body.transform.position.Y, 3);
        // The body has existed for about 4.9 s here, so this second crosses the 5 s mark and
        // leaves it roughly 0.9 s into its sinking.
        host.RunSeconds(1f);
        Assert.True(body.transform.position.Y < at.Y - 0.5f);
        // At 60 frames a second 6.5 s are 390 frames; 356 have run, which leaves 34, and the body
        // is gone one frame later, at 35.
        int frames = FramesUntil(() => !EngineObject.IsAlive(body.gameObject), 60, "the body leaving");
        Assert.Equal(FramesLeft, frames);
        Assert.DoesNotContain(body, Bodies());
    }

    // 6.5 s of lying and sinking from the body's first frame, 2 + 294 + 60 of them run above.
    const int FramesLeft = 35;

    [Fact]
    public void Beyond_the_cap_each_new_body_takes_the_oldest_away()
    {
        LoadBattle(20);
        var template = Resources.Load<GameObject>("Units/Goblin")!;
        // By identity, not by reference: bodies are pooled, and a body taken again is a new one.
        var first = new List<long>();
        // Ten units more than the cap, so exactly the first ten bodies have to make room.
        for (int i = 0; i < UnitBody.MaxBodies + 10; i++)
        {
            var unit = EngineObject.Instantiate(template, new System.Numerics.Vector3(i * 0.5f, 0, -20), System.Numerics.Quaternion.Identity);
            GameModel.AddPlayerTroop(unit);
            Unit(unit).lives = 0;
            host.Run(2);
            // The highest instance ID is taken as the newest body, which relies on IDs growing
            // with each body taken.
            if (i < 10) first.Add(Bodies().Max(b => b.GetInstanceID()));
        }
        Assert.Equal(UnitBody.MaxBodies, UnitBody.Count);
        Assert.Equal(UnitBody.MaxBodies, Bodies().Count);
        var lying = Bodies().Select(b => b.GetInstanceID()).ToHashSet();
        Assert.All(first, id => Assert.DoesNotContain(id, lying));
    }
}
