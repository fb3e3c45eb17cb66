using Throng.Engine.Core;

namespace Throng.Bench;

/// <summary>
/// Time to load and activate a level scene set (a level and its environment, stepping frames until
/// both are active), the first time in the process and warm, and to swap to the next set.
/// </summary>
public sealed class LoadBenchmark : IBenchmark
{
    public string Name => "load";

    public void Run(BenchReport report, bool quick)
    {
        var runtime = GameBench.NewRuntime(out _);
        double first = LevelSets.Load(runtime, 0);
        var warm = new FrameStats();
        int rounds = quick ? 6 : 30;
        for (int i = 1; i <= rounds; i++) warm.Add(LevelSets.Load(runtime, i));
        report.Figure(Name, "first", first, "ms", "< 100");
        report.Figure(Name, "swap_median", warm.Median, "ms", "< 20");
        report.Figure(Name, "swap_worst", warm.Worst, "ms");
        report.Note($"load: {rounds} swaps between {LevelSets.Sets.Length} shipped level sets; the first load includes reading the content and compiling the code it runs");
    }
}
