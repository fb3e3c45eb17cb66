using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Characters.Base;
using Throng.Desktop.Autoplay;
using Throng.Desktop.Hosting;
using Throng.Engine.Core;

namespace Throng.Bench;

/// <summary>
/// The autoplay plays level after level headless in this process, on the shipped content and a save
/// folder of its own. At each level start: the managed heap, the process's working set, the live
/// scene objects and the fighters the pools hold. Nothing may grow from one round of the levels to
/// the next.
/// </summary>
public sealed partial class SoakBenchmark : IBenchmark
{
    [GeneratedRegex(@"^autoplay: level (\d+) starts with (\d+) objects, .* ([\d.]+) MB managed$")]
    private static partial Regex StartLine();

    public string Name => "soak";

    public void Run(BenchReport report, bool quick)
    {
        int levels = quick ? 8 : 50;
        string saves = Path.Combine(Path.GetTempPath(), "throng-soak-" + Guid.NewGuid().ToString("N"));
        var starts = new List<LevelStart>();
        var output = new StringWriter();
        var options = new HostOptions { Headless = true, Autoplay = true, Levels = levels, SaveDir = saves };
        var clock = Stopwatch.StartNew();
        int code;
        try
        {
            code = AutoplayRun.Run(options, output, useColor: false, script: null, content: GameBench.ContentFolder(),
                started: host => host.Logger.AddSink(new StartRecorder(host.Runtime, starts)));
        }
        finally
        {
            if (Directory.Exists(saves)) Directory.Delete(saves, recursive: true);
        }
        if (code != 0 || starts.Count == 0)
        {
            report.Note($"soak: the autoplay ended with exit code {code} after {starts.Count} level starts: {output.ToString().Trim()}");
            return;
        }

        // The first round of the levels fills caches and compiles code; growth is judged after it.
        int round = LevelRound();
        var settled = starts.Count > round ? starts.Skip(round).ToList() : starts;
        report.Figure(Name, "levels", starts.Count, "levels");
        report.Figure(Name, "seconds", clock.Elapsed.TotalSeconds, "s");
        report.Figure(Name, "heap_after_first_round", settled[0].HeapMb, "MB");
        report.Figure(Name, "heap_last", starts[^1].HeapMb, "MB");
        report.Figure(Name, "heap_max_rise_same_level", MaxRiseSameLevel(starts, round, s => s.HeapMb), "MB", "~0");
        report.Figure(Name, "working_set_after_first_round", settled[0].WorkingSetMb, "MB");
        report.Figure(Name, "working_set_last", starts[^1].WorkingSetMb, "MB");
        report.Figure(Name, "live_objects_max_rise_same_level", MaxRiseSameLevel(starts, round, s => s.Objects), "objects", "0");
        report.Figure(Name, "pooled_fighters_max_rise_same_level", MaxRiseSameLevel(starts, round, s => s.Fighters), "fighters", "0");
        report.Figure(Name, "pooled_fighters_max", starts.Max(s => s.Fighters), "fighters");
        if (starts.Count <= round) report.Note($"soak: {starts.Count} levels are less than a round of {round}: nothing to compare level by level");
        report.Note($"soak: {round} levels a round; live objects at the level starts {string.Join(" ", starts.Select(s => s.Objects))}");
        report.Note($"soak: managed MB at the level starts {string.Join(" ", starts.Select(s => s.HeapMb.ToString("F1", CultureInfo.InvariantCulture)))}");
    }

    private readonly record struct LevelStart(int Level, int Objects, double HeapMb, double WorkingSetMb, int Fighters);

    /// <summary>Levels until the same level comes round with the same environment: the two lists of the level settings step together.</summary>
    private static int LevelRound()
    {
        string path = Path.Combine(GameBench.ContentFolder(), "Settings", "LevelSettings.asset.json");
        using var doc = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
        int levels = doc.RootElement.GetProperty("levels").GetArrayLength();
        int environments = doc.RootElement.GetProperty("environments").GetArrayLength();
        int round = levels;
        while (round % environments != 0) round += levels;
        return round;
    }

    /// <summary>The largest rise of a figure between a level start and the start of the same level a round earlier.</summary>
    private static double MaxRiseSameLevel(List<LevelStart> starts, int round, Func<LevelStart, double> figure)
    {
        double worst = 0;
        // From the second round on: the first fills caches and pools.
        for (int i = starts.Count > 2 * round ? 2 * round : round; i < starts.Count; i++) worst = Math.Max(worst, figure(starts[i]) - figure(starts[i - round]));
        return worst;
    }

    /// <summary>Hears the autoplay's level-start line and takes the figures at that moment.</summary>
    private sealed class StartRecorder(Runtime runtime, List<LevelStart> starts) : ILogSink
    {
        public void Write(in LogEntry entry)
        {
            var m = StartLine().Match(entry.PlainText);
            if (!m.Success) return;
            starts.Add(new LevelStart(
                int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture),
                int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture),
                double.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture),
                Process.GetCurrentProcess().WorkingSet64 / 1048576.0,
                Fighters(runtime)));
        }

        /// <summary>Fighters alive or waiting in their pools, over every loaded scene.</summary>
        private static int Fighters(Runtime runtime)
        {
            int n = 0;
            foreach (var scene in runtime.LoadedScenes)
                foreach (var root in scene.RootObjects)
                    n += root.GetComponentsInChildren<Character>(includeInactive: true).Count;
            return n;
        }
    }
}
