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
        // The full run lasts until the crowd has crossed the whole field; the quick one meets its first rows.
        int count = quick ? 150 : 900;

        // The same walk on bare ground first: it warms the code, and it is what the field adds to.
        var bare = Walk(runtime, parts, count);
        var field = Field(runtime);
        var walk = Walk(runtime, parts, count);
        runtime.Destroy(field);

        report.Figure(Name, "frame_median", walk.Frames.Median, "ms", "< 2");
        report.Figure(Name, "frame_p99", walk.Frames.P99, "ms");
        report.Figure(Name, "frame_worst", walk.Frames.Worst, "ms");
        report.Figure(Name, "allocated_per_frame", walk.BytesPerFrame, "bytes");
        report.Figure(Name, "over_500_standing.frame_median", walk.Crowded.Median, "ms");
        report.Figure(Name, "over_500_standing.frame_p99", walk.Crowded.P99, "ms");
        report.Figure(Name, "bare_ground.frame_median", bare.Frames.Median, "ms");
        report.Figure(Name, "bare_ground.allocated_per_frame", bare.BytesPerFrame, "bytes");
        report.Note($"hazards: 1000 fighters, {MovingHazards} moving hazards, {Holes} holes, {walk.Frames.Count} frames timed " +
                    $"({walk.Crowded.Count} with over 500 standing), {walk.Standing} fighters standing at the end, {walk.Gen0} gen-0 collections, " +
                    $"{walk.AllocatingFrames} frames allocated (the most {walk.LargestAllocation} bytes)");
        report.Note($"hazards: time by part: {walk.Parts}");
        report.Note($"hazards: worst frame: {walk.WorstPhase}");
        report.Note($"hazards: the same walk on bare ground, {bare.Standing} standing at the end, {bare.AllocatingFrames} frames allocated " +
                    $"(the most {bare.LargestAllocation} bytes); time by part: {bare.Parts}");
        runtime.Destroy(ground);
        runtime.AdvanceFrames(1);
    }

    private sealed record Result(FrameStats Frames, FrameStats Crowded, double BytesPerFrame, int AllocatingFrames, long LargestAllocation,
        int Gen0, int Standing, string Parts, string WorstPhase);

    /// <summary>A crowd of 1000 walks from the near end of the ground to the far end, timed frame by frame.</summary>
    private static Result Walk(Runtime runtime, PhaseClock parts, int count)
    {
        var crowd = GameBench.Crowd(runtime, "Prefabs/PlayerCrowd", 1000, Vector3.Zero, null);
        runtime.AdvanceFrames(60);
        GC.Collect();
        GC.WaitForPendingFinalizers();

        crowd.MoveTo(new Vector3(0, 0, 95));
        var frames = new FrameStats();
        // Frames while more than half the crowd still stands: the losses make the later frames cheaper.
        var crowded = new FrameStats();
        long bytes = 0, largest = 0;
        int allocating = 0, gen0 = 0;
        double worst = 0;
        string worstPhase = "";
        const int warm = 30; // the paths are taken up
        var spawner = crowd.Spawner!;
        for (int i = 0; i < count; i++)
        {
            var (ms, allocated, collections) = parts.Step(runtime, GameBench.FrameTime);
            if (i == warm - 1) parts.Reset();
            if (i < warm) continue;
            bytes += allocated;
            if (allocated > 0) allocating++;
            largest = Math.Max(largest, allocated);
            gen0 += collections;
            frames.Add(ms);
            if (ms > worst) (worst, worstPhase) = (ms, $"{i - warm} of the timed frames ({spawner.ActivePlayers.Count} standing): {parts.DescribeFrame()}");
            if (spawner.ActivePlayers.Count > 500) crowded.Add(ms);
        }
        var result = new Result(frames, crowded, (double)bytes / frames.Count, allocating, largest, gen0, spawner.ActivePlayers.Count,
            parts.Describe(frames.Count), worstPhase);
        runtime.Destroy(crowd.SceneObject);
        runtime.AdvanceFrames(2);
        return result;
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
        var o = runtime.Instantiate(Resources.Load(runtime, template)!, at, Quaternion.Identity, parent);
        o.Name = name;
        return o;
    }
}
