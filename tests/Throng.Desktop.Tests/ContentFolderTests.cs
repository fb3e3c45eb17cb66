/*
 * Builds a small source tree in a temporary folder and adds to it piece by piece, asking
 * FindDefault again after each change, so the order of the steps is part of the test.
 */
using Throng.Desktop.Hosting;

namespace Throng.Desktop.Tests;

public sealed class ContentFolderTests
{
    [Fact]
    public void DefaultContent_IsBesideTheExecutable_OrAtTheSourceRoot_NeverElsewhere()
    {
        using var tree = new TempFolder();
        string root = Path.Combine(tree.Path, "repo");
        string bin = Path.Combine(root, "src", "Throng.Desktop", "bin", "Debug", "net10.0");
        Directory.CreateDirectory(bin);
        Directory.CreateDirectory(Path.Combine(tree.Path, "content")); // a stray one above the source tree

        Assert.Null(ContentFolder.FindDefault(bin));
        // The solution file marks the source root, but with no content folder beside it the answer
        // stays null and the stray one above is not taken.
        File.WriteAllText(Path.Combine(root, "Throng.sln"), "");
        Assert.Null(ContentFolder.FindDefault(bin));

        Directory.CreateDirectory(Path.Combine(root, "content"));
        Assert.Equal(Path.Combine(root, "content"), ContentFolder.FindDefault(bin));

        Directory.CreateDirectory(Path.Combine(bin, "content")); // a published folder
        Assert.Equal(Path.Combine(bin, "content"), ContentFolder.FindDefault(bin));
    }
}
