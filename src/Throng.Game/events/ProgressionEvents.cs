namespace Events;

/// <summary>
/// The progression state machine of a level. <see cref="SetProgress"/> is the only way to change the
/// state: it raises the state's callback and writes a coloured state line; a won or lost level is
/// followed at once by the end. Listeners added or removed during a raise count from the next raise.
/// </summary>
public static class ProgressionEvents
{
    public static Progress currentProgress = Progress.SceneLoaded;

    public static System.Action? OnSceneLoaded;
    public static System.Action? OnStarted;
    public static System.Action? OnCompleted;
    public static System.Action? OnFailed;
    public static System.Action? OnEnded;
    public static System.Action? OnRetry;

    public static Progress GetProgress => currentProgress;

    public static void SetProgress(Progress progress)
    {
        currentProgress = progress;
        Action(progress)?.Invoke();
        Throng.Engine.Core.Log.Info(Message(progress));
        if (Ended(progress)) TriggerEndEvent();
    }

    private static System.Action? Action(Progress progress) => progress switch
    {
        Progress.Started => OnStarted,
        Progress.Completed => OnCompleted,
        Progress.Failed => OnFailed,
        Progress.Ended => OnEnded,
        Progress.Retry => OnRetry,
        _ => OnSceneLoaded,
    };

    private static bool Ended(Progress progress) => progress is Progress.Completed or Progress.Failed;

    private static void TriggerEndEvent()
    {
        OnEnded?.Invoke();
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

    /// <summary>Back to the start-of-program state with no listeners (a fresh runtime in tests).</summary>
    internal static void ResetState()
    {
        currentProgress = Progress.SceneLoaded;
        OnSceneLoaded = OnStarted = OnCompleted = OnFailed = OnEnded = OnRetry = null;
    }
}
