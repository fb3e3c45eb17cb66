using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Throng.Engine.Navigation;

/// <summary>
/// Asks the processor to start loading an object a few agents ahead of the one being stepped, so
/// walking thousands of agents does not wait on memory one object at a time. Only a hint: it
/// changes no data, and does nothing where the instruction is missing.
/// </summary>
internal static class NavPrefetch
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Object(object? o)
    {
        if (!Sse.IsSupported || o is null) return;
        // The reference is the object's address; its fields follow, over one or two cache lines.
        byte* p = (byte*)Unsafe.As<object, nint>(ref o);
        Sse.Prefetch0(p);
        Sse.Prefetch0(p + 64);
    }
}
