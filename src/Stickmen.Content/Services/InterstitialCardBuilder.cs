/*
 * Show picks one of the game's own modes at random and builds a full-screen card for it on a high
 * canvas layer. The InterstitialCard component on that layer receives the button presses and holds
 * the close button and countdown label. The layer is inactive during construction and switched on
 * as the last step.
 */
using System.Numerics;

namespace Stickmen.Content;

/// <summary>Builds the in-game interstitial card over the current scene: the ads layer's presenter.</summary>
public static class InterstitialCardBuilder
{
    public const string CloseButtonName = "CloseAd";
    public const string TryButtonName = "TryMode";

    /// <summary>
    /// An empty Scene marks a mode with nothing to open, so its card gets no try button. Icon is a
    /// name that MoreAppsIcons.Get knows; an unknown one gives a plain grey tile.
    /// </summary>
    sealed record Mode(string Title, string Text, string Scene, Color Accent, string Icon);

    static readonly Mode[] Modes =
    [
        new("The Campaign", "Four zones of castles to storm.\nTrain your army, mine gold, break their gates.", "Map", new Color(0.98f, 0.74f, 0.16f), "castle"),
        new("The Healing Mode", "In any battle, press + Heal\nand tap the field to mend your army.", "", new Color(0.36f, 0.86f, 0.42f), "heal"),
    ];

    public static bool Show()
    {
        var mode = Modes[Random.Range(0, Modes.Length)];
        var layer = Widgets.Layer("Interstitial canvas", 250);
        // Keeping the layer off until the end means the view has its close button and countdown
        // set before it is first shown.
        layer.gameObject.SetActive(false);
        Ui.Panel("Backdrop", layer, Ui.Center, Vector2.Zero, Vector2.Zero, new Color(0.05f, 0.06f, 0.1f, 1f), 0).rectTransform.Stretch();
        var card = Ui.Panel("Card", layer, Ui.Center, Vector2.Zero, new Vector2(820, 500), new Color(0.14f, 0.17f, 0.25f, 1f), 28);
        card.gameObject.AddComponent(new Outline { effectColor = mode.Accent, effectDistance = new Vector2(4, 4) });
        Ui.Label("Kind", card.transform, "ALSO IN STICKMEN", Ui.TopCenter, new Vector2(0, 50), new Vector2(760, 34), 22, color: mode.Accent, bold: true);
        Ui.Label("Title", card.transform, mode.Title, Ui.TopCenter, new Vector2(0, 120), new Vector2(760, 80), 64, bold: true);
        Ui.Label("Text", card.transform, mode.Text, Ui.Center, new Vector2(0, -10), new Vector2(760, 110), 30);
        Ui.Picture("Picture", card.transform, MoreAppsIcons.Get(mode.Icon), Ui.Center, new Vector2(0, 120), new Vector2(120, 120), Color.white);
        var view = layer.gameObject.AddComponent(new InterstitialCard { _tryScene = mode.Scene });
        // The button appears only if the mode names a scene and the host has it. The healing
        // mode's empty name fails the first test, so the host is not asked.
        if (mode.Scene.Length > 0 && Host.Current.Scenes.Exists(mode.Scene))
            Ui.Button(TryButtonName, card.transform, "Play it", Ui.TopRight, new Vector2(-170, 440), new Vector2(220, 64), color: mode.Accent, fontSize: 34)
                .onClick.AddPersistentListener(view, nameof(InterstitialCard.OnButtonTry));
        var close = Ui.Button(CloseButtonName, layer, "✕", Ui.TopRight, new Vector2(-60, 60), new Vector2(64, 64), color: new Color(0.9f, 0.92f, 0.95f), fontSize: 34);
        close.onClick.AddPersistentListener(view, nameof(InterstitialCard.OnButtonClose));
        view._closeButton = close.gameObject;
        // The countdown has the same anchor, position and size as the close button, so the two
        // overlap if both are visible.
        view._countdown = Ui.Label("Countdown", layer, "", Ui.TopRight, new Vector2(-60, 60), new Vector2(64, 64), 30, color: new Color(0.8f, 0.84f, 0.9f), bold: true);
        layer.gameObject.SetActive(true);
        return true;
    }
}
