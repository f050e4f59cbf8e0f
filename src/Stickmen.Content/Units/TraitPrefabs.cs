/*
 * Registers builders for loose melee weapons and two healing effects under resource paths, and
 * fits optional parts onto a unit template while it is being built. Register hands the host
 * functions that make the objects. Equip is called from UnitPrefabs.AddCharacter, reads the
 * UnitRecord and adds a component or child object for each trait it finds. It relies on the agent
 * and animator already being on the unit. The spike belt meshes are shared between units through
 * one locked cache.
 */
using System.Numerics;
using Stickmen.Game;

namespace Stickmen.Content;

/// <summary>
/// Extra parts of particular unit types, read from their records: spinning spike belts, random
/// melee weapons, a wider footprint in a fight, an animation tempo; plus the healing effects and
/// the weapons handed out at random.
/// </summary>
public static class TraitPrefabs
{
    public const string WeaponPathPrefix = "Weapons/";
    public static readonly string[] RandomWeapons = ["Sword", "Axe", "Club"];
    static readonly Color HealGreen = new(0.45f, 1f, 0.55f);

    public static void Register(Host host)
    {
        foreach (var kind in RandomWeapons)
        {
            // The resource key keeps the capital while the component gets lower case:
            // "Weapons/Sword" builds a HeldWeapon with "sword", the spelling unit records are
            // compared against.
            var weapon = kind.ToLowerInvariant();
            host.Resources.Register(WeaponPathPrefix + kind, () =>
            {
                var go = new GameObject(kind);
                go.AddComponent(new HeldWeapon { weapon = weapon });
                return go;
            });
        }
        host.Resources.Register(HealingBuffController.BuffPath, BuildHealingBuff);
        host.Resources.Register(HealingBuffController.SmallBuffPath, BuildSmallHealingBuff);
    }

    /// <summary>Gives a unit template its extra parts, before its <see cref="Character"/> is added.</summary>
    public static void Equip(Host host, GameObject unit, UnitRecord record, Character character)
    {
        // The record's size is left out on purpose, because Build already scales the unit's root
        // and children inherit that. At size 2 the belt sits at 0.9 locally and 1.8 in the world;
        // multiplying here would apply size twice.
        float height = UnitPrefabs.BaseHeight;
        if (record.spikes) AddSpikes(unit, character, height);
        if (record.attackRadius > 0)
        {
            // The agent is looked up now, so it must be added before Equip runs, as Build does.
            unit.AddComponent(new SetAgentRadiusOnAttack
            {
                _agent = unit.GetComponent<NavMeshAgent>(),
                _character = character,
                _radiusNormal = record.radius,
                _radiusAttack = record.attackRadius,
                _delay = 0.5f,
            });
        }
        if (record.randomWeapons.Count > 0)
        {
            var hand = new GameObject("Weapon hand");
            hand.transform.SetParent(unit.transform, false);
            hand.transform.localPosition = new Vector3(0.25f, 0.9f, 0.2f) * height / UnitPrefabs.BaseHeight;
            // OfType drops any name that loads as null, so the array can be shorter than the
            // record's list.
            hand.AddComponent(new AddRandomMeleeWeaponPrefabs
            {
                _prefabs = record.randomWeapons.Select(w => host.Resources.Load<GameObject>(WeaponPathPrefix + w)).OfType<GameObject>().ToArray(),
            });
        }
        // The tolerance treats a tempo within 0.001 of 1 as unchanged, so units with the default
        // get no extra component.
        if (MathF.Abs(record.animationSpeed - 1f) > 1e-3f)
            unit.AddComponent(new SetAnimatorAnimationSpeed { _animator = unit.GetComponent<Animator>(), _animationName = "Idle", _speed = record.animationSpeed });
        // Found by name, so a flame has to be attached before this point; a unit without one gets
        // no flame sound.
        var flame = unit.transform.Find("Flame");
        if (flame != null && flame.GetComponent<ParticleSystem>() is { } fire)
        {
            var sound = flame.gameObject.AddComponent(Sounds.Loop(SoundBank.Shared.FlameLoop));
            flame.gameObject.AddComponent(new SoundsWhenParticlesEmitting { _particleSystem = fire, _audioSource = sound, _maxVolume = 0.6f });
        }
    }

