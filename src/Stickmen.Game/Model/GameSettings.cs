using Stickmen.Platform;

namespace Stickmen.Game;

/// <summary>
/// The settings menu's keys: graphics, audio and camera options, each read from the store on
/// every access and written the moment it changes. <see cref="Apply"/> hands them to the engine.
/// </summary>
public static class GameSettings
{
    public const string QualityLevelKey = "QualityLevel";
    public const string AntiAliasingKey = "AntiAliasing";
    public const string VsyncKey = "Vsync";
    public const string TextureQualityKey = "textureQuality";
    public const string BlendWeightsKey = "blendWeights";
    public const string AnisotropicFilteringKey = "anisotropicFiltering";
    public const string ShadowProjectionKey = "shadowProjection";
    public const string ShadowDistanceKey = "shadowDistance";
    public const string ShadowCascadesKey = "shadowCascades";
    public const string AmbientLightKey = "ambientLight";
    public const string VolumeKey = "volume";
    public const string CamMoveSpeedKey = "camMoveSpeed";
    public const string CamZoomSpeedKey = "camZoomSpeed";
    public const string CamMouseSensitivityKey = "camMouseSensitivity";
    public const string CamClampAngleKey = "camClampAngle";
    /// <summary>Ours: a desktop window can be full screen, so that choice is kept too.</summary>
    public const string FullscreenKey = "Fullscreen";

    // Defaults the menu writes on its first start. Anti-aliasing stays off: it costs 5-12 ms a
    // frame on software GL. Quality 3 is the renderer's tuned level of detail.
    public const int DefaultQualityLevel = 3;
    public const int DefaultAntiAliasing = 0;
    public const int DefaultVsync = 0;
    public const int DefaultTextureQuality = 0;
    public const int DefaultBlendWeights = 2;
    public const int DefaultAnisotropicFiltering = 1;
    public const int DefaultShadowProjection = 1;
    public const int DefaultShadowDistance = 40;
    public const int DefaultShadowCascades = 2;
    public const float DefaultAmbientLight = 1f;
    public const float DefaultVolume = 1f;
    public const float DefaultCamMoveSpeed = 1f;
    public const float DefaultCamZoomSpeed = 1f;
    public const float DefaultCamMouseSensitivity = 2f;
    public const float DefaultCamClampAngle = 80f;

    // Ranges the menu offers; a stored value outside them is brought back in when applied.
    public const float MinAmbientLight = 0.4f, MaxAmbientLight = 1.8f;
    public const float MinCamSpeed = 0.25f, MaxCamSpeed = 3f;
    public const float MinMouseSensitivity = 0.5f, MaxMouseSensitivity = 6f;
    public const float MinClampAngle = 30f, MaxClampAngle = 89f;

