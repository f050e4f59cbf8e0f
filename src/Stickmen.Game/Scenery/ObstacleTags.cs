namespace Stickmen.Game;

/// <summary>The tags that obstacle templates carry; the clearing triggers test them.</summary>
public static class ObstacleTags
{
    public const string RoadItem = "RoadItem";
    public const string Wall = "Wall";
    public const string Fence = "Fence";
}
