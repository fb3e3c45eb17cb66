using Managers.Data;
using Utilities;

namespace Managers.Level;

// Guards of the level manager against a save made with longer scene lists, no level settings at
// all, or a scene set that does not load.
public partial class LevelManager
{
    // Next and retry save once their set is ready, so the save never points at a set that did not
    // load. A set that fell back (the one asked for did not load) is what the level is now: a swap
    // that went back to the old set keeps the old count, and a first set that fell back to the
    // first entries is saved so the next start does not meet the broken set again.
    private void OnSetReady((int Level, int Environment, bool FellBack) set)
    {
        var (levelIndex, environmentIndex, fellBack) = set;
        if (fellBack)
        {
            _replay = null;
            if (_saveWhenReady) _levelCount = _beforeSwap.Count;
            _levelSceneIndex = levelIndex;
            _enviSceneIndex = environmentIndex;
            _saveWhenReady = true;
        }
        if (!_saveWhenReady) return;
        _saveWhenReady = false;
        SaveData();
    }

    // Nothing could be loaded: the counters stay those of the last set that loaded, and nothing is saved.
    private void OnSetFailed()
    {
        _replay = null;
        if (_saveWhenReady) (_levelCount, _levelSceneIndex, _enviSceneIndex) = _beforeSwap;
        _saveWhenReady = false;
        _clicked = false;
    }

    private static readonly List<string> NoScenes = new();

    private List<string> LevelScenes => SettingsManager.LevelSettingsOf(Runtime)?.Levels ?? NoScenes;

    private List<string> EnvironmentScenes => SettingsManager.LevelSettingsOf(Runtime)?.Environments ?? NoScenes;

    private string LevelSceneName(int index)
    {
        var levels = LevelScenes;
        return index >= 0 && index < levels.Count ? levels[index] : "";
    }

    // The lists cycle, so an index past the end of a shorter list wraps round into it; the manager
    // then counts on from the scenes actually loaded.
    private void MendIndices()
    {
        int level = InRange(_levelSceneIndex, LevelScenes.Count, "level");
        int environment = InRange(_enviSceneIndex, EnvironmentScenes.Count, "environment");
        if (level == _levelSceneIndex && environment == _enviSceneIndex) return;
        _levelSceneIndex = level;
        _enviSceneIndex = environment;
        // The record in memory takes the mended indices, so the warning comes once, not at every scene set.
        _data = new ProgressionData(_levelCount, _levelSceneIndex, _enviSceneIndex, _winStreak, _failStreak);
        DataManager.EnsureInstance(Runtime)!.AdoptMended(_data);
    }

    private int InRange(int index, int count, string what)
    {
        if (count == 0 || (index >= 0 && index < count)) return index;
        int mended = ((index % count) + count) % count;
        this.LogWarning($"The saved {what} scene index {index} is outside the {count} entries of the level settings; using {mended}");
        return mended;
    }
}
