/*
 * Connects the sliders and toggles of a panel to the stored game settings, in both directions.
 * Refresh copies stored values into the controls without triggering their handlers; the Set
 * methods take a control's new value, store it and pass through Changed, which applies the
 * settings, rewrites the labels and logs. The labels are filled from the stored values, not from
 * the controls, so they show what was really kept after limiting. Controls and labels may be
 * unassigned and are then skipped.
 */
using System.Globalization;

namespace Stickmen.Game;

/// <summary>
/// The settings menu: every control writes its key the moment it changes and the engine follows at
/// once (volume, quality, anti-aliasing, vertical sync, full screen, ambient light, camera speeds,
/// pointer sensitivity, clamp angle). Keys our renderer has no use for keep their stored values.
/// </summary>
public class SettingsMenu : Behaviour
{
    public static SettingsMenu? Instance;

    public GameObject? _panel;
    public Slider? _volume;
    public Slider? _quality;
    public Toggle? _antiAliasing;
    public Toggle? _vsync;
    public Toggle? _fullscreen;
    public Toggle? _catalogueDownload;
    public Slider? _ambientLight;
    public Slider? _camMoveSpeed;
    public Slider? _camZoomSpeed;
    public Slider? _camMouseSensitivity;
    public Slider? _camClampAngle;
    public Text? _volumeValue, _qualityValue, _ambientValue, _moveValue, _zoomValue, _sensitivityValue, _clampValue;

    /// <summary>
    /// Indexed by quality level, so the order must run from level 0 upwards.
    /// </summary>
    public static readonly string[] QualityNames = ["Very low", "Low", "Medium", "High", "Very high", "Ultra"];

    public bool IsOpen => _panel != null && _panel.activeInHierarchy;

    /// <summary>
    /// Defaults must be written before Start, whose Refresh reads the stored values.
    /// </summary>
    protected override void Awake() => GameSettings.WriteDefaultsIfUnset();

