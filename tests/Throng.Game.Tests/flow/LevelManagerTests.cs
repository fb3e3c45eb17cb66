/*
 * Drives the level manager through whole runs and checks the scenes it loads, the progress it
 * keeps and saves, and the events and log lines it sends. Boot writes a core scene with the
 * manager beside its scene controller, loads it and waits for the first level set. Tests then set
 * progress states, call Next or Retry, and wait for the next SceneLoaded. Progress is looked at in
 * two places that can differ on purpose: in memory through DataManager, and on disk through a
 * newly opened store. Several tests damage or remove scene files to check the fallbacks.
 */
using Analytics;
using Events;
using Managers.Data;
using Managers.Level;
using Throng.Engine.Core;
using Throng.Engine.Scenes;
using Throng.Engine.UI;
using Throng.Engine.Storage;
using Throng.Game.Tests.Support;
using UI.Screen;
using static Analytics.AnalyticsManager;

namespace Throng.Game.Tests.Flow;

public sealed class LevelManagerTests : GameTest
{
    private readonly FlowContent _content;
    private readonly string _data;
    /// <summary>
    /// Filled by the Recorder with one line for each event, in the order of arrival.
    /// </summary>
    private readonly List<string> _analytics = new();
    private SceneJournal? _scenes;

    private sealed class Recorder(List<string> journal) : IAnalyticEventHandler<LevelInfo>
    {
        public void Initialize() { }

        /// <summary>
        /// Gives lines such as "Started Level 1 1 Scene L1", in which the name is "Level 1", the
        /// number 1 and the scene "Scene L1".
        /// </summary>
        public void LogLevelEvent(AnalyticsProgressionEvent @event, LevelInfo info) =>
            journal.Add($"{@event} {info.LevelName} {info.LevelNumber} {info.SceneName}");

        public void LogCustomEvent(AnalyticsProgressionEvent @event) => journal.Add(@event.ToString());
    }

    public LevelManagerTests()
    {
        _content = new FlowContent(TempFolder());
        _data = TempFolder();
        Runtime.SetService(SaveStore.Open(_data, Logger));
    }

    /// <summary>Boots a core scene whose level manager sits beside its scene controller, and steps until the first set is ready.</summary>
    private LevelManager Boot(string[]? levels = null, string[]? environments = null, ProgressionData? saved = null, Action? prepare = null, bool wait = true)
    {
        _content.Game(["Core"], levels ?? ["L1", "L2", "L3"], environments ?? ["E1", "E2"]).Install(Runtime);
        // Written after the install but before the load. Scene files are read when their scene
        // loads, which is also what lets tests break or repair a level after Boot.
        _content.Write("Scenes/Core.scene.json", """
            { "objects": [
                { "name": "LevelManager", "components": [ { "type": "LevelManager" }, { "type": "SceneController" } ] },
                { "name": "DataManager", "components": [ { "type": "DataManager" } ] },
                { "name": "SettingsManager", "components": [ { "type": "SettingsManager", "_levelSettings": "@Settings/LevelSettings" } ] }
            ] }
            """);
        // Has to be in the store before the core scene loads, because the manager reads its
        // progress on its first frame.
        if (saved is { } record) SaveStore.Of(Runtime).Set(DataKey.Progress, record);
        AddEventHandler(new Recorder(_analytics));
        // Runs after the content has been written, so a test can damage or delete the good files
        // just before the load.
        prepare?.Invoke();
        _scenes = new SceneJournal(Runtime);
        FlowContent.LoadAndWait(Runtime, "Core");
        // Waiting is turned off when no set can load, since the wait would then fail the test by
        // itself.
        if (wait) UntilSceneLoaded();
        return LevelManager.Instance!;
    }

    private SceneJournal Scenes => _scenes!;

    /// <summary>
    /// Counts from the announcements so far, so it must be called after a request and before the
    /// frames that complete it.
    /// </summary>
    private void UntilSceneLoaded()
    {
        int before = Scenes.What.Count(w => w == "SceneLoaded");
        Assert.True(Runtime.AdvanceUntil(() => Scenes.What.Count(w => w == "SceneLoaded") > before, 60), "the scene set never became ready");
    }

