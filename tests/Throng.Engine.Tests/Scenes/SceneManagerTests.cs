/*
 * Drives SceneManager through a Runtime one frame at a time and checks when a load reads, when it
 * activates, and what happens to scenes already there. A good load first reaches 0.9, read but not
 * activated, and finishes in a later frame, where the scene's objects come to life before
 * SceneLoaded and then Completed are raised. StepRecorder components in the test scenes write
 * their steps to a static Journal, and order is checked against that list. The constructor sets up
 * the runtime, log sink, content and manager that the tests use.
 */
using Throng.Engine.Core;
using Throng.Engine.Logging;
using Throng.Engine.Scenes;
using Throng.Engine.Tests.Content;
using Throng.Engine.Tests.Core;

namespace Throng.Engine.Tests.Scenes;

/// <summary>
/// StepRecorder.Journal is static, and xUnit does not run the tests of one collection in parallel,
/// so classes that use the journal can join this collection to stay out of each other's way.
/// </summary>
[Collection("Journal")]
public sealed class SceneManagerTests
{
    private readonly Runtime _rt = new();
    private readonly MemoryLogSink _log = new();
    private readonly SceneManager _scenes;

    public SceneManagerTests()
    {
        // xUnit builds a new instance for each test, but the static journal would still hold an
        // earlier test's steps.
        StepRecorder.Journal.Clear();
        _rt.MakeCurrent(); // the test's runtime, current on its thread until the next test makes its own
        _rt.Logger.AddSink(_log);
        TestContentFolders.ValidLibrary(_rt);
        _scenes = SceneManager.Of(_rt);
    }

    private IEnumerable<string> Errors => _log.Lines(LogLevel.Error);

    [Fact]
    public void HeldLoad_WaitsAtNinetyPercent_ThenActivatesOnALaterFrame()
    {
        var op = _scenes.LoadSceneAsync("Other", LoadSceneMode.Additive);
        op.AllowSceneActivation = false;
        Assert.Equal(0f, op.Progress);
        _rt.AdvanceFrames(1);
        Assert.Equal(0.9f, op.Progress);
        _rt.AdvanceFrames(5);
        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        Assert.False(_scenes.IsLoaded("Other"));
        Assert.Null(_rt.FindObject("OtherThing"));

        op.AllowSceneActivation = true;
        // Letting go does not activate the scene on the spot; the next frame does that.
        Assert.False(op.IsDone);
        _rt.AdvanceFrames(1);
        Assert.True(op.IsDone);
        Assert.False(op.Failed);
        Assert.Equal(1f, op.Progress);
        Assert.True(_scenes.IsLoaded("Other"));
        Assert.Same(op.Scene, _scenes.GetSceneByName("Other"));
        Assert.NotNull(_rt.FindObject("OtherThing"));
    }

    [Fact]
    public void Activation_RunsCreateAndEnableInHierarchyOrder_ThenRaisesSceneLoaded_ThenCompletes()
    {
        var events = new List<string>();
        // The handler notes how long the journal is when it runs. Eight at that moment proves that
        // the create and enable steps were over before SceneLoaded was raised.
        _scenes.SceneLoaded.Subscribe((scene, mode) => events.Add($"loaded {scene.Name} {mode} after {StepRecorder.Journal.Count} steps"));
        var op = _scenes.LoadSceneAsync("Order", LoadSceneMode.Additive);
        op.Completed += o => events.Add($"completed {o.SceneName}");
        _rt.AdvanceUntil(() => op.IsDone);
        // Create and enable alternate, component by component, instead of all creates coming
        // first. "off" and "c" are created but not enabled. Take(8) leaves out whatever later
        // phases of the frame add to the journal.
        Assert.Equal(["a1:create", "a1:enable", "a2:create", "a2:enable", "b:create", "b:enable", "off:create", "c:create"],
            StepRecorder.Journal.Take(8));
        Assert.Equal(["loaded Order Additive after 8 steps", "completed Order"], events);
    }

    [Fact]
    public void SingleLoad_ReplacesLoadedScenes_ButKeepsSurvivors()
    {
        _scenes.LoadScene("Other", LoadSceneMode.Single);
        _rt.AdvanceFrames(1);
        var keeper = new SceneObject("Keeper");
        _rt.KeepAcrossSceneLoads(keeper);
        var additive = _scenes.LoadSceneAsync("Empty", LoadSceneMode.Additive);
        _rt.AdvanceUntil(() => additive.IsDone);
        Assert.Equal(["Other", "Empty"], _scenes.LoadedScenes.Select(s => s.Name));
        // Empties the journal so that the steps checked below start with the replacement, not with
        // the first load of "Other".
        StepRecorder.Journal.Clear();

        var single = _scenes.LoadSceneAsync("Order", LoadSceneMode.Single);
        _rt.AdvanceUntil(() => single.IsDone);
        Assert.Equal(["Order"], _scenes.LoadedScenes.Select(s => s.Name));
        Assert.Same(single.Scene, _scenes.ActiveScene);
        // The old scene goes before the new one comes to life.
        var journal = StepRecorder.Journal.Where(l => !l.EndsWith(":update") && !l.EndsWith(":late")).ToList();
        Assert.Equal(["other:disable", "other:destroy", "a1:create"], journal.Take(3));
        Assert.Null(_rt.FindObject("OtherThing"));
        Assert.True(keeper.IsAlive);
        Assert.NotNull(_rt.FindObject("Keeper"));
    }

