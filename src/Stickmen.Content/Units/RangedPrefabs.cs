using System.Numerics;
using Stickmen.Game;

namespace Stickmen.Content;

/// <summary>
/// Shooting parts of ranged units and the projectiles they use: bows fire "Game/Arrow", rifles
/// flash and smoke, the flamethrower breathes fire, and the alien heavies carry an energy-ball
/// emitter. Offsets are in the unit's own space (figure height 1.8, before the unit's size).
/// </summary>
public static class RangedPrefabs
{
    public const string ArrowPath = "Game/Arrow";
    public const string ArrowHitPath = "Game/ArrowHit";
    public const string EnergyBallPath = ShootEnergyBall.BallPath;
    public const string EnergyBallHitPath = "Game/EnergyBallHit";

    /// <summary>
    /// Arrow mass, tuned to the launch rule: one 1/60 s step of force (0, 12 d, 55 d) gives a speed
    /// of (0, 12 d, 55 d) / (60 m); from bow height 1.45, d = 13 (the archers' usual range) then
    /// comes down through a standing target's middle, and a shot into empty ground lands ~1.5 beyond.
    /// </summary>
    public const float ArrowMass = 0.8f;

    /// <summary>Types that carry an energy-ball emitter. Balls belong to the opponent, so these are enemy-only types.</summary>
    public static readonly string[] EnergyEmitterTypes = ["BotAlien", "GiantAlien"];

    // Where the procedural figure holds things while it shoots (its pose at full draw or aim).
    static readonly Vector3 BowArrowAt = new(0.05f, 1.45f, 0.55f);   // a nocked arrow's middle
    static readonly Vector3 DrawHandAt = new(0.05f, 1.47f, 0.1f);
    static readonly Vector3 MuzzleAt = new(0.04f, 1.28f, 1.1f);
    static readonly Vector3 NozzleAt = new(0.04f, 1.0f, 1.0f);
    static readonly Vector3 EmitterAt = new(0.42f, 1.55f, 0.12f);    // above the right shoulder

    static readonly Color Wood = new(0.5f, 0.33f, 0.16f);
    static readonly Color Steel = new(0.3f, 0.3f, 0.34f);
    static readonly Color Feather = new(0.92f, 0.9f, 0.84f);
    static readonly Color Energy = new(0.5f, 1f, 0.85f);
    static readonly Color EnergyCore = new(0.85f, 1f, 0.95f);

    public static void Register(Host host)
    {
        host.Resources.Register(ArrowPath, () => BuildArrow(host));
        host.Resources.Register(ArrowHitPath, () => Burst("ArrowHit", new Color(0.75f, 0.65f, 0.5f), new Color(0.6f, 0.5f, 0.4f, 0f), 8, 1.6f, 0.45f, 0.08f));
        host.Resources.Register(EnergyBallPath, () => BuildEnergyBall(host));
        host.Resources.Register(EnergyBallHitPath, () => Burst("EnergyBallHit", EnergyCore, Energy.WithAlpha(0), 22, 3.5f, 0.5f, 0.14f));
    }

    /// <summary>Gives a unit template its shooting parts, before its <see cref="Character"/> is added.</summary>
    public static void Equip(Host host, GameObject unit, UnitRecord record, Character character)
    {
        switch (record.weapon)
        {
            case "bow": EquipBow(host, unit, character); break;
            case "rifle": EquipRifle(unit, record, character); break;
            case "flamethrower": EquipFlamethrower(unit, character); break;
        }
        if (Array.IndexOf(EnergyEmitterTypes, record.type) >= 0) AddEnergyEmitter(unit);
    }

    static archer AddArcher(GameObject unit, Character character, ParticleSystem[] particles)
    {
        var shooter = unit.AddComponent(new archer { _character = character, _particles = particles });
        character._archer = shooter;
        // The same emitters, so the unit's own idle and run steps switch them off too.
        character._particles = particles;
        return shooter;
    }

    static void EquipBow(Host host, GameObject unit, Character character)
    {
        var shooter = AddArcher(unit, character, []);
        shooter.arrow = host.Resources.Load<GameObject>(ArrowPath);
        shooter.arrowSpawner = Child(unit, "ArrowSpawner", BowArrowAt);
        var inHand = Child(unit, "AnimationArrow", DrawHandAt);
        inHand.SetActive(false);
        shooter.animationArrow = inHand;
        // The figure draws the arrow in its string hand exactly while this object is shown.
        var figure = unit.GetComponent<StickFigureRenderer>();
        if (figure) figure!.heldArrow = inHand;
    }

