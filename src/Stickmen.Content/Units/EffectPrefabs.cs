using System.Numerics;
using Stickmen.Game;

namespace Stickmen.Content;

/// <summary>Short-lived battle effects under "Game/".</summary>
public static class EffectPrefabs
{
    public const string Blood = "Game/BloodRedDarker";
    /// <summary>Every unit's blood: the dark red burst and a splat on the ground under it.</summary>
    public const string UnitBlood = "Game/UnitBlood";
    /// <summary>The puff where a unit is placed on a formation spot.</summary>
    public const string NewUnitPuff = "Game/NewUnitPuff";

    static readonly Color BloodDark = new(0.55f, 0.03f, 0.05f);

    public static void Register(Host host)
    {
        host.Resources.Register(Blood, () => Burst("BloodRedDarker", BloodDark, new Color(0.35f, 0.02f, 0.03f, 0f), 26, 2.5f));
        host.Resources.Register(UnitBlood, BuildUnitBlood);
        host.Resources.Register(NewUnitPuff, BuildNewUnitPuff);
    }

    /// <summary>Made at the unit raised by 2 (the death rule), so the splat sits 2 below the burst.</summary>
    static GameObject BuildUnitBlood()
    {
        var go = Burst("UnitBlood", BloodDark, new Color(0.35f, 0.02f, 0.03f, 0f), 22, 2.2f);
        var splat = new GameObject("Splat");
        splat.transform.SetParent(go.transform, false);
        splat.transform.localPosition = new Vector3(0, -1.97f, 0);
        splat.transform.localScale = new Vector3(1.3f, 1f, 1f);
        splat.AddComponent(new MeshRenderer { mesh = _splat ??= Disc("BloodSplat", 0.7f, 9, seed: 5), sharedMaterial = new Material("BloodSplat", new Color(0.4f, 0.02f, 0.04f)) });
        go.GetComponent<DestroyAfterLifetime>()!.lifetime = 4f;
        return go;
    }

    static GameObject BuildNewUnitPuff()
    {
        var go = Burst("NewUnitPuff", new Color(0.95f, 0.95f, 0.9f, 0.9f), new Color(0.9f, 0.88f, 0.8f, 0f), 18, 2.4f);
        var ps = go.GetComponent<ParticleSystem>()!;
        ps.startLifetime = 0.45f;
        ps.startSize = 0.3f;
        ps.gravityModifier = -0.1f;
        ps.shapeRadius = 0.9f;
        ps.coneAngle = 85;
        ps.playOnAwake = false;
        go.GetComponent<DestroyAfterLifetime>()!.lifetime = 0.6f;
        return go;
    }

    static Mesh? _splat;

    /// <summary>A flat, slightly ragged disc on the ground.</summary>
    static Mesh Disc(string name, float radius, int points, int seed)
    {
        var rng = new System.Random(seed);
        var vertices = new List<Vector3> { Vector3.Zero };
        var indices = new List<int>();
        for (int i = 0; i < points; i++)
        {
            float a = MathF.Tau * i / points, r = radius * (0.7f + 0.3f * (float)rng.NextDouble());
            vertices.Add(new Vector3(MathF.Cos(a) * r, 0, MathF.Sin(a) * r));
        }
        for (int i = 0; i < points; i++) indices.AddRange([0, 1 + (i + 1) % points, 1 + i]);
        return Mesh.FlatShaded(name, vertices, indices);
    }

    /// <summary>A one-off splash of small particles that falls to the ground and fades.</summary>
    static GameObject Burst(string name, Color start, Color end, int count, float speed)
    {
        var go = new GameObject(name);
        var ps = go.AddComponent(new ParticleSystem
        {
            loop = false,
            duration = 0.1f,
            burstCount = count,
            startColor = start,
            endColor = end,
            startLifetime = 1.4f,
            startSpeed = speed,
            startSize = 0.16f,
            gravityModifier = 0.6f,
            shapeRadius = 0.3f,
            coneAngle = 70,
            direction = Vector3.UnitY,
            maxParticles = count,
        });
        ps.emission.enabled = false;
        go.AddComponent(new DestroyAfterLifetime { lifetime = 1.6f });
        // Every death leaves one: spent splashes are taken again.
        PrefabPool.MarkPooled(go);
        return go;
    }
}
