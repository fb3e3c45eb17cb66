using Utilities;

using Throng.Engine.Core;

namespace Managers.Level.Controllers;

// A scene set that does not load (a scene missing, or with content errors) is never announced as
// loaded: a swap goes back to the set that was loaded before it, the first set of a run falls back
// to the first entries of the lists, and when nothing loads the game says so and sets no state.
public partial class SceneController
{
    private int _requestedLevel;
    private int _requestedEnvironment;
    private bool _fellBack;
    private (int Level, int Environment, string? LevelName, string? EnvironmentName) _loaded;

    /// <summary>
    /// Raised when a set is ready, just before <see cref="Events.Progress.SceneLoaded"/> is set: the
    /// level and environment indices of the set now loaded, and true when that is not the set asked
    /// for (which did not load).
    /// </summary>
    public readonly EventChannel<(int Level, int Environment, bool FellBack)> SetReady = new();

    /// <summary>Raised when no set could be loaded, neither the one asked for nor the one to fall back on.</summary>
    public readonly EventChannel SetFailed = new();

    private void Request(int levelIndex, int environmentIndex, bool fallback, string? levelScene = null)
    {
        _requestedLevel = InRange(levelIndex, _level, "level");
        _requestedEnvironment = InRange(environmentIndex, _environment, "environment");
        _prevLevel = string.IsNullOrEmpty(levelScene) ? _level.Scenes[_requestedLevel] : levelScene;
        _prevEnvironment = _environment.Scenes[_requestedEnvironment];
        _fellBack = fallback;
    }

    private void OnFirstSetFailed(IReadOnlyList<string> failed)
    {
        if (_fellBack || (_requestedLevel == 0 && _requestedEnvironment == 0))
        {
            GiveUp(failed);
            return;
        }
        string asked = SetName;
        Request(0, 0, fallback: true);
        this.LogError($"The scene set {asked} did not load ({Names(failed)}); loading {SetName}, the first of the lists, instead");
        _newScenes = new List<string>(_main.Scenes) { _prevLevel!, _prevEnvironment! };
        _loading = StartRoutine(Scenes.LoadScenesRoutine(Runtime, _newScenes, OnLoadComplete, false, OnFirstSetFailed));
    }

    private void OnSwapFailed(IReadOnlyList<string> failed)
    {
        if (_fellBack || _loaded.LevelName is null || _loaded.EnvironmentName is null)
        {
            GiveUp(failed);
            return;
        }
        string asked = SetName;
        (_requestedLevel, _requestedEnvironment, _prevLevel, _prevEnvironment) = _loaded;
        _fellBack = true;
        this.LogError($"The scene set {asked} did not load ({Names(failed)}); going back to {SetName}");
        // The old scenes were unloaded before the new ones were read: they are loaded again.
        _newScenes = new List<string> { _prevLevel!, _prevEnvironment! };
        _loading = StartRoutine(Scenes.LoadScenesRoutine(Runtime, _newScenes, OnLoadComplete, false, OnSwapFailed));
    }

    private void GiveUp(IReadOnlyList<string> failed)
    {
        this.LogError($"The scene set {SetName} did not load ({Names(failed)}); no level can be played until the content is mended");
        _newScenes = new List<string>();
        _oldScenes = new List<string>();
        _loaded = default;
        SetFailed.Raise();
    }

    private string SetName => $"{_prevLevel} + {_prevEnvironment}";

    private static string Names(IReadOnlyList<string> failed) =>
        failed.Count == 1 ? $"the scene {failed[0]} is missing or has errors" : $"the scenes {string.Join(", ", failed)} are missing or have errors";
}
