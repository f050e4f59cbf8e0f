using System.Collections;
using System.Numerics;

namespace Stickmen.Game;

#pragma warning disable CS8981 // the game's established lower-case name
/// <summary>
/// The shooting part of a ranged unit, beside its <see cref="Character"/>. Arrows are visual only:
/// they fly by physics and stick in enemies, while the damage is the unit's contact rule. Units with
/// an animation controller release at the end of each attack loop; legacy-animated ones once per clip.
/// </summary>
public class archer : Behaviour
#pragma warning restore CS8981
{
    const string AttackingParameter = "Attacking";
    /// <summary>Fraction of the attack loop at which the arrow leaves.</summary>
    const float ReleaseAt = 0.95f;
    /// <summary>From here to the release the drawn arrow is in the hand.</summary>
    const float DrawFrom = 0.25f;
    const float ShotSeconds = 0.5f;
    // Launch force per unit of distance to the aim point (up, forward) and per unit of height above the archer.
    const float LiftPerDistance = 12f, ForwardPerDistance = 55f, LiftPerHeight = 45f;

    static readonly WaitForSeconds ShotWait = new(ShotSeconds);

    // Resource data unless a comment says otherwise.
    /// <summary>May be empty: then only particles and the muzzle flash show.</summary>
    public GameObject? arrow;
    public GameObject? arrowSpawner;
    public GameObject? animationArrow;
    /// <summary>True for 0.5 s after a shot begins.</summary>
    public bool shooting;
    /// <summary>The last arrow waits for its launch force, applied after this frame's updates.</summary>
    public bool addArrowForce;
    public GameObject? newArrow;
    /// <summary>Distance to the aim point at the last launch.</summary>
    public float shootingForce;
    public Animator? animator;
    public Animation? _animation;
    public Character? _character;
    public ParticleSystem[] _particles;
    public GameObject? _muzzleFlash;
    // Tuning kept with the unit data; the launch rule above does not read them.
    public int _shootAngle, _shootForceMultiplier, _defaultShootForce;
    public bool _projectileVariableSpeed, _projectileVariableAngle;
    public bool _activateShootOverride;
    /// <summary>Time since scene load of the last muzzle flash.</summary>
    public float _lastMuzzleFlashTime;
    /// <summary>Set when the unit's attack animation starts, cleared at each legacy re-shot.</summary>
    public bool ArcherCanShoot;

    Action _actionMain, _actionLegacy;
    // Bound once, so per-frame steps and their comparisons allocate nothing.
    readonly Action _stepNoAction, _stepAnimator, _stepLegacyAnimation, _stepLegacyNotShooting, _stepLegacyShooting;
    ParticleSystem[] _muzzleFlashParticles = [];
    /// <summary>The clip the legacy step started, so a clip the unit plays over it counts as ended.</summary>
    string _legacyClip = "";
    bool _warnedNoSpawner;

    public archer()
    {
        _particles = [];
        _shootAngle = 45;
        _shootForceMultiplier = 55;
        _defaultShootForce = 50;
        _projectileVariableSpeed = true;
        _projectileVariableAngle = true;
        _activateShootOverride = true;
        _stepNoAction = ActionNoAction;
        _stepAnimator = ActionAnimator;
        _stepLegacyAnimation = ActionLegacyAnimation;
        _stepLegacyNotShooting = ActionLegacyNotShooting;
        _stepLegacyShooting = ActionLegacyShooting;
        _actionMain = _stepNoAction;
        _actionLegacy = _stepLegacyNotShooting;
    }

    protected override void Start()
    {
        if (!_character) _character = GetComponent<Character>();
        if (!_character) Debug.LogError($"archer on {name}: no Character beside it; it shoots at nothing and never aims");
        if (_muzzleFlash) _muzzleFlashParticles = _muzzleFlash!.GetComponentsInChildren<ParticleSystem>(true);

        _actionLegacy = _stepLegacyNotShooting;
        SetShootParticles(false);
        animator = GetComponent<Animator>();
        _actionMain = animator ? _stepAnimator : _stepLegacyAnimation;
    }

    protected override void Update() => _actionMain();

    void ActionNoAction() { }

    // ---------------------------------------------------------------- controller-animated

    void ActionAnimator()
    {
        var state = animator!.GetCurrentAnimatorStateInfo(0);
        float n = state.normalizedTime;
        float t = n - MathF.Floor(n);
        if (animator.GetBool(AttackingParameter) && t >= ReleaseAt && !shooting) StartCoroutine(ShotRoutine());
        if (animationArrow)
        {
            bool show = t > DrawFrom && t < ReleaseAt;
            if (animationArrow!.activeSelf != show) animationArrow.SetActive(show);
        }
    }

    // ---------------------------------------------------------------- legacy-animated

    void ActionLegacyAnimation() => _actionLegacy();

    void ActionLegacyNotShooting()
    {
        if (_character && _character!.IsAttacking && !shooting) StartActionLegacyShooting();
    }

    void StartActionLegacyShooting()
    {
        _actionLegacy = _stepLegacyShooting;
        if (_activateShootOverride) StartCoroutine(ShotRoutine());
        if (_animation && _character)
        {
            _legacyClip = _character!.ATTACKING;
            _animation!.Play(_legacyClip);
        }
    }

    void ActionLegacyShooting()
    {
        if (_animation && _animation!.IsPlaying(_legacyClip)) return;
        if (!shooting)
        {
            SetShootParticles(true);
            StartActionLegacyShooting();
            // One shot per clip.
            ArcherCanShoot = false;
        }
        else if (!_character || !_character!.IsAttacking) StartActionLegacyNotShooting();
    }

    void StartActionLegacyNotShooting()
    {
        _actionLegacy = _stepLegacyNotShooting;
        if (_character) _character!.StartIdleAnimationAction();
        SetShootParticles(false);
    }

    // ---------------------------------------------------------------- shots

    IEnumerator ShotRoutine()
    {
        shooting = true;
        ShootVisualArrow();
        yield return ShotWait;
        shooting = false;
    }

    /// <summary>Fires one arrow now, for models whose animation times its own release.</summary>
    public void ShootVisualArrow()
    {
        var target = _character ? _character!.currentTarget : null;
        if (target)
        {
            // Only the turn about the vertical axis.
            var flat = (target!.transform.position - transform.position).Flat();
            if (flat.LengthSquared() > 1e-8f) transform.rotation = VectorMath.LookRotation(flat);
        }
        if (arrow)
        {
            if (arrowSpawner)
            {
                var spawn = arrowSpawner!.transform;
                var fired = Instantiate(arrow!, spawn.position, spawn.rotation);
                newArrow = fired;
                var flight = fired.GetComponent<Arrow>();
                if (flight) flight!.arrowOwner = gameObject;
                addArrowForce = true;
            }
            else if (!_warnedNoSpawner)
            {
                _warnedNoSpawner = true;
                Debug.LogError($"archer on {name}: an arrow but no arrowSpawner; no arrows are fired");
            }
        }
        SetShootParticles(true);
    }

    /// <summary>The launch: after every update of the frame, so the arrow leaves from where the archer ended up.</summary>
    protected override void LateUpdate()
    {
        AimParticles();
        if (!addArrowForce || !arrow || !arrowSpawner || !newArrow) return;
        addArrowForce = false;
        var unit = _character;
        if (!unit) return;
        var target = unit!.currentTarget;
        var aim = target ? target!.transform.position : unit.castleAttackPosition;
        var from = transform.position;
        float d = Vector3.Distance(from, aim);
        shootingForce = d;
        var local = new Vector3(0f, LiftPerDistance * d + LiftPerHeight * (aim.Y - from.Y), ForwardPerDistance * d);
        var body = newArrow!.GetComponent<Rigidbody>();
        if (body) body!.AddForce(Vector3.Transform(local, transform.rotation), ForceMode.Force);
    }

    /// <summary>Emitters keep their direction in world space: while they emit, it follows the way the weapon points.</summary>
    void AimParticles()
    {
        var particles = _particles;
        for (int i = 0; i < particles.Length; i++)
        {
            var p = particles[i];
            if (p && p.isEmitting) p.direction = p.transform.forward;
        }
    }

    /// <summary>Shoot particles and the muzzle flash on or off.</summary>
    public void SetShootParticles(bool flag)
    {
        var particles = _particles;
        for (int i = 0; i < particles.Length; i++)
        {
            var p = particles[i];
            if (!p) continue;
            p.emission.enabled = flag;
            p.Play();
        }
        if (!_muzzleFlash) return;
        _muzzleFlash!.SetActive(flag);
        // An inactive flash would keep the burst for its next showing, at the old place.
        if (flag)
        {
            var flashes = _muzzleFlashParticles;
            for (int i = 0; i < flashes.Length; i++)
            {
                var p = flashes[i];
                if (!p) continue;
                p.direction = p.transform.forward;
                p.Clear();
                p.Play();
            }
        }
        _lastMuzzleFlashTime = Time.timeSinceLevelLoad;
    }

    /// <summary>Called by the unit on victory.</summary>
    public void ForceStopShooting()
    {
        if (_actionMain == _stepLegacyAnimation) StartActionLegacyNotShooting();
        SetShootParticles(false);
        // The unit expects a stopped archer not to be mid-shot; a shot routine still waiting clears it again.
        shooting = false;
    }
}
