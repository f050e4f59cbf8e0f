using System.Numerics;

namespace Stickmen.Game;

/// <summary>Reads a side's marker position while both the side's visuals and the marker exist.</summary>
static class SideMarker
{
    public static bool TryGetPosition(Behaviour? side, GameObject? marker, out Vector3 position)
    {
        if (side && marker)
        {
            position = marker!.transform.position;
            return true;
        }
        position = Vector3.Zero;
        return false;
    }
}
