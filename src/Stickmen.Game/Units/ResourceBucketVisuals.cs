namespace Stickmen.Game;

/// <summary>The bucket a gold gatherer carries. Gold mining gives it its fill display.</summary>
public class ResourceBucketVisuals : Behaviour
{
}
