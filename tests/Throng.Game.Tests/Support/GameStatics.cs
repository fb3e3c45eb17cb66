/*
 * Clears the event hubs and analytics handlers by direct calls, then finds the singleton managers
 * by reflection and resets each one's static state.
 */
using System.Reflection;
using Analytics;
using Events;
using UI;
using Utilities;

namespace Throng.Game.Tests.Support;

/// <summary>Puts every piece of static game state back to how a fresh program starts.</summary>
internal static class GameStatics
{
    /// <summary>
    /// Takes in concrete classes that derive directly from Singleton&lt;&gt;; a class further down
    /// the inheritance chain would not be found.
    /// </summary>
    private static readonly Type[] Managers = typeof(Singleton<>).Assembly.GetTypes()
        .Where(t => !t.IsAbstract && t.BaseType is { IsGenericType: true } b && b.GetGenericTypeDefinition() == typeof(Singleton<>))
        .ToArray();

    public static void Reset()
    {
        ProgressionEvents.ResetState();
        LevelEvents.ResetState();
        AnalyticsManager.ResetHandlers();
        FBEventHandler.ResetState();
        UIManager.Instance = null;
        foreach (var manager in Managers)
        {
            // Statics belong to each closed generic type, so the reset is invoked once per
            // manager.
            typeof(Singleton<>).MakeGenericType(manager)
                .GetMethod("ResetStatics", BindingFlags.NonPublic | BindingFlags.Static)!
                .Invoke(null, null);
        }
    }
}
