/*
 * Covers play beyond the listed levels and the lasting of saved bests, through the program run as
 * a separate process. One test starts from a save that stands just past the list and lets the bot
 * play on into generated levels. Another has --generate write levels to a folder, checks that
 * folder and plays a level from it. The last kills the program once a best has reached the disk
 * and reads the save again. ListLength takes its counts from the shipped settings, so the expected
 * numbers follow the list as it grows.
 */
using System.Text.Json;
using Throng.Desktop.Hosting;

namespace Throng.Desktop.Tests;

/// <summary>Levels past the end of the list, as the program offers and writes them, and bests that outlive a crash.</summary>
public sealed class DepthTests
{
    /// <summary>
    /// The kill signal on Linux. A process cannot catch it, so the program gets no chance to save
    /// on its way out.
    /// </summary>
    private const int SigKill = 9;

    /// <summary>
    /// Counts the entries of the named list in the shipped LevelSettings; the save built below
    /// needs "environments" as well as "levels".
    /// </summary>
    private static int ListLength(string list = "levels")
    {
        string path = Path.Combine(ContentFolder.FindDefault()!, "Settings", "LevelSettings.asset.json");
        using var doc = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
        return doc.RootElement.GetProperty(list).GetArrayLength();
    }

    // The save of a player who has just won the last level of the list (the indices step round as they always have).
    private static string SaveAfterLast(int list) =>
        $$"""{ "Progress": { "_levelCount": {{list + 1}}, "_levelSceneIndex": 0, "_enviSceneIndex": {{list % ListLength("environments")}}, "_winStreak": 1, "_failStreak": 0 } }""";

    [Fact]
    public void PastTheLastLevel_TheBotPlaysAGeneratedLevel_ProvenFirst_AndItsBestIsSaved()
    {
        using var data = new TempFolder();
        int list = ListLength();
        // The save must be in place before the program starts, as it decides which level is played
        // first.
        File.WriteAllText(data.File("save.json"), SaveAfterLast(list));

        var r = ProgramProcess.Run(["--headless", "--autoplay", "--levels", "2", "--save-dir", data.Path], timeoutSeconds: 300);

        Assert.True(r.ExitCode == 0, r.Output + r.Error);
        // Stops before the seed, which the test does not know; what follows it is left open in the
        // checks.
        string next = $"Generated-{list + 1}-seed-";
        Assert.Contains($"autoplay: level {list + 1} is {next}", r.Output);
        Assert.Contains($"autoplay: level {list + 1} won", r.Output);
        Assert.Contains($"autoplay: level {list + 2} is Generated-{list + 2}-seed-", r.Output);
        using var save = JsonDocument.Parse(File.ReadAllText(data.File("save.json")));
        var bests = save.RootElement.GetProperty("Bests").EnumerateArray().ToList();
        Assert.Contains(bests, b => b.GetProperty("level").GetInt32() == list + 1 && b.GetProperty("scene").GetString()!.StartsWith(next, StringComparison.Ordinal) && b.GetProperty("stars").GetInt32() >= 1);
        // The save began at list + 1 and two wins each add one. With 10 listed levels the count
        // goes from 11 to 13.
        Assert.Equal(list + 3, save.RootElement.GetProperty("Progress").GetProperty("_levelCount").GetInt32());
    }

    [Fact]
    public void Generate_WritesLevelsThatPassTheCheck_AndThatLevelPlays()
    {
        using var folder = new TempFolder();
        string target = folder.File("more");

        var made = ProgramProcess.Run(["--generate", "2", target], timeoutSeconds: 300);

        Assert.True(made.ExitCode == 0, made.Output + made.Error);
        // Cutting ".scene.json" off the file name leaves the scene name, which is the form that
        // --level takes below.
        var names = Directory.EnumerateFiles(Path.Combine(target, "Scenes"), "Generated-*.scene.json").Select(f => Path.GetFileName(f)[..^".scene.json".Length]).Order().ToList();
        Assert.Equal(2, names.Count);
        Assert.Contains("generate: 2 of 2 levels written", made.Output);
        // The new folder is checked and later played through --content on its own, so it must hold
        // everything a level needs and not just the scenes.
        var check = ProgramProcess.Run(["--check-content", "--content", target]);
        Assert.True(check.ExitCode == 0, check.Output);
        File.WriteAllText(folder.File("s.txt"), "150 report\n151 quit\n");
        var play = ProgramProcess.Run(["--headless", "--content", target, "--level", names[0], "--script", folder.File("s.txt"), "--save-dir", folder.File("data")]);
        Assert.True(play.ExitCode == 0, play.Output + play.Error);
        Assert.Contains($"\"scene\":\"{names[0]}\"", play.Output);
    }

    /// <summary>
    /// --generate takes two values, a count of 1 or more and a folder, both as separate arguments.
    /// The parser itself throws, so a bad call ends before anything is written.
    /// </summary>
    [Theory]
    [InlineData("--generate")]
    [InlineData("--generate 3")]
    [InlineData("--generate 0 dir")]
    [InlineData("--generate=3 dir")]
    public void Generate_NeedsACountAndAFolder(string args) =>
        Assert.Throws<CommandLineException>(() => CommandLine.Parse(args.Split(' ')));

    [Fact]
    public void ABestSurvivesAKill_AsTheProgressDoes()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var data = new TempFolder();
        File.WriteAllText(data.File("s.txt"), "150 tap 270 780\n400 tap-world 0 0 8\n");
        using var run = new RunningProgram(["--headless", "--script", data.File("s.txt"), "--save-dir", data.Path]);
        Assert.True(run.WaitForLine("Completed"), run.Output);
        // The line seen above does not prove that the file is written, so this polls for up to ten
        // seconds until the best is in the save. Only then is the kill a fair test.
        Assert.True(SpinWait.SpinUntil(() => File.Exists(data.File("save.json")) && File.ReadAllText(data.File("save.json")).Contains("Bests", StringComparison.Ordinal), 10_000));

        run.Signal(SigKill);
        // Waits for the process to be gone, so that the save is read in its final state.
        run.WaitForExit();

        using var save = JsonDocument.Parse(File.ReadAllText(data.File("save.json")));
        Assert.Equal(1, save.RootElement.GetProperty("Bests")[0].GetProperty("level").GetInt32());
        // Level 1 was won, so the saved count already stands at 2: the best and the progress both
        // outlived the kill.
        Assert.Equal(2, save.RootElement.GetProperty("Progress").GetProperty("_levelCount").GetInt32());
    }
}
