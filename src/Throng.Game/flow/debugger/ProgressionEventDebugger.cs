/*
 * Turns key presses into progression states and logs the states that come back. OnUpdate polls the
 * keys and hands the chosen state to the runtime's ProgressionState, while the handlers bound in
 * OnEnable listen to that same object and pass their state on to LogProgress. Keys and log are not
 * linked directly, so a state set by other code is logged as well.
 */
using Events;
using Throng.Engine.Core;
using Throng.Engine.Input;

namespace Events.Debugger;

/// <summary>Development aid: with the modifier held, a key sets a progression state; every state seen is logged.</summary>
public class ProgressionEventDebugger : Component
{
    /// <summary>
    /// Goes along with each log message only; the keys set states whether it is on or off.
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
        var progression = ProgressionState.Of(Runtime);
        Listen(progression.SceneLoaded, OnSceneLoaded);
        Listen(progression.Started, OnStarted);
        Listen(progression.Failed, OnFailed);
        Listen(progression.Completed, OnCompleted);
        Listen(progression.Ended, OnEnded);
    }

    protected override void OnUpdate()
    {
        var input = InputState.Of(Runtime);
        if (!input.IsHeld(initialTriggerKey)) return;
        // The chain takes one state per frame: with the default keys, if L and S are pressed in
        // the same frame, SceneLoaded is set and S is passed over.
        if (input.WasPressed(loadedEventKey)) TriggerEvent(Progress.SceneLoaded);
        else if (input.WasPressed(startedEventKey)) TriggerEvent(Progress.Started);
        else if (input.WasPressed(failedEventKey)) TriggerEvent(Progress.Failed);
        else if (input.WasPressed(completedEventKey)) TriggerEvent(Progress.Completed);
        else if (input.WasPressed(endedEventKey)) TriggerEvent(Progress.Ended);
    }

    private void TriggerEvent(Progress progress) => ProgressionState.Of(Runtime).SetProgress(progress);

    private void OnSceneLoaded() => LogProgress(Progress.SceneLoaded);

    private void OnStarted() => LogProgress(Progress.Started);

    private void OnFailed() => LogProgress(Progress.Failed);

    private void OnCompleted() => LogProgress(Progress.Completed);

    private void OnEnded() => LogProgress(Progress.Ended);

    private void LogProgress(Progress progress) => this.Log(string.Format("Triggered {0} event", progress), verboseLogging);
}
