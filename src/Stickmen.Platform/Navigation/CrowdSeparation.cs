using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Stickmen.Platform;

/// <summary>
/// Crowd separation: pushes overlapping agents apart, each pair once from its lower index, the
/// cells around an agent in a fixed order and a cell's agents from the highest index down. Every
/// pass sorts the agents by cell into one array of bodies (a counting sort), so the scan of a
/// neighbourhood reads a few short runs of memory instead of jumping between agents.
/// </summary>
public sealed partial class NavigationSystem
{
    /// <summary>What the pushes read and write of an agent, packed so one load brings all of it.</summary>
    struct Body { public float X, Z, Radius, Yield; public int Index; }

    Body[] _bodies = new Body[256];
    // Per agent: its slot among the bodies, its cell's x and z, then its grid square or cell id.
    int[] _slotOf = new int[256], _agentCx = new int[256], _agentCz = new int[256], _agentCell = new int[256];
    // Direction coincident agents part along, by index (the same bits the trigonometry gives each step).
    float[] _partX = [], _partZ = [];

    // Dense grid of the occupied rectangle (a battle's blocks), z fastest with a border of empty
    // squares: the first body of each square, the three squares of a column next to each other.
    int[] _squareStart = new int[1024];
    int _gridHeight;
    const int GridSlackCells = 4096;

    // Sparse crowds: a cell table by open addressing from coordinates to a dense cell id, valid while
    // the slot's stamp equals the step's, so nothing is cleared between steps.
    Slot[] _slots = new Slot[1024];
    int _slotShift = 22, _stamp;
    // Per cell: coordinates, first body (one more entry ends the last), the nine cells around it (-1 when empty).
    int[] _cellX = new int[256], _cellZ = new int[256], _cellStart = new int[257];
    int[] _around = new int[256 * 9];
    int _cellTotal;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void Separate()
    {
        int n = _activeCount;
        if (n == 0) return;
        EnsureSeparationCapacity(n);
        if (SortOnGrid()) SeparateOnGrid();
        else
        {
            SortHashed();
            SeparateHashed();
        }
        var bodies = _bodies;
        var pos = _pos;
        for (int s = 0; s < n; s++)
        {
            ref var b = ref bodies[s];
            ref var p = ref pos[b.Index];
            p.X = b.X;
            p.Z = b.Z;
        }
    }

    void EnsureSeparationCapacity(int n)
    {
        if (_bodies.Length < n)
        {
            int size = Math.Max(n, _bodies.Length * 2);
            _bodies = new Body[size];
            _slotOf = new int[size]; _agentCx = new int[size]; _agentCz = new int[size]; _agentCell = new int[size];
        }
        if (_partX.Length < n)
        {
            int size = Math.Max(n, _partX.Length * 2);
            _partX = new float[size]; _partZ = new float[size];
            for (int i = 0; i < size; i++) { _partX[i] = MathF.Cos(i * 2.3999f); _partZ[i] = MathF.Sin(i * 2.3999f); }
        }
    }

    /// <summary>Sorts the bodies by square of the dense grid; false when the crowd is too spread out for one.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    bool SortOnGrid()
    {
        int n = _activeCount;
        float cellSize = _cellSize;
        var pos = _pos;
        var agentCx = _agentCx;
        var agentCz = _agentCz;
        int minX = int.MaxValue, minZ = int.MaxValue, maxX = int.MinValue, maxZ = int.MinValue;
        for (int i = 0; i < n; i++)
        {
            int cx = (int)MathF.Floor(pos[i].X / cellSize), cz = (int)MathF.Floor(pos[i].Z / cellSize);
            agentCx[i] = cx; agentCz[i] = cz;
            if (cx < minX) minX = cx;
            if (cx > maxX) maxX = cx;
            if (cz < minZ) minZ = cz;
            if (cz > maxZ) maxZ = cz;
        }
        // A border of one empty square on each side, so neighbour lookups need no range checks.
        long width = (long)maxX - minX + 3, height = (long)maxZ - minZ + 3;
        if (width * height > 4L * n + GridSlackCells) return false;
        int area = (int)(width * height), h = (int)height, originX = minX - 1, originZ = minZ - 1;
        _gridHeight = h;
        if (_squareStart.Length < area + 1) _squareStart = new int[Math.Max(area + 1, _squareStart.Length * 2)];
        var start = _squareStart;
        Array.Clear(start, 0, area + 1);
        var square = _agentCell;
        for (int i = 0; i < n; i++)
        {
            int g = (agentCz[i] - originZ) + (agentCx[i] - originX) * h;
            square[i] = g;
            start[g]++;
        }
        // Running totals: each square's end; filling downwards from it leaves its start behind.
        for (int g = 1; g < area; g++) start[g] += start[g - 1];
        start[area] = n;
        Place(n, start);
        return true;
    }

