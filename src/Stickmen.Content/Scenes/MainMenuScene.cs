using System.Numerics;
using Stickmen.Game;

namespace Stickmen.Content;

/// <summary>
/// The main menu: the title, a column of buttons, the player's army on its stage, the formation
/// level and the campaign's stars. Each button is one entry of <see cref="Buttons"/>.
/// </summary>
public static class MainMenuScene
{
    public const string Name = "MainMenu";

    /// <summary>A menu button: its object name (what scripts click), caption and the controller method it calls.</summary>
    public readonly record struct Entry(string Name, string Caption, string Method);

    /// <summary>The buttons from top to bottom.</summary>
    public static readonly IReadOnlyList<Entry> Buttons =
    [
        new("Battle", "Battle", nameof(MainMenuController.OnButtonBattle)),
        new("Campaign", "Campaign", nameof(MainMenuController.OnButtonCampaign)),
        new(SettingsPanel.OpenButtonName, "Settings", nameof(MainMenuController.OnButtonSettings)),
        new("Quit", "Quit", nameof(MainMenuController.OnButtonQuit)),
    ];

    const float ColumnX = 250, FirstButtonY = 300, ButtonStep = 92;
    static readonly Vector2 ButtonSize = new(340, 70);
    static readonly Color Sky = new(0.55f, 0.72f, 0.9f);
    static readonly Color SubtleText = new(0.85f, 0.88f, 0.95f);

    public static void Build()
    {
        SoundBoard.AddMusic();
        // The stage stands right of the centre, beside the column of buttons.
        ArmyStage.BuildView(new Vector3(-2.7f, 3.4f, -14.5f), new Vector3(-2.7f, 0.6f, 0), Sky, keepWidth: true);
        TeamColors.CreateMaterialsSettings();
        ArmyStage.Build(Vector3.Zero);

        var controller = new GameObject("MainMenu").AddComponent<MainMenuController>();

        var canvas = Ui.Canvas("Canvas");
        var column = Ui.Panel("MenuPanel", canvas.transform, Ui.TopLeft, new Vector2(ColumnX, 360), new Vector2(420, 640), Ui.DialogColor, 26);
        column.raycastTarget = false;
        Ui.Label("Title", canvas.transform, "STICKMEN", Ui.TopLeft, new Vector2(ColumnX, 110), new Vector2(400, 90), 76, bold: true);
        Ui.Label("Subtitle", canvas.transform, "Armies of stick figures at war", Ui.TopLeft, new Vector2(ColumnX, 170), new Vector2(400, 34), 24, color: SubtleText);

        for (int i = 0; i < Buttons.Count; i++)
        {
            var entry = Buttons[i];
            var button = Ui.Button(entry.Name, canvas.transform, entry.Caption, Ui.TopLeft, new Vector2(ColumnX, FirstButtonY + i * ButtonStep), ButtonSize, fontSize: 36);
            button.onClick.AddPersistentListener(controller, entry.Method);
        }

        var info = Ui.Panel("ProgressPanel", canvas.transform, Ui.BottomRight, new Vector2(-250, -70), new Vector2(420, 96), new Color(0.1f, 0.12f, 0.18f, 0.74f), 20);
        info.raycastTarget = false;
        controller._textLevel = Ui.Label("LevelText", info.transform, "", Ui.Center, new Vector2(0, -20), new Vector2(400, 40), 30, bold: true);
        controller._textStars = Ui.Label("StarsText", info.transform, "", Ui.Center, new Vector2(0, 22), new Vector2(400, 36), 26, color: Ui.FrameColor);

        // The services around the menu: settings, the review prompt, more games, the privacy panel.
        controller._settings = SettingsPanel.Build();
        MenuExtras.BuildReviewPrompt();
        MenuExtras.BuildMoreApps(canvas.transform, Ui.TopRight, new Vector2(-90, 96));
        var privacy = PrivacyScreens.Build(adsObject: null, withStartScreen: false);
        PrivacyScreens.OpenButton(canvas.transform, privacy, Ui.TopRight, new Vector2(-250, 52));
    }
}
