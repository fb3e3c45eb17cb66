/*
 * Checks when a single tween starts, updates, loops, completes and is killed, and which value it
 * leaves behind. Tests advance the fixture by 0.1 s frames and compare the target's value and the
 * journal, whose entries carry the frame number, so both the order and the moment of callbacks are
 * fixed. Further tests cover how tweens are found by target and what happens on destroyed targets,
 * throwing delegates and unusable numbers.
 */
using Throng.Engine.Core;
using Throng.Engine.Tweening;

namespace Throng.Engine.Tests.Tweening;

public sealed class TweenTimingTests
{
    [Fact]
    public void Delay_ThenDuration_CallbacksInOrder_EndsExactlyOnTarget()
    {
        var f = new TweenFixture();
        f.Target.Value = 0.3f;
        int updates = 0;
        // The delay of 0.5 s ends at frame 5 and the duration of 1 s at frame 15, which gives the
        // frame numbers expected in the journal.
        f.Tween(0.7f, 1f).SetDelay(0.5f).OnUpdate(() => updates++);

        f.Frames(4);
        Assert.Equal(0.3f, f.Target.Value);
        Assert.Empty(f.Journal);

        f.Frames(1); // 0.5 s: the delay is over
        Assert.Equal(["start@5"], f.Journal);
        f.Frames(5); // half way
        Assert.Equal(0.5f, f.Target.Value, 4);
        f.Frames(5);
        // Compared without a tolerance: the last step must set the target value itself, not a sum
        // or blend that only comes close to it.
        Assert.Equal(0.7f, f.Target.Value);
        Assert.Equal(["start@5", "complete@15", "kill@15"], f.Journal);
        Assert.Equal(11, updates); // every frame from the start to the end, both included

        f.Frames(5);
        Assert.Equal(11, updates);
        Assert.False(f.Tweens.IsTweening(f.Target));
    }

    /// <summary>
    /// Makes its tween from inside a component's update, so that the tween is born in the middle of
    /// a frame.
    /// </summary>
    private sealed class Starter : Component
    {
        public TweenFixture.Box Box = new();
        public long CompletedAt;

        protected internal override void OnUpdate()
        {
            // Frame 3 is the one frame that makes a tween; without this return a new one would be
            // started on each update.
            if (Time.FrameCount != 3) return;
            TweenWorld.Of(Runtime).To(() => Box.Value, v => Box.Value = v, 1f, 0.5f, Box).SetEase(Ease.Linear)
                .OnComplete(() => CompletedAt = Time.FrameCount);
        }
    }

    [Fact]
    public void TweenMadeInAFrame_RunsItsWholeDurationFromThen()
    {
        var f = new TweenFixture();
        var s = new SceneObject("s").AddComponent<Starter>();
        f.Frames(3);
        // The frame in which the tween is made does not count towards its time. Frame 4 gives the
        // first 0.1 of 0.5 s, which is 0.2, and the fifth step falls on frame 8.
        Assert.Equal(0f, s.Box.Value);
        f.Frames(1);
        Assert.Equal(0.2f, s.Box.Value, 4);
        f.Frames(10);
        Assert.Equal(8, s.CompletedAt); // made at frame 3, 0.5 s later
    }

    [Fact]
    public void ZeroDuration_CompletesOnTheFirstFrame()
    {
        var f = new TweenFixture();
        f.Tween(4f, 0f);
        f.Frames(1);
        Assert.Equal(4f, f.Target.Value);
        // With no time to play, the whole life of the tween still runs in order within one frame,
        // start callback included.
        Assert.Equal(["start@1", "complete@1", "kill@1"], f.Journal);
    }

    [Fact]
    public void TimeScaleZero_StopsScaledTweens_UnscaledOnesRun()
    {
        var f = new TweenFixture();
        var other = new TweenFixture.Box();
        f.Tween(1f, 1f);
        f.Tweens.To(() => other.Value, v => other.Value = v, 1f, 1f, other).SetEase(Ease.Linear).SetUpdate(unscaled: true);
        // Set before the first frame, so the scaled tween gets no time at all. It still starts at
        // frame 1, because it has no delay to wait for, and then stays at 0 and alive.
        f.Runtime.Time.TimeScale = 0f;
        f.Frames(5);
        Assert.Equal(0f, f.Target.Value);
        Assert.Equal(["start@1"], f.Journal);
        Assert.Equal(0.5f, other.Value, 4);
        f.Frames(5);
        Assert.Equal(1f, other.Value);
        Assert.False(f.Tweens.IsTweening(other));
        Assert.True(f.Tweens.IsTweening(f.Target));
    }

    /// <summary>
    /// Played past its end, a yoyo rests at 0 after an even number of loops and at 1 after an odd
    /// one. Incremental adds 1 for each loop, so three loops end at 3. During the second yoyo loop
    /// 1.2 s means 0.2 s into the way back, hence 0.8.
    /// </summary>
    public static TheoryData<LoopType, int, float, float> LoopCases => new()
    {
        // loop type, loops, seconds played, expected value of a 0 -> 1 tween of 1 s
        { LoopType.Restart, 3, 1.5f, 0.5f },
        { LoopType.Restart, 3, 2.2f, 0.2f },
        { LoopType.Restart, 3, 9f, 1f },
        { LoopType.Yoyo, 2, 0.5f, 0.5f },
        { LoopType.Yoyo, 2, 1.2f, 0.8f },
        { LoopType.Yoyo, 2, 9f, 0f },
        { LoopType.Yoyo, 3, 9f, 1f },
        { LoopType.Incremental, 3, 1.5f, 1.5f },
        { LoopType.Incremental, 3, 2.2f, 2.2f },
        { LoopType.Incremental, 3, 9f, 3f },
        { LoopType.Incremental, -1, 40.5f, 40.5f },
        { LoopType.Restart, -1, 40.5f, 0.5f },
    };

