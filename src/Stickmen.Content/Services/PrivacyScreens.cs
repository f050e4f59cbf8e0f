/*
 * Builds the consent interface in code and wires it to one PrivacyPolicy component, which does the
 * deciding. Build puts that component on a new layer, then the private builders add the start
 * screen, the panel and the goodbye fade under the same layer, handing their parts over through
 * the component's fields. Buttons call the component by method name, while the two toggles go
 * through small lambdas. The three screens are left inactive, so nothing shows until the component
 * switches one on. The component sits on the layer, not on a screen, so hiding a screen does not
 * switch it off.
 */
using System.Numerics;

namespace Stickmen.Content;

/// <summary>
/// The consent screens on a layer of their own: the start policy screen (accept toggle, hint
/// arrows, "Accept"), the policy panel (text, partner pages, tracking opt-out, withdrawal), the
/// withdrawal dialog and the goodbye fade. Every scene that offers the panel builds them here.
/// </summary>
public static class PrivacyScreens
{
    /// <summary>
    /// These are object names, kept apart from the captions the player reads. A caption can change
    /// freely, but changing a name breaks code that finds the object by it.
    /// </summary>
    public const string AcceptButton = "Accept";
    public const string AcceptToggle = "AcceptPolicy";
    public const string ReadPolicyButton = "ReadPolicy";
    public const string PrivacyButton = "Privacy";

    /// <summary>
    /// Shown twice, on the start screen and in the panel, so both boxes must have room for its four
    /// lines.
    /// </summary>
    public const string PolicyText =
        "Stickmen keeps your progress and settings on this computer only.\n" +
        "With your consent, anonymous usage statistics and in-game advertising\n" +
        "may be switched on. You can limit tracking or withdraw your consent\n" +
        "at any time from the Privacy button.";

    static readonly Color Arrow = new(1f, 0.86f, 0.2f);

    /// <summary>
    /// Builds the screens and the component. <paramref name="adsObject"/> is switched on once the
    /// player has consented; <paramref name="withStartScreen"/> adds the start policy screen.
    /// </summary>
    public static PrivacyPolicy Build(GameObject? adsObject, bool withStartScreen = true)
    {
        // Sorting order 180 puts this layer above the settings canvas, which uses 170, so the
        // consent screens cover an open settings menu.
        var layer = Widgets.Layer("Privacy canvas", 180);
        // Both fields are set in the initializer, so they hold their values before the component
        // is attached. The links come from the services file, read once and cached; if it cannot
        // be read they are a default PrivacyLinks, and building goes on.
        var policy = layer.gameObject.AddComponent(new PrivacyPolicy { _interstitialIntegrationGO = adsObject, _links = ServicesFile.Shared.privacy });
        // Without the start screen, the start policy fields of the component are not assigned
        // here, so code in PrivacyPolicy that uses them has to allow for that.
        if (withStartScreen) BuildStartScreen(layer, policy);
        // The panel is added after the start screen, and the fade last, so each lies over the ones
        // before it. The start screen's own read button opens the panel, which therefore has to
        // come out on top.
        BuildPanel(layer, policy);
        BuildGoodbye(layer, policy);
        return policy;
    }

    /// <summary>A small "Privacy" button that opens the panel.</summary>
    public static Button OpenButton(Transform parent, PrivacyPolicy policy, Vector2 anchor, Vector2 position)
    {
        // The button may live on a different canvas from the panel, since it reaches the panel
        // only through the policy passed in. A scene needs a policy from Build before it can call
        // this.
        var button = Ui.Button(PrivacyButton, parent, "Privacy", anchor, position, new Vector2(150, 48), color: new Color(0.9f, 0.92f, 0.95f), fontSize: 22);
        button.onClick.AddPersistentListener(policy, nameof(PrivacyPolicy.ActivatePolicyGUI));
        return button;
    }

