using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Stickmen.Platform;

/// <summary>
/// Crowd separation: pushes overlapping agents apart, each pair once from its lower index, the
/// cells around an agent in a fixed order and a cell's agents from the highest index down. Every
/// pass sorts the agents by cell into one array of bodies (a counting sort), so the scan of a
/// neighbourhood reads a few short runs of memory instead of jumping between agents.
/// In big crowds an agent's neighbours are tested eight at a time (see <see cref="PushNeighbourhood"/>).
/// </summary>
public sealed partial class NavigationSystem
{
    /// <summary>Neighbours a column test holds (the three squares of one column of the grid).</summary>
    const int Lanes = 8;

    // The bodies sorted by cell, one array per field so a column's neighbours load as one vector;
    // each has a lane count of slack at the end, which a test of the last column reads and masks off.
    float[] _bodyX = new float[256 + Lanes], _bodyZ = new float[256 + Lanes], _bodyRadius = new float[256 + Lanes], _bodyYield = new float[256 + Lanes];
    int[] _bodyIndex = new int[256 + Lanes];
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

    /// <summary>
    /// From how many agents a pass tests an agent's neighbours a column at a time. The pushes and
    /// their order are the same either way. In a small crowd the branch predictor learns the passes'
    /// branches, which the one-by-one test then beats; in a big one it cannot, and every guess it
    /// gets wrong waits for the chain of pushes before it.
    /// </summary>
    public int ColumnTestsFrom { get; set; } = 1024;

