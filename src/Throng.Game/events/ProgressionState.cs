using Throng.Engine.Core;

namespace Events;

/// <summary>
/// The progression state machine of one runtime's level, with one channel per state. Components
/// reach it through their own runtime (<see cref="Of"/>); <see cref="ProgressionEvents"/> is the static
/// door onto the runtime current on this thread.
/// </summary>
public sealed class ProgressionState
{
    private readonly Logger _log;

    public Progress currentProgress = Progress.SceneLoaded;

    public readonly EventChannel SceneLoaded = new();
    public readonly EventChannel Started = new();
    public readonly EventChannel Completed = new();
    public readonly EventChannel Failed = new();
    public readonly EventChannel Ended = new();
    public readonly EventChannel Retry = new();

    private ProgressionState(Runtime runtime) => _log = runtime.Logger;

    public static ProgressionState Of(Runtime runtime) => runtime.GetOrAddService(static r => new ProgressionState(r));

    /// <summary>The state of the runtime current on this thread.</summary>
    internal static ProgressionState Current =>
        Of(Runtime.Current ?? throw new InvalidOperationException("The progression hub needs a current runtime."));

    /// <summary>
    /// The only way to change the state: stores it, raises its channel and writes its state line; a
    /// won or lost level is followed at once by the end. No guard against repeats.
    /// </summary>
    public void SetProgress(Progress progress)
    {
        currentProgress = progress;
        Channel(progress).Raise();
        _log.Info(Message(progress));
        if (IsEnd(progress)) TriggerEndEvent();
    }

    public EventChannel Channel(Progress progress) => progress switch
    {
        Progress.Started => Started,
        Progress.Completed => Completed,
        Progress.Failed => Failed,
        Progress.Ended => Ended,
        Progress.Retry => Retry,
        _ => SceneLoaded,
    };

    private static bool IsEnd(Progress progress) => progress is Progress.Completed or Progress.Failed;

    private void TriggerEndEvent()
    {
        Ended.Raise();
        _log.Info(Message(Progress.Ended));
    }

    internal static string Message(Progress progress)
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
