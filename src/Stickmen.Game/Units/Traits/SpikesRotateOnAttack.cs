/*
 * Update runs whichever action _action holds, idle or rotate, and each hands over to the other
 * when the character's attacking state changes. Idle fades the sound out; rotate turns the object,
 * fades the sound in and then times the splats.
 */
using System.Numerics;

namespace Stickmen.Game;

/// <summary>A spiked weapon that spins while its unit attacks: the whirr fades in, then splats and blood at random intervals.</summary>
public class SpikesRotateOnAttack : Behaviour
{
    public Vector3 _direction;
    public Character? _character;
    public AudioSource? _audioSource;
    public float _maxVolme = 1f;
    public float _nextSplatSoundTime = 1f;
    public float _splatTimer;

    Action? _action;
    readonly Action _idle, _rotate;

    public SpikesRotateOnAttack()
    {
        _idle = ActionIdle;
        _rotate = ActionRotate;
        _action = _idle;
    }

    public bool IsRotating => _action == _rotate;

    protected override void Update() => _action?.Invoke();

    bool Attacking => _character && _character!.IsAttacking;

    void ActionIdle()
    {
        if (Attacking) _action = _rotate;
        if (_audioSource && _audioSource!.volume > 0f) _audioSource.volume -= 2f * Time.deltaTime;
    }

    void ActionRotate()
    {
        float dt = Time.deltaTime;
        transform.Rotate(_direction * dt, Space.Self);
        if (!Attacking) _action = _idle;
        // The splat timer runs only once the volume has reached its maximum, or when there is no
        // audio source: from silence to 1 at 2 per second takes about 0.5 s.
        if (_audioSource && _audioSource!.volume < _maxVolme) _audioSource.volume += 2f * dt;
        else _splatTimer += dt;
        // Going idle does not reset the timer, so time gathered carries into the next attack.
        if (_splatTimer <= _nextSplatSoundTime) return;
        _splatTimer = 0f;
        // The next wait is between 0.4 and 0.9 s.
        _nextSplatSoundTime = 0.4f + 0.5f * Random.value;
        var position = transform.position;
        GameSounds.Instance?.splatSounds?.PlayRandomSound(position);
        var target = _character ? _character!.currentTarget : null;
        var blood = target != null ? target.GetComponent<Character>()?.BloodPrefab : null;
        if (blood != null) Instantiate(blood, position, Quaternion.Identity);
    }
}
