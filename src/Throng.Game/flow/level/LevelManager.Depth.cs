using Managers.Data;
using Utilities;

namespace Managers.Level;

// Levels past the end of the list (generated, proven by the bot before they are offered) and levels
// played again from the map, which move neither the progress nor the streaks.
public partial class LevelManager
{
    private bool _waitingNext;
    private bool _waitingInit;
    private bool _warnedUnproven;
    private (int Level, int Index, int Environment, string Scene)? _replay;

    /// <summary>The number of the level on screen: the one played again from the map, else the progress's.</summary>
    public int PlayedLevel => _replay?.Level ?? _levelCount;

    /// <summary>The level scene on screen, or null before a set has loaded.</summary>
    public string? PlayedScene => _sceneController?.LoadedLevelScene;

    /// <summary>True while a level chosen on the map is played (its result counts only for its best).</summary>
    public bool IsReplay => _replay is not null;

    /// <summary>The highest level number reached: the progress's, or one with a best (a save whose progress went back).</summary>
    public int HighestReached => Math.Max(_levelCount, LevelBests.Of(Runtime).Highest);

    /// <summary>
    /// Plays level <paramref name="level"/> again (one reached before), without moving the progress: its
    /// result can only raise its best; next goes back to the level of the progress. False when it cannot be played now.
    /// </summary>
    public bool Replay(int level)
    {
        if (_clicked || _sceneController is null || _sceneController.IsLoading) return false;
        if (level < 1 || level > HighestReached || SceneOfLevel(level) is not { } scene) return false;
        int index = (level - 1) % LevelScenes.Count;
        int environments = EnvironmentScenes.Count;
        int environment = environments == 0 ? 0 : (level - 1) % environments;
        if (!LoadScenes(index, environment, scene)) return false;
        this.Log($"Playing level {level} ({scene}) again from the map; the progress stays at level {_levelCount}");
        _clicked = true;
        _retry = false;
        _replay = (level, index, environment, scene);
        return true;
    }

    /// <summary>The level scene of level number <paramref name="level"/> as the map offers it, or null when it has none to offer.</summary>
    public string? SceneOfLevel(int level)
    {
        var levels = LevelScenes;
        if (level < 1 || levels.Count == 0) return null;
        if (level <= levels.Count) return levels[level - 1];
        if (!GeneratedLevels.IsOn(SettingsManager.LevelSettingsOf(Runtime))) return null;
        var best = LevelBests.Of(Runtime).For(level);
        return best is not null && best.scene.Length > 0 ? best.scene : null;
    }

    protected override void OnUpdate()
    {
        if (_waitingInit && SceneReady(_levelCount, out var first))
        {
            _waitingInit = false;
            _sceneController?.Init(_levelSceneIndex, _enviSceneIndex, first);
        }
        if (_waitingNext && SceneReady(CountOn(_levelCount), out var next))
        {
            _waitingNext = false;
            _clicked = false;
            GoNext(next);
        }
    }

    private void ReturnFromReplay()
    {
        SceneReady(_levelCount, out var scene);
        if (!LoadScenes(_levelSceneIndex, _enviSceneIndex, scene)) return;
        _replay = null;
        _clicked = true;
        _retry = false;
    }

    // A set is on screen: a generated level is noted as reached (the map needs its name to offer it
    // again, and the next start plays it without a new proof), and the proof of the level after it starts
    // in the background. The list's levels are reached by the progress alone: nothing is written for them.
    private void OnLevelShown()
    {
        if (_replay is null && PlayedScene is { } scene && LevelGenerator.TryParse(scene, out _, out _))
            LevelBests.Of(Runtime).Reached(_levelCount, scene);
        int next = CountOn(_levelCount);
        if (IsGenerated(next)) GeneratedLevels.Of(Runtime).Request(next);
    }

    private bool IsGenerated(int count) => GeneratedLevels.IsOn(SettingsManager.LevelSettingsOf(Runtime)) && count > LevelScenes.Count;

    /// <summary>
    /// The level scene to play for <paramref name="count"/>: null for the list's own (by index); a
    /// generated one past the list. False while that one's proof is still running.
    /// </summary>
    private bool SceneReady(int count, out string? scene)
    {
        scene = null;
        if (!IsGenerated(count)) return true;
        var trial = Runtime.GetService<LevelTrial>();
        if (trial is not null && trial.Start.LevelCount == count && LevelGenerator.TryParse(trial.Scene, out _, out _))
        {
            scene = trial.Scene;
            return true;
        }
        if (LevelBests.Of(Runtime).For(count) is { } best && LevelGenerator.TryParse(best.scene, out int made, out _) && made == count)
        {
            scene = best.scene;
            return true;
        }
        if (!GeneratedLevels.Of(Runtime).TryGet(count, out scene)) return false;
        if (scene is null && !_warnedUnproven)
        {
            _warnedUnproven = true;
            this.LogWarning($"No level generated for level {count} was won by the bot in {GeneratedLevels.MaxAttempts} tries; playing the list's level instead");
        }
        return true;
    }
}
