using System.Runtime.CompilerServices;
using System.Numerics;

namespace Stickmen.Game;

/// <summary>
/// One side's units by position, for the target searches: a uniform grid over the ground built
/// from a troop list at the first search of a frame, so every search of that frame looks at a few
/// cells instead of the whole opposing army. Searches give exactly what a scan of the list in its
/// order gives: each cell keeps its units in list order, and ties go to the earlier entry.
/// <para>
/// Units only move in the navigation step, after the frame's updates, so the positions taken at the
/// build hold for all searches of the frame. The list changes during the frame through
/// <see cref="GameModel"/>: a death is noted (the entry is skipped from then on), an arrival makes
/// the next search rebuild, and any other change of the list's length is caught by its count.
/// Objects are destroyed at the end of a frame, so the units live at the build stay alive through
/// the frame's searches, which never look at the units themselves; an object destroyed at once
/// (a scene replaced) makes the next search rebuild.
/// </para>
/// </summary>
public sealed class TargetGrid
{
    const float MinCellSize = 1f;
    /// <summary>About this many units to a cell.</summary>
    const float UnitsPerCell = 2f;
    /// <summary>Cells at most per unit, so one straggler far away cannot make a huge grid.</summary>
    const int MaxCellsPerUnit = 4;

    // The two lists searched most recently (one per side in a battle).
    static TargetGrid? _first, _second;

    List<GameObject>? _list;
    object? _host;
    long _frame = -1;
    bool _stale = true;
    int _expectedCount;

    // Live entries at the build, in list order: a slot's number is its order.
    GameObject[] _units = new GameObject[64];
    Vector3[] _positions = new Vector3[64];
    int _count;
    // Slots whose units left the list since the build (deaths of this frame).
    bool[] _dead = new bool[64];
    long _destroyedAtBuild;

    // Cells: a w x h grid from (_minX, _minZ); cell c holds _items[_cellStart[c] .. _cellStart[c + 1]), slots rising.
    float _minX, _minZ, _cellSize = MinCellSize, _inverseCell = 1f;
    int _width, _height;
    int[] _cellStart = new int[65];
    int[] _items = new int[64];
    // The positions again in cell order (beside _items): a cell's units are read from one stretch of memory.
    Vector3[] _cellPositions = new Vector3[64];
    // The same again column by column (cell x * height + z): a ring's side, row or column, is one
    // stretch of units, read at once however many of its cells are empty.
    int[] _columnStart = new int[65];
    int[] _columnItems = new int[64];
    Vector3[] _columnPositions = new Vector3[64];
    // The slot the last search found: the next searcher (most often a neighbour) starts from it, so
    // its rings are narrowed from the first. Only the work depends on it, never the answer.
    int _lastFound = -1;
    int[] _cellOf = new int[64];
    int[] _fill = new int[64];
    // Per row and per column, the first and last cell that holds anyone (lo > hi when none): rings skip the empty stretches.
    int[] _rowLo = new int[8], _rowHi = new int[8], _colLo = new int[8], _colHi = new int[8];

    /// <summary>The grid of the list as it stands now, built on the first use in a frame.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static TargetGrid For(List<GameObject> list)
    {
        TargetGrid grid;
        if (_first != null && ReferenceEquals(_first._list, list)) grid = _first;
        else if (_second != null && ReferenceEquals(_second._list, list))
        {
            grid = _second;
            (_first, _second) = (_second, _first);
        }
        else
        {
            // A new list (a new battle): reuse the older grid's arrays.
            grid = _second ?? new TargetGrid();
            grid._list = list;
            grid._stale = true;
            _second = _first;
            _first = grid;
        }
        grid.Refresh();
        return grid;
    }

    /// <summary>A unit joined the list: the grid is built again at the next search.</summary>
    public static void NoteAdded(List<GameObject> list)
    {
        if (_first != null && ReferenceEquals(_first._list, list)) _first._stale = true;
        if (_second != null && ReferenceEquals(_second._list, list)) _second._stale = true;
    }

    /// <summary>A unit left the list: searches skip it from now on.</summary>
    public static void NoteRemoved(List<GameObject> list, GameObject unit)
    {
        if (_first != null && ReferenceEquals(_first._list, list)) _first.Removed(unit);
        if (_second != null && ReferenceEquals(_second._list, list)) _second.Removed(unit);
    }

