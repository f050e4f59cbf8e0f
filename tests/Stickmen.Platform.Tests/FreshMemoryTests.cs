using Stickmen.Platform;

namespace Stickmen.Platform.Tests;

/// <summary>Which memory a scene load maps in ahead: the mappings that follow the next allocation, and the pages of them not mapped yet.</summary>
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
        // From the address's page to the end of its mapping, past the reserved gap, up to the break in the chain; a shared mapping is left out.
        { 0x7f0000123456, [(0x7f0000123000, 0x2dd000), (0x7f0000800000, 0x800000), (0x7f0001001000, 0xff000)] },
        // In the last mapping of the chain.
        { 0x7f0001050000, [(0x7f0001050000, 0xb0000)] },
        // In a reserved gap: the writable mappings above it.
        { 0x7f0000500000, [(0x7f0000800000, 0x800000), (0x7f0001001000, 0xff000)] },
        // A file's mapping, or no mapping at all: nothing.
        { 0x7f0003000010, [] },
        { 0x7f0004000000, [] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_ranges_are_the_writable_private_anonymous_mappings_from_the_address_up_without_a_gap(long at, (long, long)[] expected) =>
        Assert.Equal(expected, FreshMemory.Ranges(Maps.Split('\n'), at, 4096));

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
