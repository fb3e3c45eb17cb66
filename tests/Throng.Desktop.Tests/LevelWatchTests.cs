/*
 * Plays the game headless in this process while files of a content copy change under it, then
 * judges the run by its log. Each test copies the shipped content, puts its own first level in,
 * writes run.txt with the frames to report at, and hands its edits to RunWatched, which plays the
 * script and returns the log. Reports turns the report lines into JSON, and EnemyCount reads from
 * them how many enemies are in play. The level and run.txt must be written before RunWatched,
 * which starts the program at once.
 */
using System.Text.Json;
using Throng.Desktop.Hosting;

namespace Throng.Desktop.Tests;

/// <summary><c>--watch</c> on the real game, headless: files of the level are edited while it runs, at set frames.</summary>
public sealed class LevelWatchTests
{
    private const string Level = "Scenes/Level01.scene.json";
    private const string Hole = "Resources/Prefabs/Hazards/Hole.template.json";

    // The first level of the copy, small and fixed, so the shipped levels can change freely.
    private const string Fixture = """
        {
          "objects": [
            {
              "name": "Level01",
              "children": [
                { "template": "Prefabs/Ground", "name": "Ground", "position": [0, 0, 10], "scale": [12, 1, 40] },
                { "template": "Prefabs/Hazards/Hole", "name": "Hole", "position": [-4, 0, 7] },
                { "template": "Prefabs/PlayerCrowd", "name": "PlayerCrowd", "override": { "PlayerHandler": { "initialPlayerCount": 10 } } },
                { "name": "Enemies", "components": [ { "type": "EnemyParent" } ], "children": [
                  { "template": "Prefabs/EnemyCrowd", "name": "EnemyGroup", "position": [0, 0, 14], "override": { "PlayerHandler": { "initialPlayerCount": 6 } } }
                ] }
              ]
            }
          ]
        }
        """;

    // The enemy group moved into the player's ring: every file reads, but the crowds would fight on the start screen.
    private static readonly string Touching = Fixture.Replace("\"position\": [0, 0, 14]", "\"position\": [0, 0, 3]");

    [Fact]
    public void AnEditReloadsTheLevel_WithinASecond_ABrokenOneKeepsTheLastGoodLevel_AndNamesItsErrors()
    {
        using var temp = new TempFolder();
        var content = ShippedContent.CopyTo(temp.File("content"));
        string level = Fixture;
        File.WriteAllText(Path.Combine(content, Level), level);
        string hole = File.ReadAllText(Path.Combine(content, Hole));
        // The level edits below are made by Replace, which changes nothing when its text is
        // missing; this keeps them from turning into silent rewrites of the same level.
        Assert.Contains("\"initialPlayerCount\": 6", level);
        File.WriteAllText(temp.File("run.txt"), """
            100 report      # the level as shipped
            180 report      # 60 frames (one second) after the edit of frame 120
            260 report      # after the broken edit of frame 200
            330 report      # after the fix of frame 270
            420 report      # after a template broke at frame 360
            421 quit
            """);

        // Keyed by frame count. Each text is built from the first version and not from the edit
        // before it, so the broken value of frame 200 is not carried into the fix of frame 270.
        var edits = new Dictionary<long, (string File, string Text)>
        {
            [120] = (Level, level.Replace("\"initialPlayerCount\": 6", "\"initialPlayerCount\": 9")),
            [200] = (Level, level.Replace("\"initialPlayerCount\": 6", "\"initialPlayerCount\": \"nine\"")),
            [270] = (Level, level.Replace("\"initialPlayerCount\": 6", "\"initialPlayerCount\": 12")),
            [360] = (Hole, hole.Replace("\"components\"", "\"componennts\"")),
        };
        string log = RunWatched(temp, content, edits);
        // One enemy count per report: 6 as written, 9 after frame 120, still 9 at 260 because
        // "nine" was refused, 12 after frame 270, and still 12 at 420 although the template of the
        // level's hole is broken by then.
        Assert.Equal([6, 9, 9, 12, 12], Reports(log).Select(EnemyCount));
        Assert.Contains("watch: content/Scenes/Level01.scene.json: $.objects[0].children[3].children[0].override.PlayerHandler.initialPlayerCount: expected a whole number, got \"nine\"", log);
        Assert.Contains("watch: Level01 not reloaded after the change of content/Scenes/Level01.scene.json", log);
        Assert.Contains("watch: content/Resources/Prefabs/Hazards/Hole.template.json: $.componennts: unknown key", log);
        Assert.Equal(2, Count(log, "watch: reloaded Level01 with Environment01"));
    }

