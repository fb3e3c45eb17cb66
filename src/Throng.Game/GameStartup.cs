using System.Reflection;
using Throng.Engine.Analytics;
using Throng.Engine.Animation;
using Throng.Engine.Content;
using Throng.Engine.Core;
using Throng.Engine.Physics;
using Throng.Engine.Scenes;

namespace Throng.Game;

/// <summary>
/// Brings the game up on a runtime as the program does: analytics clients in the data folder, the
/// content reader with the game's types, the physics layers of the content, then the boot scene.
/// The save store is the host's (a runtime service) and is not made here.
/// </summary>
public static class GameStartup
{
    /// <summary>The physics layers and collision matrix of the content, read before anything that names a layer.</summary>
    public const string PhysicsSettingsPath = "Settings/Physics";

    /// <summary>A content reader that knows the engine's and the game's component types (and any others given).</summary>
    public static ContentLibrary CreateLibrary(string contentFolder, LayerTable layers, params Assembly[] moreComponentAssemblies)
    {
        var library = new ContentLibrary(contentFolder, layers, GameAssembly.Assembly);
        foreach (var assembly in moreComponentAssemblies) library.RegisterAssembly(assembly);
        Managers.Level.Controllers.ContentRules.Install(library);
        Managers.Level.GeneratedLevels.Install(library);
        return library;
    }

    /// <summary>
    /// Of each frame, the time given to compiling the game's code ahead while the boot scene shows: the
    /// program compiles each method once, fully optimised (no tiers), so the level code is ready before
    /// the first level loads and never recompiled during play.
    /// </summary>
    public const double WarmupMillisecondsPerFrame = 10;

    public static void Start(Runtime runtime, string contentFolder, string? dataFolder, params Assembly[] moreComponentAssemblies)
    {
        CodeWarmer.Install(runtime, WarmupMillisecondsPerFrame, typeof(Runtime).Assembly, GameAssembly.Assembly, typeof(Clipper2Lib.Clipper).Assembly);
        GameAnalyticsClient.Install(runtime, dataFolder);
        AppEventsClient.Install(runtime, dataFolder);
        AnimationWorld.Of(runtime).RegisterBehaviourAssembly(GameAssembly.Assembly);
        var library = CreateLibrary(contentFolder, runtime.Layers, moreComponentAssemblies).Install(runtime);
        ApplyPhysicsSettings(runtime, library, out var errors);
        foreach (var e in errors) runtime.Logger.Error(e);
        SceneManager.Of(runtime).LoadScene(GameAssembly.BootScene, LoadSceneMode.Single);
    }

    /// <summary>Every error of every file of a content folder, one line each.</summary>
    public static IReadOnlyList<string> CheckContent(string contentFolder)
    {
        // A runtime of its own, never made current: checking beside a running game leaves the game's state alone.
        var runtime = new Runtime();
        AnimationWorld.Of(runtime).RegisterBehaviourAssembly(GameAssembly.Assembly);
        var library = CreateLibrary(contentFolder, runtime.Layers);
        ApplyPhysicsSettings(runtime, library, out var lines);
        foreach (var line in library.CheckAllLines()) if (!lines.Contains(line)) lines.Add(line);
        foreach (var line in Managers.Level.Controllers.ContentRules.Check(library)) if (!lines.Contains(line)) lines.Add(line);
        return lines;
    }

    /// <summary>
    /// The trial run of one level of a content folder, or null with why it cannot be tried (not in the
    /// level list, no scene file, level settings that cannot be read).
    /// </summary>
    public static Managers.Data.LevelTrial? PrepareTrial(string contentFolder, string scene, out string? problem)
    {
        var runtime = new Runtime();
        var library = CreateLibrary(contentFolder, runtime.Layers);
        ApplyPhysicsSettings(runtime, library, out _);
        if (!library.TryLoadAsset(Managers.Data.LevelTrial.LevelSettingsPath, out var asset, out var errors) || asset is not Settings.LevelSettings settings)
        {
            problem = errors.Count > 0 ? errors[0].ToString() : $"{Managers.Data.LevelTrial.LevelSettingsPath} is not a LevelSettings asset";
            return null;
        }
        var trial = Managers.Data.LevelTrial.For(settings, scene, out problem);
        if (trial is not null && library.SceneProblem(scene) is { } missing)
        {
            problem = missing;
            return null;
        }
        return trial;
    }

    /// <summary>The scene names of the level list, in order; null with why when the level settings cannot be read.</summary>
    public static IReadOnlyList<string>? LevelList(string contentFolder, out string? problem)
    {
        problem = null;
        var runtime = new Runtime();
        var library = CreateLibrary(contentFolder, runtime.Layers);
        if (library.TryLoadAsset(Managers.Data.LevelTrial.LevelSettingsPath, out var asset, out var errors) && asset is Settings.LevelSettings settings)
            return settings.Levels.ToList();
        problem = errors.Count > 0 ? errors[0].ToString() : $"{Managers.Data.LevelTrial.LevelSettingsPath} is not a LevelSettings asset";
        return null;
    }

    /// <summary>The number of levels in the level list of a content folder (0 when its level settings cannot be read).</summary>
    public static int LevelListLength(string contentFolder)
    {
        var runtime = new Runtime();
        var library = CreateLibrary(contentFolder, runtime.Layers);
        return library.TryLoadAsset(Managers.Data.LevelTrial.LevelSettingsPath, out var asset, out _) && asset is Settings.LevelSettings settings ? settings.Levels.Count : 0;
    }

    /// <summary>Writes the JSON Schemas of scene, template and asset files for the game's types into <paramref name="folder"/>; gives the files written.</summary>
    public static IReadOnlyList<string> WriteSchema(string? contentFolder, string folder)
    {
        var runtime = new Runtime();
        // Without a content folder the schemas still know every type; only the layer names are left open.
        var library = CreateLibrary(contentFolder ?? Path.GetTempPath(), runtime.Layers);
        if (contentFolder is not null) ApplyPhysicsSettings(runtime, library, out _);
        return new ContentSchema(library).WriteTo(folder);
    }

    private static void ApplyPhysicsSettings(Runtime runtime, ContentLibrary library, out List<string> errors)
    {
        errors = new List<string>();
        if (library.TryLoadAsset(PhysicsSettingsPath, out var asset, out var found) && asset is PhysicsSettings settings)
        {
            PhysicsWorld.Of(runtime).Apply(settings);
            return;
        }
        foreach (var e in found) errors.Add(e.ToString());
    }
}
