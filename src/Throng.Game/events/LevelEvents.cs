using System.Numerics;
using Throng.Engine.Core;

namespace Events;

/// <summary>Gameplay moments that are not progression states. Used only through its static members.</summary>
public class LevelEvents : Component
{
    public static Action<Vector3>? OnShowTapPointAction;
    public static Action? OnHideTapPointAction;
    public static Action? OnInitialSpawnCompleteAction;
    public static Action? OnLevelWonAction;
    public static Action? OnLevelLoseAction;

    public static void OnShowTapPoint(Vector3 point) => OnShowTapPointAction?.Invoke(point);

    public static void OnHideTapPoint() => OnHideTapPointAction?.Invoke();

    public static void OnInitialSpawnComplete() => OnInitialSpawnCompleteAction?.Invoke();

    public static void OnLevelWon() => OnLevelWonAction?.Invoke();

    public static void OnLevelLose() => OnLevelLoseAction?.Invoke();

    /// <summary>Drops every listener (a fresh runtime in tests).</summary>
    internal static void ResetState()
    {
        OnShowTapPointAction = null;
        OnHideTapPointAction = OnInitialSpawnCompleteAction = OnLevelWonAction = OnLevelLoseAction = null;
    }
}
