using Stickmen.Platform;

namespace Stickmen.Platform.Tests;

/// <summary>Which memory a scene load maps in ahead: the mappings around the next allocation, the pages of them not mapped yet, and their order.</summary>
public sealed class FreshMemoryTests
{
    const string Maps = """
        55d000000000-55d000010000 r-xp 00000000 08:01 1234  /usr/bin/dotnet
        7f0000000000-7f0000400000 rw-p 00000000 00:00 0
        7f0000400000-7f0000800000 ---p 00000000 00:00 0
        7f0000800000-7f0001000000 rw-p 00000000 00:00 0
        7f0001000000-7f0001001000 rw-s 00000000 00:05 77  /dev/shm/x
        7f0001001000-7f0001100000 rw-p 00000000 00:00 0
        7f0002000000-7f0002100000 rw-p 00000000 00:00 0
        7f0003000000-7f0003100000 rw-p 00000000 08:01 99  /usr/lib/libfoo.so
        """;

    public static TheoryData<long, (long, long)[]> Cases => new()
    {
        // The whole chain without a gap around the address, the reserved gap and a shared mapping left out.
        { 0x7f0000123456, [(0x7f0000000000, 0x400000), (0x7f0000800000, 0x800000), (0x7f0001001000, 0xff000)] },
        { 0x7f0001050000, [(0x7f0000000000, 0x400000), (0x7f0000800000, 0x800000), (0x7f0001001000, 0xff000)] },
        // In a reserved gap: the same chain.
        { 0x7f0000500000, [(0x7f0000000000, 0x400000), (0x7f0000800000, 0x800000), (0x7f0001001000, 0xff000)] },
        // A chain of its own beyond a gap; a file's mapping, or no mapping at all: nothing.
        { 0x7f0002000010, [(0x7f0002000000, 0x100000)] },
        { 0x7f0003000010, [] },
        { 0x7f0004000000, [] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_ranges_are_the_writable_private_anonymous_mappings_of_the_chain_around_the_address(long at, (long, long)[] expected) =>
        Assert.Equal(expected, FreshMemory.Ranges(Maps.Split('\n'), at, 4096));

    const long MB = 1 << 20;

    public static TheoryData<(long, long)[], long, long, (long, long)[]> Orders => new()
    {
        // The rest of the address's 4 MB region first, then the two largest stretches of at least a region from their starts, half the rest each.
        { [(1 * MB, 2 * MB), (40 * MB, 100 * MB), (200 * MB, 60 * MB), (300 * MB, 1 * MB)], 1 * MB, 32 * MB,
            [(1 * MB, 2 * MB), (40 * MB, 15 * MB), (200 * MB, 15 * MB)] },
        // A stretch running past the region is split: the region's part first, the rest a stretch of its own.
        { [(2 * MB, 30 * MB)], 3 * MB, 16 * MB, [(3 * MB, 1 * MB), (4 * MB, 15 * MB)] },
        // The limit ends it, and shorter stretches than a region wait.
        { [(0, 8 * MB), (16 * MB, 3 * MB)], 1 * MB, 2 * MB, [(1 * MB, 2 * MB)] },
        { [(16 * MB, 3 * MB)], 1 * MB, 8 * MB, [] },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void Stretches_are_mapped_in_the_order_the_allocations_reach_them((long, long)[] unmapped, long at, long bytes, (long, long)[] expected) =>
        Assert.Equal(expected, FreshMemory.InOrderOfUse(unmapped, at, 4 * MB, bytes));

    [Theory]
    [InlineData(new byte[] { 1, 0, 0, 1, 0, 1, 1, 0 }, 10L, new long[] { 1, 2, 4, 1, 7, 1 })]
    [InlineData(new byte[] { 1, 0, 0, 1, 0, 1, 1, 0 }, 2L, new long[] { 1, 2 })]
    [InlineData(new byte[] { 0, 0, 0, 0 }, 3L, new long[] { 0, 3 })]
    [InlineData(new byte[] { 3, 1, 1 }, 10L, new long[] { })]
    public void Unmapped_pages_are_taken_in_runs_up_to_the_limit(byte[] resident, long pages, long[] runs)
    {
        var expected = Enumerable.Range(0, runs.Length / 2).Select(i => (runs[2 * i], runs[2 * i + 1]));
        Assert.Equal(expected, FreshMemory.Unmapped(resident, pages));
    }
}
