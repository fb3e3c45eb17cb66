/*
 * Checks punch tweens, which push a value away and swing it back to where it began. The curve is
 * first sampled on its own for its peak, back swing and number of turns. Then whole tweens run on
 * an object's placement through TweenFixture, which advances the frames.
 */
using System.Numerics;
using Throng.Engine.Core;
using Throng.Engine.Tweening;

namespace Throng.Engine.Tests.Tweening;

public sealed class PunchTweenTests
{
    [Theory]
    [InlineData(1, 1f)]
    [InlineData(10, 1f)]
    [InlineData(10, 0f)]
    [InlineData(4, 0.5f)]
    public void Curve_KicksToTheFullPunch_SwingsVibratoTimes_EndsAtZero(int vibrato, float elasticity)
    {
        float max = 0f, min = 0f;
        int turns = 0;
        float prev = 0f, prevSlope = 0f;
        for (int i = 1; i <= 1000; i++)
        {
            float v = PunchTweener.Curve(i / 1000f, vibrato, elasticity);
            max = MathF.Max(max, v);
            min = MathF.Min(min, v);
            float slope = v - prev;
            // A turn is a change of sign between slopes; flat samples do not replace prevSlope, so
            // a turn across a flat stretch still counts.
            if (prevSlope > 0 && slope < 0 || prevSlope < 0 && slope > 0) turns++;
            if (slope != 0) prevSlope = slope;
            prev = v;
        }
        Assert.Equal(1f, max, 3);
        Assert.Equal(0f, PunchTweener.Curve(1f, vibrato, elasticity));
        // The back swing goes past the start by the elasticity's share of the second swing.
        float expectedMin = vibrato > 1 ? -elasticity * (vibrato - 1) / vibrato : 0f;
        // Ten swings at elasticity 1 give -0.9, four at 0.5 give -0.375, and a single swing never
        // goes below 0.
        Assert.Equal(expectedMin, min, 2);
        // Without elasticity the last back swing is flat, so it makes no turn.
        Assert.Equal(elasticity == 0f && vibrato % 2 == 0 ? vibrato - 1 : vibrato, turns);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void PunchOfPositionScaleOrRotation_ReturnsExactlyToTheStart(int kind)
    {
        var f = new TweenFixture();
        var o = new SceneObject("o");
        var p = o.Placement;
        p.LocalPosition = new Vector3(1, 2, 3);
        p.LocalScale = new Vector3(2, 2, 2);
        p.LocalRotation = EulerMath.FromEuler(0, 30, 0);
        var (pos, scale, rot) = (p.LocalPosition, p.LocalScale, p.LocalRotation);
        var punch = new Vector3(0.2f, 0.2f, 0.2f);
        PunchTweener tween = kind switch
        {
            0 => p.PunchPosition(punch, 0.5f),
            1 => p.PunchScale(punch, 0.5f),
            _ => p.PunchRotation(punch * 100, 0.5f),
        };
        tween.SetEase(Ease.Linear);
        f.Frames(1);
        bool moved = p.LocalPosition != pos || p.LocalScale != scale || p.LocalRotation != rot;
        Assert.True(moved);
        // With the frame above this makes six, enough to finish the half-second punch.
        f.Frames(5);
        // All three are compared exactly, so the two values that were not punched must be
        // untouched as well.
        Assert.Equal(pos, p.LocalPosition);
        Assert.Equal(scale, p.LocalScale);
        Assert.Equal(rot, p.LocalRotation);
        Assert.False(f.Tweens.IsTweening(p));
    }

    [Fact]
    public void NewPunchAfterKillingOneHalfWay_StartsFromWhereTheFirstLeftIt()
    {
        var f = new TweenFixture();
        var p = new SceneObject("o").Placement;
        p.PunchScale(Vector3.One, 1f).SetEase(Ease.Linear);
        f.Frames(1);
        var midway = p.LocalScale;
        // Killing leaves the scale where it was, so the second punch takes that as its start and
        // returns there, not to the scale before the first.
        p.KillTweens();
        p.PunchScale(Vector3.One, 1f);
        f.Frames(20);
        Assert.Equal(midway, p.LocalScale);
    }
}
