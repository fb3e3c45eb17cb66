using Utilities;

namespace Analytics;

/// <summary>Hands every analytics report to each registered back-end, in registration order.</summary>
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
    public static List<IAnalyticEventHandler<LevelInfo>> AnalyticsEventHandlers => RuntimeState<Handlers>.Current.List;

    /// <summary>A runtime's back-ends.</summary>
    public sealed class Handlers
    {
        public readonly List<IAnalyticEventHandler<LevelInfo>> List = new();
    }

    public static void AddEventHandler(IAnalyticEventHandler<LevelInfo> eventHandler)
    {
        var manager = Instance;
        // Without a manager (after it was switched off) the back-end still joins the list.
        if (manager is null) AnalyticsEventHandlers.Add(eventHandler);
        else manager.AddHandler(eventHandler);
    }

    public static void AppStarted()
    {
        foreach (var handler in AnalyticsEventHandlers) handler.LogCustomEvent(AnalyticsProgressionEvent.AppStarted);
    }

    public static void LevelStart(LevelInfo levelInfo) => LevelEvent(AnalyticsProgressionEvent.Started, levelInfo);

    public static void LevelComplete(LevelInfo levelInfo) => LevelEvent(AnalyticsProgressionEvent.Completed, levelInfo);

    public static void LevelFail(LevelInfo levelInfo) => LevelEvent(AnalyticsProgressionEvent.Failed, levelInfo);

    private static void LevelEvent(AnalyticsProgressionEvent @event, LevelInfo levelInfo)
    {
        foreach (var handler in AnalyticsEventHandlers) handler.LogLevelEvent(@event, levelInfo);
    }

    private void AddHandler(IAnalyticEventHandler<LevelInfo> eventHandler) => AnalyticsEventHandlers.Add(eventHandler);
}
