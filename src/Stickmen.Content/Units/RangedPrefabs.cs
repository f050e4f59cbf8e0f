using Stickmen.Game;

namespace Stickmen.Content;

/// <summary>Shooting parts of ranged units and the projectiles they use. Filled in by the ranged-attack work.</summary>
public static class RangedPrefabs
{
    public static void Register(Host host) { }

    /// <summary>Gives a unit template its shooting parts, before its <see cref="Character"/> is added.</summary>
    public static void Equip(Host host, GameObject unit, UnitRecord record, Character character) { }
}
