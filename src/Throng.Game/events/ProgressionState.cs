using Throng.Engine.Core;

namespace Events;

/// <summary>The progression state and its listeners of one runtime, behind the static doors of <see cref="ProgressionEvents"/>.</summary>
public sealed class ProgressionState
{
    public Progress currentProgress = Progress.SceneLoaded;

    public Action? OnSceneLoaded;
    public Action? OnStarted;
    public Action? OnCompleted;
    public Action? OnFailed;
    public Action? OnEnded;
    public Action? OnRetry;

    private ProgressionState() { }

    public static ProgressionState Of(Runtime runtime) => runtime.GetOrAddService(static _ => new ProgressionState());

    /// <summary>The state of the runtime current on this thread.</summary>
    internal static ProgressionState Current =>
        Of(Runtime.Current ?? throw new InvalidOperationException("The progression hub needs a current runtime."));
}
