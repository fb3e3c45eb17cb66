using System.Numerics;
using Throng.Engine.Core;
using Throng.Engine.Rendering;
using Throng.Engine.Tweening;
using Utilities;

namespace Items;

/// <summary>
/// One beat of an effect: its object grows from <see cref="fromScale"/> to <see cref="toScale"/> while
/// its renderer fades out, then it switches itself off. Flashes, fireballs, shockwave rings and dust
/// puffs are made of these; <see cref="shake"/> shakes the screen as it starts.
/// </summary>
public class EffectPulse : Component
{
    public Vector3 fromScale = new(0.2f);
    public Vector3 toScale = Vector3.One;
    public float duration = 0.3f;
    public float delay;
    public Ease ease = Ease.OutQuad;

    /// <summary>How strong the screen shake at its start is, in world units; 0 shakes nothing.</summary>
    public float shake;

    public float shakeDuration = 0.25f;

    /// <summary>
    /// The effect's reach, in the object's own units (times its scale): where a sphere that big reaches off
    /// screen as it starts, the camera leans a little toward it for <see cref="leanDuration"/>; 0 leans never.
    /// </summary>
    public float keepInView;

    public float leanDuration = 0.9f;

    private Renderer? _renderer;
    private float _alpha = 1f;

    protected override void OnCreate()
    {
        _renderer = GetComponent<Renderer>();
        if (_renderer is not null) _alpha = _renderer.Color.A;
    }

    protected override void OnEnable()
    {
        Placement.LocalScale = fromScale;
        if (_renderer is not null) _renderer.Color = _renderer.Color.WithAlpha(delay > 0f ? 0f : _alpha);
        if (delay > 0f) CallLater(nameof(Play), delay);
        else Play();
    }

    protected override void OnDestroy()
    {
        TweenWorld.Of(Runtime).Kill(Placement);
        if (_renderer is not null) TweenWorld.Of(Runtime).Kill(_renderer);
    }

    /// <summary>Plays an effect object again from its start: every pulse and particle burst under it.</summary>
    public static void Replay(SceneObject? effect)
    {
        if (effect is null || effect.IsDestroyed) return;
        effect.SetActive(false);
        effect.SetActive(true);
        foreach (var pulse in effect.GetComponentsInChildren<EffectPulse>(includeInactive: true))
            if (!pulse.SceneObject.ActiveSelf) pulse.SceneObject.SetActive(true);
    }

    public void Play()
    {
        if (shake > 0f) ScreenShake.Of(Runtime).Add(shake, shakeDuration);
        if (keepInView > 0f)
        {
            var scale = Placement.LossyScale;
            float reach = keepInView * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z));
            ScreenShake.Of(Runtime).Lean(Placement.Position, reach, leanDuration);
        }
        Placement.LocalScale = fromScale;
        Placement.ScaleTo(toScale, duration).SetEase(ease);
        var renderer = _renderer;
        if (renderer is null) return;
        renderer.Color = renderer.Color.WithAlpha(_alpha);
        TweenWorld.Of(Runtime).To(() => renderer.Color.A, a => renderer.Color = renderer.Color.WithAlpha(a), 0f, duration, renderer)
            .SetEase(Ease.InQuad).OnComplete(() => { if (!SceneObject.IsDestroyed) SceneObject.SetActive(false); });
    }
}
