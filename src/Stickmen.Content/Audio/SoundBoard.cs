using Stickmen.Game;

namespace Stickmen.Content;

/// <summary>
/// The battle's sound board and the music object, wired to the synthesized clips. Voice counts
/// cap how many sounds of a kind can overlap; volumes balance the kinds against each other.
/// </summary>
public static class SoundBoard
{
    public static GameSounds Build(SoundBank bank)
    {
        var root = new GameObject("GameSounds");
        var sounds = new GameSounds
        {
            _buttonSound = Single(root, "Button", bank.Button, 0.6f),
            _robotReadySound = Single(root, "Robot ready", bank.RobotReady, 0.7f),
            _soldierReadySound = Group(root, "Soldier ready", bank.SoldierReady, 2, 0.7f),
            _wizardReadySound = Single(root, "Wizard ready", bank.WizardReady, 0.7f),
            // Heard where they happen: a fight far down the field is quieter than the one in view.
            _swordSounds = Group(root, "Swords", bank.Swords, 4, 0.5f, positional: true),
            _splatSounds = Group(root, "Splats", bank.Splats, 3, 0.6f, positional: true),
            _battleStartSound = Group(root, "Battle start", [bank.BattleHorn], 1, 0.9f),
            _rifleSounds = Group(root, "Rifle", bank.RifleShots, 3, 0.6f),
            _lazerRifleounds = Group(root, "Laser rifle", bank.LaserShots, 3, 0.6f),
            // By a unit's attack sound group: 0 blades, 1 bows, 2 heavy swings, 3 spells, 4 guns.
            _attackSounds =
            [
                Group(root, "Attack swooshes", bank.Swooshes, 3, 0.45f),
                Group(root, "Attack bows", [bank.BowTwang], 3, 0.6f),
                Group(root, "Attack heavy", bank.HeavySwings, 2, 0.6f),
                Group(root, "Attack spells", bank.MagicCasts, 2, 0.6f),
                Group(root, "Attack guns", bank.RifleShots, 3, 0.5f),
            ],
        };
        root.AddComponent(sounds);
        return sounds;
    }

    static AudioSource Single(GameObject root, string name, AudioClip clip, float volume)
    {
        var go = new GameObject(name);
        go.transform.SetParent(root.transform, false);
        return go.AddComponent(Sounds.Voice(clip, volume));
    }

    /// <summary>A group whose voices each sit on their own object, so a voice can move to where its sound happens.</summary>
    internal static SoundsGroup Group(GameObject root, string name, AudioClip[] clips, int voices, float volume, bool positional = false)
    {
        var go = new GameObject(name);
        go.transform.SetParent(root.transform, false);
        var sources = new AudioSource[voices];
        for (int i = 0; i < voices; i++)
        {
            var voice = new GameObject("Voice" + i);
            voice.transform.SetParent(go.transform, false);
            sources[i] = voice.AddComponent(Sounds.Voice(null, volume));
            if (positional) sources[i].spatialBlend = 1f;
        }
        return go.AddComponent(new SoundsGroup { _soundClips = clips, _audioSource = sources });
    }

    /// <summary>The "Music/Music" resource: the loop, started at once, faded by <see cref="GameMusic"/>.</summary>
    public static void RegisterMusic(Host host) => host.Resources.Register(CreateMusic.MusicPath, () =>
    {
        var go = new GameObject("Music");
        var source = go.AddComponent(new AudioSource { clip = SoundBank.Shared.Music, loop = true, playOnAwake = true, volume = 1f });
        go.AddComponent(new GameMusic { _audio = source });
        return go;
    });

    /// <summary>Puts the music into a scene (made once, then found again by later scenes).</summary>
    public static void AddMusic() => new GameObject("Create music").AddComponent<CreateMusic>();
}
