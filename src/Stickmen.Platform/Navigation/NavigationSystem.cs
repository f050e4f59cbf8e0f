using System.Numerics;

namespace Stickmen.Platform;

/// <summary>
/// Moves every active agent once per step, then pushes overlapping agents apart. Neighbours are
/// found through a spatial hash rebuilt each step in preallocated arrays, so the step allocates
/// nothing and stays near linear in the number of agents.
/// </summary>
public sealed class NavigationSystem
{
    const float CellSize = 2f;
    const int SeparationPasses = 1;

    readonly List<NavMeshAgent> _agents = new();
    NavMeshAgent?[] _active = new NavMeshAgent?[256];
    Vector3[] _pos = new Vector3[256];
    float[] _radius = new float[256];
    int[] _next = new int[256];
    int[] _cellX = new int[256], _cellZ = new int[256];
    int[] _buckets = new int[1024];
    int _activeCount;

    public int Count => _agents.Count;

    internal void Add(NavMeshAgent a)
    {
        if (a.navIndex >= 0) return;
        a.navIndex = _agents.Count;
        _agents.Add(a);
    }

    internal void Remove(NavMeshAgent a)
    {
        int i = a.navIndex;
        if (i < 0 || i >= _agents.Count || _agents[i] != (object)a) return;
        int last = _agents.Count - 1;
        _agents[i] = _agents[last];
        _agents[i].navIndex = i;
        _agents.RemoveAt(last);
        a.navIndex = -1;
    }

    internal void Step(float dt)
    {
        if (dt <= 0f || _agents.Count == 0) return;
        Gather();
        for (int i = 0; i < _activeCount; i++) Steer(_active[i]!, i, dt);
        for (int pass = 0; pass < SeparationPasses; pass++) Separate();
        for (int i = 0; i < _activeCount; i++)
        {
            var a = _active[i]!;
            var t = a.transform;
            t.position = _pos[i];
            _active[i] = null;
        }
    }

    void Gather()
    {
        int n = _agents.Count;
        if (_active.Length < n)
        {
            int size = Math.Max(n, _active.Length * 2);
            _active = new NavMeshAgent?[size]; _pos = new Vector3[size]; _radius = new float[size]; _next = new int[size];
            _cellX = new int[size]; _cellZ = new int[size];
        }
        int needBuckets = 1;
        while (needBuckets < n * 2) needBuckets <<= 1;
        if (_buckets.Length < needBuckets) _buckets = new int[needBuckets];
        _activeCount = 0;
        foreach (var a in _agents)
        {
            if (!a.isActiveAndEnabled) continue;
            _active[_activeCount] = a;
            _pos[_activeCount] = a.transform.position;
            _radius[_activeCount] = a.radius;
            _activeCount++;
        }
    }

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
        var v = a._isStopped ? Vector3.Zero : VectorMath.MoveTowards(a._velocity, desired, MathF.Max(a.acceleration, 0.01f) * dt);
        a._velocity = v;
        _pos[i] = p + v * dt;
        if (a.updateRotation && v.LengthSquared() > 0.01f)
        {
            var t = a.transform;
            var target = VectorMath.LookRotation(new Vector3(v.X, 0, v.Z));
            t.rotation = VectorMath.RotateTowards(t.rotation, target, a.angularSpeed * dt);
        }
    }

    int Bucket(int cx, int cz) => (int)((uint)(cx * 73856093 ^ cz * 19349663) & (uint)(_buckets.Length - 1));

    void Separate()
    {
        Array.Fill(_buckets, -1);
        for (int i = 0; i < _activeCount; i++)
        {
            int x = _cellX[i] = (int)MathF.Floor(_pos[i].X / CellSize), z = _cellZ[i] = (int)MathF.Floor(_pos[i].Z / CellSize);
            int b = Bucket(x, z);
            _next[i] = _buckets[b];
            _buckets[b] = i;
        }
        for (int i = 0; i < _activeCount; i++)
        {
            int cx = _cellX[i], cz = _cellZ[i];
            for (int dx = -1; dx <= 1; dx++)
            for (int dz = -1; dz <= 1; dz++)
            {
                for (int j = _buckets[Bucket(cx + dx, cz + dz)]; j >= 0; j = _next[j])
                {
                    // Skip agents that only share the bucket through a hash collision.
                    if (j <= i || _cellX[j] != cx + dx || _cellZ[j] != cz + dz) continue;
                    var d = _pos[j] - _pos[i];
                    d.Y = 0;
                    float min = _radius[i] + _radius[j];
                    float sq = d.LengthSquared();
                    if (sq >= min * min) continue;
                    float len = MathF.Sqrt(sq);
                    // Coincident agents part along a fixed direction from their order, keeping runs reproducible.
                    var n = len > 1e-5f ? d / len : new Vector3(MathF.Cos(i * 2.3999f), 0, MathF.Sin(i * 2.3999f));
                    var push = n * ((min - len) * 0.5f);
                    _pos[i] -= push;
                    _pos[j] += push;
                }
            }
        }
    }
}
