using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Throng.Desktop.Hosting;

namespace Throng.Desktop.Tests;

/// <summary>A long run of the bot in one process: nothing may go wrong and nothing may pile up from level to level.</summary>
public sealed partial class AutoplaySoakTests
{
    [GeneratedRegex(@"^autoplay: level (\d+) starts with (\d+) objects, (\d+) tweens, (\d+) routines, (\d+) delayed calls, (\d+) colliders, ([\d.]+) MB managed$")]
    private static partial Regex StartLine();

    private readonly record struct Figures(int Objects, int Tweens, int Routines, int Calls, int Colliders);

    /// <summary>A copy of the shipped content whose level list comes round again after its last level.</summary>
    private static string ListCycleContent(string folder)
    {
        string from = ContentFolder.FindDefault()!, to = Path.Combine(folder, "content");
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        string settings = Path.Combine(to, "Settings", "LevelSettings.asset.json");
        File.WriteAllText(settings, File.ReadAllText(settings).Replace("\"generateAfterLast\": true", "\"generateAfterLast\": false", StringComparison.Ordinal));
        return to;
    }

    /// <summary>Levels until the same level comes round with the same environment: the lists step together.</summary>
    private static int Round()
    {
        string path = Path.Combine(ContentFolder.FindDefault()!, "Settings", "LevelSettings.asset.json");
        using var doc = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
        int levels = doc.RootElement.GetProperty("levels").GetArrayLength();
        int environments = doc.RootElement.GetProperty("environments").GetArrayLength();
        int round = levels;
        while (round % environments != 0) round += levels;
        return round;
    }

    [Fact]
    public void TwentyLevelsOrMore_NoErrorOrWarning_TheSameFiguresEachTimeALevelComesRound()
    {
        using var data = new TempFolder();
        int round = Round();
        int played = Math.Max(20, round + 5);

        // The list's own cycle, so that levels come round: past the last, the shipped content plays generated levels.
        string content = ListCycleContent(data.Path);
        // The managed figure of each level measured after a full collection, so garbage not yet collected does not read as kept.
        var r = ProgramProcess.Run(["--headless", "--autoplay", "--levels", played.ToString(CultureInfo.InvariantCulture), "--save-dir", data.Path, "--content", content],
            new Dictionary<string, string?> { ["THRONG_MEASURE_MEMORY"] = "1" }, timeoutSeconds: 300);

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Output} {r.Error}");
        var lines = AutoplayTests.Lines(r.Output).ToList();
        Assert.DoesNotContain(lines, l => l.StartsWith("error:", StringComparison.Ordinal) || l.StartsWith("warning:", StringComparison.Ordinal));
        Assert.Equal(played, AutoplayTests.Levels(r.Output).Count(l => l.Result == "won"));

        var starts = new Dictionary<int, (Figures Figures, double Megabytes)>();
        foreach (var m in lines.Select(l => StartLine().Match(l)).Where(m => m.Success))
        {
            int At(int g) => int.Parse(m.Groups[g].Value, CultureInfo.InvariantCulture);
            starts[At(1)] = (new Figures(At(2), At(3), At(4), At(5), At(6)), double.Parse(m.Groups[7].Value, CultureInfo.InvariantCulture));
        }
        Assert.Equal(played, starts.Count);
        for (int k = 1; k + round <= played; k++) Assert.Equal(starts[k].Figures, starts[k + round].Figures);
        // Once every level has been played, what the engine keeps at its largest (the buffers of the
        // biggest fight) is kept; from there on nothing may pile up.
        double firstRound = Math.Max(Enumerable.Range(1, round).Max(k => starts[k].Megabytes), starts[round + 1].Megabytes);
        Assert.True(starts.Values.Max(s => s.Megabytes) < firstRound + 8, $"managed memory grew from {firstRound} MB");
    }
}
