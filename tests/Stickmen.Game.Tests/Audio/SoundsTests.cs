/*
 * Exercises sound playback by stepping the host between a cause and its check, since that is how
 * clips run out and volumes fade. The first class assembles small groups and boards by hand, then
 * reads back what their voices do: playing or not, pitch, position and volume. The second loads
 * the real scenes in turn and follows the "Music" object through them, using the log as a second
 * witness.
 */
using System.Numerics;
using Stickmen.Content;
using Stickmen.Game;
using Stickmen.Game.Tests.Battle;
using Stickmen.Platform;

namespace Stickmen.Game.Tests.Audio;

/// <summary>The sound groups' voice pool and the board's operations, on the silent device (voices end when their clip would).</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class SoundGroupTests : GameTestBase
{
    /// <summary>
    /// The sample count sets the length: 1 s is 22050 zero samples at 22050 a second, and 0.01 s is
    /// cut down to 220, just under 10 ms.
    /// </summary>
    static AudioClip Clip(string name, float seconds) => new(name, new float[(int)(22050 * seconds)], 22050);

    static SoundsGroup Group(int voices, params AudioClip[] clips)
    {
        var go = new GameObject("Group");
        // Each voice sits on its own child object, so moving one to a sound's position leaves the
        // group and the other voices in place. Array order matters, as the tests expect voice 0 to
        // be taken first.
        var sources = Enumerable.Range(0, voices).Select(i =>
        {
            var v = new GameObject("Voice" + i);
            v.transform.SetParent(go.transform, false);
            return v.AddComponent<AudioSource>();
        }).ToArray();
        return go.AddComponent(new SoundsGroup { _soundClips = clips, _audioSource = sources });
    }

    [Fact]
    public void A_full_group_drops_the_request_and_never_cuts_a_playing_voice()
    {
        var group = Group(2, Clip("a", 1f), Clip("b", 1f));
        host.Run(1);
        group.PlayRandomSound(1.3f);
        group.PlayRandomSound(new Vector3(4, 0, 2));
        var first = group._audioSource[0];
        var second = group._audioSource[1];
        var firstClip = first.clip;
        group.PlayRandomSound();   // third in the same frame: both voices busy
        Assert.True(first.isPlaying && second.isPlaying);
        Assert.Same(firstClip, first.clip);
        // The dropped request must leave the pitch as the first request set it.
        Assert.Equal(1.3f, first.pitch);
        // The request with a position took voice 1 and moved it there; having named no pitch, it
        // plays at 1.
        Assert.Equal(new Vector3(4, 0, 2), second.transform.position);
        Assert.Equal(1f, second.pitch);

        host.RunSeconds(1.1f);     // both clips over: the first voice is free again
        group.PlayRandomSound(0.8f);
        Assert.True(first.isPlaying);
        // One request starts one voice, and the search begins again at voice 0 instead of going on
        // from the last one used.
        Assert.False(second.isPlaying);
        Assert.Equal(0.8f, first.pitch);
    }

    [Fact]
    public void An_empty_group_plays_nothing()
    {
        // Two idle voices but no clips, so only the lack of clips can keep the group silent.
        var group = Group(2);
        host.Run(1);
        group.PlayRandomSound(1f);
        Assert.DoesNotContain(group._audioSource, v => v.isPlaying);
    }

    [Theory]
    [InlineData(-1, false)]
    [InlineData(0, true)]
    [InlineData(1, false)]   // a group the board lacks: silent, with a warning
    public void Attack_sounds_by_group_index(int index, bool plays)
    {
        var attack = Group(1, Clip("swing", 0.3f));
        var sounds = new GameObject("GameSounds").AddComponent(new GameSounds { _attackSounds = [attack] });
        host.Run(1);
        Assert.Same(sounds, GameSounds.Instance);
        sounds.PlayAttackSound(index, 1.2f);
        Assert.Equal(plays, attack._audioSource[0].isPlaying);
        // Checked both ways: index 1 must log the warning, while 0 and -1 must not, so -1 is
        // silent without this message.
        Assert.Equal(index == 1, log.Contains("No attack sound group 1"));
    }

    [Fact]
    public void Rifle_pitches_vary_between_0_7_and_1_2()
    {
        var rifle = Group(1, Clip("shot", 0.01f));
        var sounds = new GameObject("GameSounds").AddComponent(new GameSounds { _rifleSounds = rifle });
        host.Run(1);
        var pitches = new List<float>();
        for (int i = 0; i < 40; i++)
        {
            sounds.PlayRifleSound();
            pitches.Add(rifle._audioSource[0].pitch);
            // Two frames, about 33 ms, outlast the 10 ms clip. The single voice is then free for
            // the next shot; were it still busy, the request would be dropped and the old pitch
            // read again.
            host.Run(2);
        }
        Assert.All(pitches, p => Assert.InRange(p, 0.7f, 1.2f));
        // The range check alone would pass for a constant pitch; 40 shots must also spread over
        // more than 0.3 of the 0.5 allowed.
        Assert.True(pitches.Max() - pitches.Min() > 0.3f);
    }

    [Fact]
    public void A_sound_follows_its_particle_effect_on_and_off()
    {
        var go = new GameObject("Flame");
        var fire = go.AddComponent(new ParticleSystem { playOnAwake = false });
        fire.emission.enabled = false;
        // Starts at full volume, so the 0 read after one frame shows that the follower silenced it
        // while the emission was off.
        var source = go.AddComponent(new AudioSource { clip = Clip("roar", 1f), loop = true, playOnAwake = true, volume = 1f });
        go.AddComponent(new SoundsWhenParticlesEmitting { _particleSystem = fire, _audioSource = source });
        host.Run(1);
        Assert.Equal(0f, source.volume);
        var peaks = new List<float>();
        var lows = new List<float>();
        for (int cycle = 0; cycle < 4; cycle++)
        {
            fire.emission.enabled = true;
            host.RunSeconds(0.5f);
            peaks.Add(source.volume);
            fire.emission.enabled = false;
            host.RunSeconds(0.5f);
            lows.Add(source.volume);
        }
        // Half a second of emission brings the volume to about 0.5, a rise of about 1 per second,
        // and the next half second without it takes the volume back to about 0. Four cycles show
        // that nothing builds up.
        Assert.All(peaks, v => Assert.InRange(v, 0.45f, 0.52f));
        Assert.All(lows, v => Assert.InRange(v, 0f, 0.03f));
    }
}