    static void EquipRifle(GameObject unit, UnitRecord record, Character character)
    {
        bool scifi = record.type == "ScifiRifleman";
        var flash = Child(unit, "MuzzleFlash", MuzzleAt);
        var (hot, cool) = scifi
            ? (new Color(0.8f, 1f, 1f), new Color(0.2f, 0.75f, 1f, 0f))
            : (new Color(1f, 0.96f, 0.7f), new Color(1f, 0.65f, 0.15f, 0f));
        var sparks = flash.AddComponent(new ParticleSystem
        {
            loop = false, duration = 0.06f, burstCount = 10, playOnAwake = false,
            startColor = hot, endColor = cool, startLifetime = 0.09f, startSpeed = 4f, startSize = 0.12f,
            shapeRadius = 0.03f, coneAngle = 25, direction = Vector3.UnitZ, maxParticles = 10,
        });
        sparks.emission.enabled = false;
        var core = Child(flash, "Core", Vector3.Zero);
        var glow = core.AddComponent(new ParticleSystem
        {
            loop = false, duration = 0.05f, burstCount = 1, playOnAwake = false,
            startColor = hot, endColor = hot.WithAlpha(0), startLifetime = 0.06f, startSpeed = 0f, startSize = 0.32f,
            shapeRadius = 0f, coneAngle = 0, direction = Vector3.UnitZ, maxParticles = 1,
        });
        glow.emission.enabled = false;

        var smokeGo = Child(unit, "Smoke", MuzzleAt);
        smokeGo.transform.localRotation = VectorMath.LookRotation(new Vector3(0, 1, 0.5f));
        var smoke = smokeGo.AddComponent(new ParticleSystem
        {
            loop = true, playOnAwake = false,
            startColor = new Color(0.82f, 0.82f, 0.8f, 0.55f), endColor = new Color(0.7f, 0.7f, 0.7f, 0f),
            startLifetime = 1.1f, startSpeed = 0.5f, startSize = 0.13f, gravityModifier = -0.03f,
            shapeRadius = 0.05f, coneAngle = 30, direction = Vector3.UnitY, maxParticles = 12,
        });
        smoke.emission.rateOverTime = 6f;
        var shooter = AddArcher(unit, character, [smoke]);
        shooter._muzzleFlash = flash;
    }

    static void EquipFlamethrower(GameObject unit, Character character)
    {
        // Named "Flame": the flame sound is hung on this object.
        var flameGo = Child(unit, "Flame", NozzleAt);
        var flame = flameGo.AddComponent(new ParticleSystem
        {
            loop = true, playOnAwake = false,
            startColor = new Color(1f, 0.88f, 0.35f), endColor = new Color(0.85f, 0.18f, 0.04f, 0f),
            startLifetime = 0.42f, startSpeed = 9f, startSize = 0.22f, gravityModifier = -0.12f,
            shapeRadius = 0.05f, coneAngle = 12, direction = Vector3.UnitZ, maxParticles = 40,
        });
        flame.emission.rateOverTime = 80f;
        AddArcher(unit, character, [flame]);
    }

    static void AddEnergyEmitter(GameObject unit)
    {
        var emitter = Child(unit, "EnergyEmitter", EmitterAt);
        emitter.AddComponent<ShootEnergyBall>();
        var orb = Child(emitter, "Orb", Vector3.Zero);
        orb.transform.localScale = new Vector3(0.13f);
        orb.AddComponent(new MeshRenderer { mesh = BallMesh(), sharedMaterial = new Material("EnergyOrb", Energy) });
    }

    static GameObject Child(GameObject parent, string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = at;
        return go;
    }

    // ---------------------------------------------------------------- projectiles

    const float ArrowTail = -0.45f, ArrowHeadBase = 0.4f, ArrowTip = 0.5f;

