using Throng.Engine.Core;
using Utilities;

namespace Analytics;

/// <summary>
/// Hands every analytics report to each registered back-end, in registration order. The game's
/// components pass their own runtime; the members without one are doors onto the runtime current on
/// this thread.
/// </summary>
public class AnalyticsManager : Singleton<AnalyticsManager>
{
    /// <summary>The level as analytics sees it.</summary>
    public struct LevelInfo
    {
        public string LevelName;
        public float LevelNumber;
        public string SceneName;
    }

    /// <summary>The registered back-ends of the current runtime.</summary>
    public static List<IAnalyticEventHandler<LevelInfo>> AnalyticsEventHandlers => HandlersOf(Ambient());

    /// <summary>The registered back-ends of <paramref name="runtime"/>.</summary>
    public static List<IAnalyticEventHandler<LevelInfo>> HandlersOf(Runtime runtime) => RuntimeState<Handlers>.Of(runtime).List;

    /// <summary>A runtime's back-ends.</summary>
    public sealed class Handlers
    {
        public readonly List<IAnalyticEventHandler<LevelInfo>> List = new();
    }

    public static void AddEventHandler(IAnalyticEventHandler<LevelInfo> eventHandler) => AddEventHandler(Ambient(), eventHandler);

    public static void AddEventHandler(Runtime runtime, IAnalyticEventHandler<LevelInfo> eventHandler)
    {
        // Adding a back-end makes sure the manager is there; without one (after it was switched off)
        // the back-end still joins the list.
        var manager = EnsureInstance(runtime);
        if (manager is null) HandlersOf(runtime).Add(eventHandler);
        else manager.AddHandler(eventHandler);
    }

    public static void AppStarted() => AppStarted(Ambient());

    public static void AppStarted(Runtime runtime)
    {
        foreach (var handler in HandlersOf(runtime)) handler.LogCustomEvent(AnalyticsProgressionEvent.AppStarted);
    }

    public static void LevelStart(LevelInfo levelInfo) => LevelStart(Ambient(), levelInfo);

    public static void LevelComplete(LevelInfo levelInfo) => LevelComplete(Ambient(), levelInfo);

    public static void LevelFail(LevelInfo levelInfo) => LevelFail(Ambient(), levelInfo);

    public static void LevelStart(Runtime runtime, LevelInfo levelInfo) => LevelEvent(runtime, AnalyticsProgressionEvent.Started, levelInfo);

    public static void LevelComplete(Runtime runtime, LevelInfo levelInfo) => LevelEvent(runtime, AnalyticsProgressionEvent.Completed, levelInfo);

    public static void LevelFail(Runtime runtime, LevelInfo levelInfo) => LevelEvent(runtime, AnalyticsProgressionEvent.Failed, levelInfo);

    private static void LevelEvent(Runtime runtime, AnalyticsProgressionEvent @event, LevelInfo levelInfo)
    {
        foreach (var handler in HandlersOf(runtime)) handler.LogLevelEvent(@event, levelInfo);
    }

    private void AddHandler(IAnalyticEventHandler<LevelInfo> eventHandler) => HandlersOf(Runtime).Add(eventHandler);

    private static Runtime Ambient() =>
        Runtime.Current ?? throw new InvalidOperationException("Analytics needs a running runtime.");
}
