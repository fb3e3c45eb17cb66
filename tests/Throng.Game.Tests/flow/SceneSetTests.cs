/*
 * Checks how SceneController brings in and swaps sets of scenes: the main scenes, which stay, plus
 * one level and one environment picked by index. Core installs made-up content, loads the core
 * scene and starts a SceneJournal, which notes loads, unloads and progress states with their frame
 * numbers. A test then calls Init for the first set or LoadNewScenes for a swap, and steps the
 * runtime with UntilSceneLoaded until the set reports ready. Seen gives the order of events,
 * Loaded the scenes present at the end, and Journal the log lines.
 */
using Events;
using Managers.Level.Controllers;
using Throng.Engine.Scenes;
using Throng.Game.Tests.Support;

namespace Throng.Game.Tests.Flow;

public sealed class SceneSetTests : GameTest
{
    private readonly FlowContent _content;
    /// <summary>
    /// Null until Core has run, and Seen relies on that; the one test that does not call Core must
    /// not use Seen.
    /// </summary>
    private SceneJournal? _journal;

    public SceneSetTests() => _content = new FlowContent(TempFolder());

    private SceneManager Scenes => SceneManager.Of(Runtime);

    /// <summary>Loads the core scene and gives its scene controller, with a journal of what comes and goes from then on.</summary>
    private SceneController Core(string[]? main = null, string[]? levels = null, string[]? environments = null, bool logs = true)
    {
        _content.Game(main ?? ["Core", "Main"], levels ?? ["L1", "L2", "L3"], environments ?? ["E1", "E2"], logs).Install(Runtime);
        FlowContent.LoadAndWait(Runtime, "Core");
        // Drops the lines written while the core scene itself was loading, so tests can compare
        // the whole log with what the controller did afterwards.
        Journal.Clear();
        _journal = new SceneJournal(Runtime);
        return Runtime.FindFirst<SceneController>()!;
    }

    private SceneJournal Seen => _journal!;

    /// <summary>Steps until one more SceneLoaded state than so far has been set.</summary>
    private void UntilSceneLoaded()
    {
        // Counts the earlier states first, because a previous set may have left a SceneLoaded in
        // the journal and the wait would then end at once. Call this right after the request: a
        // state set before the count is taken would be missed, and the wait would run into its
        // limit.
        int before = Seen.What.Count(w => w == "SceneLoaded");
        Assert.True(Runtime.AdvanceUntil(() => Seen.What.Count(w => w == "SceneLoaded") > before, 60), "the scene set never became ready");
    }

    private string[] Loaded => Scenes.LoadedScenes.Select(s => s.Name).ToArray();

    [Fact]
    public void Init_LoadsEachSceneHeldAtNinety_ThenActivatesThemOneAfterAnother()
    {
        var controller = Core();
        // Frames are measured from here. Core is in the main list but already loaded, which leaves
        // three files: Main, L2 and E2.
        long start = Runtime.Time.FrameCount;

        controller.Init(1, 1);
        UntilSceneLoaded();

        // Three frames to read the three files one after the other, then one activation per frame.
        Assert.Equal(
            [(start + 4, "loaded Main"), (start + 5, "loaded L2"), (start + 6, "loaded E2"), (start + 6, "SceneLoaded")],
            Seen.Entries);
        Assert.Equal(["Core", "Main", "L2", "E2"], Loaded);
        Assert.Equal(
            ["[Throng][SceneController] Loaded Main", "[Throng][SceneController] Loaded L2", "[Throng][SceneController] Loaded E2",
             "[ProgressionEvents] <color=#FFFFFF>SceneLoaded</color>"],
            Journal.Logs());
    }

    [Fact]
    public void Swap_UnloadsTheOldPairCompletely_BeforeLoadingTheNewOne()
    {
        var controller = Core();
        controller.Init(0, 0);
        UntilSceneLoaded();
        Seen.Clear();
        // The swap takes six frames: two to unload L1 and E1 one by one, two to read the new
        // files, and two to activate them. The ready state falls in the same frame as the last
        // activation.
        long start = Runtime.Time.FrameCount;

        controller.LoadNewScenes(1, 1);
        UntilSceneLoaded();

        Assert.Equal(
            [(start + 1, "unloaded L1"), (start + 2, "unloaded E1"), (start + 5, "loaded L2"), (start + 6, "loaded E2"), (start + 6, "SceneLoaded")],
            Seen.Entries);
        Assert.Equal(["Core", "Main", "L2", "E2"], Loaded);
    }

