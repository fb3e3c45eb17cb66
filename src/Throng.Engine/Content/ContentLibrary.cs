using System.Reflection;
using Throng.Engine.Core;

namespace Throng.Engine.Content;

/// <summary>
/// The content folder of the game: scenes (<c>Scenes/NAME.scene.json</c>), templates by resource path
/// (<c>Resources/PATH.template.json</c>) and settings assets (<c>PATH.asset.json</c> anywhere). Reads and
/// checks the JSON files, builds dormant object trees from them, and caches templates and assets.
/// A runtime's library is one of its services: <c>runtime.SetService(library)</c>, then <see cref="Of"/>.
/// </summary>
public sealed partial class ContentLibrary
{
    /// <summary>The folder of scene files, below the content folder.</summary>
    public const string ScenesFolder = "Scenes";

    /// <summary>The folder that resource paths start from.</summary>
    public const string ResourcesFolder = "Resources";

    /// <summary>The ending of a scene file: <c>Scenes/NAME.scene.json</c>.</summary>
    public const string SceneSuffix = ".scene.json";

    /// <summary>The ending of a template file: <c>Resources/PATH.template.json</c>.</summary>
    public const string TemplateSuffix = ".template.json";

    /// <summary>The ending of an asset file: <c>PATH.asset.json</c>.</summary>
    public const string AssetSuffix = ".asset.json";

    /// <summary>Files above this size are refused rather than read.</summary>
    public const long MaxFileBytes = 8L << 20;

    /// <summary>A list in a content file (objects, components, children, field values) holds at most this many items.</summary>
    public const int MaxListItems = 100_000;

    /// <summary>
    /// One object holds at most this many components (a template's and an instance's together): a
    /// component's steps look through the others of its object, and colliders of one object all meet,
    /// so the cost of an object grows with the square of its count.
    /// </summary>
    public const int MaxComponentsPerObject = 256;

    /// <summary>
    /// One file builds at most this many objects, counting every object a template instance copies, so
    /// templates that instance each other many times over cannot multiply into millions.
    /// </summary>
    public const int MaxObjectsPerFile = 100_000;

    /// <summary>
    /// Templates and assets read while reading another (an instance, a reference) nest at most this
    /// deep; a chain of thousands of files would otherwise overflow the stack.
    /// </summary>
    public const int MaxNestedFiles = 32;

    /// <summary>
    /// The world's size: every object of a scene stands within this many units (metres) of 0 on each
    /// axis, and no position or scale of a file goes beyond it. A level far larger than any played
    /// (the largest spans a few hundred metres) still fits; a number like 1e20 does not, where float
    /// steps no longer move a point and walks measured by distance would never end.
    /// </summary>
    public const float MaxWorldCoordinate = 10_000f;

    /// <summary>True when each axis of <paramref name="v"/> lies within <see cref="MaxWorldCoordinate"/> of 0.</summary>
    public static bool IsWithinWorld(System.Numerics.Vector3 v) =>
        MathF.Abs(v.X) <= MaxWorldCoordinate && MathF.Abs(v.Y) <= MaxWorldCoordinate && MathF.Abs(v.Z) <= MaxWorldCoordinate;

    /// <summary>At most this many errors of one file are listed; a last line counts the rest.</summary>
    public const int MaxErrorsShown = 100;

    private readonly ContentTypes _types = new();
    private readonly Dictionary<string, Loaded<SceneObject>> _templates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Loaded<Asset>> _assets = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SceneObject> _templatesAsWritten = new(StringComparer.Ordinal);
    private readonly string _realRoot;
    private readonly List<(bool Template, string Path)> _readDuring = new();
    private readonly List<Func<SceneContent, IEnumerable<ContentError>>> _sceneRules = new();
    private int _readDepth;

    /// <summary>Templates and assets being read right now, so references back to them can be told apart from loops.</summary>
    internal readonly Dictionary<string, SceneObject?> TemplatesInProgress = new(StringComparer.Ordinal);
    internal readonly Dictionary<string, Asset> AssetsInProgress = new(StringComparer.Ordinal);

    /// <summary>A library over <paramref name="contentRoot"/>; components and assets resolve among the engine's types and those of <paramref name="componentAssemblies"/>.</summary>
    public ContentLibrary(string contentRoot, params Assembly[] componentAssemblies)
        : this(contentRoot, null, componentAssemblies)
    {
    }

    /// <summary>As above, with the layer names that object entries may use (pass the runtime's <see cref="Runtime.Layers"/>).</summary>
    public ContentLibrary(string contentRoot, LayerTable? layers, params Assembly[] componentAssemblies)
    {
        RootPath = Path.TrimEndingDirectorySeparator(Path.GetFullPath(contentRoot));
        _realRoot = ContentPaths.RealPath(RootPath);
        FolderName = Path.GetFileName(RootPath);
        Layers = layers ?? new LayerTable();
        _types.Add(typeof(Component).Assembly);
        foreach (var assembly in componentAssemblies) _types.Add(assembly);
    }

    /// <summary>The full path of the content folder.</summary>
    public string RootPath { get; }

