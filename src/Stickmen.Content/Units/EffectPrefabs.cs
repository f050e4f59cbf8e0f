using System.Numerics;
using Stickmen.Game;

namespace Stickmen.Content;

/// <summary>Short-lived battle effects under "Game/".</summary>
public static class EffectPrefabs
{
    public const string Blood = "Game/BloodRedDarker";

    public static void Register(Host host)
    {
        host.Resources.Register(Blood, () => Burst("BloodRedDarker", new Color(0.55f, 0.03f, 0.05f), new Color(0.35f, 0.02f, 0.03f, 0f), 26, 2.5f));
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