    [Fact]
    public void Unload_DestroysTheScenesObjectsOnALaterFrame_AndANameNotLoadedWarnsAndCompletesAtOnce()
    {
        var load = _scenes.LoadSceneAsync("Other", LoadSceneMode.Additive);
        _rt.AdvanceUntil(() => load.IsDone);
        var thing = _rt.FindObject("OtherThing")!;

        var unload = _scenes.UnloadSceneAsync("Other");
        // The request only queues the work: the object stays alive until the next frame runs.
        Assert.False(unload.IsDone);
        Assert.True(thing.IsAlive);
        _rt.AdvanceFrames(1);
        Assert.True(unload.IsDone);
        Assert.True(thing.IsDestroyed);
        Assert.False(_scenes.IsLoaded("Other"));

        var again = _scenes.UnloadSceneAsync("Other");
        Assert.True(again.IsDone);
        Assert.Contains("Cannot unload the scene \"Other\": it is not loaded", _log.Lines(LogLevel.Warning));
    }

    /// <summary>
    /// The first four are refused for their form: a slash or a drive letter would make the name a
    /// path. The last is well formed and fails because no file answers to it.
    /// </summary>
    [Theory]
    [InlineData("../Scenes/Other", "a scene name is a plain file name")]
    [InlineData("/etc/passwd", "a scene name is a plain file name")]
    [InlineData("Sub/Other", "a scene name is a plain file name")]
    [InlineData("C:Other", "a scene name is a plain file name")]
    [InlineData("Missing", "content/Scenes/Missing.scene.json: there is no such file")]
    public void RefusedOrMissingNames_AreLoggedAndCompleteWithoutLoading(string name, string fragment)
    {
        var count = _scenes.SceneCount;
        var op = _scenes.LoadSceneAsync(name);
        Assert.True(op.IsDone);
        Assert.True(op.Failed);
        _rt.AdvanceFrames(3);
        Assert.Equal(count, _scenes.SceneCount);
        Assert.Contains(Errors, l => l.Contains(name, StringComparison.Ordinal) && l.Contains(fragment, StringComparison.Ordinal));
    }

    [Fact]
    public void ASceneWithContentErrors_LoadsNothing_AndLogsEveryErrorLine()
    {
        using var folder = new TempContent();
        // The test needs the misspelt "lable": it is the one content error. The first object is
        // valid, so its absence later shows that a scene loads whole or not at all.
        folder.Write("Scenes/Half.scene.json", """
            { "objects": [
                { "name": "Good", "components": [ { "type": "StepRecorder", "label": "good" } ] },
                { "name": "Bad", "components": [ { "type": "StepRecorder", "lable": "bad" } ] }
            ] }
            """);
        folder.Library().Install(_rt);
        var count = _scenes.SceneCount;
        // Single mode would replace the loaded scenes; the unchanged count below shows that a
        // failed load leaves them in place.
        var op = _scenes.LoadSceneAsync("Half", LoadSceneMode.Single);
        _rt.AdvanceUntil(() => op.IsDone);
        Assert.True(op.Failed);
        Assert.Single(op.Errors);
        Assert.Equal(count, _scenes.SceneCount);
        Assert.False(_scenes.IsLoaded("Half"));
        Assert.Null(_rt.FindObject("Good"));
        Assert.Empty(StepRecorder.Journal);
        Assert.Contains("content/Scenes/Half.scene.json: $.objects[1].components[0].lable: StepRecorder has no field \"lable\" (did you mean \"label\"?)", Errors);
        Assert.Contains("The scene \"Half\" was not loaded: 1 content error", Errors);
    }

