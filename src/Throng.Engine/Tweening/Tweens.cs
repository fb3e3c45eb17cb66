using System.Numerics;
using Throng.Engine.Core;

namespace Throng.Engine.Tweening;

/// <summary>The tweens of the runtime of this thread: making them, the registry by target and the default easing.</summary>
public static class Tweens
{
    /// <summary>The easing of the current runtime's tweens that set none (out-quad unless changed; out-quad with no runtime).</summary>
    public static Ease DefaultEase
    {
        get => Runtime.Current is { } runtime ? TweenWorld.Of(runtime).DefaultEase : Ease.OutQuad;
        set => World.DefaultEase = value;
    }

    /// <summary>The tween world of <see cref="Runtime.Current"/>.</summary>
    public static TweenWorld World => TweenWorld.Of(Runtime.Current ?? throw new InvalidOperationException("No runtime is running on this thread."));

    public static Tweener<float> To(Func<float> getter, Action<float> setter, float endValue, float duration, object? target) =>
        World.To(getter, setter, endValue, duration, target);

    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration, object? target) =>
        World.To(getter, setter, endValue, duration, target);

    public static Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration, object? target) =>
        World.To(getter, setter, endValue, duration, target);

    public static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color endValue, float duration, object? target) =>
        World.To(getter, setter, endValue, duration, target);

    public static RotationTweener Rotate(Func<Quaternion> getter, Action<Quaternion> setter, Vector3 endEuler, float duration, object? target,
        RotateMode mode = RotateMode.Fast) =>
        World.Rotate(getter, setter, endEuler, duration, target, mode);

    public static PunchTweener Punch(Func<Vector3> getter, Action<Vector3> setter, Vector3 punch, float duration, int vibrato, float elasticity, object? target) =>
        World.Punch(getter, setter, punch, duration, vibrato, elasticity, target);

    public static Sequence Sequence(object? target = null) => World.Sequence(target);

    /// <summary>Stops the tweens of <paramref name="target"/>; they complete only if <paramref name="complete"/>.</summary>
    public static int Kill(object target, bool complete = false) => World.Kill(target, complete);

    public static int KillAll(bool complete = false) => World.KillAll(complete);

    public static bool IsTweening(object target) => World.IsTweening(target);
}
