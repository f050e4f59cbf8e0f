/*
 * Shapes register themselves with the host's physics when attached live and leave it when
 * destroyed, and bodies do the same. Each step the physics world first integrates the bodies, then
 * reads each shape's world centre and bounding radius to narrow down contact pairs. Ray casts go
 * the other way: the world walks its colliders and lets each shape solve the ray itself. Shapes
 * keep no world-space data, so every query follows the transform as it stands.
 */
using System.Numerics;

namespace Stickmen.Platform;

public struct RaycastHit
{
    public Collider collider;
    public Vector3 point;
    public float distance;
    /// <summary>
    /// Reads through the collider, so it throws on the default hit left by a cast that found
    /// nothing.
    /// </summary>
    public Transform transform => collider.transform;
}

/// <summary>A shape for ray casts and trigger contacts, centred on the object (scale included).</summary>
public abstract class Collider : Behaviour
{
    public bool isTrigger;
    public Vector3 center;
    /// <summary>
    /// When set, contacts only with colliders whose object carries one of these tags, on either side:
    /// a volume that clears obstacles, set down among a crowd of units, then costs nothing per unit
    /// around it.
    /// </summary>
    public string[]? contactTags;

    /// <summary>
    /// Needs contactTags to be set: callers test for null first, since null means every tag. An
    /// empty array accepts nothing.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    internal bool Accepts(GameObject other)
    {
        var tags = contactTags!;
        for (int i = 0; i < tags.Length; i++) if (other.CompareTag(tags[i])) return true;
        return false;
    }

    internal override void OnAttachedLive() => Host.Current.Physics.Add(this);
    internal override void OnDestroyedInternal() => Host.Current.Physics.Remove(this);

    public Vector3 worldCenter => transform.TransformPoint(center);
    /// <summary>
    /// Expects a unit direction, which the physics world ensures by normalizing. It passes its
    /// nearest hit so far as maxDistance, so a shape must reject anything farther.
    /// </summary>
    public abstract bool Raycast(Ray ray, float maxDistance, out float distance);
    /// <summary>A sphere around the shape, for the broad test.</summary>
    public abstract float boundingRadius { get; }
    public Rigidbody? attachedRigidbody => GetComponentInParent<Rigidbody>();
}

[Poolable]
public sealed class SphereCollider : Collider
{
    public float radius = 0.5f;
    /// <summary>
    /// The largest absolute axis scale wins, so the shape stays a sphere: radius 0.5 under scale
    /// (1, -3, 2) gives 1.5.
    /// </summary>
    float WorldRadius { get { var s = transform.lossyScale; return radius * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z))); } }
    public override float boundingRadius => WorldRadius;

    public override bool Raycast(Ray ray, float maxDistance, out float distance)
    {
        distance = 0;
        var oc = ray.origin - worldCenter;
        float r = WorldRadius;
        // With a unit direction the quadratic's leading term is 1. From 5 units away, aimed at the
        // centre of a radius 1 sphere: b = -5, c = 24, disc = 1, so t = 4.
        float b = Vector3.Dot(oc, ray.direction), c = oc.LengthSquared() - r * r;
        float disc = b * b - c;
        if (disc < 0) return false;
        float sq = MathF.Sqrt(disc);
        float t = -b - sq;
        // The near root lies behind the origin when the ray starts inside; the far wall is then
        // the hit.
        if (t < 0) t = -b + sq;
        if (t < 0 || t > maxDistance) return false;
        distance = t;
        return true;
    }
}

/// <summary>An oriented box.</summary>
[Poolable]
public sealed class BoxCollider : Collider
{
    public Vector3 size = Vector3.One;
    public override float boundingRadius => (size * transform.lossyScale).Length() * 0.5f;

    public override bool Raycast(Ray ray, float maxDistance, out float distance)
    {
        distance = 0;
        // Only rotation is undone, not scale, so distances along the ray stay in world units.
        var inv = Quaternion.Inverse(transform.rotation);
        var half = size * transform.lossyScale * 0.5f;
        half = new Vector3(MathF.Abs(half.X), MathF.Abs(half.Y), MathF.Abs(half.Z));
        var o = Vector3.Transform(ray.origin - worldCenter, inv);
        var d = Vector3.Transform(ray.direction, inv);
        // Starting at 0 drops what lies behind the origin, and makes a ray from inside report
        // distance 0.
        float tMin = 0f, tMax = maxDistance;
        for (int axis = 0; axis < 3; axis++)
        {
            float oa = axis == 0 ? o.X : axis == 1 ? o.Y : o.Z;
            float da = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            float h = axis == 0 ? half.X : axis == 1 ? half.Y : half.Z;
            // Parallel to this pair of faces: dividing would blow up, and the axis only matters if
            // the origin is outside them.
            if (MathF.Abs(da) < 1e-8f) { if (oa < -h || oa > h) return false; continue; }
            float t1 = (-h - oa) / da, t2 = (h - oa) / da;
            if (t1 > t2) (t1, t2) = (t2, t1);
            tMin = MathF.Max(tMin, t1); tMax = MathF.Min(tMax, t2);
            if (tMin > tMax) return false;
        }
        distance = tMin;
        return true;
    }

    public bool ContainsPoint(Vector3 world)
    {
        var local = Vector3.Transform(world - worldCenter, Quaternion.Inverse(transform.rotation));
        var half = size * transform.lossyScale * 0.5f;
        return MathF.Abs(local.X) <= MathF.Abs(half.X) && MathF.Abs(local.Y) <= MathF.Abs(half.Y) && MathF.Abs(local.Z) <= MathF.Abs(half.Z);
    }
}

public enum ForceMode { Force, Impulse, VelocityChange, Acceleration }

/// <summary>A body moved by gravity and forces; its colliders report trigger contacts.</summary>
[Poolable]
public sealed class Rigidbody : Behaviour
{
    public float mass = 1f;
    public bool useGravity = true;
    public bool isKinematic;
    public float drag;
    public Vector3 velocity;
    Vector3 _force;

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        switch (mode)
        {
            case ForceMode.Impulse: velocity += force / MathF.Max(mass, 1e-4f); break;
            case ForceMode.VelocityChange: velocity += force; break;
            // Multiplied by mass here because Integrate divides by it.
            case ForceMode.Acceleration: _force += force * mass; break;
            default: _force += force; break;
        }
    }

    internal override void OnAttachedLive() => Host.Current.Physics.Add(this);
    internal override void OnDestroyedInternal() => Host.Current.Physics.Remove(this);

    internal override void ResetForReuse() => _force = Vector3.Zero;

    internal void Integrate(float dt)
    {
        // Pending force is dropped rather than saved up for when the body moves again.
        if (isKinematic || dt <= 0) { _force = Vector3.Zero; return; }
        var acc = _force / MathF.Max(mass, 1e-4f);
        if (useGravity) acc += Physics.gravity;
        // Velocity is updated before position, so this step's acceleration already moves the body.
        velocity += acc * dt;
        // The floor at 0 keeps strong drag from reversing the motion: drag 60 at dt 0.02 would
        // give -0.2.
        if (drag > 0) velocity *= MathF.Max(0f, 1f - drag * dt);
        transform.position += velocity * dt;
        _force = Vector3.Zero;
    }
}
