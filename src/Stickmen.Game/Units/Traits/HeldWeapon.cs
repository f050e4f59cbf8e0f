namespace Stickmen.Game;

/// <summary>
/// A weapon handed to a stick figure: the figure draws and swings it itself, so the held item only
/// tells the nearest figure above it what it is holding.
/// </summary>
public class HeldWeapon : Behaviour
{
    public string weapon = "";

    protected override void Start()
    {
        var figure = GetComponentInParent<StickFigureRenderer>();
        if (figure) figure!.weapon = weapon;
    }
}
