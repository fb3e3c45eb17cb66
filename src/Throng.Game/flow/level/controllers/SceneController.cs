using Events;
using Settings;
using Throng.Engine.Core;
using Throng.Engine.Scenes;
using Utilities;

namespace Managers.Level.Controllers;

/// <summary>
/// Loads the first scene set (main scenes, a level scene, an environment scene) and later swaps the
/// level and environment scenes; sets <see cref="Progress.SceneLoaded"/> when a set is ready.
/// Sits beside the level manager.
/// </summary>
public partial class SceneController : Component
{
    public bool logs = true;

    private LevelSettings? _settings;
    private SceneData _main;
    private SceneData _level;
    private SceneData _environment;
    private List<string> _newScenes = new();
    private List<string> _oldScenes = new();
    private string? _prevLevel;
    private string? _prevEnvironment;
    private RoutineHandle? _loading;

    private bool HasSettings => _settings is not null;

    /// <summary>The level scene of the set last loaded, or null before one has.</summary>
    public string? LoadedLevelScene => _loaded.LevelName;

    /// <summary>True while a scene set is being loaded or swapped.</summary>
    public bool IsLoading => _loading is { IsDone: false };

    /// <summary>Loads the main scenes that are not loaded yet, then the level and environment scenes of the given indices.</summary>
    public void Init(int levelIndex, int environmentIndex) => Init(levelIndex, environmentIndex, null);

    /// <summary>As <see cref="Init(int, int)"/>, with <paramref name="levelScene"/> (when given) played in place of the list's level scene.</summary>
    public void Init(int levelIndex, int environmentIndex, string? levelScene)
    {
        _settings = SettingsManager.LevelSettingsOf(Runtime);
        InitSceneData();
        if (!CanLoadSet("load the first scene set")) return;
        Request(levelIndex, environmentIndex, fallback: false, levelScene);
        _newScenes = new List<string>(_main.Scenes) { _prevLevel!, _prevEnvironment! };
        _loading = StartRoutine(Scenes.LoadScenesRoutine(Runtime, _newScenes, OnLoadComplete, false, OnFirstSetFailed));
    }

    /// <summary>
    /// Unloads the current level and environment scenes, then loads those of the given indices. False
    /// when the request is dropped (a set still loading, no settings, an empty list): nothing changes.
    /// </summary>
    public bool LoadNewScenes(int levelIndex, int environmentIndex) => LoadNewScenes(levelIndex, environmentIndex, null);

    /// <summary>As <see cref="LoadNewScenes(int, int)"/>, with <paramref name="levelScene"/> (when given) in place of the list's level scene.</summary>
    public bool LoadNewScenes(int levelIndex, int environmentIndex, string? levelScene)
    {
        if (!CanLoadSet("swap the scenes")) return false;
        Request(levelIndex, environmentIndex, fallback: false, levelScene);
        _newScenes.Add(_prevLevel!);
        _newScenes.Add(_prevEnvironment!);
        _loading = StartRoutine(Scenes.LoadScenesRoutine(Runtime, _newScenes, _oldScenes, OnLoadComplete, OnSwapFailed));
        return true;
    }

    protected override void OnEnable()
    {
        var scenes = SceneManager.Of(Runtime);
        Listen(scenes.SceneLoaded, SceneLoaded);
        Listen(scenes.SceneUnloaded, SceneUnloaded);
    }

    private void SceneLoaded(Scene scene, LoadSceneMode mode) => this.Log("Loaded " + scene.Name, logs);

    // A swap's log shows the old scenes going before the new ones come.
    private void SceneUnloaded(Scene scene) => this.Log("Unloaded " + scene.Name, logs);

    private void OnLoadComplete()
    {
        _newScenes = new List<string>();
        _oldScenes = new List<string>();
        if (_prevLevel is not null) _oldScenes.Add(_prevLevel);
        if (_prevEnvironment is not null) _oldScenes.Add(_prevEnvironment);
        _loaded = (_requestedLevel, _requestedEnvironment, _prevLevel, _prevEnvironment);
        SetReady.Raise((_requestedLevel, _requestedEnvironment, _fellBack));
        ProgressionState.Of(Runtime).SetProgress(Progress.SceneLoaded);
    }

    private void InitSceneData()
    {
        if (!HasSettings) return;
        _main = new SceneData(_settings!.Main);
        _level = new SceneData(_settings.Levels);
        _environment = new SceneData(_settings.Environments);
        VerifySceneList();
    }

    private void VerifySceneList()
    {
        if (_main.IsEmpty) NotifyEmptySceneArray("mainScenes");
        if (_level.IsEmpty) NotifyEmptySceneArray("levels");
        if (_environment.IsEmpty) NotifyEmptySceneArray("environments");
    }

    private void NotifyEmptySceneArray(string listName) =>
        this.LogWarning("Cannot load scenes. <b>" + listName + "</b> in <i>" + SettingsName + "</i> is empty", logs);

    // An asset is named by its content path ("Settings/LevelSettings"); the warning names the asset itself.
    private string SettingsName
    {
        get
        {
            var name = _settings?.Name;
            return string.IsNullOrEmpty(name) ? nameof(LevelSettings) : name[(name.LastIndexOf('/') + 1)..];
        }
    }
}
