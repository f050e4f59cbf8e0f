using System.Numerics;
using System.Runtime.CompilerServices;

namespace Stickmen.Platform;

/// <summary>
/// Moves every active agent once per step, then pushes overlapping agents apart. The agents'
/// positions are copied once into flat arrays; each separation pass sorts them by cell into one
/// contiguous array of bodies, so an agent's neighbours lie side by side in memory, and writes
/// them back at the end. The step allocates nothing and stays near linear in the number of agents.
/// The step's loops are compiled optimised from the start: called once or twice a step, they
/// would otherwise be recompiled twice on the way up, and each time the main thread stops in the
/// middle of a step to compile the loop it is in (the worst frames of a big battle's first seconds).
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
    // The turn an agent makes this step: towards its heading (x, z), by at most so many degrees.
    bool[] _turning = new bool[256];
    Vector2[] _heading = new Vector2[256];
    float[] _turnDegrees = new float[256];
    bool _turnWhileSteering;
    int _activeCount;
    float _cellSize = MinCellSize;

    readonly SteerPart _secondHalf;
    readonly TurnPart _turns;

    public NavigationSystem()
    {
        _secondHalf = new SteerPart(this);
        _turns = new TurnPart(this);
    }

    public int Count => _count;

    /// <summary>
    /// From how many agents on a step hands work to a pool thread: the steering of half the agents,
    /// and the turns while the crowd is pushed apart. The results are the same bits either way. Only
    /// for crowds far bigger than a level's: a pool thread that gets descheduled makes the step wait
    /// for it, which a frame of a few thousand agents can hide and a small one cannot.
    /// </summary>
    public int ShareWorkFrom { get; set; } = 4096;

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

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void Step(float dt)
    {
        if (dt <= 0f || _count == 0) return;
        bool share = _count >= ShareWorkFrom;
        _turnWhileSteering = !share;
        GatherAndSteer(dt, share);
        // Separation never reads rotations, so the turns are worked out meanwhile.
        _turns.Start(share);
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

    /// <summary>Collects the active agents in registration order and steers them, the second half on a pool thread when shared.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void GatherAndSteer(float dt, bool share)
    {
        int n = _count;
        if (_active.Length < n)
        {
            int size = Math.Max(n, _active.Length * 2);
            _active = new NavMeshAgent?[size]; _activeTransforms = new Transform?[size];
            _pos = new Vector3[size]; _radius = new float[size]; _yield = new float[size];
            _turning = new bool[size]; _heading = new Vector2[size]; _turnDegrees = new float[size];
        }
        float maxRadius;
        if (!share) _activeCount = GatherRange(0, n, dt, out maxRadius);
        else
        {
            // Each half fills the slots from its own first agent on; the second's then close up behind the first's.
            int half = n / 2;
            _secondHalf.Set(half, n, dt);
            _secondHalf.Start(true);
            int first = GatherRange(0, half, dt, out maxRadius);
            _secondHalf.Finish();
            int second = _secondHalf.Active;
            maxRadius = MathF.Max(maxRadius, _secondHalf.MaxRadius);
            if (first < half)
            {
                Array.Copy(_active, half, _active, first, second);
                Array.Copy(_activeTransforms, half, _activeTransforms, first, second);
                Array.Copy(_pos, half, _pos, first, second);
                Array.Copy(_radius, half, _radius, first, second);
                Array.Copy(_yield, half, _yield, first, second);
                Array.Copy(_turning, half, _turning, first, second);
                Array.Copy(_heading, half, _heading, first, second);
                Array.Copy(_turnDegrees, half, _turnDegrees, first, second);
                Array.Clear(_active, first + second, half - first);
                Array.Clear(_activeTransforms, first + second, half - first);
            }
            _activeCount = first + second;
        }
        // Any overlapping pair must lie in neighbouring cells, also for the biggest agents.
        _cellSize = MathF.Max(MinCellSize, 2f * maxRadius);
    }

    /// <summary>The active ones of the registered agents from..to, into the slots from <paramref name="from"/> on; how many.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    int GatherRange(int from, int to, float dt, out float maxRadius)
    {
        int count = from;
        maxRadius = 0f;
        var agents = _agents;
        var objects = _objects;
        var transforms = _transforms;
        var active = _active;
        var activeTransforms = _activeTransforms;
        var pos = _pos;
        var radius = _radius;
        // In batches: first every agent's flags, position and radius, whose cache misses then overlap,
        // then the steering of the batch, which finds its agents in cache.
        for (int b = from; b < to; b += GatherBatch)
        {
            int end = Math.Min(to, b + GatherBatch), first = count;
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
            for (int i = first; i < count; i++) Steer(active[i]!, i, dt);
        }
        return count - from;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void Steer(NavMeshAgent a, int i, float dt)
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
        bool turning = a.updateRotation && v.LengthSquared() > 0.01f;
        if (turning && _turnWhileSteering)
        {
            // Alone on the main thread: turned at once, while the agent is in cache.
            Turn(_activeTransforms[i]!, v.X, v.Z, a.angularSpeed * dt);
            turning = false;
        }
        _turning[i] = turning;
        if (turning)
        {
            _heading[i] = new Vector2(v.X, v.Z);
            _turnDegrees[i] = a.angularSpeed * dt;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void TurnAll()
    {
        var transforms = _activeTransforms;
        var turning = _turning;
        var heading = _heading;
        var degrees = _turnDegrees;
        for (int i = 0; i < _activeCount; i++)
        {
            if (turning[i]) Turn(transforms[i]!, heading[i].X, heading[i].Y, degrees[i]);
        }
    }

    /// <summary>Turns towards the heading (x, z) by at most so many degrees.</summary>
    static void Turn(Transform t, float headingX, float headingZ, float maxDegrees)
    {
        var target = VectorMath.LookRotation(new Vector3(headingX, 0, headingZ));
        t.rotation = VectorMath.RotateTowards(t.rotation, target, maxDegrees);
    }

    /// <summary>Steers the registered agents from..to (the second half).</summary>
    sealed class SteerPart(NavigationSystem nav) : PoolHandOff
    {
        int _from, _to;
        float _dt;
        public int Active;
        public float MaxRadius;

        public void Set(int from, int to, float dt) { _from = from; _to = to; _dt = dt; }
        protected override void Run() => Active = nav.GatherRange(_from, _to, _dt, out MaxRadius);
    }

    /// <summary>Turns every turning agent, in agent order.</summary>
    sealed class TurnPart(NavigationSystem nav) : PoolHandOff
    {
        protected override void Run() => nav.TurnAll();
    }
}
