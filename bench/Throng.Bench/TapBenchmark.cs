using System.Diagnostics;
using System.Numerics;
using Characters.Handler;
using Throng.Engine.Core;
using Throng.Engine.Navigation;
using Throng.Engine.Physics;

namespace Throng.Bench;

/// <summary>
/// A crowd on a level with walls and holes (gaps in the ground) gets a new target: the tap's ground
/// ray and the crowd's move (formation, destinations, path searches), then the frame after, where the
/// fighters' paths are taken up. Targets alternate across the walls so that most paths must search.
/// At 250, 500 and 1000 fighters for the scaling.
/// </summary>
public sealed class TapBenchmark : IBenchmark
{
    public string Name => "tap";

    private static readonly Vector3[] Targets =
    [
        new(0, 0, 60), new(-14, 0, 10), new(14, 0, 75), new(0, 0, 5), new(12, 0, 40), new(-12, 0, 70),
    ];

    public void Run(BenchReport report, bool quick)
    {
        var runtime = GameBench.NewRuntime(out _);
        var level = Level(runtime);
        _ = new SceneObject(PlayerHandler.SplashParentName);
        int taps = quick ? 6 : 24;
        Measure(runtime, 250, 6); // warm-up
        Scaling.Tap.Clear();
        foreach (int count in quick ? new[] { 1000 } : new[] { 250, 500, 1000 })
        {
            var (tap, next, bytes) = Measure(runtime, count, taps);
            report.Figure(Name, $"{count}.tap_median", tap.Median, "ms", count == 1000 ? "< 1" : null);
            report.Figure(Name, $"{count}.tap_worst", tap.Worst, "ms");
            report.Figure(Name, $"{count}.next_frame_median", next.Median, "ms");
            report.Figure(Name, $"{count}.allocated_per_tap", bytes, "bytes");
            Scaling.Tap.Add((count, tap.Median, next.Median));
        }
        if (Scaling.Tap.Count > 1)
            report.Figure(Name, "scaling.per_fighter_spread", Scaling.Spread(Scaling.Tap.Select(p => (p.Fighters, p.TapMs + p.NextFrameMs))), "x", "< 1.5");
        var nav = NavigationWorld.Of(runtime);
        report.Note($"tap: {nav.SearchCount} path searches, {nav.StraightPathCount} straight paths in all");
        foreach (var o in level) runtime.Destroy(o);
        runtime.AdvanceFrames(1);
    }

    // 40 x 100 m in blocks with two gaps, and walls across parts of it.
    private static List<SceneObject> Level(Runtime runtime)
    {
        var made = new List<SceneObject>
        {
            GameBench.Ground(runtime, new Vector3(0, 0, 12), 40, 34),
            GameBench.Ground(runtime, new Vector3(-12, 0, 34), 16, 10),
            GameBench.Ground(runtime, new Vector3(12, 0, 34), 16, 10),
            GameBench.Ground(runtime, new Vector3(0, 0, 64), 40, 50),
        };
        GameBench.Wall(new Vector3(-8, 0, 22), 24, 1);
        GameBench.Wall(new Vector3(8, 0, 52), 24, 1);
        GameBench.Wall(new Vector3(0, 0, 70), 1, 16);
        NavigationWorld.Of(runtime).Rebuild();
        return made;
    }

    private static (FrameStats Tap, FrameStats Next, double BytesPerTap) Measure(Runtime runtime, int count, int taps)
    {
        var crowd = GameBench.Crowd(runtime, "Prefabs/PlayerCrowd", count, new Vector3(0, 0, 8), null);
        runtime.AdvanceFrames(30);
        var physics = PhysicsWorld.Of(runtime);
        int groundMask = 1 << runtime.Layers.NameToLayer("Ground");
        var tap = new FrameStats();
        var next = new FrameStats();
        long bytes = 0;
        for (int i = 0; i < taps; i++)
        {
            var target = Targets[i % Targets.Length];
            GC.Collect();
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            if (physics.Raycast(target + new Vector3(0, 20, -10), Vector3.Normalize(new Vector3(0, -20, 10)), out var hit, 100f, groundMask))
                crowd.MoveTo(hit.Point);
            long mid = Stopwatch.GetTimestamp();
            runtime.Step(GameBench.FrameTime);
            long end = Stopwatch.GetTimestamp();
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            tap.Add((mid - start) * 1000.0 / Stopwatch.Frequency);
            next.Add((end - mid) * 1000.0 / Stopwatch.Frequency);
            runtime.AdvanceFrames(45);
        }
        runtime.Destroy(crowd.SceneObject);
        runtime.AdvanceFrames(2);
        return (tap, next, (double)bytes / taps);
    }
}
