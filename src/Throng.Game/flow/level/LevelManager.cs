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
/// <see cref="SceneController"/>, and saves the progress each time it does and when a level is won or lost.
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
    private bool _saveWhenReady;
    // A level has one result: a crowd emptied on the victory screen does not undo the win.
    private bool _resultTaken;
    private (int Count, int Level, int Environment) _beforeSwap;

    /// <summary>True when the last request taken was a retry.</summary>
    public bool RetryStatus => _retry;

    /// <summary>Counts one more level, steps both scene lists and swaps to their scenes. Ignored until the level so reached has started.</summary>
    public void Next()
    {
        if (_clicked) return;
        if (_replay is not null)
        {
            ReturnFromReplay();
            return;
        }
        // A generated level not proven yet is waited for; the press is taken meanwhile.
        if (!SceneReady(CountOn(_levelCount), out var scene))
        {
            _clicked = true;
            _waitingNext = true;
            return;
        }
        GoNext(scene);
    }

    private void GoNext(string? scene)
    {
        int level = Increment(_levelSceneIndex, LevelScenes.Count);
        int environment = Increment(_enviSceneIndex, EnvironmentScenes.Count);
        // A swap the scene controller drops changes nothing: no count, no step, no save.
        if (!LoadScenes(level, environment, scene)) return;
        _beforeSwap = (_levelCount, _levelSceneIndex, _enviSceneIndex);
        _clicked = true;
        _retry = false;
        _levelCount = CountOn(_levelCount);
        _levelSceneIndex = level;
        _enviSceneIndex = environment;
        _saveWhenReady = true;
    }

    /// <summary>Unloads and reloads the current level and environment scenes. Ignored until the reloaded level has started.</summary>
    public void Retry()
    {
        if (_clicked) return;
        if (_replay is { } replay)
        {
            if (LoadScenes(replay.Index, replay.Environment, replay.Scene)) _clicked = _retry = true;
            return;
        }
        if (!LoadScenes(_levelSceneIndex, _enviSceneIndex, _sceneController?.LoadedLevelScene)) return;
        _beforeSwap = (_levelCount, _levelSceneIndex, _enviSceneIndex);
        _clicked = true;
        _retry = true;
        _saveWhenReady = true;
    }

    protected override void OnCreate()
    {
        if (!IsSecondCopy) GetComponents();
        base.OnCreate();
    }

    protected override void OnFirstFrame()
    {
        LoadProgressData();
        if (SceneReady(_levelCount, out var scene)) _sceneController?.Init(_levelSceneIndex, _enviSceneIndex, scene);
        else _waitingInit = true;
        base.OnFirstFrame();
    }

    protected override void OnEnable()
    {
        SubscribeToEvents();
        if (_sceneController is null) return;
        Listen(_sceneController.SetReady, OnSetReady);
        Listen(_sceneController.SetFailed, OnSetFailed);
    }

    private void GetComponents()
    {
        _sceneController = GetComponent<SceneController>();
        if (_sceneController is null)
            this.LogWarning($"No {nameof(SceneController)} beside the level manager on '{Name}': no scenes will be loaded or swapped");
    }

    private void SubscribeToEvents()
    {
        var progression = ProgressionState.Of(Runtime);
        Listen(progression.SceneLoaded, LoadProgressData);
        Listen(progression.SceneLoaded, OnLevelShown);
        Listen(progression.Started, OnStarted);
        Listen(progression.Started, ResetClickedState);
        Listen(progression.Completed, OnCompleted);
        Listen(progression.Failed, OnFailed);
    }

    private void LoadProgressData()
    {
        _resultTaken = false;
        _data = DataManager.EnsureInstance(Runtime)!.Progress;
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
            SceneName = "Scene " + ((_replay is null ? PlayedScene : null) ?? LevelSceneName(_levelSceneIndex)),
        };
        this.Log(string.Format("Level Info: Name {0}, Number {1}, Scene {2}", _levelInfo.LevelName, _levelCount, _levelInfo.SceneName));
    }

    private void SaveData() => DataManager.EnsureInstance(Runtime)!.SaveProgress(Current);

    private ProgressionData Current => new(_levelCount, _levelSceneIndex, _enviSceneIndex, _winStreak, _failStreak);

    private void OnStarted()
    {
        _resultTaken = false;
        AnalyticsManager.LevelStart(Runtime, _levelInfo);
    }

    private void ResetClickedState() => _clicked = false;

    // A result is saved when it comes, so closing the game on the end screen keeps it: a won level
    // is saved as the level after it (which NEXT LEVEL then loads and saves again, the same record),
    // a lost one as itself with the new streaks.
    private void OnCompleted()
    {
        if (!TakeResult()) return;
        // A level played again from the map moves neither the progress nor the streaks.
        if (_replay is not null) return;
        AddToWinStreak();
        var next = new ProgressionData(CountOn(_levelCount), Increment(_levelSceneIndex, LevelScenes.Count),
            Increment(_enviSceneIndex, EnvironmentScenes.Count), _winStreak, _failStreak);
        DataManager.EnsureInstance(Runtime)!.SaveProgress(Current, next);
        AnalyticsManager.LevelComplete(Runtime, _levelInfo);
    }

    private void OnFailed()
    {
        if (!TakeResult()) return;
        if (_replay is not null) return;
        AddToFailStreak();
        SaveData();
        AnalyticsManager.LevelFail(Runtime, _levelInfo);
    }

    private bool TakeResult()
    {
        if (_resultTaken) return false;
        _resultTaken = true;
        return true;
    }

    private static int Increment(int current, int length) => current < length - 1 ? current + 1 : 0;

    private void AddToWinStreak()
    {
        if (_failStreak > 0) _failStreak = 0;
        _winStreak = CountOn(_winStreak);
    }

    private void AddToFailStreak()
    {
        if (_winStreak > 0) _winStreak = 0;
        _failStreak = CountOn(_failStreak);
    }

    // The counters stop at the largest 32-bit value rather than wrap round to a negative one, which
    // would be saved and refused as unsound at the next start.
    private static int CountOn(int count) => count == int.MaxValue ? count : count + 1;

    private bool LoadScenes(int levelIndex, int environmentIndex, string? levelScene) =>
        _sceneController is not null && _sceneController.LoadNewScenes(levelIndex, environmentIndex, levelScene);
}
