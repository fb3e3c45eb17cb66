/*
 * Polls the keys each update and passes the chosen state to ProgressionEvents.SetProgress, the
 * call the game itself uses, so a key press has real effects: a completed state adds to the level
 * manager's win streak. Logging runs apart from the keys, through handlers subscribed while the
 * component is enabled, so states set by the game are logged too.
 */
using Events;
using Throng.Engine.Core;
using Throng.Engine.Input;

namespace Events.Debugger;

/// <summary>Development aid: with the modifier held, a key sets a progression state; every state seen is logged.</summary>
public class ProgressionEventDebugger : Component
{
    /// <summary>
    /// Handed to the log call with each message; the keys work whatever its value.
    /// </summary>
    public bool verboseLogging;
    public Key initialTriggerKey = Key.LeftShift;
    public Key loadedEventKey = Key.L;
    public Key startedEventKey = Key.S;
    public Key failedEventKey = Key.F;
    public Key completedEventKey = Key.C;
    public Key endedEventKey = Key.E;

    protected override void OnEnable()
    {
        ProgressionEvents.OnSceneLoaded += OnSceneLoaded;
        ProgressionEvents.OnStarted += OnStarted;
        ProgressionEvents.OnFailed += OnFailed;
        ProgressionEvents.OnCompleted += OnCompleted;
        ProgressionEvents.OnEnded += OnEnded;
    }

    /// <summary>
    /// Mirrors OnEnable handler for handler; one left subscribed would log twice after the next
    /// enable.
    /// </summary>
    protected override void OnDisable()
    {
        ProgressionEvents.OnSceneLoaded -= OnSceneLoaded;
        ProgressionEvents.OnStarted -= OnStarted;
        ProgressionEvents.OnFailed -= OnFailed;
        ProgressionEvents.OnCompleted -= OnCompleted;
        ProgressionEvents.OnEnded -= OnEnded;
    }

    protected override void OnUpdate()
    {
        var input = InputState.Of(Runtime);
        if (!input.IsHeld(initialTriggerKey)) return;
        // One state at most per update, the first match winning: with L and S pressed in the same
        // frame, only SceneLoaded is set.
        if (input.WasPressed(loadedEventKey)) TriggerEvent(Progress.SceneLoaded);
        else if (input.WasPressed(startedEventKey)) TriggerEvent(Progress.Started);
        else if (input.WasPressed(failedEventKey)) TriggerEvent(Progress.Failed);
        else if (input.WasPressed(completedEventKey)) TriggerEvent(Progress.Completed);
        else if (input.WasPressed(endedEventKey)) TriggerEvent(Progress.Ended);
    }

    private static void TriggerEvent(Progress progress) => ProgressionEvents.SetProgress(progress);

    private void OnSceneLoaded() => LogProgress(Progress.SceneLoaded);

    private void OnStarted() => LogProgress(Progress.Started);

    private void OnFailed() => LogProgress(Progress.Failed);

    private void OnCompleted() => LogProgress(Progress.Completed);

    private void OnEnded() => LogProgress(Progress.Ended);

    private void LogProgress(Progress progress) => this.Log(string.Format("Triggered {0} event", progress), verboseLogging);
}
