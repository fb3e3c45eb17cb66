namespace Managers.Level.Controllers;

// Guards of the scene controller against data it cannot load: missing settings, empty lists,
// indices from a save made with longer lists, and a second load while one runs.
public partial class SceneController
{
    private bool CanLoadSet(string what)
    {
        if (IsLoading)
        {
            this.LogWarning($"Cannot {what}: a scene set is still loading; the request is dropped");
            return false;
        }
        if (!HasSettings)
        {
            this.LogWarning($"Cannot {what}: the settings manager has no level settings; staying on the current scenes");
            return false;
        }
        if (_level.IsEmpty || _environment.IsEmpty)
        {
            string list = _level.IsEmpty ? "levels" : "environments";
            this.LogWarning($"Cannot {what}: the {list} list of {SettingsName} is empty; staying on the current scenes", logs);
            return false;
        }
        return true;
    }

    // The lists cycle, so an index past the end of a shorter list wraps round into it.
    private int InRange(int index, SceneData list, string what)
    {
        int count = list.SceneCount;
        if (index >= 0 && index < count) return index;
        int mended = ((index % count) + count) % count;
        this.LogWarning($"The {what} scene index {index} is outside the {count} entries of {SettingsName}; using {mended}");
        return mended;
    }
}