    [Theory]
    [MemberData(nameof(LoopCases))]
    public void Loops_PlayByTheirType(LoopType type, int loops, float seconds, float expected)
    {
        var f = new TweenFixture();
        f.Tween(1f, 1f).SetLoops(loops, type);
        // Rounded before the cast, because the cast cuts off decimals and a quotient just below 22
        // would play only 21 frames.
        f.Frames((int)MathF.Round(seconds / TweenFixture.Frame));
        Assert.Equal(expected, f.Target.Value, 3);
        // One loop lasts 1 s, so the loop count is also the playing time in seconds. A count of -1
        // never finishes.
        bool finished = loops >= 0 && seconds >= loops;
        Assert.Equal(finished, f.Journal.Any(j => j.StartsWith("complete", StringComparison.Ordinal)));
        Assert.Equal(!finished, f.Tweens.IsTweening(f.Target));
    }

    [Fact]
    public void Relative_AddsToTheValueFoundWhenTheDelayEnds()
    {
        var f = new TweenFixture();
        f.Target.Value = 2f;
        f.Tween(3f, 1f).SetRelative().SetDelay(0.3f);
        f.Frames(2);
        f.Target.Value = 10f; // changed during the delay: the tween starts from here
        f.Frames(20);
        // 10 + 3: the start is read when the delay ends. Had it been read when the tween was made,
        // the result would be 5.
        Assert.Equal(13f, f.Target.Value);
    }

    [Fact]
    public void KillWithoutCompleting_LeavesTheValue_KillWithCompleting_JumpsToTheEnd()
    {
        var f = new TweenFixture();
        f.Tween(1f, 1f);
        f.Frames(4);
        Assert.Equal(1, f.Tweens.Kill(f.Target));
        f.Frames(10);
        Assert.Equal(0.4f, f.Target.Value, 4);
        Assert.Equal(["start@1", "kill@4"], f.Journal);

        var g = new TweenFixture();
        // After two frames this tween is still deep in its delay. The completing kill must then
        // start it as well, so start, complete and kill are all journalled at frame 2, in that
        // order.
        g.Tween(1f, 1f).SetDelay(5f);
        g.Frames(2);
        Assert.Equal(1, g.Tweens.Kill(g.Target, complete: true));
        Assert.Equal(1f, g.Target.Value);
        Assert.Equal(["start@2", "complete@2", "kill@2"], g.Journal);
    }

    [Fact]
    public void SceneObjectAndItsPlacement_AreOneTarget()
    {
        var f = new TweenFixture();
        var o = new SceneObject("o");
        o.Placement.ScaleTo(2f, 1f);
        f.Tweens.To(() => 0f, _ => { }, 1f, 1f, o);
        Assert.True(f.Tweens.IsTweening(o));
        // One tween was made on the placement and one on the object, yet killing by the placement
        // finds both.
        Assert.Equal(2, f.Tweens.Kill(o.Placement));
        Assert.False(f.Tweens.IsTweening(o));
    }

    [Fact]
    public void EndlessTween_NeverCompletes_EvenWhenKilledWithCompleting()
    {
        var f = new TweenFixture();
        f.Tween(1f, 0.5f).SetLoops(-1, LoopType.Yoyo);
        f.Frames(1000);
        Assert.True(f.Tweens.IsTweening(f.Target));
        f.Tweens.Kill(f.Target, complete: true);
        // No last loop exists to jump to, so asking for completion only kills: the journal holds
        // no complete entry.
        Assert.Equal(["start@1", "kill@1000"], f.Journal);
    }

    [Fact]
    public void DestroyedTarget_EndsTheTweenQuietly()
    {
        var f = new TweenFixture();
        var o = new SceneObject("o");
        bool completed = false;
        o.Placement.LocalMoveTo(new System.Numerics.Vector3(5, 0, 0), 1f).OnComplete(() => completed = true);
        f.Frames(2);
        f.Runtime.Destroy(o);
        f.Frames(20);
        Assert.False(completed);
        Assert.False(f.Tweens.IsTweening(o.Placement));
        // The empty log matters as much as the missing completion: losing the target is a normal
        // end for a tween, not an error to report.
        Assert.Empty(f.Log.Entries);
    }

    [Fact]
    public void FailingSetterOrCallback_IsLogged_OtherTweensGoOn()
    {
        var f = new TweenFixture();
        var box = new TweenFixture.Box();
        // The two failures have different results. A throwing setter ends its tween, while a
        // throwing update callback is only logged and its tween still reaches 1.
        f.Tweens.To(() => 0f, _ => throw new InvalidOperationException("broken"), 1f, 1f, box);
        f.Tween(1f, 1f).OnUpdate(() => throw new InvalidOperationException("noisy"));
        f.Frames(20);
        Assert.Equal(1f, f.Target.Value);
        Assert.False(f.Tweens.IsTweening(box));
        Assert.Contains(f.Log.Entries, e => e.Text.Contains("setter failed") && e.Text.Contains("broken"));
        Assert.Contains(f.Log.Entries, e => e.Text.Contains("update callback") && e.Text.Contains("noisy"));
    }

    [Fact]
    public void BadDurationsAndDelays_CountAsZero()
    {
        var f = new TweenFixture();
        // Were the delay of -3 or the NaN duration used as given, the time sums would be
        // meaningless. As zeros, they let the tween reach its end on the first frame.
        f.Tween(2f, float.NaN).SetDelay(-3f);
        f.Frames(1);
        Assert.Equal(2f, f.Target.Value);
    }
}
