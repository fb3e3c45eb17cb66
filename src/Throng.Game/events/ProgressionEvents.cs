namespace Events;

/// <summary>
/// The progression state machine of a level. <see cref="SetProgress"/> is the only way to change the
/// state: it raises the state's callback and writes a coloured state line; a won or lost level is
/// followed at once by the end. Listeners added or removed during a raise count from the next raise.
/// The members are doors onto the <see cref="ProgressionState"/> of the runtime current on this thread.
/// </summary>
public static class ProgressionEvents
{
    public static Progress currentProgress
    {
        get => ProgressionState.Current.currentProgress;
        set => ProgressionState.Current.currentProgress = value;
    }

    public static System.Action? OnSceneLoaded { get => ProgressionState.Current.OnSceneLoaded; set => ProgressionState.Current.OnSceneLoaded = value; }
    public static System.Action? OnStarted { get => ProgressionState.Current.OnStarted; set => ProgressionState.Current.OnStarted = value; }
    public static System.Action? OnCompleted { get => ProgressionState.Current.OnCompleted; set => ProgressionState.Current.OnCompleted = value; }
    public static System.Action? OnFailed { get => ProgressionState.Current.OnFailed; set => ProgressionState.Current.OnFailed = value; }
    public static System.Action? OnEnded { get => ProgressionState.Current.OnEnded; set => ProgressionState.Current.OnEnded = value; }
    public static System.Action? OnRetry { get => ProgressionState.Current.OnRetry; set => ProgressionState.Current.OnRetry = value; }

    public static Progress GetProgress => ProgressionState.Current.currentProgress;

    public static void SetProgress(Progress progress)
    {
        var state = ProgressionState.Current;
        state.currentProgress = progress;
        Action(state, progress)?.Invoke();
        Throng.Engine.Core.Log.Info(Message(progress));
        if (Ended(progress)) TriggerEndEvent(state);
    }

    private static System.Action? Action(ProgressionState state, Progress progress) => progress switch
    {
        Progress.Started => state.OnStarted,
        Progress.Completed => state.OnCompleted,
        Progress.Failed => state.OnFailed,
        Progress.Ended => state.OnEnded,
        Progress.Retry => state.OnRetry,
        _ => state.OnSceneLoaded,
    };

    private static bool Ended(Progress progress) => progress is Progress.Completed or Progress.Failed;

    private static void TriggerEndEvent(ProgressionState state)
    {
        state.OnEnded?.Invoke();
        Throng.Engine.Core.Log.Info(Message(Progress.Ended));
    }

    private static string Message(Progress progress)
    {
        string color = progress switch
        {
            Progress.Started => "#00FF00",
            Progress.Completed => "#00FFFF",
            Progress.Failed => "#FFA500",
            Progress.Ended => "#FF00FF",
            _ => "#FFFFFF",
        };
        return string.Format("{0} <color={1}>{2}</color>", "[ProgressionEvents]", color, progress);
    }
}
