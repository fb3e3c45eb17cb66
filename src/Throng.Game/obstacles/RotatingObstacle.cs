using System.Numerics;
using Obstacles.Base;
using Throng.Engine.Tweening;
using Utilities.Tween;

namespace Obstacles;

/// <summary>A body that keeps turning by <see cref="targetRotation"/> per loop, for ever.</summary>
public class RotatingObstacle : Obstacle
{
    public Vector3 targetRotation;
    public TweenSetup rotation = new();

    protected override void OnEnable()
    {
        base.OnEnable();
        if (model is null) return;
        TweenUtility.LocalRotate(model, targetRotation, rotation.Duration, RotateMode.FastBeyond360, rotation.Delay, rotation.Ease,
            isRelative: true, loopCount: -1, LoopType.Incremental);
    }
}
