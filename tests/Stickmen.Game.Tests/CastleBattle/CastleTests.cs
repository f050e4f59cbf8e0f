/*
 * Tests castle parts on a bare field: how they break, when that wins the battle, and how units
 * pick a part, march on it and wear it down. Part and Unit build the two sides of such a test, and
 * the tests then set lives or call a search directly and run frames to see the effect. Part
 * already runs one frame, so a castle has started before a test touches it, while a fresh unit
 * waits for the test's own frames. The last test covers the house picture, which comes from a
 * static on GameModel.
 */
using System.Numerics;
using Stickmen.Content;
using Stickmen.Game;
using Stickmen.Platform;

namespace Stickmen.Game.Tests.CastleBattle;

/// <summary>Castle parts, their breaking, and the units' castle search and march.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class CastleTests : FieldTestBase
{
    public CastleTests()
    {
        // Part loads this by path, so it must be registered before the first part is made.
        host.Resources.Register("Test/Fracture", () => new GameObject("Fracture"));
    }

    Castle Part(string name, Vector3 at, string tag, float lives, float yaw = 0f, bool victory = false, float size = 3f)
    {
        var go = new GameObject(name, at) { tag = tag };
        go.transform.rotation = VectorMath.Euler(0, yaw, 0);
        var part = go.AddComponent(new Castle { lives = lives, size = size, fracture = Resources.Load<GameObject>("Test/Fracture"), _victoryOnDestroy = victory });
        host.Run(1);
        return part;
    }

    /// <summary>
    /// An instantiated copy has "(Clone)" added to its name, so this finds what a breaking part
    /// left behind and gives null while nothing has broken.
    /// </summary>
    static GameObject? Fracture() => Host.Current.Objects.Find("Fracture(Clone)");

    [Fact]
    public void A_part_lowered_from_5_to_minus_3_breaks_in_its_next_frame_reading_0_and_is_gone_at_its_end()
    {
        var part = Part("Tower", new Vector3(5, 0, 2), Castle.EnemyTag, 5f, yaw: 30f);
        part.lives = -3f;
        // Step and FrameDone split one frame in two: after Step the part has broken but can still
        // be inspected, with lives raised from -3 to 0, and only FrameDone removes it.
        host.Step();
        Assert.Equal(0f, part.lives);
        host.FrameDone(1 / 60f);
        // A destroyed object converts to false although the C# reference is not null, so
        // Assert.Null would not do here.
        Assert.False(part);
        var fracture = Fracture();
        Assert.NotNull(fracture);
        Assert.Equal(new Vector3(5, 0, 2), fracture!.transform.position);
        Assert.Equal(30f, fracture.transform.eulerAngles.Y, 2);
        Assert.NotNull(Host.Current.Objects.Find("Explosion(Clone)"));
        Assert.False(Manager.victory);
    }

    [Theory]
    [InlineData("Castle gate")]
    [InlineData("1")]
    public void The_gate_leaves_its_fracture_unrotated_even_when_turned(string name)
    {
        // The turn of 75 degrees is what gives the test its meaning, as an unturned gate would
        // leave an unrotated fracture under either rule. The tower test above shows the other
        // case, where 30 degrees carry over.
        var part = Part(name, new Vector3(-3, 0, 0), Castle.PlayerTag, 1f, yaw: 75f);
        part.lives = 0f;
        host.Run(1);
        Assert.Equal(Quaternion.Identity, Fracture()!.transform.rotation);
    }

    [Theory]
    [InlineData(Castle.EnemyTag, true)]
    [InlineData(Castle.PlayerTag, false)]
    public void Destroying_a_part_with_victory_on_destroy_wins_only_for_the_opponents_part(string tag, bool wins)
    {
        // The flag is set for both tags, so only the side of the part decides the result.
        var part = Part("Keep", Vector3.Zero, tag, 10f, victory: true);
        part.lives = 0f;
        host.Run(1);
        Assert.Equal(wins, Manager.victory);
    }

    Character Unit(Vector3 at, bool enemy = false)
    {
        var go = GameFactory.CreateGameObject("Units/Knight", at)!;
        var c = go.GetComponent<Character>()!;
        if (enemy) c.SetIsEnemy();
        return c;
    }

    // The first part found is always taken; a later one must be more than 15 units nearer.
    [Theory]
    [InlineData(40f, 30f, 0)]
    [InlineData(40f, 20f, 1)]
    public void findClosestCastle2_keeps_the_first_part_unless_a_later_one_is_more_than_15_nearer(float first, float second, int expected)
    {
        // The parts lie on different axes, so the arguments are their distances from the unit at
        // the origin. With 40 and 30 the second is 10 nearer and A stays; with 40 and 20 it is 20
        // nearer and B wins.
        var parts = new[] { Part("A", new Vector3(first, 0, 0), Castle.EnemyTag, 100f), Part("B", new Vector3(0, 0, second), Castle.EnemyTag, 100f) };
        var unit = Unit(Vector3.Zero);
        unit.findClosestCastle2();
        Assert.Same(parts[expected].gameObject, unit.castle);
        Assert.Equal(parts[expected].transform.position, unit.castleAttackPosition);
        // The plain search has no such margin and takes the nearer part, which is B in both rows.
        unit.findClosestCastle();
        Assert.Same(parts[first < second ? 0 : 1].gameObject, unit.castle);
    }

    [Fact]
    public void Without_tagged_castles_the_castle_search_keeps_the_old_choice()
    {
        var unit = Unit(Vector3.Zero);
        unit.castleAttackPosition = new Vector3(7, 0, 7);
        unit.findClosestCastle();
        unit.findClosestCastle2();
        unit.findRandomCastle();
        Assert.Null(unit.castle);
        Assert.Equal(new Vector3(7, 0, 7), unit.castleAttackPosition);
    }

    // The mended rule: an attacking unit with no opponent in reach marches on the opposing castle
    // and, at its stopping distance plus the part's size, takes damage per second off it.
    [Fact]
    public void An_attacking_unit_with_no_opponent_in_reach_marches_on_the_castle_and_hits_it_with_its_damage()
    {
        var part = Part("Keep", new Vector3(30, 0, 0), Castle.EnemyTag, 1000f, size: 4f);
        var unit = Unit(Vector3.Zero);
        // An opponent beyond the attack distance is ignored.
        var far = Unit(new Vector3(0, 0, unit.minAttackDistance + 10f), enemy: true);
        // Without speed it cannot walk into reach, which would turn the march into a fight.
        far.GetComponent<NavMeshAgent>()!.speed = 0f;
        GameModel.AddPlayerTroop(unit.gameObject);
        GameModel.AddEnemyTroop(far.gameObject);
        host.Run(1);
        unit.OnAttackStart();
        int frames = 0;
        // Stops at the first frame that costs the part health, or after 1800 frames, which is 30
        // s, so a unit that never arrives fails the next assertion instead of hanging the test.
        while (part.lives == 1000f && frames < 60 * 30) { host.Run(1); frames++; }
        Assert.True(part.lives < 1000f, "the castle was never hit");
        Assert.True(Vector3.Distance(unit.transform.position, part.transform.position) <= unit.castleStoppingDistance + part.size + 0.01f);
        // Measured from after the first hit, so the walk is left out and one second of contact
        // should cost the unit's damage value once.
        float before = part.lives;
        host.RunSeconds(1f);
        Assert.Equal(unit.damage, before - part.lives, 1);
        Assert.Equal(far.startLives, far.lives);
    }

    [Fact]
    public void An_enemy_unit_marches_on_the_players_castle()
    {
        var part = Part("Castle gate", new Vector3(-25, 0, 0), Castle.PlayerTag, 500f, size: 4f);
        var unit = Unit(Vector3.Zero, enemy: true);
        GameModel.AddEnemyTroop(unit.gameObject);
        host.Run(1);
        unit.OnAttackStart();
        host.RunSeconds(20);
        Assert.True(part.lives < 500f);
    }

    [Fact]
    public void Without_a_house_picture_from_the_map_the_castle_keeps_its_own()
    {
        // This half must come first: the chosen picture is a static, and once it is set a house no
        // longer keeps its own sprite.
        var own = new Sprite("own", 1, 1, new byte[4]);
        var picture = new GameObject("House").AddComponent(new Image { sprite = own });
        picture.gameObject.AddComponent(new SetEnemyHouseGameImage { _spriteRenderer = picture });
        host.Run(1);
        Assert.Same(own, picture.sprite);

        var chosen = new Sprite("chosen", 1, 1, new byte[4]);
        GameModel.EnemyHouseSprite = chosen;
        var other = new GameObject("House 2").AddComponent(new Image { sprite = own });
        other.gameObject.AddComponent(new SetEnemyHouseGameImage { _spriteRenderer = other });
        host.Run(1);
        Assert.Same(chosen, other.sprite);
    }
}