    public static int QualityLevel { get => PlayerPrefs.GetInt(QualityLevelKey, DefaultQualityLevel); set => PlayerPrefs.SetInt(QualityLevelKey, value); }
    public static int AntiAliasing { get => PlayerPrefs.GetInt(AntiAliasingKey, DefaultAntiAliasing); set => PlayerPrefs.SetInt(AntiAliasingKey, value); }
    public static int Vsync { get => PlayerPrefs.GetInt(VsyncKey, DefaultVsync); set => PlayerPrefs.SetInt(VsyncKey, value); }
    public static int TextureQuality { get => PlayerPrefs.GetInt(TextureQualityKey, DefaultTextureQuality); set => PlayerPrefs.SetInt(TextureQualityKey, value); }
    public static int BlendWeights { get => PlayerPrefs.GetInt(BlendWeightsKey, DefaultBlendWeights); set => PlayerPrefs.SetInt(BlendWeightsKey, value); }
    public static int AnisotropicFiltering { get => PlayerPrefs.GetInt(AnisotropicFilteringKey, DefaultAnisotropicFiltering); set => PlayerPrefs.SetInt(AnisotropicFilteringKey, value); }
    public static int ShadowProjection { get => PlayerPrefs.GetInt(ShadowProjectionKey, DefaultShadowProjection); set => PlayerPrefs.SetInt(ShadowProjectionKey, value); }
    public static int ShadowDistance { get => PlayerPrefs.GetInt(ShadowDistanceKey, DefaultShadowDistance); set => PlayerPrefs.SetInt(ShadowDistanceKey, value); }
    public static int ShadowCascades { get => PlayerPrefs.GetInt(ShadowCascadesKey, DefaultShadowCascades); set => PlayerPrefs.SetInt(ShadowCascadesKey, value); }
    public static float AmbientLight { get => PlayerPrefs.GetFloat(AmbientLightKey, DefaultAmbientLight); set => PlayerPrefs.SetFloat(AmbientLightKey, value); }
    public static float Volume { get => PlayerPrefs.GetFloat(VolumeKey, DefaultVolume); set => PlayerPrefs.SetFloat(VolumeKey, value); }
    /// <summary>Reads 0 while the menu has never written its defaults.</summary>
    public static float CamMoveSpeed { get => PlayerPrefs.GetFloat(CamMoveSpeedKey, 0f); set => PlayerPrefs.SetFloat(CamMoveSpeedKey, value); }
    public static float CamZoomSpeed { get => PlayerPrefs.GetFloat(CamZoomSpeedKey, DefaultCamZoomSpeed); set => PlayerPrefs.SetFloat(CamZoomSpeedKey, value); }
    public static float CamMouseSensitivity { get => PlayerPrefs.GetFloat(CamMouseSensitivityKey, DefaultCamMouseSensitivity); set => PlayerPrefs.SetFloat(CamMouseSensitivityKey, value); }
    public static float CamClampAngle { get => PlayerPrefs.GetFloat(CamClampAngleKey, DefaultCamClampAngle); set => PlayerPrefs.SetFloat(CamClampAngleKey, value); }
    public static bool Fullscreen { get => PlayerPrefs.ReadFlag(FullscreenKey, false); set => PlayerPrefs.WriteFlag(FullscreenKey, value); }

    /// <summary>The camera's pan speed factor as the camera should use it: in range, 1 before any setting.</summary>
    public static float CameraMoveFactor => CamMoveSpeed is var v && v > 0f ? Mathf.Clamp(v, MinCamSpeed, MaxCamSpeed) : DefaultCamMoveSpeed;

    /// <summary>
    /// A "camMoveSpeed" of 0 means the menu never ran: write its defaults for its own keys.
    /// Keys the player set some other way keep their values only if the move speed is set too.
    /// </summary>
    public static void WriteDefaultsIfUnset()
    {
        if (CamMoveSpeed != 0f) return;
        QualityLevel = DefaultQualityLevel;
        AntiAliasing = DefaultAntiAliasing;
        Vsync = DefaultVsync;
        TextureQuality = DefaultTextureQuality;
        BlendWeights = DefaultBlendWeights;
        AnisotropicFiltering = DefaultAnisotropicFiltering;
        ShadowProjection = DefaultShadowProjection;
        ShadowDistance = DefaultShadowDistance;
        ShadowCascades = DefaultShadowCascades;
        AmbientLight = DefaultAmbientLight;
        Volume = DefaultVolume;
        CamMoveSpeed = DefaultCamMoveSpeed;
        CamZoomSpeed = DefaultCamZoomSpeed;
        CamMouseSensitivity = DefaultCamMouseSensitivity;
        CamClampAngle = DefaultCamClampAngle;
        Debug.Log("Settings: defaults written");
    }

    /// <summary>Hands every stored setting that our renderer and mixer use to the engine.</summary>
    public static void Apply()
    {
        AudioListener.volume = Mathf.Clamp01(Volume);
        QualitySettings.SetQualityLevel(QualityLevel);
        QualitySettings.antiAliasing = AntiAliasing > 0;
        QualitySettings.vSync = Vsync > 0;
        Screen.fullScreen = Fullscreen;
        RenderSettings.ambientBrightness = Mathf.Clamp(AmbientLight, MinAmbientLight, MaxAmbientLight);
    }

    /// <summary>F11 and Alt+Enter switch full screen, as the menu's toggle does.</summary>
    public static bool HandleFullscreenKeys()
    {
        bool alt = Input.GetKey(KeyCode.LeftAlt) || Input.GetKey(KeyCode.RightAlt);
        if (!Input.GetKeyDown(KeyCode.F11) && !(alt && Input.GetKeyDown(KeyCode.Return))) return false;
        Fullscreen = !Fullscreen;
        Apply();
        Debug.Log("Full screen " + (Fullscreen ? "on" : "off"));
        return true;
    }
}
