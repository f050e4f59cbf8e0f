using Stickmen.Platform;

namespace Stickmen.Game;

/// <summary>A gold deposit on the battlefield. Its mining behaviour arrives with gold mining.</summary>
public class GoldResource : Behaviour
{
}
