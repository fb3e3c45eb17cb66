using System.Globalization;
using System.Text.RegularExpressions;

namespace Throng.Desktop.Tests;

/// <summary>A long run of the bot in one process: nothing may go wrong and nothing may pile up from level to level.</summary>
public sealed partial class AutoplaySoakTests
{
    [GeneratedRegex(@"^autoplay: level (\d+) starts with (\d+) objects, (\d+) tweens, (\d+) routines, (\d+) delayed calls, (\d+) colliders, ([\d.]+) MB managed$")]
    private static partial Regex StartLine();

    private readonly record struct Figures(int Objects, int Tweens, int Routines, int Calls, int Colliders);

    [Fact]
    public void TwentyLevels_NoErrorOrWarning_TheSameFiguresEachTimeALevelComesRound()
    {
        using var data = new TempFolder();

        var r = ProgramProcess.Run(["--headless", "--autoplay", "--levels", "20", "--save-dir", data.Path], timeoutSeconds: 240);

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Output} {r.Error}");
        var lines = AutoplayTests.Lines(r.Output).ToList();
        Assert.DoesNotContain(lines, l => l.StartsWith("error:", StringComparison.Ordinal) || l.StartsWith("warning:", StringComparison.Ordinal));
        Assert.Equal(20, AutoplayTests.Levels(r.Output).Count(l => l.Result == "won"));

        var starts = new Dictionary<int, (Figures Figures, double Megabytes)>();
        foreach (var m in lines.Select(l => StartLine().Match(l)).Where(m => m.Success))
        {
            int At(int g) => int.Parse(m.Groups[g].Value, CultureInfo.InvariantCulture);
            starts[At(1)] = (new Figures(At(2), At(3), At(4), At(5), At(6)), double.Parse(m.Groups[7].Value, CultureInfo.InvariantCulture));
        }
        Assert.Equal(20, starts.Count);
        // Twelve levels and three environments: level k + 12 is the same pair of scenes as level k.
        for (int k = 1; k <= 8; k++) Assert.Equal(starts[k].Figures, starts[k + 12].Figures);
        double firstRound = Enumerable.Range(1, 12).Max(k => starts[k].Megabytes);
        Assert.True(starts.Values.Max(s => s.Megabytes) < firstRound + 8, $"managed memory grew from {firstRound} MB");
    }
}
