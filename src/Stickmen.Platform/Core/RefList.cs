using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Stickmen.Platform;

/// <summary>Appends to the engine's lists of objects without the array's type check.</summary>
internal static class RefList
{
    /// <summary>
    /// As <see cref="List{T}.Add"/>. A list's own array is exactly a T[], so the check a store into
    /// an array of a base type makes (whether a Character may go into an array of components) can
    /// only pass; a spawn makes tens of thousands of such stores.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Append<T>(List<T> list, T item) where T : class
    {
        int count = list.Count;
        CollectionsMarshal.SetCount(list, count + 1);
        Unsafe.Add(ref MemoryMarshal.GetReference(CollectionsMarshal.AsSpan(list)), count) = item;
    }
}
