/*
 * Checks the static state of GameModel: the gold a level starts with, what InitGame and
 * ResetForNewProcess each put back, and how the two sides' unit registries add and remove. The
 * tests write to GameModel directly, call one reset or registry method and read the statics again.
 * Because that state belongs to the process and not to a test object, the class joins the
 * GameStaticsCollection, whose test classes xUnit does not run in parallel with each other. The
 * registry tests run once per Side, a record of delegates that lets one test body serve both
 * player and enemy.
 */
using Stickmen.Game;
using Stickmen.Platform;

namespace Stickmen.Game.Tests.Model;

[Collection(GameStaticsCollection.Name)]
public sealed class GameModelTests : GameTestBase
{
    /// <summary>
    /// Gold is level * 44 + 200, with the level held between 1 and 21 for this sum. Level 1 gives
    /// 244 and level 21 gives 21 * 44 + 200 = 1124; levels 22 and 100 stay at 1124.
    /// </summary>
    [Theory]
    [InlineData(0, 244)] // a stored 0 is read as level 1
    [InlineData(1, 244)]
    [InlineData(21, 1124)]
    [InlineData(22, 1124)]
    [InlineData(100, 1124)]
    public void ResetGold_grows_with_level_up_to_level_21(int level, int gold)
    {
        GameModel.Level = level;
        GameModel.ResetGold();
        Assert.Equal(gold, GameModel.Gold);
    }

    [Fact]
    public void Statics_start_as_in_a_new_process()
    {
        Assert.Equal(0, GameModel.Gold);
        Assert.Equal(TacticTypes.Defend, GameModel.PlayerTactic);
        Assert.Equal(TacticTypes.Defend, GameModel.OpponentTactic);
        Assert.Null(GameModel.LocationInfo);
        Assert.False(GameModel.IsInFPSMode);
        Assert.Equal(BackgroundTypes.Default, GameModel.BackgroundType);
        // Registering and counting work before the first InitGame.
        Assert.Empty(GameModel.PlayerTroops);
        // This would throw if the enemy lists were created only by InitGame, so they have to exist
        // as soon as the class is loaded.
        GameModel.AddEnemyTroop(new GameObject("Unit"));
        Assert.Single(GameModel.EnemyTroops);
    }

    /// <summary>
    /// InitGame is the narrow reset: state that must outlast it, such as the chosen location, the
    /// FPS settings and the win subscribers, is given a value other than its default here, so that
    /// an accidental reset shows up.
    /// </summary>
    [Fact]
    public void InitGame_resets_gold_tactic_and_lists_and_nothing_else()
    {
        GameModel.Level = 5;
        GameModel.PlayerTactic = TacticTypes.Attack;
        GameModel.OpponentTactic = TacticTypes.Attack;
        GameModel.IsInFPSMode = true;
        GameModel.LowPlayerFPSDamage = true;
        var location = new LocationInfo("1_2", 22, 4, 11, 0, "The Elakrumor Kingdom must fall", 6, 300, false);
        GameModel.LocationInfo = location;
        GameModel.CurrentLocationIndex = 3;
        GameModel.EnemyUnitColor = 2;
        GameModel.PlayerFpsX = 4.5f;
        int wins = 0;
        GameModel.OnPlayerWin += () => wins++;

        // The same unit goes into both sides' registries and both collector lists, so each
        // Assert.Empty below looks at a list that held an entry before the call.
        var unit = new GameObject("Unit");
        GameModel.AddPlayerTroop(unit);
        GameModel.AddEnemyTroop(unit);
        GameModel.GoldResources.Add(new GameObject("Deposit").AddComponent<GoldResource>());
        GameModel.PlayerGoldCollectors.Add(unit.transform);
        GameModel.EnemyGoldCollectors.Add(unit.transform);
        // Keeps a reference to the list as it was before InitGame, to tell replacing from clearing
        // afterwards.
        var oldTroops = GameModel.PlayerTroops;

        GameModel.InitGame();

        Assert.Equal(5 * 44 + 200, GameModel.Gold);
        Assert.Equal(TacticTypes.Defend, GameModel.PlayerTactic);
        Assert.Empty(GameModel.GoldResources);
        Assert.Empty(GameModel.PlayerGoldCollectors);
        Assert.Empty(GameModel.PlayerTroops);
        Assert.Empty(GameModel.PlayerAllUnits);
        Assert.Empty(GameModel.EnemyGoldCollectors);
        Assert.Empty(GameModel.EnemyTroops);
        Assert.Empty(GameModel.EnemyAllUnits);
        // The lists are replaced, not cleared: a holder of the old list keeps its entries.
        Assert.Single(oldTroops);

        Assert.Equal(TacticTypes.Attack, GameModel.OpponentTactic);
        Assert.True(GameModel.IsInFPSMode);
        Assert.True(GameModel.LowPlayerFPSDamage);
        Assert.Same(location, GameModel.LocationInfo);
        Assert.Equal(3, GameModel.CurrentLocationIndex);
        Assert.Equal(2, GameModel.EnemyUnitColor);
        Assert.Equal(4.5f, GameModel.PlayerFpsX);
        // Raising the event shows that the handler added before InitGame is still subscribed: wins
        // goes from 0 to 1.
        GameModel.OnPlayerWinInvoke();
        Assert.Equal(1, wins);
    }

