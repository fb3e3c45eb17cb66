using Throng.Engine.Core;
using Throng.Engine.Tweening;

namespace Throng.Engine.Tests.Tweening;

public sealed class EasingTests
{
    /// <summary>
    /// Built from the enum itself, so a curve added later is tested without a change here.
    /// </summary>
    public static TheoryData<Ease> AllCurves()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllCurves))]
    public void EveryCurve_StartsAtZero_EndsAtOne_AndStaysFinite(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        // Input outside 0 to 1 gives the nearer end value.
        Assert.Equal(0f, Easing.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1.5f));
        // The limits are wide enough for curves that overshoot, yet catch a NaN or a runaway
        // value.
        for (int i = 1; i < 100; i++)
        {
            float v = Easing.Evaluate(ease, i / 100f);
            Assert.True(float.IsFinite(v) && v > -0.5f && v < 1.5f, $"{ease} at {i / 100f} gives {v}");
        }
        // Close to the ends the curve is close to its end values: no jump when a tween starts or completes.
        Assert.InRange(Easing.Evaluate(ease, 0.001f), -0.05f, 0.05f);
        Assert.InRange(Easing.Evaluate(ease, 0.999f), 0.95f, 1.05f);
    }

    /// <summary>
    /// Each value follows from the curve's formula: InOutQuad at 0.25 is 2 * 0.25 * 0.25 = 0.125,
    /// and OutExpo at 0.1 is 1 - 2^-1 = 0.5.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.5f, 0.5f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.OutSine, 1f / 3f, 0.5f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.OutExpo, 0.1f, 0.5f)]
    [InlineData(Ease.OutCirc, 0.5f, 0.8660254f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    public void Curves_HaveTheirShape(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);

    // Each In curve at a point where curves of other powers or families give other values.
    [Theory]
    [InlineData(Ease.InQuad, 0.3f, 0.09f)]
    [InlineData(Ease.InCubic, 0.3f, 0.027f)]
    [InlineData(Ease.InQuart, 0.3f, 0.0081f)]
    [InlineData(Ease.InQuint, 0.3f, 0.00243f)]
    [InlineData(Ease.InQuint, 0.5f, 0.03125f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289322f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.InCirc, 0.6f, 0.2f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.InOutBack, 0.25f, -0.0996818f)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    [InlineData(Ease.InElastic, 0.9f, -0.25f)]
    public void InCurves_HaveTheirPower(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);

    public static TheoryData<Ease, Ease, Ease?> Families() => new()
    {
        { Ease.InSine, Ease.OutSine, Ease.InOutSine },
        { Ease.InQuad, Ease.OutQuad, Ease.InOutQuad },
        { Ease.InCubic, Ease.OutCubic, Ease.InOutCubic },
        { Ease.InQuart, Ease.OutQuart, Ease.InOutQuart },
        { Ease.InQuint, Ease.OutQuint, Ease.InOutQuint },
        { Ease.InExpo, Ease.OutExpo, Ease.InOutExpo },
        { Ease.InCirc, Ease.OutCirc, Ease.InOutCirc },
        { Ease.InBounce, Ease.OutBounce, Ease.InOutBounce },
        // These two ease in and out with an overshoot and a period of their own.
        { Ease.InBack, Ease.OutBack, null },
        { Ease.InElastic, Ease.OutElastic, null },
    };

    // The Out curve is the In curve turned round; the InOut curve is the In curve on the first half
    // and the Out curve on the second, each squeezed into its half. Checked along the whole curve,
    // not only where the halves meet, so a wrong power in any of the three shows.
    [Theory]
    [MemberData(nameof(Families))]
    public void OutAndInOutCurves_AreTheirInCurveTurnedAndHalved(Ease @in, Ease @out, Ease? inOut)
    {
        for (int i = 1; i < 20; i++)
        {
            float t = i / 20f;
            float turned = 1f - Easing.Evaluate(@in, 1f - t);
            Assert.True(MathF.Abs(Easing.Evaluate(@out, t) - turned) < 1e-4f, $"{@out} at {t}: {Easing.Evaluate(@out, t)}, the turned {@in} {turned}");
            if (inOut is not { } both) continue;
            float halved = t < 0.5f ? 0.5f * Easing.Evaluate(@in, 2f * t) : 0.5f + 0.5f * Easing.Evaluate(@out, 2f * t - 1f);
            Assert.True(MathF.Abs(Easing.Evaluate(both, t) - halved) < 1e-4f, $"{both} at {t}: {Easing.Evaluate(both, t)}, the halved {@in} {halved}");
        }
    }

    [Theory]
    [InlineData(Ease.InOutBack)]
    [InlineData(Ease.InOutElastic)]
    public void InOutCurvesWithTheirOwnShape_AreSymmetric(Ease ease)
    {
        for (int i = 1; i < 20; i++)
        {
            float t = i / 20f;
            Assert.Equal(1f, Easing.Evaluate(ease, t) + Easing.Evaluate(ease, 1f - t), 4);
        }
    }

    [Theory]
    [InlineData(Ease.OutBack, true)]
    [InlineData(Ease.InOutBack, true)]
    [InlineData(Ease.OutElastic, true)]
    [InlineData(Ease.InBack, false)]
    public void BackAndElasticCurves_Overshoot(Ease ease, bool aboveOne)
    {
        // Starts at the far end of the float range so that the first sample replaces it.
        float extreme = aboveOne ? float.MinValue : float.MaxValue;
        for (int i = 1; i < 100; i++)
        {
            float v = Easing.Evaluate(ease, i / 100f);
            extreme = aboveOne ? MathF.Max(extreme, v) : MathF.Min(extreme, v);
        }
        Assert.True(aboveOne ? extreme > 1.05f : extreme < -0.05f, $"{ease} peaks at {extreme}");
    }
}

public sealed class DefaultEaseTests
{
    [Fact]
    public async Task TweensWithoutACurve_TakeTheirWorldsDefault_OutQuadUnlessChanged_OnAnyThread()
    {
        var f = new TweenFixture();
        Assert.Equal(Ease.OutQuad, f.Tweens.DefaultEase);
        var plain = f.Tweens.To(() => f.Target.Value, v => f.Target.Value = v, 1f, 1f, f.Target);
        Assert.Equal(Ease.OutQuad, plain.Ease);
        f.Frames(5);
        Assert.Equal(0.75f, f.Target.Value, 4);

        f.Tweens.DefaultEase = Ease.InQuad;
        var later = f.Tweens.To(() => 0f, _ => { }, 1f, 1f, f.Target).SetEase(Ease.Unset);
        Assert.Equal(Ease.InQuad, later.Ease);
        Assert.Equal(0.25f, f.Tweens.Evaluate(Ease.Unset, 0.5f), 4);
        // A tween made on another thread, where no runtime is current, still takes its world's curve.
        var offThread = await Task.Run(() => f.Tweens.To(() => 0f, _ => { }, 1f, 1f, f.Target));
        Assert.Equal(Ease.InQuad, offThread.Ease);
        // Without a world, the unset curve is the engine's default wherever it is evaluated.
        Assert.Equal(0.75f, Easing.Evaluate(Ease.Unset, 0.5f), 4);
        Assert.Equal(0.75f, await Task.Run(() => Easing.Evaluate(Ease.Unset, 0.5f)), 4);

        // Another runtime keeps its own default.
        Assert.Equal(Ease.OutQuad, TweenWorld.Of(new Runtime()).DefaultEase);
    }
}
