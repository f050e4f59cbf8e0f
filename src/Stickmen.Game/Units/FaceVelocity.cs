using System.Numerics;

namespace Stickmen.Game;

/// <summary>Turns a flying body (an arrow) to point where it moves; stops once the body is kinematic (stuck).</summary>
[Poolable]
public class FaceVelocity : Behaviour
{
    public Rigidbody? body;

    protected override void Start()
    {
        if (!body) body = GetComponent<Rigidbody>();
        if (!body) enabled = false;
    }

    protected override void Update()
    {
        var b = body!;
        if (!b || b.isKinematic)
        {
            enabled = false;
            return;
        }
        var v = b.velocity;
        if (v.LengthSquared() > 1e-4f) transform.rotation = VectorMath.LookRotation(v);
    }
}
