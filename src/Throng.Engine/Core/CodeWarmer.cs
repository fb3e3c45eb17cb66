using System.Diagnostics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Throng.Engine.Core;

/// <summary>
/// Compiles the methods of the given assemblies a slice of time per frame, so that the code a level
/// runs is ready before the first level loads: the boot splash pays for it in small pieces instead of
/// the first load paying all at once. It changes nothing the program does, only when its code is
/// compiled; methods that cannot be prepared ahead (generic ones, abstract ones) are left to run-time.
/// </summary>
public sealed class CodeWarmer : IFrameSystem
{
    private readonly List<RuntimeMethodHandle> _pending = new();
    private readonly long _sliceTicks;
    private int _next;

    private CodeWarmer(double millisecondsPerFrame) =>
        _sliceTicks = (long)(millisecondsPerFrame * Stopwatch.Frequency / 1000.0);

    /// <summary>
    /// Starts warming the assemblies' code on the runtime, at most <paramref name="millisecondsPerFrame"/>
    /// of each frame, in the order given (the code needed first goes first).
    /// </summary>
    public static CodeWarmer Install(Runtime runtime, double millisecondsPerFrame, params Assembly[] assemblies)
    {
        var warmer = new CodeWarmer(millisecondsPerFrame);
        foreach (var assembly in assemblies) warmer.Add(assembly);
        runtime.AddSystem(FramePhase.SceneManagement, warmer);
        return warmer;
    }

    /// <summary>Methods still to compile.</summary>
    public int Remaining => _pending.Count - _next;

    private void Add(Assembly assembly)
    {
        Type[] types;
        try { types = assembly.GetTypes(); }
        catch (ReflectionTypeLoadException ex) { types = ex.Types.Where(t => t is not null).ToArray()!; }
        const BindingFlags all = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var type in types)
        {
            if (type.ContainsGenericParameters) continue;
            foreach (var method in type.GetMethods(all))
                if (Preparable(method)) _pending.Add(method.MethodHandle);
            foreach (var constructor in type.GetConstructors(all))
                if (Preparable(constructor)) _pending.Add(constructor.MethodHandle);
        }
    }

    private static bool Preparable(MethodBase m) =>
        !m.IsAbstract && !m.ContainsGenericParameters && (m.MethodImplementationFlags & MethodImplAttributes.CodeTypeMask) == MethodImplAttributes.IL &&
        (m.MethodImplementationFlags & MethodImplAttributes.InternalCall) == 0 && m.GetMethodBody() is not null;

    void IFrameSystem.Step(Runtime runtime, FramePhase phase)
    {
        if (_next >= _pending.Count) return;
        long end = Stopwatch.GetTimestamp() + _sliceTicks;
        while (_next < _pending.Count)
        {
            // A method the runtime will not compile ahead is simply compiled when first called.
            try { RuntimeHelpers.PrepareMethod(_pending[_next]); }
            catch (Exception ex) when (ex is ArgumentException or InvalidOperationException or NotSupportedException or BadImageFormatException or TypeLoadException or MissingMethodException) { }
            _next++;
            if ((_next & 7) == 0 && Stopwatch.GetTimestamp() >= end) break;
        }
        if (_next < _pending.Count) return;
        _pending.Clear();
        _next = 0;
    }
}
