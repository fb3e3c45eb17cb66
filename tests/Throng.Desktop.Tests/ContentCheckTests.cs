using Throng.Desktop.Hosting;

namespace Throng.Desktop.Tests;

/// <summary>--check-content over the shipped content and over damaged copies of it.</summary>
public sealed class ContentCheckTests
{
    private static string CopyOfShippedContent(TempFolder temp)
    {
        var source = ContentFolder.FindDefault() ?? throw new InvalidOperationException("no shipped content");
        var target = Path.Combine(temp.Path, "content");
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            var dest = Path.Combine(target, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(dest)!);
            File.Copy(file, dest);
        }
        return target;
    }

    [Fact]
    public void ShippedContent_HasNoErrors()
    {
        var output = new StringWriter();
        Assert.Equal(0, Program.Run(["--check-content"], output, new StringWriter()));
        Assert.Contains("content: no errors", output.ToString());
    }

    [Theory]
    [InlineData("""{ "objects": [ { "name": "A", "position": [0, "high", 0] } ] }""", "$.objects[0].position", "expected [x, y, z]")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "System.IO.File" } ] } ] }""", "$.objects[0].components[0].type", "System.IO.File")]
    [InlineData("""{ "objects": [ { "template": "../../outside" } ] }""", "$.objects[0].template", "..")]
    [InlineData("""{ "objects": [ { "name": "A" """, "content/Scenes/Broken.scene.json", "")]
    public void BrokenFile_IsReportedWithFileAndPlace(string json, string place, string problem)
    {
        using var temp = new TempFolder();
        var content = CopyOfShippedContent(temp);
        File.WriteAllText(Path.Combine(content, "Scenes", "Broken.scene.json"), json);

        var output = new StringWriter();
        Assert.Equal(1, Program.Run(["--check-content", "--content", content], output, new StringWriter()));
        var line = output.ToString().Split('\n').Single(l => l.Contains("Broken.scene.json"));
        Assert.Contains("content/Scenes/Broken.scene.json", line);
        Assert.Contains(place, line);
        Assert.Contains(problem, line);
    }
}
