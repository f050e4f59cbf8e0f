/*
 * A two-state machine, off or on: Update runs the current state, which moves the volume by one
 * unit per second of game time and then checks the emission flag for a switch.
 */
namespace Stickmen.Game;

/// <summary>A looping sound that fades in while a particle effect emits and out when it stops.</summary>
public class SoundsWhenParticlesEmitting : Behaviour
{
    public ParticleSystem? _particleSystem;
    public AudioSource? _audioSource;
    public float _maxVolume = 1f;
    Action? _action;
    readonly Action _off, _on;

    public SoundsWhenParticlesEmitting()
    {
        _off = ActionOff;
        _on = ActionOn;
    }

    public bool IsOn => _action == _on;

    protected override void Start()
    {
        if (_audioSource) _audioSource!.volume = 0f;
        _action = _off;
    }

    /// <summary>
    /// Null until Start has picked the off state, so an earlier call does nothing.
    /// </summary>
    protected override void Update() => _action?.Invoke();

    bool Emitting => _particleSystem && _particleSystem!.emission.enabled;

    void ActionOff()
    {
        if (_audioSource && _audioSource!.volume > 0f) _audioSource.volume -= Time.deltaTime;
        // The new state first runs on the next frame.
        if (Emitting) _action = _on;
    }

    void ActionOn()
    {
        if (_audioSource && _audioSource!.volume < _maxVolume) _audioSource.volume += Time.deltaTime;
        if (!Emitting) _action = _off;
    }
}