/// <summary>The music object across real scene loads of the game's content.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class MusicTests : BattleSceneTestBase
{
    /// <summary>
    /// Looked up by name at each use, so after a load it gives the object present then, not one
    /// remembered from before.
    /// </summary>
    static AudioSource MusicSource => GameObject.Find("Music")!.GetComponent<AudioSource>()!;

    [Fact]
    public void One_music_object_lives_across_loads_and_keeps_playing()
    {
        LoadBattle();
        var music = GameObject.Find("Music");
        Assert.NotNull(music);
        Assert.True(MusicSource.isPlaying);
        host.Scenes.LoadNow(ColorSelectScene.Name);
        host.Run(2);
        host.Scenes.LoadNow(GameScene.Name);
        host.Run(2);
        Assert.Single(host.Objects.All, o => o.name == "Music");
        Assert.Same(music, GameObject.Find("Music"));
        Assert.True(MusicSource.isPlaying);
        Assert.True(log.Lines.Count(l => l.Message == "music == null = False") >= 2);
        // Of the three loads, "True" may be logged just once; a second such line would mean that
        // the existing music had not been found.
        Assert.Single(log.Lines, l => l.Message == "music == null = True");
    }

    [Fact]
    public void The_music_fades_to_a_tenth_on_a_win_and_back_up_when_a_battle_starts()
    {
        LoadBattle();
        var source = MusicSource;
        Assert.Equal(1f, source.volume);
        // Raised straight on the model, so the fade is tested without fighting a battle.
        GameModel.OnPlayerWinInvoke();
        host.RunSeconds(0.9f);
        Assert.Equal(1f - 0.5f * 0.9f, source.volume, 2);   // a steady 0.5 per second
        host.RunSeconds(0.95f);
        Assert.Equal(0.1f, source.volume, 5);              // there after 1.8 s, and it stays
        GameModel.OnStartInvoke();
        host.RunSeconds(1f);
        // One second at 0.5 per second, up from 0.1.
        Assert.Equal(0.6f, source.volume, 2);
        host.RunSeconds(1f);
        // Two seconds at that rate would reach 1.1, so this also checks that the rise stops at 1.
        Assert.Equal(1f, source.volume, 5);
    }
}
