/*
 * Checks tweens that turn a scene object's placement, by comparing its angles after a known number
 * of fixture frames. The fixture steps 0.1 s a frame, so five frames are half of a one-second
 * turn. A test makes the fixture first, since that makes its runtime current, then builds objects,
 * starts a tween and advances. Final poses are mostly compared as the angle between two
 * quaternions, because one rotation can be written with different Euler numbers.
 */
using System.Numerics;
using Throng.Engine.Core;
using Throng.Engine.Tweening;

namespace Throng.Engine.Tests.Tweening;

public sealed class RotationTweenTests
{
    private static float AngleZ(Placement p) => p.LocalEulerAngles.Z;

    /// <summary>
    /// The turn starts from 0, and the angle is read back in the 0 to 360 form. A target of -120 is
    /// at -60 half way, which reads as 300.
    /// </summary>
    [Theory]
    [InlineData(90f, 45f)]   // a quarter turn, half way is 45
    [InlineData(300f, 330f)] // the short way is -60: half way is -30
    [InlineData(-120f, 300f)]
    public void ShortestWay_TurnsTheShorterSide(float targetZ, float halfWayZ)
    {
        var f = new TweenFixture();
        var o = new SceneObject("o");
        o.Placement.LocalRotateTo(new Vector3(0, 0, targetZ), 1f).SetEase(Ease.Linear);
        f.Frames(5);
        Assert.Equal(halfWayZ, AngleZ(o.Placement), 2);
        f.Frames(5);
        Assert.True(EulerMath.Angle(o.Placement.LocalRotation, EulerMath.FromEuler(0, 0, targetZ)) < 0.01f);
    }

    [Fact]
    public void BeyondFullTurn_RelativeIncrementalEndless_KeepsAddingAndNeverCompletes()
    {
        var f = new TweenFixture();
        var o = new SceneObject("o");
        bool completed = false;
        // A relative 180 degrees a second gives 90 in five frames. Incremental loops start where
        // the last one ended, so the fourth reading is 360, read as 0.
        o.Placement.LocalRotateTo(new Vector3(0, 0, 180), 1f, RotateMode.FastBeyond360)
            .SetRelative().SetLoops(-1, LoopType.Incremental).SetEase(Ease.Linear).OnComplete(() => completed = true);
        var seen = new List<float>();
        for (int i = 0; i < 8; i++)
        {
            f.Frames(5);
            seen.Add(AngleZ(o.Placement));
        }
        // Every half second another 90 degrees, round and round.
        float[] expected = [90, 180, 270, 0, 90, 180, 270, 0];
        // Wrapping the difference lets a reading of 359.99 count as 0.01 away from an expected 0.
        for (int i = 0; i < expected.Length; i++)
            Assert.True(MathF.Abs(Wrap(seen[i] - expected[i])) < 0.05f, $"step {i}: {seen[i]}");
        f.Frames(10_000);
        Assert.False(completed);
        Assert.True(f.Tweens.IsTweening(o.Placement));
    }

    [Fact]
    public void BeyondFullTurn_RelativeFullTurn_PassesHalfWayAtHalfTime()
    {
        var f = new TweenFixture();
        var o = new SceneObject("o");
        o.Placement.LocalRotateTo(new Vector3(0, 360, 0), 1f, RotateMode.FastBeyond360).SetRelative().SetEase(Ease.Linear);
        f.Frames(5);
        // A full turn ends in the pose it began with, so only this half-way reading proves that
        // the object turned at all.
        Assert.Equal(180f, o.Placement.LocalEulerAngles.Y, 2);
        f.Frames(5);
        Assert.True(EulerMath.Angle(o.Placement.LocalRotation, Quaternion.Identity) < 0.01f);
    }

    [Fact]
    public void LocalAxisAdd_TurnsAboutTheObjectsOwnAxes()
    {
        var f = new TweenFixture();
        var o = new SceneObject("o");
        o.Placement.LocalRotation = EulerMath.FromEuler(0, 90, 0);
        o.Placement.LocalRotateTo(new Vector3(90, 0, 0), 1f, RotateMode.LocalAxisAdd).SetEase(Ease.Linear);
        f.Frames(10);
        // The added turn stands on the right of the product, so it acts about the object's own,
        // already turned axes. The other order would turn it about the parent's axes.
        var expected = EulerMath.FromEuler(0, 90, 0) * EulerMath.FromEuler(90, 0, 0);
        Assert.True(EulerMath.Angle(o.Placement.LocalRotation, expected) < 0.01f);
    }

    [Fact]
    public void WorldRotation_EndsOnTheWorldTarget_UnderATurnedParent()
    {
        var f = new TweenFixture();
        var parent = new SceneObject("p");
        parent.Placement.LocalRotation = EulerMath.FromEuler(0, 45, 0);
        var child = new SceneObject("c");
        child.SetParent(parent, keepWorldPlacement: false);
        child.Placement.RotateTo(Vector3.Zero, 0.5f);
        f.Frames(5);
        Assert.True(EulerMath.Angle(child.Placement.Rotation, Quaternion.Identity) < 0.01f);
    }

    /// <summary>
    /// Brings a difference into the range from -180 up to, but not including, 180. C#'s % keeps the
    /// sign of its left side, so 540 is added to make it positive: -359.99 becomes 180.01, then
    /// 0.01.
    /// </summary>
    private static float Wrap(float d) => (d % 360f + 540f) % 360f - 180f;
}