    /// <summary>Agents whose neighbours the last pass tested a column at a time (the others had a column too full, or the crowd was small).</summary>
    public int ColumnTested { get; private set; }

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
        var bodyX = _bodyX;
        var bodyZ = _bodyZ;
        var bodyIndex = _bodyIndex;
        var pos = _pos;
        for (int s = 0; s < n; s++)
        {
            ref var p = ref pos[bodyIndex[s]];
            p.X = bodyX[s];
            p.Z = bodyZ[s];
        }
    }

    void EnsureSeparationCapacity(int n)
    {
        if (_bodyIndex.Length < n + Lanes)
        {
            int size = Math.Max(n, (_bodyIndex.Length - Lanes) * 2);
            _bodyX = new float[size + Lanes]; _bodyZ = new float[size + Lanes];
            _bodyRadius = new float[size + Lanes]; _bodyYield = new float[size + Lanes];
            _bodyIndex = new int[size + Lanes];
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
        var slotOf = _slotOf;
        var pos = _pos;
        var radius = _radius;
        var yields = _yield;
        var bodyX = _bodyX;
        var bodyZ = _bodyZ;
        var bodyRadius = _bodyRadius;
        var bodyYield = _bodyYield;
        var bodyIndex = _bodyIndex;
        for (int i = 0; i < n; i++)
        {
            int s = --groupEnd[group[i]];
            slotOf[i] = s;
            bodyX[s] = pos[i].X; bodyZ[s] = pos[i].Z; bodyRadius[s] = radius[i]; bodyYield[s] = yields[i]; bodyIndex[s] = i;
        }
    }

    /// <summary>The bodies' arrays as references, for the loops that index them without range checks.</summary>
    ref struct BodyRefs
    {
        public ref float X, Z, Radius, Yield;
        public ref int Index;

        public BodyRefs(NavigationSystem nav)
        {
            X = ref MemoryMarshal.GetArrayDataReference(nav._bodyX);
            Z = ref MemoryMarshal.GetArrayDataReference(nav._bodyZ);
            Radius = ref MemoryMarshal.GetArrayDataReference(nav._bodyRadius);
            Yield = ref MemoryMarshal.GetArrayDataReference(nav._bodyYield);
            Index = ref MemoryMarshal.GetArrayDataReference(nav._bodyIndex);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void SeparateOnGrid()
    {
        int n = _activeCount, h = _gridHeight;
        var b = new BodyRefs(this);
        ref int start0 = ref MemoryMarshal.GetArrayDataReference(_squareStart);
        ref int slot0 = ref MemoryMarshal.GetArrayDataReference(_slotOf);
        ref int square0 = ref MemoryMarshal.GetArrayDataReference(_agentCell);
        ref float partX0 = ref MemoryMarshal.GetArrayDataReference(_partX);
        ref float partZ0 = ref MemoryMarshal.GetArrayDataReference(_partZ);
        bool columns = n >= ColumnTestsFrom && Vector256.IsHardwareAccelerated;
        int columnTested = 0;
        for (int i = 0; i < n; i++)
        {
            int si = Unsafe.Add(ref slot0, i);
            float ri = Unsafe.Add(ref b.Radius, si), yi = Unsafe.Add(ref b.Yield, si), xi = Unsafe.Add(ref b.X, si), zi = Unsafe.Add(ref b.Z, si);
            // The squares around in the order (-1,-1), (-1,0), (-1,1), (0,-1) ... (1,1) of (x, z):
            // a column's three squares lie side by side, so each column is one run of bodies.
            int column = Unsafe.Add(ref square0, i) - h - 1;
            bool tested = false;
            if (columns)
            {
                int a0 = Unsafe.Add(ref start0, column), n0 = Unsafe.Add(ref start0, column + 3) - a0;
                int a1 = Unsafe.Add(ref start0, column + h), n1 = Unsafe.Add(ref start0, column + h + 3) - a1;
                int a2 = Unsafe.Add(ref start0, column + 2 * h), n2 = Unsafe.Add(ref start0, column + 2 * h + 3) - a2;
                if (n0 <= Lanes && n1 <= Lanes && n2 <= Lanes)
                {
                    PushNeighbourhood(ref b, a0, n0, a1, n1, a2, n2, i, ri, yi, ref xi, ref zi, ref partX0, ref partZ0);
                    columnTested++;
                    tested = true;
                }
            }
            if (!tested)
            {
                for (int dx = 0; dx < 3; dx++, column += h)
                for (int dz = 0; dz < 3; dz++)
                {
                    int from = Unsafe.Add(ref start0, column + dz), to = Unsafe.Add(ref start0, column + dz + 1);
                    PushRun(ref b, from, to, i, ri, yi, ref xi, ref zi, ref partX0, ref partZ0);
                }
            }
            Unsafe.Add(ref b.X, si) = xi;
            Unsafe.Add(ref b.Z, si) = zi;
        }
        ColumnTested = columnTested;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void SeparateHashed()
    {
        int n = _activeCount;
        var b = new BodyRefs(this);
        ref int start0 = ref MemoryMarshal.GetArrayDataReference(_cellStart);
        ref int around0 = ref MemoryMarshal.GetArrayDataReference(_around);
        ref int slot0 = ref MemoryMarshal.GetArrayDataReference(_slotOf);
        ref int cell0 = ref MemoryMarshal.GetArrayDataReference(_agentCell);
        ref float partX0 = ref MemoryMarshal.GetArrayDataReference(_partX);
        ref float partZ0 = ref MemoryMarshal.GetArrayDataReference(_partZ);
        ColumnTested = 0;
        for (int i = 0; i < n; i++)
        {
            int si = Unsafe.Add(ref slot0, i);
            float ri = Unsafe.Add(ref b.Radius, si), yi = Unsafe.Add(ref b.Yield, si), xi = Unsafe.Add(ref b.X, si), zi = Unsafe.Add(ref b.Z, si);
            ref int around = ref Unsafe.Add(ref around0, Unsafe.Add(ref cell0, i) * 9);
            for (int k = 0; k < 9; k++)
            {
                int cell = Unsafe.Add(ref around, k);
                if (cell < 0) continue;
                PushRun(ref b, Unsafe.Add(ref start0, cell), Unsafe.Add(ref start0, cell + 1), i, ri, yi, ref xi, ref zi, ref partX0, ref partZ0);
            }
            Unsafe.Add(ref b.X, si) = xi;
            Unsafe.Add(ref b.Z, si) = zi;
        }
    }

    /// <summary>
    /// Pushes agent i and the agents of one cell's run apart, those above i only (each pair once,
    /// from its lower index; the run falls, so the rest are all below i). No calls in here: the JIT
    /// then keeps i's position in registers.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void PushRun(ref BodyRefs b, int from, int to, int i, float ri, float yi, ref float xi, ref float zi, ref float partX0, ref float partZ0)
    {
        for (int m = from; m < to; m++)
        {
            if (Unsafe.Add(ref b.Index, m) <= i) break;
            ref float xj = ref Unsafe.Add(ref b.X, m);
            ref float zj = ref Unsafe.Add(ref b.Z, m);
            float dx = xj - xi, dz = zj - zi;
            float min = ri + Unsafe.Add(ref b.Radius, m);
            float sq = dx * dx + dz * dz;
            if (sq >= min * min) continue;
            Push(ref b, m, i, dx, dz, sq, min, yi, ref xi, ref zi, ref partX0, ref partZ0);
        }
    }

    /// <summary>One push of a pair found overlapping: i by its share, body m by the rest.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void Push(ref BodyRefs b, int m, int i, float dx, float dz, float sq, float min, float yi, ref float xi, ref float zi, ref float partX0, ref float partZ0)
    {
        float len = MathF.Sqrt(sq);
        float nx, nz;
        if (len > 1e-5f) { nx = dx / len; nz = dz / len; }
        else { nx = Unsafe.Add(ref partX0, i); nz = Unsafe.Add(ref partZ0, i); }
        // A walker pressing into a standing fighter mostly moves itself, so crowds do not shove lines back.
        float overlap = min - len, yj = Unsafe.Add(ref b.Yield, m);
        float shareI = overlap * yi / (yi + yj), shareJ = overlap - shareI;
        xi -= nx * shareI; zi -= nz * shareI;
        Unsafe.Add(ref b.X, m) += nx * shareJ;
        Unsafe.Add(ref b.Z, m) += nz * shareJ;
    }

    /// <summary>
    /// The pushes of agent i with the bodies of its three columns (at most <see cref="Lanes"/> each),
    /// the same pushes in the same order as <see cref="PushRun"/> over their nine squares. Each
    /// test is made against all the columns' bodies at once, so the branch taken depends on a mask:
    /// the next push is picked from the test made before the last push, which is ready long before
    /// that push is, and the test made after it only confirms the pick (it differs rarely, when the
    /// push moved i across another body's edge). The one-by-one test branches on every neighbour
    /// after the push before it, and each wrong guess of the predictor waited for that push.
    /// A body is tested once per agent, and no push of i moves the others, so the columns are
    /// loaded once.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void PushNeighbourhood(ref BodyRefs b, int a0, int n0, int a1, int n1, int a2, int n2, int i, float ri, float yi, ref float xi, ref float zi, ref float partX0, ref float partZ0)
    {
        var ris = Vector256.Create(ri);
        var index = Vector256.Create(i);
        var x0 = Vector256.LoadUnsafe(ref b.X, (nuint)a0); var z0 = Vector256.LoadUnsafe(ref b.Z, (nuint)a0);
        var x1 = Vector256.LoadUnsafe(ref b.X, (nuint)a1); var z1 = Vector256.LoadUnsafe(ref b.Z, (nuint)a1);
        var x2 = Vector256.LoadUnsafe(ref b.X, (nuint)a2); var z2 = Vector256.LoadUnsafe(ref b.Z, (nuint)a2);
        var min0 = ris + Vector256.LoadUnsafe(ref b.Radius, (nuint)a0); min0 *= min0;
        var min1 = ris + Vector256.LoadUnsafe(ref b.Radius, (nuint)a1); min1 *= min1;
        var min2 = ris + Vector256.LoadUnsafe(ref b.Radius, (nuint)a2); min2 *= min2;
        // Bit k of a mask is lane k % 8 of column k / 8: the bodies above i, in the order the squares are visited.
        uint left = Above(ref b.Index, a0, n0, index) | Above(ref b.Index, a1, n1, index) << Lanes | Above(ref b.Index, a2, n2, index) << 2 * Lanes;
        var starts = Vector128.Create(a0, a1 - Lanes, a2 - 2 * Lanes, 0);
        uint pick = Overlapping(x0, z0, min0, x1, z1, min1, x2, z2, min2, xi, zi) & left;
        while (pick != 0)
        {
            int k = BitOperations.TrailingZeroCount(pick);
            left &= ~((2u << k) - 1);
            int m = starts.GetElement(k / Lanes) + k;
            float dx = Unsafe.Add(ref b.X, m) - xi, dz = Unsafe.Add(ref b.Z, m) - zi;
            float min = ri + Unsafe.Add(ref b.Radius, m);
            Push(ref b, m, i, dx, dz, dx * dx + dz * dz, min, yi, ref xi, ref zi, ref partX0, ref partZ0);
            // The next pick as the test before this push has it; the test after it confirms it.
            // A branch, not a select: the loop then goes on with the early pick, and only a wrong one waits.
            pick &= left;
            uint now = Overlapping(x0, z0, min0, x1, z1, min1, x2, z2, min2, xi, zi) & left;
            if (now != pick) pick = Repick(now);
        }
    }

    /// <summary>The pick when a push changed it. Not inlined, so the JIT keeps the test a branch.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    static uint Repick(uint now) => now;

    /// <summary>The bodies of a column of <paramref name="count"/> from <paramref name="start"/> whose index is above i, as bits.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static uint Above(ref int index0, int start, int count, Vector256<int> i) =>
        Vector256.GreaterThan(Vector256.LoadUnsafe(ref index0, (nuint)start), i).ExtractMostSignificantBits() & ((1u << count) - 1);

    /// <summary>The bodies of the three columns that i at (x, z) overlaps: the one-by-one test's !(sq >= min * min), NaN included.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static uint Overlapping(Vector256<float> x0, Vector256<float> z0, Vector256<float> min0, Vector256<float> x1, Vector256<float> z1, Vector256<float> min1,
        Vector256<float> x2, Vector256<float> z2, Vector256<float> min2, float x, float z)
    {
        var xs = Vector256.Create(x);
        var zs = Vector256.Create(z);
        return ~(Apart(x0, z0, min0, xs, zs) | Apart(x1, z1, min1, xs, zs) << Lanes | Apart(x2, z2, min2, xs, zs) << 2 * Lanes);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static uint Apart(Vector256<float> x, Vector256<float> z, Vector256<float> minSq, Vector256<float> xs, Vector256<float> zs)
    {
        var dx = x - xs;
        var dz = z - zs;
        return Vector256.GreaterThanOrEqual(dx * dx + dz * dz, minSq).ExtractMostSignificantBits();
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
