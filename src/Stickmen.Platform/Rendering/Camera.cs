using System.Numerics;

namespace Stickmen.Platform;

public readonly record struct Ray(Vector3 origin, Vector3 direction)
{
    public Vector3 GetPoint(float distance) => origin + direction * distance;
}

/// <summary>
/// A perspective camera looking along its transform's forward (+Z), with +X to the screen's right
/// and +Y up. Screen points have their origin at the top left, in pixels.
/// </summary>
public sealed class Camera : Behaviour
{
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    public Color backgroundColor = new(0.55f, 0.75f, 0.95f);
    /// <summary>When set, the background is a sky: this colour on the horizon, fading up into <see cref="backgroundColor"/> (see <see cref="SkyBand"/>).</summary>
    public Color? horizonColor;
    public int depth;

    /// <summary>
    /// Renderers on this layer under a camera are its weapon view: drawn after the world, over it,
    /// and only by that camera.
    /// </summary>
    public const int WeaponViewLayer = 9;

    /// <summary>The enabled camera tagged "MainCamera", else the first enabled camera.</summary>
    public static Camera? main
    {
        get
        {
            Camera? any = null;
            var cameras = Host.Current.Objects.Cameras;
            for (int i = 0; i < cameras.Count; i++)
            {
                var c = cameras[i];
                if (!c.isActiveAndEnabled) continue;
                if (c.gameObject.tag == "MainCamera") return c;
                any ??= c;
            }
            return any;
        }
    }

    internal override void OnAttachedLive() => Host.Current.Objects.Cameras.Add(this);
    internal override void OnDestroyedInternal() => Host.Current.Objects.Cameras.Remove(this);

    public float aspect => Screen.width / (float)Screen.height;

    public Matrix4x4 viewMatrix
    {
        get
        {
            var t = transform;
            var pos = t.position;
            return Matrix4x4.CreateLookAtLeftHanded(pos, pos + t.forward, t.up);
        }
    }

    public Matrix4x4 projectionMatrix =>
        Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(fieldOfView * Mathf.Deg2Rad, aspect, nearClipPlane, farClipPlane);

    /// <summary>(x, y) in screen pixels from the top left; z is the distance in front of the camera (negative behind).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var view = Vector3.Transform(world, viewMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1f), projectionMatrix);
        if (MathF.Abs(clip.W) < 1e-6f) return new Vector3(float.NaN, float.NaN, view.Z);
        float nx = clip.X / clip.W, ny = clip.Y / clip.W;
        return new Vector3((nx + 1f) * 0.5f * Screen.width, (1f - ny) * 0.5f * Screen.height, view.Z);
    }

    public Ray ScreenPointToRay(Vector2 screen)
    {
        float nx = screen.X / Screen.width * 2f - 1f, ny = 1f - screen.Y / Screen.height * 2f;
        float tan = MathF.Tan(fieldOfView * Mathf.Deg2Rad * 0.5f);
        var local = new Vector3(nx * tan * aspect, ny * tan, 1f);
        var dir = Vector3.Normalize(transform.TransformDirection(local));
        return new Ray(transform.position, dir);
    }
}

public enum LightType { Directional, Point }

public sealed class Light : Behaviour
{
    public LightType type = LightType.Directional;
    public Color color = Color.white;
    public float intensity = 1f;
    /// <summary>Point lights: how far the light reaches (it fades to nothing there).</summary>
    public float range = 10f;
}

public enum FogMode { Linear = 1, Exponential = 2, ExponentialSquared = 3 }

/// <summary>
/// Scene-wide look: ambient light, fog and sky. A scene load puts every value back to its default
/// before the new scene is built, so one battle's fog never leaks into the next scene.
/// </summary>
public static class RenderSettings
{
    public static Color ambientLight;
    /// <summary>Scales the ambient light (1 leaves it as it is).</summary>
    public static float ambientIntensity;
    public static bool fog;
    public static Color fogColor;
    public static FogMode fogMode;
    public static float fogStartDistance;
    public static float fogEndDistance;
    /// <summary>Exponential fog modes: how thick the fog is per unit of distance.</summary>
    public static float fogDensity;
    public static Color skyColor;
    /// <summary>The player's brightness setting over every scene's ambient light; scene loads keep it.</summary>
    public static float ambientBrightness = 1f;

    public static void Reset()
    {
        ambientLight = new Color(0.45f, 0.45f, 0.5f);
        ambientIntensity = 1f;
        fog = false;
        fogColor = new Color(0.75f, 0.82f, 0.9f);
        fogMode = FogMode.Linear;
        fogStartDistance = 40f;
        fogEndDistance = 160f;
        fogDensity = 0.01f;
        skyColor = new Color(0.55f, 0.75f, 0.95f);
    }

    /// <summary>How much of a surface's own colour is left at this distance (1 near, 0 lost in the fog).</summary>
    public static float FogVisibility(float distance)
    {
        if (!fog) return 1f;
        float d = MathF.Max(0f, distance);
        switch (fogMode)
        {
            case FogMode.Exponential: return Mathf.Clamp01(MathF.Exp(-fogDensity * d));
            case FogMode.ExponentialSquared: { float x = fogDensity * d; return Mathf.Clamp01(MathF.Exp(-x * x)); }
            default: return Mathf.Clamp01((fogEndDistance - d) / MathF.Max(fogEndDistance - fogStartDistance, 1e-4f));
        }
    }
}
