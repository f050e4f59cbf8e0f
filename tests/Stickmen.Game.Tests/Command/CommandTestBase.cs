using System.Numerics;
using Stickmen.Game;
using Stickmen.Platform;

namespace Stickmen.Game.Tests.Command;

/// <summary>
/// A host with the army command's statics (and those of the components it calls) reset, plus a
/// small formation scene built the way the "Game" scene builder does: camera straight above the
/// grid, a canvas with the army manager's messages, the unit picker and the message window.
/// </summary>
public abstract class CommandTestBase : GameTestBase
{
    /// <summary>Price of slot i in the test scene: 10 · (i + 1).</summary>
    protected static int PriceOf(int slot) => 10 * (slot + 1);

    /// <summary>Scale of the unit templates, so the placement's scaling shows.</summary>
    protected static readonly Vector3 TemplateScale = new(0.5f, 0.5f, 0.5f);

    protected CommandTestBase() => ResetCommandStatics();

    public override void Dispose()
    {
        base.Dispose();
        ResetCommandStatics();
    }

    static void ResetCommandStatics()
    {
        CommandStatics.ResetForNewProcess();
        Manager.ResetForNewProcess();
        GameSounds.ResetForNewProcess();
        MaterialsSettings.ResetForNewProcess();
    }

    protected sealed record FormationScene(CharacterManager Manager, UnitsSelectUI Picker, FormationButtonsVisuals Grid, NotificationUI Notification, Transform Canvas);

    /// <summary>Troop slots whose templates are resources "Test/Unit&lt;i&gt;", priced by <see cref="PriceOf"/>.</summary>
    protected List<Troop> MakeTroops(int count)
    {
        var troops = new List<Troop>();
        for (int i = 0; i < count; i++)
        {
            string name = "Unit" + i;
            host.Resources.Register("Test/" + name, () =>
            {
                var unit = new GameObject(name);
                unit.transform.localScale = TemplateScale;
                unit.transform.rotation = VectorMath.Euler(0, 30, 0);
                return unit;
            });
            troops.Add(new Troop { deployableTroops = Resources.Load<GameObject>("Test/" + name), troopCosts = PriceOf(i), buildTime = 3 });
        }
        return troops;
    }

    /// <summary>The scene, started and past the buttons' delayed set-up.</summary>
    protected FormationScene BuildFormationScene(int troopCount = 10, int[]? unlockLevels = null, int buttonsX = 7, int buttonsZ = 6, bool registerSpot = true)
    {
        var troops = MakeTroops(troopCount);
        if (registerSpot) CommandUiBuilder.RegisterResources(host.Resources);
        FormationScene scene;
        using (host.Deferring())
        {
            // Straight above the grid's middle, so every spot is well inside the view and clear of the picker.
            var camera = new GameObject("Main Camera", new Vector3(-2, 60, -2)) { tag = "MainCamera" };
            camera.transform.rotation = VectorMath.Euler(90, 0, 0);
            camera.AddComponent(new Camera { fieldOfView = 50 });

            var canvas = new GameObject("Canvas");
            canvas.AddComponent(new Canvas());
            var manager = CommandUiBuilder.BuildCharacterManager(canvas.transform, troops);
            var picker = CommandUiBuilder.BuildUnitPicker(canvas.transform, troops, unlockLevels);
            var grid = CommandUiBuilder.BuildFormationGrid(Vector3.Zero, manager, buttonsX, buttonsZ);
            var notification = CommandUiBuilder.BuildNotificationWindow(canvas.transform);
            scene = new FormationScene(manager, picker, grid, notification, canvas.transform);
        }
        host.Run(2);
        return scene;
    }

    /// <summary>Press and release at a screen point, as a pointer would.</summary>
    protected void ClickAt(Vector2 screenPoint)
    {
        host.Input.PushPointer(screenPoint);
        host.Input.PushMouseButton(0, true);
        host.Input.PushMouseButton(0, false);
        host.Run(2);
    }

    /// <summary>Clicks a named interface element at its centre or a world object at its screen projection.</summary>
    protected void Click(string objectName)
    {
        var point = ScriptPlayer.ScreenPointOf(host, objectName);
        Assert.True(point.HasValue, $"nothing named {objectName} to click");
        ClickAt(point.Value);
    }

    protected GameObject Spot(int k) => host.Objects.FindIncludingInactive("FormationButton" + k) ?? throw new InvalidOperationException("no spot " + k);

    protected static int CountPlaced(string templateName) =>
        GameModel.PlayerTroops.Count(t => t != null && t.gameObject.name == templateName + "(Clone)");
}
