/*
 * Checks the static Scenes helpers against the runtime's SceneManager, using three small scenes
 * installed by the constructor. Calls take effect over later frames, so each test advances the
 * runtime before reading Loaded.
 */
using Throng.Engine.Core;
using Throng.Engine.Scenes;
using Throng.Game.Tests.Support;
using Utilities;

namespace Throng.Game.Tests.Flow;

public sealed class ScenesUtilityTests : GameTest
{
    public ScenesUtilityTests() =>
        new FlowContent(TempFolder()).Scene("Start").Scene("A").Scene("B").Install(Runtime);

    private SceneManager Manager => SceneManager.Of(Runtime);

    private string[] Loaded => Manager.LoadedScenes.Select(s => s.Name).ToArray();

    /// <summary>A component to run routines on, in a scene that stays.</summary>
    private sealed class Runner : Component;

    [Fact]
    public void LoadScenesRoutine_CanUnloadTheSceneItStartedIn_BeforeCompleting()
    {
        FlowContent.LoadAndWait(Runtime, "Start");
        var runner = new SceneObject("Runner").AddComponent<Runner>();
        // The routine runs on this component, so its object must outlive the Start scene, which is
        // gone by the time the routine completes.
        runner.KeepAcrossSceneLoads(runner.SceneObject);
        string[]? atCompletion = null;

        // Loaded is read inside the callback, which captures the scenes at the moment of
        // completion and not some frames later.
        var routine = runner.StartRoutine(Scenes.LoadScenesRoutine(["A", "B"], () => atCompletion = Loaded, true));
        Runtime.AdvanceUntil(() => routine.IsDone, 30);

        Assert.Equal(["A", "B"], atCompletion!);
    }

    [Fact]
    public void LoadScene_ReplacesEverything_UnlessTheSceneIsLoaded()
    {
        FlowContent.LoadAndWait(Runtime, "Start");
        var start = Manager.GetSceneByName("Start");
        Scenes.LoadScene("Start");
        Runtime.AdvanceFrames(3);
        // The same object shows that the call was ignored; a reload would have made a new scene.
        Assert.Same(start, Manager.GetSceneByName("Start"));

        Scenes.LoadScene("A");
        Runtime.AdvanceFrames(3);

        Assert.Equal(["A"], Loaded);
    }

    [Fact]
    public void LoadScenes_AddsTheScenesNotLoaded_AndUnloadSceneIgnoresOthers()
    {
        FlowContent.LoadAndWait(Runtime, "Start");

        Scenes.LoadScenes(["Start", "A", "B"]);
        Scenes.UnloadScene("NotLoaded");
        Runtime.AdvanceFrames(3);
        Scenes.UnloadScene("A");
        Runtime.AdvanceFrames(2);

        Assert.Equal(["Start", "B"], Loaded);
        Assert.Empty(Journal.Logs("warning"));
        // B is loaded already and so cannot be loaded again, while A became loadable once it was
        // unloaded.
        Assert.False(Scenes.CanBeLoaded("B"));
        Assert.True(Scenes.CanBeLoaded("A"));
    }
}
