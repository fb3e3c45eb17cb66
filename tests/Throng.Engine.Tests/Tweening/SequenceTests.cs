/*
 * Checks how sequences lay tweens, gaps and callbacks on one timeline, and how delay, loops, ease
 * and kill act on the whole of it. Most tests build tweens on the boxes of a small rig, advance
 * the fixture by 0.1 s frames, and compare box values with hand-worked times. Where order matters,
 * callbacks write to a list as they run, and that list is compared with the expected one.
 */
using System.Numerics;
using Throng.Engine.Core;
using Throng.Engine.Tweening;

namespace Throng.Engine.Tests.Tweening;

public sealed class SequenceTests
{
    /// <summary>
    /// Three separate values driven by one runtime. Their tweens share the fixture's journal, so
    /// its order also shows which tween's callback ran first within a frame.
    /// </summary>
    private sealed class Rig
    {
        public readonly TweenFixture F = new();
        public readonly TweenFixture.Box A = new(), B = new(), C = new();

        /// <summary>
        /// The box is also passed as the tween's target, which is what lets a later Kill or
        /// IsTweening find the tween by its box.
        /// </summary>
        public Tweener<float> Of(TweenFixture.Box box, float end, float duration, string name) =>
            F.Tweens.To(() => box.Value, v => box.Value = v, end, duration, box).SetEase(Ease.Linear)
                .OnStart(() => F.Journal.Add($"{name} start@{F.Runtime.Time.FrameCount}"))
                .OnComplete(() => F.Journal.Add($"{name} complete@{F.Runtime.Time.FrameCount}"));
    }

    [Fact]
    public void AppendJoinIntervalInsert_PlaceTweensOnOneTimeline()
    {
        var r = new Rig();
        var seq = r.F.Tweens.Sequence()
            .Append(r.Of(r.A, 1f, 1f, "a"))       // 0 - 1
            .Join(r.Of(r.B, 2f, 0.5f, "b"))       // 0 - 0.5
            .AppendInterval(0.5f)                 // 1 - 1.5
            .Append(r.Of(r.C, 3f, 1f, "c"))       // 1.5 - 2.5
            .Insert(0.2f, r.F.Tweens.To(() => 0f, _ => { }, 1f, 0.1f, r.A));
        bool done = false;
        seq.OnComplete(() => { done = true; r.F.Journal.Add($"seq complete@{r.F.Runtime.Time.FrameCount}"); });
        // Only the appended parts add up: 1 + 0.5 + 1. The joined tween ends at 0.5 and the
        // inserted one at 0.3, both inside that span.
        Assert.Equal(2.5f, seq.Duration, 4);

        r.F.Frames(5);
        Assert.Equal(0.5f, r.A.Value, 4);
        Assert.Equal(2f, r.B.Value);
        Assert.Equal(0f, r.C.Value);
        r.F.Frames(10); // 1.5 s
        Assert.Equal(1f, r.A.Value);
        Assert.Equal(0f, r.C.Value, 4);
        r.F.Frames(5);
        Assert.Equal(1.5f, r.C.Value, 3);
        r.F.Frames(5);
        Assert.True(done);
        Assert.Equal(3f, r.C.Value);
        Assert.Equal(["a start@1", "b start@1", "b complete@5", "a complete@10", "c start@15", "c complete@25", "seq complete@25"], r.F.Journal);
    }

    [Fact]
    public void SequenceDelayAndRestartLoops_ReplayTheTweensFromTheirStartValues()
    {
        var r = new Rig();
        r.A.Value = 5f;
        // The delay takes frames 1 to 10, then two loops of 1 s follow. The relative end is worked
        // out once, 5 + 1 = 6, so the second loop runs from 5 to 6 again and not from 6 to 7. The
        // journal shows one start but a completion for each loop.
        r.F.Tweens.Sequence().Append(r.Of(r.A, 1f, 1f, "a").SetRelative()).SetDelay(1f).SetLoops(2);
        r.F.Frames(10);
        Assert.Equal(5f, r.A.Value);
        r.F.Frames(15); // 0.5 s into the second loop
        Assert.Equal(5.5f, r.A.Value, 4);
        r.F.Frames(10);
        Assert.Equal(6f, r.A.Value);
        Assert.Equal(["a start@10", "a complete@20", "a complete@30"], r.F.Journal);
    }

