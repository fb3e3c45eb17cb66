/*
 * Takes the game from its boot scene to a running level set and checks each stage: the timed swap
 * to the core scene, the analytics start, the making of the screens and the removal of duplicate
 * managers. The constructor installs a small content folder into the runtime, and a test may
 * rewrite or delete files there before it loads a scene. Tests then step the runtime by frames or
 * seconds, or set a progress state by hand, and read the loaded scenes, the journal and the
 * managers' static instances. What a test changes in the content has to be in place before the
 * load or state that reads it.
 */
using Analytics;
using Events;
using Managers;
using Managers.Data;
using Throng.Engine.Analytics;
using Throng.Engine.Core;
using Throng.Engine.Scenes;
using Throng.Game.Tests.Support;
using UI;

namespace Throng.Game.Tests.Flow;

public sealed class BootstrapTests : GameTest
{
    private readonly FlowContent _content;

    public BootstrapTests()
    {
        _content = new FlowContent(TempFolder());
        // The extra text opens with a comma because it is joined on behind an object already in
        // the core scene's list.
        _content.Game(["Core"], ["L1"], ["E1"], coreExtras: """, { "name": "GameManager", "components": [ { "type": "GameManager" } ] }""")
            .Write("Resources/Prefabs/GameUI.template.json", """{ "name": "GameUI", "components": [ { "type": "UIManager" } ] }""")
            .Install(Runtime);
    }

    /// <summary>
    /// Writes the boot scene, so it has to run before that scene is loaded. The delay is formatted
    /// with the invariant culture: under a culture with a decimal comma, 1.5 would become 1,5 and
    /// break the JSON.
    /// </summary>
    private void Boot(float delay) =>
        _content.Write("Scenes/Boot.scene.json",
            $$"""{ "objects": [ { "name": "SceneLoader", "components": [ { "type": "SceneLoader", "delay": {{delay.ToString(System.Globalization.CultureInfo.InvariantCulture)}}, "sceneName": "Core" } ] } ] }""");

    private bool IsLoaded(string scene) => SceneManager.Of(Runtime).IsLoaded(scene);

    [Theory]
    [InlineData(1.5f)]
    [InlineData(0f)]
    public void BootScene_ReplacesItselfWithTheCoreSceneAfterItsDelay(float delay)
    {
        Boot(delay);
        FlowContent.LoadAndWait(Runtime, "Boot");
        // Taken once the boot scene is up, since the delay is measured from there. With a delay of
        // 1.5 the core scene must arrive between 1.5 and about 1.567 seconds later, the upper
        // bound being four frames of a sixtieth.
        double bootedAt = Runtime.Time.Time;

        Assert.True(Runtime.AdvanceUntil(() => IsLoaded("Core"), 200));

        Assert.False(IsLoaded("Boot"));
        // The load is asked for by the delayed call and activates two frames later.
        Assert.InRange(Runtime.Time.Time - bootedAt, delay, delay + 4 / 60.0);
        Assert.NotNull(Runtime.FindFirst<GameManager>());
    }

    [Fact]
    public void LoaderWhenTheCoreSceneIsLoaded_DoesNothing()
    {
        // The core scene goes in first and the boot scene is added beside it, so the loader's
        // target is already present when its delay runs out.
        Boot(0.1f);
        FlowContent.LoadAndWait(Runtime, "Core");
        SceneManager.Of(Runtime).LoadSceneAsync("Boot", LoadSceneMode.Additive);
        // Half a second is well past the loader's 0.1, so its delayed call has had its turn before
        // the core scene is looked up.
        Runtime.AdvanceSeconds(0.5f);
        var core = SceneManager.Of(Runtime).GetSceneByName("Core");

        Runtime.AdvanceSeconds(0.5f);

        Assert.Same(core, SceneManager.Of(Runtime).GetSceneByName("Core"));
        // A load by the loader would have replaced the boot scene, as in the test above, so its
        // presence shows that no load was made, even one before the lookup.
        Assert.True(IsLoaded("Boot"));
    }

    [Fact]
    public void GameManagerFirstFrame_RegistersBothBackEnds_AndReportsTheStart()
    {
        FlowContent.LoadAndWait(Runtime, "Core");
        Runtime.AdvanceFrames(2);

        // Assert.Collection checks number and order together: exactly two handlers, with the GA
        // one registered first.
        Assert.Collection(AnalyticsManager.AnalyticsEventHandlers,
            h => Assert.IsType<GAEventHandler>(h),
            h => Assert.IsType<FBEventHandler>(h));
        Assert.Contains(GameAnalyticsClient.Of(Runtime).Lines, l => l.Contains("\"id\":\"AppStarted\"", StringComparison.Ordinal));
        Assert.True(AppEventsClient.Of(Runtime).IsInitialized);
        // This back end is initialized but must not be sent the start event, which goes to the
        // other client alone.
        Assert.DoesNotContain(AppEventsClient.Of(Runtime).Lines, l => l.Contains("AppStarted", StringComparison.Ordinal));
    }

