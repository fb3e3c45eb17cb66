using System.Numerics;
using Throng.Engine.Core;

namespace Throng.Engine.Tweening;

/// <summary>
/// The tweens of a runtime, stepped at <see cref="FramePhase.Tweens"/> of every frame, and their
/// registry by target. A tween made during a frame, before or during this phase, first advances in
/// the next frame, so it runs its full duration from the moment it was made.
/// </summary>
public sealed class TweenWorld : IFrameSystem
{
    private readonly List<Tween> _tweens = new();

    private TweenWorld(Runtime runtime) => Runtime = runtime;

    /// <summary>The runtime's tweens, made and hooked into its tween phase on first use.</summary>
    public static TweenWorld Of(Runtime runtime) => runtime.GetOrAddService(static r =>
    {
        var world = new TweenWorld(r);
        r.AddSystem(FramePhase.Tweens, world);
        return world;
    });

    public Runtime Runtime { get; }

    private Ease _defaultEase = Easing.DefaultEase;

    /// <summary>The easing of this world's tweens that set none (out-quad unless changed); read when a tween is made.</summary>
    public Ease DefaultEase
    {
        get => _defaultEase;
        set => _defaultEase = value == Ease.Unset ? Easing.DefaultEase : value;
    }

    /// <summary>The share of the change at <paramref name="t"/> along <paramref name="ease"/>, <see cref="Ease.Unset"/> being this world's default.</summary>
    public float Evaluate(Ease ease, float t) => Easing.Evaluate(ease == Ease.Unset ? _defaultEase : ease, t);

    /// <summary>Tweens playing or waiting for their delay, not counting those inside sequences.</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _tweens.Count; i++)
                if (_tweens[i] is { IsActive: true, IsNested: false }) n++;
            return n;
        }
    }

    // ---- making tweens ----

    public Tweener<float> To(Func<float> getter, Action<float> setter, float endValue, float duration, object? target) =>
        Add(new Tweener<float>(getter, setter, endValue, duration, target));

    public Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration, object? target) =>
        Add(new Tweener<Vector2>(getter, setter, endValue, duration, target));

    public Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration, object? target) =>
        Add(new Tweener<Vector3>(getter, setter, endValue, duration, target));

    public Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color endValue, float duration, object? target) =>
        Add(new Tweener<Color>(getter, setter, endValue, duration, target));

    /// <summary>A rotation to Euler angles in degrees.</summary>
    public RotationTweener Rotate(Func<Quaternion> getter, Action<Quaternion> setter, Vector3 endEuler, float duration, object? target,
        RotateMode mode = RotateMode.Fast) =>
        Add(new RotationTweener(getter, setter, endEuler, null, duration, mode, target));

    /// <summary>A rotation to <paramref name="endRotation"/> the short way.</summary>
    public RotationTweener Rotate(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion endRotation, float duration, object? target) =>
        Add(new RotationTweener(getter, setter, default, endRotation, duration, RotateMode.Fast, target));

    public PunchTweener Punch(Func<Vector3> getter, Action<Vector3> setter, Vector3 punch, float duration, int vibrato, float elasticity, object? target) =>
        Add(new PunchTweener(getter, setter, punch, duration, vibrato, elasticity, target));

    /// <summary>A punch of a rotation by <paramref name="punchEuler"/> degrees about its own axes.</summary>
    public PunchTweener PunchRotation(Func<Quaternion> getter, Action<Quaternion> setter, Vector3 punchEuler, float duration, int vibrato, float elasticity, object? target) =>
        Add(new PunchTweener(getter, setter, punchEuler, duration, vibrato, elasticity, target));

    public Sequence Sequence(object? target = null) => Add(new Sequence(target));

    private T Add<T>(T tween) where T : Tween
    {
        tween.World = this;
        if (tween.Ease == Ease.Unset) tween.Ease = _defaultEase;
        tween.BornFrame = Runtime.InFrame ? Runtime.Time.FrameCount : -1;
        _tweens.Add(tween);
        return tween;
    }

    // ---- the registry ----

    /// <summary>
    /// Stops every tween of <paramref name="target"/> (a sequence holding one stops whole; a scene
    /// object and its placement are one target). Without
    /// <paramref name="complete"/> none completes; with it each first jumps to its end and completes.
    /// </summary>
    /// <returns>How many tweens were stopped.</returns>
    public int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        int killed = 0;
        // Tweens made by the callbacks of those being stopped are left alone.
        int n = _tweens.Count;
        for (int i = 0; i < n; i++)
        {
            var t = _tweens[i];
            if (t.IsNested || !t.IsActive || !t.HasTarget(target)) continue;
            t.Kill(complete);
            killed++;
        }
        return killed;
    }

    /// <summary>Stops every tween; see <see cref="Kill(object, bool)"/>.</summary>
    public int KillAll(bool complete = false)
    {
        int killed = 0;
        int n = _tweens.Count;
        for (int i = 0; i < n; i++)
        {
            var t = _tweens[i];
            if (t.IsNested || !t.IsActive) continue;
            t.Kill(complete);
            killed++;
        }
        return killed;
    }

    /// <summary>True while a tween of <paramref name="target"/> plays or waits for its delay.</summary>
    public bool IsTweening(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (!t.IsNested && t.IsActive && t.HasTarget(target)) return true;
        }
        return false;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with the live tweens of <paramref name="target"/>.</summary>
    public void TweensOf(object target, List<Tween> results)
    {
        results.Clear();
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (!t.IsNested && t.IsActive && t.HasTarget(target)) results.Add(t);
        }
    }

    void IFrameSystem.Step(Runtime runtime, FramePhase phase)
    {
        float scaled = runtime.Time.FrameDeltaTime;
        float unscaled = runtime.Time.UnscaledDeltaTime;
        long frame = runtime.Time.FrameCount;
        // Tweens added by callbacks during the loop land at the end and wait for the next frame.
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.IsNested || t.BornFrame == frame) continue;
            t.Advance(t.IsUnscaled ? unscaled : scaled);
        }
        int kept = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.IsNested || !t.IsActive) continue;
            _tweens[kept++] = t;
        }
        _tweens.RemoveRange(kept, _tweens.Count - kept);
    }
}
