namespace Stickmen.Game;

// Animation steps and operations: animation controllers where the unit has them, else the
// legacy clip player; plus dust, shoot particles and attack sounds.
public partial class Character
{
    // Bound at the first use, as the behaviour steps are.
    Action? _stepIdleAnimation, _stepRunningAnimation, _stepAttackAnimation;

    /// <summary>Which step <see cref="_animationAction"/> holds: the attack step tests this each frame, not the delegate.</summary>
    enum AnimationStep { None, Idle, Running, Attack }

    AnimationStep _animationStep;

    void IdleAnimationAction() { }

    void RunningAnimationAction() { }

    /// <summary>Legacy clips do not loop an attack by themselves: each ended clip starts the next swing.</summary>
    void AttackAnimationAction()
    {
        if (_debug) Debug.Log("AttackAnimationAction" + Time.timeSinceLevelLoad);
        if (animators.Length > 0 || _archer) return;
        // Without a clip player there is nothing to swing.
        if (!_animation || _animation!.IsPlaying(ATTACKING)) return;
        NextAttackAnimation();
        _animation.Play(ATTACKING);
        Invoke(nameof(PlayParticlesDelayed), _particlesDelay);
    }

    public void StartIdleAnimationAction()
    {
        SetShootParticles(false);
        _animationAction = _stepIdleAnimation ??= IdleAnimationAction;
        _animationStep = AnimationStep.Idle;
        if (animators.Length > 0)
        {
            SetIsAttacking(false);
            PlayAnimation(IDLE);
        }
        else if (_animation) _animation!.Play(IDLE);
        if (dustEffect && dustEffect!.isPlaying) dustEffect.Stop();
        IsAttacking = false;
    }

    void StartRunningAnimationAction()
    {
        _animationAction = _stepRunningAnimation ??= RunningAnimationAction;
        _animationStep = AnimationStep.Running;
        if (animators.Length > 0) SetIsAttacking(false);
        else if (_animation)
        {
            _animation!.Play(RUNNING);
            // So that units do not run in step.
            var clip = _animation[RUNNING];
            if (clip != null) clip.time = Random.Range(0f, 1f);
        }
        SetShootParticles(false);
        IsAttacking = false;
        if (dustEffect && !dustEffect!.isPlaying) dustEffect.Play();
    }

    void StartAttackAnimationAction()
    {
        _animationAction = _stepAttackAnimation ??= AttackAnimationAction;
        _animationStep = AnimationStep.Attack;
        if (_archer) _archer!.ArcherCanShoot = true;
        NextAttackAnimation();
        if (animators.Length > 0) SetIsAttacking(true);
        else if (_animation) _animation!.Play(ATTACKING);
        IsAttacking = true;
        if (dustEffect && dustEffect!.isPlaying) dustEffect.Stop();
        Invoke(nameof(PlayParticlesDelayed), _particlesDelay);
    }

    /// <summary>An attack sound, and possibly another attack animation (also the controllers' flag name from now on).</summary>
    void NextAttackAnimation()
    {
        var sounds = GameSounds.Instance;
        if (sounds) sounds!.PlayAttackSound(_attackSoundsGroupA, _attackSoundsPitch);
        if (_attackingAnimNames is { Length: > 0 } names) ATTACKING = names[Random.Range(0, names.Length)];
    }

    // Every unit of a spawn runs these in its start-up: compiled optimised ahead, not first at tier 0.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public void SetIsAttacking(bool flag)
    {
        foreach (var a in animators)
            if (a) a.SetBool(ATTACKING, flag);
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public void PlayAnimation(string animationName)
    {
        if (animators.Length > 0)
        {
            foreach (var a in animators)
                if (a) a.Play(animationName, 0, 0f);
        }
        else if (_animation) _animation!.Play(animationName);
    }

    void SetDust(bool flag)
    {
        if (dustEffect) dustEffect!.gameObject.SetActive(flag);
    }

    void SetShootParticles(bool flag)
    {
        foreach (var p in _particles)
        {
            if (!p) continue;
            p.emission.enabled = flag;
            p.Play();
        }
    }

    void PlayParticlesDelayed() => SetShootParticles(true);

    /// <summary>Animation event of sword swings.</summary>
    public void OnSwordAttackSound()
    {
        var sounds = GameSounds.Instance;
        if (sounds) sounds!.PlaySwordSounds(transform.position);
    }

    /// <summary>Animation event of the gatherer's pick.</summary>
    public void OnGoldMinerAttack()
    {
        if (_goldMiningSounds) _goldMiningSounds!.PlayRandomSound();
    }
}
