/*
 * Checks the program from outside through ProgramProcess: its exit codes, its messages and where
 * it writes its log. Runs that write files get a temporary folder, named by option or by
 * environment variable.
 */
namespace Throng.Desktop.Tests;

/// <summary>The real program as a process, as a player or CI starts it.</summary>
public sealed class ProgramProcessTests
{
    [Fact]
    public void HeadlessRun_Exits0_AndWritesItsLog()
    {
        using var data = new TempFolder();
        var r = ProgramProcess.Run(["--headless", "--frames", "120", "--save-dir", data.Path]);

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Output} {r.Error}");
        Assert.Contains("headless", r.Output);
        Assert.DoesNotContain("\u001b[", r.Output); // not a terminal: no colour codes
        Assert.Contains("info: Throng: seed 1", File.ReadAllText(data.File("throng.log")));
    }

    [Fact]
    public void BadOption_Exits2_WithAMessage()
    {
        // The bad value must be reported on the error stream, not the ordinary output.
        var r = ProgramProcess.Run(["--headless", "--frames", "many"]);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("--frames: expected a whole number of 1 or more, got 'many'", r.Error);
    }

    [Fact]
    public void DataFolder_ComesFromTheEnvironment_WhenNoOptionNamesOne()
    {
        using var data = new TempFolder();
        // ProgramProcess.Run drops any inherited THRONG_DATA_DIR before adding this one, so the
        // folder found can only be the one given here.
        var r = ProgramProcess.Run(["--headless", "--frames", "1"], new Dictionary<string, string?> { ["THRONG_DATA_DIR"] = data.Path });
        Assert.Equal(0, r.ExitCode);
        Assert.True(File.Exists(data.File("throng.log")));
    }
}
