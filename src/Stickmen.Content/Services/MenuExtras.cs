/*
 * Both methods build interface objects in code, attach the component that runs them and wire the
 * buttons to it by method name. Links, icon names and the store page come from the shared services
 * configuration. Each returns its component, so a caller can keep hold of it.
 */
using System.Numerics;

namespace Stickmen.Content;

/// <summary>The main menu's service pieces: the more-apps button and the review prompt window.</summary>
public static class MenuExtras
{
    public const string MoreAppsButtonName = "MoreApps";
    public const string ReviewYesName = "ReviewYes";
    public const string ReviewLaterName = "ReviewLater";

    /// <summary>The more-apps button: a built-in icon with a caption; pressing opens the icon's store link.</summary>
    public static MoreAppsButton BuildMoreApps(Transform parent, Vector2 anchor, Vector2 position)
    {
        var config = ServicesFile.Shared;
        var root = Ui.Element("More apps", parent, anchor, position, new Vector2(130, 150));
        var image = Ui.Panel(MoreAppsButtonName, root.transform, Ui.TopCenter, new Vector2(0, 56), new Vector2(104, 104), Color.white, 0);
        image.preserveAspect = true;
        image.gameObject.AddComponent(new Outline { effectColor = new Color(0, 0, 0, 0.4f), effectDistance = new Vector2(2, 2) });
        // The picture itself is the button: the component sits on the image's object and uses it
        // as its target graphic.
        var button = image.gameObject.AddComponent(new Button { targetGraphic = image });
        Ui.Label("Caption", root.transform, "More games", Ui.TopCenter, new Vector2(0, 130), new Vector2(160, 28), 20, bold: true);
        // Sprites and links are taken from the same list in the same order, so index i in one
        // array belongs to index i in the other. An empty list gives two empty arrays. Each sprite
        // is painted here, when the button is built.
        var more = root.AddComponent(new MoreAppsButton
        {
            _buttonGO = root,
            _image = image,
            _sprites = config.moreApps.Select(a => MoreAppsIcons.Get(a.icon)).ToArray(),
            _urls = config.moreApps.Select(a => a.url).ToArray(),
            xmlUrl = config.catalogueUrl,
        });
        button.onClick.AddPersistentListener(more, nameof(MoreAppsButton.OnPressMoreApps));
        return more;
    }

    /// <summary>The review prompt: its component stays on, the window shows when the rule allows.</summary>
    public static AskForReviewUI BuildReviewPrompt()
    {
        // The component goes on the layer and the visible parts in a child window. Hiding the
        // window therefore leaves the component active, able to show it later.
        var layer = Widgets.Layer("Review canvas", 160);
        var window = Widgets.Group("Review window", layer);
        Widgets.Dim(window.transform, 0.5f);
        var box = Ui.Panel("Box", window.transform, Ui.Center, Vector2.Zero, new Vector2(640, 340), Ui.DialogColor);
        Ui.Label("Stars", box.transform, "★★★★★", Ui.TopCenter, new Vector2(0, 60), new Vector2(600, 60), 52, color: Ui.FrameColor, bold: true);
        Ui.Label("Title", box.transform, "Enjoying Stickmen?", Ui.TopCenter, new Vector2(0, 130), new Vector2(600, 50), 38, bold: true);
        Ui.Label("Text", box.transform, "A rating in the store helps a lot.", Ui.TopCenter, new Vector2(0, 180), new Vector2(600, 40), 26);
        // The component has to exist before the two buttons, because their listeners are bound to
        // it.
        var ask = layer.gameObject.AddComponent(new AskForReviewUI { _window = window, _storePageUrl = ServicesFile.Shared.storePage });
        Ui.Button(ReviewYesName, box.transform, "Rate now", Ui.BottomCenter, new Vector2(-130, -56), new Vector2(220, 64), fontSize: 30)
            .onClick.AddPersistentListener(ask, nameof(AskForReviewUI.OnButtonDoReview));
        Ui.Button(ReviewLaterName, box.transform, "Later", Ui.BottomCenter, new Vector2(130, -56), new Vector2(220, 64), color: new Color(0.9f, 0.92f, 0.95f), fontSize: 30)
            .onClick.AddPersistentListener(ask, nameof(AskForReviewUI.CloseWindow));
        // Only the window is switched off; deactivating the layer would stop the component too.
        window.SetActive(false);
        return ask;
    }
}
