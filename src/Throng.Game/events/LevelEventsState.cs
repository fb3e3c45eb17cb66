using System.Numerics;
using Throng.Engine.Core;

namespace Events;

/// <summary>The listeners of <see cref="LevelEvents"/> of one runtime, behind its static doors.</summary>
public sealed class LevelEventsState
{
    public Action<Vector3>? OnShowTapPointAction;
    public Action? OnHideTapPointAction;
    public Action? OnInitialSpawnCompleteAction;
    public Action? OnLevelWonAction;
    public Action? OnLevelLoseAction;

    private LevelEventsState() { }

    public static LevelEventsState Of(Runtime runtime) => runtime.GetOrAddService(static _ => new LevelEventsState());

    /// <summary>The listeners of the runtime current on this thread.</summary>
    internal static LevelEventsState Current =>
        Of(Runtime.Current ?? throw new InvalidOperationException("The level hub needs a current runtime."));
}
