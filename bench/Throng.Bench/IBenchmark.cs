namespace Throng.Bench;

/// <summary>One benchmark scenario; found by reflection and run by name.</summary>
public interface IBenchmark
{
    /// <summary>Short name used on the command line ("core", "physics", "battle", ...).</summary>
    string Name { get; }

    /// <summary>Runs the scenario and prints one line per figure through <paramref name="report"/>.</summary>
    void Run(BenchReport report, bool quick);
}
