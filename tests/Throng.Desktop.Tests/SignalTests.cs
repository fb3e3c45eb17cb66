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

    /// <summary>The log file is made while the game is being set up, before the signal handlers could reach the game.</summary>
    public static TheoryData<int, bool> DuringTheStart => new()
    {
        { SigTerm, false },
        { SigHup, false },
        { SigTerm, true },
    };

    [Theory]
    [MemberData(nameof(DuringTheStart))]
    public void ASignalWhileTheGameIsSetUp_EndsTheRunTheSameWay(int signal, bool autoplay)
    {
        if (!OperatingSystem.IsLinux()) return;
        using var data = new TempFolder();
        string[] args = autoplay ? ["--headless", "--autoplay", "--save-dir", data.Path] : ["--headless", "--save-dir", data.Path];
        using var run = new RunningProgram(args);
        var until = DateTime.UtcNow.AddSeconds(60);
        while (!File.Exists(data.File("throng.log")) && DateTime.UtcNow < until) Thread.Sleep(1);

        run.Signal(signal);

        int code = run.WaitForExit();
        Assert.True(code == 0, $"exit {code}:\n{run.Output}");
    }

    [Fact]
    public void AutoplayEndedFromOutside_PrintsItsTotals_AndEndsAsAnyRunDoes()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var data = new TempFolder();
        using var run = new RunningProgram(["--headless", "--autoplay", "--save-dir", data.Path]);
        Assert.True(run.WaitForLine("autoplay: level 1 starts"), run.Output);

        run.Signal(SigTerm);

        // Not every level was played, and the totals say so; a stop from outside is still a normal end.
        int code = run.WaitForExit();
        Assert.True(code == 0, $"exit {code}:\n{run.Output}");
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
