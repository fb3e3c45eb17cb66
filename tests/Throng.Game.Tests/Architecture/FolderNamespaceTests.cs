using System.Text.RegularExpressions;

namespace Throng.Game.Tests.Architecture;

/// <summary>
/// Each of the game's folders holds one namespace, the one the table of src/Throng.Game/README.md
/// gives it: a type is found where its namespace says, and a new folder needs a row.
/// </summary>
public sealed partial class FolderNamespaceTests
{
    [GeneratedRegex(@"^\|\s*`(?<folder>[^`]+)`\s*\|\s*(`(?<ns>[\w.]+)`|(?<global>global))\s*\|")]
    private static partial Regex Row();

    [GeneratedRegex(@"^\s*namespace\s+(?<ns>[\w.]+)\s*[;{]", RegexOptions.Multiline)]
    private static partial Regex Namespace();

    // The table of the README: folder (below src/Throng.Game, "" for the top) to namespace ("" for the global one).
    private static Dictionary<string, string> Map()
    {
        var map = new Dictionary<string, string>();
        foreach (var line in File.ReadAllLines(Path.Combine(GameSources.Folder, "README.md")))
        {
            var m = Row().Match(line);
            if (!m.Success) continue;
            string folder = m.Groups["folder"].Value.Trim('/');
            if (folder == ".") folder = "";
            Assert.True(map.TryAdd(folder, m.Groups["global"].Success ? "" : m.Groups["ns"].Value), $"README.md names {folder}/ twice");
        }
        return map;
    }

    [Fact]
    public void EverySourceFile_IsInTheNamespaceOfItsFolder()
    {
        var map = Map();
        Assert.True(map.Count > 10, "README.md has no table of folders and namespaces");
        var wrong = new List<string>();
        foreach (var (path, lines) in GameSources.Files())
        {
            string folder = Path.GetDirectoryName(path)!.Replace('\\', '/');
            var found = Namespace().Matches(string.Join('\n', lines)).Select(m => m.Groups["ns"].Value).Distinct().ToList();
            string actual = found.Count == 0 ? "" : string.Join(", ", found);
            if (!map.TryGetValue(folder, out var expected)) wrong.Add($"{path}: the folder {folder}/ is not in README.md's table");
            else if (actual != expected) wrong.Add($"{path}: namespace {Show(actual)}, its folder's is {Show(expected)}");
        }
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    [Fact]
    public void EveryFolderOfTheTable_IsThere()
    {
        var missing = Map().Keys.Where(f => !Directory.Exists(Path.Combine(GameSources.Folder, f))).ToList();
        Assert.True(missing.Count == 0, "README.md names folders that are not there: " + string.Join(", ", missing));
    }

    private static string Show(string ns) => ns.Length == 0 ? "global" : ns;
}
