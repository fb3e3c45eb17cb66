/*
 * Checks the order of component callbacks, the timing of destruction, the copying of references
 * and the handling of exceptions and scene unloads. Most tests build objects in a new current
 * runtime, drive it with Step or AdvanceFrames, and compare StepRecorder's journal of "label:step"
 * entries. The journal is static and shared by all recorders, so entries must be cleared between
 * tests.
 */
using Throng.Engine.Core;
using Throng.Engine.Logging;

namespace Throng.Engine.Tests.Core;

/// <summary>
/// Test classes in one xUnit collection do not run in parallel, which keeps others in this
/// collection from writing to the static journal meanwhile.
/// </summary>
[Collection("Journal")]
public sealed class LifecycleTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the constructor clears the journal
    /// before every one.
    /// </summary>
    public LifecycleTests() => StepRecorder.Journal.Clear();

    /// <summary>
    /// Builds a root with two recorders, an active child "c" and an inactive child "o". Components
    /// are added dormant, so building the template writes nothing to the journal.
    /// </summary>
    private static SceneObject Template()
    {
        var root = SceneObject.CreateTemplate("root");
        root.AddComponentDormant(new StepRecorder { label = "r1" });
        root.AddComponentDormant(new StepRecorder { label = "r2" });
        var child = SceneObject.CreateTemplate("child");
        child.AddComponentDormant(new StepRecorder { label = "c" });
        root.AttachTemplateChild(child);
        var off = SceneObject.CreateTemplate("off");
        off.SetActiveSelfSilently(false);
        off.AddComponentDormant(new StepRecorder { label = "o" });
        root.AttachTemplateChild(off);
        return root;
    }

    [Fact]
    public void Instantiate_RunsCreateThenEnablePerComponentInHierarchyOrder()
    {
        var rt = new Runtime();
        using var current = rt.MakeCurrent();
        rt.Instantiate(Template());
        // Each component is created and enabled before the next one is touched, parents before
        // children. "o" is created but not enabled, because its object is inactive.
        Assert.Equal(["r1:create", "r1:enable", "r2:create", "r2:enable", "c:create", "c:enable", "o:create"], StepRecorder.Journal);
    }

    [Fact]
    public void FirstFrame_RunsOnceBeforeFirstUpdate_AndNotAgainAfterReactivation()
    {
        var rt = new Runtime();
        using var current = rt.MakeCurrent();
        var o = new SceneObject("a");
        o.AddComponent<StepRecorder>();
        rt.Step(1 / 60f);
        // Switching off and on between frames must repeat disable and enable only; create and
        // first belong to the component's whole life, so the second frame goes straight to update.
        o.SetActive(false);
        o.SetActive(true);
        rt.Step(1 / 60f);
        Assert.Equal(["a:create", "a:enable", "a:first", "a:update", "a:late", "a:disable", "a:enable", "a:update", "a:late"], StepRecorder.Journal);
    }

    [Fact]
    public void Deactivate_DisablesActiveDescendantsOnly()
    {
        var rt = new Runtime();
        using var current = rt.MakeCurrent();
        var root = rt.Instantiate(Template());
        // Drops the entries from instantiation so that only those of the deactivation remain.
        StepRecorder.Journal.Clear();
        root.SetActive(false);
        // "o" is absent because it was never enabled, so there is nothing to disable.
        Assert.Equal(["r1:disable", "r2:disable", "c:disable"], StepRecorder.Journal);
        Assert.False(root.Find("child")!.ActiveInHierarchy);
    }

    [Fact]
    public void Destroy_HappensAtEndOfFrame_DisableThenDestroy_AndComparesAsNone()
    {
        var rt = new Runtime();
        using var current = rt.MakeCurrent();
        var o = new SceneObject("a");
        var rec = o.AddComponent<StepRecorder>();
        var killer = new SceneObject("k").AddComponent<DestroyOnUpdate>();
        killer.target = o;
        rt.Step(1 / 60f);
        // Recorder and object are still referenced here, yet both must compare equal to null once
        // destroyed.
        Assert.True(rec == null);
        Assert.True(o == null);
        // "a:late" still runs after the destroy request made during update; disable and destroy
        // follow only when the frame ends.
        Assert.Equal(["a:create", "a:enable", "a:first", "a:update", "a:late", "a:disable", "a:destroy"], StepRecorder.Journal);
    }

    [Fact]
    public void Instantiate_CopyPointsIntoCopy_AndKeepsOutsideReferences()
    {
        var rt = new Runtime();
        using var current = rt.MakeCurrent();
        var outside = new SceneObject("outside");
        var root = SceneObject.CreateTemplate("root");
        var child = SceneObject.CreateTemplate("child");
        root.AttachTemplateChild(child);
        var rec = new StepRecorder();
        child.AddComponentDormant(rec);
        // The list mixes a reference inside the template with one outside it, so one copy
        // exercises both rules: child is redirected to the copy's child, outside stays as it is.
        var link = new Linker { other = child, recorder = rec, many = [child, outside], number = 7 };
        link.SetHidden(3f);
        link.runtimeOnlyCounter = 5;
        root.AddComponentDormant(link);

        var copy = rt.Instantiate(root);
        var copyLink = copy.GetComponent<Linker>()!;
        var copyChild = copy.Find("child")!;
        Assert.Same(copyChild, copyLink.other);
        Assert.Same(copyChild.GetComponent<StepRecorder>(), copyLink.recorder);
        Assert.Same(copyChild, copyLink.many[0]);
        Assert.Same(outside, copyLink.many[1]);
        Assert.Equal(7, copyLink.number);
        Assert.Equal(3f, copyLink.Hidden);
        // The list itself must be a new one; if it were shared, redirecting its entries would
        // change the template.
        Assert.NotSame(link.many, copyLink.many);

        // Copying a live instance follows the same rule as copying a template: references lead
        // into the newest copy.
        var second = rt.Instantiate(copy);
        Assert.Same(second.Find("child"), second.GetComponent<Linker>()!.other);
    }

    [Fact]
    public void ThrowingStep_IsLoggedWithTypeAndObject_AndFrameGoesOn()
    {
        var sink = new MemoryLogSink();
        var logger = new Logger();
        logger.AddSink(sink);
        var rt = new Runtime(logger: logger);
        using var current = rt.MakeCurrent();
        var bad = new SceneObject("bad").AddComponent<Thrower>();
        new SceneObject("good").AddComponent<StepRecorder>();
        rt.AdvanceFrames(3);
        // The component throws on each update and is still called in all three frames, while the
        // recorder on the other object gets its three updates too.
        Assert.Equal(3, bad.updates);
        Assert.Equal(3, StepRecorder.Journal.Count(s => s == "good:update"));
        Assert.Contains(sink.Lines(LogLevel.Error), l => l.Contains("Thrower on 'bad'") && l.Contains("boom"));
    }

    [Fact]
    public void KeptObjects_AreFoundAcrossScenes()
    {
        var rt = new Runtime();
        using var current = rt.MakeCurrent();
        var o = new SceneObject("keeper");
        o.AddComponent<StepRecorder>();
        rt.KeepAcrossSceneLoads(o);
        // Taken before the next scene exists, since this is the scene that is unloaded below.
        var first = rt.ActiveScene;
        var next = rt.CreateScene("Next", null);
        rt.MarkSceneLoaded(next);
        rt.UnloadSceneNow(first);
        Assert.True(o.IsAlive);
        // Surviving is not enough: the kept object must also still be found by a search of the
        // runtime.
        Assert.Same(o.GetComponent<StepRecorder>(), rt.FindFirst<StepRecorder>());
    }
}

/// <summary>
/// Requests destruction of its target from within an update, which lets a test see what still runs
/// in that frame. The target is cleared afterwards, so each assignment leads to one request.
/// </summary>
public sealed class DestroyOnUpdate : Component
{
    public SceneObject? target;

    protected internal override void OnUpdate()
    {
        if (target is not null) Destroy(target);
        target = null;
    }
}
