using System.Text.Json;
using Throng.Engine.Core;

namespace Throng.Engine.Analytics;

/// <summary>
/// The app-events client: initialization with a completion callback and a visibility callback, app
/// activation, and named events with an optional value to sum and optional parameters. Like a real
/// one it finishes initializing on a later frame. Instead of a service, it writes what it would send
/// to <c>analytics/app-events.jsonl</c> in the data folder, one JSON object per line.
/// </summary>
public sealed class AppEventsClient : IFrameSystem
{
    /// <summary>The file name of the events in the analytics folder.</summary>
    public const string FileName = "app-events.jsonl";

    private readonly AnalyticsEventFile _file;
    private readonly Runtime _runtime;
    private readonly List<(Action? Completed, long AskedFrame)> _pendingInits = new();
    private Action<bool>? _visibilityChanged;

    private AppEventsClient(Runtime runtime, string? dataFolder, string? sessionId, Func<DateTimeOffset>? clock)
    {
        _runtime = runtime;
        _file = new AnalyticsEventFile(dataFolder, FileName, sessionId, clock, runtime.Logger);
    }

    /// <summary>
    /// Makes the runtime's client write to <paramref name="dataFolder"/> (null: memory only) and hooks
    /// it into the frame, where it completes initializations.
    /// </summary>
    public static AppEventsClient Install(Runtime runtime, string? dataFolder, string? sessionId = null, Func<DateTimeOffset>? clock = null)
    {
        var old = runtime.GetService<AppEventsClient>();
        if (old is not null) runtime.RemoveSystem(old);
        var client = new AppEventsClient(runtime, dataFolder, sessionId, clock);
        runtime.SetService(client);
        runtime.AddSystem(FramePhase.Input, client);
        return client;
    }

    /// <summary>The runtime's client; one that keeps its events in memory is made when the host installed none.</summary>
    public static AppEventsClient Of(Runtime runtime) => runtime.GetService<AppEventsClient>() ?? Install(runtime, null);

    public bool IsInitialized { get; private set; }

    /// <summary>When set, initializations complete without the client becoming initialized (a service that cannot be reached).</summary>
    public bool FailsToInitialize { get; set; }

    /// <summary>The events file, or null when events stay in memory.</summary>
    public string? FilePath => _file.FilePath;

    public string SessionId => _file.SessionId;

    /// <summary>Every line written so far, in order.</summary>
    public IReadOnlyList<string> Lines => _file.Lines;

    /// <summary>
    /// Starts initializing. On a later frame the client becomes initialized (unless it fails) and
    /// calls <paramref name="onInitComplete"/>; <paramref name="onVisibilityChanged"/> is called with
    /// false when the client's own screens hide the game and with true when the game shows again.
    /// </summary>
    public void Init(Action? onInitComplete, Action<bool>? onVisibilityChanged)
    {
        if (onVisibilityChanged is not null) _visibilityChanged += onVisibilityChanged;
        _pendingInits.Add((onInitComplete, _runtime.Time.FrameCount));
    }

    /// <summary>Reports that the app came to the front.</summary>
    public void ActivateApp()
    {
        if (!Ready("app activation")) return;
        _file.Write("activateApp", static _ => { });
    }

    /// <summary>Sends the event <paramref name="name"/>, with a value to sum and parameters when given.</summary>
    public void LogAppEvent(string name, float? valueToSum = null, IReadOnlyDictionary<string, object?>? parameters = null)
    {
        if (!Ready("app event")) return;
        _file.Write("appEvent", json =>
        {
            json.WriteString("name", name);
            if (valueToSum is { } value) json.WriteNumber("value", value);
            if (parameters is not null)
            {
                json.WritePropertyName("parameters");
                JsonSerializer.Serialize(json, parameters);
            }
        });
    }

    /// <summary>The client's own screens hide (<paramref name="shown"/> false) or uncover the game: the visibility callbacks hear it.</summary>
    public void SetGameShown(bool shown)
    {
        _file.Write("visibility", json => json.WriteBoolean("gameShown", shown));
        _visibilityChanged?.Invoke(shown);
    }

    void IFrameSystem.Step(Runtime runtime, FramePhase phase)
    {
        if (_pendingInits.Count == 0) return;
        long frame = runtime.Time.FrameCount;
        // Completion callbacks may start another initialization; it completes on a later frame.
        var due = _pendingInits.FindAll(p => p.AskedFrame < frame);
        _pendingInits.RemoveAll(p => p.AskedFrame < frame);
        foreach (var (completed, _) in due)
        {
            if (!IsInitialized && !FailsToInitialize)
            {
                IsInitialized = true;
                _file.Write("initialize", static _ => { });
            }
            completed?.Invoke();
        }
    }

    private bool Ready(string kind)
    {
        if (IsInitialized) return true;
        _runtime.Logger.Warning($"App events: {kind} before initialization is dropped");
        return false;
    }
}
