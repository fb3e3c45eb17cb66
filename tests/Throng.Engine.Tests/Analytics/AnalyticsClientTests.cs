/*
 * Tests the two analytics clients, which write events as JSON lines to files under "analytics" and
 * keep recent lines in memory. GameAnalyticsClient is ready as soon as Initialize returns, whereas
 * AppEventsClient becomes ready on a later frame, so its tests have to advance the runtime. Events
 * sent before that are dropped with a warning. The log sink counts warnings, which shows that
 * repeated write failures are told once. xUnit makes a new instance for each test, so folder, log
 * and runtime are not shared.
 */
using System.Text.Json;
using Throng.Engine.Analytics;
using Throng.Engine.Core;
using Throng.Engine.Logging;

namespace Throng.Engine.Tests.Analytics;

public sealed class AnalyticsClientTests : IDisposable
{
    /// <summary>
    /// A fixed clock with zero offset, so the expected lines can be written out in full, down to
    /// ".890Z".
    /// </summary>
    private static readonly DateTimeOffset Now = new(2026, 3, 4, 5, 6, 7, 890, TimeSpan.Zero);
    private readonly TempFolder _temp = new();
    private readonly MemoryLogSink _log = new();
    private readonly Runtime _runtime;

    public AnalyticsClientTests()
    {
        var logger = new Logger();
        logger.AddSink(_log);
        _runtime = new Runtime(1, logger);
        _runtime.MakeCurrent(); // the test's runtime, current on its thread until the next test makes its own
    }

    private string Folder => _temp.Path;

    public void Dispose() => _temp.Dispose();

    /// <summary>
    /// Reads the file from disk while the client is still in use, so a line has to be written out
    /// by the time the event call returns.
    /// </summary>
    private string[] FileLines(string name) => File.ReadAllLines(Path.Combine(Folder, "analytics", name));

    [Fact]
    public void GameAnalytics_WritesEachEventAsAJsonLine()
    {
        var client = new GameAnalyticsClient(Folder, "s1", () => Now, _runtime.Logger);
        client.Initialize();
        client.NewProgressionEvent(ProgressionStatus.Complete, "Level \"3\"");
        client.NewDesignEvent("AppStarted");

        Assert.Equal(
            [
                """{"time":"2026-03-04T05:06:07.890Z","session":"s1","event":"initialize"}""",
                """{"time":"2026-03-04T05:06:07.890Z","session":"s1","event":"progression","status":"Complete","statusCode":2,"progression":"Level \u00223\u0022"}""",
                """{"time":"2026-03-04T05:06:07.890Z","session":"s1","event":"design","id":"AppStarted"}""",
            ],
            FileLines(GameAnalyticsClient.FileName));
        Assert.Equal(client.Lines, FileLines(GameAnalyticsClient.FileName));
    }

    [Fact]
    public void ALongSession_KeepsOnlyTheLatestLinesInMemory_AndEveryLineInTheFile()
    {
        var client = new GameAnalyticsClient(Folder, "s1", () => Now, _runtime.Logger);
        client.Initialize();
        // Initialize wrote one line before these, which makes 151 in the file. Memory keeps the
        // last 100, E50 to E149; the initialize line and E0 to E49 have left it.
        for (int i = 0; i < 150; i++) client.NewDesignEvent($"E{i}");

        Assert.Equal(100, client.Lines.Count);
        Assert.Contains("\"E149\"", client.Lines[^1]);
        Assert.Contains("\"E50\"", client.Lines[0]);
        Assert.Equal(151, FileLines(GameAnalyticsClient.FileName).Length);
    }

    [Fact]
    public void GameAnalytics_DropsEventsBeforeInitialization()
    {
        var client = new GameAnalyticsClient(Folder, logger: _runtime.Logger);
        // Initialize was not called, so the event gives a warning and no line.
        client.NewDesignEvent("Early");

        Assert.Empty(client.Lines);
        Assert.Single(_log.Lines(LogLevel.Warning));
    }

