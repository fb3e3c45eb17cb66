/*
 * Runs the move and rotate helpers of TweenUtility on a real object and checks end values,
 * callback order, looping, stopping and chaining. A test gets a placement from Subject, starts a
 * tween and then advances the Runtime clock, because the motion happens only as frames pass. Most
 * waits run a little past the expected end so that rounding of frame times cannot leave a tween
 * one step short.
 */
using System.Numerics;
using Throng.Engine.Core;
using Throng.Engine.Tweening;
using Throng.Game.Tests.Support;
using Utilities.Tween;

namespace Throng.Game.Tests.Utilities;

public sealed class TweenUtilityTests : GameTest
{
    private const float Frame = 1f / 60f;

    private static float ZAngle(Placement p) => p.LocalEulerAngles.Z;

    /// <summary>
    /// Builds a fresh object at the given local position and z angle, with an empty list where
    /// callbacks can log what they did in order.
    /// </summary>
    private (Placement Placement, List<string> Calls) Subject(Vector3 position = default, float zAngle = 0f)
    {
        var placement = new SceneObject("Moved").Placement;
        placement.LocalPosition = position;
        placement.LocalEulerAngles = new Vector3(0, 0, zAngle);
        return (placement, new List<string>());
    }

    /// <summary>
    /// Starting from (1, 2, 3), a target of (4, 0, 0) ends at (4, 0, 0) when absolute and at (5, 2,
    /// 3) when relative.
    /// </summary>
    [Theory]
    [InlineData(false, 4f, 4f)]
    [InlineData(true, 4f, 5f)]
    public void LocalMove_EndsOnTheTarget_OrOnStartPlusTarget_WhenRelative(bool relative, float targetX, float endX)
    {
        var (p, _) = Subject(new Vector3(1, 2, 3));

        TweenUtility.LocalMove(p, new Vector3(targetX, 0, 0), 0.5f, 0f, Ease.OutQuad, relative);
        Runtime.AdvanceSeconds(0.6f);

        Assert.Equal(relative ? new Vector3(endX, 2, 3) : new Vector3(endX, 0, 0), p.LocalPosition);
    }

    [Fact]
    public void LocalMove_WaitsItsDelay_ThenCallsStartOnce_UpdateEveryFrame_AndCompleteLast()
    {
        var (p, calls) = Subject();
        int updates = 0;

        TweenUtility.LocalMove(p, Vector3.UnitX, 0.5f, 0.25f, Ease.Linear,
            onStart: () => calls.Add($"start {Runtime.Time.Time:0.00}"),
            onComplete: () => calls.Add($"complete {Runtime.Time.Time:0.00} x={p.LocalPosition.X}"),
            onUpdate: () => updates++);
        // 0.2 seconds lies inside the 0.25 second delay, so neither movement nor updates may have
        // begun.
        Runtime.AdvanceSeconds(0.2f);
        Assert.Equal(Vector3.Zero, p.LocalPosition);
        Assert.Equal(0, updates);

        Runtime.AdvanceSeconds(0.6f);

        Assert.Equal(["start 0.25", "complete 0.75 x=1"], calls);
        // One update per frame from the one that starts it to the one that completes it.
        Assert.InRange(updates, 29, 31);
    }

    [Fact]
    public void NoCallbacks_TheTweenStillRuns()
    {
        var (p, _) = Subject();

        TweenUtility.LocalRotate(p, new Vector3(0, 0, 45), 0.2f, 0f, Ease.Unset);
        Runtime.AdvanceSeconds(0.3f);

        Assert.Equal(45f, ZAngle(p), 3);
    }

    [Theory]
    [InlineData(0f, 90f, 45f)]
    [InlineData(350f, 10f, 0f)]
    public void FirstLocalRotate_TurnsTheShortWay(float from, float to, float halfway)
    {
        var (p, _) = Subject(zAngle: from);

        TweenUtility.LocalRotate(p, new Vector3(0, 0, to), 1f, 0f, Ease.Linear);
        Runtime.AdvanceSeconds(0.5f);
        float middle = ZAngle(p);
        Runtime.AdvanceSeconds(0.6f);

        // Adding 360 before taking the remainder folds a negative reading into the range from 0 to
        // 360, so -10 compares as 350.
        Assert.Equal(halfway, (middle + 360f) % 360f, 1);
        Assert.Equal(to, (ZAngle(p) + 360f) % 360f, 2);
    }

    [Fact]
    public void EndlessIncrementalRelativeTurn_AddsHalfATurnEveryLoop_AndNeverCompletes()
    {
        var (p, calls) = Subject();
        var angles = new List<float>();

        // With -1 loops the turn repeats without end, and Incremental starts each loop where the
        // last one stopped. The middles are therefore 90, 270, 450 and 630 degrees, which fold to
        // 90, 270, 90 and 270.
        TweenUtility.LocalRotate(p, new Vector3(0, 0, 180), 1f, RotateMode.FastBeyond360, 0f, Ease.Linear, true, -1, LoopType.Incremental,
            onComplete: () => calls.Add("complete"));
        for (int loop = 0; loop < 4; loop++)
        {
            Runtime.AdvanceSeconds(0.5f);
            angles.Add((ZAngle(p) + 360f) % 360f);
            Runtime.AdvanceSeconds(0.5f);
        }

        // Each loop's middle lies a quarter turn past where the loop began.
        Assert.Equal([90f, 270f, 90f, 270f], angles.Select(a => MathF.Round(a)));
        Assert.Empty(calls);
        Assert.True(TweenWorld.Of(Runtime).IsTweening(p));
    }

    [Fact]
    public void StoppedByItsTarget_NoCompletion_AndTheMotionStaysWhereItWas()
    {
        var (p, calls) = Subject();

        TweenUtility.LocalMove(p, new Vector3(0, 0, 10), 1f, 0f, Ease.Linear, onComplete: () => calls.Add("complete"));
        Runtime.AdvanceSeconds(0.5f);
        int stopped = TweenWorld.Of(Runtime).Kill(p);
        // Taken after the kill and compared again a full second later, by which time the tween
        // would have reached its target had it still been running.
        var at = p.LocalPosition;
        Runtime.AdvanceSeconds(1f);

        Assert.Equal(1, stopped);
        Assert.Equal(at, p.LocalPosition);
        Assert.Empty(calls);
    }

    [Fact]
    public void CompletionChain_StartsTheNextMotionInTheFrameTheFirstEnds()
    {
        // How the obstacles go back and forth: each completion starts the other motion.
        var (p, calls) = Subject();
        void Out() => TweenUtility.LocalMove(p, Vector3.UnitY, 0.25f, 0f, Ease.Linear, onComplete: () => { calls.Add("out"); Back(); });
        void Back() => TweenUtility.LocalMove(p, Vector3.Zero, 0.25f, 0f, Ease.Linear, onComplete: () => calls.Add("back"));

        Out();
        // Half a frame beyond the first motion's 0.25 seconds is enough to finish it but far too
        // little to finish the second, so only "out" may be logged.
        Runtime.AdvanceSeconds(0.25f + Frame / 2);
        Assert.Equal(["out"], calls);
        Runtime.AdvanceSeconds(0.25f + Frame);

        Assert.Equal(["out", "back"], calls);
        Assert.Equal(Vector3.Zero, p.LocalPosition);
    }
}