    static void BuildStartScreen(Transform layer, PrivacyPolicy policy)
    {
        var screen = Widgets.Group("Start policy", layer);
        // The zero size is only a placeholder: Stretch makes the backdrop fill the screen. Its
        // alpha of 1 hides the scene behind it completely.
        Ui.Panel("Backdrop", screen.transform, Ui.Center, Vector2.Zero, Vector2.Zero, new Color(0.07f, 0.09f, 0.14f, 1f), 0).rectTransform.Stretch();
        var box = Ui.Panel("Box", screen.transform, Ui.Center, Vector2.Zero, new Vector2(860, 560));
        // Affects the box's own image only; the toggle and buttons on it still take presses.
        box.raycastTarget = false;
        Ui.Label("Title", box.transform, "Welcome to Stickmen", Ui.TopCenter, new Vector2(0, 60), new Vector2(800, 70), 50, bold: true);
        Ui.Label("Text", box.transform, PolicyText, Ui.TopCenter, new Vector2(0, 180), new Vector2(800, 150), 24);
        var read = Ui.Button(ReadPolicyButton, box.transform, "Read the privacy policy", Ui.TopCenter, new Vector2(0, 290), new Vector2(360, 52), color: new Color(0.9f, 0.92f, 0.95f), fontSize: 24);
        read.onClick.AddPersistentListener(policy, nameof(PrivacyPolicy.ActivatePolicyGUI));

        var toggle = Widgets.Toggle(AcceptToggle, box.transform, "I have read and accept the privacy policy", Ui.TopCenter, new Vector2(0, 372), 560);
        // The new value is dropped because the handler takes no argument; the policy has its own
        // reference to the toggle. The toggle was set to off before this listener was added, so
        // building the screen does not call the handler.
        toggle.onValueChanged.AddListener(_ => policy.UpdateStartPolicyUI());

        var accept = Ui.Button(AcceptButton, box.transform, "Accept", Ui.TopCenter, new Vector2(0, 470), new Vector2(260, 74), fontSize: 36);
        accept.onClick.AddPersistentListener(policy, nameof(PrivacyPolicy.OnClickAcceptStartPolicy));
        // A group on the button itself lets the policy fade or block the button and its caption
        // together. It keeps its default values here.
        var group = accept.gameObject.AddComponent<CanvasGroup>();

        // Arrow A points at the toggle until it is on; then arrow B points at the button.
        var arrowA = Ui.Label("ArrowA", box.transform, "→", Ui.TopCenter, new Vector2(-330, 372), new Vector2(60, 60), 44, color: Arrow, bold: true);
        // Each arrow shares the y of its target: 372 for the toggle, 470 for the button. This one
        // is 60 wide at x -175, so it ends at -145, 15 short of the button's left edge at -130.
        // Move an arrow along with its target.
        var arrowB = Ui.Label("ArrowB", box.transform, "→", Ui.TopCenter, new Vector2(-175, 470), new Vector2(60, 60), 44, color: Arrow, bold: true);

        policy._startPolicy = screen;
        policy._startPolicyToggle = toggle;
        policy._acceptStartPolicyButton = accept;
        policy._acceptStartPolicyButtonCanvasGroup = group;
        policy._startPolicyArrowA = arrowA.gameObject;
        policy._startPolicyArrowB = arrowB.gameObject;
        // Shown by the component's start, not before: an accepted player never sees it.
        screen.SetActive(false);
    }