    [Fact]
    public void AppEvents_InitializeOnALaterFrame_ThenCallBack()
    {
        var client = AppEventsClient.Install(_runtime, Folder, "s2", () => Now);
        var calls = new List<string>();
        client.Init(() => calls.Add($"done {client.IsInitialized}"), shown => calls.Add($"shown {shown}"));
        // Init has been called but no frame has passed, so this event is dropped. It accounts for
        // the single warning expected below and is missing from the list of events.
        client.LogAppEvent("tooEarly");

        Assert.False(client.IsInitialized);
        // One frame is enough to finish the initialization, and "done True" shows that the flag is
        // already set when the callback runs.
        _runtime.AdvanceFrames(1);
        client.ActivateApp();
        client.LogAppEvent("startedLevel", 2);
        client.LogAppEvent("AppStarted");
        client.LogAppEvent("withParameters", null, new Dictionary<string, object?> { ["mode"] = "hard" });
        client.SetGameShown(false);

        Assert.Equal(["done True", "shown False"], calls);
        Assert.Single(_log.Lines(LogLevel.Warning));
        // Parsed and not compared as text, so the checks do not depend on the order of the
        // properties.
        var events = FileLines(AppEventsClient.FileName).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        Assert.All(events, e => Assert.Equal("s2", e.GetProperty("session").GetString()));
        Assert.Equal(["initialize", "activateApp", "appEvent", "appEvent", "appEvent", "visibility"], events.Select(e => e.GetProperty("event").GetString()));
        // Index 2 is startedLevel with its value. Index 3 is AppStarted, sent without one: the
        // property is left out, not written as null.
        Assert.Equal(2, events[2].GetProperty("value").GetSingle());
        Assert.False(events[3].TryGetProperty("value", out _));
        Assert.Equal("hard", events[4].GetProperty("parameters").GetProperty("mode").GetString());
    }

    [Fact]
    public void AppEvents_FailingInitialization_StillCallsBack_WithoutBecomingInitialized()
    {
        var client = AppEventsClient.Of(_runtime);
        // Set before Init, so the attempt made on the coming frames is the one that fails.
        client.FailsToInitialize = true;
        bool called = false;
        client.Init(() => called = true, null);

        _runtime.AdvanceFrames(2);

        // The callback tells that the attempt is over, not that it succeeded; a caller has to look
        // at IsInitialized.
        Assert.True(called);
        Assert.False(client.IsInitialized);
        Assert.Empty(client.Lines);
    }

    [Fact]
    public void UnwritableFolder_IsOneWarning_AndTheEventsStayInMemory()
    {
        Directory.CreateDirectory(Folder);
        // A file holding the folder's name keeps the folder from being created, and this works
        // even for a user whom permissions would not stop.
        File.WriteAllText(Path.Combine(Folder, "analytics"), "a file where the folder should be");
        var client = new GameAnalyticsClient(Folder, logger: _runtime.Logger);

        client.Initialize();
        client.NewDesignEvent("One");
        client.NewDesignEvent("Two");

        // Initialize writes an event of its own, so two design events make three lines. All three
        // fail to reach the disk, yet one warning is logged.
        Assert.Equal(3, client.Lines.Count);
        Assert.Single(_log.Lines(LogLevel.Warning));
    }

    [Fact]
    public void AFullDisk_IsOneWarning_NoErrorReachesTheCaller_AndTheEventsStayInMemory()
    {
        if (!File.Exists("/dev/full")) return; // a device that is always full: Linux
        var client = new GameAnalyticsClient(Folder, logger: _runtime.Logger);
        // A buffered stream, as the real file is: the line fails at the flush, and again at the close.
        client.EventFile.OpenStream = _ => new FileStream("/dev/full", FileMode.Open, FileAccess.Write, FileShare.ReadWrite, 4096);

        client.Initialize();
        client.NewProgressionEvent(ProgressionStatus.Start, "Level 1");
        client.NewDesignEvent("Later");

        Assert.Equal(3, client.Lines.Count);
        // Assert.Single returns the one warning, so the count and the system's reason for the
        // failure are checked together.
        Assert.Contains("No space left on device", Assert.Single(_log.Lines(LogLevel.Warning)));
    }
}
