/*
 * Turns linear tween progress into an eased share with closed formulas and no stored state, so the
 * same input gives the same result on each call. Evaluate settles both ends first and then picks a
 * formula by curve. The polynomial in-out curves go through InOut and the bounce curves through
 * OutBounce, while an "in" shape is often its "out" shape mirrored as 1 - f(1 - t). Tween calls it
 * just before applying a value, so results below 0 or above 1 reach the setters as extrapolation.
 */
using Throng.Engine.Core;
namespace Throng.Engine.Tweening;

/// <summary>The easing curves. Every curve gives 0 at 0 and 1 at 1; back and elastic curves overshoot between.</summary>
public static class Easing
{
    /// <summary>
    /// Sets how far the back curves leave the 0 to 1 range: InBack at 0.5 gives 0.25 * (2.70158 *
    /// 0.5 - 1.70158), about -0.088.
    /// </summary>
    private const float BackOvershoot = 1.70158f;
    private const float HalfPi = MathF.PI / 2f;

    /// <summary>The curve of a tween world whose default was never changed (<see cref="TweenWorld.DefaultEase"/>).</summary>
    public const Ease DefaultEase = Ease.OutQuad;

    /// <summary>
    /// The share of the change at progress <paramref name="t"/> (0 to 1). <see cref="Ease.Unset"/> is
    /// <see cref="DefaultEase"/> here, on every thread; a runtime's changed default is applied by its
    /// <see cref="TweenWorld"/> when a tween is made (or by <see cref="TweenWorld.Evaluate"/>).
    /// </summary>
    public static float Evaluate(Ease ease, float t)
    {
        // The two guards make the ends exact: the InExpo formula alone would give 2^-10, about
        // 0.001, at 0. They also keep progress past 1 away from the circ square roots, which would
        // yield NaN.
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        switch (ease)
        {
            // Recurses once, which ends only because DefaultEase is itself a real curve and not
            // Unset.
            case Ease.Unset: return Evaluate(DefaultEase, t);
            case Ease.Linear: return t;
            case Ease.InSine: return 1f - PortableMath.Cos(t * HalfPi);
            case Ease.OutSine: return PortableMath.Sin(t * HalfPi);
            case Ease.InOutSine: return -0.5f * (PortableMath.Cos(MathF.PI * t) - 1f);
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1f - (1f - t) * (1f - t);
            case Ease.InOutQuad: return InOut(t, 2);
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1f - Pow(1f - t, 3);
            case Ease.InOutCubic: return InOut(t, 3);
            case Ease.InQuart: return Pow(t, 4);
            case Ease.OutQuart: return 1f - Pow(1f - t, 4);
            case Ease.InOutQuart: return InOut(t, 4);
            case Ease.InQuint: return Pow(t, 5);
            case Ease.OutQuint: return 1f - Pow(1f - t, 5);
            case Ease.InOutQuint: return InOut(t, 5);
            case Ease.InExpo: return MathF.Pow(2f, 10f * (t - 1f));
            case Ease.OutExpo: return 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                return t < 0.5f ? 0.5f * MathF.Pow(2f, 20f * t - 10f) : 1f - 0.5f * MathF.Pow(2f, -20f * t + 10f);
            case Ease.InCirc: return 1f - MathF.Sqrt(1f - t * t);
            case Ease.OutCirc: return MathF.Sqrt(1f - (t - 1f) * (t - 1f));
            case Ease.InOutCirc:
                return t < 0.5f
                    ? 0.5f * (1f - MathF.Sqrt(1f - 4f * t * t))
                    : 0.5f * (MathF.Sqrt(1f - (2f * t - 2f) * (2f * t - 2f)) + 1f);
            case Ease.InBack: return t * t * ((BackOvershoot + 1f) * t - BackOvershoot);
            case Ease.OutBack:
            {
                float u = t - 1f;
                return u * u * ((BackOvershoot + 1f) * u + BackOvershoot) + 1f;
            }
            case Ease.InOutBack:
            {
                // Both halves meet at 0.5 whatever s is, because its terms cancel at u = 1 and,
                // after the shift by 2, at u = -1.
                const float s = BackOvershoot * 1.525f;
                float u = 2f * t;
                if (u < 1f) return 0.5f * (u * u * ((s + 1f) * u - s));
                u -= 2f;
                return 0.5f * (u * u * ((s + 1f) * u + s) + 2f);
            }
            case Ease.InBounce: return 1f - OutBounce(1f - t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InOutBounce: return t < 0.5f ? 0.5f * (1f - OutBounce(1f - 2f * t)) : 0.5f * OutBounce(2f * t - 1f) + 0.5f;
            case Ease.InElastic: return -MathF.Pow(2f, 10f * (t - 1f)) * PortableMath.Sin((t - 1.075f) * (2f * MathF.PI) / 0.3f);
            case Ease.OutElastic: return MathF.Pow(2f, -10f * t) * PortableMath.Sin((t - 0.075f) * (2f * MathF.PI) / 0.3f) + 1f;
            case Ease.InOutElastic:
            {
                // Recentres progress to -1 to 1, so the swing grows up to the middle and decays
                // after it; at u = 0 the sine is -1 and the result 0.5.
                float u = 2f * t - 1f;
                const float p = 0.45f;
                const float s = p / 4f;
                return u < 0f
                    ? -0.5f * MathF.Pow(2f, 10f * u) * PortableMath.Sin((u - s) * (2f * MathF.PI) / p)
                    : 0.5f * MathF.Pow(2f, -10f * u) * PortableMath.Sin((u - s) * (2f * MathF.PI) / p) + 1f;
            }
            // A value outside the enum plays as linear instead of throwing.
            default: return t;
        }
    }

    /// <summary>
    /// Multiplies n - 1 times, so n must be at least 1; 0 would return x, not 1.
    /// </summary>
    private static float Pow(float x, int n)
    {
        float r = x;
        for (int i = 1; i < n; i++) r *= x;
        return r;
    }

    /// <summary>
    /// Squeezes the power curve into the first half and its point mirror into the second: with
    /// power 2, 0.25 gives 0.125 and 0.75 gives 0.875.
    /// </summary>
    private static float InOut(float t, int power) =>
        t < 0.5f ? 0.5f * Pow(2f * t, power) : 1f - 0.5f * Pow(2f - 2f * t, power);

    /// <summary>
    /// Four parabolas of equal steepness, each shifted to its own low point. Neighbours meet at 1:
    /// at t = 2 / 2.75 the second gives 0.25 + 0.75. Changing one offset alone would make the value
    /// jump.
    /// </summary>
    private static float OutBounce(float t)
    {
        const float n = 7.5625f, d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
