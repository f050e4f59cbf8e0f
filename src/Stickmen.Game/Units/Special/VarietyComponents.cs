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
        weapon.transform.localRotation = System.Numerics.Quaternion.Identity;
    }
}

/// <summary>Gives a mesh holder one mesh drawn from a set when it appears.</summary>
public class SetRandomMesh : Behaviour
{
    public MeshRenderer? _meshFilter;
    public Mesh[] _meshes = [];

    protected override void Start()
    {
        if (!_meshFilter || _meshes.Length == 0) return;
        _meshFilter!.mesh = _meshes[Random.Range(0, _meshes.Length)];
    }
}

/// <summary>Plays one animation state from its start at a set speed.</summary>
public class SetAnimatorAnimationSpeed : Behaviour
{
    public Animator? _animator;
    public string _animationName = "";
    public float _speed = 1f;

    protected override void Start()
    {
        if (!_animator) return;
        _animator!.Play(_animationName, 0, 0f);
        _animator.speed = _speed;
    }
}

/// <summary>
/// A weapon handed to a stick figure: the figure draws and swings it itself, so the held item only
/// tells the nearest figure above it what it is holding.
/// </summary>
public class HeldWeapon : Behaviour
{
    public string weapon = "";

    protected override void Start()
    {
        var figure = GetComponentInParent<StickFigureRenderer>();
        if (figure) figure!.weapon = weapon;
    }
}
