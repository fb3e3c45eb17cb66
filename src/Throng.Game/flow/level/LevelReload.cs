using Managers.Data;
using Managers.Level.Controllers;
using Throng.Engine.Core;
using Throng.Engine.Scenes;

namespace Managers.Level;

/// <summary>
/// Reloads the level being played from its files, for level makers: the level and environment scenes
/// are swapped for fresh copies of themselves, as a retry does, without counting a try or touching
/// the streaks; the main scenes (the main camera, the screens) stay as they are.
/// </summary>
public static class LevelReload
{
    /// <summary>The level and environment scenes being played, or null while none is known yet.</summary>
    public static (string Level, string Environment)? CurrentScenes(Runtime runtime)
    {
        if (!IsReady(runtime, out var controller, out var data) || runtime.FindFirst<SettingsManager>() is null) return null;
        var settings = SettingsManager.LevelSettingsOf(runtime);
        if (settings is null) return null;
        var progress = data!.Progress;
        if (!InRange(progress.LevelSceneIndex, settings.Levels.Count) || !InRange(progress.EnvironmentSceneIndex, settings.Environments.Count)) return null;
        // A generated level or one played again from the map is the scene on screen, not the list's entry.
        var level = controller?.LoadedLevelScene ?? settings.Levels[progress.LevelSceneIndex];
        return (level, settings.Environments[progress.EnvironmentSceneIndex]);
    }

    /// <summary>Starts the swap; false while a scene set is still loading (try again later) or there is no level manager.</summary>
    public static bool Reload(Runtime runtime)
    {
        if (!IsReady(runtime, out var controller, out var data)) return false;
        var progress = data!.Progress;
        // A run whose first set was refused has no main scenes (no camera, no light): the reload is that first load.
        if (MainScenesMissing(runtime)) controller!.Init(progress.LevelSceneIndex, progress.EnvironmentSceneIndex);
        else controller!.LoadNewScenes(progress.LevelSceneIndex, progress.EnvironmentSceneIndex, controller.LoadedLevelScene);
        return true;
    }

    private static bool MainScenesMissing(Runtime runtime)
    {
        if (SettingsManager.LevelSettingsOf(runtime) is not { } settings) return false;
        var scenes = SceneManager.Of(runtime);
        foreach (var name in settings.Main)
            if (!string.IsNullOrEmpty(name) && !scenes.IsLoaded(name)) return true;
        return false;
    }

    // Looked up, never made: asking a manager's Instance would make one where there is none.
    private static bool IsReady(Runtime runtime, out SceneController? controller, out DataManager? data)
    {
        controller = null;
        data = runtime.FindFirst<DataManager>();
        if (data is null) return false;
        controller = runtime.FindFirst<LevelManager>()?.GetComponent<SceneController>();
        return controller is { IsLoading: false };
    }

    private static bool InRange(int index, int count) => index >= 0 && index < count;
}
