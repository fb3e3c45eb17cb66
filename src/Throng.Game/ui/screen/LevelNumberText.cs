using Events;
using Managers.Data;
using Throng.Engine.Core;
using Throng.Engine.UI;

namespace UI.Screen;

/// <summary>Writes the number of the level being played into the text on its object, in <see cref="format"/>.</summary>
public class LevelNumberText : Component
{
    public string format = "Level {0}";

    private UiText? _text;

    protected override void OnCreate() => _text = GetComponent<UiText>();

    // The saved count is the level played: next and retry save before the new set loads, and a
    // result changes only the streaks. It is read at each state a screen shows on.
    protected override void OnEnable()
    {
        var progression = ProgressionState.Of(Runtime);
        Listen(progression.SceneLoaded, Refresh);
        Listen(progression.Completed, Refresh);
        Listen(progression.Failed, Refresh);
        Refresh();
    }

    private void Refresh()
    {
        if (_text is null) return;
        // A level played again from the map shows its own number; looked up, never made.
        int level = Runtime.FindFirst<Managers.Level.LevelManager>() is { } levels ? levels.PlayedLevel : DataManager.Of(Runtime)?.Progress.LevelCount ?? 1;
        try { _text.Text = string.Format(format, level); }
        catch (FormatException) { _text.Text = format; }
    }
}
