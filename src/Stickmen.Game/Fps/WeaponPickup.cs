namespace Stickmen.Game;

/// <summary>
/// A weapon or ammunition pick-up: hands its weapon (with rounds) or its rounds to the first-person
/// body that touches it and goes. Sits on the pick-up's body; the trigger volume may be a child.
/// </summary>
public class WeaponPickup : Behaviour
{
    public bool givesWeapon = true;
    public FpsWeaponKind weapon;
    public int rounds;

    bool _taken;

    protected override void OnTriggerEnter(Collider other) => TryGive(other);
    protected override void OnTriggerStay(Collider other) => TryGive(other);

    void TryGive(Collider other)
    {
        if (_taken) return;
        var handler = other.GetComponentInParent<FpsWeaponHandler>();
        if (handler == null || !handler.isActiveAndEnabled) return;
        _taken = true;
        if (givesWeapon) handler.GiveWeapon(weapon, rounds);
        else handler.GiveAmmo(rounds);
        Destroy(gameObject);
    }
}
