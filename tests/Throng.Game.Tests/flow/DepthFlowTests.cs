/*
 * Follows the level manager beyond a simple walk through the list: generated levels after the last
 * entry, replays of earlier levels, and best results stored beside the progress. Boot prepares the
 * save, settings, core scene and level prover, loads the core scene and returns the manager once
 * the first set is ready. Tests then drive play through ProgressionEvents and the manager's Next,
 * Retry and Replay, waiting for a new SceneLoaded after each swap. Results are read from the
 * loaded scenes, the managers, or a store opened again over the same folder.
 */
using Events;
using Managers.Data;
using Managers.Level;
using Throng.Engine.Content;
using Throng.Engine.Scenes;
using Throng.Engine.Storage;
using Throng.Game.Tests.Support;

namespace Throng.Game.Tests.Flow;

// Levels past the list, levels played again from the map, and the bests beside the progress.
public sealed class DepthFlowTests : GameTest
{
    private readonly FlowContent _content;
    /// <summary>
    /// Holds the save file. The path is kept so that a test can open a second store on it and see
    /// what was written.
    /// </summary>
    private readonly string _data;
    /// <summary>
    /// Null until Boot has run, and UntilSceneLoaded and the helpers that call it rely on it.
    /// </summary>
    private SceneJournal? _scenes;

    public DepthFlowTests()
    {
        _content = new FlowContent(TempFolder());
        _data = TempFolder();
    }

    /// <summary>
    /// The order matters. A raw saveText has to be on disk before the store is opened, while a
    /// saved record is set through the open store and replaces the progress from the file if both
    /// are given. Both have to be in place before the core scene loads and its managers read them.
    /// </summary>
    private LevelManager Boot(bool generate, ProgressionData? saved = null, Func<string, int, bool>? prover = null, string? saveText = null)
    {
        if (saveText is not null) File.WriteAllText(Path.Combine(_data, SaveStore.FileName), saveText);
        Runtime.SetService(SaveStore.Open(_data, Logger));
        _content.Game(["Core"], ["L1", "L2", "L3"], ["E1", "E2"]);
        if (generate)
            _content.Write("Settings/LevelSettings.asset.json",
                """{ "type": "LevelSettings", "mainScenes": ["Core"], "levels": ["L1", "L2", "L3"], "environments": ["E1", "E2"], "generateAfterLast": true }""");
        // There is no GameManager and no UI in this core scene, so the progress states after
        // loading come from the test alone.
        _content.Write("Scenes/Core.scene.json", """
            { "objects": [
                { "name": "LevelManager", "components": [ { "type": "LevelManager" }, { "type": "SceneController" } ] },
                { "name": "DataManager", "components": [ { "type": "DataManager" } ] },
                { "name": "SettingsManager", "components": [ { "type": "SettingsManager", "_levelSettings": "@Settings/LevelSettings" } ] }
            ] }
            """);
        var library = _content.Install(Runtime);
        // The flow is under test, not the generator: a generated name loads as a small scene of its own.
        library.AddSceneSource(name => LevelGenerator.TryParse(name, out _, out _) ? $$"""{ "objects": [ { "name": "{{name}} root" } ] }""" : null);
        if (saved is { } record) SaveStore.Of(Runtime).Set(DataKey.Progress, record);
        var generated = GeneratedLevels.Of(Runtime);
        // The prover decides whether a generated level may be used: it gets the scene name and a
        // number, and true accepts the level. Like the journal, it is set before the core scene
        // loads, as that load starts the first level.
        generated.Prover = prover;
        generated.WaitForProofs = true;
        _scenes = new SceneJournal(Runtime);
        FlowContent.LoadAndWait(Runtime, "Core");
        UntilSceneLoaded();
        return LevelManager.Instance!;
    }

    /// <summary>
    /// Waits for one announcement more than there are now, so call it right after the request and
    /// before stepping any frames. If the set were already ready, its announcement would be in the
    /// starting count and the wait would run out.
    /// </summary>
    private void UntilSceneLoaded()
    {
        int before = _scenes!.What.Count(w => w == "SceneLoaded");
        Assert.True(Runtime.AdvanceUntil(() => _scenes.What.Count(w => w == "SceneLoaded") > before, 60), "the scene set never became ready");
    }

