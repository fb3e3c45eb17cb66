using System.Reflection;

namespace Throng.Bench;

/// <summary>
/// Runs the benchmarks: all of them, or those named on the command line. --quick runs short versions.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Contains(LoadBenchmark.FirstLoadArgument)) return LoadBenchmark.PrintFirstLoad();
        if (args.Contains(Difficulty.Argument)) return Difficulty.Run(args, Console.Out);
        bool quick = args.Contains("--quick");
        var names = args.Where(a => !a.StartsWith("--", StringComparison.Ordinal)).ToHashSet(StringComparer.OrdinalIgnoreCase);
        var all = typeof(Program).Assembly.GetTypes()
            .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
            .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
            .OrderBy(b => b.Name, StringComparer.Ordinal)
            .ToList();
        var report = new BenchReport(Console.Out);
        report.Note($"machine: {Environment.ProcessorCount} cores usable ({CoreCount()} on the machine), {System.Runtime.InteropServices.RuntimeInformation.OSDescription}, .NET {Environment.Version}");
        int ran = 0;
        foreach (var bench in all)
        {
            if (names.Count > 0 && !names.Contains(bench.Name)) continue;
            bench.Run(report, quick);
            ran++;
        }
        // The plot shows both scaling scenarios: a run of only one of them leaves the plot as it is.
        if (!quick && Scaling.Battle.Count > 1 && Scaling.Tap.Count > 1 && ScalingPlot.Write(Path.Combine(GameBench.RepoRoot(), "docs", "performance-scaling.png")) is { } png)
            report.Note($"plot: {png}");
        if (ran == 0) Console.Error.WriteLine($"No benchmark named {string.Join(", ", names)}; known: {string.Join(", ", all.Select(b => b.Name))}");
        return ran == 0 ? 1 : 0;
    }

    // ProcessorCount is what the affinity mask allows (one under taskset -c 0); the machine's own count is in /proc.
    private static string CoreCount()
    {
        try
        {
            return File.Exists("/proc/cpuinfo")
                ? File.ReadLines("/proc/cpuinfo").Count(l => l.StartsWith("processor", StringComparison.Ordinal)).ToString()
                : "unknown";
        }
        catch (IOException) { return "unknown"; }
    }
}
