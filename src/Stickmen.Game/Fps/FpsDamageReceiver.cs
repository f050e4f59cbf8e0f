namespace Stickmen.Game;

/// <summary>
/// Lets first-person weapons hurt what carries it: a unit loses its <see cref="Character.lives"/>
/// (and dies through its own death steps), anything else (the first-person body) its own
/// <see cref="health"/>.
/// </summary>
public class FpsDamageReceiver : Behaviour
{
    public float health = 1f;
    /// <summary>The body's full health, for the display (taken when it wakes).</summary>
    public float startHealth { get; private set; } = 1f;

    Character? _character;

    protected override void Awake()
    {
        _character = GetComponent<Character>();
        startHealth = health;
    }

    public float currentHealth => _character ? _character!.lives : health;
    public bool IsUnit => _character;

    public void Damage(float amount)
    {
        if (!(amount > 0f)) return; // also drops NaN
        if (_character) _character!.lives -= amount;
        else health = MathF.Max(0f, health - amount);
    }
}
