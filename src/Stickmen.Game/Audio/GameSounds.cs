using System.Numerics;

namespace Stickmen.Game;

/// <summary>
/// The battle's sound board, reached through <see cref="Instance"/>. Silent for now: the sounds
/// feature fills the operations in.
/// </summary>
public class GameSounds : Behaviour
{
    public static GameSounds? Instance;

    protected override void Start() => Instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    public void PlayButtonSound() { }
    public void PlaySoldierReadySound(float pitch) { }
    public void PlayRobotReadySound() { }
    public void PlayWizardReadySound() { }
    /// <summary>Group -1 is a silent unit.</summary>
    public void PlayAttackSound(int groupIndex, float pitch) { }
    public void PlaySwordSounds(Vector3 position) { }
    public void PlaySplatSounds(Vector3 position) { }
    public void BattleStartSound(float pitch) { }
    public void PlayBattleStartSound() { }
    public void PlayRifleSound() { }
    public void PlayLazerRifleSound() { }

    /// <summary>Host reset, for tests and tools only.</summary>
    public static void ResetForNewProcess() => Instance = null;
}
