/*
 * Sets up the army screen: music, view, team materials and stage first, then a turntable that
 * takes the stage as its child, and last the canvas. The controller receives the turntable as its
 * model and is created before the buttons, since each button is bound to one of its methods by
 * name.
 */
using System.Numerics;
using Stickmen.Game;

namespace Stickmen.Content;

/// <summary>
/// "CharacterCustomization": the player's army in its colour on a turntable, with "TurnLeft",
/// "TurnRight" and "Back" (to the map).
/// </summary>
public static class CharacterCustomizationScene
{
    public const string Name = "CharacterCustomization";
    static readonly Color Sky = new(0.42f, 0.6f, 0.82f);

    public static void Build()
    {
        SoundBoard.AddMusic();
        ArmyStage.BuildView(new Vector3(0, 3.2f, -11.5f), new Vector3(0, 0.7f, 0.6f), Sky, keepWidth: true);
        TeamColors.CreateMaterialsSettings();
        var stage = ArmyStage.Build(Vector3.Zero);
        // The turntable turns about the middle of the stage's disc.
        var turntable = new GameObject("Turntable");
        turntable.transform.position = ArmyStage.Centre;
        // Keeping the world position leaves the stage where it was built while its pivot moves to
        // the turntable's centre; without that it would shift by the turntable's offset.
        stage.transform.SetParent(turntable.transform, true);
        var controller = new GameObject("CharacterCustomization").AddComponent(new CharacterCustomizationController { _model = turntable.transform });

        var canvas = Ui.Canvas("Canvas").transform;
        // Positive y runs down from the anchor, so 70 with a height of 100 leaves 20 units above
        // the panel.
        var title = Ui.Panel("TitlePanel", canvas, Ui.TopCenter, new Vector2(0, 70), new Vector2(560, 100), new Color(0.1f, 0.12f, 0.18f, 0.74f), 22);
        // Lets a drag that begins on the title pass through the panel.
        title.raycastTarget = false;
        Ui.Label("Title", title.transform, "Your army", Ui.Center, new Vector2(0, -14), new Vector2(520, 54), 44, bold: true);
        Ui.Label("Subtitle", title.transform, "Drag to turn them round", Ui.Center, new Vector2(0, 28), new Vector2(520, 30), 22, color: new Color(0.85f, 0.88f, 0.95f));

        Bind(Ui.Button("TurnLeft", canvas, "<", Ui.BottomCenter, new Vector2(-170, -70), new Vector2(90, 70), fontSize: 44), controller, nameof(CharacterCustomizationController.OnButtonTurnLeft));
        Bind(Ui.Button("TurnRight", canvas, ">", Ui.BottomCenter, new Vector2(170, -70), new Vector2(90, 70), fontSize: 44), controller, nameof(CharacterCustomizationController.OnButtonTurnRight));
        Bind(Ui.Button("Back", canvas, "Back", Ui.BottomCenter, new Vector2(0, -70), new Vector2(200, 70), fontSize: 34), controller, nameof(CharacterCustomizationController.OnButtonBack));
    }

    static void Bind(Button button, Behaviour target, string method) => button.onClick.AddPersistentListener(target, method);
}
