/*
 * Relays level moments from the code that raises them to listeners stored per runtime, so one
 * runtime's listeners do not hear another's. Listeners subscribe through the Action properties,
 * and the matching On method invokes whatever is stored at that moment. Both throw
 * InvalidOperationException on a thread without a current runtime.
 */
using System.Numerics;
using Throng.Engine.Core;

namespace Events;

/// <summary>
/// Gameplay moments that are not progression states. Used only through its static members, which are
/// doors onto the <see cref="LevelEventsState"/> of the runtime current on this thread.
/// </summary>
public class LevelEvents : Component
{
    /// <summary>
    /// Subscribing with += reads the stored delegate and writes back a combined one; a plain =
    /// would drop the other listeners.
    /// </summary>
    public static Action<Vector3>? OnShowTapPointAction { get => LevelEventsState.Current.OnShowTapPointAction; set => LevelEventsState.Current.OnShowTapPointAction = value; }
    public static Action? OnHideTapPointAction { get => LevelEventsState.Current.OnHideTapPointAction; set => LevelEventsState.Current.OnHideTapPointAction = value; }
    public static Action? OnInitialSpawnCompleteAction { get => LevelEventsState.Current.OnInitialSpawnCompleteAction; set => LevelEventsState.Current.OnInitialSpawnCompleteAction = value; }
    public static Action? OnLevelWonAction { get => LevelEventsState.Current.OnLevelWonAction; set => LevelEventsState.Current.OnLevelWonAction = value; }
    public static Action? OnLevelLoseAction { get => LevelEventsState.Current.OnLevelLoseAction; set => LevelEventsState.Current.OnLevelLoseAction = value; }

    public static void OnShowTapPoint(Vector3 point) => LevelEventsState.Current.OnShowTapPointAction?.Invoke(point);

    public static void OnHideTapPoint() => LevelEventsState.Current.OnHideTapPointAction?.Invoke();

    public static void OnInitialSpawnComplete() => LevelEventsState.Current.OnInitialSpawnCompleteAction?.Invoke();

    /// <summary>
    /// Does not touch ProgressionEvents itself, so the progression state changes only if a listener
    /// sets it.
    /// </summary>
    public static void OnLevelWon() => LevelEventsState.Current.OnLevelWonAction?.Invoke();

    public static void OnLevelLose() => LevelEventsState.Current.OnLevelLoseAction?.Invoke();
}
