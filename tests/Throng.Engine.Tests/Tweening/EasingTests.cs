using Throng.Engine.Core;
using Throng.Engine.Tweening;

namespace Throng.Engine.Tests.Tweening;

public sealed class EasingTests
{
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
        Assert.Equal(0f, Easing.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1.5f));
        for (int i = 1; i < 100; i++)
        {
            float v = Easing.Evaluate(ease, i / 100f);
            Assert.True(float.IsFinite(v) && v > -0.5f && v < 1.5f, $"{ease} at {i / 100f} gives {v}");
        }
        // Close to the ends the curve is close to its end values: no jump when a tween starts or completes.
        Assert.InRange(Easing.Evaluate(ease, 0.001f), -0.05f, 0.05f);
        Assert.InRange(Easing.Evaluate(ease, 0.999f), 0.95f, 1.05f);
    }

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

    [Theory]
    [InlineData(Ease.OutBack, true)]
    [InlineData(Ease.InOutBack, true)]
    [InlineData(Ease.OutElastic, true)]
    [InlineData(Ease.InBack, false)]
    public void BackAndElasticCurves_Overshoot(Ease ease, bool aboveOne)
    {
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
