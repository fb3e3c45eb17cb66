using Analytics;
using Events;
using Managers.Data;
using Managers.Level.Controllers;
using Utilities;
using static Analytics.AnalyticsManager;

namespace Managers.Level;

/// <summary>
/// Knows which level is played: the level count, the positions in the level and environment lists
/// and the streaks. Moves on to the next level or reloads the current one through the sibling
/// <see cref="SceneController"/>, and saves the progress each time it does.
/// </summary>
public partial class LevelManager : Singleton<LevelManager>
{
    private int _levelCount = 1;
    private int _levelSceneIndex;
    private int _enviSceneIndex;
    private int _winStreak;
    private int _failStreak;
    private ProgressionData _data;
    private LevelInfo _levelInfo;
    private SceneController? _sceneController;
    private bool _clicked;
    private bool _retry;

    /// <summary>True when the last request taken was a retry.</summary>
    public bool RetryStatus => _retry;

    /// <summary>Counts one more level, steps both scene lists and swaps to their scenes. Ignored until the level so reached has started.</summary>
    public void Next()
    {
        if (_clicked) return;
        _clicked = true;
        _retry = false;
        _levelCount++;
        _levelSceneIndex = Increment(_levelSceneIndex, LevelScenes.Count);
        _enviSceneIndex = Increment(_enviSceneIndex, EnvironmentScenes.Count);
        LoadScenes();
        SaveData();
    }

    /// <summary>Unloads and reloads the current level and environment scenes. Ignored until the reloaded level has started.</summary>
    public void Retry()
    {
        if (_clicked) return;
        _clicked = true;
        _retry = true;
        LoadScenes();
        SaveData();
    }

    protected override void OnCreate()
    {
        GetComponents();
        base.OnCreate();
    }

    protected override void OnFirstFrame()
    {
        LoadProgressData();
        _sceneController?.Init(_levelSceneIndex, _enviSceneIndex);
        base.OnFirstFrame();
    }

    protected override void OnEnable() => SubscribeToEvents();

    protected override void OnDisable() => UnsubscribeToEvents();

    private void GetComponents()
    {
        _sceneController = GetComponent<SceneController>();
        if (_sceneController is null)
            this.LogWarning($"No {nameof(SceneController)} beside the level manager on '{Name}': no scenes will be loaded or swapped");
    }

    private void SubscribeToEvents()
    {
        ProgressionEvents.OnSceneLoaded += LoadProgressData;
        ProgressionEvents.OnStarted += OnStarted;
        ProgressionEvents.OnStarted += ResetClickedState;
        ProgressionEvents.OnCompleted += OnCompleted;
        ProgressionEvents.OnFailed += OnFailed;
    }

    private void UnsubscribeToEvents()
    {
        ProgressionEvents.OnSceneLoaded -= LoadProgressData;
        ProgressionEvents.OnStarted -= OnStarted;
        ProgressionEvents.OnStarted -= ResetClickedState;
        ProgressionEvents.OnCompleted -= OnCompleted;
        ProgressionEvents.OnFailed -= OnFailed;
    }

    private void LoadProgressData()
    {
        _data = DataManager.Instance!.Progress;
        _levelCount = _data.LevelCount;
        _levelSceneIndex = _data.LevelSceneIndex;
        _enviSceneIndex = _data.EnvironmentSceneIndex;
        _winStreak = _data.WinStreak;
        _failStreak = _data.FailStreak;
        MendIndices();
        this.Log(string.Format("Progression Data: Count {0}, SceneInd {1}, EnvInd {2}, Win {3}, Fail {4}",
            _levelCount, _levelSceneIndex, _enviSceneIndex, _winStreak, _failStreak));

        _levelInfo = new LevelInfo
        {
            LevelName = string.Format("Level {0}", _levelCount),
            LevelNumber = _levelCount,
            SceneName = "Scene " + LevelSceneName(_levelSceneIndex),
        };
        this.Log(string.Format("Level Info: Name {0}, Number {1}, Scene {2}", _levelInfo.LevelName, _levelCount, _levelInfo.SceneName));
    }

    private void SaveData() =>
        DataManager.Instance!.SaveProgress(new ProgressionData(_levelCount, _levelSceneIndex, _enviSceneIndex, _winStreak, _failStreak));

    private void OnStarted() => AnalyticsManager.LevelStart(_levelInfo);

    private void ResetClickedState() => _clicked = false;

    private void OnCompleted()
    {
        AddToWinStreak();
        AnalyticsManager.LevelComplete(_levelInfo);
    }

    private void OnFailed()
    {
        AddToFailStreak();
        AnalyticsManager.LevelFail(_levelInfo);
    }

    private static int Increment(int current, int length) => current < length - 1 ? current + 1 : 0;

    private void AddToWinStreak()
    {
        if (_failStreak > 0) _failStreak = 0;
        _winStreak++;
    }

    private void AddToFailStreak()
    {
        if (_winStreak > 0) _winStreak = 0;
        _failStreak++;
    }

    private void LoadScenes() => _sceneController?.LoadNewScenes(_levelSceneIndex, _enviSceneIndex);
}
