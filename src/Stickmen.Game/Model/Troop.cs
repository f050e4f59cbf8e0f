using Stickmen.Platform;

namespace Stickmen.Game;

/// <summary>
/// One entry of the player's build menu, filled in by the battle scene. Its price and build time
/// are the scene's own, not the catalogue's.
/// </summary>
[Serializable]
public class Troop
{
    public GameObject? deployableTroops;
    public int troopCosts;
    public Sprite? buttonImage;
    public Button? button;
    public float buildTime;
}
