namespace Stickmen.Game;

/// <summary>A window made from a resource that its close button takes away again.</summary>
public sealed class CloseWindow : Behaviour
{
    public void OnButtonClose() => Destroy(gameObject);
}
