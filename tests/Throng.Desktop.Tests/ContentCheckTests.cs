/*
 * Runs --check-content in the test process and reads its exit code and printed report. The shipped
 * content must give 0. Every other case copies that content into a temporary folder, does one
 * piece of damage there and expects exit code 1 with a line naming the file, the place inside it
 * and the problem. One test adds a new broken scene; the other edits a shipped file by replacing
 * text, so its rows depend on the exact wording and spacing of those files.
 */
using Throng.Desktop.Hosting;

namespace Throng.Desktop.Tests;

/// <summary>--check-content over the shipped content and over damaged copies of it.</summary>
public sealed class ContentCheckTests
{
    [Fact]
    public void ShippedContent_HasNoErrors()
    {
        var output = new StringWriter();
        // No --content is given, so the program has to find its own content folder.
        Assert.Equal(0, Program.Run(["--check-content"], output, new StringWriter()));
        Assert.Contains("content: no errors", output.ToString());
    }

    /// <summary>
    /// Each row holds the scene's JSON, the place to be named and a part of the problem. The last
    /// row breaks off in the middle of an object, so it can be placed by its file path but not by a
    /// JSON path.
    /// </summary>
    [Theory]
    [InlineData("""{ "objects": [ { "name": "A", "position": [0, "high", 0] } ] }""", "$.objects[0].position", "expected [x, y, z]")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "System.IO.File" } ] } ] }""", "$.objects[0].components[0].type", "System.IO.File")]
    [InlineData("""{ "objects": [ { "template": "../../outside" } ] }""", "$.objects[0].template", "..")]
    [InlineData("""{ "objects": [ { "name": "A" """, "content/Scenes/Broken.scene.json", "")]
    public void BrokenFile_IsReportedWithFileAndPlace(string json, string place, string problem)
    {
        using var temp = new TempFolder();
        var content = ShippedContent.CopyTo(temp.File("content"));
        File.WriteAllText(Path.Combine(content, "Scenes", "Broken.scene.json"), json);

        var output = new StringWriter();
        // Faulty content gives 1, which keeps it apart from the 2 that a bad command line gives.
        Assert.Equal(1, Program.Run(["--check-content", "--content", content], output, new StringWriter()));
        // Single also fails on a second line about this file, so one mistake must give exactly one
        // report.
        var line = output.ToString().Split('\n').Single(l => l.Contains("Broken.scene.json"));
        Assert.Contains("content/Scenes/Broken.scene.json", line);
        Assert.Contains(place, line);
        Assert.Contains(problem, line);
    }

    /// <summary>
    /// Each row holds a file, the text to find in it, its replacement, the place to be named and a
    /// part of the problem. Places count from zero: Level01 is $.levels[0], so spoiling "Level02"
    /// is reported at $.levels[1]. A row that removes a whole transition is placed at the list,
    /// $.transitions, as there is no entry left to point to.
    /// </summary>
    [Theory]
    // Scene names that name no scene, and empty lists.
    [InlineData("Settings/LevelSettings.asset.json", "\"Level02\",", "\"Level99\",", "$.levels[1]", "\"Level99\" names no scene")]
    [InlineData("Settings/LevelSettings.asset.json", "\"Level02\",", "\"Levle02\",", "$.levels[1]", "\"Levle02\" names no scene of the content folder (no content/Scenes/Levle02.scene.json) (did you mean \"Level02\"?)")]
    [InlineData("Settings/LevelSettings.asset.json", "[\"Core\", \"Main\"]", "[\"Core\", \"Main\", \"Menu\"]", "$.mainScenes[2]", "\"Menu\" names no scene")]
    [InlineData("Settings/LevelSettings.asset.json", "\"environments\": [\"Environment01\", \"Environment02\", \"Environment03\", \"Environment04\", \"Environment05\", \"Environment06\", \"Environment01\", \"Environment02\", \"Environment03\", \"Environment04\", \"Environment05\", \"Environment06\", \"Environment01\", \"Environment02\", \"Environment03\", \"Environment04\", \"Environment05\", \"Environment06\", \"Environment01\", \"Environment02\", \"Environment03\", \"Environment04\", \"Environment05\", \"Environment06\", \"Environment01\", \"Environment02\", \"Environment03\", \"Environment04\", \"Environment05\", \"Environment06\", \"Environment01\", \"Environment07\", \"Environment02\", \"Environment03\", \"Environment04\", \"Environment05\", \"Environment06\", \"Environment01\", \"Environment02\", \"Environment03\", \"Environment04\"]", "\"environments\": []", "$.environments", "the list is empty")]
    [InlineData("Scenes/Boot.scene.json", "\"sceneName\": \"Core\"", "\"sceneName\": \"Kore\"", "$.objects[0].components[0].sceneName", "\"Kore\" names no scene")]
    // Animation controllers that make no sense.
    [InlineData("Animation/Fighter.asset.json", "\"entryState\": \"Idle\"", "\"entryState\": \"Sleep\"", "$.entryState", "no state named \"Sleep\"")]
    [InlineData("Animation/Fighter.asset.json", "{ \"from\": \"Idle\", \"to\": \"Run\",", "{ \"from\": \"Idle\", \"to\": \"Walk\",", "$.transitions[0].to", "no state named \"Walk\"")]
    [InlineData("Animation/Fighter.asset.json", "{ \"from\": \"Idle\", \"to\": \"Punch\",", "{ \"from\": \"Rest\", \"to\": \"Punch\",", "$.transitions[1].from", "no state named \"Rest\"")]
    [InlineData("Animation/Fighter.asset.json", "\"to\": \"Run\", \"trigger\": \"Run\"", "\"to\": \"Run\", \"trigger\": \"Sprint\"", "$.transitions[0].trigger", "no trigger named \"Sprint\"")]
    [InlineData("Animation/Fighter.asset.json", "\"length\": 0.5,", "\"length\": 0,", "$.states[1].length", "above 0 seconds")]
    // Controllers that cannot follow a trigger the game sets.
    [InlineData("Animation/Fighter.asset.json", ",\n    { \"fromAnyState\": true, \"to\": \"Dance\", \"trigger\": \"Dance\", \"duration\": 0.2 }", "", "$.transitions", "no transition on the trigger \"Dance\" leads to a state; the game sets it for the win dance")]
    [InlineData("Animation/Fighter.asset.json", "    { \"from\": \"Idle\", \"to\": \"Punch\", \"trigger\": \"Punch\", \"duration\": 0.05 },\n    { \"from\": \"Run\", \"to\": \"Punch\", \"trigger\": \"Punch\", \"duration\": 0.05 },\n", "", "$.transitions", "no transition on the trigger \"Punch\" leads to a state; the game sets it for a punch")]
    // Crowds whose rings touch where the level is loaded.
    [InlineData("Scenes/Level01.scene.json", "\"name\": \"EnemyGroup\", \"position\": [0, 0, 14]", "\"name\": \"EnemyGroup\", \"position\": [0, 0, 3]", "$.objects[0].children[5].children[0]", "touch where the level is loaded")]
    public void ContentTheGameWouldRefuseLater_IsReportedWithFileAndPlace(string file, string find, string replace, string place, string problem)
    {
        using var temp = new TempFolder();
        var content = ShippedContent.CopyTo(temp.File("content"));
        var path = Path.Combine(content, file);
        var text = File.ReadAllText(path);
        // Guards the row itself. If the shipped file has been reworded, Replace would change
        // nothing and the check would run on undamaged content; this fails first and shows the
        // missing text.
        Assert.Contains(find, text);
        // Replace changes each occurrence in the file, so the text to find must be long enough to
        // hit only the intended spot.
        File.WriteAllText(path, text.Replace(find, replace));

        var output = new StringWriter();
        Assert.Equal(1, Program.Run(["--check-content", "--content", content], output, new StringWriter()));
        var lines = output.ToString().Split('\n');
        // One damage may bring several reports, so it is enough that one line carries all three
        // parts. The colon ends the place exactly: "$.transitions:" is not met by a line about
        // "$.transitions[0]".
        Assert.Contains(lines, l => l.Contains("content/" + file, StringComparison.Ordinal) && l.Contains(place + ":", StringComparison.Ordinal) && l.Contains(problem, StringComparison.Ordinal));
    }
}
