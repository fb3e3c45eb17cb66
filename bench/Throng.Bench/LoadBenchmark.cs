using System.Diagnostics;
using Throng.Desktop;
using Throng.Desktop.Hosting;
using Throng.Engine.Core;

namespace Throng.Bench;

/// <summary>
/// Time to load and activate a level scene set (a level and its environment, stepping frames until
/// both are active). The first load is the game's own, in this process before anything else ran: the
/// game starts headless as the player starts it, and the time runs from the core scene being loaded to
/// the first level set being ready, compiling the code it runs included. Then swaps between shipped
/// sets in a warm process.
/// </summary>
public sealed class LoadBenchmark : IBenchmark
{
    public string Name => "load";

    /// <summary>The argument that makes the process time the game's first load and print it, nothing else.</summary>
    public const string FirstLoadArgument = "--first-load";

    public void Run(BenchReport report, bool quick)
    {
        double? first = FirstLoadInFreshProcess(out string? failure);
        var runtime = GameBench.NewRuntime(out _);
        var warm = new FrameStats();
        int rounds = quick ? 6 : 30;
        LevelSets.Load(runtime, 0);
        for (int i = 1; i <= rounds; i++) warm.Add(LevelSets.Load(runtime, i));
        if (first is { } ms) report.Figure(Name, "first", ms, "ms", "< 100");
        else report.Note($"load: the game's first level set was not timed: {failure}");
        report.Figure(Name, "swap_median", warm.Median, "ms", "< 20");
        report.Figure(Name, "swap_worst", warm.Worst, "ms");
        report.Note($"load: the first is the game's start-up in a process of its own, from \"Loaded Core\" to its first level set loaded; then {rounds} swaps between {LevelSets.Sets.Length} shipped level sets");
    }

    /// <summary>Runs this program again with <see cref="FirstLoadArgument"/>, so that nothing ran before the load.</summary>
    private static double? FirstLoadInFreshProcess(out string? failure)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, RedirectStandardError = true };
        if (!Path.GetFileNameWithoutExtension(Environment.ProcessPath!).Equals("Throng.Bench", StringComparison.Ordinal))
            start.ArgumentList.Add(typeof(LoadBenchmark).Assembly.Location);
        start.ArgumentList.Add(FirstLoadArgument);
        using var child = Process.Start(start)!;
        string output = child.StandardOutput.ReadToEnd();
        string errors = child.StandardError.ReadToEnd();
        child.WaitForExit();
        if (child.ExitCode == 0 && double.TryParse(output.Trim(), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out double ms))
        {
            failure = null;
            return ms;
        }
        failure = $"exit code {child.ExitCode}: {output.Trim()} {errors.Trim()}";
        return null;
    }

    /// <summary>What the process run with <see cref="FirstLoadArgument"/> does: the game's first load, in ms on the output.</summary>
    public static int PrintFirstLoad()
    {
        if (FirstLoadInGame(out string? failure) is not { } ms)
        {
            Console.WriteLine(failure);
            return 1;
        }
        Console.WriteLine(ms.ToString("F3", System.Globalization.CultureInfo.InvariantCulture));
        return 0;
    }

    private static double? FirstLoadInGame(out string? failure)
    {
        string saves = Path.Combine(Path.GetTempPath(), "throng-load-" + Guid.NewGuid().ToString("N"));
        var marks = new Marks();
        try
        {
            var options = new HostOptions { Headless = true, Frames = 240, SaveDir = saves };
            using var host = new GameHost(options, TextWriter.Null, useColor: false, script: null, contentFolder: GameBench.ContentFolder());
            host.Logger.AddSink(marks);
            int code = host.Run(_ => GameSetup.Start(host));
            if (code != 0)
            {
                failure = $"the game ended with exit code {code}";
                return null;
            }
        }
        finally
        {
            if (Directory.Exists(saves)) Directory.Delete(saves, recursive: true);
        }
        failure = marks.Start is null ? "no \"Loaded Core\" line" : marks.End is null ? "no \"SceneLoaded\" line" : null;
        return marks.Start is { } start && marks.End is { } end ? Stopwatch.GetElapsedTime(start, end).TotalMilliseconds : null;
    }

    /// <summary>The moments of the game's log lines that open and close its first level set.</summary>
    private sealed class Marks : ILogSink
    {
        public long? Start;
        public long? End;

        public void Write(in LogEntry entry)
        {
            string text = entry.PlainText;
            if (Start is null && text.EndsWith("Loaded Core", StringComparison.Ordinal)) Start = Stopwatch.GetTimestamp();
            else if (Start is not null && End is null && text.EndsWith("SceneLoaded", StringComparison.Ordinal)) End = Stopwatch.GetTimestamp();
        }
    }
}