    /// <summary>
    /// Names in load order: the core scene, then the level, then the environment.
    /// </summary>
    private string[] Loaded => SceneManager.Of(Runtime).LoadedScenes.Select(s => s.Name).ToArray();

    /// <summary>
    /// Makes records comparable as tuples: count, level index, environment index, wins, losses. The
    /// expected values below follow this order.
    /// </summary>
    private static (int, int, int, int, int) Values(ProgressionData d) =>
        (d.LevelCount, d.LevelSceneIndex, d.EnvironmentSceneIndex, d.WinStreak, d.FailStreak);

    /// <summary>
    /// The progress in memory. After a win it still describes the level just played, while the file
    /// already holds the next one.
    /// </summary>
    private static (int, int, int, int, int) Saved => Values(DataManager.Instance!.Progress);

    private IEnumerable<string> ManagerLines => Journal.Logs().Where(l => l.StartsWith("[Throng][LevelManager]", StringComparison.Ordinal));

    /// <summary>One level played to its end and then left through next or retry, until the following level's set is ready.</summary>
    private void Play(LevelManager manager, Progress result, bool retry)
    {
        // Started comes first because a second next or retry is ignored until the level it led to
        // has started; without it, a loop of plays would stop after the first swap.
        ProgressionEvents.SetProgress(Progress.Started);
        ProgressionEvents.SetProgress(result);
        if (retry) manager.Retry();
        else manager.Next();
        UntilSceneLoaded();
    }

    [Fact]
    public void FirstRun_StartsLevelOne_OnTheFirstScenes_AndLogsWhatItRead()
    {
        var manager = Boot();

        Assert.Equal(["Core", "L1", "E1"], Loaded);
        Assert.False(manager.RetryStatus);
        // Read on the first frame and again when the set is ready.
        var read = new[]
        {
            "[Throng][LevelManager] Progression Data: Count 1, SceneInd 0, EnvInd 0, Win 0, Fail 0",
            "[Throng][LevelManager] Level Info: Name Level 1, Number 1, Scene Scene L1",
        };
        Assert.Equal(read.Concat(read), ManagerLines);

        ProgressionEvents.SetProgress(Progress.Started);
        Assert.Equal(["Started Level 1 1 Scene L1"], _analytics);
    }

    [Fact]
    public void Next_StepsBothListsApart_WrapsEach_AndCountsOn()
    {
        var manager = Boot();
        var seen = new List<string>();

        for (int i = 0; i < 6; i++)
        {
            Play(manager, Progress.Completed, retry: false);
            seen.Add($"{Saved.Item1}:{string.Join(",", Loaded.Skip(1))}");
        }

        // The indices step separately, modulo 3 for levels and modulo 2 for environments. At count
        // 4 three steps have been made, so 3 % 3 = 0 gives L1 and 3 % 2 = 1 gives E2. The first
        // pair returns after six steps.
        Assert.Equal(["2:L2,E2", "3:L3,E1", "4:L1,E2", "5:L2,E1", "6:L3,E2", "7:L1,E1"], seen);
        // The name and number follow the count, which goes on rising, while the scene comes from
        // the wrapped index.
        Assert.Contains("[Throng][LevelManager] Level Info: Name Level 7, Number 7, Scene Scene L1", ManagerLines);
    }

    [Fact]
    public void OneEntryLists_EveryNextReloadsTheSamePair_UnderANewCount()
    {
        var manager = Boot(levels: ["L1"], environments: ["E1"]);
        // Drops the first load from the journal, so the two loads and unloads counted below belong
        // to the two plays.
        Scenes.Clear();

        Play(manager, Progress.Completed, retry: false);
        Play(manager, Progress.Completed, retry: false);

        // With one entry the next index is (0 + 1) % 1 = 0, so both indices stay at 0 while the
        // count goes from 1 to 3. The pair must still be unloaded and loaded again.
        Assert.Equal((3, 0, 0, 2, 0), Saved);
        Assert.Equal(2, Scenes.What.Count(w => w == "unloaded L1"));
        Assert.Equal(2, Scenes.What.Count(w => w == "loaded L1"));
    }