    protected override void Start()
    {
        Instance = this;
        Refresh();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>The "Settings" buttons.</summary>
    public void OnButtonSettings()
    {
        // Read again on each opening, and before the panel appears, so settings changed elsewhere
        // are shown correctly.
        Refresh();
        _panel?.SetActive(true);
    }

    /// <summary>The menu's "Back" button.</summary>
    public void OnButtonCloseSettings() => _panel?.SetActive(false);

    /// <summary>Puts every control at its stored value without raising its change handler.</summary>
    public void Refresh()
    {
        _volume?.SetValueWithoutNotify(GameSettings.Volume);
        _quality?.SetValueWithoutNotify(GameSettings.QualityLevel);
        // Stored as a number; anything above 0 ticks the toggle. Vertical sync works the same way.
        _antiAliasing?.SetIsOnWithoutNotify(GameSettings.AntiAliasing > 0);
        _vsync?.SetIsOnWithoutNotify(GameSettings.Vsync > 0);
        _fullscreen?.SetIsOnWithoutNotify(GameSettings.Fullscreen);
        _catalogueDownload?.SetIsOnWithoutNotify(MoreAppsButton.CatalogueDownload);
        _ambientLight?.SetValueWithoutNotify(GameSettings.AmbientLight);
        _camMoveSpeed?.SetValueWithoutNotify(GameSettings.CameraMoveFactor);
        _camZoomSpeed?.SetValueWithoutNotify(GameSettings.CamZoomSpeed);
        _camMouseSensitivity?.SetValueWithoutNotify(GameSettings.CamMouseSensitivity);
        _camClampAngle?.SetValueWithoutNotify(GameSettings.CamClampAngle);
        UpdateLabels();
    }

    void UpdateLabels()
    {
        Set(_volumeValue, Percent(GameSettings.Volume));
        // The clamp keeps an out-of-range stored level from breaking the lookup: 7 shows "Ultra"
        // and -1 shows "Very low".
        Set(_qualityValue, QualityNames[Math.Clamp(GameSettings.QualityLevel, 0, QualityNames.Length - 1)]);
        Set(_ambientValue, Percent(GameSettings.AmbientLight));
        Set(_moveValue, Times(GameSettings.CameraMoveFactor));
        Set(_zoomValue, Times(GameSettings.CamZoomSpeed));
        Set(_sensitivityValue, GameSettings.CamMouseSensitivity.ToString("0.0", CultureInfo.InvariantCulture));
        Set(_clampValue, GameSettings.CamClampAngle.ToString("0", CultureInfo.InvariantCulture) + "°");
    }

    static void Set(Text? label, string text) { if (label != null) label.text = text; }
    /// <summary>
    /// Rounds to whole percent: 0.456 becomes 45.6 and shows as "46 %".
    /// </summary>
    static string Percent(float v) => MathF.Round(v * 100f).ToString(CultureInfo.InvariantCulture) + " %";
    /// <summary>
    /// Two decimals with a point under any regional setting: 1.5 shows as "1.50x".
    /// </summary>
    static string Times(float v) => v.ToString("0.00", CultureInfo.InvariantCulture) + "x";

    /// <summary>
    /// The common end of the Set methods. Callers must store the new value first, because Apply and
    /// the labels work from GameSettings.
    /// </summary>
    void Changed(string what)
    {
        GameSettings.Apply();
        UpdateLabels();
        Debug.Log("Settings: " + what);
    }

    /// <summary>
    /// The log quotes the value read back from the settings, not the argument: 1.3 is limited to 1
    /// and logged as "volume 1.00".
    /// </summary>
    public void SetVolume(float v) { GameSettings.Volume = Mathf.Clamp01(v); Changed(FormattableString.Invariant($"volume {GameSettings.Volume:0.00}")); }
    /// <summary>
    /// The slider delivers a fraction, so it is rounded to a level: 2.6 gives 3, while a tie goes
    /// to the even number and 2.5 gives 2. The upper limit is the engine's number of levels less
    /// one.
    /// </summary>
    public void SetQuality(float v) { GameSettings.QualityLevel = Math.Clamp((int)MathF.Round(v), 0, QualitySettings.Levels - 1); Changed("quality " + GameSettings.QualityLevel); }
    public void SetAntiAliasing(bool on) { GameSettings.AntiAliasing = on ? 1 : 0; Changed("anti-aliasing " + (on ? "on" : "off")); }
    public void SetVsync(bool on) { GameSettings.Vsync = on ? 1 : 0; Changed("vertical sync " + (on ? "on" : "off")); }
    public void SetFullscreen(bool on) { GameSettings.Fullscreen = on; Changed("full screen " + (on ? "on" : "off")); }
    /// <summary>
    /// This flag belongs to the button, which reads it on being enabled, so switching it on starts
    /// no download at this moment.
    /// </summary>
    public void SetCatalogueDownload(bool on) { MoreAppsButton.CatalogueDownload = on; Changed("more-games list from the web " + (on ? "on" : "off")); }
    /// <summary>
    /// The limits come from GameSettings, so a slider with a wider range still cannot store a value
    /// outside them.
    /// </summary>
    public void SetAmbientLight(float v) { GameSettings.AmbientLight = Mathf.Clamp(v, GameSettings.MinAmbientLight, GameSettings.MaxAmbientLight); Changed(FormattableString.Invariant($"ambient light {GameSettings.AmbientLight:0.00}")); }
    public void SetCamMoveSpeed(float v) { GameSettings.CamMoveSpeed = Mathf.Clamp(v, GameSettings.MinCamSpeed, GameSettings.MaxCamSpeed); Changed(FormattableString.Invariant($"camera move speed {GameSettings.CamMoveSpeed:0.00}")); }
    public void SetCamZoomSpeed(float v) { GameSettings.CamZoomSpeed = Mathf.Clamp(v, GameSettings.MinCamSpeed, GameSettings.MaxCamSpeed); Changed(FormattableString.Invariant($"camera zoom speed {GameSettings.CamZoomSpeed:0.00}")); }
    /// <summary>
    /// Logged with one decimal, the same precision as the label.
    /// </summary>
    public void SetCamMouseSensitivity(float v) { GameSettings.CamMouseSensitivity = Mathf.Clamp(v, GameSettings.MinMouseSensitivity, GameSettings.MaxMouseSensitivity); Changed(FormattableString.Invariant($"pointer sensitivity {GameSettings.CamMouseSensitivity:0.0}")); }
    public void SetCamClampAngle(float v) { GameSettings.CamClampAngle = Mathf.Clamp(v, GameSettings.MinClampAngle, GameSettings.MaxClampAngle); Changed(FormattableString.Invariant($"clamp angle {GameSettings.CamClampAngle:0}")); }
}