    /// <summary>
    /// Scenes are listed in load order, core then level then environment, so skipping one gives the
    /// level: Core, L3, E1 yields L3.
    /// </summary>
    private string Level => SceneManager.Of(Runtime).LoadedScenes.Select(s => s.Name).Skip(1).First();

    private void Win(LevelManager manager)
    {
        ProgressionEvents.SetProgress(Progress.Started);
        ProgressionEvents.SetProgress(Progress.Completed);
        manager.Next();
        UntilSceneLoaded();
    }

    /// <summary>
    /// Turns the record into a tuple for comparison, in the order count, level index, environment
    /// index, wins, losses. The ProgressionData constructor calls here use the same order.
    /// </summary>
    private static (int, int, int, int, int) Values(ProgressionData d) =>
        (d.LevelCount, d.LevelSceneIndex, d.EnvironmentSceneIndex, d.WinStreak, d.FailStreak);

    [Theory]
    [InlineData(false, "L1")]
    [InlineData(true, "Generated-4-seed-")]
    public void PastTheLastLevel_ComeGeneratedLevels_OrTheListAgainWithoutTheSetting(bool generate, string fourth)
    {
        // Level 3 at index 2 is the last entry. Without generation the index wraps from 2 to 0 and
        // gives L1; with it the name starts with Generated-4-seed-, and the seed is left open.
        var manager = Boot(generate, saved: new ProgressionData(3, 2, 0, 0, 0), prover: (_, _) => true);
        Assert.Equal("L3", Level);

        Win(manager);

        Assert.StartsWith(fourth, Level);
        Assert.Equal(4, DataManager.Instance!.Progress.LevelCount);
        Assert.Equal(Level, manager.PlayedScene);
    }

    [Fact]
    public void ATryTheBotLost_IsPassedOver_AndTheLevelItChoseIsKeptForTheNextStart()
    {
        var tried = new List<string>();
        // The count is 1 during the first call and higher afterwards, so the first try is refused
        // and the later ones are accepted. The lock guards the add in case the call comes from
        // another thread.
        var manager = Boot(true, saved: new ProgressionData(3, 2, 0, 0, 0), prover: (scene, _) =>
        {
            lock (tried) tried.Add(scene);
            return tried.Count > 1;
        });

        Win(manager);

        // Tries are numbered from 0: the refused one used the seed of try 0, and the level played
        // has the seed of try 1.
        Assert.Equal(LevelGenerator.NameFor(4, LevelGenerator.SeedFor(4, 1)), Level);
        Assert.Equal(LevelGenerator.NameFor(4, LevelGenerator.SeedFor(4, 0)), tried[0]);
        // The chosen scene name is stored with the bests for level 4, so a later start can load
        // the same level again.
        Assert.Equal(Level, LevelBests.Of(Runtime).For(4)!.scene);
    }

    [Fact]
    public void WhenTheBotWinsNoTry_TheListsLevelIsPlayed_WithAWarning()
    {
        // With each try refused, level 4 falls back to the list, where index 2 wraps to 0 and
        // gives L1.
        var manager = Boot(true, saved: new ProgressionData(3, 2, 0, 0, 0), prover: (_, _) => false);

        Win(manager);

        Assert.Equal("L1", Level);
        Assert.Contains(Journal.Logs("warning"), l => l.Contains("No level generated for level 4", StringComparison.Ordinal));
    }

