using System.Numerics;

namespace Stickmen.Game;

/// <summary>The battle's sound board: one operation per game event, reached through <see cref="Instance"/>.</summary>
public class GameSounds : Behaviour
{
    public static GameSounds? Instance;

    public AudioSource? _buttonSound;
    public AudioSource? _robotReadySound;
    public SoundsGroup? _soldierReadySound;
    public AudioSource? _wizardReadySound;
    public SoundsGroup? _swordSounds;
    public SoundsGroup? _splatSounds;
    public SoundsGroup? _battleStartSound;
    public SoundsGroup? _rifleSounds;
    public SoundsGroup? _lazerRifleounds;
    public SoundsGroup?[] _attackSounds = [];

    protected override void Start() => Instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    public void PlayButtonSound() { if (_buttonSound) _buttonSound!.Play(); }
    public void PlaySoldierReadySound(float pitch) { if (_soldierReadySound) _soldierReadySound!.PlayRandomSound(pitch); }
    public void PlayRobotReadySound() { if (_robotReadySound) _robotReadySound!.Play(); }
    public void PlayWizardReadySound() { if (_wizardReadySound) _wizardReadySound!.Play(); }

    /// <summary>Group -1 is a silent unit.</summary>
    public void PlayAttackSound(int groupIndex, float pitch)
    {
        if (groupIndex == -1) return;
        if ((uint)groupIndex >= (uint)_attackSounds.Length)
        {
            // A unit pointing past the board's groups: quiet, not a crash in the middle of a fight.
            WarnOnce(groupIndex);
            return;
        }
        var group = _attackSounds[groupIndex];
        if (group) group!.PlayRandomSound(pitch);
    }

    public void PlaySwordSounds(Vector3 position) { if (_swordSounds) _swordSounds!.PlayRandomSound(position); }
    public void PlaySplatSounds(Vector3 position) { if (_splatSounds) _splatSounds!.PlayRandomSound(position); }
    public void BattleStartSound(float pitch) { if (_battleStartSound) _battleStartSound!.PlayRandomSound(pitch); }
    public void PlayBattleStartSound() => BattleStartSound(1f);
    public void PlayRifleSound() { if (_rifleSounds) _rifleSounds!.PlayRandomSound(0.7f + 0.5f * Random.value); }
    public void PlayLazerRifleSound() { if (_lazerRifleounds) _lazerRifleounds!.PlayRandomSound(0.7f + 0.5f * Random.value); }

    /// <summary>The splat group itself, for units that splat on their own rhythm.</summary>
    public SoundsGroup? splatSounds => _splatSounds;

    static readonly HashSet<int> _warned = new();
    static void WarnOnce(int group)
    {
        if (_warned.Add(group)) Debug.LogWarning($"No attack sound group {group}; the unit attacks silently");
    }

    /// <summary>Host reset, for tests and tools only.</summary>
    public static void ResetForNewProcess()
    {
        Instance = null;
        _warned.Clear();
    }
}
