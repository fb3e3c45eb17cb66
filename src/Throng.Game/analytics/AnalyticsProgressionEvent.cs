namespace Analytics;

/// <summary>The moments reported to analytics.</summary>
public enum AnalyticsProgressionEvent
{
    AppStarted = 0,
    Started = 1,
    Completed = 2,
    Failed = 3,
}
