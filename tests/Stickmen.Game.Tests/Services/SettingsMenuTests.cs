/*
 * Exercises the settings from the menu's controls down to the engine values they change and the
 * store that keeps them. Loading a scene with the menu either writes the defaults or keeps what is
 * stored, depending on whether the camera move speed is 0; afterwards a control's change reaches
 * GameSettings and the audio, quality, render or screen state at once. The restart test replaces
 * the static PlayerPrefs.Store with a file store and reapplies it. Tests of the full screen keys
 * and the mouse wheel feed raw input and step the host.
 */
using Stickmen.Content;
using Stickmen.Game;
using Stickmen.Platform;

namespace Stickmen.Game.Tests.Services;

[Collection(GameStaticsCollection.Name)]
public sealed class SettingsMenuTests : ServicesTestBase
{
    static SettingsMenu Menu => SettingsMenu.Instance ?? throw new Xunit.Sdk.XunitException("no settings menu");

    [Fact]
    public void A_camera_move_speed_of_0_makes_the_menu_write_its_defaults_and_a_set_one_keeps_the_stored_values()
    {
        // Only the volume is stored, so the camera move speed reads as its default of 0. The menu
        // takes that as a first run and overwrites the 0.3 too.
        PlayerPrefs.SetFloat(GameSettings.VolumeKey, 0.3f);
        Load(MainMenuScene.Name);
        Assert.Equal(GameSettings.DefaultVolume, PlayerPrefs.GetFloat(GameSettings.VolumeKey, -1));
        Assert.Equal(GameSettings.DefaultCamMoveSpeed, PlayerPrefs.GetFloat(GameSettings.CamMoveSpeedKey, -1));
        Assert.Equal(GameSettings.DefaultShadowDistance, PlayerPrefs.GetInt(GameSettings.ShadowDistanceKey, -1));

        // The first load stored a camera move speed, so the same 0.3 now survives. The single log
        // line at the end covers both loads.
        PlayerPrefs.SetFloat(GameSettings.VolumeKey, 0.3f);
        PlayerPrefs.SetInt(GameSettings.ShadowDistanceKey, 77);
        Load(MainMenuScene.Name);
        Assert.Equal(0.3f, GameSettings.Volume);
        Assert.Equal(77, GameSettings.ShadowDistance);
        Assert.Equal(1, LogCount("Settings: defaults written"));
    }

    [Theory]
    [InlineData(MainMenuScene.Name, false)]
    [InlineData(GameScene.Name, true)]
    public void The_menu_opens_from_its_Settings_button_and_every_change_applies_at_once(string scene, bool fromPause)
    {
        PrivacyPolicy.AgreedStartPolicy = true;
        Load(scene);
        // In the battle the Settings button is reached through the pause screen, which gets one
        // frame before the click.
        if (fromPause)
        {
            GameController.Instance!.OnButtonPause();
            host.Run(1);
        }
        Click(SettingsPanel.OpenButtonName);
        Assert.True(Menu.IsOpen);

        Menu._volume!.value = 0.4f;
        // Compared to four decimals because the value passes through a slider as a float.
        Assert.Equal(0.4f, GameSettings.Volume, 4);
        Assert.Equal(0.4f, AudioListener.volume, 4);
        Menu._quality!.value = 1;
        Assert.Equal(1, QualitySettings.GetQualityLevel());
        Assert.Equal("Low", Menu._qualityValue!.text);
        Menu._ambientLight!.value = 1.5f;
        Assert.Equal(1.5f, RenderSettings.ambientBrightness, 4);
        Menu._fullscreen!.isOn = true;
        Assert.True(Screen.fullScreen);
        Menu._antiAliasing!.isOn = true;
        Assert.True(QualitySettings.antiAliasing);
        Menu._vsync!.isOn = true;
        Assert.True(QualitySettings.vSync);
        Menu._camMoveSpeed!.value = 2f;
        Assert.Equal(2f, GameSettings.CameraMoveFactor);
        Assert.False(Menu._catalogueDownload!.isOn);
        Menu._catalogueDownload.isOn = true;
        Assert.True(MoreAppsButton.CatalogueDownload);

        Click(SettingsPanel.BackButtonName);
        Assert.False(Menu.IsOpen);
    }

