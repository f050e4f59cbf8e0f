using System.Numerics;

namespace Stickmen.Platform;

/// <summary>
/// Moves every active agent once per step, then pushes overlapping agents apart. The agents'
/// positions are copied once into flat arrays; each separation pass sorts them by cell into one
/// contiguous array of bodies, so an agent's neighbours lie side by side in memory, and writes
/// them back at the end. The step allocates nothing and stays near linear in the number of agents.
/// </summary>
public sealed partial class NavigationSystem
{
    const float MinCellSize = 2f;
    const float StandingYield = 0.02f;
    const int SeparationPasses = 2;
    const int GatherBatch = 16;

    // Registered agents with their objects and transforms, which never change for a component:
    // reading all three from side-by-side arrays lets their cache misses overlap.
    NavMeshAgent[] _agents = new NavMeshAgent[256];
    GameObject[] _objects = new GameObject[256];
    Transform[] _transforms = new Transform[256];
    int _count;

    // The active agents of this step, in registration order.
    NavMeshAgent?[] _active = new NavMeshAgent?[256];
    Transform?[] _activeTransforms = new Transform?[256];
    Vector3[] _pos = new Vector3[256];
    float[] _radius = new float[256];
    // Share of an overlap an agent gives way by: one that stands (fighting, arrived) yields less than one walking.
    float[] _yield = new float[256];
    int _activeCount;
    float _cellSize = MinCellSize;
    readonly TurnBatch _turns = new();

    public int Count => _count;

    /// <summary>
    /// From how many turning agents in a step on their turns are worked out on a pool thread while
    /// the crowd is pushed apart; the results are the same bits either way.
    /// </summary>
    public int SharedTurnsFrom { get => _turns.SharedFrom; set => _turns.SharedFrom = Math.Max(0, value); }

    internal void Add(NavMeshAgent a)
    {
        if (a.navIndex >= 0) return;
        if (_count == _agents.Length)
        {
            int size = _count * 2;
            Array.Resize(ref _agents, size); Array.Resize(ref _objects, size); Array.Resize(ref _transforms, size);
        }
        a.navIndex = _count;
        _agents[_count] = a;
        _objects[_count] = a.gameObject;
        _transforms[_count] = a.transform;
        _count++;
    }

    internal void Remove(NavMeshAgent a)
    {
        int i = a.navIndex;
        if (i < 0 || i >= _count || _agents[i] != (object)a) return;
        int last = --_count;
        _agents[i] = _agents[last]; _objects[i] = _objects[last]; _transforms[i] = _transforms[last];
        _agents[i].navIndex = i;
        _agents[last] = null!; _objects[last] = null!; _transforms[last] = null!;
        a.navIndex = -1;
    }

    internal void Step(float dt)
    {
        if (dt <= 0f || _count == 0) return;
        GatherAndSteer(dt);
        _turns.Start();
        for (int pass = 0; pass < SeparationPasses; pass++) Separate();
        _turns.Finish();
        var transforms = _activeTransforms;
        var pos = _pos;
        for (int i = 0; i < _activeCount; i++)
        {
            transforms[i]!.position = pos[i];
            transforms[i] = null;
            _active[i] = null;
        }
    }

    /// <summary>Collects the active agents and steers each at once, while its fields are in cache.</summary>
    void GatherAndSteer(float dt)
    {
        int n = _count;
        if (_active.Length < n)
        {
            int size = Math.Max(n, _active.Length * 2);
            _active = new NavMeshAgent?[size]; _activeTransforms = new Transform?[size];
            _pos = new Vector3[size]; _radius = new float[size]; _yield = new float[size];
        }
        int count = 0;
        float maxRadius = 0f;
        var agents = _agents;
        var objects = _objects;
        var transforms = _transforms;
        var active = _active;
        var activeTransforms = _activeTransforms;
        var pos = _pos;
        var radius = _radius;
        // In batches: first every agent's flags, position and radius, whose cache misses then overlap,
        // then the steering of the batch, which finds its agents in cache.
        for (int b = 0; b < n; b += GatherBatch)
        {
            int end = Math.Min(n, b + GatherBatch), first = count;
            for (int k = b; k < end; k++)
            {
                var a = agents[k];
                if (!a.enabled || a.destroyed || !objects[k].activeInHierarchy) continue;
                var t = transforms[k];
                active[count] = a;
                activeTransforms[count] = t;
                pos[count] = t.position;
                float r = a.radius;
                radius[count] = r;
                if (r > maxRadius) maxRadius = r;
                count++;
            }
            for (int i = first; i < count; i++) Steer(active[i]!, activeTransforms[i]!, i, dt);
        }
        _activeCount = count;
        // Any overlapping pair must lie in neighbouring cells, also for the biggest agents.
        _cellSize = MathF.Max(MinCellSize, 2f * maxRadius);
    }

    void Steer(NavMeshAgent a, Transform t, int i, float dt)
    {
        var p = _pos[i];
        Vector3 desired = Vector3.Zero;
        if (a._hasPath && !a._isStopped)
        {
            var to = a._destination - p;
            to.Y = 0;
            float dist = to.Length();
            if (dist > a.stoppingDistance && dist > 1e-4f)
            {
                float s = a.speed;
                // Brake over the last stretch so agents settle instead of overshooting.
                if (a.autoBraking && a.acceleration > 0f)
                {
                    float brake = MathF.Sqrt(2f * a.acceleration * MathF.Max(0f, dist - a.stoppingDistance));
                    if (brake < s) s = brake;
                }
                desired = to / dist * s;
            }
        }
        a.desiredVelocity = desired;
        _yield[i] = desired == Vector3.Zero ? StandingYield : 1f;
        var v = a._isStopped ? Vector3.Zero : VectorMath.MoveTowards(a._velocity, desired, MathF.Max(a.acceleration, 0.01f) * dt);
        a._velocity = v;
        _pos[i] = p + v * dt;
        if (a.updateRotation && v.LengthSquared() > 0.01f) _turns.Add(t, v.X, v.Z, a.angularSpeed * dt);
    }
}
