using System.Numerics;
using System.Runtime.CompilerServices;

namespace Stickmen.Platform;

/// <summary>
/// Moves every active agent once per step, then pushes overlapping agents apart. Neighbours are
/// found through a spatial hash of cells rebuilt each step in preallocated arrays: each occupied
/// cell lists its agents contiguously and knows its eight neighbour cells, so the step allocates
/// nothing and stays near linear in the number of agents.
/// </summary>
public sealed class NavigationSystem
{
    const float MinCellSize = 2f;
    const float StandingYield = 0.02f;
    const int SeparationPasses = 2;

    readonly List<NavMeshAgent> _agents = new();
    NavMeshAgent?[] _active = new NavMeshAgent?[256];
    Vector3[] _pos = new Vector3[256];
    float[] _radius = new float[256];
    // Share of an overlap an agent gives way by: one that stands (fighting, arrived) yields less than one walking.
    float[] _yield = new float[256];
    int _activeCount;
    float _cellSize = MinCellSize;

    // Cell table: open addressing from cell coordinates to a dense cell id, valid while the slot's
    // stamp equals the step's, so nothing is cleared between steps.
    Slot[] _slots = new Slot[1024];
    int _slotShift = 22, _stamp;
    // Per cell: coordinates, first member, member count, the nine cells around it (-1 when empty).
    int[] _cellX = new int[256], _cellZ = new int[256], _cellStart = new int[256], _cellCount = new int[256];
    int[] _around = new int[256 * 9];
    int _cellTotal;
    // Per agent: its cell; then all agents grouped by cell, each cell's in falling index order.
    int[] _agentCell = new int[256], _members = new int[256], _agentCx = new int[256], _agentCz = new int[256];
    // Dense alternative to the cell table when the occupied cells fit a small rectangle (a battle's
    // blocks): grid square -> cell id, valid while its stamp equals the build's; direct and cache friendly.
    int[] _gridStamp = new int[1024], _gridCell = new int[1024];
    int _gridRun;
    const int GridSlackCells = 4096;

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
        GatherAndSteer(dt);
        for (int pass = 0; pass < SeparationPasses; pass++) Separate();
        for (int i = 0; i < _activeCount; i++)
        {
            var a = _active[i]!;
            var t = a.transform;
            t.position = _pos[i];
            _active[i] = null;
        }
    }

    /// <summary>Collects the active agents and steers each at once, while its fields are in cache.</summary>
    void GatherAndSteer(float dt)
    {
        int n = _agents.Count;
        if (_active.Length < n)
        {
            int size = Math.Max(n, _active.Length * 2);
            _active = new NavMeshAgent?[size]; _pos = new Vector3[size]; _radius = new float[size]; _yield = new float[size];
            _agentCell = new int[size]; _members = new int[size]; _agentCx = new int[size]; _agentCz = new int[size];
        }
        _activeCount = 0;
        float maxRadius = 0f;
        foreach (var a in _agents)
        {
            if (!a.isActiveAndEnabled) continue;
            _active[_activeCount] = a;
            _pos[_activeCount] = a.transform.position;
            _radius[_activeCount] = a.radius;
            if (a.radius > maxRadius) maxRadius = a.radius;
            Steer(a, _activeCount, dt);
            _activeCount++;
        }
        // Any overlapping pair must lie in neighbouring cells, also for the biggest agents.
        _cellSize = MathF.Max(MinCellSize, 2f * maxRadius);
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
        _yield[i] = desired == Vector3.Zero ? StandingYield : 1f;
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

    /// <summary>One entry of the cell table, packed so a probe reads one cache line.</summary>
    struct Slot { public int Stamp, X, Z, Cell; }

    // Fibonacci hashing on the top bits: neighbouring cells spread over the table instead of forming runs.
    int Slot0(int cx, int cz) => (int)((uint)(cx * 73856093 ^ cz * 19349663) * 2654435769u >> _slotShift);

    /// <summary>Dense id of the cell, or -1 when no agent is in it this step.</summary>
    int FindCell(int cx, int cz)
    {
        var slots = _slots;
        int mask = slots.Length - 1;
        for (int s = Slot0(cx, cz); ; s = (s + 1) & mask)
        {
            ref var slot = ref slots[s];
            if (slot.Stamp != _stamp) return -1;
            if (slot.X == cx && slot.Z == cz) return slot.Cell;
        }
    }

    int FindOrAddCell(int cx, int cz)
    {
        var slots = _slots;
        int mask = slots.Length - 1;
        int s = Slot0(cx, cz);
        for (; slots[s].Stamp == _stamp; s = (s + 1) & mask)
            if (slots[s].X == cx && slots[s].Z == cz) return slots[s].Cell;
        int cell = _cellTotal++;
        slots[s] = new Slot { Stamp = _stamp, X = cx, Z = cz, Cell = cell };
        _cellX[cell] = cx; _cellZ[cell] = cz; _cellCount[cell] = 0;
        return cell;
    }

    void BuildCells()
    {
        int n = _activeCount;
        // At most one cell per agent; a table at least twice that keeps probe runs short.
        if (_cellX.Length < n)
        {
            int size = Math.Max(n, _cellX.Length * 2);
            _cellX = new int[size]; _cellZ = new int[size]; _cellStart = new int[size]; _cellCount = new int[size];
            _around = new int[size * 9];
        }
        _cellTotal = 0;
        if (n == 0) return;
        float cellSize = _cellSize;
        int minX = int.MaxValue, minZ = int.MaxValue, maxX = int.MinValue, maxZ = int.MinValue;
        for (int i = 0; i < n; i++)
        {
            int cx = (int)MathF.Floor(_pos[i].X / cellSize), cz = (int)MathF.Floor(_pos[i].Z / cellSize);
            _agentCx[i] = cx; _agentCz[i] = cz;
            if (cx < minX) minX = cx;
            if (cx > maxX) maxX = cx;
            if (cz < minZ) minZ = cz;
            if (cz > maxZ) maxZ = cz;
        }
        // A border of one empty square on each side, so neighbour lookups need no range checks.
        long width = (long)maxX - minX + 3, height = (long)maxZ - minZ + 3;
        if (width * height <= 4L * n + GridSlackCells) AssignCellsOnGrid(minX - 1, minZ - 1, (int)width, (int)(width * height));
        else AssignCellsHashed();
        int start = 0;
        for (int c = 0; c < _cellTotal; c++) { _cellStart[c] = start; start += _cellCount[c]; _cellCount[c] = 0; }
        // Filled from the highest index down: a cell's members fall, so a scan for j > i stops early.
        for (int i = n - 1; i >= 0; i--)
        {
            int c = _agentCell[i];
            _members[_cellStart[c] + _cellCount[c]++] = i;
        }
    }

    void AssignCellsHashed()
    {
        int n = _activeCount;
        int slots = _slots.Length;
        while (slots < n * 2) slots <<= 1;
        if (slots != _slots.Length) { _slots = new Slot[slots]; _slotShift = 32 - BitOperations.Log2((uint)slots); _stamp = 0; }
        if (++_stamp == int.MaxValue) { Array.Clear(_slots); _stamp = 1; }
        for (int i = 0; i < n; i++)
        {
            int c = FindOrAddCell(_agentCx[i], _agentCz[i]);
            _agentCell[i] = c;
            _cellCount[c]++;
        }
        for (int c = 0; c < _cellTotal; c++)
        {
            int cx = _cellX[c], cz = _cellZ[c], k = c * 9;
            for (int dx = -1; dx <= 1; dx++)
            for (int dz = -1; dz <= 1; dz++)
                _around[k++] = dx == 0 && dz == 0 ? c : FindCell(cx + dx, cz + dz);
        }
    }

    /// <summary>The same cells as the table would give, in the same order, looked up in a dense grid.</summary>
    void AssignCellsOnGrid(int originX, int originZ, int width, int area)
    {
        if (_gridStamp.Length < area)
        {
            int size = Math.Max(area, _gridStamp.Length * 2);
            _gridStamp = new int[size]; _gridCell = new int[size]; _gridRun = 0;
        }
        if (++_gridRun == int.MaxValue) { Array.Clear(_gridStamp); _gridRun = 1; }
        int run = _gridRun, n = _activeCount;
        var stamps = _gridStamp;
        var cells = _gridCell;
        for (int i = 0; i < n; i++)
        {
            int g = (_agentCx[i] - originX) + (_agentCz[i] - originZ) * width;
            int c;
            if (stamps[g] == run) c = cells[g];
            else
            {
                c = _cellTotal++;
                stamps[g] = run; cells[g] = c;
                _cellX[c] = _agentCx[i]; _cellZ[c] = _agentCz[i]; _cellCount[c] = 0;
            }
            _agentCell[i] = c;
            _cellCount[c]++;
        }
        for (int c = 0; c < _cellTotal; c++)
        {
            int g = (_cellX[c] - originX) + (_cellZ[c] - originZ) * width, k = c * 9;
            for (int dx = -1; dx <= 1; dx++)
            for (int dz = -1; dz <= 1; dz++)
            {
                int h = g + dx + dz * width;
                _around[k++] = stamps[h] == run ? cells[h] : -1;
            }
        }
    }

    void Separate()
    {
        BuildCells();
        // Locals, not fields: the pushes write to arrays, which would make the JIT reload every field.
        // The pushes are flat, so only x and z change, kept in scalars (a Vector3 local spills to the stack).
        var pos = _pos;
        var radius = _radius;
        var yields = _yield;
        var members = _members;
        var agentCell = _agentCell;
        var aroundCells = _around;
        var cellStart = _cellStart;
        var cellCount = _cellCount;
        int n = _activeCount;
        for (int i = 0; i < n; i++)
        {
            int around = agentCell[i] * 9;
            float ri = radius[i], yi = yields[i];
            float xi = pos[i].X, zi = pos[i].Z;
            for (int k = 0; k < 9; k++)
            {
                int cell = aroundCells[around + k];
                if (cell < 0) continue;
                int from = cellStart[cell], to = from + cellCount[cell];
                // Each pair once, from its lower index; members fall, so the rest are all below i.
                for (int m = from; m < to; m++)
                {
                    int j = members[m];
                    if (j <= i) break;
                    ref var pj = ref pos[j];
                    float dx = pj.X - xi, dz = pj.Z - zi;
                    float min = ri + radius[j];
                    float sq = dx * dx + dz * dz;
                    if (sq >= min * min) continue;
                    float len = MathF.Sqrt(sq);
                    float nx, nz;
                    if (len > 1e-5f) { nx = dx / len; nz = dz / len; }
                    else PartingDirection(i, out nx, out nz);
                    // A walker pressing into a standing fighter mostly moves itself, so crowds do not shove lines back.
                    float overlap = min - len, yj = yields[j];
                    float shareI = overlap * yi / (yi + yj), shareJ = overlap - shareI;
                    xi -= nx * shareI; zi -= nz * shareI;
                    pj.X += nx * shareJ; pj.Z += nz * shareJ;
                }
            }
            pos[i].X = xi;
            pos[i].Z = zi;
        }
    }

    /// <summary>
    /// Coincident agents part along a fixed direction from their order, keeping runs reproducible.
    /// Out of line so the JIT does not hoist the trigonometry into every agent's loop.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    static void PartingDirection(int i, out float x, out float z)
    {
        x = MathF.Cos(i * 2.3999f);
        z = MathF.Sin(i * 2.3999f);
    }
}

