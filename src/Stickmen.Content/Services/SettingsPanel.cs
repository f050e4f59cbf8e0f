/*
 * Builds the settings menu in code and connects each control to a setter of one SettingsMenu
 * component. Build lays out slider rows through SliderRow, then places the toggles below them, and
 * leaves the panel hidden until a button from OpenButton calls the component. Controls start at
 * their minimum or off with blank value texts, and no stored setting is read here, so filling them
 * in is left to SettingsMenu. The component sits on the layer rather than the panel, so it stays
 * active while the panel is hidden.
 */
using System.Numerics;

namespace Stickmen.Content;

/// <summary>
/// The settings menu on a layer of its own, hidden until a "Settings" button opens it. Each row is
/// a label, a control and the value it stands at.
/// </summary>
public static class SettingsPanel
{
    public const string OpenButtonName = "Settings";
    public const string BackButtonName = "SettingsBack";

    /// <summary>
    /// The columns are centred on these x positions and leave gaps of 20: the 260 wide label ends
    /// at -145, the slider runs from -125 to 205, and the 150 wide value starts at 225. Changing
    /// one width means moving its neighbours.
    /// </summary>
    const float RowStep = 52, FirstRowY = 120, LabelX = -275, ControlX = 40, ValueX = 300, SliderWidth = 330;

    /// <summary>Builds the menu; scenes add <see cref="OpenButton"/> where the player reaches it.</summary>
    public static SettingsMenu Build()
    {
        var layer = Widgets.Layer("Settings canvas", 170);
        var menu = layer.gameObject.AddComponent<SettingsMenu>();
        var panel = Widgets.Group("Settings panel", layer);
        Widgets.Dim(panel.transform);
        var box = Ui.Panel("Box", panel.transform, Ui.Center, Vector2.Zero, new Vector2(880, 680), Ui.DialogColor);
        Ui.Label("Title", box.transform, "Settings", Ui.TopCenter, new Vector2(0, 50), new Vector2(800, 60), 44, bold: true);
        var t = box.transform;
        int row = 0;

        // The row counter places the sliders, so their order here is their order on screen. The
        // listener is added after SliderRow has silently set the minimum, so building the menu
        // does not overwrite the player's volume. The same order holds for the rows below.
        menu._volume = SliderRow(t, row++, "Volume", "Volume", 0f, 1f, false, out menu._volumeValue);
        menu._volume.onValueChanged.AddListener(menu.SetVolume);
        // Quality is an index, hence whole steps and a top of Levels - 1: four levels would give 0
        // to 3.
        menu._quality = SliderRow(t, row++, "Quality", "Quality", 0, QualitySettings.Levels - 1, true, out menu._qualityValue);
        menu._quality.onValueChanged.AddListener(menu.SetQuality);
        menu._ambientLight = SliderRow(t, row++, "AmbientLight", "Ambient light", GameSettings.MinAmbientLight, GameSettings.MaxAmbientLight, false, out menu._ambientValue);
        menu._ambientLight.onValueChanged.AddListener(menu.SetAmbientLight);
        menu._camMoveSpeed = SliderRow(t, row++, "CameraMoveSpeed", "Camera speed", GameSettings.MinCamSpeed, GameSettings.MaxCamSpeed, false, out menu._moveValue);
        menu._camMoveSpeed.onValueChanged.AddListener(menu.SetCamMoveSpeed);
        menu._camZoomSpeed = SliderRow(t, row++, "CameraZoomSpeed", "Zoom speed", GameSettings.MinCamSpeed, GameSettings.MaxCamSpeed, false, out menu._zoomValue);
        menu._camZoomSpeed.onValueChanged.AddListener(menu.SetCamZoomSpeed);
        menu._camMouseSensitivity = SliderRow(t, row++, "PointerSensitivity", "Aim sensitivity", GameSettings.MinMouseSensitivity, GameSettings.MaxMouseSensitivity, false, out menu._sensitivityValue);
        menu._camMouseSensitivity.onValueChanged.AddListener(menu.SetCamMouseSensitivity);
        menu._camClampAngle = SliderRow(t, row++, "ClampAngle", "Aim clamp angle", GameSettings.MinClampAngle, GameSettings.MaxClampAngle, false, out menu._clampValue);
        menu._camClampAngle.onValueChanged.AddListener(menu.SetCamClampAngle);

        // Seven sliders leave row at 7, so this is 120 + 7 * 52 + 24 = 508, and the download
        // toggle sits at 562. An eighth slider would push that toggle to 614, into the Back button
        // centred at 628, so the box would have to grow.
        float toggleY = FirstRowY + row * RowStep + 24;
        menu._antiAliasing = Widgets.Toggle("AntiAliasing", t, "Anti-aliasing", Ui.TopCenter, new Vector2(-270, toggleY), 260, 24);
        menu._antiAliasing.onValueChanged.AddListener(menu.SetAntiAliasing);
        menu._vsync = Widgets.Toggle("VSync", t, "Vertical sync", Ui.TopCenter, new Vector2(0, toggleY), 260, 24);
        menu._vsync.onValueChanged.AddListener(menu.SetVsync);
        menu._fullscreen = Widgets.Toggle("Fullscreen", t, "Full screen (F11)", Ui.TopCenter, new Vector2(270, toggleY), 260, 24);
        menu._fullscreen.onValueChanged.AddListener(menu.SetFullscreen);
        // Off by default: the more-games button then never touches the network.
        menu._catalogueDownload = Widgets.Toggle("MoreGamesDownload", t, "Fetch the more-games list from the web", Ui.TopCenter, new Vector2(0, toggleY + 54), 540, 24);
        menu._catalogueDownload.onValueChanged.AddListener(menu.SetCatalogueDownload);

        Ui.Button(BackButtonName, t, "Back", Ui.BottomCenter, new Vector2(0, -52), new Vector2(220, 62), fontSize: 30)
            .onClick.AddPersistentListener(menu, nameof(SettingsMenu.OnButtonCloseSettings));

        menu._panel = panel;
        panel.SetActive(false);
        return menu;
    }

    /// <summary>A "Settings" button that opens the menu.</summary>
    public static Button OpenButton(Transform parent, SettingsMenu menu, Vector2 anchor, Vector2 position, Vector2 size, float fontSize = 30, Color? color = null)
    {
        var button = Ui.Button(OpenButtonName, parent, "Settings", anchor, position, size, color: color, fontSize: fontSize);
        button.onClick.AddPersistentListener(menu, nameof(SettingsMenu.OnButtonSettings));
        return button;
    }

    /// <summary>
    /// Adds one row and returns its slider, with the value text as the out result. The slider takes
    /// the bare name, while the texts get a suffix, so a search by name finds the control.
    /// </summary>
    static Slider SliderRow(Transform box, int row, string name, string label, float min, float max, bool whole, out Text? value)
    {
        float y = FirstRowY + row * RowStep;
        Ui.Label(name + " label", box, label, Ui.TopCenter, new Vector2(LabelX, y), new Vector2(260, 40), 26, TextAnchor.MiddleRight);
        var slider = Widgets.Slider(name, box, Ui.TopCenter, new Vector2(ControlX, y), SliderWidth, min, max, whole);
        value = Ui.Label(name + " value", box, "", Ui.TopCenter, new Vector2(ValueX, y), new Vector2(150, 40), 24, TextAnchor.MiddleLeft, Ui.FrameColor, bold: true);
        return slider;
    }
}
