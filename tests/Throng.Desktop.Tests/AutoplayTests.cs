/*
 * Runs the game with its bot and judges it by the lines it prints, its exit code and the save it
 * leaves. Lines cuts the output into clean lines and Levels picks the result of each try out of
 * them; the soak test reads its output through both, so a change here reaches it too. The tests
 * use temporary folders of their own, which keeps progress from passing between them. One test
 * calls the program inside the test process, because it has to move objects between frames.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Throng.Desktop.Hosting;

namespace Throng.Desktop.Tests;

/// <summary>The player bot on the real program and content, headless.</summary>
public sealed partial class AutoplayTests
{
    /// <summary>
    /// Fits one whole line: "autoplay: level 3 won in 24.5 s (try 1), largest crowd 31, largest
    /// enemy group 12" becomes (3, "won", 1). A line worded differently is skipped without an
    /// error, so changed wording shows up as missing levels.
    /// </summary>
    [GeneratedRegex(@"^autoplay: level (\d+) (won|lost) in \d+\.\d s \(try (\d+)\), largest crowd (\d+), largest enemy group (\d+)$")]
    private static partial Regex LevelLine();

    /// <summary>The level lines of a run: number, result, try.</summary>
    internal static List<(int Level, string Result, int Try)> Levels(string output) =>
        Lines(output).Select(l => LevelLine().Match(l)).Where(m => m.Success)
            .Select(m => (int.Parse(m.Groups[1].Value), m.Groups[2].Value, int.Parse(m.Groups[3].Value))).ToList();

    /// <summary>
    /// The carriage return has to go, or the end anchor of the patterns and the exact comparisons
    /// would fail on Windows line ends. Output that ends in a line break gives an empty last entry.
    /// </summary>
    internal static IEnumerable<string> Lines(string output) => output.Split('\n').Select(l => l.TrimEnd('\r'));

    [Fact]
    public void FirstThreeLevels_AreWon_OneLineEach_AndTheSaveMovesOn()
    {
        using var data = new TempFolder();

        var r = ProgramProcess.Run(["--headless", "--autoplay", "--levels", "3", "--save-dir", data.Path]);

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Output} {r.Error}");
        // Compares the whole list, so a lost try before a win fails the test just as a missing
        // level does.
        Assert.Equal([(1, "won", 1), (2, "won", 1), (3, "won", 1)], Levels(r.Output));
        Assert.Contains("autoplay: 3 levels played, 3 won (3 on the first try), 0 given up", Lines(r.Output));
        Assert.DoesNotContain(Lines(r.Output), l => l.StartsWith("error:", StringComparison.Ordinal));
        // The third win is kept too: the next start begins at level 4.
        using var save = JsonDocument.Parse(File.ReadAllText(data.File("save.json")));
        Assert.Equal(4, save.RootElement.GetProperty("Progress").GetProperty("_levelCount").GetInt32());
    }

    // Ended by its frame count, or by the bot's own limit on a try (the retry brings the group back).
    [Theory]
    [InlineData("900", "the run was ended before the last level")]
    [InlineData("", "autoplay: level 1 still running after 120 s; ending the try")]
    public async Task AGroupFlungFarAway_HoldsNoFrame_AndTheRunEndsAsItShould(string frames, string ending)
    {
        using var data = new TempFolder();
        var output = new StringWriter();
        bool flung = false;
        // An empty string leaves the --frames option out, and then only the bot's own limit can
        // end the try.
        string[] args = ["--headless", "--autoplay", "--levels", "1", "--save-dir", data.Path, .. frames.Length > 0 ? new[] { "--frames", frames } : []];
        // In the process, to move the group as play could (a blast, a bad patrol); the wait only
        // guards against a frame that never ends, which would hold the test for good.
        var run = Task.Run(() => Program.Run(args, output, output,
            started: host => host.FrameStepped += () =>
            {
                // Until an enemy group exists the search runs again after each frame. Once one has
                // been moved it stops for good, so the group that a retry brings back stays where
                // it is.
                if (flung) return;
                foreach (var combat in host.Runtime.FindAll<Characters.Battle.Combat>())
                    if (combat.type == Characters.CharacterType.Enemy)
                    {
                        // The value is finite as a float, but its square, 1e40, is beyond the
                        // float maximum of about 3.4e38, so a squared distance to the group
                        // becomes infinite.
                        combat.Placement.Position = new System.Numerics.Vector3(0f, 0f, 1e20f);
                        flung = true;
                    }
            }));
        // WhenAny returns the task that ended first; getting the delay back means the run was
        // still busy after 120 s. The output is read only after this, when the run no longer
        // writes to it.
        Assert.True(await Task.WhenAny(run, Task.Delay(TimeSpan.FromSeconds(120))) == run, "a frame of the bot never ended");
        // Without this the test could pass on a run in which no enemy group was ever found and
        // moved.
        Assert.True(flung);
        Assert.Contains(ending, output.ToString());
    }

    [Fact]
    public void AHopelessLevel_IsTriedThreeTimes_ThenGivenUp_AndTheNextOneIsPlayed()
    {
        using var folder = new TempFolder();
        string content = ShippedContent.WithHopelessLevel(Path.Combine(folder.Path, "content"), "Hopeless", "Level01");

        var r = ProgramProcess.Run(["--headless", "--autoplay", "--levels", "2", "--content", content, "--save-dir", folder.File("data")]);

        // One level given up is enough for exit code 1, even though the run reached its end and
        // won the next level.
        Assert.True(r.ExitCode == 1, $"exit {r.ExitCode}: {r.Output} {r.Error}");
        // The try number rises with each loss and starts again at 1 on the next level.
        Assert.Equal([(1, "lost", 1), (1, "lost", 2), (1, "lost", 3), (2, "won", 1)], Levels(r.Output));
        Assert.Contains("autoplay: level 1 given up after 3 tries", Lines(r.Output));
        Assert.Contains("autoplay: 2 levels played, 1 won (1 on the first try), 1 given up", Lines(r.Output));
    }

    // Twelve sweep back and forth across the whole field between ten and the four beyond: met on
    // the way they win, so the bot waits until they have passed, crosses, grows, then beats them.
    [Fact]
    public void APatrolTooBigToMeet_IsWaitedFor_ThenPassed()
    {
        using var folder = new TempFolder();
        string content = ShippedContent.CopyTo(Path.Combine(folder.Path, "content"));
        File.WriteAllText(Path.Combine(content, "Settings", "LevelSettings.asset.json"), """
            { "type": "LevelSettings", "mainScenes": ["Core", "Main"], "levels": ["Sweeper"], "environments": ["Environment01"] }
            """);
        // The patrol points lie at 0 and 28 from a group placed at x -14, so it sweeps between x
        // -14 and 14 at z 15. That line cuts the straight way from the ten (x 10, z 0) to the four
        // (x 10, z 32).
        File.WriteAllText(Path.Combine(content, "Scenes", "Sweeper.scene.json"), """
            { "objects": [ { "name": "Sweeper", "children": [
              { "name": "SplashParent" },
              { "template": "Prefabs/Ground", "name": "Ground", "position": [0, 0, 16], "scale": [32, 1, 46] },
              { "template": "Prefabs/PlayerCrowd", "name": "PlayerCrowd", "position": [10, 0, 0], "override": { "PlayerHandler": { "initialPlayerCount": 10 } } },
              { "name": "Enemies", "components": [ { "type": "EnemyParent" } ], "children": [
                { "template": "Prefabs/EnemyCrowd", "name": "Sweeper", "position": [-14, 0, 15], "override": { "PlayerHandler": { "initialPlayerCount": 12 } },
                  "children": [ { "name": "Patrol", "components": [ { "type": "PatrolMovement", "patrolType": "BackForth" } ],
                    "children": [ { "name": "PatrolPoint", "position": [0, 0.1, 0] }, { "name": "PatrolPoint", "position": [28, 0.1, 0] } ] } ] },
                { "template": "Prefabs/EnemyCrowd", "name": "Beyond", "position": [10, 0, 32], "override": { "PlayerHandler": { "initialPlayerCount": 4 } } } ] } ] } ] }
            """);

        var r = ProgramProcess.Run(["--headless", "--autoplay", "--levels", "1", "--content", content, "--save-dir", folder.File("data")]);

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Output} {r.Error}");
        Assert.Equal([(1, "won", 1)], Levels(r.Output));
        // The colon after the level number keeps the plan lines and drops the result line, which
        // goes on with "won" or "lost".
        var plan = Lines(r.Output).Where(l => l.StartsWith("autoplay: level 1: ", StringComparison.Ordinal)).ToList();
        // The order is the point: the first plan must be to wait, and the twelve become a target
        // only with 14, the ten from the start and the four of Beyond.
        Assert.StartsWith("autoplay: level 1: waiting for a patrol to pass, then Beyond (4)", plan[0]);
        Assert.Contains(plan, l => l.StartsWith("autoplay: level 1: going for Sweeper (12), with 14", StringComparison.Ordinal));
    }

    [Fact]
    public void WithoutASaveFolder_ItStartsAtLevelOne_AndLeavesThePlayersSaveAlone()
    {
        using var data = new TempFolder();
        // A save that stands at level 7: if the bot took it up, the first result would not be for
        // level 1.
        const string Saved = """{"Progress":{"_levelCount":7,"_levelSceneIndex":6,"_enviSceneIndex":0,"_winStreak":2,"_failStreak":0}}""";
        File.WriteAllText(data.File("save.json"), Saved);

        // The variable points the program's data folder at the prepared save, and --save-dir is
        // left out on purpose, as that is the case under test.
        var r = ProgramProcess.Run(["--headless", "--autoplay", "--levels", "1"], new Dictionary<string, string?> { ["THRONG_DATA_DIR"] = data.Path });

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Output} {r.Error}");
        Assert.Equal([(1, "won", 1)], Levels(r.Output));
        // Compares the text itself, so even a rewrite with equal values in another layout would
        // fail.
        Assert.Equal(Saved, File.ReadAllText(data.File("save.json")));
    }
}