    public static void ResetForNewProcess()
    {
        _first = null;
        _second = null;
    }

    void Removed(GameObject unit)
    {
        if (_stale) return;
        // A few deaths a frame against thousands of searches: the slot is found here, not at every look.
        for (int s = 0; s < _count; s++)
            if (ReferenceEquals(_units[s], unit)) { _dead[s] = true; break; }
        _expectedCount--;
    }

    /// <summary>The unit of a slot that searches returned.</summary>
    public GameObject this[int slot] => _units[slot];

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void Refresh()
    {
        var host = Host.Current;
        long frame = host.Clock.frameCount;
        if (!_stale && frame == _frame && ReferenceEquals(host, _host) && _list!.Count == _expectedCount
            && host.Lifecycle.DestroyedCount == _destroyedAtBuild) return;
        _host = host;
        _frame = frame;
        Build(_list!);
    }

    // The search methods run in bursts (all searches of a frame), too rarely to be tiered up in time:
    // optimized from their first call, the small steps inlined into them.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void Build(List<GameObject> list)
    {
        _stale = false;
        _destroyedAtBuild = Host.Current.Lifecycle.DestroyedCount;
        _expectedCount = list.Count;
        if (_units.Length < list.Count)
        {
            int size = Math.Max(list.Count, _units.Length * 2);
            _units = new GameObject[size];
            _positions = new Vector3[size];
            _items = new int[size];
            _cellPositions = new Vector3[size];
            _columnItems = new int[size];
            _columnPositions = new Vector3[size];
            _cellOf = new int[size];
            _dead = new bool[size];
        }
        else Array.Clear(_units, 0, _count);

        int n = 0;
        bool onGrid = true;
        float minX = float.PositiveInfinity, minZ = float.PositiveInfinity, maxX = float.NegativeInfinity, maxZ = float.NegativeInfinity;
        for (int i = 0; i < list.Count; i++)
        {
            var unit = list[i];
            if (!unit) continue;
            var p = unit.transform.position;
            _units[n] = unit;
            _positions[n] = p;
            n++;
            onGrid &= OnGrid(p);
            if (p.X < minX) minX = p.X;
            if (p.X > maxX) maxX = p.X;
            if (p.Z < minZ) minZ = p.Z;
            if (p.Z > maxZ) maxZ = p.Z;
        }
        _count = n;
        _lastFound = -1;
        Array.Clear(_dead, 0, n);
        if (n == 0 || !onGrid)
        {
            // No one to find; or a unit far off or at a broken position, which leaves the whole list to the plain scan.
            _width = _height = 0;
            return;
        }

        float spanX = maxX - minX, spanZ = maxZ - minZ;
        float cell = MathF.Max(MinCellSize, MathF.Sqrt(spanX * spanZ * UnitsPerCell / n));
        // Long thin armies have no area: size the cells by the length instead.
        if (spanX * spanZ < 1e-6f) cell = MathF.Max(MinCellSize, MathF.Max(spanX, spanZ) * UnitsPerCell / n);
        while ((long)((int)(spanX / cell) + 1) * ((int)(spanZ / cell) + 1) > (long)MaxCellsPerUnit * n + 16) cell *= 1.5f;
        _cellSize = cell;
        _inverseCell = 1f / cell;
        _minX = minX;
        _minZ = minZ;
        _width = (int)(spanX * _inverseCell) + 1;
        _height = (int)(spanZ * _inverseCell) + 1;

        int cells = _width * _height;
        if (_cellStart.Length < cells + 1) _cellStart = new int[Math.Max(cells + 1, _cellStart.Length * 2)];
        Array.Clear(_cellStart, 0, cells + 1);
        for (int s = 0; s < n; s++)
        {
            int c = CellIndex(_positions[s]);
            _cellOf[s] = c;
            _cellStart[c + 1]++;
        }
        for (int c = 0; c < cells; c++) _cellStart[c + 1] += _cellStart[c];
        // Slots rising within each cell: a cell's first match is its earliest entry.
        if (_fill.Length < cells) _fill = new int[Math.Max(cells, _fill.Length * 2)];
        var fill = _fill;
        for (int c = 0; c < cells; c++) fill[c] = _cellStart[c];
        for (int s = 0; s < n; s++)
        {
            int k = fill[_cellOf[s]]++;
            _items[k] = s;
            _cellPositions[k] = _positions[s];
        }
        if (_columnStart.Length < cells + 1) _columnStart = new int[Math.Max(cells + 1, _columnStart.Length * 2)];
        Array.Clear(_columnStart, 0, cells + 1);
        for (int s = 0; s < n; s++)
        {
            int c = _cellOf[s], z = c / _width;
            int t = (c - z * _width) * _height + z;
            _cellOf[s] = t;
            _columnStart[t + 1]++;
        }
        for (int t = 0; t < cells; t++) _columnStart[t + 1] += _columnStart[t];
        for (int t = 0; t < cells; t++) fill[t] = _columnStart[t];
        for (int s = 0; s < n; s++)
        {
            int k = fill[_cellOf[s]]++;
            _columnItems[k] = s;
            _columnPositions[k] = _positions[s];
        }

        if (_rowLo.Length < _height) { _rowLo = new int[_height * 2]; _rowHi = new int[_height * 2]; }
        if (_colLo.Length < _width) { _colLo = new int[_width * 2]; _colHi = new int[_width * 2]; }
        Array.Fill(_rowLo, int.MaxValue, 0, _height);
        Array.Fill(_rowHi, -1, 0, _height);
        Array.Fill(_colLo, int.MaxValue, 0, _width);
        Array.Fill(_colHi, -1, 0, _width);
        for (int s = 0; s < n; s++)
        {
            int t = _cellOf[s], x = t / _height, z = t - x * _height;
            if (x < _rowLo[z]) _rowLo[z] = x;
            if (x > _rowHi[z]) _rowHi[z] = x;
            if (z < _colLo[x]) _colLo[x] = z;
            if (z > _colHi[x]) _colHi[x] = z;
        }
    }

