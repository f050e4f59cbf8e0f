/*
 * Checks that rifle and laser flashes space out their sounds when switched on repeatedly, and that
 * the first-person camera sets its dark colours on each activation. The sound test counts playing
 * voices on a board built by Board, while objects are toggled with SetActive.
 */
using Stickmen.Game;
using Stickmen.Platform;

namespace Stickmen.Game.Tests.Fps;

/// <summary>The shot effects' sound pacing and the dark first-person camera.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class FpsEffectTests : GameTestBase
{
    /// <summary>
    /// Builds a rifle and a laser group and hands both to one GameSounds. Four voices each leave
    /// room for overlapping shots, and the clip of 44100 samples at 22050 Hz lasts two seconds, so
    /// a sound started earlier is still playing when counted.
    /// </summary>
    SoundsGroup Board(out SoundsGroup laser)
    {
        SoundsGroup Group(string name)
        {
            var go = new GameObject(name);
            var voices = Enumerable.Range(0, 4).Select(i =>
            {
                var v = new GameObject("Voice" + i);
                v.transform.SetParent(go.transform, false);
                return v.AddComponent<AudioSource>();
            }).ToArray();
            return go.AddComponent(new SoundsGroup { _soundClips = [new AudioClip("shot", new float[22050 * 2], 22050)], _audioSource = voices });
        }
        var rifle = Group("Rifle");
        laser = Group("Laser");
        new GameObject("GameSounds").AddComponent(new GameSounds { _rifleSounds = rifle, _lazerRifleounds = laser });
        return rifle;
    }

    static int Playing(SoundsGroup g) => g._audioSource.Count(v => v.isPlaying);

    [Theory]
    [InlineData(0.2f, 1)]
    [InlineData(0.35f, 2)]
    public void A_shot_effect_enabled_twice_plays_one_sound_within_0_3_s(float apart, int sounds)
    {
        var rifle = Board(out var laser);
        var flash = new GameObject("Flash");
        flash.AddComponent<PlayRifleSound>();
        flash.SetActive(false);
        var laserFlash = new GameObject("Laser flash");
        laserFlash.AddComponent<PlayLazerRifleSound>();
        laserFlash.SetActive(false);
        host.RunSeconds(1f);   // later than 0.3 s after the load: the first enable plays

        flash.SetActive(true);
        laserFlash.SetActive(true);
        host.RunSeconds(apart);
        // Only a change from inactive to active enables the effect again, hence off and then on.
        flash.SetActive(false);
        flash.SetActive(true);
        laserFlash.SetActive(false);
        laserFlash.SetActive(true);

        // At 0.2 s the second enable is silent, at 0.35 s it sounds. Both flashes fire together
        // and each group reaches the full count, so rifle and laser are paced separately.
        Assert.Equal(sounds, Playing(rifle));
        Assert.Equal(sounds, Playing(laser));
    }

    [Fact]
    public void The_first_person_camera_darkens_its_background_and_the_fog_each_time_it_comes_on()
    {
        var eye = new GameObject("Eye");
        var camera = eye.AddComponent<Camera>();
        // Switched off before the component is added, so the colours are first applied by the
        // activation below, after the fog has been made white.
        eye.SetActive(false);
        eye.AddComponent(new SetFpsCameraBackgroundColor { _camera = camera });
        RenderSettings.fogColor = Color.white;
        eye.SetActive(true);
        Assert.Equal(SetFpsCameraBackgroundColor.Dark, camera.backgroundColor);
        Assert.Equal(SetFpsCameraBackgroundColor.Dark, RenderSettings.fogColor);

        RenderSettings.fogColor = Color.white;
        eye.SetActive(false);
        eye.SetActive(true);
        // The literal pins the value of Dark itself, which the comparisons above would not notice
        // changing.
        Assert.Equal(new Color(0.06f, 0.06f, 0.06f, 1f), RenderSettings.fogColor);
    }
}
