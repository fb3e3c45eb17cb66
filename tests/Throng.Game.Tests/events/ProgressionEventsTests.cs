/*
 * Checks what SetProgress raises, logs and stores, and how the event hubs behave when listeners
 * change or are missing. The constructor hooks a journal note to the progression events, and log
 * lines land in the same journal, so its entries show callbacks and logging in the order they
 * happened. The hubs' listeners and state belong to the current runtime, which lets one test
 * switch to a runtime of its own and back.
 */
using Events;
using Throng.Game.Tests.Support;
using Throng.Engine.Core;

namespace Throng.Game.Tests.Events;

public sealed class ProgressionEventsTests : GameTest
{
    public ProgressionEventsTests()
    {
        ProgressionEvents.OnSceneLoaded += Journal.Noting("OnSceneLoaded");
        ProgressionEvents.OnStarted += Journal.Noting("OnStarted");
        ProgressionEvents.OnCompleted += Journal.Noting("OnCompleted");
        ProgressionEvents.OnFailed += Journal.Noting("OnFailed");
        ProgressionEvents.OnEnded += Journal.Noting("OnEnded");
        ProgressionEvents.OnRetry += Journal.Noting("OnRetry");
    }

    /// <summary>
    /// Each row gives a state and the full journal expected for it. Completed and Failed add the
    /// end's callback and log line after their own. The value 42 names no state: it is raised as a
    /// loaded scene, yet logged as the bare number, which is how .NET prints an undefined enum
    /// value.
    /// </summary>
    public static TheoryData<Progress, string[]> States => new()
    {
        { Progress.SceneLoaded, ["OnSceneLoaded", "log: [ProgressionEvents] <color=#FFFFFF>SceneLoaded</color>"] },
        { Progress.Started, ["OnStarted", "log: [ProgressionEvents] <color=#00FF00>Started</color>"] },
        {
            Progress.Completed,
            ["OnCompleted", "log: [ProgressionEvents] <color=#00FFFF>Completed</color>", "OnEnded", "log: [ProgressionEvents] <color=#FF00FF>Ended</color>"]
        },
        {
            Progress.Failed,
            ["OnFailed", "log: [ProgressionEvents] <color=#FFA500>Failed</color>", "OnEnded", "log: [ProgressionEvents] <color=#FF00FF>Ended</color>"]
        },
        { Progress.Ended, ["OnEnded", "log: [ProgressionEvents] <color=#FF00FF>Ended</color>"] },
        { Progress.Retry, ["OnRetry", "log: [ProgressionEvents] <color=#FFFFFF>Retry</color>"] },
        { (Progress)42, ["OnSceneLoaded", "log: [ProgressionEvents] <color=#FFFFFF>42</color>"] },
    };

    [Theory]
    [MemberData(nameof(States))]
    public void SetProgress_RaisesTheStateThenLogsIt_AndEndsAWonOrLostLevel(Progress progress, string[] expected)
    {
        ProgressionEvents.SetProgress(progress);

        Assert.Equal(expected, Journal.Entries);
        // The end follows a result without becoming the current state.
        Assert.Equal(progress, ProgressionEvents.GetProgress);
    }

    /// <summary>
    /// Setting the state it already has is not skipped. Each state is set twice and must be heard
    /// twice, and OnEnded is heard twice because it follows each Completed.
    /// </summary>
    [Fact]
    public void SetProgress_RepeatsRunEveryStep()
    {
        ProgressionEvents.SetProgress(Progress.SceneLoaded);
        ProgressionEvents.SetProgress(Progress.SceneLoaded);
        ProgressionEvents.SetProgress(Progress.Completed);
        ProgressionEvents.SetProgress(Progress.Completed);

        Assert.Equal(2, Journal.Entries.Count(e => e == "OnSceneLoaded"));
        Assert.Equal(2, Journal.Entries.Count(e => e == "OnCompleted"));
        Assert.Equal(2, Journal.Entries.Count(e => e == "OnEnded"));
    }

    [Fact]
    public void StartOfProgram_IsSceneLoaded()
    {
        Assert.Equal(Progress.SceneLoaded, ProgressionEvents.GetProgress);
    }

    [Fact]
    public void Raise_CallsExactlyTheListenersRegisteredWhenItBegan()
    {
        Action late = Journal.Noting("late");
        Action second = Journal.Noting("second");
        // This listener changes the list while it is being raised. The raise under way must still
        // call second, already removed, and must not call late, already added.
        Action first = () =>
        {
            Journal.Note("first");
            ProgressionEvents.OnCompleted -= second;
            ProgressionEvents.OnCompleted += late;
        };
        // Assigning null drops the notes hooked up by the constructor. OnEnded is cleared as well
        // because Completed raises it too, and its note would appear among the names compared
        // below.
        ProgressionEvents.OnCompleted = null;
        ProgressionEvents.OnEnded = null;
        ProgressionEvents.OnCompleted += first;
        ProgressionEvents.OnCompleted += second;

        ProgressionEvents.SetProgress(Progress.Completed);
        Assert.Equal(["first", "second"], Journal.Entries.Where(e => !e.StartsWith("log", StringComparison.Ordinal)));

        Journal.Clear();
        // Left in place, first would run again and add late a second time. With it gone and second
        // removed during the earlier raise, only late remains.
        ProgressionEvents.OnCompleted -= first;
        ProgressionEvents.SetProgress(Progress.Completed);
        Assert.Equal(["late"], Journal.Entries.Where(e => !e.StartsWith("log", StringComparison.Ordinal)));
    }

    [Fact]
    public void HubsWithoutListeners_RaiseHarmlessly_StillSettingTheStateAndLogging()
    {
        // A runtime of its own has none of the listeners this test's runtime was given.
        var fresh = new Throng.Engine.Core.Runtime(1, Logger);
        // Inside this block the static hubs work on the fresh runtime; disposing the scope brings
        // back the test's own. Both were given the same logger, so the log lines still reach this
        // journal.
        using (fresh.MakeCurrent())
        {
            foreach (Progress p in Enum.GetValues<Progress>()) ProgressionEvents.SetProgress(p);
            // Retry is the last value the loop sets, so it must be the state that stays.
            Assert.Equal(Progress.Retry, ProgressionEvents.GetProgress);

            // The calls from here to the end of the block pass if none of them throws with nobody
            // listening.
            LevelEvents.OnShowTapPoint(System.Numerics.Vector3.One);
            LevelEvents.OnHideTapPoint();
            LevelEvents.OnInitialSpawnComplete();
            LevelEvents.OnLevelWon();
            LevelEvents.OnLevelLose();
            var hub = new Throng.Engine.Core.SceneObject("Crowd").AddComponent<CharacterEvents>();
            hub.OnEnemyDetect();
            hub.OnBattleLoss();
            hub.OnCharacterDeath();
            hub.OnBattleWin(3);
        }

        // Six state lines and the end that follows each result, and no listener heard any of it.
        Assert.Equal(8, Journal.Entries.Count(e => e.StartsWith("log: [ProgressionEvents]", StringComparison.Ordinal)));
        Assert.DoesNotContain(Journal.Entries, e => e.StartsWith("On", StringComparison.Ordinal));
        // The test's own runtime still has its starting state, so nothing set inside the block
        // leaked out.
        Assert.Equal(Progress.SceneLoaded, ProgressionEvents.GetProgress);
    }
}