    /// <summary>A belt of spikes round the waist that spins while the unit fights.</summary>
    static void AddSpikes(GameObject unit, Character character, float height)
    {
        var spikes = new GameObject("Spikes");
        spikes.transform.SetParent(unit.transform, false);
        spikes.transform.localPosition = new Vector3(0, 0.5f * height, 0.05f);
        var renderer = spikes.AddComponent(new MeshRenderer { sharedMaterial = new Material("Spikes", new Color(0.82f, 0.82f, 0.76f)) });
        var variants = new[] { SpikeBelt(6), SpikeBelt(8), SpikeBelt(11) };
        renderer.mesh = variants[0];
        spikes.AddComponent(new SetRandomMesh { _meshFilter = renderer, _meshes = variants });
        var whirr = spikes.AddComponent(Sounds.Loop(SoundBank.Shared.SpikesSpin));
        spikes.AddComponent(new SpikesRotateOnAttack
        {
            _direction = new Vector3(0, 620f, 0),
            _character = character,
            _audioSource = whirr,
            _maxVolme = 0.5f,
        });
    }

    /// <summary>
    /// Keyed by spike count. A cached mesh is handed to every caller asking for that count, so
    /// changing one alters all units wearing it.
    /// </summary>
    static readonly Dictionary<int, Mesh> _belts = new();

    /// <summary>A thin ring with <paramref name="count"/> cones pointing outwards.</summary>
    public static Mesh SpikeBelt(int count)
    {
        // The lock spans both lookup and build, so two threads asking for the same count cannot
        // build it twice.
        lock (_belts)
        {
            if (_belts.TryGetValue(count, out var cached)) return cached;
            var cone = Primitives.Cone(4, "SpikeCone");
            var ring = Primitives.Disc(12, "SpikeRing");
            var b = new MeshBuilder();
            b.Append(ring.vertices, ring.triangles, v => new Vector3(v.X * 0.26f, v.Y * 0.07f - 0.035f, v.Z * 0.26f));
            for (int i = 0; i < count; i++)
            {
                float angle = MathF.Tau * i / count;
                var outward = new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle));
                // Turns the cone's Y axis to point outwards. With 8 spikes, i = 2 gives outward +Z
                // and axis +X, and a quarter turn about X carries +Y to +Z.
                var turn = Quaternion.CreateFromAxisAngle(Vector3.Normalize(Vector3.Cross(Vector3.UnitY, outward)), MathF.PI / 2);
                // A cone point at y = 0 lands 0.22 from the centre, inside the ring's 0.26 scale,
                // so the spike leaves no gap; y = 1 lands at 0.52.
                b.Append(cone.vertices, cone.triangles, v => outward * 0.22f + Vector3.Transform(new Vector3(v.X * 0.06f, v.Y * 0.3f, v.Z * 0.06f), turn));
            }
            return _belts[count] = b.Build("SpikeBelt" + count);
        }
    }

    /// <summary>A dome of green sparkles over the healed area, with a chime.</summary>
    static GameObject BuildHealingBuff()
    {
        var go = new GameObject("HealingBuff");
        // The burst of 90 plus 0.6 s at 90 per second makes 144 particles, under the cap of 160.
        var ps = go.AddComponent(new ParticleSystem
        {
            loop = false, duration = 0.6f, burstCount = 90,
            startColor = HealGreen, endColor = new Color(0.8f, 1f, 0.6f, 0f),
            startLifetime = 1.5f, startSpeed = 1.2f, startSize = 0.22f, gravityModifier = -0.08f,
            shapeRadius = 8.5f, coneAngle = 25, direction = Vector3.UnitY, maxParticles = 160,
        });
        ps.emission.rateOverTime = 90;
        go.AddComponent(Sounds.OneShot(SoundBank.Shared.HealChime, 0.8f));
        // Sparkles born at 0.6 s live 1.5 s and end at 2.1 s, just before the object goes.
        go.AddComponent(new DestroyAfterLifetime { lifetime = 2.2f });
        return go;
    }

    /// <summary>A little shower of green sparkles falling onto a healed unit.</summary>
    static GameObject BuildSmallHealingBuff()
    {
        var go = new GameObject("HealingBuffSmall");
        // Downward direction and positive gravity make these fall, where the large effect points
        // up with negative gravity.
        var ps = go.AddComponent(new ParticleSystem
        {
            loop = false, duration = 0.1f, burstCount = 16,
            startColor = new Color(0.7f, 1f, 0.7f), endColor = HealGreen.WithAlpha(0),
            startLifetime = 1.0f, startSpeed = 1.6f, startSize = 0.14f, gravityModifier = 0.25f,
            shapeRadius = 0.6f, coneAngle = 30, direction = -Vector3.UnitY, maxParticles = 16,
        });
        ps.emission.enabled = false;
        // Outlasts the 0.1 s duration plus the 1 s particle lifetime.
        go.AddComponent(new DestroyAfterLifetime { lifetime = 1.3f });
        return go;
    }
}
