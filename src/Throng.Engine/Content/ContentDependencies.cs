using System.Text.Json;
using Throng.Engine.Storage;

namespace Throng.Engine.Content;

/// <summary>
/// The files a scene is made of: its own file and every template and asset it names, and those they
/// name in turn. Found from the text alone (template instances, "@" references), so a file that does
/// not read cleanly still counts, with what it names as far as it can be parsed.
/// </summary>
public static class ContentDependencies
{
    private static readonly JsonDocumentOptions ParseOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 64,
    };

    /// <summary>The full paths of the existing files of the scene <paramref name="sceneName"/>, the scene's own first.</summary>
    public static IReadOnlyList<string> OfScene(ContentLibrary library, string sceneName)
    {
        var files = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var queue = new Queue<string>();
        void Add(string relative)
        {
            var full = library.Locate(relative, out _);
            if (full is not null && seen.Add(full))
            {
                files.Add(full);
                queue.Enqueue(full);
            }
        }

        if (!ContentPaths.IsPlainFileName(sceneName)) return files;
        Add($"{ContentLibrary.ScenesFolder}/{sceneName}{ContentLibrary.SceneSuffix}");
        // Bounded like the reader: a loop of files that name each other ends once each is seen.
        while (queue.Count > 0 && files.Count < 10_000)
        {
            foreach (var (path, template) in Named(queue.Dequeue()))
            {
                if (ContentPaths.Problem(path) is not null) continue;
                if (template) Add($"{ContentLibrary.ResourcesFolder}/{path}{ContentLibrary.TemplateSuffix}");
                else
                {
                    Add($"{ContentLibrary.ResourcesFolder}/{path}{ContentLibrary.TemplateSuffix}");
                    Add(path + ContentLibrary.AssetSuffix);
                }
            }
        }
        return files;
    }

    /// <summary>The paths a file names: template instances (sure to be templates) and "@" references (a template or an asset).</summary>
    private static List<(string Path, bool Template)> Named(string fullPath)
    {
        var named = new List<(string, bool)>();
        try
        {
            using var doc = JsonDocument.Parse(ContentFileReader.WithoutByteOrderMark(SafeFile.ReadBounded(fullPath, ContentLibrary.MaxFileBytes)), ParseOptions);
            Walk(doc.RootElement, named);
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            // A broken file is still watched; what it names is found again once it reads.
        }
        return named;
    }

    private static void Walk(JsonElement e, List<(string, bool)> named)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var p in e.EnumerateObject())
                {
                    if (p.Name == "template" && p.Value.ValueKind == JsonValueKind.String) named.Add((p.Value.GetString()!, true));
                    else Walk(p.Value, named);
                }
                break;
            case JsonValueKind.Array:
                foreach (var item in e.EnumerateArray()) Walk(item, named);
                break;
            case JsonValueKind.String:
                var text = e.GetString()!;
                if (text.Length > 1 && text[0] == '@') named.Add((text[1..], false));
                break;
        }
    }
}
