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
        Lines((byte*)Unsafe.As<object, nint>(ref o), bytes);
    }

    /// <summary>Asks for the first <paramref name="bytes"/> bytes of element <paramref name="index"/> of <paramref name="array"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Prefetch<T>(T[] array, int index, int bytes) where T : struct
    {
        if (!Sse.IsSupported || (uint)index >= (uint)array.Length) return;
        Lines((byte*)Unsafe.AsPointer(ref array[index]), bytes);
    }

    /// <summary>Every line the bytes touch: bytes that start late in a line reach one line further than their length.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static unsafe void Lines(byte* at, int bytes)
    {
        byte* end = at + bytes;
        for (byte* line = (byte*)((nint)at & ~(nint)(LineBytes - 1)); line < end; line += LineBytes) Sse.Prefetch0(line);
    }
}
