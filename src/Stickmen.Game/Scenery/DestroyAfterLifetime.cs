namespace Stickmen.Game;

/// <summary>Removes its own object a while after it starts (short-lived helpers such as a spawn clearer).</summary>
[Poolable]
public sealed class DestroyAfterLifetime : Behaviour
{
    public float lifetime = 1f;

    protected override void Start() => Destroy(gameObject, lifetime);
}
