using System.Diagnostics;
using System.Numerics;
using Characters.Handler;
using Throng.Engine.Content;
using Throng.Engine.Core;

namespace Throng.Bench;

/// <summary>
/// A crowd of 1000 made from the shipped templates walks through a field of 40 moving hazards
/// (blades, hammers, spikes, turning bars) and 10 holes, all made from the shipped hazard templates
/// and put on open ground as a level puts them, with a kill volume far below. Prints the simulation
/// time per frame (median, 99th percentile, worst), the time by part and the bytes allocated per
/// frame, and how many fighters are left standing.
/// </summary>
public sealed class HazardsBenchmark : IBenchmark
{
    public const int MovingHazards = 40;
    public const int Holes = 10;

    private static readonly string[] Moving =
    [
        "Prefabs/Hazards/MovingBlade",
        "Prefabs/Hazards/Hammer",
        "Prefabs/Hazards/Spikes",
        "Prefabs/Hazards/RotatingBody",
    ];

    public string Name => "hazards";

    public void Run(BenchReport report, bool quick)
    {
        var runtime = GameBench.NewRuntime(out _);
        var parts = PhaseClock.Install(runtime);
        var ground = GameBench.Ground(runtime, new Vector3(0, 0, 40), 60, 120);
        _ = new SceneObject(PlayerHandler.SplashParentName);
        var field = Field(runtime);
        var crowd = GameBench.Crowd(runtime, "Prefabs/PlayerCrowd", 1000, Vector3.Zero, null);
        runtime.AdvanceFrames(60);
        GC.Collect();
        GC.WaitForPendingFinalizers();

        parts.Reset();
        crowd.MoveTo(new Vector3(0, 0, 95));
        var frames = new FrameStats();
        // Frames while more than half the crowd still stands: the losses make the later frames cheaper.
        var crowded = new FrameStats();
        long bytes = 0;
        int gen0 = 0;
        double worst = 0;
        string worstPhase = "";
        // The full run lasts until the crowd has crossed the whole field; the quick one meets its first rows.
        int count = quick ? 150 : 900;
        const int warm = 30; // the paths are taken up and the code warms
        var clock = new Stopwatch();
        for (int i = 0; i < count; i++)
        {
            int collections = GC.CollectionCount(0);
            long before = GC.GetAllocatedBytesForCurrentThread();
            clock.Restart();
            parts.BeginFrame();
            runtime.Step(GameBench.FrameTime);
            parts.EndFrame();
            double ms = clock.Elapsed.TotalMilliseconds;
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            if (i == warm - 1) parts.Reset();
            if (i < warm) continue;
            bytes += allocated;
            gen0 += GC.CollectionCount(0) - collections;
            frames.Add(ms);
            if (ms > worst) (worst, worstPhase) = (ms, parts.DescribeFrame());
            if (crowd.Spawner!.ActivePlayers.Count > 500) crowded.Add(ms);
        }
        report.Figure(Name, "frame_median", frames.Median, "ms", "< 2");
        report.Figure(Name, "frame_p99", frames.P99, "ms");
        report.Figure(Name, "frame_worst", frames.Worst, "ms");
        report.Figure(Name, "over_500_standing.frame_median", crowded.Median, "ms");
        report.Figure(Name, "over_500_standing.frame_p99", crowded.P99, "ms");
        report.Figure(Name, "allocated_per_frame", (double)bytes / frames.Count, "bytes", "0");
        report.Note($"hazards: 1000 fighters, {MovingHazards} moving hazards, {Holes} holes, {frames.Count} frames timed ({crowded.Count} with over 500 standing), " +
                    $"{crowd.Spawner!.ActivePlayers.Count} fighters standing at the end, {gen0} gen-0 collections");
        report.Note($"hazards: time by part: {parts.Describe(frames.Count)}");
        report.Note($"hazards: worst frame: {worstPhase}");
        runtime.Destroy(crowd.SceneObject);
        runtime.Destroy(field);
        runtime.Destroy(ground);
        runtime.AdvanceFrames(1);
    }

    /// <summary>
    /// Rows of hazards across the crowd's way, the kinds taking turns, each row shifted so that no
    /// lane is clear; holes in two rows among them; a kill volume below all, as a level has.
    /// </summary>
    private static SceneObject Field(Runtime runtime)
    {
        var field = new SceneObject("Field");
        for (int i = 0; i < MovingHazards; i++)
        {
            int row = i / 5, column = i % 5;
            var at = new Vector3(-20 + 10 * column + (row % 2 == 0 ? 0 : 5), 0, 12 + 7 * row);
            Place(runtime, Moving[i % Moving.Length], $"Hazard{i}", at, field);
        }
        for (int i = 0; i < Holes; i++)
        {
            int row = i / 5, column = i % 5;
            var at = new Vector3(-18 + 9 * column, 0, 30 + 25 * row);
            Place(runtime, "Prefabs/Hazards/Hole", $"Hole{i}", at, field);
        }
        var below = Place(runtime, "Prefabs/Hazards/KillVolume", "Below", new Vector3(0, -12, 40), field);
        below.Placement.LocalScale = new Vector3(80, 2, 160);
        return field;
    }

    private static SceneObject Place(Runtime runtime, string template, string name, Vector3 at, SceneObject parent)
    {
        var o = runtime.Instantiate(Resources.Load(template)!, at, Quaternion.Identity, parent);
        o.Name = name;
        return o;
    }
}
