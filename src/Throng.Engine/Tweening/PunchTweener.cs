using System.Numerics;
using Throng.Engine.Core;

namespace Throng.Engine.Tweening;

/// <summary>
/// A springy kick: the value moves by the punch vector, swings back and forth a number of times with
/// falling strength, and comes back to exactly where it started.
/// </summary>
public sealed class PunchTweener : Tween
{
    private readonly Func<Vector3>? _getVector;
    private readonly Action<Vector3>? _setVector;
    private readonly Func<Quaternion>? _getRotation;
    private readonly Action<Quaternion>? _setRotation;
    private Vector3 _startVector;
    private Quaternion _startRotation;

    internal PunchTweener(Func<Vector3> getter, Action<Vector3> setter, Vector3 punch, float duration, int vibrato, float elasticity, object? target)
        : base(target, duration)
    {
        _getVector = getter ?? throw new ArgumentNullException(nameof(getter));
        _setVector = setter ?? throw new ArgumentNullException(nameof(setter));
        (Punch, Vibrato, Elasticity) = (punch, Math.Max(1, vibrato), float.IsFinite(elasticity) ? Math.Clamp(elasticity, 0f, 1f) : 1f);
    }

    /// <summary>A punch of a rotation: <paramref name="punchEuler"/> degrees about the rotation's own axes.</summary>
    internal PunchTweener(Func<Quaternion> getter, Action<Quaternion> setter, Vector3 punchEuler, float duration, int vibrato, float elasticity, object? target)
        : base(target, duration)
    {
        _getRotation = getter ?? throw new ArgumentNullException(nameof(getter));
        _setRotation = setter ?? throw new ArgumentNullException(nameof(setter));
        (Punch, Vibrato, Elasticity) = (punchEuler, Math.Max(1, vibrato), float.IsFinite(elasticity) ? Math.Clamp(elasticity, 0f, 1f) : 1f);
    }

    public Vector3 Punch { get; }

    /// <summary>How many swings the punch makes after the kick.</summary>
    public int Vibrato { get; }

    /// <summary>0 to 1: how far the back swings go past the start value, as a share of the forward ones.</summary>
    public float Elasticity { get; }

    protected override void Begin()
    {
        if (_getVector is not null) _startVector = _getVector();
        else _startRotation = _getRotation!();
    }

    protected override void Apply(float eased, long loop)
    {
        float share = Curve(eased, Vibrato, Elasticity);
        if (_setVector is not null) _setVector(share == 0f ? _startVector : _startVector + Punch * share);
        else _setRotation!(share == 0f ? _startRotation : _startRotation * EulerMath.FromEuler(Punch * share));
    }

    /// <summary>
    /// The share of the punch at progress <paramref name="t"/>: 0, the full kick, then swings that fall
    /// off evenly (the back swings scaled by <paramref name="elasticity"/>), then 0 again. Each of the
    /// <paramref name="vibrato"/> + 1 stretches takes the same time and turns smoothly at its ends.
    /// </summary>
    public static float Curve(float t, int vibrato, float elasticity)
    {
        if (t <= 0f || t >= 1f) return 0f;
        int n = Math.Max(1, vibrato);
        float x = t * (n + 1);
        int segment = Math.Min((int)x, n);
        float f = x - segment;
        float from = Peak(segment, n, elasticity), to = Peak(segment + 1, n, elasticity);
        return from + (to - from) * (0.5f - 0.5f * PortableMath.Cos(MathF.PI * f));
    }

    private static float Peak(int k, int n, float elasticity)
    {
        if (k <= 0 || k > n) return 0f;
        float strength = (n - k + 1) / (float)n;
        return (k & 1) == 1 ? strength : -strength * elasticity;
    }
}
