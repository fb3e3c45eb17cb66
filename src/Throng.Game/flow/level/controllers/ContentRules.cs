using System.Numerics;
using Characters.Battle;
using Characters.Handler;
using Settings;
using Throng.Engine.Content;
using Throng.Engine.Core;
using Throng.Engine.Physics;
using Utilities.Helpers;

namespace Managers.Level.Controllers;

/// <summary>
/// What the game refuses beyond what the reader does, because it would fail on it later: scene lists
/// and scene names that name no scene, an empty level or environment list, and crowds whose rings
/// touch where the level is loaded (they would fight on the start screen). The scene rules are the
/// library's own (<see cref="Install"/>), so the check, the loader and the watch judge a scene alike.
/// </summary>
public static class ContentRules
{
    /// <summary>Makes every scene the library reads pass the game's scene rules.</summary>
    public static void Install(ContentLibrary library) => library.AddSceneRule(scene => CheckScene(library, scene));

    /// <summary>Every error of the level settings assets of the folder, one line each with its file and JSON path.</summary>
    public static IEnumerable<string> Check(ContentLibrary library)
    {
        var lines = new List<string>();
        foreach (var path in AssetPaths(library))
            if (library.TryLoadAsset(path, out var asset, out _) && asset is LevelSettings settings)
                CheckLevelSettings(library, library.Display(path + ContentLibrary.AssetSuffix), settings, lines);
        return lines;
    }

    /// <summary>The errors of a scene read without errors of its own: scene loaders naming no scene, crowds that would meet at once.</summary>
    public static IReadOnlyList<ContentError> CheckScene(ContentLibrary library, SceneContent scene)
    {
        var errors = new List<ContentError>();
        var crowds = new List<(PlayerHandler Handler, string Path)>();
        for (int i = 0; i < scene.Roots.Count; i++) Walk(library, scene.File, scene.Roots[i], $"$.objects[{i}]", crowds, errors);
        CheckRings(scene.File, crowds, errors);
        return errors;
    }

    private static void CheckLevelSettings(ContentLibrary library, string file, LevelSettings settings, List<string> lines)
    {
        CheckList(library, file, "mainScenes", settings.Main, mayBeEmpty: true, lines);
        CheckList(library, file, "levels", settings.Levels, mayBeEmpty: false, lines);
        CheckList(library, file, "environments", settings.Environments, mayBeEmpty: false, lines);
    }

    private static void CheckList(ContentLibrary library, string file, string field, List<string> names, bool mayBeEmpty, List<string> lines)
    {
        if (names.Count == 0 && !mayBeEmpty)
            lines.Add($"{file}: $.{field}: the list is empty; the game needs at least one scene in it to play a level");
        for (int i = 0; i < names.Count; i++)
            if (SceneNameProblem(library, names[i]) is { } problem) lines.Add($"{file}: $.{field}[{i}]: {problem}");
    }

    private static string? SceneNameProblem(ContentLibrary library, string? name)
    {
        if (string.IsNullOrEmpty(name)) return "expected a scene name, got an empty one";
        return library.SceneProblem(name) is null ? null
            : $"\"{name}\" names no scene of the content folder (no {library.SceneDisplayPath(name)}){NearestName.Suggestion(name, library.SceneNames)}";
    }

    // The JSON path of a built object follows its place in the tree: the children of an object entry
    // come in the order of its "children" list.
    private static void Walk(ContentLibrary library, string file, SceneObject o, string path, List<(PlayerHandler, string)> crowds, List<ContentError> errors)
    {
        var components = o.Components;
        for (int c = 0; c < components.Count; c++)
        {
            if (components[c] is SceneLoader loader && SceneNameProblem(library, loader.sceneName) is { } problem)
                errors.Add(new ContentError(file, $"{path}.components[{c}].sceneName", problem));
            if (components[c] is PlayerHandler handler) crowds.Add((handler, path));
        }
        var children = o.Children;
        for (int i = 0; i < children.Count; i++) Walk(library, file, children[i], $"{path}.children[{i}]", crowds, errors);
    }

    private static void CheckRings(string file, List<(PlayerHandler Handler, string Path)> crowds, List<ContentError> errors)
    {
        var rings = new List<(PlayerHandler Handler, string Path, Vector2 At, float Radius)>();
        foreach (var (handler, path) in crowds)
            if (Ring(handler) is float radius) rings.Add((handler, path, Flat(handler.Placement.Position), radius));
        for (int i = 0; i < rings.Count; i++)
        for (int j = i + 1; j < rings.Count; j++)
        {
            var a = rings[i];
            var b = rings[j];
            float gap = Vector2.Distance(a.At, b.At) - a.Radius - b.Radius;
            if (gap > 0f) continue;
            errors.Add(new ContentError(file, b.Path, $"the detection rings of '{a.Handler.Name}' ({a.Path}) and '{b.Handler.Name}' touch where the level is loaded; "
                + "the crowds would fight before the level starts: move them apart or make them smaller"));
        }
    }

    // The ring's radius on the ground once the crowd has sized it for its first count.
    private static float? Ring(PlayerHandler handler)
    {
        var detector = handler.SceneObject.GetComponentInChildren<PlayerDetector>(includeInactive: true);
        if (detector is null) return null;
        var sphere = detector.SceneObject.GetComponent<SphereCollider>();
        float radius = sphere?.radius ?? 1f;
        int rings = Formation.RingCount(handler.initialPlayerCount);
        return rings == 0 ? radius : detector.sizePerRing * rings * radius;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    private static IEnumerable<string> AssetPaths(ContentLibrary library)
    {
        if (!Directory.Exists(library.RootPath)) yield break;
        var options = new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true, MaxRecursionDepth = 32 };
        foreach (var full in Directory.EnumerateFiles(library.RootPath, "*" + ContentLibrary.AssetSuffix, options).Order(StringComparer.Ordinal))
        {
            var relative = Path.GetRelativePath(library.RootPath, full).Replace(Path.DirectorySeparatorChar, '/');
            yield return relative[..^ContentLibrary.AssetSuffix.Length];
        }
    }
}
