/*
 * Checks that lookups of templates, assets and scenes stay inside the content folder. Each test
 * builds a TempContent, puts files both under Root and beside it in Parent, and then asks a
 * library made over Root for them. One test leaves through symbolic links on disk, the other two
 * through the text of the path or scene name. The asserts compare message text, because a failed
 * lookup alone would not tell a refusal from a missing file.
 */
using Throng.Engine.Content;

namespace Throng.Engine.Tests.Content;

public sealed class ContentPathTests
{
    private const string Template = """{ "components": [ { "type": "Probe" } ] }""";

    [Fact]
    public void LinksThatLeaveTheFolder_AreRefused_LinksInsideItAreFollowed()
    {
        using var folder = new TempContent();
        folder.Write("Resources/Prefabs/Box.template.json", Template);
        File.WriteAllText(Path.Combine(folder.Parent, "Outside.template.json"), Template);
        Directory.CreateDirectory(Path.Combine(folder.Parent, "elsewhere"));
        File.WriteAllText(Path.Combine(folder.Parent, "elsewhere", "Far.template.json"), Template);
        File.WriteAllText(Path.Combine(folder.Parent, "Outside.scene.json"), """{ "objects": [] }""");

        var prefabs = Path.Combine(folder.Root, "Resources", "Prefabs");
        File.CreateSymbolicLink(Path.Combine(prefabs, "Evil.template.json"), Path.Combine(folder.Parent, "Outside.template.json"));
        // A relative target is resolved from the link's own directory: three steps up from
        // content/Resources/Prefabs reach Parent, so this ends at the same outside file as Evil.
        File.CreateSymbolicLink(Path.Combine(prefabs, "Sneaky.template.json"), "../../../Outside.template.json");
        // Here the requested file is an ordinary one and only a folder on the way to it is a link,
        // so looking at the last path segment alone would miss it.
        Directory.CreateSymbolicLink(Path.Combine(folder.Root, "Resources", "Linked"), Path.Combine(folder.Parent, "elsewhere"));
        // The control case: the target stays in Prefabs, so being a link is not in itself a reason
        // for refusal.
        File.CreateSymbolicLink(Path.Combine(prefabs, "Alias.template.json"), "Box.template.json");
        Directory.CreateDirectory(Path.Combine(folder.Root, "Scenes"));
        File.CreateSymbolicLink(Path.Combine(folder.Root, "Scenes", "Evil.scene.json"), Path.Combine(folder.Parent, "Outside.scene.json"));

        var library = folder.Library();
        foreach (var path in new[] { "Prefabs/Evil", "Prefabs/Sneaky", "Linked/Far" })
        {
            Assert.False(library.TryLoadTemplate(path, out _, out var errors));
            Assert.Equal($"content/Resources/{path}.template.json: the file resolves outside the content folder through a link", Assert.Single(errors).ToString());
        }
        Assert.NotNull(library.LoadTemplate("Prefabs/Alias"));
        // SceneExists answers false without a reason; ReadScene gives the reason in its Errors.
        Assert.False(library.SceneExists("Evil"));
        Assert.Equal("content/Scenes/Evil.scene.json: the file resolves outside the content folder through a link", Assert.Single(library.ReadScene("Evil").Errors).ToString());
        Assert.Contains(library.CheckAllLines(), l => l.StartsWith("content/Resources/Prefabs/Evil.template.json: the file resolves outside", StringComparison.Ordinal));
    }

    /// <summary>
    /// The cases climb with "..", start at a root or drive, or have a form that is refused even
    /// though it stays inside: a backslash, an empty segment, an empty path.
    /// </summary>
    [Theory]
    [InlineData("../Outside")]
    [InlineData("Prefabs/../../Outside")]
    [InlineData("/etc/passwd")]
    [InlineData("C:/Windows/System32/x")]
    [InlineData("Prefabs\\Box")]
    [InlineData("Prefabs//Box")]
    [InlineData("")]
    public void PathsThatCouldLeaveTheFolder_AreRefusedBeforeAnyFileIsOpened(string path)
    {
        using var folder = new TempContent();
        File.WriteAllText(Path.Combine(folder.Parent, "Outside.template.json"), Template);
        var library = folder.Library();
        Assert.False(library.TryLoadTemplate(path, out _, out var errors));
        Assert.Contains($"the template path \"{path}\" is refused", Assert.Single(errors).ToString());
        Assert.False(library.TryLoadAsset(path, out _, out var assetErrors));
        Assert.Contains($"the asset path \"{path}\" is refused", Assert.Single(assetErrors).ToString());
    }

    /// <summary>
    /// Scene names are held to a stricter rule than template paths: even a subfolder is refused,
    /// where "Prefabs/Box" is a legal template path.
    /// </summary>
    [Theory]
    [InlineData("../Outside")]
    [InlineData("Sub/Level")]
    [InlineData(".")]
    [InlineData("..")]
    [InlineData("/abs")]
    [InlineData("C:Level")]
    [InlineData("a\\b")]
    public void SceneNames_MustBePlainFileNames(string name)
    {
        using var folder = new TempContent();
        // This scene really exists under Scenes, so "Sub/Level" is refused for its slash and not
        // because nothing is there.
        folder.Write("Scenes/Sub/Level.scene.json", """{ "objects": [] }""");
        File.WriteAllText(Path.Combine(folder.Parent, "Outside.scene.json"), """{ "objects": [] }""");
        var library = folder.Library();
        Assert.False(library.SceneExists(name));
        Assert.Equal($"content/Scenes: the scene name \"{name}\" is refused: a scene name is a plain file name", Assert.Single(library.ReadScene(name).Errors).ToString());
    }
}
