namespace Stickmen.Game;

/// <summary>
/// A fired arrow: flies by physics, sticks in the opponent's units (tag "Enemy") or vanishes on the
/// battle ground, and is gone 1.5 s after it starts whatever it hit. Arrows deal no damage.
/// </summary>
[Poolable]
public class Arrow : Behaviour
{
    const float LifeSeconds = 1.5f;
    const string EnemyTag = "Enemy";
    const string GroundTag = "Battle ground";

    /// <summary>The archer's object; set when fired.</summary>
    public GameObject? arrowOwner;
    // Resource data.
    public bool _destroyOnEnemyCollision;
    public GameObject? _hitFx;
    public bool _createdFX;

    Rigidbody? _body;

    protected override void Awake() => _body = GetComponent<Rigidbody>();

    protected override void Start() => Destroy(gameObject, LifeSeconds);

    protected override void OnTriggerEnter(Collider other)
    {
        if (_createdFX) return;
        var hit = other.gameObject;
        if (hit.CompareTag(EnemyTag) && hit != arrowOwner)
        {
            if (_body)
            {
                _body!.velocity = default;
                _body.isKinematic = true;
            }
            if (_hitFx)
            {
                Instantiate(_hitFx!, transform.position, System.Numerics.Quaternion.Identity);
                _createdFX = true;
            }
            if (_destroyOnEnemyCollision) Destroy(gameObject);
            // Keeps its world pose, so it stays where it went in.
            else transform.SetParent(hit.transform, true);
        }
        else if (hit.CompareTag(GroundTag)) Destroy(gameObject);
    }
}
