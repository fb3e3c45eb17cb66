using System.Numerics;
using Throng.Engine.Core;
using Throng.Engine.Tweening;

namespace Utilities.Tween;

/// <summary>
/// Starts the two motions the obstacles use, moving to a local position and turning to local Euler
/// angles, each fully set up from its arguments. Callers never hold the tween: they stop it later
/// through its target, the placement.
/// </summary>
public static class TweenUtility
{
    /// <summary>Tweens the local position of <paramref name="t"/> to <paramref name="target"/> (an offset from where it begins when relative).</summary>
    public static void LocalMove(Placement t, Vector3 target, float duration, float delay, Ease ease, bool isRelative = false,
        Action? onStart = null, Action? onComplete = null, Action? onUpdate = null)
    {
        var callbacks = new Callbacks(onStart, onComplete, onUpdate);
        var tween = t.LocalMoveTo(target, duration).SetDelay(delay).SetEase(ease).SetRelative(isRelative);
        callbacks.Attach(tween);
    }

    /// <summary>Tweens the local rotation of <paramref name="t"/> to Euler angles in degrees, the shortest way.</summary>
    public static void LocalRotate(Placement t, Vector3 target, float duration, float delay, Ease ease, bool isRelative = false,
        Action? onStart = null, Action? onComplete = null, Action? onUpdate = null)
    {
        var callbacks = new Callbacks(onStart, onComplete, onUpdate);
        var tween = t.LocalRotateTo(target, duration, RotateMode.Fast).SetDelay(delay).SetEase(ease).SetRelative(isRelative);
        callbacks.Attach(tween);
    }

    /// <summary>Tweens the local rotation of <paramref name="t"/> in <paramref name="rotateMode"/>, <paramref name="loopCount"/> times (-1: for ever).</summary>
    public static void LocalRotate(Placement t, Vector3 target, float duration, RotateMode rotateMode, float delay, Ease ease, bool isRelative,
        int loopCount, LoopType loopType, Action? onStart = null, Action? onComplete = null, Action? onUpdate = null)
    {
        var callbacks = new Callbacks(onStart, onComplete, onUpdate);
        var tween = t.LocalRotateTo(target, duration, rotateMode).SetDelay(delay).SetEase(ease).SetRelative(isRelative)
            .SetLoops(loopCount, loopType);
        callbacks.Attach(tween);
    }

    // The callbacks of one call; the tween keeps it alive through the forwarding methods it is given.
    private sealed class Callbacks(Action? onStart, Action? onComplete, Action? onUpdate)
    {
        public void Attach(Throng.Engine.Tweening.Tween tween) => tween.OnStart(Start).OnComplete(Complete).OnUpdate(Update);

        private void Start() => onStart?.Invoke();

        private void Complete() => onComplete?.Invoke();

        private void Update() => onUpdate?.Invoke();
    }
}
