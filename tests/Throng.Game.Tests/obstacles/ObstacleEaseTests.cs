/*
 * Checks one motion of one obstacle per case, half a second after its start. The motion under test
 * gets the eased curve and any partner motion a linear one, so a swapped or shared curve shows up
 * as a wrong pose. Hammer, Spikes, Blade and Rotating each build their obstacle at once and return
 * the check, which AtTimes runs later.
 */
using System.Numerics;
using Obstacles;
using Throng.Engine.Tweening;
using Utilities.Tween;

namespace Throng.Game.Tests.Obstacles;

/// <summary>
/// Each motion of an obstacle runs on the curve its level maker chose for it: with an ease-in
/// (a square) over one second, half-way through a motion has covered a quarter of its way, not half.
/// </summary>
public sealed class ObstacleEaseTests : ObstacleTest
{
    private static readonly TweenSetup Plain = new(1f, 0f, Ease.Linear);
    private static readonly TweenSetup Eased = new(1f, 0f, Ease.InQuad);

    [Theory]
    [InlineData("hammer down")]
    [InlineData("hammer up")]
    [InlineData("spikes sinking")]
    [InlineData("spikes rising")]
    [InlineData("blade sweep")]
    [InlineData("blade spin")]
    [InlineData("rotating body")]
    public void EachMotion_FollowsItsOwnCurve(string motion)
    {
        // Read before the switch builds the obstacle, so that the half second counts from the
        // start of its motion.
        double t0 = Runtime.Time.Time;
        Action check = motion switch
        {
            "hammer down" => Hammer(SmashingObstacle.State.Up, down: Eased, up: Plain, angle: 22.5f),
            "hammer up" => Hammer(SmashingObstacle.State.Down, down: Plain, up: Eased, angle: 67.5f),
            "spikes sinking" => Spikes(SpikeObstacle.State.Visible, hide: Eased, show: Plain, y: -0.25f),
            "spikes rising" => Spikes(SpikeObstacle.State.Hidden, hide: Plain, show: Eased, y: -0.75f),
            "blade sweep" => Blade(movement: Eased, rotation: new TweenSetup(4f, 0f, Ease.Linear), x: 1f, spin: 22.5f),
            "blade spin" => Blade(movement: new TweenSetup(4f, 0f, Ease.Linear), rotation: Eased, x: 1.5f, spin: 45f),
            _ => Rotating(),
        };
        AtTimes(t0, [(0.5, check)]);
    }

    /// <summary>
    /// The hammer swings between 0 and 90 degrees: a quarter of the way down is 22.5, a quarter of
    /// the way back up 90 - 22.5 = 67.5.
    /// </summary>
    private Action Hammer(SmashingObstacle.State start, TweenSetup down, TweenSetup up, float angle)
    {
        var hammer = Obstacle<SmashingObstacle>(Vector3.Zero, Vector3.Zero, h => (h.startingState, h.moveDown, h.moveUp) = (start, down, up));
        return () => AssertPose(new Vector3(0f, 0f, angle), hammer.model!);
    }

    /// <summary>
    /// Between 0 and -1, a quarter of the way down is -0.25 and a quarter of the way up is -0.75.
    /// </summary>
    private Action Spikes(SpikeObstacle.State start, TweenSetup hide, TweenSetup show, float y)
    {
        var spikes = Obstacle<SpikeObstacle>(Vector3.Zero, Vector3.Zero, s =>
            (s.initialState, s.hiddenPosY, s.visiblePosY, s.onHide, s.onShow) = (start, -1f, 0f, hide, show));
        return () => Assert.Equal(y, spikes.model!.LocalPosition.Y, 3);
    }

    // The blade sweeps from x = 2 to -2 and its pivot spins half a turn a loop.
    private Action Blade(TweenSetup movement, TweenSetup rotation, float x, float spin)
    {
        // A one-second eased motion has covered a quarter, a four-second linear one an eighth. An
        // eased sweep thus stands at 2 - 4 / 4 = 1 with the spin at 180 / 8 = 22.5 degrees; an
        // eased spin stands at 45 with the sweep at 1.5.
        var blade = Obstacle<MovingBladeObstacle>(Vector3.Zero, new Vector3(2f, 0f, 0f), b =>
            (b.pivot, b.movement, b.rotation) = (b.model!.SceneObject.Find("Pivot")!.Placement, movement, rotation));
        return () =>
        {
            Assert.Equal(x, blade.model!.LocalPosition.X, 3);
            AssertPose(new Vector3(0f, 0f, spin), PivotOf(blade));
        };
    }

    private Action Rotating()
    {
        var body = Obstacle<RotatingObstacle>(Vector3.Zero, Vector3.Zero, r => (r.targetRotation, r.rotation) = (new Vector3(0f, 360f, 0f), Eased));
        // A quarter of the full turn is 90 degrees; a linear turn would already stand at 180.
        return () => AssertPose(new Vector3(0f, 90f, 0f), body.model!);
    }
}