    [Fact]
    public void SceneLoaded_MakesTheScreensOnce()
    {
        FlowContent.LoadAndWait(Runtime, "Core");

        ProgressionEvents.SetProgress(Progress.SceneLoaded);
        var first = UIManager.Instance;
        // The same state is announced again to show that the handler finds the existing screens
        // and makes no second set.
        ProgressionEvents.SetProgress(Progress.SceneLoaded);

        Assert.NotNull(first);
        Assert.Same(first, UIManager.Instance);
        // Counting the components catches a duplicate that exists without having taken over
        // Instance, which the check above would miss.
        Assert.Single(Runtime.FindAll<UIManager>());
        Assert.Equal("GameUI", first!.SceneObject.Name);
    }

    [Fact]
    public void ScreensAlreadyThere_TheTemplateIsNeverLoaded()
    {
        // With the template gone, an attempt to load it would log an error, so the empty error log
        // at the end proves that none was made.
        File.Delete(Path.Combine(_content.Root, "Resources/Prefabs/GameUI.template.json"));
        FlowContent.LoadAndWait(Runtime, "Core");
        var existing = new SceneObject("Screens").AddComponent<UIManager>();

        ProgressionEvents.SetProgress(Progress.SceneLoaded);

        Assert.Same(existing, UIManager.Instance);
        Assert.Empty(Journal.Logs("error"));
    }

    [Fact]
    public void MissingScreensTemplate_IsLogged_AndTheGameGoesOn()
    {
        File.Delete(Path.Combine(_content.Root, "Resources/Prefabs/GameUI.template.json"));
        FlowContent.LoadAndWait(Runtime, "Core");

        ProgressionEvents.SetProgress(Progress.SceneLoaded);
        // Stepping on after the error shows that the missing template does not stop the frame
        // loop.
        Runtime.AdvanceFrames(2);

        Assert.Null(UIManager.Instance);
        Assert.Contains(Journal.Logs("error"), e => e.Contains("GameUI.template.json", StringComparison.Ordinal));
    }

    [Fact]
    public void SceneWithASecondManager_LosesThatObjectAtTheEndOfItsLoadFrame()
    {
        _content.Scene("Extra", """{ "name": "Stray managers", "components": [ { "type": "DataManager" }, { "type": "UIManager" } ] }""");
        FlowContent.LoadAndWait(Runtime, "Core");
        var data = DataManager.Instance!;
        // A level count of 3 marks the first manager's data, so the last assert can tell it from a
        // freshly started manager with a count of 1.
        data.SaveProgress(new ProgressionData(3, 0, 0, 1, 0));
        bool strayAliveWhenLoaded = false;
        // Looks for the stray object at the moment its scene is announced, inactive objects
        // included. Found here and gone after the load, it must have been removed between the two,
        // not kept from being created.
        SceneManager.Of(Runtime).SceneLoaded.Subscribe((scene, _) =>
            strayAliveWhenLoaded = scene.Name == "Extra" && Runtime.FindObject("Stray managers", includeInactive: true) is not null);

        var op = SceneManager.Of(Runtime).LoadSceneAsync("Extra", LoadSceneMode.Additive);
        Runtime.AdvanceUntil(() => op.IsDone);

        Assert.True(strayAliveWhenLoaded);
        Assert.Null(Runtime.FindObject("Stray managers", includeInactive: true));
        Assert.Same(data, DataManager.Instance);
        Assert.Equal(3, DataManager.Instance!.Progress.LevelCount);
    }

    /// <summary>
    /// The duplicates sit in the very scenes that the real level manager loads, so they wake while
    /// the first set is still coming up.
    /// </summary>
    [Fact]
    public void SecondManagersInTheLevelSet_DoNothingBeforeTheyGo()
    {
        // A game manager in the level scene; a level manager with its scene controller in the last scene of the set.
        _content.Write("Scenes/Core.scene.json", """
            { "objects": [
                { "name": "LevelManager", "components": [ { "type": "LevelManager" }, { "type": "SceneController" } ] },
                { "name": "GameManager", "components": [ { "type": "GameManager" } ] },
                { "name": "DataManager", "components": [ { "type": "DataManager" } ] },
                { "name": "SettingsManager", "components": [ { "type": "SettingsManager", "_levelSettings": "@Settings/LevelSettings" } ] }
            ] }
            """)
            .Scene("L1", """{ "name": "Stray game manager", "components": [ { "type": "GameManager" } ] }""")
            .Scene("E1", """{ "name": "Stray level manager", "components": [ { "type": "LevelManager" }, { "type": "SceneController" } ] }""");
        // Created before the load so that the first SceneLoaded is recorded too.
        var journal = new SceneJournal(Runtime);

        FlowContent.LoadAndWait(Runtime, "Core");
        Runtime.AdvanceSeconds(1f);

        // A duplicate that acted before its removal would show here or below: a second
        // SceneLoaded, more than two handlers, a second AppStarted line or a second set of
        // screens.
        Assert.Single(journal.What, w => w == "SceneLoaded");
        Assert.Equal(2, AnalyticsManager.AnalyticsEventHandlers.Count);
        Assert.Single(GameAnalyticsClient.Of(Runtime).Lines, l => l.Contains("\"id\":\"AppStarted\"", StringComparison.Ordinal));
        Assert.Single(Runtime.FindAll<UIManager>());
        Assert.Null(Runtime.FindObject("Stray game manager", includeInactive: true));
        Assert.Null(Runtime.FindObject("Stray level manager", includeInactive: true));
        Assert.Single(Runtime.FindAll<Managers.Level.LevelManager>());
    }
}