    static GameObject BuildArrow(Host host)
    {
        var go = new GameObject("Arrow");
        go.AddComponent(new Rigidbody { mass = ArrowMass });
        // At the head, so the arrow goes in point first.
        go.AddComponent(new SphereCollider { isTrigger = true, radius = 0.12f, center = new Vector3(0, 0, ArrowHeadBase) });
        go.AddComponent(new Arrow { _hitFx = host.Resources.Load<GameObject>(ArrowHitPath) });
        go.AddComponent<FaceVelocity>();
        Part(go, "Shaft", ArrowShaft(), Wood);
        Part(go, "Head", ArrowHead(), Steel);
        Part(go, "Fletching", ArrowFletching(), Feather);
        // Hundreds fly in a big fight: spent arrows are taken again instead of new ones made.
        PrefabPool.MarkPooled(go);
        return go;
    }

    static GameObject BuildEnergyBall(Host host)
    {
        var go = new GameObject("EnergyBall");
        go.AddComponent(new EnergyBall { _isEnemy = true, _hitFx = host.Resources.Load<GameObject>(EnergyBallHitPath) });
        var ball = Part(go, "Ball", BallMesh(), EnergyCore);
        ball.transform.localScale = new Vector3(0.28f);
        // Particles stay where they were emitted, so the moving ball leaves a short trail.
        var trail = go.AddComponent(new ParticleSystem
        {
            loop = true, playOnAwake = true,
            startColor = Energy, endColor = Energy.WithAlpha(0), startLifetime = 0.3f, startSpeed = 0.3f, startSize = 0.16f,
            shapeRadius = 0.12f, coneAngle = 80, direction = Vector3.UnitY, maxParticles = 14,
        });
        trail.emission.rateOverTime = 40f;
        PrefabPool.MarkPooled(go);
        return go;
    }

    static GameObject Part(GameObject parent, string name, Mesh mesh, Color color)
    {
        var part = Child(parent, name, Vector3.Zero);
        part.AddComponent(new MeshRenderer { mesh = mesh, sharedMaterial = new Material(name, color) });
        return part;
    }

    static Mesh? _shaft, _head, _fletching, _ball;

    /// <summary>Maps a primitive's +Y axis onto +Z (keeping its winding) between two points along Z.</summary>
    static Func<Vector3, Vector3> AlongZ(float radius, float from, float to) =>
        v => new Vector3(v.X * radius, -v.Z * radius, from + v.Y * (to - from));

    // Thicker than a real arrow: from the battle camera a true-to-life shaft is under a pixel wide.
    static Mesh ArrowShaft()
    {
        if (_shaft != null) return _shaft;
        var prism = Primitives.Prism(4);
        return _shaft = new MeshBuilder().Append(prism.vertices, prism.triangles, AlongZ(0.028f, ArrowTail, ArrowHeadBase)).Build("ArrowShaft");
    }

    static Mesh ArrowHead()
    {
        if (_head != null) return _head;
        var cone = Primitives.Cone(4);
        return _head = new MeshBuilder().Append(cone.vertices, cone.triangles, AlongZ(0.06f, ArrowHeadBase, ArrowTip)).Build("ArrowHead");
    }

    static Mesh ArrowFletching() => _fletching ??= new MeshBuilder()
        .Box(new Vector3(0, 0, ArrowTail + 0.08f), new Vector3(0.15f, 0.01f, 0.16f))
        .Box(new Vector3(0, 0, ArrowTail + 0.08f), new Vector3(0.01f, 0.15f, 0.16f))
        .Build("ArrowFletching");

    static Mesh BallMesh() => _ball ??= Primitives.Sphere(8, 5, "EnergyBall");

    /// <summary>A one-off puff that fades where it was made.</summary>
    static GameObject Burst(string name, Color start, Color end, int count, float speed, float lifetime, float size)
    {
        var go = new GameObject(name);
        var ps = go.AddComponent(new ParticleSystem
        {
            loop = false, duration = 0.1f, burstCount = count,
            startColor = start, endColor = end, startLifetime = lifetime, startSpeed = speed, startSize = size,
            gravityModifier = 0.2f, shapeRadius = 0.08f, coneAngle = 80, direction = Vector3.UnitY, maxParticles = count,
        });
        ps.emission.enabled = false;
        go.AddComponent(new DestroyAfterLifetime { lifetime = lifetime + 0.2f });
        PrefabPool.MarkPooled(go);
        return go;
    }
}
