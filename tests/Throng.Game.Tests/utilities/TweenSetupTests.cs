/*
 * Checks a tween setup's defaults and how it is read from scene content into a component.
 * `TimedProbe` is the component that carries it, found by its type name in the JSON.
 */
using Throng.Engine.Core;
using Throng.Engine.Tweening;
using Throng.Game.Tests.Support;
using Utilities.Tween;

namespace Throng.Game.Tests.Utilities;

/// <summary>A component with a tween setup, for reading one from content.</summary>
public sealed class TimedProbe : Component
{
    /// <summary>
    /// The content key "motion" fills this field, so the two names must stay the same.
    /// </summary>
    public TweenSetup motion = new();
}

public sealed class TweenSetupTests : GameTest
{
    [Fact]
    public void FreshSetup_IsZeroZeroAndUnsetEasing()
    {
        var setup = new TweenSetup();

        Assert.Equal((0f, 0f, Ease.Unset), (setup.Duration, setup.Delay, setup.Ease));
    }

    [Fact]
    public void SetupFromContent_IsReadField_ByField_AndEachCopyGetsItsOwn()
    {
        var content = new FlowContent(TempFolder());
        content.Write("Scenes/Timed.scene.json", """
            { "objects": [ { "name": "Timed", "components": [
                { "type": "TimedProbe", "motion": { "duration": 0.4, "delay": 0.1, "ease": "OutBack" } } ] } ] }
            """).Install(Runtime);
        FlowContent.LoadAndWait(Runtime, "Timed");
        var probe = Runtime.FindFirst<TimedProbe>()!;

        var copy = Runtime.Instantiate(probe.SceneObject).GetComponent<TimedProbe>()!;

        Assert.Equal((0.4f, 0.1f, Ease.OutBack), (probe.motion.Duration, probe.motion.Delay, probe.motion.Ease));
        // A setup is a reference type, so sharing it would let a change on one object alter the
        // timing of its copies. The values still have to match.
        Assert.NotSame(probe.motion, copy.motion);
        Assert.Equal(0.4f, copy.motion.Duration);
    }
}
