using System.Numerics;

namespace Stickmen.Game;

/// <summary>The start of a primary press (left mouse button or first finger) and what lies under it.</summary>
internal static class PointerPress
{
    /// <summary>True on the frame a press begins, with its screen point (pixels, top left origin).</summary>
    public static bool Began(out Vector2 screenPoint)
    {
        if (Input.touchCount > 0)
        {
            var touch = Input.GetTouch(0);
            if (touch.phase == TouchPhase.Began)
            {
                screenPoint = touch.position;
                return true;
            }
        }
        if (Input.GetMouseButtonDown(0))
        {
            screenPoint = Input.mousePosition;
            return true;
        }
        screenPoint = default;
        return false;
    }

    /// <summary>True on the frame a primary press ends, with its screen point.</summary>
    public static bool Ended(out Vector2 screenPoint)
    {
        if (Input.touchCount > 0)
        {
            var touch = Input.GetTouch(0);
            if (touch.phase is TouchPhase.Ended or TouchPhase.Canceled)
            {
                screenPoint = touch.position;
                return true;
            }
        }
        if (Input.GetMouseButtonUp(0))
        {
            screenPoint = Input.mousePosition;
            return true;
        }
        screenPoint = default;
        return false;
    }

    /// <summary>Whether an interface element that takes pointer input lies under the screen point.</summary>
    public static bool IsOverInterface(Vector2 screenPoint) =>
        Host.Current.UI.RaycastTop(UISystem.ScreenToCanvas(screenPoint)) != null;

    /// <summary>The main camera, looked up again only when the remembered one is gone or switched off.</summary>
    public static Camera? MainCamera(ref Camera? cached)
    {
        if (cached == null || !cached.isActiveAndEnabled) cached = Camera.main;
        return cached;
    }
}
