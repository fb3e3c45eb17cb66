/*
 * Passes game reports to the app-events client of the current runtime. Construction activates a
 * client that is already initialized, or else starts one and leaves the rest to InitCallback. That
 * callback raises a flag held in per-runtime state, so handlers on the same runtime share it, and
 * both report methods check it before sending.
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
    private static bool _initialized
    {
        get => RuntimeState<ClientState>.Current.Initialized;
        set => RuntimeState<ClientState>.Current.Initialized = value;
    }

    /// <summary>Whether a runtime's client has initialized.</summary>
    public sealed class ClientState
    {
        public bool Initialized;
    }

    public FBEventHandler() => Init();

    public void Initialize() => Init();

    public void LogLevelEvent(AnalyticsProgressionEvent @event, LevelInfo levelData)
    {
        if (!_initialized) return;
        // Only the level number goes along, not the name: Started on level 3 is sent as
        // "startedLevel" with 3.
        Client().LogAppEvent(GetEventString(@event), levelData.LevelNumber);
    }

    public void LogCustomEvent(AnalyticsProgressionEvent @event)
    {
        if (!_initialized) return;
        Client().LogAppEvent(@event.ToString());
    }

    private static void Init()
    {
        var client = Client();
        if (client.IsInitialized) client.ActivateApp();
        else client.Init(InitCallback, OnVisibilityChanged);
    }

    private static void InitCallback()
    {
        var client = Client();
        // The callback also runs after a failed start, so success is read from the client; on
        // failure the flag is not raised.
        if (client.IsInitialized)
        {
            client.ActivateApp();
            Log.Info("App events: initialized");
            _initialized = true;
        }
        else Log.Info("App events: initialization failed; app events stay off for this run");
    }

    private static void OnVisibilityChanged(bool isGameShown)
    {
        // Showing the game again sets the scale to 1, not to the value it had before. Without a
        // current runtime nothing changes.
        if (Runtime.Current is { } runtime) runtime.Time.TimeScale = isGameShown ? 1f : 0f;
    }

    /// <summary>
    /// AppStarted has no level name here and throws; it must go through LogCustomEvent, which sends
    /// the enum name.
    /// </summary>
    private static string GetEventString(AnalyticsProgressionEvent @event) => @event switch
    {
        AnalyticsProgressionEvent.Started => "startedLevel",
        AnalyticsProgressionEvent.Completed => "completedLevel",
        AnalyticsProgressionEvent.Failed => "failedLevel",
        _ => throw new ArgumentOutOfRangeException(nameof(@event), @event, null),
    };

    private static AppEventsClient Client() =>
        AppEventsClient.Of(Runtime.Current ?? throw new InvalidOperationException("Analytics needs a running runtime."));
}
