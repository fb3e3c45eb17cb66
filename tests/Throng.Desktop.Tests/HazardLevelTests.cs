/*
 * Plays Level10 through the real program with a fixed script and follows the crowds through the
 * four report lines it prints. The script taps past one hazard after another and reports before
 * the next tap, so each of the first three reports shows what the hazard before it has done.
 */
namespace Throng.Desktop.Tests;

/// <summary>The shipped level of every hazard, played headless by the taps of its screenshot script.</summary>
public sealed class HazardLevelTests
{
    private const string Script = $"""
        150 {Steps.TapButton}    # start
        170 tap-world 0 0 5      # between the two holes
        268 report
        270 tap-world -0.4 0 10  # beside the hammer
        368 report
        370 tap-world 0 0 14     # onto the button wired to the bomb
        470 report
        480 tap-world 4.3 0 22
        540 tap-world 4.3 0 31
        600 tap-world 2.7 0 36
        660 tap-world 0 0 41     # at the last group
        900 report
        910 quit
        """;

    [Fact]
    public void TheLevelOfEveryHazard_CostsFightersInTheHolesAndUnderTheHammer_TheBombEmptiesItsGroup_AndTheLevelIsWon()
    {
        using var data = new TempFolder();
        File.WriteAllText(data.File("level04.txt"), Script);

        var r = ProgramProcess.Run(["--headless", "--level", "Level10", "--script", data.File("level04.txt"), "--save-dir", data.Path]);

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Output} {r.Error}");
        var reports = r.Output.Split('\n').Where(l => l.StartsWith("report: ", StringComparison.Ordinal)).ToList();
        Assert.Equal(4, reports.Count);
        // Finds the crowd by name and reads the first count after it; 8 is the length of the key
        // "count": with its quotes and colon. A crowd that is not in the report gives -1, which
        // fails the checks below instead of passing for an empty group.
        int Count(string report, string crowd)
        {
            string key = $"\"name\":\"{crowd}\",\"type\":";
            int at = report.IndexOf(key, StringComparison.Ordinal);
            if (at < 0) return -1;
            int c = report.IndexOf("\"count\":", at, StringComparison.Ordinal) + 8;
            return int.Parse(report[c..report.IndexOfAny([',', '}'], c)]);
        }
        int afterHoles = Count(reports[0], "PlayerCrowd"), afterHammer = Count(reports[1], "PlayerCrowd");
        Assert.InRange(afterHoles, 1, 23);
        // The hammer must cost at least one more fighter and leave one: with 20 left after the
        // holes, 1 to 19 pass.
        Assert.InRange(afterHammer, 1, afterHoles - 1);
        Assert.Equal(0, Count(reports[2], "BombGroup"));
        Assert.Contains("\"progress\":\"Completed\"", reports[3]);
        Assert.DoesNotContain("error", r.Output, StringComparison.OrdinalIgnoreCase);
    }
}
