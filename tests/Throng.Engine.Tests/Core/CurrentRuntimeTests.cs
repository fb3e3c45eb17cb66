/*
 * Checks which runtime is current at a given moment: constructing one changes nothing, MakeCurrent
 * scopes nest and restore, and a runtime's own callbacks see that runtime. Witness records
 * Runtime.Current in each callback so the test can compare afterwards.
 */
using Throng.Engine.Core;

namespace Throng.Engine.Tests.Core;

public sealed class CurrentRuntimeTests
{
    private sealed class Witness : Component
    {
        public readonly List<Runtime?> Seen = new();

        protected internal override void OnCreate() => Seen.Add(Runtime.Current);

        protected internal override void OnUpdate() => Seen.Add(Runtime.Current);

        public void Wired() => Seen.Add(Runtime.Current);
    }

    [Fact]
    public void MakingARuntime_TakesNothingOver_AndScopesNestAndRestore()
    {
        var before = Runtime.Current;
        var a = new Runtime();
        var b = new Runtime();
        Assert.Same(before, Runtime.Current);
        using (a.MakeCurrent())
        {
            Assert.Same(a, Runtime.Current);
            using (b.MakeCurrent()) Assert.Same(b, Runtime.Current);
            Assert.Same(a, Runtime.Current);
        }
        Assert.Same(before, Runtime.Current);
    }

    [Fact]
    public void FramesLifecycleStepsAndWiredCalls_RunWithTheirOwnRuntimeCurrent_WhicheverIsCurrentAround()
    {
        var a = new Runtime();
        var b = new Runtime();
        using var current = a.MakeCurrent();
        // The object belongs to b while a is current, so any callback that merely used the
        // surrounding runtime would record a.
        var witness = new SceneObject("Witness", b).AddComponent<Witness>();
        b.AdvanceFrames(1);
        var wired = new DesignerEvent();
        wired.calls.Add(new DesignerCall { target = witness.SceneObject, component = nameof(Witness), method = nameof(Witness.Wired) });
        wired.Invoke();

        // One entry each for creation, the single frame's update and the wired call, in that
        // order.
        Assert.Equal([b, b, b], witness.Seen);
        Assert.Same(a, Runtime.Current);
    }
}