    [Fact]
    public void YoyoSequence_PlaysItsTimelineBackwards()
    {
        var r = new Rig();
        // The timeline is 2 s long and is played there and back. After 2.5 s it stands at 1.5 s
        // again, where a is finished and b is half done.
        r.F.Tweens.Sequence().Append(r.Of(r.A, 1f, 1f, "a")).Append(r.Of(r.B, 1f, 1f, "b")).SetLoops(2, LoopType.Yoyo);
        r.F.Frames(25); // 0.5 s into the way back: b is back at 0.5
        Assert.Equal(1f, r.A.Value);
        Assert.Equal(0.5f, r.B.Value, 4);
        r.F.Frames(20);
        Assert.Equal(0f, r.A.Value);
        Assert.Equal(0f, r.B.Value);
    }

    [Fact]
    public void SequenceEase_ShapesTheWholeTimeline()
    {
        var r = new Rig();
        // The ease bends the sequence's time, not the single tweens: 0.5 squared is 0.25, and a
        // quarter of 2 s is 0.5 s, so a is half way and b has not begun.
        r.F.Tweens.Sequence().Append(r.Of(r.A, 1f, 1f, "a")).Append(r.Of(r.B, 1f, 1f, "b")).SetEase(Ease.InQuad);
        r.F.Frames(10); // half the time: a quarter of the timeline
        Assert.Equal(0.5f, r.A.Value, 4);
        Assert.Equal(0f, r.B.Value);
    }

    [Fact]
    public void KillingANestedTweensTarget_StopsTheWholeSequence_WithoutCompleting()
    {
        var r = new Rig();
        bool done = false;
        var seq = r.F.Tweens.Sequence().Append(r.Of(r.A, 1f, 1f, "a")).Join(r.Of(r.B, 1f, 1f, "b")).OnComplete(() => done = true);
        r.F.Frames(3);
        Assert.True(r.F.Tweens.IsTweening(r.B));
        // The count is 1 because the sequence goes as a whole, although two tweens are nested in
        // it. Box a therefore stops at 0.3 too.
        Assert.Equal(1, r.F.Tweens.Kill(r.B));
        r.F.Frames(20);
        Assert.False(done);
        Assert.False(seq.IsActive);
        Assert.Equal(0.3f, r.A.Value, 4);
    }

    [Fact]
    public void CallbacksOnTheTimeline_RunInTimeOrder_AndKillWithCompletingRunsThemAll()
    {
        var r = new Rig();
        var calls = new List<string>();
        // The callback at time 0 is added last but must run first, so place on the timeline
        // decides and not the order of the calls. The target given here is what the later Kill
        // looks for.
        r.F.Tweens.Sequence(r.C)
            .InsertCallback(0.5f, () => calls.Add("half"))
            .AppendInterval(1f)
            .AppendCallback(() => calls.Add("end"))
            .InsertCallback(0f, () => calls.Add("begin"));
        r.F.Frames(6);
        Assert.Equal(["begin", "half"], calls);
        r.F.Tweens.Kill(r.C, complete: true);
        // The completing kill runs just what was still ahead; the two earlier callbacks are not
        // repeated.
        Assert.Equal(["begin", "half", "end"], calls);
    }

    [Fact]
    public void JoinedScaleAndColour_LikeAGrowAndFadeRing()
    {
        var f = new TweenFixture();
        var ring = new SceneObject("ring").Placement;
        var colour = new Color(1, 1, 1, 1);
        f.Tweens.Sequence(ring)
            .Append(ring.ScaleTo(3f, 1f))
            .Join(f.Tweens.To(() => colour, c => colour = c, colour.WithAlpha(0), 1f, ring))
            .SetEase(Ease.Linear);
        f.Frames(10);
        Assert.Equal(new Vector3(3), ring.LocalScale);
        Assert.Equal(0f, colour.A);
        // An endless tween has no end after which the timeline could go on, so appending one is
        // refused with an exception.
        Assert.Throws<InvalidOperationException>(() => f.Tweens.Sequence().Append(ring.ScaleTo(1f, 1f).SetLoops(-1)));
    }
}
