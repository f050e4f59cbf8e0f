using System.Numerics;
using Stickmen.Game;

namespace Stickmen.Content;

/// <summary>
/// Builds a unit template per record: a stick figure with its animation states, a navigation agent,
/// the unit component with the record's numbers, and the children every unit needs
/// ("Health"/"Healthbar", "selected object", "dust").
/// </summary>
public static class UnitPrefabs
{
    public const float BaseHeight = 1.8f;
    public const string VariantPrefix = "UnitsAAA/";
    /// <summary>The body a unit of the type leaves: "Bodies/" + type.</summary>
    public const string BodyPrefix = "Bodies/";
    /// <summary>Tripled when a unit starts, then added to the castle part's size.</summary>
    const float CastleStoppingDistance = 1.5f;

    public static void Register(Host host, IReadOnlyDictionary<string, UnitRecord> units)
    {
        foreach (var record in units.Values)
        {
            var r = record;
            host.Resources.Register("Units/" + r.type, () => Build(host, r));
            // The castle-battle variant of every unit; no troop list uses it (see the README).
            host.Resources.Register(VariantPrefix + r.type, () => Build(host, r, variant: true));
            host.Resources.Register(BodyPrefix + r.type, () => BuildBody(r));
        }
    }

    static Color Hex(string text, Color fallback) => Color.TryParseHex(text, out var c) ? c : fallback;

    public static GameObject Build(Host host, UnitRecord r, bool variant = false)
    {
        // The player's side; opponents are re-tagged when they are made enemies.
        var go = new GameObject(r.type) { tag = "Knight" };
        float height = BaseHeight * r.size;

        var animator = go.AddComponent<Animator>();
        animator.AddState("Idle", 2f);
        animator.AddState("Running", 0.7f);
        animator.AddState("Attacking", r.weapon is "bow" or "rifle" ? 1.1f : 0.8f);
        if (r.wizard) animator.AddState("Spawning", 1f);
        // Metal weapons clang where the swing lands.
        if (r.weapon is "sword" or "axe" or "spear" or "shield" || r.randomWeapons.Count > 0)
            animator.AddEvent("Attacking", 0.45f, nameof(Character.OnSwordAttackSound));
        // The pick's strike on the gold.
        if (r.goldCollector) animator.AddEvent("Attacking", 0.45f, nameof(Character.OnGoldMinerAttack));

        var figure = go.AddComponent(Figure(r, animator));
        // Size is the model's own scale; producers may scale units further.
        go.transform.localScale = new Vector3(r.size);

        go.AddComponent(new NavMeshAgent
        {
            speed = r.speed,
            stoppingDistance = r.stoppingDistance,
            radius = r.radius,
            acceleration = 14f,
            angularSpeed = 540f,
        });
        go.AddComponent(new SphereCollider { radius = 0.5f, center = new Vector3(0, 0.9f, 0) });

        if (variant) AddVariant(host, go, r, figure);
        else AddCharacter(host, go, r, figure);
        var colors = go.AddComponent<UnitColors>();

        BuildHealthBar(go, height);
        BuildSelectionRing(go);
        AddEffect(go, "dust", new Vector3(0, 0.05f, -0.2f), new Color(0.75f, 0.68f, 0.55f, 0.7f), 8, 0.5f);
        // The tree is complete: a spawn's thousands of clones and start-ups need not search it each.
        colors._figures = go.GetComponentsInChildren<StickFigureRenderer>(true);
        if (!variant) go.GetComponent<Character>()!.FindPartsAhead();
        return go;
    }

    static void AddCharacter(Host host, GameObject go, UnitRecord r, StickFigureRenderer figure)
    {
        var character = new Character
        {
            UnitType = r.UnitType,
            lives = r.health,
            damage = r.dps,
            minAttackDistance = r.attackDistance,
            // Player units march on the opponent's castle; opponents are re-aimed when made enemies.
            attackCastleTag = Castle.EnemyTag,
            castleStoppingDistance = CastleStoppingDistance,
            wizard = r.wizard,
            skeletonAmount = r.skeletonAmount,
            newSkeletonsWaitTime = r.newSkeletonsWaitTime,
            _attackSoundsGroupA = r.attackSoundGroup,
            _attackSoundsPitch = r.attackPitch,
            _renderers = [figure],
            _ragdollPrefab = host.Resources.Load<GameObject>(BodyPrefix + r.type),
            _bloodPrefab = host.Resources.Load<GameObject>(EffectPrefabs.UnitBlood),
        };
        foreach (var (type, factor) in r.factors)
            character._unitDamageFactors.dictionary[Enum.Parse<UnitTypes>(type)] = factor;
        if (r.wizard)
        {
            character.skeleton = host.Resources.Load<GameObject>("Units/Skeleton");
            var spawnPos = new GameObject("SkeletonSpawn");
            spawnPos.transform.SetParent(go.transform, false);
            spawnPos.transform.localPosition = new Vector3(0, 0, 1.6f);
            character._skeletonSpawnPos = spawnPos;
            character.spawnEffect = AddSummonEffect(go);
        }
        if (r.goldCollector) character._goldCollector = true;
        if (r.goldCollector) (character._resourceBucket, character._goldMiningSounds) = EquipBucket(go);
        RangedPrefabs.Equip(host, go, r, character);
        TraitPrefabs.Equip(host, go, r, character);
        go.AddComponent(character);
    }

