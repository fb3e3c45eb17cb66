namespace Throng.Desktop.Tests;

/// <summary>A stop from outside ends the run as Ctrl+C does: after the frame, with the log written and exit 0.</summary>
public sealed class SignalTests
{
    private const int SigHup = 1, SigInt = 2, SigTerm = 15;

    [Theory]
    [InlineData(SigTerm)]
    [InlineData(SigHup)]
    public void Signal_EndsAHeadlessRun_AfterItsFrame_WithTheLogWritten(int signal) => EndsTheRun(signal);

    [InterruptFact]
    public void Interrupt_EndsAHeadlessRun_AfterItsFrame_WithTheLogWritten() => EndsTheRun(SigInt);

    private static void EndsTheRun(int signal)
    {
        if (!OperatingSystem.IsLinux()) return;
        using var data = new TempFolder();
        using var run = new RunningProgram(["--headless", "--save-dir", data.Path]);
        Assert.True(run.WaitForLine("SceneLoaded"), run.Output);

        run.Signal(signal);

        Assert.Equal(0, run.WaitForExit());
        Assert.Contains("SceneLoaded", File.ReadAllText(data.File("throng.log")));
    }

    [Fact]
    public void AutoplayEndedFromOutside_StillPrintsItsTotals()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var data = new TempFolder();
        using var run = new RunningProgram(["--headless", "--autoplay", "--save-dir", data.Path]);
        Assert.True(run.WaitForLine("autoplay: level 1 starts"), run.Output);

        run.Signal(SigTerm);

        // Ended early: not every level was played, so the run does not count as all won.
        int code = run.WaitForExit();
        Assert.True(code == 1, $"exit {code}:\n{run.Output}");
        Assert.Matches(@"autoplay: \d+ levels played, \d+ won \(\d+ on the first try\), \d+ given up; the run was ended before the last level", run.Output);
    }
}

/// <summary>
/// A fact for Ctrl+C from outside, reported skipped when this process ignores the interrupt (a shell
/// starts background jobs so), since the program under test then inherits the ignored signal.
/// </summary>
public sealed class InterruptFactAttribute : FactAttribute
{
    public InterruptFactAttribute()
    {
        if (InterruptIgnored()) Skip = "the interrupt signal is ignored in this process (a background job), so the program under test cannot receive it";
    }

    private static bool InterruptIgnored()
    {
        if (!OperatingSystem.IsLinux()) return false;
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith("SigIgn:", StringComparison.Ordinal))
                return (Convert.ToUInt64(line["SigIgn:".Length..].Trim(), 16) & (1UL << 1)) != 0;
        return false;
    }
}
