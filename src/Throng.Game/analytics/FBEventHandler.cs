/*
 * Sends level and custom reports to the runtime's AppEventsClient. Constructing a handler starts
 * the client through Init, and InitCallback later activates the app and raises the flag that both
 * log methods test first. That flag is kept in the runtime's state, so handlers of the same
 * runtime share it.
 */
using Throng.Engine.Analytics;
using Throng.Engine.Core;
using Utilities;
using static Analytics.AnalyticsManager;

namespace Analytics;

/// <summary>
/// The app-events back-end. Its client initializes on a later frame; until then every report is
/// dropped. While the client's own screens cover the game, the game stands still.
/// </summary>
public class FBEventHandler : IAnalyticEventHandler<LevelInfo>
{
    private readonly Runtime _runtime;

    private bool _initialized
    {
        get => RuntimeState<ClientState>.Of(_runtime).Initialized;
        set => RuntimeState<ClientState>.Of(_runtime).Initialized = value;
    }

    /// <summary>Whether a runtime's client has initialized.</summary>
    public sealed class ClientState
    {
        public bool Initialized;
    }

    /// <summary>A back-end for the runtime current on this thread.</summary>
    public FBEventHandler()
        : this(Runtime.Current ?? throw new InvalidOperationException("Analytics needs a running runtime."))
    {
    }

    public FBEventHandler(Runtime runtime)
    {
        _runtime = runtime;
        Init();
    }

    public void Initialize() => Init();

    public void LogLevelEvent(AnalyticsProgressionEvent @event, LevelInfo levelData)
    {
        if (!_initialized) return;
        // The level number goes along as the event's value: completing level 7 sends
        // "completedLevel" with 7.
        Client().LogAppEvent(GetEventString(@event), levelData.LevelNumber);
    }

    public void LogCustomEvent(AnalyticsProgressionEvent @event)
    {
        if (!_initialized) return;
        // The enum member's name is the event name, so renaming AppStarted would change what is
        // reported.
        Client().LogAppEvent(@event.ToString());
    }

    private void Init()
    {
        var client = Client();
        // A client that is already up only needs activating; otherwise the outcome arrives in
        // InitCallback.
        if (client.IsInitialized) client.ActivateApp();
        else client.Init(InitCallback, OnVisibilityChanged);
    }

    private void InitCallback()
    {
        var client = Client();
        if (client.IsInitialized)
        {
            client.ActivateApp();
            _runtime.Logger.Info("App events: initialized");
            // Raised only on success, so after a failed initialization the log methods keep
            // returning early.
            _initialized = true;
        }
        else _runtime.Logger.Info("App events: initialization failed; app events stay off for this run");
    }

    private void OnVisibilityChanged(bool isGameShown) => _runtime.Time.TimeScale = isGameShown ? 1f : 0f;

    /// <summary>
    /// Covers the level moments only. AppStarted throws here, so it has to go through
    /// LogCustomEvent.
    /// </summary>
    private static string GetEventString(AnalyticsProgressionEvent @event) => @event switch
    {
        AnalyticsProgressionEvent.Started => "startedLevel",
        AnalyticsProgressionEvent.Completed => "completedLevel",
        AnalyticsProgressionEvent.Failed => "failedLevel",
        _ => throw new ArgumentOutOfRangeException(nameof(@event), @event, null),
    };

    private AppEventsClient Client() => AppEventsClient.Of(_runtime);
}
