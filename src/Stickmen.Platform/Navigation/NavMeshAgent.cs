using System.Numerics;

namespace Stickmen.Platform;

/// <summary>
/// Steers its object towards a destination on the flat battlefield, slowing to stop within the
/// stopping distance, turning towards where it moves and keeping apart from other agents.
/// </summary>
public sealed class NavMeshAgent : Behaviour
{
    public float speed = 3.5f;
    public float angularSpeed = 360f;
    public float acceleration = 8f;
    public float stoppingDistance;
    public float radius = 0.5f;
    public float height = 2f;
    public bool autoBraking = true;
    public bool updateRotation = true;
    public int avoidancePriority = 50;

    internal Vector3 _destination;
    internal Vector3 _velocity;
    internal bool _hasPath;
    internal bool _isStopped;
    internal int navIndex = -1;

    public bool isStopped
    {
        get => _isStopped;
        set { _isStopped = value; if (value) _velocity = Vector3.Zero; }
    }

    public Vector3 destination { get => _hasPath ? _destination : transform.position; set => SetDestination(value); }
    public bool hasPath => _hasPath;
    public bool pathPending => false;
    public bool isOnNavMesh => true;
    public Vector3 velocity { get => _velocity; set => _velocity = value; }
    public Vector3 desiredVelocity { get; internal set; }
    public Vector3 nextPosition => transform.position;

    /// <summary>Straight-line distance left to the destination (the fields are open ground).</summary>
    public float remainingDistance => _hasPath ? (_destination - transform.position).Flat().Length() : 0f;

    public bool SetDestination(Vector3 target)
    {
        _destination = target;
        _hasPath = true;
        return true;
    }

    public void ResetPath() { _hasPath = false; _velocity = Vector3.Zero; }
    public void Stop() => isStopped = true;
    public void Resume() => isStopped = false;

    public bool Warp(Vector3 position)
    {
        transform.position = position;
        _velocity = Vector3.Zero;
        return true;
    }

    public void Move(Vector3 offset) => transform.position += offset;

    internal override void OnAttachedLive() => Host.Current.Navigation.Add(this);
    internal override void OnDestroyedInternal() => Host.Current.Navigation.Remove(this);
}