    [Fact]
    public void WonWonLost_StreaksAreSavedOnNextAndRetry()
    {
        var manager = Boot();
        var saves = new List<(int, int, int, int, int)>();

        Play(manager, Progress.Completed, retry: false);
        saves.Add(Saved);
        Play(manager, Progress.Completed, retry: false);
        saves.Add(Saved);
        Play(manager, Progress.Failed, retry: true);
        saves.Add(Saved);

        // The second win moves the level index to 2 and wraps the environment index to 0. The loss
        // clears the win streak and starts the other at 1, and the retry leaves count and indices
        // alone.
        Assert.Equal([(2, 1, 1, 1, 0), (3, 2, 0, 2, 0), (3, 2, 0, 0, 1)], saves);
        Assert.True(manager.RetryStatus);
        Assert.Equal(
            ["Started Level 1 1 Scene L1", "Completed Level 1 1 Scene L1", "Started Level 2 2 Scene L2", "Completed Level 2 2 Scene L2",
             "Started Level 3 3 Scene L3", "Failed Level 3 3 Scene L3"],
            _analytics);
        // The file holds what the last retry saved.
        var store = SaveStore.Open(_data);
        Assert.Equal((3, 2, 0, 0, 1), Values(store.Get(DataKey.Progress, default(ProgressionData))));
    }

    /// <summary>
    /// Opens a new store for each read, so it sees what has reached the disk and not what the
    /// running store holds in memory.
    /// </summary>
    private (int, int, int, int, int) InTheFile => Values(SaveStore.Open(_data).Get(DataKey.Progress, default(ProgressionData)));

    // Closed on the end screen: the next start reads the file. A won level is saved as its next
    // level; the level played stays on screen until NEXT LEVEL, which steps once.
    [Theory]
    [InlineData(Progress.Completed, 5, 0, 0, 4, 0, 5, 0, 0)]
    [InlineData(Progress.Failed, 4, 2, 1, 0, 1, 5, 0, 0)]
    public void Result_IsSavedAtOnce_AndNextStepsOnce(Progress result, int count, int level, int environment, int win, int fail,
        int countAfterNext, int levelAfterNext, int environmentAfterNext)
    {
        // Level 4 stands on the last entry of both lists, L3 and E2, so a win wraps both indices
        // to 0.
        var manager = Boot(saved: new ProgressionData(4, 2, 1, 3, 0));
        ProgressionEvents.SetProgress(Progress.Started);
        ProgressionEvents.SetProgress(result);

        Assert.Equal((count, level, environment, win, fail), InTheFile);
        // In memory the count and indices stay on the level being shown; the streaks alone have
        // moved. For the win the file says 5, 0, 0 and the memory 4, 2, 1.
        Assert.Equal((4, 2, 1, win, fail), Saved);
        Assert.Equal(["Core", "L3", "E2"], Loaded);

        manager.Next();
        UntilSceneLoaded();
        // After a win, Next arrives at the step already in the file, so the count is 5 and not 6.
        // After a loss, Next takes that step now, and the streaks stay as the result left them.
        Assert.Equal((countAfterNext, levelAfterNext, environmentAfterNext, win, fail), InTheFile);
        Assert.Equal(InTheFile, Saved);
    }

