using System.Diagnostics;
using Characters.Handler;
using Throng.Engine.Core;

namespace Throng.Bench;

/// <summary>
/// Level after level in one process: at each level start the managed heap, the process's working
/// set, the live scene objects and the fighters' pools; in each level the player's crowd is sent at
/// the first enemy group and the frames run until the fight is over. Nothing may grow from level to level.
/// </summary>
public sealed class SoakBenchmark : IBenchmark
{
    public string Name => "soak";

    public void Run(BenchReport report, bool quick)
    {
        var runtime = GameBench.NewRuntime(out _);
        int levels = quick ? 8 : 50;
        var heap = new List<double>();
        var working = new List<double>();
        var objects = new List<int>();
        var pools = new List<int>();
        for (int level = 0; level < levels; level++)
        {
            LevelSets.Load(runtime, level);
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            heap.Add(GC.GetTotalMemory(forceFullCollection: true) / 1048576.0);
            working.Add(Process.GetCurrentProcess().WorkingSet64 / 1048576.0);
            objects.Add(GameBench.LiveObjects(runtime));
            var crowds = Crowds(runtime);
            Fight(runtime, crowds);
            pools.Add(crowds.Sum(c => c.Spawner is { } s ? s.Players.Count : 0));
        }
        // The first levels fill caches and compile code; growth is judged from the third level on.
        int from = Math.Min(2, levels - 1);
        report.Figure(Name, "levels", levels, "levels");
        report.Figure(Name, "heap_first", heap[from], "MB");
        report.Figure(Name, "heap_last", heap[^1], "MB");
        report.Figure(Name, "heap_growth", heap[^1] - heap[from], "MB", "~0");
        report.Figure(Name, "working_set_first", working[from], "MB");
        report.Figure(Name, "working_set_last", working[^1], "MB");
        report.Figure(Name, "live_objects_first", objects[from], "objects");
        report.Figure(Name, "live_objects_last", objects[^1], "objects");
        report.Figure(Name, "live_objects_max_same_level", MaxSameLevel(objects), "objects", "= first of that level");
        report.Figure(Name, "pooled_fighters_max", pools.Max(), "fighters");
        report.Note($"soak: live objects per level start {string.Join(" ", objects.Take(6))} ...; heap MB {string.Join(" ", heap.Take(6).Select(h => h.ToString("F1")))} ...");
    }

    /// <summary>The largest rise of the object count between two starts of the same level.</summary>
    private static int MaxSameLevel(List<int> objects)
    {
        int n = LevelSets.Sets.Length, worst = 0;
        for (int i = n; i < objects.Count; i++) worst = Math.Max(worst, objects[i] - objects[i % n]);
        return worst;
    }

    private static List<PlayerHandler> Crowds(Runtime runtime)
    {
        var list = new List<PlayerHandler>();
        foreach (var scene in runtime.LoadedScenes)
            foreach (var root in scene.RootObjects)
                list.AddRange(root.GetComponentsInChildren<PlayerHandler>(includeInactive: false));
        return list;
    }

    private static void Fight(Runtime runtime, List<PlayerHandler> crowds)
    {
        var player = crowds.FirstOrDefault(c => c.SceneObject.GetComponent<TouchHandler>() is not null);
        var enemy = crowds.FirstOrDefault(c => !ReferenceEquals(c, player));
        if (player is null || enemy is null) return;
        runtime.AdvanceFrames(5);
        player.MoveTo(enemy.Placement.Position);
        runtime.AdvanceUntil(() => player.PlayerCount == 0 || enemy.PlayerCount == 0, 60 * 30);
        runtime.AdvanceFrames(90);
    }
}
