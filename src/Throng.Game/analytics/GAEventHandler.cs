/*
 * Forwards reports to the runtime's GameAnalyticsClient. The constructor runs Initialize, which
 * starts the client and then sets this handler's own flag, so reports pass as soon as construction
 * ends, with no callback to wait for. Level moments are translated to a ProgressionStatus first,
 * while custom ones go out under their enum name.
 */
using Throng.Engine.Analytics;
using Throng.Engine.Core;
using static Analytics.AnalyticsManager;

namespace Analytics;

/// <summary>The game-analytics back-end: level progressions by level name, other reports as design events.</summary>
public class GAEventHandler : IAnalyticEventHandler<LevelInfo>
{
    private readonly Runtime _runtime;
    private bool _initialized;

    /// <summary>A back-end for the runtime current on this thread.</summary>
    public GAEventHandler()
        : this(Runtime.Current ?? throw new InvalidOperationException("Analytics needs a running runtime."))
    {
    }

    public GAEventHandler(Runtime runtime)
    {
        _runtime = runtime;
        Initialize();
    }

    public void Initialize()
    {
        Client().Initialize();
        _initialized = true;
    }

    public void LogLevelEvent(AnalyticsProgressionEvent @event, LevelInfo levelData)
    {
        if (!_initialized) return;
        Client().NewProgressionEvent(GetProgressionEvent(@event), levelData.LevelName);
    }

    public void LogCustomEvent(AnalyticsProgressionEvent @event)
    {
        if (!_initialized) return;
        // Sends the member's name as the event id, "AppStarted" for instance, so a rename alters
        // the reported id.
        Client().NewDesignEvent(@event.ToString());
    }

    /// <summary>
    /// AppStarted has no matching status and throws, so only the three level moments may reach
    /// LogLevelEvent.
    /// </summary>
    private static ProgressionStatus GetProgressionEvent(AnalyticsProgressionEvent @event) => @event switch
    {
        AnalyticsProgressionEvent.Started => ProgressionStatus.Start,
        AnalyticsProgressionEvent.Completed => ProgressionStatus.Complete,
        AnalyticsProgressionEvent.Failed => ProgressionStatus.Fail,
        _ => throw new ArgumentOutOfRangeException(nameof(@event), @event, null),
    };

    private GameAnalyticsClient Client() => GameAnalyticsClient.Of(_runtime);
}
