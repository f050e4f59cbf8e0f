namespace Stickmen.Game;

#pragma warning disable CS8981 // the game's established lower-case name
/// <summary>
/// The shooting part of a ranged unit. Minimal for now: the ranged-attack feature adds the arrows
/// and particles; the unit already sets and stops it.
/// </summary>
public class archer : Behaviour
#pragma warning restore CS8981
{
    /// <summary>Set when the unit's attack animation starts.</summary>
    public bool ArcherCanShoot;
    public bool shooting;

    public void ForceStopShooting() => shooting = false;
}
