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

    public static List<IAnalyticEventHandler<LevelInfo>> AnalyticsEventHandlers = new();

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

    /// <summary>Forgets every back-end (a fresh runtime in tests).</summary>
    internal static void ResetHandlers() => AnalyticsEventHandlers = new();
}