    /// <summary>The castle-battle variant: the same body with <see cref="CharacterAAA"/> (no ranged gear, traits or damage factors).</summary>
    static void AddVariant(Host host, GameObject go, UnitRecord r, StickFigureRenderer figure)
    {
        var unit = new CharacterAAA
        {
            lives = r.health,
            damage = r.dps,
            minAttackDistance = r.attackDistance,
            attackCastleTag = Castle.EnemyTag,
            castleStoppingDistance = CastleStoppingDistance,
            wizard = r.wizard,
            skeletonAmount = r.skeletonAmount,
            newSkeletonsWaitTime = r.newSkeletonsWaitTime,
            _renderers = [figure],
            _goldCollector = r.goldCollector,
        };
        if (r.wizard)
        {
            unit.skeleton = host.Resources.Load<GameObject>("Units/Skeleton");
            unit.spawnEffect = AddSummonEffect(go);
        }
        if (r.goldCollector) (unit._resourceBucket, unit._goldMiningSounds) = EquipBucket(go);
        go.AddComponent(unit);
    }

    // The purple swirl in front of a wizard where its skeletons rise; both unit components share it.
    static ParticleSystem AddSummonEffect(GameObject go) =>
        AddEffect(go, "SpawnEffect", new Vector3(0, 0.2f, 1.6f), new Color(0.6f, 0.4f, 1f), 30, 0.8f);

    /// <summary>The unit's stick figure as the record describes it; the side's colour comes from <see cref="UnitColors"/>.</summary>
    static StickFigureRenderer Figure(UnitRecord r, Animator animator) => new()
    {
        body = r.Body,
        height = BaseHeight,
        thickness = r.thickness,
        hunch = r.hunch,
        weapon = r.weapon,
        headgear = r.headgear,
        headColor = Hex(r.skin, new Color(0.95f, 0.8f, 0.65f)),
        accessoryColor = Hex(r.accessory, new Color(0.6f, 0.6f, 0.65f)),
        animator = animator,
    };

    /// <summary>The body: the same figure with only a fall to play, nothing that fights or walks.</summary>
    static GameObject BuildBody(UnitRecord r)
    {
        var go = new GameObject(r.type + " body");
        var animator = go.AddComponent(new Animator { defaultState = "Death" });
        animator.AddState("Death", 0.6f, loop: false);
        go.AddComponent(Figure(r, animator));
        go.transform.localScale = new Vector3(r.size);
        go.AddComponent<UnitColors>();
        go.AddComponent<UnitBody>();
        // A body for every death: bodies that went are taken again.
        PrefabPool.MarkPooled(go);
        return go;
    }

    /// <summary>The gatherer's bucket on its back, with the gold inside that rises as it fills, and its pick sounds.</summary>
    static (ResourceBucketVisuals, SoundsGroup) EquipBucket(GameObject unit)
    {
        var bucket = new GameObject("Bucket");
        bucket.transform.SetParent(unit.transform, false);
        bucket.transform.localPosition = new Vector3(0, 1.05f, -0.32f);
        var shell = new GameObject("Shell");
        shell.transform.SetParent(bucket.transform, false);
        shell.transform.localScale = new Vector3(0.42f, 0.4f, 0.3f);
        shell.AddComponent(new MeshRenderer { mesh = Primitives.Cube(), sharedMaterial = new Material("Bucket", new Color(0.45f, 0.3f, 0.16f)) });
        var fill = new GameObject("Fill");
        fill.transform.SetParent(bucket.transform, false);
        fill.AddComponent(new MeshRenderer { mesh = Primitives.Cube(), sharedMaterial = new Material("BucketGold", new Color(1f, 0.8f, 0.15f)) });
        var visuals = bucket.AddComponent(new ResourceBucketVisuals
        {
            _fill = fill,
            _scaleEmpty = new Vector3(0.36f, 0.01f, 0.24f),
            _scaleFull = new Vector3(0.44f, 0.38f, 0.32f),
            _posEmpty = new Vector3(0, -0.18f, 0),
            _posFull = new Vector3(0, 0.06f, 0),
        });
        return (visuals, SoundBoard.Group(unit, "Mining sounds", SoundBank.Shared.MiningPicks, 1, 0.35f, positional: true));
    }

