using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Stickmen.Platform;

/// <summary>
/// Maps in, at a scene load, the memory the scene's next allocations will be made in. Once the
/// collector has set memory aside for the scene (<see cref="LoadCollector"/>), it hands it out from
/// one address upwards, but the system maps each page only when it is first written: the first
/// spawns of a process met about 3,500 such faults, a third of their frame or more. A load is a
/// pause anyway, so the pages not mapped yet are asked for there in one call each (Linux only;
/// elsewhere nothing is done). Nothing is written: a page already mapped stays as it is, a new
/// one reads as zeros, as it would have.
/// </summary>
public static class FreshMemory
{
    const int PopulateWrite = 23; // MADV_POPULATE_WRITE, Linux 5.14 on

    [DllImport("libc", EntryPoint = "madvise", SetLastError = true)]
    static extern int MAdvise(nint address, nuint length, int advice);

    [DllImport("libc", EntryPoint = "mincore", SetLastError = true)]
    static extern int MinCore(nint address, nuint length, byte[] resident);

    /// <summary>
    /// Maps in up to <paramref name="bytes"/> of memory not mapped yet, from where the next small
    /// object is allocated upwards; the bytes mapped in, 0 when it cannot.
    /// </summary>
    public static long MapAhead(long bytes)
    {
        if (!OperatingSystem.IsLinux() || bytes <= 0) return 0;
        try
        {
            int page = Environment.SystemPageSize;
            long done = 0;
            foreach (var (start, length) in Ranges(File.ReadLines("/proc/self/maps"), NextAllocation(), page))
            {
                var resident = new byte[(length + page - 1) / page];
                if (MinCore((nint)start, (nuint)length, resident) != 0) break;
                foreach (var (from, count) in Unmapped(resident, (bytes - done + page - 1) / page))
                {
                    long size = count * page;
                    if (MAdvise((nint)(start + from * page), (nuint)size, PopulateWrite) != 0) return done;
                    done += size;
                }
                if (done >= bytes) break;
            }
            return done;
        }
        // An older kernel (no such advice), no maps to read, no libc: the pages are mapped as they are written.
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException) { return 0; }
    }

    /// <summary>The address of a new small object: where the allocations that follow begin.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    static long NextAllocation()
    {
        object probe = new object();
        return Unsafe.As<object, nint>(ref probe);
    }

    /// <summary>
    /// The writable private anonymous mappings from the page of <paramref name="at"/> upwards, as long as
    /// the mappings follow one another without a gap: the collector's reserved range, whose parts not
    /// handed out yet lie between.
    /// </summary>
    public static List<(long Start, long Length)> Ranges(IEnumerable<string> maps, long at, int pageSize)
    {
        var ranges = new List<(long, long)>();
        long from = at & ~(long)(pageSize - 1);
        long last = -1;
        foreach (var line in maps)
        {
            if (!TryParse(line, out long lo, out long hi, out bool anonymousWritable)) continue;
            if (last < 0)
            {
                if (from < lo || from >= hi) continue;
            }
            else if (lo != last) break;
            last = hi;
            if (!anonymousWritable) continue;
            long start = Math.Max(lo, from);
            ranges.Add((start, hi - start));
        }
        return ranges;
    }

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