    [Fact]
    public void SynchronousLoad_ActivatesAtTheNextSceneManagementPhase()
    {
        var op = _scenes.LoadScene("Other", LoadSceneMode.Additive);
        // LoadScene has read the file by the time it returns, so it stands at 0.9 with no frame
        // run, and one frame is enough to finish. LoadSceneAsync needs two.
        Assert.Equal(0.9f, op.Progress);
        Assert.Null(_rt.FindObject("OtherThing"));
        long before = _rt.Time.FrameCount;
        _rt.AdvanceFrames(1);
        Assert.True(op.IsDone);
        Assert.Equal(before + 1, _rt.Time.FrameCount);
        // Activated before the frame's other steps: its first-frame step ran in that same frame.
        Assert.Contains("other:first", StepRecorder.Journal);
    }

    [Fact]
    public void AsyncLoad_ReadsOnTheNextFrame_AndActivatesOnTheOneAfter()
    {
        var op = _scenes.LoadSceneAsync("Other", LoadSceneMode.Additive);
        _rt.AdvanceFrames(1);
        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        _rt.AdvanceFrames(1);
        Assert.True(op.IsDone);
        var late = new List<string>();
        // Subscribing after the end still works: the handler is called at once, with no frame run
        // in between.
        op.Completed += o => late.Add(o.SceneName);
        Assert.Equal(["Other"], late);
    }

    [Fact]
    public void ListenersThatThrow_AreLogged_AndOthersStillHear()
    {
        var heard = new List<string>();
        // The listener that throws comes first, so hearing "Empty" shows that the call went on
        // past it.
        _scenes.SceneLoaded.Subscribe((_, _) => throw new InvalidOperationException("listener broke"));
        _scenes.SceneLoaded.Subscribe((s, _) => heard.Add(s.Name));
        var op = _scenes.LoadSceneAsync("Empty", LoadSceneMode.Additive);
        _rt.AdvanceUntil(() => op.IsDone);
        Assert.Equal(["Empty"], heard);
        Assert.Contains(Errors, l => l.Contains("listener broke", StringComparison.Ordinal));
    }

    [Fact]
    public void SetActiveScene_SendsNewRootObjectsThere()
    {
        var a = _scenes.LoadScene("Empty", LoadSceneMode.Additive);
        var b = _scenes.LoadScene("Other", LoadSceneMode.Additive);
        _rt.AdvanceFrames(1);
        Assert.True(a.IsDone && b.IsDone);
        Assert.True(_scenes.SetActiveScene(b.Scene!));
        var made = new SceneObject("made");
        Assert.Same(b.Scene, made.Scene);
        Assert.Same(b.Scene, _scenes.ActiveScene);
        // The new object belongs to this scene, so it goes with it; and as the scene was the
        // active one, another has to take its place.
        var unload = _scenes.UnloadSceneAsync(b.Scene!);
        _rt.AdvanceUntil(() => unload.IsDone);
        Assert.True(made.IsDestroyed);
        Assert.NotSame(b.Scene, _scenes.ActiveScene);
    }

    /// <summary>Loads a list of scenes held at 0.9 one after another, then activates them in order.</summary>
    private sealed class SetLoader : Component
    {
        public readonly List<string> Events = new();

        /// <summary>
        /// Runs as a routine, giving up the frame at each yield. Waiting inside the first loop
        /// keeps the reads from overlapping, and waiting inside the second keeps activation in the
        /// order of the names.
        /// </summary>
        public System.Collections.IEnumerator Load(params string[] names)
        {
            var scenes = SceneManager.Of(Runtime);
            var ops = new List<SceneLoadOperation>();
            foreach (var name in names)
            {
                var op = scenes.LoadSceneAsync(name, LoadSceneMode.Additive);
                op.AllowSceneActivation = false;
                ops.Add(op);
                while (op.Progress < 0.9f) yield return null;
                Events.Add($"{name} ready at frame {Time.FrameCount}");
            }
            foreach (var op in ops)
            {
                op.AllowSceneActivation = true;
                while (!op.IsDone) yield return null;
            }
            Events.Add("complete");
        }
    }

    [Fact]
    public void HeldLoadsFromARoutine_ReadOneAfterAnother_ThenActivateInOrder()
    {
        var loader = new SceneObject("Loader").AddComponent<SetLoader>();
        _scenes.SceneLoaded.Subscribe((s, _) => loader.Events.Add($"loaded {s.Name} at frame {_rt.Time.FrameCount}"));
        var routine = loader.StartRoutine(loader.Load("Order", "Other"));
        Assert.True(_rt.AdvanceUntil(() => routine.IsDone, maxFrames: 20));
        // One frame for each read, then one for each activation: Order is read in frame 1 and
        // Other in 2, then Order activates in 3 and Other in 4.
        Assert.Equal(["Order ready at frame 1", "Other ready at frame 2", "loaded Order at frame 3", "loaded Other at frame 4", "complete"], loader.Events);
        Assert.Equal(["Untitled", "Order", "Other"], _scenes.LoadedScenes.Select(s => s.Name));
    }
}