    [Fact]
    public void A_settings_change_survives_a_restart()
    {
        // A folder of its own for each run keeps parallel or aborted runs from reading each
        // other's settings.
        string dir = Path.Combine(Path.GetTempPath(), "stickmen-settings-" + Guid.NewGuid().ToString("N"));
        try
        {
            PlayerPrefs.Store = new JsonFileSettingsStore(dir);
            Load(MainMenuScene.Name);
            Click(SettingsPanel.OpenButtonName);
            // Pressing the left quarter of the volume bar sets a quarter volume.
            var bar = Menu._volume!.GetComponent<RectTransform>()!.screenRect;
            // Presses at a quarter of the width and half the height: a bar from x = 400 with a
            // width of 200 is pressed at 450. Press and release are both queued before the frames
            // run.
            host.Input.PushPointer(new System.Numerics.Vector2(bar.x + bar.width * 0.25f, bar.center.Y));
            host.Input.PushMouseButton(0, true);
            host.Input.PushMouseButton(0, false);
            host.Run(2);
            Assert.Equal(0.25f, GameSettings.Volume, 2);

            // A new process: a new store over the same folder, settings applied at start.
            PlayerPrefs.Store = new JsonFileSettingsStore(dir);
            // Puts the live volume at a different value, so the 0.25 after Apply can only come
            // from the stored file.
            AudioListener.volume = 1f;
            GameSettings.Apply();
            Assert.Equal(0.25f, AudioListener.volume, 2);
            Load(MainMenuScene.Name);
            Assert.Equal(0.25f, Menu._volume!.value, 2);
            Assert.Equal("25 %", Menu._volumeValue!.text);
        }
        finally
        {
            // Runs even after a failed assertion, so no folder is left in the temp directory.
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }

    [Theory]
    [InlineData(KeyCode.F11, false)]
    [InlineData(KeyCode.Return, true)]
    public void F11_and_Alt_Enter_switch_full_screen_and_store_it(KeyCode key, bool alt)
    {
        if (alt) host.Input.PushKey(KeyCode.LeftAlt, true);
        host.Input.PushKey(key, true);
        // Pushed keys are only queued; the step makes them this frame's input before the handler
        // looks at it.
        host.Step();
        Assert.True(GameSettings.HandleFullscreenKeys());
        Assert.True(Screen.fullScreen);
        Assert.Equal(1, PlayerPrefs.GetInt(GameSettings.FullscreenKey, 0));
        // The key is still held, but no new press arrived, so the handler reports nothing.
        // Otherwise a held F11 would flip the screen each frame.
        host.Step();
        Assert.False(GameSettings.HandleFullscreenKeys());
    }

    /// <summary>
    /// One wheel notch moves the camera 2 units times the zoom speed: 1 gives 2 units and 2 gives
    /// 4.
    /// </summary>
    [Theory]
    [InlineData(1f, 2f)]
    [InlineData(2f, 4f)]
    public void The_mouse_wheel_moves_the_battle_camera_by_the_zoom_speed(float zoomSpeed, float units)
    {
        GameSettings.CamMoveSpeed = 1f;  // the menu has run, so it keeps what is stored
        GameSettings.CamZoomSpeed = zoomSpeed;
        Load(GameScene.Name);
        var camera = Camera.main!.transform;
        var before = camera.position;
        host.Input.PushPointer(new System.Numerics.Vector2(640, 330));
        host.Input.PushScroll(1f);
        host.Run(1);
        Assert.Equal(units, System.Numerics.Vector3.Distance(before, camera.position), 3);
        // Distance has no sign, so the dot product checks that a positive scroll moves forward.
        Assert.True(System.Numerics.Vector3.Dot(camera.position - before, camera.forward) > 0);
    }

    [Fact]
    public void Enter_alone_does_not_switch_full_screen()
    {
        host.Input.PushKey(KeyCode.Return, true);
        host.Step();
        Assert.False(GameSettings.HandleFullscreenKeys());
        Assert.False(Screen.fullScreen);
    }
}
