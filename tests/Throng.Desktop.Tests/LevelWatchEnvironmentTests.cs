/*
 * Runs the program headless in this process under --watch on a copy of the shipped content, and
 * edits that copy's environment scene while the level plays. A callback on FrameStepped writes the
 * next text when the frame count reaches 120, 220 or 320, so the edits fall at known frames. The
 * outcome is read from one log, since the same writer is passed for both streams.
 */
using Throng.Desktop.Hosting;

namespace Throng.Desktop.Tests;

/// <summary><c>--watch</c> hears the environment scene being played as it hears the level's own files.</summary>
public sealed class LevelWatchEnvironmentTests
{
    private const string Environment = "Scenes/Environment01.scene.json";

    [Fact]
    public void AnEditOfTheEnvironment_ReloadsTheLevel_ABrokenOneIsRefusedWithItsPlace()
    {
        using var temp = new TempFolder();
        var content = ShippedContent.CopyTo(temp.File("content"));
        string environment = File.ReadAllText(Path.Combine(content, Environment));
        // Replace gives the text back unchanged when it finds no match, so without this check a
        // new fog value in the shipped scene would turn the three edits into rewrites of the same
        // file.
        Assert.Contains("\"fogStart\": 45", environment);
        File.WriteAllText(temp.File("run.txt"), """
            100 report      # the level as shipped
            200 report      # after the edit of frame 120
            300 report      # after the broken edit of frame 220
            400 report      # after the fix of frame 320
            401 quit
            """);
        var edits = new Dictionary<long, string>
        {
            [120] = environment.Replace("\"fogStart\": 45", "\"fogStart\": 50"),
            [220] = environment.Replace("\"fogStart\": 45", "\"fogStart\": \"far\""),
            [320] = environment.Replace("\"fogStart\": 45", "\"fogStart\": 40"),
        };
        var output = new StringWriter();
        int code = Program.Run(
            ["--headless", "--watch", "--content", content, "--save-dir", temp.File("data"), "--script", temp.File("run.txt")],
            output, output,
            started: host => host.FrameStepped += () =>
            {
                if (edits.TryGetValue(host.Runtime.Time.FrameCount, out var text)) File.WriteAllText(Path.Combine(content, Environment), text);
            });

        string log = output.ToString();
        Assert.True(code == 0, log);
        var lines = log.Split('\n');
        // The edits of frames 120 and 320 reload; that of 220, with text where a number belongs,
        // must add no third line.
        Assert.Equal(2, lines.Count(l => l.Contains("watch: reloaded Level01 with Environment01 after the change of content/Scenes/Environment01.scene.json", StringComparison.Ordinal)));
        Assert.Contains(lines, l => l.Contains("content/Scenes/Environment01.scene.json: $.objects[0].components[0].fogStart:", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("watch: Level01 not reloaded after the change of content/Scenes/Environment01.scene.json", StringComparison.Ordinal));
    }
}
