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
            var (tap, next, settled, bytes) = Measure(runtime, count, taps);
            report.Figure(Name, $"{count}.tap_median", tap.Median, "ms", count == 1000 ? "< 1" : null);
            report.Figure(Name, $"{count}.tap_worst", tap.Worst, "ms");
            report.Figure(Name, $"{count}.next_frame_median", next.Median, "ms");
            report.Figure(Name, $"{count}.paths_beyond_walking_median", settled.Median, "ms");
            report.Figure(Name, $"{count}.allocated_per_tap", bytes, "bytes");
            Scaling.Tap.Add((count, tap.Median, next.Median, settled.Median));
        }
        if (Scaling.Tap.Count > 1)
        {
            var work = Scaling.Tap.Select(p => (p.Fighters, p.TapMs + p.SettledMs)).ToList();
            report.Figure(Name, "scaling.per_fighter_spread", Scaling.Spread(work), "x", "< 1.5");
            report.Figure(Name, "scaling.per_fighter_growth", Scaling.Growth(work), "x", "< 1.5");
        }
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

    private static (FrameStats Tap, FrameStats Next, FrameStats Settled, double BytesPerTap) Measure(Runtime runtime, int count, int taps)
    {
        var crowd = GameBench.Crowd(runtime, "Prefabs/PlayerCrowd", count, new Vector3(0, 0, 8), null);
        runtime.AdvanceFrames(30);
        var physics = PhysicsWorld.Of(runtime);
        int groundMask = 1 << runtime.Layers.NameToLayer("Ground");
        var tap = new FrameStats();
        var next = new FrameStats();
        var settled = new FrameStats();
        long bytes = 0;
        // One collection before the taps, not before each: a collection just before a tap would leave
        // the tap and its frame with every cache cold, a cost of the collection and not of the tap.
        GC.Collect();
        for (int i = 0; i < taps; i++)
        {
            var target = Targets[i % Targets.Length];
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            if (physics.Raycast(target + new Vector3(0, 20, -10), Vector3.Normalize(new Vector3(0, -20, 10)), out var hit, 100f, groundMask))
                crowd.MoveTo(hit.Point);
            long mid = Stopwatch.GetTimestamp();
            runtime.Step(GameBench.FrameTime);
            long end = Stopwatch.GetTimestamp();
            int frames = 1;
            for (; frames < 30 && AnyPathPending(crowd); frames++) runtime.Step(GameBench.FrameTime);
            long settledAt = Stopwatch.GetTimestamp();
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            // What those frames cost beyond the crowd's walking: a frame of walking is timed after them.
            long walkStart = Stopwatch.GetTimestamp();
            runtime.AdvanceFrames(WalkFrames);
            double walkMs = Stopwatch.GetElapsedTime(walkStart).TotalMilliseconds / WalkFrames;
            tap.Add((mid - start) * 1000.0 / Stopwatch.Frequency);
            next.Add((end - mid) * 1000.0 / Stopwatch.Frequency);
            settled.Add(Math.Max(0, (settledAt - mid) * 1000.0 / Stopwatch.Frequency - frames * walkMs));
            runtime.AdvanceFrames(45 - WalkFrames);
        }
        runtime.Destroy(crowd.SceneObject);
        runtime.AdvanceFrames(2);
        return (tap, next, settled, (double)bytes / taps);
    }

    private const int WalkFrames = 4;

    private static bool AnyPathPending(PlayerHandler crowd)
    {
        foreach (var fighter in crowd.Spawner!.Players)
            if (fighter.GetComponent<NavAgent>() is { PathPending: true }) return true;
        return false;
    }
}