    int CellIndex(Vector3 p)
    {
        int x = Math.Clamp((int)((p.X - _minX) * _inverseCell), 0, _width - 1);
        int z = Math.Clamp((int)((p.Z - _minZ) * _inverseCell), 0, _height - 1);
        return z * _width + x;
    }

    bool Valid(int slot)
    {
        return !_dead[slot];
    }

    /// <summary>
    /// The attack search: with <paramref name="keepCurrent"/> (the current target is within the keep
    /// distance) nothing changes; otherwise the earliest entry within <paramref name="keepDistance"/>,
    /// else the nearest, the earlier entry on a tie. -1 leaves the target as it is.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public int AttackTarget(Vector3 from, bool keepCurrent, float keepDistance)
    {
        if (_count == 0) return -1;
        if (_width == 0 || !OnGrid(from)) return ScanAttackTarget(from, keepCurrent, keepDistance, out _);
        if (keepCurrent) return -1;
        // The nearest first: most searchers have no one within the keep distance, and then the earliest
        // within it (which exists exactly when the nearest is that close) need not be looked for.
        int nearest = Nearest(from, out float distance);
        if (nearest < 0 || distance > keepDistance) return nearest;
        return FirstWithin(from, keepDistance);
    }

    /// <summary>Distance to the nearest entry; +infinity when there is none.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float NearestDistance(Vector3 from)
    {
        if (_count == 0) return float.PositiveInfinity;
        if (_width == 0 || !OnGrid(from))
        {
            ScanAttackTarget(from, true, 0f, out float best);
            return best;
        }
        Nearest(from, out float distance);
        return distance;
    }

    /// <summary>The nearest entry, the earlier on a tie, or -1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public int NearestSlot(Vector3 from)
    {
        if (_count == 0) return -1;
        if (_width == 0 || !OnGrid(from)) return ScanAttackTarget(from, false, float.NegativeInfinity, out _);
        return Nearest(from, out _);
    }

    // Far-off or broken positions take the plain scan, which gives what the list's scan gives even there.
    static bool OnGrid(Vector3 p) => MathF.Abs(p.X) < MaxCoordinate && MathF.Abs(p.Z) < MaxCoordinate && float.IsFinite(p.Y);

    const float MaxCoordinate = 1e6f;
    /// <summary>Margin on cell bounds: a cell is passed over only when it is surely farther, whatever the rounding.</summary>
    const float CellSlack = 1e-2f;

