using Events;
using Throng.Engine.Core;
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
        get => RuntimeState<Slot>.Current.Instance;
        internal set => RuntimeState<Slot>.Current.Instance = value;
    }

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
            Log.Warning($"UIManager on '{Name}' is missing the {MissingScreens()} screen; no screen is shown");
            return;
        }
        levelStart.SceneObject.SetActive(true);
        levelComplete.SceneObject.SetActive(true);
        levelFailed.SceneObject.SetActive(true);
    }

    protected override void OnEnable()
    {
        ProgressionEvents.OnSceneLoaded += LevelStart;
        ProgressionEvents.OnCompleted += LevelComplete;
        ProgressionEvents.OnFailed += LevelFailed;
    }

    protected override void OnDisable()
    {
        ProgressionEvents.OnSceneLoaded -= LevelStart;
        ProgressionEvents.OnCompleted -= LevelComplete;
        ProgressionEvents.OnFailed -= LevelFailed;
    }

    // A screen left out of the data has nothing to show; the others still work.
    private void LevelStart()
    {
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
