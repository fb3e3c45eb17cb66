/*
 * Turns a rotation from the value read when the tween begins to an end given as angles or as a
 * quaternion. Begin runs once and reduces the chosen mode to either an Euler turn or one axis and
 * angle, both measured from the start. Apply then rebuilds the rotation from that start and a
 * share of the turn, never from the previous frame's result, so rounding errors do not build up.
 */
using System.Numerics;
using Throng.Engine.Core;

namespace Throng.Engine.Tweening;

/// <summary>A tween of a rotation to Euler angles (degrees) or to a rotation, in one of the <see cref="RotateMode"/>s.</summary>
public sealed class RotationTweener : Tween
{
    private readonly Func<Quaternion> _getter;
    private readonly Action<Quaternion> _setter;
    private readonly Quaternion? _endRotation;
    private Quaternion _start;
    private Quaternion _end;
    private Vector3 _startEuler;
    /// <summary>
    /// Degrees per axis for the two Euler modes; Fast uses _axis and _angle instead.
    /// </summary>
    private Vector3 _turn;
    private Vector3 _axis;
    private float _angle;

    internal RotationTweener(Func<Quaternion> getter, Action<Quaternion> setter, Vector3 endEuler, Quaternion? endRotation,
        float duration, RotateMode mode, object? target)
        : base(target, duration)
    {
        _getter = getter ?? throw new ArgumentNullException(nameof(getter));
        _setter = setter ?? throw new ArgumentNullException(nameof(setter));
        EndEuler = endEuler;
        _endRotation = endRotation;
        // A quaternion cannot tell 360 degrees from 0, so an end given as one is always played the
        // short way.
        Mode = endRotation.HasValue ? RotateMode.Fast : mode;
    }

    public RotateMode Mode { get; }

    /// <summary>The end angles as given (the offset, for a relative tween).</summary>
    public Vector3 EndEuler { get; }

    protected override void Begin()
    {
        // The inverse and the angle taken from W below rely on unit length.
        _start = Quaternion.Normalize(_getter());
        _startEuler = EulerMath.ToEuler(_start);
        switch (Mode)
        {
            case RotateMode.FastBeyond360:
                // Keeps whole turns: from y = 30 to y = 390 the turn is 360, where Fast would find
                // no difference.
                _turn = (IsRelative ? _startEuler + EndEuler : EndEuler) - _startEuler;
                _end = EulerMath.FromEuler(_startEuler + _turn);
                break;
            case RotateMode.LocalAxisAdd:
                _turn = EndEuler;
                _end = _start * EulerMath.FromEuler(EndEuler);
                break;
            default:
                if (_endRotation is { } q) _end = Quaternion.Normalize(IsRelative ? _start * q : q);
                else _end = EulerMath.FromEuler(IsRelative ? _startEuler + EndEuler : EndEuler);
                // The turn is expressed in the start's own frame, so _start * delta gives _end,
                // and Apply must multiply in the same order.
                var delta = Quaternion.Normalize(Quaternion.Inverse(_start) * _end);
                if (delta.W < 0) delta = -delta; // the short way round
                // W is the cosine of half the angle: 0.7071 gives 45 degrees, so a turn of 90. The
                // clamp stops rounding just above 1 from leaving the arccosine's domain.
                float half = PortableMath.Acos(Math.Clamp(delta.W, -1f, 1f));
                float sin = PortableMath.Sin(half);
                _angle = 2f * half;
                // With almost no turn the axis is undefined and dividing by sin would blow up; any
                // unit axis serves, as the angle is near 0.
                _axis = sin > 1e-6f ? new Vector3(delta.X, delta.Y, delta.Z) / sin : Vector3.UnitZ;
                break;
        }
    }

    protected override void Apply(float eased, long loop)
    {
        // Incremental loops add whole turns: loop 2 at 0.5 gives 2.5, so a 90 degree turn stands
        // at 225. Double keeps the fraction precise at high loop counts.
        double share = (LoopType == LoopType.Incremental ? loop : 0) + (double)eased;
        // Lands on the stored end exactly, without rounding from the trigonometry.
        if (share == 1.0) { _setter(_end); return; }
        if (share == 0.0) { _setter(_start); return; }
        switch (Mode)
        {
            case RotateMode.FastBeyond360:
                _setter(EulerMath.FromEuler(_startEuler + Turned(_turn, share)));
                break;
            case RotateMode.LocalAxisAdd:
                _setter(_start * EulerMath.FromEuler(Turned(_turn, share)));
                break;
            default:
                // Two full turns bring a quaternion back to itself, so the angle wraps there without a jump.
                float angle = (float)Math.IEEERemainder(_angle * share, 4 * Math.PI);
                _setter(_start * PortableMath.AxisAngle(_axis, angle));
                break;
        }
    }

    // Endless incremental turns wrap at 720 degrees so the angles keep their precision.
    private static Vector3 Turned(Vector3 turn, double share) => new(
        (float)Math.IEEERemainder(turn.X * share, 720),
        (float)Math.IEEERemainder(turn.Y * share, 720),
        (float)Math.IEEERemainder(turn.Z * share, 720));
}
