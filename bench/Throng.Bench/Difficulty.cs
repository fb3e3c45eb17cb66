/*
 * Measures how often a bot wins each listed level by playing it in child processes, then turns the
 * counts into a report and an exit code. Run hands level indexes to parallel workers; each worker
 * calls Play, which starts one process and reads the win count from its output, and Title, which
 * describes the level. Workers share the rows array, where each fills the slot of its own level,
 * and the failures list and output writer, which they lock. When no game failed, Check runs before
 * Markdown, which quotes the broken rules, and Plot comes last; after a failure both documents
 * stay as they were.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Throng.Bench;

/// <summary>
/// The measured ramp (<c>--difficulty</c>): the clumsy bot plays every level of the list a number of
/// times, several games at once in processes of their own; the win rate per level goes into
/// <c>docs/difficulty.md</c> as a table with the ramp's two rules checked, and into <c>docs/difficulty.png</c>.
/// </summary>
internal static partial class Difficulty
{
    public const string Argument = "--difficulty";

    /// <summary>The first levels are won at least this often.</summary>
    private const double FirstLevelsRate = 0.9;

    /// <summary>
    /// Counted from the front of the list, as Check takes this many rows; a shorter list is held to
    /// the first rule in full.
    /// </summary>
    private const int FirstLevels = 5;

    /// <summary>No level is won this much less often than the level after it (a harder level before an easier one is a rest only if it is close).</summary>
    private const double LargestRise = 0.25;

    /// <summary>
    /// Number is the level's place in the list counted from 1, so it is one more than the index of
    /// its slot in rows.
    /// </summary>
    private sealed record Row(int Number, string Scene, string Title, int Won, int Tries)
    {
        /// <summary>
        /// The cast keeps the division from truncating: 17 of 20 is 0.85, not 0. Zero tries give 0
        /// rather than NaN, which would pass both of Check's comparisons unnoticed.
        /// </summary>
        public double Rate => Tries == 0 ? 0 : Won / (double)Tries;
    }

    /// <summary>Runs the measurement; 0 when both rules hold, 1 when one does not, 2 when a game could not be run.</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output)
    {
        int tries = Option(args, "--tries", 20);
        int jobs = Option(args, "--jobs", 6);
        string root = GameBench.RepoRoot();
        string content = GameBench.ContentFolder();
        var levels = Throng.Game.GameStartup.LevelList(content, out var problem);
        if (levels is null)
        {
            output.WriteLine($"difficulty: cannot read the level list: {problem}");
            return 2;
        }
        // The game is looked for beside the benchmark's own binaries, so it has to be built into
        // the same output folder.
        string desktop = Path.Combine(AppContext.BaseDirectory, "Throng.Desktop.dll");
        output.WriteLine($"difficulty: {levels.Count} levels, {tries} tries each, {jobs} games at once");
        var rows = new Row?[levels.Count];
        var failures = new List<string>();
        // One level at a time to each free worker, so one long level does not hold back those after it.
        var order = System.Collections.Concurrent.Partitioner.Create(Enumerable.Range(0, levels.Count), System.Collections.Concurrent.EnumerablePartitionerOptions.NoBuffering);
        // A worker blocks in Play while its game runs, so this limit is also the number of games
        // alive at once. Levels finish in any order, but writing by index keeps the table in list
        // order.
        Parallel.ForEach(order, new ParallelOptions { MaxDegreeOfParallelism = jobs }, i =>
        {
            string scene = levels[i];
            var (won, error) = Play(desktop, content, scene, tries);
            // A failure ends only this level's turn: its slot stays null and the other levels
            // still play, so one run names all the levels that failed.
            if (error is not null)
            {
                lock (failures) failures.Add($"{scene}: {error}");
                return;
            }
            rows[i] = new Row(i + 1, scene, Title(content, scene), won, tries);
            lock (output) output.WriteLine($"difficulty: level {i + 1} {scene} won {won} of {tries}");
        });
        foreach (var f in failures) output.WriteLine($"difficulty: {f}");
        if (failures.Count > 0) return 2;
        // With no failures each slot has been filled, which is what makes dropping the null check
        // here valid; the return above must stay before it.
        var table = rows.Select(r => r!).ToList();
        var broken = Check(table);
        File.WriteAllText(Path.Combine(root, "docs", "difficulty.md"), Markdown(table, tries, broken));
        Plot(table, Path.Combine(root, "docs", "difficulty.png"));
        foreach (var b in broken) output.WriteLine($"difficulty: {b}");
        output.WriteLine($"difficulty: wrote docs/difficulty.md and docs/difficulty.png; {(broken.Count == 0 ? "the ramp holds" : "the ramp does not hold")}");
        return broken.Count == 0 ? 0 : 1;
    }

    // One process plays the level's tries (its seeds are 1 to tries); its last lines say how many were won.
    private static (int Won, string? Error) Play(string desktop, string content, string scene, int tries)
    {
        // Redirecting the streams requires UseShellExecute to be off. Arguments go in one by one
        // through ArgumentList, so a content path with spaces needs no quoting.
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { desktop, "--headless", "--autoplay", "--clumsy", "--tries", tries.ToString(CultureInfo.InvariantCulture), "--level", scene, "--content", content })
            start.ArgumentList.Add(a);
        using var process = Process.Start(start) ?? throw new InvalidOperationException("dotnet did not start");
        // Errors are drained in the background while the output is read to its end. Read one after
        // the other, a child that filled the error pipe would wait for us while we waited for its
        // output to close.
        var errors = process.StandardError.ReadToEndAsync();
        string text = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        var match = ResultLine().Match(text);
        // A win count is accepted only from a run that exited with 0 and printed the result line.
        // Errors are put before the output, so Last quotes the output's final line, and the
        // errors' final line only when the output is blank.
        if (process.ExitCode != 0 || !match.Success)
            return (0, $"the run ended with {process.ExitCode}: {Last(errors.Result + text)}");
        return (int.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture), null);
    }

    /// <summary>
    /// The outer trim drops trailing line breaks, which would otherwise make the last piece empty;
    /// the inner one removes a carriage return.
    /// </summary>
    private static string Last(string text) => text.Trim().Split('\n').LastOrDefault()?.Trim() ?? "";

    // What each level is about: the first words of its scene file's opening comment, up to the colon.
    private static string Title(string content, string scene)
    {
        // Takes the first line that starts with two slashes, wherever it stands: "// Two gates:
        // wait" gives "Two gates", and without a colon the whole text is kept. A file that is
        // missing or has no such line gives an empty title, so a level's result is not lost for
        // want of one.
        try
        {
            foreach (var line in File.ReadLines(Path.Combine(content, "Scenes", scene + ".scene.json")))
            {
                string t = line.Trim();
                if (!t.StartsWith("//", StringComparison.Ordinal)) continue;
                t = t[2..].Trim();
                int colon = t.IndexOf(':');
                return colon > 0 ? t[..colon] : t;
            }
        }
        catch (IOException) { }
        return "";
    }

    /// <summary>
    /// Expects the rows in list order, and returns one sentence for each breach; an empty list
    /// means both rules hold.
    /// </summary>
    private static List<string> Check(List<Row> rows)
    {
        var broken = new List<string>();
        foreach (var r in rows.Take(FirstLevels))
            if (r.Rate < FirstLevelsRate) broken.Add($"level {r.Number} ({r.Scene}) is one of the first {FirstLevels} and is won only {Percent(r.Rate)} of the time");
        // Only a rise to the next level counts, never a drop. With 20 tries, 12 wins followed by
        // 17 is a rise of 0.25 and passes, the tiny margin absorbing rounding; 12 followed by 18
        // is 0.30 and breaks the rule.
        for (int i = 0; i + 1 < rows.Count; i++)
            if (rows[i + 1].Rate - rows[i].Rate > LargestRise + 1e-9)
                broken.Add($"level {rows[i].Number} ({rows[i].Scene}, {Percent(rows[i].Rate)}) is won much less often than the level after it ({Percent(rows[i + 1].Rate)})");
        return broken;
    }

    /// <summary>
    /// Rounds for display only; Check compares the exact rates, so 0.896 prints as 90 % and still
    /// misses a limit of 0.9.
    /// </summary>
    private static string Percent(double rate) => (rate * 100).ToString("0", CultureInfo.InvariantCulture) + " %";

    /// <summary>
    /// The tries, the limits and the rows are filled in from the run. The bot's delays and aim and
    /// the "six games at once" are fixed words, so a change to the bot or to the default of --jobs
    /// has to be made here too.
    /// </summary>
    private static string Markdown(List<Row> rows, int tries, List<string> broken)
    {
        var md = new StringBuilder();
        md.AppendLine("# Difficulty: the clumsy bot's win rate per level");
        md.AppendLine();
        md.AppendLine($"The clumsy bot (`--autoplay --clumsy`, README) plays every level of the list {tries} times, each try a fresh");
        md.AppendLine("game on that level with its own seed (1 to " + tries + "). It taps a few tenths of a second late (0.2 to 0.45 s),");
        md.AppendLine("up to a metre off its aim, and does not look ahead: it crosses a timed hazard as soon as it sees it turn");
        md.AppendLine("harmless, however long that lasts, and goes past a patrol when the patrol is far from its way now.");
        md.AppendLine();
        md.AppendLine($"The ramp's rules: the first {FirstLevels} levels are won at least {Percent(FirstLevelsRate)} of the time, and no level's rate is more than");
        md.AppendLine($"{LargestRise * 100:0} points below the rate of the level after it (a rest after a hard level is a small step, never a cliff).");
        md.AppendLine(broken.Count == 0 ? "Both hold." : "They do not hold: " + string.Join("; ", broken) + ".");
        md.AppendLine();
        md.AppendLine("Made by `dotnet run -c Release --project bench/Throng.Bench -- --difficulty` (six games at once).");
        md.AppendLine();
        md.AppendLine("<img src=\"difficulty.png\" width=\"720\" alt=\"The clumsy bot's win rate per level\">");
        md.AppendLine();
        md.AppendLine("| Level | Scene | Idea | Won | Rate |");
        md.AppendLine("|---:|---|---|---:|---:|");
        foreach (var r in rows) md.AppendLine($"| {r.Number} | {r.Scene} | {r.Title} | {r.Won} of {r.Tries} | {Percent(r.Rate)} |");
        return md.ToString();
    }

    private static void Plot(List<Row> rows, string path)
    {
        var plot = new ScottPlot.Plot();
        double[] x = rows.Select(r => (double)r.Number).ToArray();
        var bars = plot.Add.Bars(x, rows.Select(r => r.Rate * 100).ToArray());
        bars.Color = ScottPlot.Color.FromHex("#2F6FE4");
        plot.Title("The clumsy bot's win rate per level");
        plot.XLabel("level");
        plot.YLabel("won (%)");
        // Bars stand centred on 1 to the number of levels, so the limits leave 0.7 on either side;
        // 105 leaves a gap above a bar of 100 %.
        plot.Axes.SetLimits(0.3, rows.Count + 0.7, 0, 105);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        plot.SavePng(path, 1000, 500);
    }

    /// <summary>
    /// Finds the name followed by a whole number above zero. The style admits digits only, so
    /// "--tries 50" gives 50, while "-5", "0", text or a missing value falls back without a
    /// message.
    /// </summary>
    private static int Option(IReadOnlyList<string> args, string name, int fallback)
    {
        for (int i = 0; i + 1 < args.Count; i++)
            if (args[i] == name && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0) return n;
        return fallback;
    }

    /// <summary>
    /// Group 1 is the number won. The pattern must match the line the game prints, and it takes the
    /// scene name as one word without spaces; a change of wording there makes Play report a failed
    /// run.
    /// </summary>
    [GeneratedRegex(@"clumsy: level \d+ \S+ won (\d+) of \d+")]
    private static partial Regex ResultLine();
}