    /// <summary>
    /// Puts every agent into its group's run, given each group's end: from the lowest index up,
    /// each at the end of what is left, so a run's bodies fall in index and each end becomes its start.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void Place(int n, int[] groupEnd)
    {
        var group = _agentCell;
        var bodies = _bodies;
        var slotOf = _slotOf;
        var pos = _pos;
        var radius = _radius;
        var yields = _yield;
        for (int i = 0; i < n; i++)
        {
            int s = --groupEnd[group[i]];
            slotOf[i] = s;
            ref var b = ref bodies[s];
            b.X = pos[i].X; b.Z = pos[i].Z; b.Radius = radius[i]; b.Yield = yields[i]; b.Index = i;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void SeparateOnGrid()
    {
        int n = _activeCount, h = _gridHeight;
        ref Body body0 = ref MemoryMarshal.GetArrayDataReference(_bodies);
        ref int start0 = ref MemoryMarshal.GetArrayDataReference(_squareStart);
        ref int slot0 = ref MemoryMarshal.GetArrayDataReference(_slotOf);
        ref int square0 = ref MemoryMarshal.GetArrayDataReference(_agentCell);
        ref float partX0 = ref MemoryMarshal.GetArrayDataReference(_partX);
        ref float partZ0 = ref MemoryMarshal.GetArrayDataReference(_partZ);
        for (int i = 0; i < n; i++)
        {
            ref Body bi = ref Unsafe.Add(ref body0, Unsafe.Add(ref slot0, i));
            float ri = bi.Radius, yi = bi.Yield, xi = bi.X, zi = bi.Z;
            // The squares around in the order (-1,-1), (-1,0), (-1,1), (0,-1) ... (1,1) of (x, z).
            int column = Unsafe.Add(ref square0, i) - h - 1;
            for (int dx = 0; dx < 3; dx++, column += h)
            for (int dz = 0; dz < 3; dz++)
            {
                int from = Unsafe.Add(ref start0, column + dz), to = Unsafe.Add(ref start0, column + dz + 1);
                PushRun(ref body0, from, to, i, ri, yi, ref xi, ref zi, ref partX0, ref partZ0);
            }
            bi.X = xi;
            bi.Z = zi;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void SeparateHashed()
    {
        int n = _activeCount;
        ref Body body0 = ref MemoryMarshal.GetArrayDataReference(_bodies);
        ref int start0 = ref MemoryMarshal.GetArrayDataReference(_cellStart);
        ref int around0 = ref MemoryMarshal.GetArrayDataReference(_around);
        ref int slot0 = ref MemoryMarshal.GetArrayDataReference(_slotOf);
        ref int cell0 = ref MemoryMarshal.GetArrayDataReference(_agentCell);
        ref float partX0 = ref MemoryMarshal.GetArrayDataReference(_partX);
        ref float partZ0 = ref MemoryMarshal.GetArrayDataReference(_partZ);
        for (int i = 0; i < n; i++)
        {
            ref Body bi = ref Unsafe.Add(ref body0, Unsafe.Add(ref slot0, i));
            float ri = bi.Radius, yi = bi.Yield, xi = bi.X, zi = bi.Z;
            ref int around = ref Unsafe.Add(ref around0, Unsafe.Add(ref cell0, i) * 9);
            for (int k = 0; k < 9; k++)
            {
                int cell = Unsafe.Add(ref around, k);
                if (cell < 0) continue;
                PushRun(ref body0, Unsafe.Add(ref start0, cell), Unsafe.Add(ref start0, cell + 1), i, ri, yi, ref xi, ref zi, ref partX0, ref partZ0);
            }
            bi.X = xi;
            bi.Z = zi;
        }
    }

    /// <summary>
    /// Pushes agent i and the agents of one cell's run apart, those above i only (each pair once,
    /// from its lower index; the run falls, so the rest are all below i). No calls in here: the JIT
    /// then keeps i's position in registers.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void PushRun(ref Body body0, int from, int to, int i, float ri, float yi, ref float xi, ref float zi, ref float partX0, ref float partZ0)
    {
        for (int m = from; m < to; m++)
        {
            ref Body bj = ref Unsafe.Add(ref body0, m);
            if (bj.Index <= i) break;
            float dx = bj.X - xi, dz = bj.Z - zi;
            float min = ri + bj.Radius;
            float sq = dx * dx + dz * dz;
            if (sq >= min * min) continue;
            float len = MathF.Sqrt(sq);
            float nx, nz;
            if (len > 1e-5f) { nx = dx / len; nz = dz / len; }
            else { nx = Unsafe.Add(ref partX0, i); nz = Unsafe.Add(ref partZ0, i); }
            // A walker pressing into a standing fighter mostly moves itself, so crowds do not shove lines back.
            float overlap = min - len, yj = bj.Yield;
            float shareI = overlap * yi / (yi + yj), shareJ = overlap - shareI;
            xi -= nx * shareI; zi -= nz * shareI;
            bj.X += nx * shareJ; bj.Z += nz * shareJ;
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
        _cellX[cell] = cx; _cellZ[cell] = cz; _cellStart[cell] = 0;
        return cell;
    }

    /// <summary>Sorts the bodies by cell of the table (the cells' x and z are already in the agent arrays).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void SortHashed()
    {
        int n = _activeCount;
        // At most one cell per agent; a table at least twice that keeps probe runs short.
        if (_cellX.Length < n)
        {
            int size = Math.Max(n, _cellX.Length * 2);
            _cellX = new int[size]; _cellZ = new int[size]; _cellStart = new int[size + 1];
            _around = new int[size * 9];
        }
        int slots = _slots.Length;
        while (slots < n * 2) slots <<= 1;
        if (slots != _slots.Length) { _slots = new Slot[slots]; _slotShift = 32 - BitOperations.Log2((uint)slots); _stamp = 0; }
        if (++_stamp == int.MaxValue) { Array.Clear(_slots); _stamp = 1; }
        _cellTotal = 0;
        var cellOf = _agentCell;
        var start = _cellStart;
        for (int i = 0; i < n; i++)
        {
            int c = FindOrAddCell(_agentCx[i], _agentCz[i]);
            cellOf[i] = c;
            start[c]++;
        }
        int cells = _cellTotal;
        for (int c = 1; c < cells; c++) start[c] += start[c - 1];
        start[cells] = n;
        Place(n, start);
        for (int c = 0; c < cells; c++)
        {
            int cx = _cellX[c], cz = _cellZ[c], k = c * 9;
            for (int dx = -1; dx <= 1; dx++)
            for (int dz = -1; dz <= 1; dz++)
                _around[k++] = dx == 0 && dz == 0 ? c : FindCell(cx + dx, cz + dz);
        }
    }
}
