using Events;
using Throng.Engine.Core;
using Throng.Engine.Scenes;
using UI.Screen;
using Utilities;

namespace UI;

/// <summary>The screen manager: shows the start, level-complete and level-failed screens on the progression states.</summary>
public class UIManager : Component
{
    public GameScreenUI? levelStart;
    public GameScreenUI? levelComplete;
    public GameScreenUI? levelFailed;

    /// <summary>The screen manager; a later one replaces an earlier one, and it is never cleared.</summary>
    public static UIManager? Instance
    {
        get => Of(AmbientRuntime());
        internal set => RuntimeState<Slot>.Of(AmbientRuntime()).Instance = value;
    }

    /// <summary>The screen manager of <paramref name="runtime"/>, the way the game's components reach it.</summary>
    public static UIManager? Of(Runtime runtime) => RuntimeState<Slot>.Of(runtime).Instance;

    private static Runtime AmbientRuntime() =>
        Runtime.Current ?? throw new InvalidOperationException("UIManager.Instance needs a running runtime.");

    /// <summary>A runtime's screen manager.</summary>
    public sealed class Slot
    {
        public UIManager? Instance;
    }

    protected override void OnCreate() => RuntimeState<Slot>.Of(Runtime).Instance = this;

    protected override void OnFirstFrame()
    {
        if (levelStart == null || levelComplete == null || levelFailed == null)
        {
            Runtime.Logger.Warning($"UIManager on '{Name}' is missing the {MissingScreens()} screen; no screen is shown");
            return;
        }
        levelStart.SceneObject.SetActive(true);
        levelComplete.SceneObject.SetActive(true);
        levelFailed.SceneObject.SetActive(true);
    }

    protected override void OnEnable()
    {
        var progression = ProgressionState.Of(Runtime);
        Listen(progression.SceneLoaded, LevelStart);
        Listen(progression.Completed, LevelComplete);
        Listen(progression.Failed, LevelFailed);
        Listen(SceneManager.Of(Runtime).SceneLoaded, OnSceneActivated);
    }

    // The end screens fade out when next or retry is pressed, and the new set can come faster than
    // the fade: as soon as a scene of it is there, they are gone, so no frame shows a level that has
    // not ended under the end of the last one.
    private void OnSceneActivated(Scene scene, LoadSceneMode mode) => HideEndScreens();

    private void HideEndScreens()
    {
        if (levelComplete != null) levelComplete.HideNow();
        if (levelFailed != null) levelFailed.HideNow();
    }

    // A screen left out of the data has nothing to show; the others still work.
    private void LevelStart()
    {
        HideEndScreens();
        if (levelStart != null) levelStart.Show();
    }

    private void LevelComplete()
    {
        if (levelComplete != null) levelComplete.Show();
    }

    private void LevelFailed()
    {
        if (levelFailed != null) levelFailed.Show();
    }

    private string MissingScreens()
    {
        var missing = new List<string>();
        if (levelStart == null) missing.Add(nameof(levelStart));
        if (levelComplete == null) missing.Add(nameof(levelComplete));
        if (levelFailed == null) missing.Add(nameof(levelFailed));
        return string.Join(" and ", missing);
    }
}
