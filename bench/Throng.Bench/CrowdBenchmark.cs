using System.Numerics;
using Characters.Handler;
using Events;
using Throng.Engine.Core;
using Throng.Engine.Navigation;

namespace Throng.Bench;

/// <summary>
/// The big crowd's own moments on open ground with a wall across it, up to the crowd limit:
/// a tap that re-routes the whole crowd (the frames until every fighter has its path, and a few
/// after), and a single survivor's win that brings the whole gain out of one spawn point at once
/// (every newcomer starts on the same spot and walks to its slot). Each at several sizes, with
/// the time per fighter, so a cost that grows faster than the crowd shows.
/// </summary>
public sealed class CrowdBenchmark : IBenchmark
{
    public string Name => "crowd";

    private static readonly Vector3[] Targets = [new(0, 0, 70), new(-20, 0, -10), new(25, 0, 60), new(0, 0, 0)];

    public void Run(BenchReport report, bool quick)
    {
        var runtime = GameBench.NewRuntime(out _);
        var ground = GameBench.Ground(runtime, new Vector3(0, 0, 30), 200, 240);
        GameBench.Wall(new Vector3(-10, 0, 35), 60, 1);
        NavigationWorld.Of(runtime).Rebuild();
        _ = new SceneObject(PlayerHandler.SplashParentName);
        var parts = PhaseClock.Install(runtime);
        int[] sizes = quick ? [1000, 4000] : [1000, 2000, 4000, 10_000];

        Tap(runtime, sizes[^1], parts); // warm-up
        var taps = new List<(int Fighters, double Ms)>();
        foreach (int n in sizes)
        {
            var (frames, partsText) = Tap(runtime, n, parts);
            report.Figure(Name, $"tap{n}.frame_mean", frames.Mean, "ms");
            report.Figure(Name, $"tap{n}.frame_worst", frames.Worst, "ms");
            report.Figure(Name, $"tap{n}.fighter_mean", frames.Mean * 1e6 / n, "ns");
            if (!quick) report.Note($"crowd tap {n}: {frames.Count} frames; time by part: {partsText}");
            taps.Add((n, frames.Mean));
        }
        report.Figure(Name, "tap.per_fighter_growth", Scaling.Growth(taps), "x", "< 1.3");

        _ = Gain(runtime, sizes[^1], parts); // warm-up
        var gains = new List<(int Fighters, double Ms)>();
        foreach (int n in sizes)
        {
            var (win, frames, partsText) = Gain(runtime, n, parts);
            report.Figure(Name, $"gain{n}.win_frame", win, "ms");
            report.Figure(Name, $"gain{n}.frame_mean", frames.Mean, "ms");
            report.Figure(Name, $"gain{n}.frame_worst", frames.Worst, "ms");
            report.Figure(Name, $"gain{n}.fighter_mean", frames.Mean * 1e6 / n, "ns");
            if (!quick) report.Note($"crowd gain {n}: {frames.Count} frames; time by part: {partsText}");
            gains.Add((n, frames.Mean));
        }
        report.Figure(Name, "gain.per_fighter_growth", Scaling.Growth(gains), "x", "< 1.3");
        runtime.Destroy(ground);
        runtime.AdvanceFrames(1);
    }

    // Four taps across the wall, each timed from the tap until every path is taken and 30 frames on.
    private static (FrameStats Frames, string Parts) Tap(Runtime runtime, int count, PhaseClock parts)
    {
        var crowd = GameBench.Crowd(runtime, "Prefabs/PlayerCrowd", count, Vector3.Zero, null);
        runtime.AdvanceFrames(60);
        GC.Collect();
        parts.Reset();
        var frames = new FrameStats();
        foreach (var target in Targets)
        {
            crowd.MoveTo(target);
            for (int f = 0; f < 30 || (AnyPathPending(crowd) && f < 300); f++)
                frames.Add(parts.Step(runtime, GameBench.FrameTime).Ms);
        }
        string text = parts.Describe(frames.Count);
        runtime.Destroy(crowd.SceneObject);
        runtime.AdvanceFrames(2);
        return (frames, text);
    }

    // A crowd of one wins count - 1: the newcomers leave the spawn point together. The frame of the
    // win (which makes or takes from the pool every newcomer) is given apart from the 2 s after it.
    private static (double WinMs, FrameStats Frames, string Parts) Gain(Runtime runtime, int count, PhaseClock parts)
    {
        var crowd = GameBench.Crowd(runtime, "Prefabs/PlayerCrowd", 1, Vector3.Zero, null);
        runtime.AdvanceFrames(10);
        GC.Collect();
        parts.Reset();
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        crowd.GetComponent<CharacterEvents>()!.OnBattleWin(count - 1);
        parts.Step(runtime, GameBench.FrameTime);
        double win = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        parts.Reset();
        var frames = new FrameStats();
        for (int f = 0; f < 120; f++) frames.Add(parts.Step(runtime, GameBench.FrameTime).Ms);
        string text = parts.Describe(frames.Count);
        runtime.Destroy(crowd.SceneObject);
        runtime.AdvanceFrames(2);
        return (win, frames, text);
    }

    private static bool AnyPathPending(PlayerHandler crowd)
    {
        foreach (var fighter in crowd.Spawner!.Players)
            if (fighter.Agent is { PathPending: true }) return true;
        return false;
    }
}
