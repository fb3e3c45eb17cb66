using Events;
using Throng.Engine.Core;
using Throng.Engine.Scenes;
using Throng.Engine.Tweening;
using Throng.Engine.UI;
using UI.Utilities;

namespace UI._Temp;

/// <summary>The overlay that pops a victory or defeat text at the end of a level, and fades away when the next set is loaded.</summary>
public class LevelEndPopup : Component
{
    private const float ToggleDuration = 0.2f;

    public TextPopUp? victoryText;
    public TextPopUp? defeatText;

    private AlphaGroup? _alphaGroup;

    protected override void OnCreate() => _alphaGroup = GetComponent<AlphaGroup>();

    protected override void OnEnable()
    {
        var level = LevelEventsState.Of(Runtime);
        Listen(level.LevelWon, ShowVictory);
        Listen(level.LevelLose, ShowDefeat);
        Listen(ProgressionState.Of(Runtime).SceneLoaded, Hide);
        Listen(SceneManager.Of(Runtime).SceneLoaded, OnSceneActivated);
    }

    // The text belongs to the level that ended: it is gone the moment a scene of the next set is
    // there, rather than fading over the new level.
    private void OnSceneActivated(Scene scene, LoadSceneMode mode) => Hide();

    protected override void OnFirstFrame()
    {
        if (_alphaGroup is not null) _alphaGroup.Alpha = 0f;
    }

    private void Toggle(bool on)
    {
        var group = _alphaGroup;
        if (group is null) return;
        TweenWorld.Of(Runtime).To(() => group.Alpha, a => group.Alpha = a, on ? 1f : 0f, ToggleDuration, group);
    }

    private void ShowVictory() => Play(victoryText, defeatText);

    private void ShowDefeat() => Play(defeatText, victoryText);

    private void Play(TextPopUp? shown, TextPopUp? other)
    {
        Toggle(true);
        if (shown != null) shown.SceneObject.SetActive(true);
        if (other != null) other.SceneObject.SetActive(false);
        if (shown != null) shown.Init();
    }

    private void Hide()
    {
        if (_alphaGroup is not { } group) return;
        TweenWorld.Of(Runtime).Kill(group);
        group.Alpha = 0f;
    }
}