    [Fact]
    public void Retry_UnloadsAndReloadsTheSamePair_AndIsReadyOnce()
    {
        var controller = Core(environments: ["E1"]);
        controller.Init(2, 0);
        UntilSceneLoaded();
        // Kept so that the end of the test can tell a freshly loaded L3 from the old one left in
        // place, which would have the same name.
        var oldLevel = Scenes.GetSceneByName("L3");
        Seen.Clear();

        controller.LoadNewScenes(2, 0);
        UntilSceneLoaded();
        // The extra frames give a second SceneLoaded time to appear, which the exact list below
        // would then reject.
        Runtime.AdvanceFrames(10);

        Assert.Equal(["unloaded L3", "unloaded E1", "loaded L3", "loaded E1", "SceneLoaded"], Seen.What);
        Assert.NotSame(oldLevel, Scenes.GetSceneByName("L3"));
    }

    [Fact]
    public void MainScenes_AlreadyLoadedAreSkipped_AndSwapsNeverTouchThem()
    {
        // Core stands in the list twice and is loaded already, yet the final list must hold it
        // once.
        var controller = Core(main: ["Core", "Main", "Core"]);
        controller.Init(0, 0);
        UntilSceneLoaded();
        Seen.Clear();
        controller.LoadNewScenes(1, 1);
        UntilSceneLoaded();
        controller.LoadNewScenes(2, 0);
        UntilSceneLoaded();

        Assert.DoesNotContain(Seen.What, w => w.Contains("Main", StringComparison.Ordinal) || w.Contains("Core", StringComparison.Ordinal));
        Assert.Equal(["Core", "Main", "L3", "E1"], Loaded);
    }

    [Fact]
    public void Quiet_WritesNoLoadedLinesAndNoEmptyListWarning()
    {
        var controller = Core(main: [], logs: false);
        controller.Init(0, 0);
        UntilSceneLoaded();

        // Looks at every journal entry, not just one kind, so that a stray warning would fail the
        // test too. The first word of each entry is cut off before comparing.
        Assert.Equal(["[ProgressionEvents] <color=#FFFFFF>SceneLoaded</color>"], Journal.Entries.Select(e => e[(e.IndexOf(' ') + 1)..]));
    }

    [Fact]
    public void EmptyMainList_IsAWarning_AndLoadingGoesOn()
    {
        var controller = Core(main: []);
        controller.Init(0, 1);
        UntilSceneLoaded();

        Assert.Equal(["[Throng][SceneController] Cannot load scenes. <b>mainScenes</b> in <i>LevelSettings</i> is empty"], Journal.Logs("warning"));
        Assert.Equal(["Core", "L1", "E2"], Loaded);
    }

    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, true, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    public void EmptyLevelOrEnvironmentList_IsReported_AndNothingChanges(bool emptyLevels, bool emptyEnvironments, bool logs)
    {
        var controller = Core(levels: emptyLevels ? [] : ["L1"], environments: emptyEnvironments ? [] : ["E1"], logs: logs);

        // Both ways of asking for a set must refuse, and the frames after them let a load that was
        // wrongly started come to light. No SceneLoaded is set either, as the empty journal shows.
        controller.Init(0, 0);
        controller.LoadNewScenes(0, 0);
        Runtime.AdvanceFrames(20);

        Assert.Equal(["Core"], Loaded);
        Assert.Empty(Seen.Entries);
        var warnings = Journal.Logs("warning").ToList();
        Assert.Empty(Journal.Logs("error"));
        // A quiet controller says nothing of it.
        if (!logs)
        {
            Assert.Empty(warnings);
            return;
        }
        string list = emptyLevels ? "levels" : "environments";
        Assert.Contains($"[Throng][SceneController] Cannot load scenes. <b>{list}</b> in <i>LevelSettings</i> is empty", warnings);
        Assert.Contains(warnings, w => w.Contains($"the {list} list of LevelSettings is empty; staying on the current scenes", StringComparison.Ordinal));
        Assert.Empty(Journal.Logs("error"));
    }

