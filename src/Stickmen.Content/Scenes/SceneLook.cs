using System.Numerics;
using Stickmen.Game;

namespace Stickmen.Content;

/// <summary>The outdoor look the field scenes share: a warm sun, a cool sky ambient and distance fog.</summary>
public static class SceneLook
{
    public static readonly Color Sky = new(0.62f, 0.78f, 0.93f);

    public static void Outdoor(Vector3 sunEuler, Color ambient, float fogStart, float fogEnd)
    {
        var sun = new GameObject(AmbientLightSettings.DirectionalLightName);
        sun.AddComponent(new Light { intensity = 1f, color = new Color(1f, 0.96f, 0.9f) });
        sun.transform.rotation = VectorMath.Euler(sunEuler);
        RenderSettings.ambientLight = ambient;
        RenderSettings.fog = true;
        RenderSettings.fogColor = Sky;
        RenderSettings.fogStartDistance = fogStart;
        RenderSettings.fogEndDistance = fogEnd;
    }
}