    [Fact]
    public void AnEditTheCheckRefuses_IsNeverLoaded_ItsErrorsAreLogged_AndTheLastGoodLevelPlaysOn()
    {
        using var temp = new TempFolder();
        var content = ShippedContent.CopyTo(temp.File("content"));
        File.WriteAllText(Path.Combine(content, Level), Fixture);
        File.WriteAllText(temp.File("run.txt"), """
            100 report
            240 report      # two seconds after the edit of frame 120
            241 quit
            """);

        // Touching differs from Fixture in one position: the enemy group stands at 3 instead of
        // 14. The JSON reads well, so the refusal has to come from the check of the level as a
        // whole.
        string log = RunWatched(temp, content, new() { [120] = (Level, Touching) });
        foreach (var report in Reports(log))
            foreach (var crowd in report.GetProperty("crowds").EnumerateArray())
                Assert.False(crowd.GetProperty("inBattle").GetBoolean(), log);
        // Both versions hold six enemies, so the count shows that a level still plays, not which
        // one; the battle flags above and the missing reload line below tell them apart.
        Assert.Equal([6, 6], Reports(log).Select(EnemyCount));
        const string refused = "content/Scenes/Level01.scene.json: $.objects[0].children[3].children[0]: the detection rings of 'PlayerCrowd' ($.objects[0].children[2]) and 'EnemyGroup' touch where the level is loaded";
        Assert.Contains("watch: " + refused, log);
        Assert.DoesNotContain("watch: reloaded", log);

        // The check says the same of the same files.
        var checkOutput = new StringWriter();
        // The refused edit is still on disk, so --check-content reads the touching level and ends
        // with 1.
        Assert.Equal(1, Program.Run(["--check-content", "--content", content], checkOutput, new StringWriter()));
        Assert.Contains(refused, checkOutput.ToString());
    }

    [Fact]
    public void ALevelRefusedFromTheStart_LoadsWithItsWholeSet_OnceMended()
    {
        using var temp = new TempFolder();
        var content = ShippedContent.CopyTo(temp.File("content"));
        File.WriteAllText(Path.Combine(content, Level), Touching);
        File.WriteAllText(temp.File("run.txt"), """
            100 report      # nothing to play: the level was refused
            240 report      # two seconds after the mend of frame 120
            241 quit
            """);

        string log = RunWatched(temp, content, new() { [120] = (Level, Fixture) });
        var reports = Reports(log).ToList();
        // The first level was refused, so the report of frame 100 must list no crowds; EnemyCount
        // would throw on it.
        Assert.Empty(reports[0].GetProperty("crowds").EnumerateArray());
        Assert.Equal(6, EnemyCount(reports[1]));
        // The main scenes (the camera, the light) come with it: the first set of the run never loaded.
        Assert.Contains("[Throng][SceneController] Loaded Main", log);
    }

    /// <summary>
    /// Plays the folder's run.txt headless under --watch, writing each edit between the steps of its
    /// frame, as a designer's editor would save it; gives the log of a run that ended well.
    /// </summary>
    private static string RunWatched(TempFolder temp, string content, Dictionary<long, (string File, string Text)> edits)
    {
        var output = new StringWriter();
        int code = Program.Run(
            ["--headless", "--watch", "--content", content, "--save-dir", temp.File("data"), "--script", temp.File("run.txt")],
            output, output,
            started: host => host.FrameStepped += () =>
            {
                // Runs inside the program's own loop and goes by the engine's frame count, not the
                // clock, so an edit lands on the same frame on a slow machine.
                if (edits.TryGetValue(host.Runtime.Time.FrameCount, out var edit)) File.WriteAllText(Path.Combine(content, edit.File), edit.Text);
            });
        string log = output.ToString();
        Assert.True(code == 0, log);
        return log;
    }

    /// <summary>
    /// The slice drops the prefix and leaves one JSON object to parse. The query is lazy and parses
    /// again on each enumeration, so a caller that indexes it makes a list first.
    /// </summary>
    private static IEnumerable<JsonElement> Reports(string log) =>
        log.Split('\n').Where(l => l.StartsWith("report: ", StringComparison.Ordinal))
            .Select(l => JsonDocument.Parse(l["report: ".Length..]).RootElement);

    /// <summary>
    /// Single throws unless the report has exactly one Enemy crowd, which suits the fixture's one
    /// enemy group but not a level with several.
    /// </summary>
    private static int EnemyCount(JsonElement report) =>
        report.GetProperty("crowds").EnumerateArray().Single(c => c.GetProperty("type").GetString() == "Enemy").GetProperty("count").GetInt32();

    private static int Count(string text, string part)
    {
        int n = 0;
        // The search resumes one character after the last match, so overlapping matches count too:
        // "aa" is found twice in "aaa". IndexOf gives -1 when nothing is left, which ends the
        // loop.
        for (int i = text.IndexOf(part, StringComparison.Ordinal); i >= 0; i = text.IndexOf(part, i + 1, StringComparison.Ordinal)) n++;
        return n;
    }
}
