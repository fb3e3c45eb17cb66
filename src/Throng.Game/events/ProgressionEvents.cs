namespace Events;

/// <summary>
/// The progression state machine of a level: <see cref="SetProgress"/> is the only way to change the
/// state (see <see cref="ProgressionState.SetProgress"/>). The members are doors onto the
/// <see cref="ProgressionState"/> of the runtime current on this thread; the game's components use
/// their own runtime's state instead.
/// </summary>
public static class ProgressionEvents
{
    public static Progress currentProgress
    {
        get => ProgressionState.Current.currentProgress;
        set => ProgressionState.Current.currentProgress = value;
    }

    public static System.Action? OnSceneLoaded { get => ProgressionState.Current.SceneLoaded.Listeners; set => ProgressionState.Current.SceneLoaded.Listeners = value; }
    public static System.Action? OnStarted { get => ProgressionState.Current.Started.Listeners; set => ProgressionState.Current.Started.Listeners = value; }
    public static System.Action? OnCompleted { get => ProgressionState.Current.Completed.Listeners; set => ProgressionState.Current.Completed.Listeners = value; }
    public static System.Action? OnFailed { get => ProgressionState.Current.Failed.Listeners; set => ProgressionState.Current.Failed.Listeners = value; }
    public static System.Action? OnEnded { get => ProgressionState.Current.Ended.Listeners; set => ProgressionState.Current.Ended.Listeners = value; }
    public static System.Action? OnRetry { get => ProgressionState.Current.Retry.Listeners; set => ProgressionState.Current.Retry.Listeners = value; }

    public static Progress GetProgress => ProgressionState.Current.currentProgress;

    public static void SetProgress(Progress progress) => ProgressionState.Current.SetProgress(progress);
}
