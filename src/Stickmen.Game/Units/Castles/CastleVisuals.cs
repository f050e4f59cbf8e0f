namespace Stickmen.Game;

/// <summary>The order in which a castle's parts are meant to fall; kept as data, nothing reads it.</summary>
public class CastleVisuals : Behaviour
{
    public Castle[] CastleDestructionOrder = [];
}