    [Fact]
    public void ALossAfterTheWin_DoesNotUndoIt()
    {
        Boot(saved: new ProgressionData(4, 2, 1, 3, 0));
        ProgressionEvents.SetProgress(Progress.Started);
        ProgressionEvents.SetProgress(Progress.Completed);
        // The crowd can still be emptied on the victory screen.
        ProgressionEvents.SetProgress(Progress.Failed);

        // The late loss changes neither the saved step nor the win streak of 4, and no Failed
        // event is sent.
        Assert.Equal((5, 0, 0, 4, 0), InTheFile);
        Assert.Equal(["Started Level 4 4 Scene L3", "Completed Level 4 4 Scene L3"], _analytics);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SecondRequestBeforeTheLevelStarts_IsIgnored_AndOneSwapRuns(bool secondIsRetry)
    {
        var manager = Boot();
        Scenes.Clear();

        manager.Next();
        // One frame lets the first request get under way, so the second one comes in the middle of
        // the swap.
        Runtime.AdvanceFrames(1);
        if (secondIsRetry) manager.Retry();
        else manager.Next();
        UntilSceneLoaded();
        // Twenty more frames give a wrongly queued second swap time to show in the journal.
        Runtime.AdvanceFrames(20);

        // The whole list is compared, so it fixes the order as well: the old pair is unloaded
        // before the new one loads, and the set is announced once, at the end.
        Assert.Equal(["unloaded L1", "unloaded E1", "loaded L2", "loaded E2", "SceneLoaded"], Scenes.What);
        // One step was counted, and both streaks are 0 because no result was ever set.
        Assert.Equal((2, 1, 1, 0, 0), Saved);
        Assert.False(manager.RetryStatus);
        Assert.Empty(Journal.Logs("warning"));

        // Once the level has started, the next request counts again.
        ProgressionEvents.SetProgress(Progress.Started);
        manager.Next();
        UntilSceneLoaded();
        Assert.Equal((3, 2, 0, 0, 0), Saved);
    }

    [Fact]
    public void Retry_KeepsCountAndIndices_SavesOnceTheSetIsReady_AndALaterNextClearsRetryStatus()
    {
        // Level 5 on L2 and E1 with two losses; the loss below makes it three.
        var manager = Boot(saved: new ProgressionData(5, 1, 0, 0, 2));
        ProgressionEvents.SetProgress(Progress.Started);
        ProgressionEvents.SetProgress(Progress.Failed);
        Scenes.Clear();

        manager.Retry();

        // The loss was saved when it came; the retry saves again once its set has loaded.
        Assert.Equal((5, 1, 0, 0, 3), InTheFile);
        Assert.True(manager.RetryStatus);
        UntilSceneLoaded();
        Assert.Equal(["unloaded L2", "unloaded E1", "loaded L2", "loaded E1", "SceneLoaded"], Scenes.What);
        Assert.Equal((5, 1, 0, 0, 3), InTheFile);

        ProgressionEvents.SetProgress(Progress.Started);
        manager.Next();
        // The flag is cleared by the request itself, before the new set has loaded.
        Assert.False(manager.RetryStatus);
        UntilSceneLoaded();
        // Next moves on from the retried level by one step, and the loss streak stays at 3 because
        // no result came in between.
        Assert.Equal((6, 2, 1, 0, 3), Saved);
    }

    [Fact]
    public void NextThatTheSceneControllerDrops_CountsNothing_AndSavesNothing()
    {
        var manager = Boot();
        manager.Next();
        Runtime.AdvanceFrames(1);
        // The debug keys can start the level while its set still loads, which lets a second next through.
        ProgressionEvents.SetProgress(Progress.Started);

        // This request passes the manager's own check, as the level counts as started, but the
        // scene controller refuses it with a warning. The manager must then drop its step, or
        // count and scenes would drift apart.
        manager.Next();
        UntilSceneLoaded();

        Assert.Contains(Journal.Logs("warning"), w => w.Contains("a scene set is still loading", StringComparison.Ordinal));
        Assert.Equal(["Core", "L2", "E2"], Loaded);
        Assert.Equal((2, 1, 1, 0, 0), Saved);
        Assert.Contains("[Throng][LevelManager] Level Info: Name Level 2, Number 2, Scene Scene L2", ManagerLines);

        ProgressionEvents.SetProgress(Progress.Started);
        manager.Next();
        UntilSceneLoaded();
        Assert.Equal(["Core", "L3", "E1"], Loaded);
        // The following request goes from level 2 to 3, which shows that the refused one left no
        // step behind.
        Assert.Equal((3, 2, 0, 0, 0), Saved);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void CountAndStreaks_StopAtTheLargestValue_InsteadOfTurningNegative(bool lose)
    {
        // An unchecked int.MaxValue + 1 would wrap to a negative number. The count starts at the
        // limit in both cases, together with the streak that the result would raise.
        var manager = Boot(saved: new ProgressionData(int.MaxValue, 0, 0, lose ? 0 : int.MaxValue, lose ? int.MaxValue : 0));

        Play(manager, lose ? Progress.Failed : Progress.Completed, retry: false);

        // The values at the limit stay there, while the indices still step from 0 to 1 and the
        // other streak is 0.
        Assert.Equal((int.MaxValue, 1, 1, lose ? 0 : int.MaxValue, lose ? int.MaxValue : 0), Saved);
        Assert.Empty(Journal.Logs("warning"));
    }

    [Theory]
    [InlineData("broken")]
    [InlineData("missing")]
    public void NextToASetThatDoesNotLoad_SaysSo_GoesBackToTheLastSet_AndSavesNothingOfIt(string fault)
    {
        var manager = Boot();
        // The broken file is valid JSON but has a number where the object's name belongs, so it
        // fails on reading, whereas the other case has no file at all.
        if (fault == "broken") _content.Write("Scenes/L2.scene.json", """{ "objects": [ { "name": 5 } ] }""");
        else File.Delete(Path.Combine(_content.Root, "Scenes/L2.scene.json"));
        Scenes.Clear();

        // The wait inside Play ends with the announcement of the old set, loaded again as the
        // fallback.
        Play(manager, Progress.Completed, retry: false);

        Assert.Contains(Journal.Logs("error"), e => e.Contains("[Throng][SceneController] The scene set L2 + E2 did not load (the scene L2 is missing or has errors); going back to L1 + E1", StringComparison.Ordinal));
        Assert.Single(Scenes.What, w => w == "SceneLoaded");
        Assert.Equal(["Core", "L1", "E1"], Loaded);
        // The level played again is the one that loaded; the win still counts in the streak.
        Assert.Equal((1, 0, 0, 1, 0), Saved);
        Assert.Equal((1, 0, 0, 1, 0), Values(SaveStore.Open(_data).Get(DataKey.Progress, default(ProgressionData))));
        Assert.Contains("[Throng][LevelManager] Level Info: Name Level 1, Number 1, Scene Scene L1", ManagerLines);

        // Still playable: the next level after it is tried again, and the one after that loads.
        ProgressionEvents.SetProgress(Progress.Started);
        // Puts a good L2 back, so the same step that failed before can now succeed.
        _content.Scene("L2");
        manager.Next();
        UntilSceneLoaded();
        Assert.Equal(["Core", "L2", "E2"], Loaded);
        // The win streak stays at 1: this time the level was started but no result was set before
        // Next.
        Assert.Equal((2, 1, 1, 1, 0), Saved);
    }

    [Fact]
    public void FirstSetThatDoesNotLoad_FallsBackToTheFirstEntries_AndSavesWhereItIs()
    {
        // L3 gets a component type that does not exist. As this is the first set of the run, there
        // is no earlier one to go back to, so the first entries of the lists are used.
        var manager = Boot(saved: new ProgressionData(7, 2, 1, 2, 0), prepare: () =>
            _content.Write("Scenes/L3.scene.json", """{ "objects": [ { "name": "L3 root", "components": [ { "type": "NoSuchType" } ] } ] }"""));

        Assert.Contains(Journal.Logs("error"), e => e.Contains("The scene set L3 + E2 did not load (the scene L3 is missing or has errors); loading L1 + E1, the first of the lists, instead", StringComparison.Ordinal));
        Assert.Equal(["Core", "L1", "E1"], Loaded);
        // The fallback is written to the file: both indices become 0, while the count of 7 and the
        // streak of 2 are kept.
        Assert.Equal((7, 0, 0, 2, 0), Values(SaveStore.Open(_data).Get(DataKey.Progress, default(ProgressionData))));
        Assert.Contains("[Throng][LevelManager] Level Info: Name Level 7, Number 7, Scene Scene L1", ManagerLines);
        Assert.False(manager.RetryStatus);
    }

    [Fact]
    public void NoSetLoadsAtAll_SaysSo_SetsNoState_AndSavesNothing()
    {
        // With one entry in each list the fallback would be the set that has just failed, so
        // nothing is left to load.
        Boot(levels: ["L1"], environments: ["E1"], wait: false, prepare: () => File.Delete(Path.Combine(_content.Root, "Scenes/E1.scene.json")));
        Runtime.AdvanceSeconds(1f);

        Assert.Contains(Journal.Logs("error"), e => e.Contains("The scene set L1 + E1 did not load (the scene E1 is missing or has errors); no level can be played", StringComparison.Ordinal));
        Assert.DoesNotContain("SceneLoaded", Scenes.What);
        // L1 itself is intact, but half a set must not stay loaded.
        Assert.Equal(["Core"], Loaded);
        // Looks for the key and not its value, because reading with a default could not tell a
        // missing record from one full of zeros.
        Assert.False(SaveStore.Open(_data).HasKey(DataKey.Progress));
    }

    [Fact]
    public void SavedIndicesPastShorterLists_WrapIntoThem_AndCountOnFromThere()
    {
        // Both indices lie past their lists and are wrapped: 4 % 3 = 1 gives L2 and 3 % 2 = 1
        // gives E2. The count of 9 is left alone.
        var manager = Boot(saved: new ProgressionData(9, 4, 3, 0, 0));

        Assert.Equal(["Core", "L2", "E2"], Loaded);
        Assert.Contains("[Throng][LevelManager] Level Info: Name Level 9, Number 9, Scene Scene L2", ManagerLines);
        // Each index is mended once, in memory: nothing is saved before next or retry.
        Assert.Equal(2, Journal.Logs("warning").Count(w => w.StartsWith("[Throng][LevelManager] The saved", StringComparison.Ordinal)));

        Play(manager, Progress.Completed, retry: false);
        // Counting goes on from the mended indices: the level index goes from 1 to 2 and the
        // environment index wraps from 1 to 0.
        Assert.Equal((10, 2, 0, 1, 0), Saved);
    }

    [Fact]
    public void ASecondLevelManager_WithNoSceneControllerBesideIt_GoesWithoutAWord()
    {
        var manager = Boot();
        // Clears the lines logged by Boot, so the empty journal below speaks for the copy alone.
        Journal.Clear();

        var copy = new SceneObject("LevelManager copy");
        copy.AddComponent<LevelManager>();
        Runtime.AdvanceFrames(1);

        Assert.True(copy.IsDestroyed);
        // The copy has no scene controller beside it and must go without complaining about that.
        Assert.Empty(Journal.Entries);
        Assert.Same(manager, LevelManager.Instance);
    }

    [Fact]
    public void Disabled_HearsNoMoreStates()
    {
        var manager = Boot();
        manager.Enabled = false;

        ProgressionEvents.SetProgress(Progress.Started);
        ProgressionEvents.SetProgress(Progress.Completed);
        // Enabled again before Next, so the states set in between are the only thing it missed.
        manager.Enabled = true;
        manager.Next();
        UntilSceneLoaded();

        Assert.Empty(_analytics);
        // The step is counted, but the win streak is 0 because the win was set while the manager
        // was disabled.
        Assert.Equal((2, 1, 1, 0, 0), Saved);
    }

    /// <summary>A shown screen with a progression button on a child object.</summary>
    private (GameScreenUI Screen, ProgressionButton Button) ScreenWithButton(string name)
    {
        var o = new SceneObject(name);
        o.AddComponent<Canvas>();
        o.AddComponent<AlphaGroup>();
        var screen = o.AddComponent<GameScreenUI>();
        // Set before a frame is stepped, so that the screen is still shown when the button is
        // pressed.
        screen.startHidden = false;
        var button = new SceneObject(name + " button");
        button.SetParent(o, false);
        return (screen, button.AddComponent<ProgressionButton>());
    }

    [Fact]
    public void NextThenRetryButtons_SwapOnce_AndBothScreensStillHide()
    {
        Boot();
        var (complete, next) = ScreenWithButton("Complete");
        var (failed, retry) = ScreenWithButton("Failed");
        // Gives the new components a frame to start before their buttons are used.
        Runtime.AdvanceFrames(1);
        Scenes.Clear();

        // Both buttons are pressed with no frame between them, so the retry meets a swap that has
        // only just been asked for. The first request wins: the count is 2 and RetryStatus stays
        // false.
        next.NextLevel();
        retry.RetryLevel();
        UntilSceneLoaded();
        // Leaves time for the screens to finish hiding, which is read from their canvases being
        // disabled.
        Runtime.AdvanceSeconds(0.3f);

        Assert.Single(Scenes.What, w => w == "SceneLoaded");
        Assert.Equal((2, 1, 1, 0, 0), Saved);
        Assert.False(LevelManager.Instance!.RetryStatus);
        Assert.False(complete.GetComponent<Canvas>()!.Enabled);
        // The retry was ignored by the manager, yet its own screen has to close all the same, or
        // it would cover the new level.
        Assert.False(failed.GetComponent<Canvas>()!.Enabled);
    }
}
