using System.Text.Json;

namespace Throng.Desktop.Tests;

/// <summary><c>--level NAME</c>: a run that starts on one level with its environment and leaves the save alone.</summary>
public sealed class LevelTrialTests
{
    [Fact]
    public void StartsOnTheLevel_WithItsEnvironment_AndMovesOnWithoutSaving()
    {
        using var data = new TempFolder();
        File.WriteAllText(data.File("trial.txt"), $"""
            150 {Steps.TapButton}    # start
            170 hold LeftShift
            171 press C              # won
            172 release LeftShift
            220 {Steps.TapButton}    # next
            280 report
            281 quit
            """);

        var r = ProgramProcess.Run(["--headless", "--level", "Level07", "--script", data.File("trial.txt"), "--save-dir", data.Path]);

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Output} {r.Error}");
        var loaded = r.Output.Split('\n').Where(l => l.StartsWith("[Throng][SceneController] Loaded ", StringComparison.Ordinal))
            .Select(l => l.Trim()["[Throng][SceneController] Loaded ".Length..]).ToList();
        // Level07 is the fifth level; the environments step with the levels: the fifth, then the sixth.
        Assert.Equal(["Core", "Main", "Level07", "Environment05", "Level04", "Environment06"], loaded);
        var report = JsonDocument.Parse(r.Output.Split('\n').Single(l => l.StartsWith("report: ", StringComparison.Ordinal))["report: ".Length..]).RootElement;
        Assert.Equal(6, report.GetProperty("level").GetInt32());
        // Nothing of the trial reaches the save: the next normal run starts where the player was.
        Assert.False(File.Exists(data.File("save.json")) && File.ReadAllText(data.File("save.json")).Contains("Progress", StringComparison.OrdinalIgnoreCase),
            File.Exists(data.File("save.json")) ? File.ReadAllText(data.File("save.json")) : "");
    }

    [Theory]
    [InlineData("Level99", "--level: there is no level 'Level99' in the level list of Settings/LevelSettings (the levels: Level01, ")]
    [InlineData("Main", "--level: there is no level 'Main'")]
    [InlineData("../Scenes/Level01", "--level: there is no level '../Scenes/Level01'")]
    public void ANameThatIsNoLevel_IsABadOption(string name, string message)
    {
        var error = new StringWriter();
        Assert.Equal(2, Program.Run(["--headless", "--frames", "1", "--level", name], new StringWriter(), error));
        Assert.Contains(message, error.ToString());
    }
}
