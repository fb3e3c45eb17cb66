using System.Reflection;
using Throng.Engine.Content;
using Throng.Engine.Tests.Content;

namespace Throng.Engine.Tests.Reliability;

/// <summary>The kinds of file the content reader reads.</summary>
internal enum ContentFileKind { Scene, Template, Asset }

/// <summary>One file of a corpus: its path below the content folder and the name it is read by.</summary>
internal sealed record ContentFile(string Relative, ContentFileKind Kind, string Key);

/// <summary>
/// A content folder to fuzz: the shipped <c>content/</c> at the repository root and the engine's test
/// content, each with the component assemblies its files name.
/// </summary>
internal sealed class ContentCorpus
{
    private ContentCorpus(string name, string source, IReadOnlyList<Assembly> assemblies, bool activate)
    {
        Name = name;
        Source = source;
        Assemblies = assemblies;
        Activate = activate;
        Files = FilesOf(source);
        _texts = Files.ToDictionary(f => f.Relative, f => File.ReadAllText(Path.Combine(source, f.Relative)));
    }

    private readonly Dictionary<string, string> _texts;

    public string Name { get; }

    public string Source { get; }

    public IReadOnlyList<Assembly> Assemblies { get; }

    /// <summary>Whether scenes that read well are also brought to life in a runtime (only where the components are the tests' own).</summary>
    public bool Activate { get; }

    public IReadOnlyList<ContentFile> Files { get; }

    /// <summary>
    /// The files that name <paramref name="file"/> (a template instance or a reference), and those that
    /// name them, found by their text: reading these shows how a damaged file looks from its users.
    /// </summary>
    public IReadOnlyList<ContentFile> UsersOf(ContentFile file)
    {
        if (file.Kind == ContentFileKind.Scene) return [];
        var users = new List<ContentFile>();
        var queue = new Queue<ContentFile>([file]);
        while (queue.Count > 0)
        {
            var used = queue.Dequeue();
            if (used.Kind == ContentFileKind.Scene) continue;
            foreach (var other in Files)
            {
                if (other == file || users.Contains(other)) continue;
                var text = _texts[other.Relative];
                if (text.Contains($"\"{used.Key}\"", StringComparison.Ordinal) || text.Contains($"\"@{used.Key}\"", StringComparison.Ordinal))
                {
                    users.Add(other);
                    queue.Enqueue(other);
                }
            }
        }
        return users;
    }

    public static IReadOnlyList<ContentCorpus> All()
    {
        var list = new List<ContentCorpus>();
        var testTypes = new[] { typeof(TestContentFolders).Assembly };
        list.Add(new ContentCorpus("test content (valid)", TestContentFolders.Valid, testTypes, activate: true));
        list.Add(new ContentCorpus("test content (broken)", TestContentFolders.Broken, testTypes, activate: true));
        if (RepositoryRoot() is { } root && Directory.Exists(Path.Combine(root, "content")))
        {
            var game = BuiltGameAssembly(root);
            list.Add(new ContentCorpus(game is null ? "shipped content (engine types only)" : "shipped content", Path.Combine(root, "content"),
                game is null ? [] : [game], activate: false));
        }
        return list;
    }

    /// <summary>Copies the corpus into <paramref name="target"/> (a fresh content folder).</summary>
    public void CopyTo(string target)
    {
        foreach (var file in Directory.EnumerateFiles(Source, "*", SearchOption.AllDirectories))
        {
            var dest = Path.Combine(target, Path.GetRelativePath(Source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(dest)!);
            File.Copy(file, dest, overwrite: true);
        }
    }

    private static List<ContentFile> FilesOf(string root)
    {
        var files = new List<ContentFile>();
        foreach (var full in Directory.EnumerateFiles(root, "*.json", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(root, full).Replace(Path.DirectorySeparatorChar, '/');
            if (relative.EndsWith(ContentLibrary.SceneSuffix, StringComparison.Ordinal))
            {
                var prefix = ContentLibrary.ScenesFolder + "/";
                var name = relative[..^ContentLibrary.SceneSuffix.Length];
                if (name.StartsWith(prefix, StringComparison.Ordinal) && !name[prefix.Length..].Contains('/'))
                    files.Add(new ContentFile(relative, ContentFileKind.Scene, name[prefix.Length..]));
            }
            else if (relative.EndsWith(ContentLibrary.TemplateSuffix, StringComparison.Ordinal))
            {
                var prefix = ContentLibrary.ResourcesFolder + "/";
                if (relative.StartsWith(prefix, StringComparison.Ordinal))
                    files.Add(new ContentFile(relative, ContentFileKind.Template, relative[prefix.Length..^ContentLibrary.TemplateSuffix.Length]));
            }
            else if (relative.EndsWith(ContentLibrary.AssetSuffix, StringComparison.Ordinal))
            {
                files.Add(new ContentFile(relative, ContentFileKind.Asset, relative[..^ContentLibrary.AssetSuffix.Length]));
            }
        }
        files.Sort((a, b) => string.CompareOrdinal(a.Relative, b.Relative));
        return files;
    }

    /// <summary>The folder above the tests that holds the solution, or null.</summary>
    private static string? RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Throng.sln"))) return dir.FullName;
        return null;
    }

    /// <summary>
    /// The game's assembly, when the solution build made one against the engine's current public
    /// surface, so the shipped content's game components are read with their real fields. The engine
    /// tests do not reference the game; without a fresh build the content is read with the engine's
    /// types alone (game components are then refused as unknown, which the checks accept).
    /// </summary>
    private static Assembly? BuiltGameAssembly(string root)
    {
        var output = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var framework = output.Name;
        var configuration = output.Parent?.Name;
        if (configuration is null) return null;
        var game = new FileInfo(Path.Combine(root, "src", "Throng.Game", "bin", configuration, framework, "Throng.Game.dll"));
        var engineSurface = new FileInfo(Path.Combine(root, "src", "Throng.Engine", "obj", configuration, framework, "refint", "Throng.Engine.dll"));
        if (!game.Exists || !engineSurface.Exists || game.LastWriteTimeUtc < engineSurface.LastWriteTimeUtc) return null;
        try
        {
            var assembly = Assembly.LoadFrom(game.FullName);
            _ = assembly.GetTypes();
            return assembly;
        }
        catch (Exception ex) when (ex is IOException or BadImageFormatException or ReflectionTypeLoadException or TypeLoadException)
        {
            return null;
        }
    }
}