    /// <summary>The content folder's own name ("content"); error lines name files from it.</summary>
    public string FolderName { get; }

    /// <summary>The layer names object entries may use.</summary>
    public LayerTable Layers { get; set; }

    /// <summary>The assemblies whose component and asset types content may name (the engine's first).</summary>
    public IReadOnlyList<Assembly> Assemblies => _types.Assemblies;

    internal ContentTypes Types => _types;

    /// <summary>The library of <paramref name="runtime"/>; throws when none was set.</summary>
    public static ContentLibrary Of(Runtime runtime) =>
        runtime.GetService<ContentLibrary>() ?? throw new InvalidOperationException("No content library is set on this runtime (runtime.SetService(new ContentLibrary(...))).");

    /// <summary>The library of <paramref name="runtime"/>, or null.</summary>
    /// <summary>Where loading problems are logged: the log of the runtime it is installed on, else the platform log.</summary>
    internal Logger Logger { get => _logger ?? Log.Current; private set => _logger = value; }

    private Logger? _logger;

    public static ContentLibrary? Find(Runtime? runtime) => runtime?.GetService<ContentLibrary>();

    /// <summary>Makes this the library of <paramref name="runtime"/> and reads layer names from it.</summary>
    public ContentLibrary Install(Runtime runtime)
    {
        Layers = runtime.Layers;
        Logger = runtime.Logger;
        runtime.SetService(this);
        return this;
    }

    /// <summary>Lets content name the component and asset types of another assembly (the game's). Forgets failed loads.</summary>
    public void RegisterAssembly(Assembly assembly)
    {
        _types.Add(assembly);
        foreach (var key in _templates.Where(p => p.Value.Value is null).Select(p => p.Key).ToList()) _templates.Remove(key);
        foreach (var key in _assets.Where(p => p.Value.Value is null).Select(p => p.Key).ToList()) _assets.Remove(key);
    }

    /// <summary>
    /// Forgets every cached template and asset, so the next use reads its file again (content edited
    /// while the game runs). Objects and assets already handed out stay as they are.
    /// </summary>
    public void ForgetCached()
    {
        _templates.Clear();
        _templatesAsWritten.Clear();
        _assets.Clear();
    }

    // ---- templates ----

    /// <summary>The dormant template at a resource path ("Prefabs/GameUI"), cached; null with the errors logged when it cannot be read.</summary>
    public SceneObject? LoadTemplate(string path)
    {
        var loaded = GetTemplate(path);
        LogErrors(loaded.Errors);
        return loaded.Value;
    }

    /// <summary>The template at a resource path, or false with every error of it.</summary>
    public bool TryLoadTemplate(string path, out SceneObject? template, out IReadOnlyList<ContentError> errors)
    {
        var loaded = GetTemplate(path);
        template = loaded.Value;
        errors = loaded.Errors;
        return template is not null;
    }

    internal Loaded<SceneObject> GetTemplate(string path)
    {
        if (_templates.TryGetValue(path, out var cached)) return cached;
        var relative = $"{ResourcesFolder}/{path}{TemplateSuffix}";
        var problem = ContentPaths.Problem(path);
        if (problem is not null) return Refused("template", path, problem);
        if (TemplatesInProgress.ContainsKey(path))
            return new Loaded<SceneObject>(null, [new ContentError(Display(relative), "", "the template is part of a loop of templates that instance each other")]);
        var full = Locate(relative, out var missing);
        if (full is null)
            return _templates[path] = Missing<SceneObject>(relative, missing, path, TemplatePaths);
        if (_readDepth >= MaxNestedFiles) return TooDeep(relative);
        int mark = BeginRead();
        Loaded<SceneObject> loaded;
        TemplatesInProgress[path] = null;
        try { loaded = ContentFileReader.ReadTemplate(this, Display(relative), full, path); }
        finally { TemplatesInProgress.Remove(path); }
        _templates[path] = loaded;
        EndRead(mark, template: true, path, failed: loaded.Value is null);
        return loaded;
    }

    /// <summary>Keeps a template as its file gives it, before its designer-edit steps: what instances of it start from.</summary>
    internal void KeepAsWritten(string path, SceneObject copy) => _templatesAsWritten[path] = copy;

    /// <summary>The template at a resource path as its file gives it, or null when it has not been read.</summary>
    internal SceneObject? TemplateAsWritten(string path) => _templatesAsWritten.GetValueOrDefault(path);

    // ---- assets ----

    /// <summary>The asset at a content path ("Settings/LevelSettings"), cached and shared; null with the errors logged when it cannot be read or is not a <typeparamref name="T"/>.</summary>
    public T? LoadAsset<T>(string path) where T : Asset
    {
        var loaded = GetAsset(path);
        LogErrors(loaded.Errors);
        if (loaded.Value is null) return null;
        if (loaded.Value is T typed) return typed;
        Logger.Error($"{loaded.File}: is a {loaded.Value.GetType().Name}, not a {typeof(T).Name}");
        return null;
    }

    /// <summary>The asset at a content path of whatever asset type it declares; null with the errors logged.</summary>
    public Asset? LoadAsset(string path) => LoadAsset<Asset>(path);

