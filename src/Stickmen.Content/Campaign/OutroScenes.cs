using System.Numerics;
using Stickmen.Game;

namespace Stickmen.Content;

/// <summary>
/// The two outro scenes after the campaign's last battle: "Outro0", the army cheering on its stage
/// under the end of the story, fading to black and on to "Outro1"; "Outro1", the last words over
/// the stars won, fading and back to the main menu.
/// </summary>
public static class OutroScenes
{
    public const string First = "Outro0", Second = "Outro1";

    public static void Register(Host host)
    {
        host.Scenes.Register(First, BuildFirst);
        host.Scenes.Register(Second, BuildSecond);
    }

    static void BuildFirst()
    {
        SoundBoard.AddMusic();
        ArmyStage.BuildView(new Vector3(2.5f, 2.2f, -9f), new Vector3(0, 0.9f, 0.6f), new Color(0.95f, 0.62f, 0.38f), keepWidth: true);
        RenderSettings.ambientLight = new Color(0.62f, 0.5f, 0.46f);
        TeamColors.CreateMaterialsSettings();
        ArmyStage.Build(Vector3.Zero, "Attack");

        var canvas = Ui.Canvas("Canvas").transform;
        Story(canvas, "The last gate of Hell has fallen",
            "From the hills of Northumbria to the fires below, every kingdom, dynasty and empire has bowed to your stickmen.");
        var fade = Fade(canvas);
        new GameObject("Outro").AddComponent(new OutroScene { _fade = fade, _nextSceneName = Second });
    }

    static void BuildSecond()
    {
        SoundBoard.AddMusic();
        var camera = new GameObject("Main Camera") { tag = "MainCamera" };
        camera.AddComponent(new Camera { backgroundColor = new Color(0.05f, 0.05f, 0.08f) });

        var canvas = Ui.Canvas("Canvas").transform;
        LocationMissionRegistry.Init();
        Ui.Picture("EndStar", canvas, MapIcons.Star(128, "EndStar"), Ui.Center, new Vector2(0, -150), new Vector2(128, 128), Color.white);
        Ui.Label("EndTitle", canvas, "THE END", Ui.Center, new Vector2(0, -20), new Vector2(900, 90), 80, bold: true, color: Ui.FrameColor);
        Ui.Label("EndText", canvas, "Peace returns to the four lands.\nYour army rests, until the next war calls.",
            Ui.Center, new Vector2(0, 70), new Vector2(900, 80), 30);
        Ui.Label("EndStars", canvas, $"Campaign stars {MainMenuController.CampaignStars()}/{MainMenuController.CampaignStarsMax()}",
            Ui.Center, new Vector2(0, 150), new Vector2(600, 40), 28, color: new Color(0.85f, 0.88f, 0.95f));
        var fade = Fade(canvas);
        // The last words stay a little longer, then the main menu.
        new GameObject("Outro").AddComponent(new OutroScene { _fade = fade, _startFadeTime = 6f, _startNextSceneTime = 9f, _nextSceneName = MainMenuScene.Name });
    }

    static void Story(Transform canvas, string title, string text)
    {
        var panel = Ui.Panel("StoryPanel", canvas, Ui.BottomCenter, new Vector2(0, -110), new Vector2(980, 170), new Color(0.08f, 0.06f, 0.05f, 0.78f), 24);
        panel.raycastTarget = false;
        Ui.Label("StoryTitle", panel.transform, title, Ui.TopCenter, new Vector2(0, 40), new Vector2(940, 54), 42, bold: true, color: Ui.FrameColor);
        Ui.Label("StoryText", panel.transform, text, Ui.TopCenter, new Vector2(0, 112), new Vector2(920, 80), 26);
    }

    /// <summary>A black overlay that darkens over a few seconds once the outro shows it.</summary>
    static GameObject Fade(Transform canvas)
    {
        var fade = Ui.Panel("Fade", canvas, Ui.Center, Vector2.Zero, Vector2.Zero, Color.black, 0).gameObject;
        Ui.Anchor(fade, Vector2.Zero, Vector2.One);
        var anim = fade.AddComponent(new UIAnimation { playOnEnable = "FadeOut" });
        anim.AddClip(new UIClip("FadeOut", (0f, new UIPose(Vector2.Zero, 1f, 0f)), (3f, UIPose.Rest)));
        return fade;
    }
}
