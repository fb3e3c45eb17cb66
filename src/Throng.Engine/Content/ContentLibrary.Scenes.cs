using Throng.Engine.Core;

namespace Throng.Engine.Content;

public sealed partial class ContentLibrary
{
    /// <summary>The scene names of the folder (file names of <c>Scenes/*.scene.json</c>), sorted.</summary>
    public IReadOnlyList<string> SceneNames
    {
        get
        {
            var dir = Path.Combine(RootPath, ScenesFolder);
            if (!Directory.Exists(dir)) return [];
            return Directory.EnumerateFiles(dir, "*" + SceneSuffix, SearchOption.TopDirectoryOnly)
                .Select(f => Path.GetFileName(f)[..^SceneSuffix.Length])
                .Where(ContentPaths.IsPlainFileName)
                .Order(StringComparer.Ordinal)
                .ToList();
        }
    }

    private readonly List<Func<string, string?>> _sceneSources = new();

    /// <summary>
    /// Adds a source of scenes that have no file: given a scene name, the scene's text, or null when the
    /// name is not one of its own. A file of the folder comes first; a source's scene is read and checked as a file is.
    /// </summary>
    public void AddSceneSource(Func<string, string?> textOf) => _sceneSources.Add(textOf);

    private string? SourceText(string name)
    {
        foreach (var source in _sceneSources)
            if (source(name) is { } text) return text;
        return null;
    }

    /// <summary>True when <paramref name="name"/> is a plain file name and its scene file is inside the folder (or a scene source makes it).</summary>
    public bool SceneExists(string name) => ContentPaths.IsPlainFileName(name) && (Locate(SceneFile(name), out _) is not null || SourceText(name) is not null);

    /// <summary>Why a scene cannot be loaded by that name (a refused name, a missing file), or null when it can.</summary>
    public string? SceneProblem(string name)
    {
        if (!ContentPaths.IsPlainFileName(name)) return "a scene name is a plain file name inside the content folder";
        return Locate(SceneFile(name), out var problem) is null && SourceText(name) is null ? $"{SceneDisplayPath(name)}: {problem}" : null;
    }

    /// <summary>The scene's file as error lines show it.</summary>
    public string SceneDisplayPath(string name) => Display(SceneFile(name));

    /// <summary>
    /// Reads and checks a scene file and builds its dormant root objects, fresh on every call (a scene
    /// loaded twice gets two sets of objects). With any error the result has no objects at all.
    /// </summary>
    public SceneContent ReadScene(string name)
    {
        if (!ContentPaths.IsPlainFileName(name))
            return new SceneContent(name, Display(ScenesFolder), [], [new ContentError(Display(ScenesFolder), "", $"the scene name \"{name}\" is refused: a scene name is a plain file name")]);
        var relative = SceneFile(name);
        var full = Locate(relative, out var problem);
        var text = full is null ? SourceText(name) : null;
        if (full is null && text is null)
            return new SceneContent(name, Display(relative), [], [new ContentError(Display(relative), "", problem)]);
        var content = text is not null
            ? ContentFileReader.ReadSceneText(this, name, $"(built) {name}", text)
            : ContentFileReader.ReadScene(this, name, Display(relative), full!);
        if (content.HasErrors || _sceneRules.Count == 0) return content;
        var broken = new List<ContentError>();
        foreach (var rule in _sceneRules)
            foreach (var e in rule(content))
                if (!broken.Contains(e)) broken.Add(e);
        return broken.Count == 0 ? content : new SceneContent(name, content.File, [], broken);
    }

    /// <summary>
    /// Adds a rule every scene must pass to be read, beyond what its file alone says (a game's own: crowds
    /// that would meet on the start screen). Given a scene read without errors, it gives the errors of
    /// it, if any; with any, the scene reads as refused, for the check, the loader and the watch alike.
    /// </summary>
    public void AddSceneRule(Func<SceneContent, IEnumerable<ContentError>> rule) => _sceneRules.Add(rule);

    /// <summary>A library over the same folder, types, layer names and scene rules, with nothing cached: it reads every file afresh.</summary>
    public ContentLibrary Afresh()
    {
        var fresh = new ContentLibrary(RootPath, Layers, Assemblies.ToArray());
        fresh._sceneRules.AddRange(_sceneRules);
        fresh._sceneSources.AddRange(_sceneSources);
        return fresh;
    }

    /// <summary>
    /// Checks every content file at once (scenes, templates, assets) and returns every error, each
    /// once, file by file. An empty list means the content is sound.
    /// </summary>
    public IReadOnlyList<ContentError> CheckAll()
    {
        var errors = new List<ContentError>();
        var seen = new HashSet<ContentError>();
        void Add(IEnumerable<ContentError> found)
        {
            foreach (var e in found)
                if (seen.Add(e)) errors.Add(e);
        }

        foreach (var name in SceneNames) Add(ReadScene(name).Errors);
        foreach (var relative in ContentFiles(TemplateSuffix))
        {
            if (!relative.StartsWith(ResourcesFolder + "/", StringComparison.Ordinal))
            {
                Add([new ContentError(Display(relative), "", $"templates belong below {Display(ResourcesFolder)}/")]);
                continue;
            }
            Add(GetTemplate(relative[(ResourcesFolder.Length + 1)..^TemplateSuffix.Length]).Errors);
        }
        foreach (var relative in ContentFiles(AssetSuffix)) Add(GetAsset(relative[..^AssetSuffix.Length]).Errors);
        return errors;
    }

    /// <summary>Every error line of <see cref="CheckAll"/>, as printed by a content check.</summary>
    public IReadOnlyList<string> CheckAllLines() => CheckAll().Select(e => e.ToString()).ToList();

    /// <summary>Content-relative paths ('/'-separated) of the files with a suffix, anywhere in the folder, sorted.</summary>
    private List<string> ContentFiles(string suffix)
    {
        if (!Directory.Exists(RootPath)) return [];
        var options = new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true, MaxRecursionDepth = 32 };
        return Directory.EnumerateFiles(RootPath, "*" + suffix, options)
            .Select(f => Path.GetRelativePath(RootPath, f).Replace(Path.DirectorySeparatorChar, '/'))
            .Order(StringComparer.Ordinal)
            .ToList();
    }

    private static string SceneFile(string name) => $"{ScenesFolder}/{name}{SceneSuffix}";
}