    /// <summary>The asset at a content path, or false with every error of it.</summary>
    public bool TryLoadAsset(string path, out Asset? asset, out IReadOnlyList<ContentError> errors)
    {
        var loaded = GetAsset(path);
        asset = loaded.Value;
        errors = loaded.Errors;
        return asset is not null;
    }

    internal Loaded<Asset> GetAsset(string path)
    {
        if (_assets.TryGetValue(path, out var cached)) return cached;
        var problem = ContentPaths.Problem(path);
        if (problem is not null)
        {
            var refused = Refused("asset", path, problem);
            return new Loaded<Asset>(null, refused.Errors, refused.File);
        }
        var relative = path + AssetSuffix;
        var full = Locate(relative, out var missing);
        if (full is null)
            return _assets[path] = Missing<Asset>(relative, missing, path, AssetPaths);
        if (_readDepth >= MaxNestedFiles)
        {
            var deep = TooDeep(relative);
            return new Loaded<Asset>(null, deep.Errors, deep.File);
        }
        int mark = BeginRead();
        var loaded = ContentFileReader.ReadAsset(this, Display(relative), full, path);
        _assets[path] = loaded;
        EndRead(mark, template: false, path, failed: loaded.Value is null);
        return loaded;
    }

    private int BeginRead()
    {
        _readDepth++;
        return _readDuring.Count;
    }

    /// <summary>
    /// A file that failed may have been handed, half-built, to files first read while it was read
    /// (a reference back to it): those are dropped from the caches so nothing keeps the broken object.
    /// </summary>
    private void EndRead(int mark, bool template, string path, bool failed)
    {
        _readDepth--;
        if (failed)
        {
            for (int i = mark; i < _readDuring.Count; i++)
            {
                if (_readDuring[i].Template) _templates.Remove(_readDuring[i].Path);
                else _assets.Remove(_readDuring[i].Path);
            }
            _readDuring.RemoveRange(mark, _readDuring.Count - mark);
        }
        if (_readDepth == 0) _readDuring.Clear();
        else _readDuring.Add((template, path));
    }

    // ---- files ----

    /// <summary>A content-relative file name as error lines show it: "content/Scenes/Level01.scene.json".</summary>
    public string Display(string relativeFile) => $"{FolderName}/{relativeFile}";

    /// <summary>The full path of an existing file inside the folder, or null with the reason.</summary>
    internal string? Locate(string relativeFile, out string problem)
    {
        problem = "";
        var full = Path.GetFullPath(Path.Combine(RootPath, relativeFile.Replace('/', Path.DirectorySeparatorChar)));
        if (!ContentPaths.IsBelow(full, RootPath))
        {
            problem = "the path leads outside the content folder";
            return null;
        }
        if (!File.Exists(full))
        {
            problem = NoSuchFile;
            return null;
        }
        if (!ContentPaths.ResolvesInside(full, _realRoot))
        {
            problem = "the file resolves outside the content folder through a link";
            return null;
        }
        return full;
    }

    /// <summary>A file that is not there: one error, with the nearest path of its kind that is.</summary>
    private Loaded<T> Missing<T>(string relative, string problem, string path, Func<IEnumerable<string>> known) where T : class
    {
        if (problem == NoSuchFile) problem += NearestName.Suggestion(path, known());
        return new Loaded<T>(null, [new ContentError(Display(relative), "", problem)], Display(relative), Missing: true);
    }

    /// <summary>The resource paths of every template of the folder ("Prefabs/Ground").</summary>
    public IEnumerable<string> TemplatePaths() =>
        ContentFiles(TemplateSuffix).Where(f => f.StartsWith(ResourcesFolder + "/", StringComparison.Ordinal))
            .Select(f => f[(ResourcesFolder.Length + 1)..^TemplateSuffix.Length]);

    /// <summary>The content paths of every asset of the folder ("Settings/LevelSettings").</summary>
    public IEnumerable<string> AssetPaths() => ContentFiles(AssetSuffix).Select(f => f[..^AssetSuffix.Length]);

    private const string NoSuchFile = "there is no such file";

    // Not cached: read on its own, or from a shallower file, the same file may be fine (and the
    // files that failed because of it leave the caches as any failed read's do).
    private Loaded<SceneObject> TooDeep(string relative) =>
        new(null, [new ContentError(Display(relative), "", $"the file is nested more than {MaxNestedFiles} files deep (templates and assets that use each other)")], Display(relative));

    private Loaded<SceneObject> Refused(string kind, string path, string problem) =>
        new(null, [new ContentError(FolderName, "", $"the {kind} path \"{path}\" is refused: {problem}")], FolderName);

    private void LogErrors(IReadOnlyList<ContentError> errors)
    {
        foreach (var e in errors) Logger.Error(e.ToString());
    }
}

/// <summary>What reading one content file gave: the value, or null and the errors.</summary>
/// <remarks><paramref name="Missing"/>: the file is not there at all, so its one error says all there is to say.</remarks>
internal sealed record Loaded<T>(T? Value, IReadOnlyList<ContentError> Errors, string File = "", bool Missing = false) where T : class;
