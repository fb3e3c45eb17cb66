using System.Text.Json;
using Throng.Engine.Core;
using Throng.Engine.Storage;

namespace Throng.Engine.Content;

/// <summary>
/// Reads one content file. First it builds every object and component of the file (so ids are
/// known), then it sets the designer fields, resolving references, then it runs the designer-edit
/// steps. Every problem is collected with its JSON path; a file with any problem gives nothing.
/// </summary>
internal sealed partial class ContentFileReader
{
    private static readonly JsonDocumentOptions ParseOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 64,
    };

    private readonly ContentLibrary _library;
    private readonly List<ContentError> _errors = new();
    private readonly HashSet<ContentError> _listed = new();
    private int _errorCount; // shown or not: tells whether a part of the file added any
    private int _hiddenCount;
    private int _objectCount;
    private readonly Dictionary<string, SceneObject> _ids = new(StringComparer.Ordinal);
    private readonly List<PendingFields> _pending = new();
    private readonly List<(Component Component, string Path)> _edited = new();
    private readonly List<(SceneObject Object, string Path)> _entries = new();

    private ContentFileReader(ContentLibrary library, string file)
    {
        _library = library;
        File = file;
    }

    /// <summary>The file as error lines show it.</summary>
    public string File { get; }

    private bool HasErrors => _errors.Count > 0;

    /// <summary>The errors to hand out: those shown, and a line for the rest when there were too many.</summary>
    private IReadOnlyList<ContentError> Errors
    {
        get
        {
            if (_hiddenCount > 0)
            {
                _errors.Add(new ContentError(File, "$", $"{_hiddenCount} more error{(_hiddenCount == 1 ? "" : "s")} of this file are not shown"));
                _hiddenCount = 0;
            }
            return _errors;
        }
    }

    // ---- the three kinds of file ----

    public static SceneContent ReadScene(ContentLibrary library, string name, string file, string fullPath) =>
        ReadScene(library, name, file, reader => reader.Parse(fullPath));

    /// <summary>A scene given as text rather than a file (one the game builds as it runs), read and checked as a file is.</summary>
    public static SceneContent ReadSceneText(ContentLibrary library, string name, string file, string text) =>
        ReadScene(library, name, file, reader => reader.ParseGiven(System.Text.Encoding.UTF8.GetBytes(text)));

    private static SceneContent ReadScene(ContentLibrary library, string name, string file, Func<ContentFileReader, JsonDocument?> parse)
    {
        var reader = new ContentFileReader(library, file);
        var roots = new List<SceneObject>();
        using (var doc = parse(reader))
        {
            if (doc is not null && reader.ExpectObject(doc.RootElement, "$"))
            {
                reader.CheckKeys(doc.RootElement, "$", SceneKeys);
                if (!doc.RootElement.TryGetProperty("objects", out var objects))
                    reader.Error("$", "expected an \"objects\" array of object entries");
                else if (reader.ExpectArray(objects, "$.objects"))
                {
                    int i = 0;
                    foreach (var entry in objects.EnumerateArray())
                    {
                        var o = reader.ReadObject(entry, $"$.objects[{i++}]", "Object");
                        if (o is not null) roots.Add(o);
                    }
                }
                reader.Finish();
                if (!reader.HasErrors) reader.CheckWorldPlacement(roots);
            }
        }
        return new SceneContent(name, file, roots, reader.Errors);
    }

    public static Loaded<SceneObject> ReadTemplate(ContentLibrary library, string file, string fullPath, string resourcePath)
    {
        var reader = new ContentFileReader(library, file);
        SceneObject? root = null;
        using (var doc = reader.Parse(fullPath))
        {
            if (doc is not null)
            {
                var defaultName = resourcePath[(resourcePath.LastIndexOf('/') + 1)..];
                root = reader.ReadObject(doc.RootElement, "$", defaultName);
                if (root is not null) library.TemplatesInProgress[resourcePath] = root;
                reader.Finish(root is null ? null : copy => library.KeepAsWritten(resourcePath, copy), root);
            }
        }
        return reader.HasErrors ? new Loaded<SceneObject>(null, reader.Errors, file) : new Loaded<SceneObject>(root, [], file);
    }

    public static Loaded<Asset> ReadAsset(ContentLibrary library, string file, string fullPath, string assetPath)
    {
        var reader = new ContentFileReader(library, file);
        Asset? asset = null;
        using (var doc = reader.Parse(fullPath))
        {
            if (doc is not null && reader.ExpectObject(doc.RootElement, "$"))
            {
                asset = reader.CreateAsset(doc.RootElement, assetPath);
                if (asset is not null)
                {
                    library.AssetsInProgress[assetPath] = asset;
                    try { reader.SetFields(asset, doc.RootElement, "$", skipTypeKey: true); }
                    finally { library.AssetsInProgress.Remove(assetPath); }
                    if (!reader.HasErrors) reader.RunCheck(asset);
                }
            }
        }
        return reader.HasErrors ? new Loaded<Asset>(null, reader.Errors, file) : new Loaded<Asset>(asset, [], file);
    }

    private void RunCheck(Asset asset)
    {
        try { asset.Check(new AssetCheck(Error, _library.Types.HasDesignerMethod)); }
        catch (Exception ex)
        {
            Error("$", $"{asset.GetType().Name} failed in its check: {ex.GetType().Name}: {ex.Message}");
        }
    }

    private Asset? CreateAsset(JsonElement root, string assetPath)
    {
        var typeKey = TypeKey(root);
        if (!root.TryGetProperty(typeKey, out var typeName))
        {
            Error("$", "expected a \"type\" naming the asset type, like \"type\": \"LevelSettings\"");
            return null;
        }
        if (typeName.ValueKind != JsonValueKind.String)
        {
            Error(Child("$", typeKey), $"expected the name of an asset type, got {Got(typeName)}");
            return null;
        }
        var type = _library.Types.Asset(typeName.GetString()!, out var problem);
        if (type is null)
        {
            Error(Child("$", typeKey), problem);
            return null;
        }
        var asset = (Asset?)Construct(type, "$");
        if (asset is not null) asset.Name = assetPath;
        return asset;
    }

    // ---- passes ----

    /// <summary>
    /// Sets the collected fields (references need every object of the file), then runs the
    /// designer-edit steps. A template is also kept as written, before its edit steps: instances of
    /// it start from that copy and run the edit steps once their own overrides are in, so an edit
    /// step never acts on the template's values where an instance gives others (static spikes keep
    /// the height the file gives them, not the one the template's moving spikes start at).
    /// </summary>
    private void Finish(Action<SceneObject>? keepAsWritten = null, SceneObject? root = null)
    {
        foreach (var p in _pending) SetFields(p.Target, p.Json, p.Path, p.SkipTypeKey);
        _pending.Clear();
        if (HasErrors) return;
        CheckComponents();
        if (HasErrors) return;
        if (keepAsWritten is not null && root is not null) keepAsWritten(DormantCopy.Of(root));
        var done = new HashSet<Component>(ReferenceEqualityComparer.Instance);
        foreach (var (component, path) in _edited)
        {
            if (!done.Add(component)) continue;
            try { component.OnDesignerEdit(); }
            catch (Exception ex)
            {
                _library.Logger.Error($"{File}: {path}: {component.GetType().Name} failed in its designer-edit step: {ex.GetType().Name}: {ex.Message}");
            }
        }
    }

    private void CheckComponents()
    {
        var done = new HashSet<Component>(ReferenceEqualityComparer.Instance);
        foreach (var (component, path) in _edited)
        {
            if (!done.Add(component)) continue;
            var check = new ComponentCheck(message => Error(path, message),
                (asset, at, message) => ErrorInAsset(asset, at, $"{message} (for the {component.GetType().Name} at {File}: {path})"));
            try { component.CheckContent(check); }
            catch (Exception ex)
            {
                Error(path, $"{component.GetType().Name} failed in its content check: {ex.GetType().Name}: {ex.Message}");
            }
        }
    }

    // An asset made in code has no file: the error stays with the file being read.
    private void ErrorInAsset(Asset asset, string path, string message)
    {
        if (asset.Name.Length == 0 || ContentPaths.Problem(asset.Name) is not null)
        {
            Error("$", $"{asset}: {message}");
            return;
        }
        _errorCount++;
        var error = new ContentError(_library.Display(asset.Name + ContentLibrary.AssetSuffix), Printable(path), Printable(message));
        if (_listed.Add(error)) _errors.Add(error);
    }

    private JsonDocument? Parse(string fullPath)
    {
        try
        {
            // Only regular files: a named pipe would hang the read, a device never end it.
            var kind = FileKinds.Of(fullPath);
            if (kind != FileKind.Regular)
            {
                Error("", $"the file is {FileKinds.Describe(kind)}, not a regular file");
                return null;
            }
            var info = new FileInfo(fullPath);
            if (info.Length > ContentLibrary.MaxFileBytes)
            {
                Error("", $"the file is larger than {ContentLibrary.MaxFileBytes >> 20} MB");
                return null;
            }
            return ParseText(SafeFile.ReadBounded(fullPath, ContentLibrary.MaxFileBytes));
        }
        catch (JsonException ex)
        {
            var where = ex.LineNumber is { } line ? $" at line {line + 1}, column {(ex.BytePositionInLine ?? 0) + 1}" : "";
            var message = ex.Message;
            int cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
            if (cut > 0) message = message[..cut].TrimEnd(' ', '.') + ".";
            Error("", $"not valid JSON{where}: {message}");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Error("", $"cannot be read: {ex.Message}");
        }
        return null;
    }

    private JsonDocument? ParseText(byte[] bytes)
    {
        var doc = JsonDocument.Parse(WithoutByteOrderMark(bytes), ParseOptions);
        if (HasValidText(doc.RootElement, "$")) return doc;
        doc.Dispose();
        return null;
    }

    private JsonDocument? ParseGiven(byte[] bytes)
    {
        try { return ParseText(bytes); }
        catch (JsonException ex)
        {
            Error("", $"not valid JSON: {ex.Message}");
            return null;
        }
    }

    // Editors on Windows often begin a UTF-8 file with a byte order mark; the parser takes it for a value.
    internal static ReadOnlyMemory<byte> WithoutByteOrderMark(byte[] bytes) =>
        bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? bytes.AsMemory(3) : bytes;

    /// <summary>
    /// The parser leaves strings undecoded until they are read, so a lone surrogate escape or a broken
    /// UTF-8 sequence would only fail deep in the reading. Every key and string is decoded once here,
    /// and the first bad one refuses the file with its place.
    /// </summary>
    private bool HasValidText(JsonElement e, string path)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.String:
                try { e.GetString(); return true; }
                catch (InvalidOperationException) { }
                Error(path, "the text is not valid unicode (a lone surrogate escape or a broken UTF-8 sequence)");
                return false;
            case JsonValueKind.Object:
                foreach (var p in e.EnumerateObject())
                {
                    string name;
                    try { name = p.Name; }
                    catch (InvalidOperationException)
                    {
                        Error(path, "a key is not valid unicode (a lone surrogate escape or a broken UTF-8 sequence)");
                        return false;
                    }
                    if (!HasValidText(p.Value, Child(path, name))) return false;
                }
                return true;
            case JsonValueKind.Array:
                int i = 0;
                foreach (var item in e.EnumerateArray())
                    if (!HasValidText(item, $"{path}[{i++}]")) return false;
                return true;
            default:
                return true;
        }
    }

    private object? Construct(Type type, string path)
    {
        try { return Activator.CreateInstance(type); }
        catch (Exception ex)
        {
            var inner = ex is System.Reflection.TargetInvocationException { InnerException: { } i } ? i : ex;
            Error(path, $"{type.Name} could not be made: {inner.GetType().Name}: {inner.Message}");
            return null;
        }
    }

    // ---- errors and shapes ----

    // Error lines go to a terminal: nothing from a file may carry control characters into them.
    private void Error(string path, string message)
    {
        _errorCount++;
        // A file of many bad values (a list of a million wrong numbers) is refused just as well with the first ones shown.
        if (_errorCount > ContentLibrary.MaxErrorsShown) { _hiddenCount++; return; }
        var error = new ContentError(File, Printable(path), Printable(message));
        if (_listed.Add(error)) _errors.Add(error);
    }

    private static string Printable(string s)
    {
        if (!s.Any(char.IsControl)) return s;
        return new string(s.Select(c => char.IsControl(c) ? '?' : c).ToArray());
    }

    private bool ExpectObject(JsonElement e, string path, string what = "an object")
    {
        if (e.ValueKind == JsonValueKind.Object) return true;
        Error(path, $"expected {what}, got {Got(e)}");
        return false;
    }

    private bool ExpectArray(JsonElement e, string path, string what = "an array")
    {
        if (e.ValueKind != JsonValueKind.Array)
        {
            Error(path, $"expected {what}, got {Got(e)}");
            return false;
        }
        return WithinListLimit(e, path);
    }

    private bool WithinListLimit(JsonElement array, string path)
    {
        int n = array.GetArrayLength();
        if (n <= ContentLibrary.MaxListItems) return true;
        Error(path, $"expected at most {ContentLibrary.MaxListItems} items, got {n}");
        return false;
    }

    /// <summary>Reports keys outside <paramref name="allowed"/> and keys given twice.</summary>
    private void CheckKeys(JsonElement e, string path, string[] allowed)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in e.EnumerateObject())
        {
            if (!seen.Add(p.Name)) Error(Child(path, p.Name), "this key is given twice");
            else if (Array.IndexOf(allowed, p.Name) < 0)
                Error(Child(path, p.Name), $"unknown key (expected one of {string.Join(", ", allowed)})");
        }
    }

    /// <summary>The JSON path of a property: ".name", or "['odd name']" for names that are not plain words.</summary>
    internal static string Child(string path, string key)
    {
        bool plain = key.Length > 0 && (char.IsLetter(key[0]) || key[0] == '_');
        foreach (var ch in key) plain &= char.IsLetterOrDigit(ch) || ch == '_';
        if (plain) return $"{path}.{key}";
        var escaped = new System.Text.StringBuilder(key.Length + 2);
        foreach (var ch in key)
        {
            if (ch == '\'') escaped.Append("\\'");
            else if (char.IsControl(ch)) escaped.Append($"\\u{(int)ch:x4}");
            else escaped.Append(ch);
        }
        return $"{path}['{escaped}']";
    }

    /// <summary>How a JSON value reads in an error: strings quoted, numbers as written, containers by kind.</summary>
    internal static string Got(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => Quote(e.GetString() ?? ""),
        JsonValueKind.Number => e.GetRawText(),
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        JsonValueKind.Null => "null",
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => Short(e.GetRawText()),
        _ => "nothing",
    };

    private static string Short(string raw)
    {
        raw = string.Join(" ", raw.Split(['\r', '\n', '\t'], StringSplitOptions.RemoveEmptyEntries).Select(s => s.Trim()));
        return raw.Length <= 40 ? raw : raw[..37] + "...";
    }

    internal static string Quote(string s)
    {
        var clean = new string(s.Select(c => char.IsControl(c) ? '?' : c).ToArray());
        if (clean.Length > 60) clean = clean[..57] + "...";
        return $"\"{clean}\"";
    }

    private sealed record PendingFields(object Target, JsonElement Json, string Path, bool SkipTypeKey);

    private static readonly string[] SceneKeys = ["objects"];
}
