using System.Globalization;
using Throng.Engine.Core;
using Throng.Engine.Physics;
using Throng.Engine.Tweening;

namespace Throng.Desktop.Autoplay;

/// <summary>What a long run must not pile up: scene objects, tweens, routines, delayed calls, colliders, managed memory.</summary>
internal readonly record struct LiveFigures(int Objects, int Tweens, int Routines, int DelayedCalls, int Colliders, long ManagedBytes)
{
    public static LiveFigures Of(Runtime runtime)
    {
        int objects = 0;
        foreach (var scene in runtime.LoadedScenes) objects += Count(scene.RootObjects);
        if (runtime.HasPersistentScene) objects += Count(runtime.PersistentScene.RootObjects);
        return new LiveFigures(objects, TweenWorld.Of(runtime).ActiveCount, runtime.Routines.Count, runtime.DelayedCalls.Count,
            PhysicsWorld.Of(runtime).ColliderCount, ManagedBytesNow());
    }

    /// <summary>Set (to anything) in the environment, the managed figure is measured after a full collection: a leak check's figure.</summary>
    public const string MeasureVariable = "THRONG_MEASURE_MEMORY";

    // A full collection is forced only when a measurement asks for it (a soak test); otherwise the
    // figure is what the last collection left. Under Wine a forced one has brought the runtime down.
    private static long ManagedBytesNow()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable(MeasureVariable))) return GC.GetTotalMemory(forceFullCollection: true);
        var info = GC.GetGCMemoryInfo(GCKind.Any);
        return info.Index == 0 ? GC.GetTotalMemory(forceFullCollection: false) : info.HeapSizeBytes - info.FragmentedBytes;
    }

    private static int Count(IReadOnlyList<SceneObject> objects)
    {
        int n = 0;
        foreach (var o in objects) n += 1 + Count(o.Children);
        return n;
    }

    public override string ToString() => string.Format(CultureInfo.InvariantCulture,
        "{0} objects, {1} tweens, {2} routines, {3} delayed calls, {4} colliders, {5:0.0} MB managed",
        Objects, Tweens, Routines, DelayedCalls, Colliders, ManagedBytes / (1024.0 * 1024.0));
}
