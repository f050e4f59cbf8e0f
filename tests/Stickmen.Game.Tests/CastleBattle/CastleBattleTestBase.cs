using Stickmen.Content;
using Stickmen.Game;
using Stickmen.Platform;

namespace Stickmen.Game.Tests.CastleBattle;

/// <summary>Castle battles in the real "Game" scene, started the way the map starts a mission.</summary>
public abstract class CastleBattleTestBase : Battle.BattleSceneTestBase
{
    protected const int MinerSlot = 0;
    protected const int SoldierSlot = 1;

    /// <summary>Scene loads after the battle, by name.</summary>
    protected readonly List<string> loads = new();

    protected CastleBattleTestBase()
    {
        foreach (var scene in new[] { Manager.MapScene, Manager.OutroScene })
            if (!host.Scenes.Exists(scene)) host.Scenes.Register(scene, () => new GameObject(scene + " stub"));
        host.Scenes.sceneLoaded += s => loads.Add(s.name);
    }

    protected static Manager Battle => Manager.Instance ?? throw new InvalidOperationException("no Manager running");
    protected static CharacterManager Army => CharacterManager.Instance ?? throw new InvalidOperationException("no CharacterManager running");

    /// <summary>Loads the castle battle of a catalogue location and runs its start-up.</summary>
    protected void LoadCastleBattle(int zone = 0, int location = 1, bool chosen = true)
    {
        LocationMissionRegistry.Init();
        GameModel.LocationInfo = chosen ? LocationMissionRegistry.GetLocationInfo(zone, location) : null;
        GameModel.CurrentLocationIndex = location;
        GameModel.CampaignZone = zone;
        CastleBattleSignal.Request();
        host.Scenes.LoadNow(GameScene.Name);
        host.Run(2);
        loads.Clear();
    }

    protected static void BreakAll(string tag)
    {
        foreach (var go in GameObject.FindGameObjectsWithTag(tag))
            if (go.GetComponent<Castle>() is { } c) c.lives = 0f;
    }

    protected static GameObject? Panel(string name) => Host.Current.Objects.FindIncludingInactive(name);

    protected static float Strength(string tag) =>
        GameObject.FindGameObjectsWithTag(tag).Select(g => g.GetComponent<Castle>()).Where(c => c != null).Sum(c => c!.lives);

    /// <summary>Presses a unit button of the castle battle by its script name.</summary>
    protected void Train(int slot) => Click(CharacterManager.TrainButtonName + slot);
}
