/*
 * Each enabling schedules one ray straight down, and where it hits, a copy of the decal template
 * grows from nothing.
 */
using System.Numerics;
using Throng.Engine.Core;
using Throng.Engine.Physics;
using Throng.Engine.Tweening;

namespace VisualEffects;

/// <summary>The blast's visual effect (a particle burst on its object); shortly after it appears it drops a scorch decal on the ground below.</summary>
public class ExplodeEffect : Component
{
    public SceneObject? decalTemplate;
    public float decalSpawnDelay = 0.25f;
    public float decalScaleDuration = 0.12f;
    public Vector3 decalOffset = new(0f, 0.1f, 0f);
    public bool decalRelativeScale;
    public float decalScaleMultiplier = 1f;
    public int groundLayer;
    public float raycastRange = 10f;

    /// <summary>
    /// ItemExplosive moves and scales the effect after instantiating it; the delay lets the ray and
    /// the relative size read those values.
    /// </summary>
    protected override void OnEnable() => CallLater(nameof(InstantiateDecal), decalSpawnDelay);

    private void InstantiateDecal()
    {
        if (decalTemplate is null || decalTemplate.IsDestroyed) return;
        if (!PhysicsWorld.Of(Runtime).Raycast(Placement.Position, -Vector3.UnitY, out var hit, raycastRange, groundLayer)) return;
        var decal = Instantiate(decalTemplate, SceneObject.Parent, keepWorldPlacement: false);
        decal.Placement.Position = hit.Point + decalOffset;
        decal.Placement.LocalScale = Vector3.Zero;
        // The relative size follows the effect's own scale: a bomb of radius 5 sets that to 2.5,
        // so a multiplier of 1 gives 2.5 per axis.
        var target = decalRelativeScale ? Placement.LocalScale * decalScaleMultiplier : decalTemplate.Placement.LocalScale;
        decal.Placement.ScaleTo(target, decalScaleDuration);
    }
}
