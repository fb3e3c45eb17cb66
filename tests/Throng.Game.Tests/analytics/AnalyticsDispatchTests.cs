/*
 * Checks what the analytics manager passes to its back-ends and what lines those write. Tests
 * register handlers, send reports through the static calls and read the recorded lines of the two
 * clients belonging to the test's runtime. Timing matters: registering the app-events handler
 * starts its client, which is up only after a frame has been stepped, whereas the other client
 * records at once.
 */
using System.Text.Json;
using Analytics;
using Throng.Engine.Analytics;
using Throng.Game.Tests.Support;
using static Analytics.AnalyticsManager;

namespace Throng.Game.Tests.Analytics;

public sealed class AnalyticsDispatchTests : GameTest
{
    /// <summary>
    /// The name, number and scene name all differ, so a test can tell which of them a back-end
    /// sent.
    /// </summary>
    private static readonly LevelInfo Level5 = new() { LevelName = "Level 5", LevelNumber = 5, SceneName = "Scene Level02" };

    private sealed class Recorder(string name, List<string> journal) : IAnalyticEventHandler<LevelInfo>
    {
        public void Initialize() { }

        public void LogLevelEvent(AnalyticsProgressionEvent @event, LevelInfo eventInfo) => journal.Add($"{name} {@event} {eventInfo.LevelName}");

        public void LogCustomEvent(AnalyticsProgressionEvent @event) => journal.Add($"{name} {@event}");
    }

    private GameAnalyticsClient GameAnalytics => GameAnalyticsClient.Of(Runtime);

    private AppEventsClient AppEvents => AppEventsClient.Of(Runtime);

    /// <summary>The event fields of each line, without the time and session.</summary>
    private static List<string> Events(IReadOnlyList<string> lines) => lines.Select(line =>
    {
        using var doc = JsonDocument.Parse(line);
        // Join builds the whole string before the document is disposed, so nothing reads its
        // elements afterwards.
        return string.Join(" ", doc.RootElement.EnumerateObject()
            .Where(p => p.Name is not ("time" or "session" or "statusCode"))
            .Select(p => $"{p.Name}={p.Value}"));
    }).ToList();

    /// <summary>Both back-ends registered the way the game manager does it; the app-events one still initializing.</summary>
    private void RegisterBoth()
    {
        AddEventHandler(new GAEventHandler());
        AddEventHandler(new FBEventHandler());
    }

    [Fact]
    public void Dispatch_ReachesEveryBackEndInRegistrationOrder_TwiceWhenAddedTwice()
    {
        var journal = new List<string>();
        var first = new Recorder("first", journal);
        AddEventHandler(first);
        AddEventHandler(new Recorder("second", journal));
        // The same object is added a second time on purpose: handlers are not deduplicated, so it
        // is called again in its second place, after the other recorder.
        AddEventHandler(first);

        AppStarted();
        LevelComplete(Level5);

        Assert.Equal(
            ["first AppStarted", "second AppStarted", "first AppStarted",
             "first Completed Level 5", "second Completed Level 5", "first Completed Level 5"],
            journal);
        // The test creates no manager itself, yet one exists once the static calls have been used.
        Assert.NotNull(AnalyticsManager.Instance);
    }

    [Fact]
    public void NoBackEnds_ReportsDoNothing()
    {
        AppStarted();
        LevelStart(Level5);
        LevelComplete(Level5);
        LevelFail(Level5);

        // Even the initialize line is absent, as that is written only when a back-end is
        // registered.
        Assert.Empty(GameAnalytics.Lines);
        Assert.Empty(AppEvents.Lines);
    }

