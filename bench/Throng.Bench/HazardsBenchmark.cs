using System.Diagnostics;
using System.Numerics;
using Characters.Handler;
using Throng.Engine.Core;
using Throng.Engine.Physics;

namespace Throng.Bench;

/// <summary>
/// A crowd of 1000 walks through a field of 40 moving obstacles and 10 holes: simulation time per
/// frame. The obstacles here are plain kinematic boxes on the "Obstacle" layer sweeping to and fro,
/// the holes trigger boxes on it, so the figure is the physics and crowd cost of the field; the
/// hazard components themselves are timed once the shipped hazard templates can be placed.
/// </summary>
public sealed class HazardsBenchmark : IBenchmark
{
    public string Name => "hazards";

    public void Run(BenchReport report, bool quick)
    {
        var runtime = GameBench.NewRuntime(out _);
        var ground = GameBench.Ground(runtime, new Vector3(0, 0, 40), 60, 120);
        _ = new SceneObject(PlayerHandler.SplashParentName);
        int obstacleLayer = runtime.Layers.NameToLayer("Obstacle");
        var field = new SceneObject("Field");
        for (int i = 0; i < 40; i++)
        {
            var o = new SceneObject($"Obstacle{i}") { Layer = obstacleLayer };
            o.SetParent(field, keepWorldPlacement: false);
            o.Placement.Position = new Vector3(-20 + 10 * (i % 5), 0.5f, 15 + 8 * (i / 5));
            o.AddComponent<BoxCollider>().size = new Vector3(3, 1, 0.5f);
            o.AddComponent<Rigidbody>().isKinematic = true;
            var s = o.AddComponent<Sweeper>();
            s.phase = i * 0.7f;
        }
        for (int i = 0; i < 10; i++)
        {
            var h = new SceneObject($"Hole{i}") { Layer = obstacleLayer };
            h.SetParent(field, keepWorldPlacement: false);
            h.Placement.Position = new Vector3(-22 + 11 * (i % 5), -0.5f, 30 + 30 * (i / 5));
            var c = h.AddComponent<BoxCollider>();
            c.size = new Vector3(3, 1, 3);
            c.isTrigger = true;
        }
        var crowd = GameBench.Crowd(runtime, "Prefabs/PlayerCrowd", 1000, Vector3.Zero, null);
        runtime.AdvanceFrames(60);
        crowd.MoveTo(new Vector3(0, 0, 95));
        var frames = new FrameStats();
        long bytes = 0;
        int count = quick ? 120 : 400;
        for (int i = 0; i < count; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            runtime.Step(GameBench.FrameTime);
            long end = Stopwatch.GetTimestamp();
            if (i < 30) continue; // the paths are taken up and the code warms
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            frames.Add((end - start) * 1000.0 / Stopwatch.Frequency);
        }
        report.Figure(Name, "frame_median", frames.Median, "ms", "< 2");
        report.Figure(Name, "frame_p99", frames.P99, "ms");
        report.Figure(Name, "frame_worst", frames.Worst, "ms");
        report.Figure(Name, "allocated_per_frame", (double)bytes / frames.Count, "bytes", "0");
        report.Note($"hazards: 1000 fighters, 40 moving obstacles, 10 holes, {frames.Count} frames timed, " +
                    $"{crowd.Spawner!.ActivePlayers.Count} fighters standing at the end");
        runtime.Destroy(crowd.SceneObject);
        runtime.Destroy(field);
        runtime.Destroy(ground);
        runtime.AdvanceFrames(1);
    }

    /// <summary>Sweeps its object from side to side, as a moving blade would.</summary>
    public sealed class Sweeper : Component
    {
        public float phase;
        private Vector3 _home;

        protected internal override void OnCreate() => _home = Placement.Position;

        protected internal override void OnUpdate()
        {
            float x = 4f * MathF.Sin(phase + (float)Time.Time * 2f);
            Placement.Position = _home + new Vector3(x, 0, 0);
        }
    }
}
