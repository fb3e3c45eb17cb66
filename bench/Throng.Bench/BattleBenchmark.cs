using System.Diagnostics;
using System.Numerics;
using Characters;
using Characters.Base;
using Characters.Handler;
using Throng.Engine.Animation;
using Throng.Engine.Content;
using Throng.Engine.Core;
using Throng.Engine.Logging;
using Throng.Engine.Physics;
using Throng.Game;

namespace Throng.Bench;

/// <summary>
/// Two crowds of 1000 fighters made from the shipped templates meet on open ground and fight to the
/// end: the player's crowd walks at the enemy group, the rings touch, and every fighter runs at an
/// opponent until one side is emptied. Prints the simulation time per frame (everything but drawing:
/// headless runs draw nothing) and per fighter, mean and worst over the walk and the fight, and the
/// bytes allocated per frame while the fight runs.
/// </summary>
public sealed class BattleBenchmark : IBenchmark
{
    private const float FrameTime = 1f / 60f;
    private const int PerSide = 1000;

    public string Name => "battle";

    public void Run(BenchReport report, bool quick)
    {
        var r = Measure(PerSide);
        int fighters = 2 * PerSide;
        report.Figure(Name, "frame_mean", r.MeanMs, "ms", "< 2");
        report.Figure(Name, "frame_worst", r.WorstMs, "ms", "< 5");
        report.Figure(Name, "fighter_mean", r.MeanMs * 1e6 / fighters, "ns");
        report.Figure(Name, "fighter_worst", r.WorstMs * 1e6 / fighters, "ns");
        report.Figure(Name, "fight_frame_mean", r.FightMeanMs, "ms");
        report.Figure(Name, "allocated_per_fight_frame", r.FightBytesPerFrame, "bytes", "0");
        report.Note($"battle: {PerSide} vs {PerSide}, {r.WalkFrames} frames walking, {r.FightFrames} frames fighting, " +
                    $"{r.PlayersLeft} vs {r.EnemiesLeft} left, {r.Gen0} gen-0 collections while fighting, spawn {r.SpawnMs:F0} ms; " +
                    "splash effects off (each is an instantiated effect)");
        if (!quick) report.Note($"battle: worst frame {r.WorstFrame} ({r.WorstPhase}); time by part: {r.Parts}");
    }

    private readonly record struct Result(double MeanMs, double WorstMs, long WorstFrame, string WorstPhase, double FightMeanMs,
        double FightBytesPerFrame, int WalkFrames, int FightFrames, int PlayersLeft, int EnemiesLeft, int Gen0, double SpawnMs, string Parts);

    private static Result Measure(int perSide)
    {
        var runtime = new Runtime(1, new Logger { MinimumLevel = LogLevel.Warning });
        AnimationWorld.RegisterBehaviourAssembly(GameAssembly.Assembly);
        var library = new ContentLibrary(ContentFolder(), runtime.Layers, GameAssembly.Assembly).Install(runtime);
        PhysicsWorld.Of(runtime).Apply(library.LoadAsset<PhysicsSettings>("Settings/Physics")!);

        foreach (var path in new[] { "Prefabs/PlayerCharacter", "Prefabs/EnemyCharacter" })
            Resources.Load<Character>(path)!.splashParticleSystem = null;
        var ground = runtime.Instantiate(Resources.Load("Prefabs/Ground")!);
        ground.Placement.Position = new Vector3(0, 0, 30);
        ground.Placement.LocalScale = new Vector3(160, 1, 200);
        _ = new SceneObject(PlayerHandler.SplashParentName);
        var parts = PhaseClock.Install(runtime);

        // A first battle grows what the engine keeps between frames (pair tables, path buffers, lists);
        // the second is the one measured.
        Battle(runtime, perSide, parts);
        return Battle(runtime, perSide, parts);
    }

    private static Result Battle(Runtime runtime, int perSide, PhaseClock parts)
    {
        var enemies = new SceneObject("Enemies");
        enemies.AddComponent<EnemyParent>();
        var player = Crowd(runtime, "Prefabs/PlayerCrowd", perSide, Vector3.Zero, null);
        var enemy = Crowd(runtime, "Prefabs/EnemyCrowd", perSide, new Vector3(0, 0, 60), enemies);

        var clock = Stopwatch.StartNew();
        runtime.AdvanceFrames(2);
        double spawnMs = clock.Elapsed.TotalMilliseconds;
        // Standing crowds first, so that the timing starts with the walk.
        runtime.AdvanceFrames(30);
        GC.Collect();
        GC.WaitForPendingFinalizers();

        parts.Reset();
        player.MoveTo(new Vector3(0, 0, 48));
        double total = 0, worst = 0, fightTotal = 0;
        long worstFrame = 0;
        string worstPhase = "";
        int walk = 0, fight = 0, gen0 = 0;
        long fightBytes = 0;
        var players = player.Spawner!;
        var foes = enemy.Spawner!;
        for (int frame = 0; frame < 60 * 120; frame++)
        {
            bool fighting = player.InBattle || enemy.InBattle;
            int collections = GC.CollectionCount(0);
            long before = GC.GetAllocatedBytesForCurrentThread();
            clock.Restart();
            parts.BeginFrame();
            runtime.Step(FrameTime);
            parts.EndFrame();
            double ms = clock.Elapsed.TotalMilliseconds;
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            total += ms;
            if (ms > worst) (worst, worstFrame, worstPhase) = (ms, runtime.Time.FrameCount, (fighting ? "fight: " : "walk: ") + parts.DescribeFrame());
            if (fighting)
            {
                fight++;
                fightTotal += ms;
                fightBytes += bytes;
                gen0 += GC.CollectionCount(0) - collections;
            }
            else walk++;
            if (!players.ActivePlayers.Any || !foes.ActivePlayers.Any) break;
        }
        int frames = walk + fight;
        var result = new Result(total / frames, worst, worstFrame, worstPhase, fight == 0 ? 0 : fightTotal / fight,
            fight == 0 ? 0 : (double)fightBytes / fight, walk, fight, players.ActivePlayers.Count, foes.ActivePlayers.Count, gen0, spawnMs,
            parts.Describe(frames));
        runtime.Destroy(player.SceneObject);
        runtime.Destroy(enemies);
        runtime.AdvanceFrames(2);
        return result;
    }

    private static PlayerHandler Crowd(Runtime runtime, string path, int count, Vector3 at, SceneObject? parent)
    {
        var template = Resources.Load(path)!;
        template.GetComponent<PlayerHandler>()!.initialPlayerCount = count;
        var crowd = runtime.Instantiate(template, at, Quaternion.Identity, parent);
        return crowd.GetComponent<PlayerHandler>()!;
    }

    private static string ContentFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Throng.sln"))) return Path.Combine(dir.FullName, "content");
        throw new InvalidOperationException("The source tree's content folder was not found.");
    }
}
