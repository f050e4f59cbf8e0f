/*
 * Loads the default battle, zone 0 location 1, and checks that Manager and not GameController runs
 * it, with 200 gold, then plays a minute without a logged error.
 */
using Stickmen.Game;
using Stickmen.Platform;

namespace Stickmen.Game.Tests.CastleBattle;

[Collection(GameStaticsCollection.Name)]
public sealed class CastleBattleSmokeTests : CastleBattleTestBase
{
    [Fact]
    public void The_map_start_builds_the_castle_battle()
    {
        LoadCastleBattle();
        Assert.NotNull(Manager.Instance);
        Assert.Null(GameController.Instance);
        Assert.Equal(200, GameModel.Gold);
        Assert.True(Strength(Castle.EnemyTag) > 0);
        host.RunSeconds(60);
        Assert.Empty(log.Errors);
    }
}
