using System.Text.Json;
using Throng.Engine.Core;

namespace Throng.Engine.Analytics;

/// <summary>
/// The game-analytics client: progression events (a status and a progression name) and design
/// events (an identifier). Instead of a service, it writes what it would send to
/// <c>analytics/game-analytics.jsonl</c> in the data folder, one JSON object per line.
/// Events sent before <see cref="Initialize"/> are dropped with a warning.
/// </summary>
public sealed class GameAnalyticsClient
{
    /// <summary>The file name of the events in the analytics folder.</summary>
    public const string FileName = "game-analytics.jsonl";

    private readonly AnalyticsEventFile _file;
    private readonly Logger? _logger;

    /// <param name="dataFolder">The data folder; null keeps the events in memory only.</param>
    /// <param name="sessionId">The session id written on every line; a new one when null.</param>
    /// <param name="clock">The time written on every line; the system's UTC clock when null.</param>
    /// <param name="logger">Where warnings go; the current log when null.</param>
    public GameAnalyticsClient(string? dataFolder, string? sessionId = null, Func<DateTimeOffset>? clock = null, Logger? logger = null)
    {
        _file = new AnalyticsEventFile(dataFolder, FileName, sessionId, clock, logger);
        _logger = logger;
    }

    /// <summary>Makes the runtime's client write to <paramref name="dataFolder"/> (the host does this once).</summary>
    public static GameAnalyticsClient Install(Runtime runtime, string? dataFolder)
    {
        var client = new GameAnalyticsClient(dataFolder, logger: runtime.Logger);
        runtime.SetService(client);
        return client;
    }

    /// <summary>The runtime's client; one that keeps its events in memory is made when the host installed none.</summary>
    public static GameAnalyticsClient Of(Runtime runtime) => runtime.GetOrAddService(static r => new GameAnalyticsClient(null, logger: r.Logger));

    public bool IsInitialized { get; private set; }

    /// <summary>The events file, or null when events stay in memory.</summary>
    public string? FilePath => _file.FilePath;

    public string SessionId => _file.SessionId;

    /// <summary>Every line written so far, in order.</summary>
    public IReadOnlyList<string> Lines => _file.Lines;

    internal AnalyticsEventFile EventFile => _file;

    /// <summary>Starts the client; a second call does nothing more.</summary>
    public void Initialize()
    {
        if (IsInitialized) return;
        IsInitialized = true;
        _file.Write("initialize", static _ => { });
    }

    /// <summary>Sends a progression event: the level <paramref name="progression"/> reached <paramref name="status"/>.</summary>
    public void NewProgressionEvent(ProgressionStatus status, string progression)
    {
        if (!Ready("progression")) return;
        _file.Write("progression", json =>
        {
            json.WriteString("status", status.ToString());
            json.WriteNumber("statusCode", (int)status);
            json.WriteString("progression", progression);
        });
    }

    /// <summary>Sends a design event with the identifier <paramref name="eventId"/>.</summary>
    public void NewDesignEvent(string eventId)
    {
        if (!Ready("design")) return;
        _file.Write("design", json => json.WriteString("id", eventId));
    }

    private bool Ready(string kind)
    {
        if (IsInitialized) return true;
        (_logger ?? Log.Current).Warning($"Game analytics: a {kind} event before initialization is dropped");
        return false;
    }
}