    [Fact]
    public void AReplayFromTheMap_MovesNeitherProgressNorStreaks_AndNextGoesBackToTheProgress()
    {
        // A win streak of 2 is saved so that both a wrongly counted loss, which would clear it,
        // and a wrongly counted win, which would make it 3, would show.
        var manager = Boot(false, saved: new ProgressionData(3, 2, 0, 2, 0));
        var before = Values(DataManager.Instance!.Progress);

        Assert.True(manager.Replay(1));
        UntilSceneLoaded();
        Assert.Equal(("L1", 1, true), (Level, manager.PlayedLevel, manager.IsReplay));
        ProgressionEvents.SetProgress(Progress.Started);
        ProgressionEvents.SetProgress(Progress.Failed);
        manager.Retry();
        UntilSceneLoaded();
        Assert.Equal("L1", Level);
        ProgressionEvents.SetProgress(Progress.Started);
        ProgressionEvents.SetProgress(Progress.Completed);
        // Read from the store after a lost and a won replay, to show that neither result was
        // saved.
        Assert.Equal(before, Values(SaveStore.Of(Runtime).Get(DataKey.Progress, default(ProgressionData))));
        manager.Next();
        UntilSceneLoaded();

        // Next leaves the replay for level 3, where the progress stands, and not for level 2,
        // which follows the replayed one.
        Assert.Equal(("L3", 3, false), (Level, manager.PlayedLevel, manager.IsReplay));
        Assert.Equal(before, Values(DataManager.Instance!.Progress));
        Assert.False(manager.Replay(4), "a level not reached yet");
    }

    [Fact]
    public void AnOldSave_WithOnlyTheProgress_LoadsWithNoBests_AndPlaysOn()
    {
        var manager = Boot(false, saveText: """{ "Progress": { "_levelCount": 2, "_levelSceneIndex": 1, "_enviSceneIndex": 1, "_winStreak": 1, "_failStreak": 0 } }""");

        Assert.Equal((2, 1, 1, 1, 0), Values(DataManager.Instance!.Progress));
        Assert.Equal("L2", Level);
        // Looks for stars and not for an empty list, so an entry without stars would be allowed.
        Assert.DoesNotContain(LevelBests.Of(Runtime).All, b => b.stars > 0);
        Win(manager);
        Assert.Equal("L3", Level);
        Assert.Empty(Journal.Logs("warning"));
    }

    [Fact]
    public void Bests_AreKeptUnderTheirOwnKey_OnlyRise_AndComeBackAtTheNextStart()
    {
        const string progress = """{ "_levelCount": 2, "_levelSceneIndex": 1, "_enviSceneIndex": 1, "_winStreak": 1, "_failStreak": 0 }""";
        Boot(false, saveText: $$"""{ "Progress": {{progress}} }""");
        var bests = LevelBests.Of(Runtime);
        // The first figure is the number kept. An offer of 10 is taken, 8 is refused as lower and
        // 12 is taken, so the stored entry ends with 12 kept and 3 stars.
        Assert.True(bests.Offer(1, "L1", new LevelResult(10, 12, 20, 5)));
        Assert.False(bests.Offer(1, "L1", new LevelResult(8, 12, 10, 6)));
        Assert.True(bests.Offer(1, "L1", new LevelResult(12, 12, 25, 0)));
        // Reaching a level that already has a best must not reset it.
        bests.Reached(1, "L1");

        // A second store on the same folder reads the file, so this shows what the next start
        // would find.
        var reopened = SaveStore.Open(_data, Logger);
        var saved = reopened.Get<List<LevelBest>?>(LevelBests.Key, null)!;
        Assert.Equal((1, "L1", 3, 12), (saved[0].level, saved[0].scene, saved[0].stars, saved[0].kept));
        // The progress is left as it was.
        Assert.Equal((2, 1, 1, 1, 0), Values(reopened.Get(DataKey.Progress, default(ProgressionData))));
    }

    [Fact]
    public void BestsThatCannotBeRead_AreNoBests_AndTheProgressStillLoads()
    {
        // The bests are a string where a list is expected. That costs a warning and leaves the
        // list empty, while the progress beside it must still load.
        Boot(false, saveText: """{ "Bests": "lots", "Progress": { "_levelCount": 2, "_levelSceneIndex": 1, "_enviSceneIndex": 1, "_winStreak": 0, "_failStreak": 0 } }""");

        Assert.Equal(2, DataManager.Instance!.Progress.LevelCount);
        Assert.Empty(LevelBests.Of(Runtime).All);
        Assert.Contains(Journal.Logs("warning"), l => l.Contains("\"Bests\"", StringComparison.Ordinal));
        Assert.Equal("L2", Level);
    }
}
