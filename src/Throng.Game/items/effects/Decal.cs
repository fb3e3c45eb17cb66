/*
 * Fades the object's material out once, starting on its first frame, then deactivates the object.
 */
using System.Numerics;
using Throng.Engine.Core;
using Throng.Engine.Rendering;
using Throng.Engine.Tweening;

namespace VisualEffects;

/// <summary>A scorch mark: it waits a random lifetime, fades out and then deactivates itself.</summary>
public class Decal : Component
{
    public Vector2 minMaxLifeTime = new(0.25f, 0.5f);
    public float fadeDuration = 1f;
    private Renderer? _renderer;

    protected override void OnCreate() => _renderer = GetComponent<Renderer>();

    protected override void OnFirstFrame()
    {
        // With the defaults the mark holds for 0.25 to 0.5 s and fades for 1 s, so it hides after
        // 1.25 to 1.5 s.
        float lifeTime = Runtime.Random.Range(minMaxLifeTime.X, minMaxLifeTime.Y);
        if (_renderer is null) return;
        var material = _renderer.Material;
        TweenWorld.Of(Runtime).To(() => material.color.A, a => material.color = material.color.WithAlpha(a), 0f, fadeDuration, material)
            .SetDelay(lifeTime).OnComplete(Hide);
    }

    /// <summary>
    /// The fade was started with the material as its last argument, so the same material finds and
    /// stops it here.
    /// </summary>
    protected override void OnDisable()
    {
        if (_renderer is not null && TweenWorld.Of(Runtime).IsTweening(_renderer.Material)) TweenWorld.Of(Runtime).Kill(_renderer.Material);
    }

    private void Hide() => SceneObject.SetActive(false);
}