    /// <summary>The list's own scan, step for step (also for positions where the grid's shortcuts would not hold).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    int ScanAttackTarget(Vector3 from, bool keepCurrent, float keepDistance, out float best)
    {
        int chosen = -1;
        bool keep = keepCurrent;
        best = float.PositiveInfinity;
        for (int s = 0; s < _count; s++)
        {
            if (!Valid(s)) continue;
            float d = Vector3.Distance(_positions[s], from);
            if (d >= best) continue;
            best = d;
            if (keep) continue;
            chosen = s;
            keep = d <= keepDistance;
        }
        return chosen;
    }

    // Cell column or row of a coordinate, clamped to one outside the grid on either side.
    static int Cell(float v, float min, float inverse, int size)
    {
        float f = (v - min) * inverse;
        if (f < 0f) return -1;
        return f >= size ? size : (int)f;
    }

    /// <summary>The earliest entry within the radius, or -1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    int FirstWithin(Vector3 from, float radius)
    {
        // A little wider than the radius: the cells only narrow the search, the distances decide.
        float reach = radius + 1e-3f;
        int x0 = Math.Max(0, Cell(from.X - reach, _minX, _inverseCell, _width)), x1 = Math.Min(_width - 1, Cell(from.X + reach, _minX, _inverseCell, _width));
        int z0 = Math.Max(0, Cell(from.Z - reach, _minZ, _inverseCell, _height)), z1 = Math.Min(_height - 1, Cell(from.Z + reach, _minZ, _inverseCell, _height));
        int best = int.MaxValue;
        for (int z = z0; z <= z1; z++)
        for (int x = x0; x <= x1; x++)
        {
            int c = z * _width + x;
            for (int k = _cellStart[c], end = _cellStart[c + 1]; k < end; k++)
            {
                int s = _items[k];
                if (s >= best) break;
                if (Vector3.Distance(_cellPositions[k], from) <= radius && Valid(s)) { best = s; break; }
            }
        }
        return best == int.MaxValue ? -1 : best;
    }

