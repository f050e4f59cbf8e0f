using Stickmen.Content;
using Stickmen.Game;
using Stickmen.Platform;

namespace Stickmen.Game.Tests.Battle;

/// <summary>
/// The game's content installed as the app does (every scene and resource), with helpers for the
/// battle scene "Game": load it at a level, place troops, press buttons and count the frames
/// between a cause and its effect.
/// </summary>
public abstract class BattleSceneTestBase : GameTestBase
{
    /// <summary>Troop slot of the knight (30 gold) in the shipped troop list.</summary>
    protected const int KnightSlot = 1;
    /// <summary>Troop slot of the goblin (20 gold).</summary>
    protected const int GoblinSlot = 0;

    /// <summary>Times the scene "Game" was built, counting the first load.</summary>
    protected int gameLoads;

    protected BattleSceneTestBase(bool editor = false) : base(editor)
    {
        ContentInstaller.Install(host);
        host.Scenes.sceneLoaded += s => { if (s.name == GameScene.Name) gameLoads++; };
    }

    protected static GameController Controller => GameController.Instance ?? throw new InvalidOperationException("no GameController running");
    protected static GameUI Hud => GameUI.Instance ?? throw new InvalidOperationException("no GameUI running");
    /// <summary>The controller's current per-frame step by name ("ActionSetupFormation", "ActionGame", ...).</summary>
    protected static string? State => GameController.Instance?.CurrentAction?.Method.Name;

    /// <summary>Loads "Game" at the level (null: nothing stored) and runs its start-up.</summary>
    protected void LoadBattle(int? level = 1, int playerColor = 0)
    {
        if (level is { } l) PlayerPrefs.SetInt(GameModel.LEVEL, l);
        PlayerPrefs.SetInt(GameModel.PLAYER_COLOR, playerColor);
        host.Scenes.LoadNow(GameScene.Name);
        host.Run(3); // start-up, then the delayed colour and button set-up
    }

    /// <summary>An army with no spawn points for the level, so the enemy list stays empty.</summary>
    protected void UseEmptyArmy(int level) =>
        host.Resources.Register(GameController.ArmyPathPrefix + level, () => new GameObject("Empty army"));

    protected GameObject Spot(int k) => host.Objects.FindIncludingInactive(FormationButtonsVisuals.FormationButtonName + k)
        ?? throw new InvalidOperationException("no formation spot " + k);

    /// <summary>Places units of a slot the way a formation spot does.</summary>
    protected void Place(int slot, params int[] spots)
    {
        var manager = CharacterManager.Instance ?? throw new InvalidOperationException("no CharacterManager");
        manager.OnSelectUnit(slot);
        foreach (int k in spots) manager.SpawnCharacter(Spot(k).transform);
    }

    /// <summary>The player's units die (as in a fight, through the model), leaving the field at once.</summary>
    protected static void KillPlayerTroops()
    {
        foreach (var t in GameModel.PlayerTroops.ToList())
        {
            GameModel.RegisterPlayerTroopDeath(t.gameObject);
            EngineObject.Destroy(t.gameObject);
        }
    }

    /// <summary>Press and release on a named object, as a pointer would (the release comes a frame later).</summary>
    protected void Click(string objectName)
    {
        var point = ScriptPlayer.ScreenPointOf(host, objectName);
        Assert.True(point.HasValue, $"nothing named {objectName} to click");
        host.Input.PushPointer(point!.Value);
        host.Input.PushMouseButton(0, true);
        host.Input.PushMouseButton(0, false);
        host.Run(2);
    }

    /// <summary>Steps until the condition holds; returns the number of steps, or fails after the cap.</summary>
    protected int FramesUntil(Func<bool> condition, int maxFrames, string what)
    {
        for (int n = 1; n <= maxFrames; n++)
        {
            host.Run(1);
            if (condition()) return n;
        }
        Assert.Fail($"{what}: not within {maxFrames} frames");
        return -1;
    }

    /// <summary>Plays a script against the running host until the condition holds or the game time cap.</summary>
    protected void PlayScript(string script, Func<bool> until, float maxSeconds)
    {
        var player = new ScriptPlayer(InputScript.Parse(script));
        int frames = (int)(maxSeconds * 60);
        for (int i = 0; i < frames && !(player.Finished && until()); i++)
        {
            player.Feed(host);
            host.Run(1);
        }
    }

    protected static bool Shown(GameObject? go) => go != null && go.activeSelf;
}
