namespace Stickmen.Game;

/// <summary>Plays one animation state from its start at a set speed.</summary>
public class SetAnimatorAnimationSpeed : Behaviour
{
    public Animator? _animator;
    public string _animationName = "";
    public float _speed = 1f;

    protected override void Start()
    {
        if (!_animator) return;
        _animator!.Play(_animationName, 0, 0f);
        _animator.speed = _speed;
    }
}
