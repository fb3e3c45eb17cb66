using System.Reflection;

namespace Throng.Bench;

/// <summary>
/// Runs the benchmarks: all of them, or those named on the command line. --quick runs short versions.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        bool quick = args.Contains("--quick");
        var names = args.Where(a => !a.StartsWith("--", StringComparison.Ordinal)).ToHashSet(StringComparer.OrdinalIgnoreCase);
        var all = typeof(Program).Assembly.GetTypes()
            .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
            .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
            .OrderBy(b => b.Name, StringComparer.Ordinal)
            .ToList();
        var report = new BenchReport(Console.Out);
        report.Note($"machine: {Environment.ProcessorCount} cores, {System.Runtime.InteropServices.RuntimeInformation.OSDescription}, .NET {Environment.Version}");
        int ran = 0;
        foreach (var bench in all)
        {
            if (names.Count > 0 && !names.Contains(bench.Name)) continue;
            bench.Run(report, quick);
            ran++;
        }
        if (ran == 0) Console.Error.WriteLine($"No benchmark named {string.Join(", ", names)}; known: {string.Join(", ", all.Select(b => b.Name))}");
        return ran == 0 ? 1 : 0;
    }
}
