using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Throng.Engine.Core;

/// <summary>
/// Asks the processor to bring an object into its cache before it is read. A pass over thousands
/// of scattered objects otherwise waits on main memory for each in turn; hinting a few objects
/// ahead lets those waits overlap. Only a hint: nothing is read, and where the processor has no
/// such instruction it does nothing.
/// </summary>
public static class MemoryHint
{
    private const int LineBytes = 64;

    /// <summary>Asks for the first <paramref name="bytes"/> bytes of <paramref name="o"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Prefetch(object? o, int bytes)
    {
        if (!Sse.IsSupported || o is null) return;
        // The address comes from the reference itself: should the collector move the object
        // meanwhile, the hint merely goes to the wrong place. A prefetch never faults.
        byte* at = (byte*)Unsafe.As<object, nint>(ref o);
        for (int offset = 0; offset < bytes; offset += LineBytes) Sse.Prefetch0(at + offset);
    }

    /// <summary>Asks for the first <paramref name="bytes"/> bytes of element <paramref name="index"/> of <paramref name="array"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Prefetch<T>(T[] array, int index, int bytes) where T : struct
    {
        if (!Sse.IsSupported || (uint)index >= (uint)array.Length) return;
        byte* at = (byte*)Unsafe.AsPointer(ref array[index]);
        for (int offset = 0; offset < bytes; offset += LineBytes) Sse.Prefetch0(at + offset);
    }
}
