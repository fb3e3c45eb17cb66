/*
 * Tests that a clip event calls a method by name on the animated object at its point in the clip,
 * and what happens when no method may answer. Walker builds a controller with one state and one
 * event, Model runs it, and the journal or the log shows whether the call arrived.
 */
using Throng.Engine.Animation;
using static Throng.Engine.Tests.Animation.AnimatorFixture;

namespace Throng.Engine.Tests.Animation;

public sealed class ClipEventTests
{
    /// <summary>
    /// The event time is a fraction of the clip, not seconds: 0.5 of a 0.5 s clip is 0.25 s.
    /// </summary>
    private static AnimationControllerAsset Walker(string method, bool loop)
    {
        var c = new AnimationControllerAsset { Name = "Animation/Walker" };
        c.State("Walk", 0.5f, loop).events.Add(new AnimationClipEvent { time = 0.5f, method = method });
        return c;
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 4)]
    public void Event_CallsMethodByNameOnceAtItsTime_EachCycleWhenLooping(bool loop, int expected)
    {
        var (rt, _, journal, _) = Model(Walker(nameof(Journal.Footstep), loop));
        rt.AdvanceFrames(14);
        Assert.Empty(journal.Lines);
        rt.AdvanceFrames(1); // 15 frames = 0.25 s = half of the clip
        Assert.Equal(["footstep@15"], journal.Lines);
        // This brings the total to 1.85 s. A looping clip passes its event at 0.25, 0.75, 1.25 and
        // 1.75 s, four calls; one that does not loop passes it once.
        rt.AdvanceSeconds(1.6f);
        Assert.Equal(expected, journal.Lines.Count);
    }

    [Theory]
    [InlineData("Hidden")]      // private
    [InlineData("OnDisable")]   // a lifecycle step: only the runtime calls it
    [InlineData("OnDestroy")]
    [InlineData("OnCreate")]
    [InlineData("StopAllRoutines")] // the engine's own plumbing on every component
    public void Event_ReachesOnlyPublicDesignerMethods(string method)
    {
        var (rt, _, journal, log) = Model(Walker(method, loop: false));
        rt.AdvanceSeconds(0.5f);
        Assert.Empty(journal.Lines);
        Assert.Single(log.Lines(), l => l.Contains($"\"{method}\"") && l.Contains("no receiver"));
    }

    [Fact]
    public void Event_WithNoReceiver_IsLoggedOnceNotThrown()
    {
        var (rt, a, _, log) = Model(Walker("NoSuchMethod", loop: true));
        rt.AdvanceSeconds(2f);
        Assert.Single(log.Lines(), l => l.Contains("\"NoSuchMethod\"") && l.Contains("no receiver") && l.Contains("'Model'"));
        // Normalized time keeps counting past 1 over the cycles: 2 s of a 0.5 s clip is about 4,
        // so the event came up several times for one log line.
        Assert.True(a.NormalizedTime > 3f);
    }

    [Fact]
    public void Event_AtStartOfState_FiresOnEntering()
    {
        var c = Walker(nameof(Journal.Footstep), loop: false);
        c.states[0].events[0].time = 0f;
        var (rt, _, journal, _) = Model(c);
        rt.Step(Frame);
        Assert.Equal(["footstep@1"], journal.Lines);
        rt.AdvanceFrames(60);
        Assert.Single(journal.Lines);
    }
}
