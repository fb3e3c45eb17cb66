using System.Numerics;
using Obstacles.Base;
using Throng.Engine.Core;
using Throng.Engine.Tweening;
using Utilities.Tween;

namespace Obstacles;

/// <summary>
/// A blade that sweeps from side to side (its model between local x = a and -a) while its pivot
/// spins half a turn per loop about its local z axis.
/// </summary>
public class MovingBladeObstacle : Obstacle
{
    public Placement? pivot;
    public TweenSetup movement = new();
    public TweenSetup rotation = new();
    private float _targetPosX;
    private readonly float _targetRotation = 180f;
    // Made once: a method group would make a new delegate for every sweep.
    private Action? _onMoveCompleted;
    // The next pass through the middle (NaN: passed), and when to say so (NaN: said).
    private double _strikeAt = double.NaN, _warnAt = double.NaN;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (model is not null) _targetPosX = model.LocalPosition.X;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Move();
        Rotate();
    }

    // The spin runs on the pivot, which the base step does not stop unless it is the model; left
    // running, enabling the blade again would start a second endless spin on top of it.
    protected override void OnDisable()
    {
        base.OnDisable();
        if (pivot is not null && !pivot.SceneObject.IsDestroyed && pivot.IsTweening()) pivot.KillTweens();
    }

    private void Move()
    {
        if (model is null) return;
        _targetPosX = -_targetPosX;
        var current = model.LocalPosition;
        // Its strike: the blade through the middle of its way.
        _strikeAt = Time.Time + Math.Max(0f, movement.Delay + movement.Duration / 2f);
        _warnAt = _strikeAt - HazardWarnings.LeadSeconds;
        WarnWhenDue();
        TweenUtility.LocalMove(model, new Vector3(_targetPosX, current.Y, current.Z), movement.Duration, movement.Delay, movement.Ease,
            onComplete: _onMoveCompleted ??= OnMoveCompleted);
    }

    private void OnMoveCompleted() => Move();

    protected override void OnUpdate() => WarnWhenDue();

    private void WarnWhenDue()
    {
        double now = Time.Time;
        if (!double.IsNaN(_warnAt) && now >= _warnAt - 1e-6)
        {
            _warnAt = double.NaN;
            HazardWarnings.Of(Runtime).Warn(this, (float)(_strikeAt - now));
        }
        if (double.IsNaN(_warnAt) && !double.IsNaN(_strikeAt) && now >= _strikeAt - 1e-6)
        {
            _strikeAt = double.NaN;
            HazardWarnings.Of(Runtime).Strike(this);
        }
    }

    private void Rotate()
    {
        if (pivot is null) return;
        TweenUtility.LocalRotate(pivot, new Vector3(0f, 0f, _targetRotation), rotation.Duration, RotateMode.FastBeyond360, rotation.Delay,
            rotation.Ease, isRelative: true, loopCount: -1, LoopType.Incremental);
    }
}
