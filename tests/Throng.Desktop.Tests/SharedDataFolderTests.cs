namespace Throng.Desktop.Tests;

/// <summary>Two runs of the game on one data folder: the second plays without saving, and leaves the folder to the first.</summary>
public sealed class SharedDataFolderTests
{
    private const int SigKill = 9;

    [Fact]
    public void ASecondRunOnTheSameFolder_PlaysWithoutSaving_AndTheFolderIsFreeOnceTheFirstIsKilled()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var data = new TempFolder();
        File.WriteAllText(data.File("save.json"), "{\"Progress\": {\"_levelCount\": 2, \"_levelSceneIndex\": 1, \"_enviSceneIndex\": 1, \"_winStreak\": 0, \"_failStreak\": 0}}");
        using var first = new RunningProgram(["--headless", "--save-dir", data.Path]);
        Assert.True(first.WaitForLine("SceneLoaded"), first.Output);
        string log = File.ReadAllText(data.File("throng.log"));
        var before = Snapshot(data.Path);

        // The bot wins a level in the second run: a save it must not write.
        var second = ProgramProcess.Run(["--headless", "--autoplay", "--levels", "1", "--save-dir", data.Path]);

        Assert.True(second.ExitCode == 0, second.Output + second.Error);
        Assert.Contains("in use by another run of the game", second.Output);
        Assert.Contains("autoplay: level 2 won", second.Output);
        Assert.Equal(before, Snapshot(data.Path));
        Assert.StartsWith(log, File.ReadAllText(data.File("throng.log")));

        // A crash of the first lets the folder go: the next run has it.
        first.Signal(SigKill);
        first.WaitForExit();
        var third = ProgramProcess.Run(["--headless", "--frames", "10", "--save-dir", data.Path]);
        Assert.Equal(0, third.ExitCode);
        Assert.DoesNotContain("in use", third.Output);
    }

    // Names and contents of the folder's files, the log apart (the first run goes on writing it) and the lock (held, so not readable).
    private static string Snapshot(string folder) => string.Join("\n",
        Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
            .Where(f => Path.GetFileName(f) != "throng.log")
            .Order(StringComparer.Ordinal)
            .Select(f => Path.GetFileName(f) == "throng.lock" ? f : $"{Path.GetRelativePath(folder, f)}: {File.ReadAllText(f)}"));
}
