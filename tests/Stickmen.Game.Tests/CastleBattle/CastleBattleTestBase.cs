using Stickmen.Content;
using Stickmen.Game;
using Stickmen.Platform;

namespace Stickmen.Game.Tests.CastleBattle;

/// <summary>Castle battles in the real "Game" scene, started the way the map starts a mission.</summary>
public abstract class CastleBattleTestBase : Battle.BattleSceneTestBase
{
    protected const int MinerSlot = 0;
    protected const int SoldierSlot = 1;

    protected static Manager Battle => Manager.Instance ?? throw new InvalidOperationException("no Manager running");
    protected static CharacterManager Army => CharacterManager.Instance ?? throw new InvalidOperationException("no CharacterManager running");

    /// <summary>Loads the castle battle of a catalogue location and runs its start-up.</summary>
    protected void LoadCastleBattle(int zone = 0, int location = 1)
    {
        LocationMissionRegistry.Init();
        GameModel.LocationInfo = LocationMissionRegistry.GetLocationInfo(zone, location);
        GameModel.CurrentLocationIndex = location;
        GameModel.CampaignZone = zone;
        CastleBattleSignal.Request();
        host.Scenes.LoadNow(GameScene.Name);
        host.Run(2);
    }

    protected static float Strength(string tag) =>
        GameObject.FindGameObjectsWithTag(tag).Select(g => g.GetComponent<Castle>()).Where(c => c != null).Sum(c => c!.lives);

    /// <summary>Presses a unit button of the castle battle by its script name.</summary>
    protected void Train(int slot) => Click(CharacterManager.TrainButtonName + slot);
}
