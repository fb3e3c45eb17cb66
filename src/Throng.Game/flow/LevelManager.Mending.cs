using Managers.Data;
using Utilities;

namespace Managers.Level;

// Guards of the level manager against a save made with longer scene lists, or no level settings at all.
public partial class LevelManager
{
    private static readonly List<string> NoScenes = new();

    private static List<string> LevelScenes => SettingsManager.LevelSettings?.Levels ?? NoScenes;

    private static List<string> EnvironmentScenes => SettingsManager.LevelSettings?.Environments ?? NoScenes;

    private static string LevelSceneName(int index)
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
        DataManager.Instance!.AdoptMended(_data);
    }

    private int InRange(int index, int count, string what)
    {
        if (count == 0 || (index >= 0 && index < count)) return index;
        int mended = ((index % count) + count) % count;
        this.LogWarning($"The saved {what} scene index {index} is outside the {count} entries of the level settings; using {mended}");
        return mended;
    }
}
