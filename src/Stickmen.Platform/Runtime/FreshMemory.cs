using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Stickmen.Platform;

/// <summary>
/// Maps in, at a scene load, the memory the scene's next allocations will be made in. Once the
/// collector has set memory aside for the scene (<see cref="LoadCollector"/>), it hands it out a
/// region at a time, but the system maps each page only when it is first written: the first
/// spawns of a process met 2,000-3,500 such faults, a third of their frame or more. A load is a
/// pause anyway, so the pages not mapped yet are asked for there, one call a stretch (Linux only;
/// elsewhere nothing is done): the rest of the region the next allocation lies in, then the
/// beginnings of the two largest unmapped stretches around it (the collector's fresh blocks, handed
/// out from their starts; it has been seen to take either). Nothing is written: a page already
/// mapped stays as it is, a new one reads as zeros, as it would have.
/// </summary>
public static class FreshMemory
{
    const int PopulateWrite = 23; // MADV_POPULATE_WRITE, Linux 5.14 on

    [DllImport("libc", EntryPoint = "madvise", SetLastError = true)]
    static extern int MAdvise(nint address, nuint length, int advice);

    [DllImport("libc", EntryPoint = "mincore", SetLastError = true)]
    static extern int MinCore(nint address, nuint length, byte[] resident);

    /// <summary>
    /// Maps in up to <paramref name="bytes"/> of memory not mapped yet where the next allocations will
    /// land; the bytes mapped in, 0 when it cannot.
    /// </summary>
    public static long MapAhead(long bytes)
    {
        if (!OperatingSystem.IsLinux() || bytes <= 0) return 0;
        try
        {
            int page = Environment.SystemPageSize;
            long at = NextAllocation() & ~(long)(page - 1);
            var unmapped = new List<(long Start, long Length)>();
            foreach (var (start, length) in Ranges(File.ReadLines("/proc/self/maps"), at, page))
            {
                var resident = new byte[(length + page - 1) / page];
                if (MinCore((nint)start, (nuint)length, resident) != 0) continue;
                foreach (var (from, count) in Unmapped(resident, long.MaxValue)) unmapped.Add((start + from * page, count * page));
            }
            long done = 0;
            foreach (var (start, length) in InOrderOfUse(unmapped, at, RegionBytes, bytes))
            {
                if (MAdvise((nint)start, (nuint)length, PopulateWrite) != 0) break;
                done += length;
            }
            return done;
        }
        // An older kernel (no such advice), no maps to read, no libc: the pages are mapped as they are written.
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException) { return 0; }
    }

    /// <summary>The collector's region (its default size): the next allocations fill the rest of the one they are in first.</summary>
    const long RegionBytes = 4L << 20;

    /// <summary>The address of a new small object: where the allocations that follow begin.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    static long NextAllocation()
    {
        object probe = new object();
        return Unsafe.As<object, nint>(ref probe);
    }

    /// <summary>
    /// The writable private anonymous mappings of the chain of mappings without a gap around the
    /// address (the collector's reserved range, whose parts not handed out yet lie between), in
    /// address order.
    /// </summary>
    public static List<(long Start, long Length)> Ranges(IEnumerable<string> maps, long at, int pageSize)
    {
        var chain = new List<(long Lo, long Hi, bool Writable)>();
        bool found = false;
        foreach (var line in maps)
        {
            if (!TryParse(line, out long lo, out long hi, out bool anonymousWritable)) continue;
            if (chain.Count > 0 && lo != chain[^1].Hi)
            {
                if (found) break;
                chain.Clear();
            }
            chain.Add((lo, hi, anonymousWritable));
            found |= at >= lo && at < hi;
        }
        var ranges = new List<(long, long)>();
        if (!found) return ranges;
        foreach (var (lo, hi, writable) in chain)
            if (writable) ranges.Add((lo, hi - lo));
        return ranges;
    }

    /// <summary>
    /// Unmapped stretches in the order the allocations are likely to reach them, at most
    /// <paramref name="bytes"/>: first the rest of the region of <paramref name="at"/>, then the
    /// beginnings of the larger stretches (the collector hands a fresh block out from its start, and
    /// which of them it takes next cannot be told), an equal share each, largest first.
    /// </summary>
    public static List<(long Start, long Length)> InOrderOfUse(IReadOnlyList<(long Start, long Length)> unmapped, long at, long regionBytes, long bytes)
    {
        long regionEnd = (at | (regionBytes - 1)) + 1;
        var order = new List<(long, long)>();
        var rest = new List<(long Start, long Length)>();
        foreach (var (start, length) in unmapped)
        {
            long end = start + length;
            long lo = Math.Max(start, at), hi = Math.Min(end, regionEnd);
            if (lo >= hi) { rest.Add((start, length)); continue; }
            Take(lo, hi - lo);
            if (start < lo) rest.Add((start, lo - start));
            if (hi < end) rest.Add((hi, end - hi));
        }
        rest.RemoveAll(r => r.Length < regionBytes);
        rest.Sort(static (a, b) => a.Length != b.Length ? b.Length.CompareTo(a.Length) : a.Start.CompareTo(b.Start));
        if (rest.Count > Blocks) rest.RemoveRange(Blocks, rest.Count - Blocks);
        long share = rest.Count == 0 ? 0 : bytes / rest.Count;
        foreach (var (start, length) in rest) Take(start, Math.Min(length, share));
        return order;

        void Take(long start, long length)
        {
            length = Math.Min(length, bytes);
            if (length <= 0) return;
            order.Add((start, length));
            bytes -= length;
        }
    }

    /// <summary>How many fresh blocks share the mapping: the collector has been seen handing out either of two.</summary>
    const int Blocks = 2;

    /// <summary>Runs of pages not mapped in (bit 0 clear, as mincore reports), first to last, at most <paramref name="pages"/> pages in all.</summary>
    public static List<(long From, long Count)> Unmapped(byte[] resident, long pages)
    {
        var runs = new List<(long, long)>();
        for (long i = 0; i < resident.Length && pages > 0;)
        {
            if ((resident[i] & 1) != 0) { i++; continue; }
            long from = i;
            while (i < resident.Length && (resident[i] & 1) == 0 && i - from < pages) i++;
            runs.Add((from, i - from));
            pages -= i - from;
        }
        return runs;
    }

    // "lo-hi perms offset dev inode [path]"
    static bool TryParse(string line, out long lo, out long hi, out bool anonymousWritable)
    {
        lo = hi = 0;
        anonymousWritable = false;
        var fields = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
        if (fields.Length < 5) return false;
        int dash = fields[0].IndexOf('-');
        if (dash < 0 || !long.TryParse(fields[0].AsSpan(0, dash), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out lo)
            || !long.TryParse(fields[0].AsSpan(dash + 1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out hi) || hi <= lo) return false;
        anonymousWritable = fields[1].StartsWith("rw") && fields[1].EndsWith('p') && fields[4] == "0" && (fields.Length == 5 || fields[5].Trim().Length == 0);
        return true;
    }
}