    static void BuildPanel(Transform layer, PrivacyPolicy policy)
    {
        // The group holds both the dim and the box, so switching this one object shows or hides
        // the whole panel.
        var panel = Widgets.Group("Policy panel", layer);
        Widgets.Dim(panel.transform);
        var box = Ui.Panel("Box", panel.transform, Ui.Center, Vector2.Zero, new Vector2(900, 600), Ui.DialogColor);
        Ui.Label("Title", box.transform, "Privacy", Ui.TopCenter, new Vector2(0, 50), new Vector2(800, 60), 44, bold: true);
        policy._mainText = Ui.Label("Policy text", box.transform, PolicyText, Ui.TopCenter, new Vector2(0, 170), new Vector2(840, 150), 24);

        // The partner pages occupy the same part of the box as the policy text, so only one of the
        // two is readable at a time. The policy receives both, the text as _mainText and this
        // group as _policyLinks.
        var links = Widgets.Group("Partner links", box.transform);
        Ui.Label("Partners title", links.transform, "Privacy pages of our advertising and analytics partners", Ui.TopCenter, new Vector2(0, 118), new Vector2(840, 34), 22,
            color: new Color(0.85f, 0.88f, 0.95f));
        (string Name, string Caption, string Method)[] partners =
        [
            ("PrivacyGoogle", "Google", nameof(PrivacyPolicy.ButtonGooglePrivacyPolicy)),
            ("PrivacyChartboost", "Chartboost", nameof(PrivacyPolicy.ButtonChartboostPrivacyPolicy)),
            ("PrivacyVungle", "Vungle", nameof(PrivacyPolicy.ButtonVunglePrivacyPolicy)),
            ("PrivacyAppLovin", "AppLovin", nameof(PrivacyPolicy.ButtonApplovinPrivacyPolicy)),
            ("PrivacyFlurry", "Flurry", nameof(PrivacyPolicy.ButtonFlurryPrivacyPolicy)),
            ("PrivacyUnityAds", "Unity Ads", nameof(PrivacyPolicy.ButtonUnityAdsPrivacyPolicy)),
        ];
        for (int i = 0; i < partners.Length; i++)
        {
            var (name, caption, method) = partners[i];
            // Fills three columns, row by row. For i = 4, Flurry, the column is 4 % 3 - 1 = 0,
            // giving x 0, and the row is 4 / 3 = 1, giving y 256. A seventh partner would start a
            // third row at y 332.
            var b = Ui.Button(name, links.transform, caption, Ui.TopCenter, new Vector2((i % 3 - 1) * 270, 180 + i / 3 * 76), new Vector2(250, 60), color: new Color(0.9f, 0.92f, 0.95f), fontSize: 24);
            b.onClick.AddPersistentListener(policy, method);
        }
        policy._policyLinks = links;

        var buttons = new (string Name, string Caption, string Method, float X)[]
        {
            ("PrivacyOwnPage", "Our policy", nameof(PrivacyPolicy.OnButtonLinks), -300),
            ("PrivacyPartners", "Partners", nameof(PrivacyPolicy.OnButtonShowLinks), 0),
            ("PrivacyClose", "Close", nameof(PrivacyPolicy.ClosePolicyGUI), 300),
        };
        // The listener is bound by name, so the methods in the table must exist on PrivacyPolicy;
        // nameof makes the compiler check that.
        foreach (var (name, caption, method, x) in buttons)
            Ui.Button(name, box.transform, caption, Ui.BottomCenter, new Vector2(x, -60), new Vector2(250, 64), fontSize: 28).onClick.AddPersistentListener(policy, method);

        var optOut = Widgets.Toggle("TrackingOptOut", box.transform, "Limit tracking", Ui.BottomCenter, new Vector2(-190, -160), 360);
        optOut.onValueChanged.AddListener(_ => policy.OnToggleTrackingOptOut());
        policy._optOutToggle = optOut;

        var withdraw = Ui.Button("WithdrawConsent", box.transform, "Withdraw consent", Ui.BottomCenter, new Vector2(220, -160), new Vector2(300, 56), color: new Color(0.95f, 0.45f, 0.4f), fontSize: 24);
        withdraw.onClick.AddPersistentListener(policy, nameof(PrivacyPolicy.OnButtonOptOut2021));
        // The policy gets the whole object rather than the Button, so it can show or hide the
        // withdrawal choice.
        policy._buttonOpenOptOutDialog2021 = withdraw.gameObject;

        var dialog = Widgets.Group("Withdraw dialog", box.transform);
        // The dialog's group is stretched over the box, not the screen, so this dim covers the
        // panel's controls and keeps them from being pressed while the dialog is up. Outside the
        // box, the panel's own dim does that work.
        Widgets.Dim(dialog.transform, 0.5f);
        var dbox = Ui.Panel("Box", dialog.transform, Ui.Center, Vector2.Zero, new Vector2(640, 300), new Color(0.14f, 0.16f, 0.22f, 1f));
        Ui.Label("Text", dbox.transform, "Withdraw your consent?\nThe game forgets it and asks again.", Ui.TopCenter, new Vector2(0, 90), new Vector2(600, 100), 28);
        Ui.Button("WithdrawConfirm", dbox.transform, "Withdraw", Ui.BottomCenter, new Vector2(-200, -60), new Vector2(180, 60), color: new Color(0.95f, 0.45f, 0.4f), fontSize: 26)
            .onClick.AddPersistentListener(policy, nameof(PrivacyPolicy.OptOut2021Final));
        Ui.Button("WithdrawQuit", dbox.transform, "Quit game", Ui.BottomCenter, new Vector2(0, -60), new Vector2(180, 60), color: new Color(0.9f, 0.92f, 0.95f), fontSize: 26)
            .onClick.AddPersistentListener(policy, nameof(PrivacyPolicy.OnButtonOptOutQuit));
        Ui.Button("WithdrawCancel", dbox.transform, "Cancel", Ui.BottomCenter, new Vector2(200, -60), new Vector2(180, 60), fontSize: 26)
            .onClick.AddPersistentListener(policy, nameof(PrivacyPolicy.CloseOptOut2021));
        policy._optOutDialog2021 = dialog;

        policy._UI = panel;
        // Switched off only after the wiring is complete; the policy opens it later through _UI.
        panel.SetActive(false);
    }

    static void BuildGoodbye(Transform layer, PrivacyPolicy policy)
    {
        var fade = Widgets.Group("Goodbye fade", layer);
        // Transparent at first, yet it takes every press: the group blocks by its flag, not its alpha.
        var group = fade.AddComponent(new CanvasGroup { alpha = 0f, blocksRaycasts = true });
        Ui.Panel("Black", fade.transform, Ui.Center, Vector2.Zero, Vector2.Zero, new Color(0.02f, 0.02f, 0.03f, 1f), 0).rectTransform.Stretch();
        var text = Ui.Label("Goodbye", fade.transform, "Goodbye! Your consent has been withdrawn.", Ui.Center, Vector2.Zero, new Vector2(1000, 80), 40, bold: true);
        text.gameObject.SetActive(false);
        // The fader sits on the object it fades, which is switched off below, so it has nothing to
        // do until the policy activates that object. The goodbye text has its own switch, so it
        // can appear later than the fade.
        fade.AddComponent(new FadeOutPrivacy { _canvasGroup = group });
        policy._fadeOptOut2021 = fade;
        policy._textGoodbye2021 = text.gameObject;
        fade.SetActive(false);
    }
}
