using System.Numerics;
using Throng.Engine.Core;

namespace Events;

/// <summary>
/// The gameplay moments of one runtime's level that are not progression states, one channel each.
/// Components reach it through their own runtime (<see cref="Of"/>); <see cref="LevelEvents"/> is the
/// static door onto the runtime current on this thread.
/// </summary>
public sealed class LevelEventsState
{
    public readonly EventChannel<Vector3> ShowTapPoint = new();
    public readonly EventChannel HideTapPoint = new();
    public readonly EventChannel InitialSpawnComplete = new();
    public readonly EventChannel LevelWon = new();
    public readonly EventChannel LevelLose = new();

    private LevelEventsState() { }

    public static LevelEventsState Of(Runtime runtime) => runtime.GetOrAddService(static _ => new LevelEventsState());

    /// <summary>The listeners of the runtime current on this thread.</summary>
    internal static LevelEventsState Current =>
        Of(Runtime.Current ?? throw new InvalidOperationException("The level hub needs a current runtime."));
}
