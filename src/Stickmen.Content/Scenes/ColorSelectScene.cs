using System.Numerics;
using Stickmen.Game;

namespace Stickmen.Content;

/// <summary>
/// The colour screen: a small stage of idling stickmen in the army's colour, a row of the eight
/// colours ("ColorButton0" … "ColorButton7", the chosen one framed) and "Next" into the battle.
/// </summary>
public static class ColorSelectScene
{
    public const string Name = "ColorSelect";
    public const string NextButtonName = "Next";
    public const string ButtonPrefix = "ColorButton";

    // The row of colours and Next stand on the bottom edge, as far up as on the 1280x720 screen
    // they were placed for (offsets from the bottom): a tall window keeps them under the stage.
    const float ButtonSize = 92, ButtonStep = 116, RowY = -180;

    static readonly Color Sky = new(0.47f, 0.66f, 0.86f);

    public static void Build()
    {
        SoundBoard.AddMusic();
        ArmyStage.BuildView(new Vector3(0, 2.6f, -10.5f), new Vector3(0, 0.35f, 0), Sky, keepWidth: true);
        TeamColors.CreateMaterialsSettings();
        ArmyStage.Build(Vector3.Zero);

        var controllerObject = new GameObject("ColorSelect");
        var controller = controllerObject.AddComponent(new ColorSelectController { SelectedColor = 0 });
        // The back key leaves the game here too, as in the battle.
        new GameObject("QuitDialog").AddComponent<GameQuitDialog>();

        var canvas = Ui.Canvas("Canvas");
        var title = Ui.Panel("TitlePanel", canvas.transform, Ui.TopCenter, new Vector2(0, 78), new Vector2(640, 104), new Color(0.1f, 0.12f, 0.18f, 0.72f), 22);
        title.raycastTarget = false;
        Ui.Label("Title", title.transform, "Choose your army's colour", Ui.Center, new Vector2(0, -14), new Vector2(620, 56), 42, bold: true);
        Ui.Label("Subtitle", title.transform, "Your stickmen wear it in every battle", Ui.Center, new Vector2(0, 28), new Vector2(620, 30), 22,
            color: new Color(0.85f, 0.88f, 0.95f));

        var tray = Ui.Panel("ColorTray", canvas.transform, Ui.BottomCenter, new Vector2(0, RowY + 18), new Vector2(ButtonStep * TeamColors.Count + 28, 168),
            new Color(0.1f, 0.12f, 0.18f, 0.72f), 24);
        tray.raycastTarget = false;
        for (int i = 0; i < TeamColors.Count; i++) BuildColorButton(canvas.transform, i);

        var next = Ui.Button(NextButtonName, canvas.transform, "Next", Ui.BottomCenter, new Vector2(0, -42), new Vector2(240, 58), fontSize: 32);
        next.onClick.AddPersistentListener(controller, nameof(ColorSelectController.OnButtonNext));

        var loadingCanvas = Ui.Canvas("LoadingCanvas", sortingOrder: 100);
        var loading = Ui.Panel("Loading", loadingCanvas.transform, Ui.Center, Vector2.Zero, new Vector2(4000, 4000), new Color(0.06f, 0.07f, 0.1f, 1f), 0);
        Ui.Label("LoadingText", loading.transform, "Loading...", Ui.Center, Vector2.Zero, new Vector2(400, 60), 36, bold: true);
        // Hidden from the first drawn frame; the screen shows it when the battle starts loading.
        loading.gameObject.SetActive(false);
        controller.LoadingUI = loading.gameObject;
    }

    static void BuildColorButton(Transform canvas, int index)
    {
        var set = TeamColors.Sets[index];
        float x = (index - (TeamColors.Count - 1) / 2f) * ButtonStep;

        // The frame lies under the button and shows around it while this colour is chosen.
        var frame = Ui.Panel($"ColorFrame{index}", canvas, Ui.BottomCenter, new Vector2(x, RowY), new Vector2(ButtonSize + 18, ButtonSize + 18), Color.white, 28);
        frame.raycastTarget = false;
        frame.gameObject.AddComponent(new Outline { effectColor = new Color(0, 0, 0, 0.4f), effectDistance = new Vector2(2, 2) });

        var face = Ui.Panel($"{ButtonPrefix}{index}", canvas, Ui.BottomCenter, new Vector2(x, RowY), new Vector2(ButtonSize, ButtonSize), set.Body, 22);
        var go = face.gameObject;
        go.AddComponent(new Outline { effectColor = new Color(0, 0, 0, 0.35f), effectDistance = new Vector2(2, 2) });
        var button = go.AddComponent(new Button { targetGraphic = face });
        var select = go.AddComponent(new ColorSelectButton { Index = index, SelectGraphic = frame.gameObject });
        button.onClick.AddPersistentListener(select, nameof(ColorSelectButton.OnPress));

        // A soft sheen on the upper half makes the swatch read as a button.
        var sheen = Ui.Panel("Sheen", go.transform, Ui.TopCenter, new Vector2(0, ButtonSize * 0.27f), new Vector2(ButtonSize - 16, ButtonSize * 0.38f),
            new Color(1f, 1f, 1f, 0.22f), 16);
        sheen.raycastTarget = false;

        Ui.Label($"ColorName{index}", canvas, set.Name, Ui.BottomCenter, new Vector2(x, RowY + 72), new Vector2(ButtonStep, 28), 20, bold: true);
    }
}
