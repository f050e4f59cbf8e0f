namespace Stickmen.Game;

/// <summary>
/// Lets first-person weapons hurt what carries it: a unit loses its <see cref="Character.lives"/>,
/// anything else (the first-person body) its own <see cref="health"/>. Minimal for now; the
/// first-person feature extends it.
/// </summary>
public class FpsDamageReceiver : Behaviour
{
    public float health = 1f;

    Character? _character;

    protected override void Awake() => _character = GetComponent<Character>();

    public float currentHealth => _character ? _character!.lives : health;

    public void Damage(float amount)
    {
        if (!(amount > 0f)) return; // also drops NaN
        if (_character) _character!.lives -= amount;
        else health -= amount;
    }
}