    [Fact]
    public void WireValues_OfEveryReport()
    {
        RegisterBoth();
        AppStarted();
        // This frame lets the app-events client finish starting, so the level reports below reach
        // both back-ends.
        Runtime.AdvanceFrames(1);
        LevelStart(Level5);
        LevelComplete(Level5);
        LevelFail(Level5);

        // This back-end identifies the level by its name, the app-events one below by its number,
        // 5.
        Assert.Equal(
            ["event=initialize", "event=design id=AppStarted",
             "event=progression status=Start progression=Level 5",
             "event=progression status=Complete progression=Level 5",
             "event=progression status=Fail progression=Level 5"],
            Events(GameAnalytics.Lines));
        // The start of the app went out while the app-events client was still coming up.
        Assert.Equal(
            ["event=initialize", "event=activateApp",
             "event=appEvent name=startedLevel value=5",
             "event=appEvent name=completedLevel value=5",
             "event=appEvent name=failedLevel value=5"],
            Events(AppEvents.Lines));
        // Guards against the scene name, "Scene Level02", getting into either back-end's lines.
        Assert.DoesNotContain(GameAnalytics.Lines.Concat(AppEvents.Lines), line => line.Contains("Scene", StringComparison.Ordinal));
    }

    [Fact]
    public void GameAnalyticsStatus_CarriesTheServiceNumbers()
    {
        RegisterBoth();
        LevelStart(Level5);
        LevelComplete(Level5);
        LevelFail(Level5);

        // The first line is the initialize event, so it is skipped; the rest map start, complete
        // and fail to 1, 2 and 3.
        var codes = GameAnalytics.Lines.Skip(1).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("statusCode").GetInt32());
        Assert.Equal([1, 2, 3], codes);
    }

    [Fact]
    public void LevelStartBeforeAppEventsAreUp_ReachesOnlyGameAnalytics()
    {
        RegisterBoth();
        // No frame has been stepped, so the app-events client is not up and its handler lets the
        // report go without a line or a warning.
        LevelStart(Level5);

        Assert.Contains("event=progression status=Start progression=Level 5", Events(GameAnalytics.Lines));
        Assert.Empty(AppEvents.Lines);
        Assert.Empty(Journal.Logs("warning"));
    }

    [Fact]
    public void AppEventsInitialization_IsLoggedOnce_AndAFailureKeepsThemSilent()
    {
        // Has to be set before registration, which is what starts the initialization.
        AppEvents.FailsToInitialize = true;
        RegisterBoth();
        // Several frames are run so that a failure logged again on a later frame would break the
        // single-line check.
        Runtime.AdvanceFrames(3);
        LevelStart(Level5);

        Assert.Single(Journal.Logs(), line => line.Contains("initialization failed", StringComparison.Ordinal));
        Assert.Empty(AppEvents.Lines);
    }

    [Fact]
    public void AppEventsUpBeforeTheBackEnd_OnlyActivatesTheApp()
    {
        // Starts the client without any handler and lets it come up, so the handler added below
        // meets one that is already initialized.
        AppEvents.Init(null, null);
        Runtime.AdvanceFrames(1);

        AddEventHandler(new FBEventHandler());
        LevelStart(Level5);

        // The level start leaves no line here, although the client is up.
        Assert.Equal(["event=initialize", "event=activateApp"], Events(AppEvents.Lines));
    }

    [Fact]
    public void AppEventsScreens_StopTheGameWhileTheyCoverIt()
    {
        RegisterBoth();

        // No frame is stepped first: the time scale must already follow the client's screens from
        // registration on.
        AppEvents.SetGameShown(false);
        Assert.Equal(0f, Runtime.Time.TimeScale);
        AppEvents.SetGameShown(true);
        Assert.Equal(1f, Runtime.Time.TimeScale);
    }

    [Theory]
    [InlineData(AnalyticsProgressionEvent.AppStarted)]
    [InlineData((AnalyticsProgressionEvent)9)]
    public void LevelEventOutsideTheLevelStates_IsAnOutOfRangeArgument(AnalyticsProgressionEvent @event)
    {
        RegisterBoth();
        // Brings the app-events client up first, because its handler ignores level events until
        // then and the check needs it to act on them.
        Runtime.AdvanceFrames(1);

        foreach (var handler in AnalyticsEventHandlers)
        {
            var error = Assert.Throws<ArgumentOutOfRangeException>(() => handler.LogLevelEvent(@event, Level5));
            // The at sign only escapes the keyword, so the parameter's real name is "event".
            Assert.Equal("event", error.ParamName);
        }
    }
}
