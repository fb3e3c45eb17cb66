using Events;
using Managers.Level;
using Throng.Engine.Core;
using Throng.Engine.Input;
using Throng.Engine.UI;

namespace UI.Menus;

/// <summary>
/// Escape (or the window losing the focus) during a level pauses it: the time scale goes to 0 and a
/// panel offers Resume, Retry and Settings; Escape again resumes. While it is open the time scale is
/// held at 0, whatever else would set it.
/// </summary>
public class PauseMenu : Component
{
    public Canvas? panel;
    public SettingsPanel? settings;
    public Key pauseKey = Key.Escape;

    private bool _hadFocus = true;

    public bool IsPaused { get; private set; }

    private MenuState State => MenuState.Of(Runtime);

    protected override void OnEnable()
    {
        var progression = ProgressionState.Of(Runtime);
        Listen(progression.Completed, CloseQuietly);
        Listen(progression.Failed, CloseQuietly);
        Listen(progression.SceneLoaded, CloseQuietly);
    }

    protected override void OnFirstFrame() => ShowPanel(false);

    protected override void OnUpdate()
    {
        var input = InputState.Of(Runtime);
        bool focus = input.HasFocus;
        if (_hadFocus && !focus && CanPause) Pause();
        _hadFocus = focus;

        // The key is read only when it can do something, so a press that nothing could take (during
        // a swap, on the start screen) shows as unused in a script's log.
        bool canAct = settings is { IsOpen: true } || IsPaused || CanPause;
        if (canAct && input.WasPressed(pauseKey))
        {
            if (settings is { IsOpen: true }) settings.Close();
            else if (IsPaused) Resume();
            else if (CanPause) Pause();
        }
        if (IsPaused && Time.TimeScale != 0f) Time.TimeScale = 0f;
    }

    private bool CanPause => ProgressionState.Of(Runtime).currentProgress == Progress.Started;

    public void Pause()
    {
        if (IsPaused) return;
        IsPaused = true;
        State.PauseOpen = true;
        Time.TimeScale = 0f;
        ShowPanel(true);
        Runtime.Logger.Info("Paused");
    }

    /// <summary>The Resume button, and Escape.</summary>
    public void Resume()
    {
        State.TakeTap();
        if (!IsPaused) return;
        if (settings is { IsOpen: true }) settings.Close();
        Close();
        Runtime.Logger.Info("Resumed");
    }

    /// <summary>The Retry button: the level starts again from its start screen.</summary>
    public void Retry()
    {
        State.TakeTap();
        if (!IsPaused) return;
        Close();
        Runtime.Logger.Info("Retry from the pause panel");
        LevelManager.Of(Runtime)?.Retry();
    }

    /// <summary>The Settings button: the settings panel over this one, which comes back when it closes.</summary>
    public void OpenSettings()
    {
        State.TakeTap();
        if (settings is null) return;
        ShowPanel(false);
        settings.Open(onClose: () => { if (IsPaused) ShowPanel(true); });
    }

    private void Close()
    {
        IsPaused = false;
        State.PauseOpen = false;
        Time.TimeScale = 1f;
        ShowPanel(false);
    }

    // A level that ends or is swapped under the panel (a debug key, say) takes the panel with it.
    private void CloseQuietly()
    {
        if (!IsPaused) return;
        if (settings is { IsOpen: true }) settings.Close();
        Close();
    }

    private void ShowPanel(bool on)
    {
        if (panel is not null && !panel.IsDestroyed) panel.Enabled = on;
    }
}