    /// <summary>The nearest entry, the earliest on a tie, or -1; rings of cells grow around the point until nothing outside can be as near.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    int Nearest(Vector3 from, out float distance)
    {
        int best = -1;
        float bestDistance = float.PositiveInfinity;
        int seed = _lastFound;
        if (seed >= 0 && !_dead[seed])
        {
            best = seed;
            bestDistance = Vector3.Distance(_positions[seed], from);
        }
        int qx = (int)MathF.Floor((from.X - _minX) * _inverseCell);
        int qz = (int)MathF.Floor((from.Z - _minZ) * _inverseCell);
        int k0 = Math.Max(0, Math.Max(Math.Max(-qx, qx - (_width - 1)), Math.Max(-qz, qz - (_height - 1))));
        int kMax = Math.Max(Math.Max(qx, _width - 1 - qx), Math.Max(qz, _height - 1 - qz));
        const float Slack = CellSlack;
        for (int k = k0; k <= kMax; k++)
        {
            if (k == 0) Visit(qx, qz, ref best, ref bestDistance, from);
            else
            {
                // Each side of the ring only where its cells can hold something as near as the best so far.
                int xa = Math.Max(qx - k, 0), xb = Math.Min(qx + k, _width - 1);
                if (qz - k >= 0) Row(qz - k, xa, xb, ref best, ref bestDistance, from);
                if (qz + k < _height) Row(qz + k, xa, xb, ref best, ref bestDistance, from);
                int za = Math.Max(qz - k + 1, 0), zb = Math.Min(qz + k - 1, _height - 1);
                if (qx - k >= 0) Column(qx - k, za, zb, ref best, ref bestDistance, from);
                if (qx + k < _width) Column(qx + k, za, zb, ref best, ref bestDistance, from);
            }
            if (best < 0) continue;
            // What is not yet looked at lies outside the square of rings 0..k around the point's cell.
            float outside = Smaller(
                Smaller(from.X - (_minX + (qx - k) * _cellSize), _minX + (qx + k + 1) * _cellSize - from.X),
                Smaller(from.Z - (_minZ + (qz - k) * _cellSize), _minZ + (qz + k + 1) * _cellSize - from.Z));
            if (bestDistance < outside - Slack) break;
        }
        distance = bestDistance;
        _lastFound = best;
        return best;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void Row(int z, int xa, int xb, ref int best, ref float bestDistance, Vector3 from)
    {
        xa = Math.Max(xa, _rowLo[z]);
        xb = Math.Min(xb, _rowHi[z]);
        if (xa > xb) return;
        if (best >= 0)
        {
            float reach = bestDistance + CellSlack;
            if (BandDistance(from.Z, _minZ + z * _cellSize) > reach) return;
            Narrow(from.X, reach, _minX, ref xa, ref xb);
        }
        int row = z * _width;
        Scan(_cellStart[row + xa], _cellStart[row + xb + 1], _items, _cellPositions, ref best, ref bestDistance, from);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void Column(int x, int za, int zb, ref int best, ref float bestDistance, Vector3 from)
    {
        za = Math.Max(za, _colLo[x]);
        zb = Math.Min(zb, _colHi[x]);
        if (za > zb) return;
        if (best >= 0)
        {
            float reach = bestDistance + CellSlack;
            if (BandDistance(from.X, _minX + x * _cellSize) > reach) return;
            Narrow(from.Z, reach, _minZ, ref za, ref zb);
        }
        int column = x * _height;
        Scan(_columnStart[column + za], _columnStart[column + zb + 1], _columnItems, _columnPositions, ref best, ref bestDistance, from);
    }

    /// <summary>Units start..end of one order: the nearest so far, the earlier slot on a tie.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization | MethodImplOptions.AggressiveInlining)]
    void Scan(int start, int end, int[] items, Vector3[] positions, ref int best, ref float bestDistance, Vector3 from)
    {
        for (int k = start; k < end; k++)
        {
            float d = Vector3.Distance(positions[k], from);
            if (d > bestDistance) continue;
            int s = items[k];
            if (d == bestDistance && (best < 0 ? d == float.PositiveInfinity : s > best)) continue;
            if (!Valid(s)) continue;
            best = s;
            bestDistance = d;
        }
    }

    /// <summary>How far a coordinate is from the band of cells that starts at <paramref name="start"/>.</summary>
    float BandDistance(float v, float start) => Gap(start - v, v - (start + _cellSize));

    // Plain comparisons: every value here is finite, and MathF's minimum and maximum pay for NaN and
    // signed-zero rules with a long sequence per call, several per cell visited.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static float Smaller(float a, float b) => a < b ? a : b;

    /// <summary>The larger of the two, or 0 when both are below it: how far a point lies outside a band.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static float Gap(float before, float after)
    {
        float m = before > after ? before : after;
        return m > 0f ? m : 0f;
    }

    /// <summary>
    /// Narrows lo..hi to the cells a unit within <paramref name="reach"/> of the coordinate can be in: units
    /// are put in cells by the same rounded sum, which never runs backwards, and the reach's slack covers
    /// the distance's own rounding. The distances then decide.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    void Narrow(float v, float reach, float min, ref int lo, ref int hi)
    {
        float a = (v - reach - min) * _inverseCell, b = (v + reach - min) * _inverseCell;
        if (a >= hi + 1 || b < lo) { lo = hi + 1; return; }
        if (a > lo) lo = (int)a;
        if (b < hi) hi = (int)b;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization | MethodImplOptions.AggressiveInlining)]
    void Visit(int x, int z, ref int best, ref float bestDistance, Vector3 from)
    {
        if ((uint)x >= (uint)_width || (uint)z >= (uint)_height) return;
        int c = z * _width + x;
        if (_cellStart[c] == _cellStart[c + 1]) return;
        if (best >= 0)
        {
            // A cell wholly farther than the best so far holds nothing as near: its units need no distance.
            float x0 = _minX + x * _cellSize, z0 = _minZ + z * _cellSize;
            float dx = Gap(x0 - from.X, from.X - (x0 + _cellSize));
            float dz = Gap(z0 - from.Z, from.Z - (z0 + _cellSize));
            float reach = bestDistance + CellSlack;
            if (dx * dx + dz * dz > reach * reach) return;
        }
        for (int k = _cellStart[c], end = _cellStart[c + 1]; k < end; k++)
        {
            float d = Vector3.Distance(_cellPositions[k], from);
            if (d > bestDistance) continue;
            int s = _items[k];
            if (d > bestDistance || (d == bestDistance && (best < 0 ? d == float.PositiveInfinity : s > best))) continue;
            if (!Valid(s)) continue;
            best = s;
            bestDistance = d;
        }
    }

    /// <summary>The earliest live entry of the list, or -1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public int First()
    {
        for (int s = 0; s < _count; s++) if (Valid(s)) return s;
        return -1;
    }
}
