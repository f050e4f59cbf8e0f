/*
 * Start draws one prefab, spawns it and parents it to this object; an empty set or a null entry
 * drawn leaves the unit without a weapon.
 */
namespace Stickmen.Game;

/// <summary>Hands the unit one weapon drawn from a set when it appears.</summary>
public class AddRandomMeleeWeaponPrefabs : Behaviour
{
    public float _scaleMultiplier = 1f;
    public GameObject[] _prefabs = [];

    protected override void Start()
    {
        if (_prefabs.Length == 0) return;
        var prefab = _prefabs[Random.Range(0, _prefabs.Length)];
        if (prefab == null) return;
        var weapon = Instantiate(prefab, transform.position, System.Numerics.Quaternion.Identity);
        weapon.transform.SetParent(transform, true);
        weapon.transform.localScale *= _scaleMultiplier;
        // Set after parenting, so the weapon lines up with the unit rather than keeping its world
        // rotation.
        weapon.transform.localRotation = System.Numerics.Quaternion.Identity;
    }
}