    /// <summary>
    /// Indices wrap around and are not clamped: 5 in a list of three gives 2, so L3, and 3 gives 0,
    /// so L1. Negative ones count back from the end: -1 gives L3, and -2 in a list of two gives E1.
    /// Each bad index has its own warning, hence two per row.
    /// </summary>
    [Theory]
    [InlineData(5, 3, "L3", "E2")]
    [InlineData(3, 2, "L1", "E1")]
    [InlineData(-1, -2, "L3", "E1")]
    public void IndicesOutsideTheLists_AreTakenIntoRangeWithAWarning(int level, int environment, string levelScene, string environmentScene)
    {
        var controller = Core();

        controller.Init(level, environment);
        UntilSceneLoaded();

        Assert.Equal(["Core", "Main", levelScene, environmentScene], Loaded);
        Assert.Equal(2, Journal.Logs("warning").Count(w => w.Contains("is outside the", StringComparison.Ordinal)));
    }

    [Fact]
    public void SwapWhenAnOldSceneIsNoLongerLoaded_FinishesWithAWarning()
    {
        var controller = Core();
        controller.Init(0, 0);
        UntilSceneLoaded();
        // Takes E1 away without the controller, which still counts it as part of the current set
        // and will try to unload it. Clearing the journal afterwards keeps this unload out of the
        // expected list.
        var unload = Scenes.UnloadSceneAsync("E1");
        Runtime.AdvanceUntil(() => unload.IsDone);
        Seen.Clear();

        controller.LoadNewScenes(1, 1);
        UntilSceneLoaded();

        Assert.Equal(["unloaded L1", "loaded L2", "loaded E2", "SceneLoaded"], Seen.What);
        Assert.Contains("Cannot unload the scene \"E1\": it is not loaded", Journal.Logs("warning"));
    }

    [Fact]
    public void SecondRequestWhileLoading_IsDropped()
    {
        var controller = Core();
        controller.Init(0, 0);
        UntilSceneLoaded();
        Seen.Clear();

        controller.LoadNewScenes(1, 1);
        // After two frames L1 and E1 are gone and the new files are still to be read, so the
        // second request arrives in the middle of the swap.
        Runtime.AdvanceFrames(2);
        controller.LoadNewScenes(2, 0);
        UntilSceneLoaded();
        // Had the second request been queued instead of dropped, L3 and E1 would replace the pair
        // during these frames.
        Runtime.AdvanceFrames(20);

        Assert.Equal(["Core", "Main", "L2", "E2"], Loaded);
        Assert.Single(Seen.What, w => w == "SceneLoaded");
        Assert.Single(Journal.Logs("warning"), w => w.Contains("a scene set is still loading", StringComparison.Ordinal));
    }

    [Fact]
    public void WithoutLevelSettings_NothingLoads_AndTheGameGoesOn()
    {
        _content.Game(["Main"], ["L1"], ["E1"]).Install(Runtime);
        // The controller stands in this scene without any settings, although the content has them.
        _content.Write("Scenes/Bare.scene.json", """{ "objects": [ { "name": "LevelManager", "components": [ { "type": "SceneController" } ] } ] }""");
        FlowContent.LoadAndWait(Runtime, "Bare");
        var controller = Runtime.FindFirst<SceneController>()!;

        controller.Init(0, 0);
        Runtime.AdvanceFrames(10);

        Assert.Equal(["Bare"], Loaded);
        Assert.Contains(Journal.Logs("warning"), w => w.Contains("has no level settings", StringComparison.Ordinal));
        // Unlike with an empty level list, the progress reads SceneLoaded here although no scene
        // came in.
        Assert.Equal(Progress.SceneLoaded, ProgressionEvents.GetProgress);
    }
}
