using System.Globalization;
using Stickmen.Game;
using Stickmen.Platform;

namespace Stickmen.Game.Tests.Battle;

/// <summary>
/// A mixed battle played to its result with a fixed seed. The expected outcome was recorded before
/// the unit code was made faster: a speed-up must keep it exactly. A change of rules or tuning
/// legitimately changes the battle, and then these figures are recorded again.
/// </summary>
[Collection(GameStaticsCollection.Name)]
public sealed class BattleFingerprintTests : BattleSceneTestBase
{
    const int Level = 6;
    const int CapFrames = 120 * 60;

    [Fact]
    public void A_fixed_seed_battle_ends_with_the_recorded_winner_and_survivors()
    {
        LoadBattle(Level);
        Place(KnightSlot, 26, 27, 28, 29);
        Place(2, 20, 21, 22, 23);      // archers behind the knights
        Place(4, 32);                 // a giant
        Place(5, 14);                 // a wizard, whose skeletons join in
        host.Run(1);
        Controller.OnBattlePlay();

        // Survivors as they stood in the last frame of the fight: a win takes the player units' Character away.
        string survivors = "";
        int frames = FramesUntil(() =>
        {
            if (State != "ActionGame") return true;
            survivors = Survivors();
            return false;
        }, CapFrames, "the battle's result");

        Assert.Equal(Expected, $"{State} after {frames} frames; {survivors}");
    }

    // Recorded again when the battle scene began to draw its ground look and fire tracks at start.
    const string Expected =
        "ActionGameWin after 1335 frames;" +
        " player: Knight(Clone) 21.317, Knight(Clone) 1.717, Archer(Clone) 60, Archer(Clone) 60, Archer(Clone) 60, Archer(Clone) 60, Giant(Clone) 152.902, Wizard(Clone) 80;" +
        " enemy: ";

    static string Survivors()
    {
        static string Side(List<GameObject> units) => string.Join(", ", units.Where(u => u).Select(u =>
            u.name + " " + (u.GetComponent<Character>()?.lives ?? float.NaN).ToString("0.###", CultureInfo.InvariantCulture)));
        return $"player: {Side(GameModel.PlayerAllUnits)}; enemy: {Side(GameModel.EnemyAllUnits)}";
    }
}
