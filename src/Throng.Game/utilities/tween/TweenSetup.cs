using Throng.Engine.Core;
using Throng.Engine.Tweening;

namespace Utilities.Tween;

/// <summary>Designer-set timing of one tween: duration and delay in seconds and the easing curve.</summary>
[DesignerRecord]
public sealed class TweenSetup
{
    [Designer] private float duration;
    [Designer] private float delay;
    [Designer] private Ease ease = Ease.Unset;

    public TweenSetup()
    {
    }

    public TweenSetup(float duration, float delay, Ease ease)
    {
        this.duration = duration;
        this.delay = delay;
        this.ease = ease;
    }

    public float Duration => duration;

    public float Delay => delay;

    public Ease Ease => ease;
}
