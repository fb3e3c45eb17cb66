namespace Analytics;

/// <summary>An analytics back-end; <typeparamref name="T"/> is the level record it reports.</summary>
public interface IAnalyticEventHandler<T>
{
    void Initialize();

    /// <summary>Reports <see cref="AnalyticsProgressionEvent.Started"/>, <c>Completed</c> or <c>Failed</c> for a level.</summary>
    void LogLevelEvent(AnalyticsProgressionEvent @event, T eventInfo);

    /// <summary>Reports an event that carries no level.</summary>
    void LogCustomEvent(AnalyticsProgressionEvent @event);
}
