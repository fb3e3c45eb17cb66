using System.Diagnostics;
using System.Numerics;
using Characters;
using Characters.Handler;
using Throng.Engine.Core;

namespace Throng.Bench;

/// <summary>
/// Two crowds made from the shipped templates meet on open ground and fight to the end: the player's
/// crowd walks at the enemy group, the rings touch, and every fighter runs at an opponent until one
/// side is emptied. Prints the simulation time per frame (everything but drawing: headless runs draw
/// nothing) over the walk and the fight, mean, median, 99th percentile and worst, per fighter, and
/// the bytes allocated per frame while the fight runs; at 2 x 250, 2 x 500, 2 x 1000, 2 x 2000 and
/// 2 x 5000 for the scaling. Everything a real fight runs runs here, the death splashes included.
/// </summary>
public sealed class BattleBenchmark : IBenchmark
{
    public string Name => "battle";

    public void Run(BenchReport report, bool quick)
    {
        var runtime = GameBench.NewRuntime(out _);
        var ground = GameBench.Ground(runtime, new Vector3(0, 0, 60), 200, 320);
        _ = new SceneObject(PlayerHandler.SplashParentName);
        var parts = PhaseClock.Install(runtime);

        // A first battle grows what the engine keeps between frames (pair tables, path buffers, lists)
        // and compiles the hot code; the later ones are measured.
        Battle(runtime, quick ? 250 : 5000, parts);
        int[] sizes = quick ? [250, 2000] : [250, 500, 1000, 2000, 5000];
        Scaling.Battle.Clear();
        foreach (int perSide in sizes)
        {
            var r = Battle(runtime, perSide, parts);
            int fighters = 2 * perSide;
            string n = $"{perSide}x2";
            report.Figure(Name, $"{n}.frame_median", r.Frames.Median, "ms", perSide switch { 1000 => "< 2", 2000 => "< 3", 5000 => "< 5", _ => null });
            report.Figure(Name, $"{n}.frame_p99", r.Frames.P99, "ms", perSide switch { 1000 => "< 3", 2000 => "< 5", 5000 => "< 8", _ => null });
            report.Figure(Name, $"{n}.frame_mean", r.Frames.Mean, "ms");
            report.Figure(Name, $"{n}.frame_worst", r.Frames.Worst, "ms");
            report.Figure(Name, $"{n}.fighter_mean", r.Frames.Mean * 1e6 / fighters, "ns");
            report.Figure(Name, $"{n}.fight_frame_median", r.Fight.Median, "ms");
            report.Figure(Name, $"{n}.allocated_per_fight_frame", r.FightBytesPerFrame, "bytes", "0");
            report.Note($"battle {n}: {r.Frames.Count - r.Fight.Count} frames walking, {r.Fight.Count} fighting, " +
                        $"{r.PlayersLeft} vs {r.EnemiesLeft} left, {r.Gen0} gen-0 collections while fighting, spawn {r.SpawnMs:F0} ms");
            if (!quick) report.Note($"battle {n}: worst frame {r.WorstFrame} ({r.WorstPhase}); time by part: {r.Parts}");
            Scaling.Battle.Add((fighters, r.Frames.Median, r.Frames.Mean));
        }
        var perFrame = Scaling.Battle.Select(p => (p.Fighters, p.MeanMs)).ToList();
        report.Figure(Name, "scaling.per_fighter_spread", Scaling.Spread(perFrame), "x", "< 1.5");
        report.Figure(Name, "scaling.per_fighter_growth", Scaling.Growth(perFrame), "x", "< 1.3");
        runtime.Destroy(ground);
        runtime.AdvanceFrames(1);
    }

    private static float RingRadius(Runtime runtime, int count)
    {
        var detector = Throng.Engine.Content.Resources.Load(runtime, "Prefabs/EnemyCrowd")!.GetComponentInChildren<Characters.Battle.PlayerDetector>(includeInactive: true)!;
        return detector.sizePerRing * Utilities.Helpers.Formation.RingCount(count);
    }

    private sealed record Result(FrameStats Frames, FrameStats Fight, long WorstFrame, string WorstPhase, double FightBytesPerFrame,
        int PlayersLeft, int EnemiesLeft, int Gen0, double SpawnMs, string Parts);

    private static Result Battle(Runtime runtime, int perSide, PhaseClock parts)
    {
        var enemies = new SceneObject("Enemies");
        enemies.AddComponent<EnemyParent>();
        var player = GameBench.Crowd(runtime, "Prefabs/PlayerCrowd", perSide, Vector3.Zero, null);
        // The groups stand a little more than their two rings apart, whatever their size.
        float apart = 2 * RingRadius(runtime, perSide) + 12f;
        var enemy = GameBench.Crowd(runtime, "Prefabs/EnemyCrowd", perSide, new Vector3(0, 0, apart), enemies);

        var clock = Stopwatch.StartNew();
        runtime.AdvanceFrames(2);
        double spawnMs = clock.Elapsed.TotalMilliseconds;
        // Standing crowds first, so that the timing starts with the walk.
        runtime.AdvanceFrames(30);
        GC.Collect();
        GC.WaitForPendingFinalizers();

        parts.Reset();
        player.MoveTo(new Vector3(0, 0, apart - 12f));
        var frames = new FrameStats();
        var fightFrames = new FrameStats();
        double worst = 0;
        long worstFrame = 0;
        string worstPhase = "";
        int gen0 = 0;
        long fightBytes = 0;
        var players = player.Spawner!;
        var foes = enemy.Spawner!;
        for (int frame = 0; frame < 60 * 120; frame++)
        {
            bool fighting = player.InBattle || enemy.InBattle;
            var (ms, bytes, collections) = parts.Step(runtime, GameBench.FrameTime);
            frames.Add(ms);
            if (ms > worst) (worst, worstFrame, worstPhase) = (ms, runtime.Time.FrameCount, (fighting ? "fight: " : "walk: ") + parts.DescribeFrame());
            if (fighting)
            {
                fightFrames.Add(ms);
                fightBytes += bytes;
                gen0 += collections;
            }
            if (!players.ActivePlayers.Any || !foes.ActivePlayers.Any) break;
        }
        var result = new Result(frames, fightFrames, worstFrame, worstPhase, fightFrames.Count == 0 ? 0 : (double)fightBytes / fightFrames.Count,
            players.ActivePlayers.Count, foes.ActivePlayers.Count, gen0, spawnMs, parts.Describe(frames.Count));
        runtime.Destroy(player.SceneObject);
        runtime.Destroy(enemies);
        runtime.AdvanceFrames(2);
        return result;
    }
}
