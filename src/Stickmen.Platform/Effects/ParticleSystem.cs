using System.Numerics;
using System.Runtime.CompilerServices;

namespace Stickmen.Platform;

public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    public float age;
    public float lifetime;
    public float size;
}

/// <summary>Whether an emitter keeps producing particles while it plays.</summary>
public sealed class EmissionModule
{
    public bool enabled = true;
    /// <summary>Particles per second while playing.</summary>
    public float rateOverTime = 10f;
}

/// <summary>
/// A simple emitter: particles start at the object (within a sphere of the shape radius), fly out
/// with the start speed, fall with gravity and fade from start to end colour. Simulated in world
/// space; the backend draws them as small shaded cubes.
/// </summary>
[Poolable]
public sealed class ParticleSystem : Behaviour
{
    public float duration = 1f;
    public bool loop = true;
    public bool playOnAwake = true;
    public int burstCount;
    public float startLifetime = 1f;
    public float startSpeed = 2f;
    public float startSize = 0.15f;
    public Color startColor = Color.white;
    public Color endColor = new(1, 1, 1, 0);
    public float gravityModifier;
    public float shapeRadius = 0.1f;
    /// <summary>Main direction of emission (world space); particles spread around it by the cone angle.</summary>
    public Vector3 direction = Vector3.UnitY;
    public float coneAngle = 45f;
    public int maxParticles = 200;
    public EmissionModule emission = new();

    const int MinBuffer = 8;
    Transform? _transform;
    Particle[] _particles = [];
    int _count;
    bool _playing;
    float _playTime;
    float _emitDebt;

    public bool isPlaying => _playing;
    public bool isEmitting => _playing && emission.enabled;
    public int particleCount => _count;
    public ReadOnlySpan<Particle> particles => _particles.AsSpan(0, _count);

    protected override void Start() { if (playOnAwake) Play(); }

    // The particle buffer is kept: a pooled effect emits into the array it already has.
    internal override void ResetForReuse()
    {
        _count = 0;
        _playing = false;
        _playTime = 0f;
        _emitDebt = 0f;
    }

    public void Play()
    {
        _playing = true;
        _playTime = 0;
        _emitDebt = 0;
        if (burstCount > 0) Emit(burstCount);
    }

    public void Stop() => _playing = false;

    public void Clear() => _count = 0;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Emit(int count)
    {
        // Compiled optimised from the start: every unit's dust emits in the same frames, and a
        // thousand emitters on their way up the tiers made those frames several times the others.
        // Grown as the particles need it, not to the cap at once: a unit's dust holds a handful of its 40.
        int needed = Math.Min(maxParticles, _count + count);
        if (_particles.Length < needed)
            Array.Resize(ref _particles, Math.Min(maxParticles, Math.Max(needed, Math.Max(MinBuffer, _particles.Length * 2))));
        // The transform kept: every unit's dust emits in the same frames, and the object need not be looked at for it.
        var origin = (_transform ??= transform).position;
        var dir = direction.NormalizedOrZero();
        if (dir == Vector3.Zero) dir = Vector3.UnitY;
        float cone = MathF.Tan(Mathf.Clamp(coneAngle, 0, 89) * Mathf.Deg2Rad);
        for (int i = 0; i < count && _count < maxParticles; i++)
        {
            var spread = Random.insideUnitSphere * cone;
            _particles[_count++] = new Particle
            {
                position = origin + Random.insideUnitSphere * shapeRadius,
                velocity = (dir + spread).NormalizedOrZero() * startSpeed * Random.Range(0.6f, 1f),
                lifetime = startLifetime * Random.Range(0.7f, 1f),
                size = startSize * Random.Range(0.7f, 1.15f),
            };
        }
    }

    /// <summary>Colour of a particle by its age.</summary>
    public Color ColorOf(in Particle p) => Color.Lerp(startColor, endColor, p.lifetime <= 0 ? 1 : p.age / p.lifetime);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected override void Update()
    {
        float dt = Time.deltaTime;
        // Stopped and empty (most units' dust, most of the time): nothing to move.
        if (dt <= 0 || (!_playing && _count == 0)) return;
        if (_playing)
        {
            _playTime += dt;
            if (emission.enabled && emission.rateOverTime > 0)
            {
                _emitDebt += emission.rateOverTime * dt;
                int n = (int)_emitDebt;
                if (n > 0) { Emit(n); _emitDebt -= n; }
            }
            if (!loop && _playTime >= duration) _playing = false;
        }
        var g = Physics.gravity * gravityModifier * dt;
        var particles = _particles;
        int w = 0, count = _count;
        // Moved where they lie; a particle is copied only to close the gap a dead one left.
        for (int i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            p.age += dt;
            if (p.age >= p.lifetime) continue;
            p.velocity += g;
            p.position += p.velocity * dt;
            if (p.position.Y < 0.02f) { p.position.Y = 0.02f; p.velocity = new Vector3(p.velocity.X * 0.5f, 0, p.velocity.Z * 0.5f); }
            if (w != i) particles[w] = p;
            w++;
        }
        _count = w;
    }
}