    /// <summary>
    /// The wide reset: unlike InitGame it also puts back OpponentTactic and LowPlayerFPSDamage and
    /// drops event subscribers. Gold returns to 0 here, not to the level's starting sum.
    /// </summary>
    [Fact]
    public void ResetForNewProcess_drops_state_and_subscribers()
    {
        GameModel.Gold = 99;
        GameModel.OpponentTactic = TacticTypes.Attack;
        GameModel.LowPlayerFPSDamage = true;
        GameModel.EnemyHouseSprite = new Sprite("house", 1, 1, new byte[4]);
        GameModel.AddPlayerTroop(new GameObject("Unit"));
        int calls = 0;
        GameModel.OnStart += () => calls++;

        GameModel.ResetForNewProcess();

        Assert.Equal(0, GameModel.Gold);
        Assert.Equal(TacticTypes.Defend, GameModel.OpponentTactic);
        Assert.False(GameModel.LowPlayerFPSDamage);
        Assert.Null(GameModel.EnemyHouseSprite);
        Assert.Empty(GameModel.PlayerTroops);
        Assert.Empty(GameModel.PlayerAllUnits);
        // With the subscriber gone, raising the event must neither throw nor reach the old
        // handler, so calls stays 0.
        GameModel.OnStartInvoke();
        Assert.Equal(0, calls);
    }

    /// <summary>The two sides' registries behave alike; each case runs on one side.</summary>
    public sealed record Side(string Name, Action<GameObject> AddObject, Action<Component> AddComponent,
        Action<GameObject> RemoveObject, Action<Component> RemoveComponent,
        Func<List<Transform>> Troops, Func<List<GameObject>> All)
    {
        public override string ToString() => Name;
    }

    /// <summary>
    /// The add and remove methods are overloaded for GameObject and Component, and the record's
    /// parameter types select the overload. Troops and All are lambdas that read the property at
    /// each call, so they see the current list even after a reset has replaced it.
    /// </summary>
    public static TheoryData<Side> Sides => new()
    {
        new Side("player", GameModel.AddPlayerTroop, GameModel.AddPlayerTroop,
            GameModel.RegisterPlayerTroopDeath, GameModel.RegisterPlayerTroopDeath,
            () => GameModel.PlayerTroops, () => GameModel.PlayerAllUnits),
        new Side("enemy", GameModel.AddEnemyTroop, GameModel.AddEnemyTroop,
            GameModel.RegisterEnemyTroopDeath, GameModel.RegisterEnemyTroopDeath,
            () => GameModel.EnemyTroops, () => GameModel.EnemyAllUnits),
    };

    /// <summary>
    /// A component other than the transform, used to register a unit through the Component
    /// overload.
    /// </summary>
    sealed class Marker : Behaviour { }

    [Theory]
    [MemberData(nameof(Sides))]
    public void A_unit_is_listed_by_position_node_and_by_object(Side side)
    {
        var a = new GameObject("A");
        var b = new GameObject("B");
        side.AddObject(a);
        // Registering through any component must list the unit's transform and its GameObject, not
        // the Marker itself.
        side.AddComponent(b.AddComponent<Marker>());

        Assert.Equal([a.transform, b.transform], side.Troops());
        Assert.Equal([a, b], side.All());

        // The unit was added by object and is removed through its transform, so both overloads
        // must lead to the same entry. Both lists have to shrink together.
        side.RemoveComponent(a.transform);
        Assert.Equal([b.transform], side.Troops());
        Assert.Equal([b], side.All());
    }

    [Theory]
    [MemberData(nameof(Sides))]
    public void Removing_a_unit_registered_twice_removes_one_entry(Side side)
    {
        var a = new GameObject("A");
        var b = new GameObject("B");
        side.AddObject(a);
        side.AddObject(b);
        side.AddObject(a);

        // The lists hold [a, b, a]. Removal takes the first match, which leaves [b, a]; removing
        // the last match would leave [a, b] and fail.
        side.RemoveObject(a);

        Assert.Equal([b.transform, a.transform], side.Troops());
        Assert.Equal([b, a], side.All());
    }

    [Theory]
    [MemberData(nameof(Sides))]
    public void Removing_an_unregistered_unit_changes_nothing(Side side)
    {
        var a = new GameObject("A");
        side.AddObject(a);

        side.RemoveObject(new GameObject("Stranger"));

        Assert.Equal([a.transform], side.Troops());
        Assert.Equal([a], side.All());
    }

    [Theory]
    [MemberData(nameof(Sides))]
    public void Removing_a_destroyed_unit_removes_that_unit_not_another_destroyed_one(Side side)
    {
        // Destroyed engine objects compare equal to each other; removal must still pick the right one.
        var a = new GameObject("A");
        var b = new GameObject("B");
        side.AddObject(a);
        side.AddObject(b);
        EngineObject.Destroy(a);
        EngineObject.Destroy(b);
        host.Run(1);

        // The second unit is removed on purpose: a search by the engine's equality would stop at
        // a, the first destroyed entry, and leave b behind.
        side.RemoveObject(b);

        // Assert.Same compares references. A check by equality could accept b in place of a, as
        // both are destroyed.
        Assert.Same(a.transform, Assert.Single(side.Troops()));
        Assert.Same(a, Assert.Single(side.All()));
    }

    [Theory]
    [MemberData(nameof(Sides))]
    public void Adding_a_missing_or_destroyed_unit_is_logged_and_ignored(Side side)
    {
        var dead = new GameObject("Dead");
        EngineObject.Destroy(dead);
        host.Run(1);

        side.AddObject(null!);
        side.AddComponent(null!);
        side.AddObject(dead);
        side.RemoveObject(null!);

        Assert.Empty(side.Troops());
        Assert.Empty(side.All());
        // The three lines come from the null object, the null component and the destroyed unit.
        // Removing null must not throw and must not add a line with this text.
        Assert.Equal(3, log.Errors.Count(e => e.Contains("not registered", StringComparison.Ordinal)));
    }
}
