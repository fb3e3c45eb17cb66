using Throng.Desktop.Hosting;
using Throng.Engine.Analytics;
using System.Numerics;
using Throng.Engine.Animation;
using Throng.Engine.Content;
using Throng.Engine.Input;
using Throng.Engine.Physics;
using Throng.Engine.Rendering;
using Throng.Engine.Core;
using Throng.Engine.Scenes;
using Throng.Game;

namespace Throng.Desktop;

/// <summary>Builds the game on a host's runtime: the content reader over the content folder, then the boot scene.</summary>
internal static class GameSetup
{
    /// <summary>A content reader that knows the engine's and the game's component types.</summary>
    public static ContentLibrary CreateLibrary(string contentFolder, LayerTable layers) =>
        new(contentFolder, layers, GameAssembly.Assembly);

    /// <summary>The physics layers and collision matrix of the content, read before anything that names a layer.</summary>
    public const string PhysicsSettingsPath = "Settings/Physics";

    /// <summary>Every error of every file of a content folder, one line each.</summary>
    public static IReadOnlyList<string> CheckContent(string contentFolder)
    {
        var runtime = new Runtime();
        var library = CreateLibrary(contentFolder, runtime.Layers);
        var lines = new List<string>();
        if (LoadPhysicsSettings(library, out var physicsErrors) is { } settings) PhysicsWorld.Of(runtime).Apply(settings);
        lines.AddRange(physicsErrors);
        foreach (var line in library.CheckAllLines()) if (!lines.Contains(line)) lines.Add(line);
        return lines;
    }

    private static PhysicsSettings? LoadPhysicsSettings(ContentLibrary library, out List<string> errors)
    {
        errors = new List<string>();
        if (library.TryLoadAsset(PhysicsSettingsPath, out var asset, out var found) && asset is PhysicsSettings settings) return settings;
        foreach (var e in found) errors.Add(e.ToString());
        return null;
    }

    public static void Start(GameHost host)
    {
        var runtime = host.Runtime;
        if (host.ContentFolder is null)
        {
            runtime.Logger.Error("No content folder found; name one with --content DIR");
            return;
        }
        GameAnalyticsClient.Install(runtime, host.DataFolder);
        AppEventsClient.Install(runtime, host.DataFolder);
        AnimationWorld.RegisterBehaviourAssembly(GameAssembly.Assembly);
        var library = CreateLibrary(host.ContentFolder, runtime.Layers);
        library.Install(runtime);
        if (LoadPhysicsSettings(library, out var errors) is { } settings) PhysicsWorld.Of(runtime).Apply(settings);
        foreach (var e in errors) runtime.Logger.Error(e);
        SceneManager.Of(runtime).LoadScene(GameAssembly.BootScene, LoadSceneMode.Single);
    }

    /// <summary>Where a world point shows on screen through the main camera, or null when it is behind it or there is no camera.</summary>
    public static Vector2? WorldToScreen(Runtime runtime, Vector3 world)
    {
        var camera = Camera.MainOf(runtime);
        if (camera is null) return null;
        var screen = camera.WorldToScreenPoint(world, InputState.Of(runtime).ScreenSize);
        return screen.Z > 0 ? new Vector2(screen.X, screen.Y) : null;
    }
}
