namespace Throng.Engine.Core;

/// <summary>A service type's place in every runtime's table of services, given once per type, so a lookup is an array read.</summary>
internal static class ServiceSlot
{
    private static int s_next = -1;

    internal static int Next() => Interlocked.Increment(ref s_next);
}

internal static class ServiceSlot<T>
{
    public static readonly int Index = ServiceSlot.Next();
}
