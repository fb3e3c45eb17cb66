using System.Numerics;
using Throng.Engine.Core;

namespace Events;

/// <summary>
/// Gameplay moments that are not progression states. Used only through its static members, which are
/// doors onto the <see cref="LevelEventsState"/> of the runtime current on this thread; the game's
/// components use their own runtime's state instead.
/// </summary>
public class LevelEvents : Component
{
    public static Action<Vector3>? OnShowTapPointAction { get => LevelEventsState.Current.ShowTapPoint.Listeners; set => LevelEventsState.Current.ShowTapPoint.Listeners = value; }
    public static Action? OnHideTapPointAction { get => LevelEventsState.Current.HideTapPoint.Listeners; set => LevelEventsState.Current.HideTapPoint.Listeners = value; }
    public static Action? OnInitialSpawnCompleteAction { get => LevelEventsState.Current.InitialSpawnComplete.Listeners; set => LevelEventsState.Current.InitialSpawnComplete.Listeners = value; }
    public static Action? OnLevelWonAction { get => LevelEventsState.Current.LevelWon.Listeners; set => LevelEventsState.Current.LevelWon.Listeners = value; }
    public static Action? OnLevelLoseAction { get => LevelEventsState.Current.LevelLose.Listeners; set => LevelEventsState.Current.LevelLose.Listeners = value; }

    public static void OnShowTapPoint(Vector3 point) => LevelEventsState.Current.ShowTapPoint.Raise(point);

    public static void OnHideTapPoint() => LevelEventsState.Current.HideTapPoint.Raise();

    public static void OnInitialSpawnComplete() => LevelEventsState.Current.InitialSpawnComplete.Raise();

    public static void OnLevelWon() => LevelEventsState.Current.LevelWon.Raise();

    public static void OnLevelLose() => LevelEventsState.Current.LevelLose.Raise();
}