    static ParticleSystem AddEffect(GameObject parent, string name, Vector3 at, Color color, float rate, float lifetime)
    {
        var fx = new GameObject(name);
        fx.transform.SetParent(parent.transform, false);
        fx.transform.localPosition = at;
        var ps = fx.AddComponent(new ParticleSystem
        {
            startColor = color,
            endColor = color.WithAlpha(0),
            startLifetime = lifetime,
            startSpeed = 0.8f,
            startSize = 0.12f,
            gravityModifier = 0.05f,
            shapeRadius = 0.25f,
            coneAngle = 60,
            maxParticles = 40,
            playOnAwake = false,
        });
        ps.emission.rateOverTime = rate;
        return ps;
    }

    static Mesh? _barQuad, _barBack, _ring;

    /// <summary>A unit quad in the XY plane facing -Z, where the camera sees it from.</summary>
    static Mesh BarQuad() => _barQuad ??= Mesh.FlatShaded("BarQuad",
        [new(-0.5f, -0.5f, 0), new(0.5f, -0.5f, 0), new(0.5f, 0.5f, 0), new(-0.5f, 0.5f, 0)], [0, 2, 1, 0, 3, 2]);

    /// <summary>The bar's dark back, 1.26 by 0.2 and a little behind the fill, as the holder draws it.</summary>
    static Mesh BarBack() => _barBack ??= Mesh.FlatShaded("BarBack",
        [new(-0.63f, -0.1f, 0.01f), new(0.63f, -0.1f, 0.01f), new(0.63f, 0.1f, 0.01f), new(-0.63f, 0.1f, 0.01f)], [0, 2, 1, 0, 3, 2]);

    /// <summary>
    /// Two objects: the holder, which draws the back, and "Healthbar", the slider that is its own
    /// fill (the view scales it). Each unit has one, so each object fewer is thousands fewer in a spawn.
    /// </summary>
    static void BuildHealthBar(GameObject unit, float height)
    {
        var holder = new GameObject("Health");
        holder.transform.SetParent(unit.transform, false);
        holder.transform.localPosition = new Vector3(0, BaseHeight + 0.45f, 0);
        holder.AddComponent(new MeshRenderer { mesh = BarBack(), sharedMaterial = new Material("HealthBack", new Color(0.08f, 0.08f, 0.1f)) });

        var bar = new GameObject("Healthbar");
        bar.transform.SetParent(holder.transform, false);
        var fillRect = bar.AddComponent<RectTransform>();
        var fillImage = bar.AddComponent(new Image { color = new Color(0, 1, 1) });
        bar.transform.localScale = new Vector3(1.2f, 0.14f, 1);
        var fillRenderer = bar.AddComponent(new MeshRenderer { mesh = BarQuad(), sharedMaterial = new Material("HealthFill", new Color(0, 1, 1)) });
        var slider = bar.AddComponent(new Slider { maxValue = 100, fillRect = fillRect, interactable = false });
        slider.SetValueWithoutNotify(100);
        bar.AddComponent(new HealthBarView { slider = slider, fillImage = fillImage, fill = fillRenderer });
        // Hidden from the start, as the unit's start-up hides it: a clone wakes nothing there
        // until the unit is first hurt.
        holder.SetActive(false);
    }

    static void BuildSelectionRing(GameObject unit)
    {
        var ring = new GameObject("selected object");
        ring.transform.SetParent(unit.transform, false);
        ring.transform.localPosition = new Vector3(0, 0.03f, 0);
        ring.AddComponent(new MeshRenderer { mesh = _ring ??= Ring(0.55f, 0.7f, 24), sharedMaterial = new Material("Selected", new Color(1f, 0.9f, 0.2f)) });
        // Hidden from the start, as the unit's start-up hides it: a clone then wakes nothing there.
        ring.SetActive(false);
    }

    static Mesh Ring(float inner, float outer, int segments)
    {
        var points = new List<Vector3>();
        var indices = new List<int>();
        for (int i = 0; i < segments; i++)
        {
            float a = MathF.Tau * i / segments;
            points.Add(new Vector3(MathF.Cos(a) * inner, 0, MathF.Sin(a) * inner));
            points.Add(new Vector3(MathF.Cos(a) * outer, 0, MathF.Sin(a) * outer));
        }
        for (int i = 0; i < segments; i++)
        {
            int a = i * 2, b = a + 1, c = (a + 2) % (segments * 2), d = c + 1;
            indices.AddRange([a, c, b, b, c, d]);
        }
        return Mesh.FlatShaded("Ring", points, indices);
    }
}
