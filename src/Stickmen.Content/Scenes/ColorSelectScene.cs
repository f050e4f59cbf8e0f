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

    const float ButtonSize = 92, ButtonStep = 116, RowY = 540;

    static readonly Color Sky = new(0.47f, 0.66f, 0.86f);

    public static void Build()
    {
        SoundBoard.AddMusic();
        var camera = new GameObject("Main Camera") { tag = "MainCamera" };
        camera.AddComponent(new Camera { fieldOfView = 38, backgroundColor = Sky });
        camera.transform.position = new Vector3(0, 2.6f, -10.5f);
        camera.transform.LookAt(new Vector3(0, 0.35f, 0));

        var sun = new GameObject("Directional Light");
        sun.AddComponent(new Light { intensity = 1.05f, color = new Color(1f, 0.96f, 0.88f) });
        sun.transform.rotation = VectorMath.Euler(48, -35, 0);
        RenderSettings.ambientLight = new Color(0.48f, 0.5f, 0.56f);
        RenderSettings.fog = false;

        TeamColors.CreateMaterialsSettings();
        BuildStage();
        BuildFigures();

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

        var tray = Ui.Panel("ColorTray", canvas.transform, Ui.TopCenter, new Vector2(0, RowY + 18), new Vector2(ButtonStep * TeamColors.Count + 28, 168),
            new Color(0.1f, 0.12f, 0.18f, 0.72f), 24);
        tray.raycastTarget = false;
        for (int i = 0; i < TeamColors.Count; i++) BuildColorButton(canvas.transform, i);

        var next = Ui.Button(NextButtonName, canvas.transform, "Next", Ui.TopCenter, new Vector2(0, 678), new Vector2(240, 58), fontSize: 32);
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
        var frame = Ui.Panel($"ColorFrame{index}", canvas, Ui.TopCenter, new Vector2(x, RowY), new Vector2(ButtonSize + 18, ButtonSize + 18), Color.white, 28);
        frame.raycastTarget = false;
        frame.gameObject.AddComponent(new Outline { effectColor = new Color(0, 0, 0, 0.4f), effectDistance = new Vector2(2, 2) });

        var face = Ui.Panel($"{ButtonPrefix}{index}", canvas, Ui.TopCenter, new Vector2(x, RowY), new Vector2(ButtonSize, ButtonSize), set.Body, 22);
        var go = face.gameObject;
        go.AddComponent(new Outline { effectColor = new Color(0, 0, 0, 0.35f), effectDistance = new Vector2(2, 2) });
        var button = go.AddComponent(new Button { targetGraphic = face });
        var select = go.AddComponent(new ColorSelectButton { Index = index, SelectGraphic = frame.gameObject });
        button.onClick.AddPersistentListener(select, nameof(ColorSelectButton.OnPress));

        // A soft sheen on the upper half makes the swatch read as a button.
        var sheen = Ui.Panel("Sheen", go.transform, Ui.TopCenter, new Vector2(0, ButtonSize * 0.27f), new Vector2(ButtonSize - 16, ButtonSize * 0.38f),
            new Color(1f, 1f, 1f, 0.22f), 16);
        sheen.raycastTarget = false;

        Ui.Label($"ColorName{index}", canvas, set.Name, Ui.TopCenter, new Vector2(x, RowY + 72), new Vector2(ButtonStep, 28), 20, bold: true);
    }

    static void BuildStage()
    {
        var stage = new GameObject("Stage");
        var rim = new GameObject("StageRim");
        rim.transform.SetParent(stage.transform, false);
        rim.transform.localPosition = new Vector3(0, -0.35f, 0.6f);
        rim.transform.localScale = new Vector3(6.2f, 0.33f, 3.6f);
        rim.AddComponent(new MeshRenderer { mesh = Primitives.Disc(14), sharedMaterial = new Material("StageRim", new Color(0.5f, 0.42f, 0.32f)) });
        var top = new GameObject("StageTop");
        top.transform.SetParent(stage.transform, false);
        top.transform.localPosition = new Vector3(0, -0.05f, 0.6f);
        top.transform.localScale = new Vector3(5.9f, 0.05f, 3.35f);
        top.AddComponent(new MeshRenderer { mesh = Primitives.Disc(14), sharedMaterial = new Material("StageTop", new Color(0.4f, 0.62f, 0.32f)) });

        // A little of the battlefield's dressing behind the army.
        Dress(stage, SceneryContent.Prefix + "Fence", new Vector3(-2.4f, 0, 2.9f), 8);
        Dress(stage, SceneryContent.Prefix + "FenceBroken", new Vector3(1.6f, 0, 3.0f), -6);
        Dress(stage, SceneryContent.Prefix + "RockLarge0", new Vector3(4.6f, -0.05f, 1.7f), 30);
        Dress(stage, SceneryContent.Prefix + "RockMedium1", new Vector3(-4.9f, -0.05f, 1.2f), 70);
        Dress(stage, SceneryContent.Prefix + "Bush", new Vector3(3.6f, -0.05f, 3.0f), 0);
        Dress(stage, SceneryContent.Prefix + "GrassTuft", new Vector3(-3.7f, -0.05f, -0.8f), 0);
        Dress(stage, SceneryContent.Prefix + "GrassTuft", new Vector3(3.9f, -0.05f, -0.6f), 50);
    }

    static void Dress(GameObject stage, string resource, Vector3 position, float yaw)
    {
        if (Resources.Load<GameObject>(resource) is not { } template) return;
        var prop = EngineObject.Instantiate(template, position, VectorMath.Euler(0, yaw, 0), stage.transform);
        // Shown, not fought over: the stage needs no contacts.
        foreach (var c in prop.GetComponentsInChildren<Collider>(true)) c.enabled = false;
    }

    static void BuildFigures()
    {
        (Vector3 Pos, float Yaw, string Weapon, string Headgear, FigureBody Body)[] cast =
        [
            (new(-3.0f, 0, 0.9f), 200, "bow", "hood", FigureBody.Biped),
            (new(-1.5f, 0, 0.2f), 188, "sword", "helmet", FigureBody.Biped),
            (new(0f, 0, 1.2f), 145, "spear", "helmet", FigureBody.Rider),
            (new(1.5f, 0, 0.2f), 172, "shield", "helmet", FigureBody.Biped),
            (new(3.0f, 0, 0.9f), 160, "staff", "hat", FigureBody.Biped),
        ];
        for (int i = 0; i < cast.Length; i++)
        {
            var (pos, yaw, weapon, headgear, body) = cast[i];
            var man = new GameObject($"PreviewStickman{i}");
            man.transform.position = pos;
            man.transform.rotation = VectorMath.Euler(0, yaw, 0);
            var animator = man.AddComponent<Animator>();
            animator.AddState("Idle", 2f + i * 0.15f);
            man.AddComponent(new StickFigureRenderer
            {
                body = body,
                weapon = weapon,
                headgear = headgear,
                phase = i * 0.41f,
                animator = animator,
                bodyColor = TeamColors.Sets[0].Body,
            });
            man.AddComponent(new UnitColors { IsEnemy = false });
        }
    }
}
