namespace Throng.Game.Tests.Architecture;

/// <summary>The game's source files, read from the repository the tests were built from.</summary>
internal static class GameSources
{
    /// <summary>src/Throng.Game of the repository holding the solution.</summary>
    public static string Folder
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Throng.sln"))) return Path.Combine(dir.FullName, "src", "Throng.Game");
            throw new InvalidOperationException($"No Throng.sln above {AppContext.BaseDirectory}");
        }
    }

    /// <summary>Each source file's path below the game folder (with '/') and its lines.</summary>
    public static IEnumerable<(string Path, string[] Lines)> Files()
    {
        string root = Folder;
        foreach (var file in Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories))
        {
            var relative = System.IO.Path.GetRelativePath(root, file).Replace('\\', '/');
            if (relative.StartsWith("obj/", StringComparison.Ordinal) || relative.StartsWith("bin/", StringComparison.Ordinal)) continue;
            yield return (relative, File.ReadAllLines(file));
        }
    }

    /// <summary>A line without its <c>//</c> comment (doc comments included); strings are left as they are.</summary>
    public static string Code(string line)
    {
        int comment = line.IndexOf("//", StringComparison.Ordinal);
        return comment < 0 ? line : line[..comment];
    }
}
