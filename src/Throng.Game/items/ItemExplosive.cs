using System.Numerics;
using Characters.Base;
using Items.Base;
using Throng.Engine.Core;
using Throng.Engine.Physics;
using Throng.Engine.Rendering;
using Throng.Engine.Tweening;
using Utilities.Debug.Base;
using VisualEffects;

namespace Items;

/// <summary>
/// A bomb. Used once, it throws every physics body within <see cref="explosionRadius"/> of its model,
/// hands the fighters among them to their explosion handling, hides its model, fades its area
/// indicator and spawns its explosion effect.
/// </summary>
public partial class ItemExplosive : ItemBase
{
    public SceneObject? model;
    public Placement? areaIndicator;
    public ExplodeEffect? effect;
    public Vector3 effectOffset = new(0f, 0.5f, 0f);
    public float explosionRadius = 5f;
    public float explosionForce = 100f;
    public float upwardForce = 400f;
    private bool _isTriggered;

    /// <summary>How long a bomb's edge marker flashes after its blast.</summary>
    public const float BlastFlashSeconds = 1.6f;
    private readonly List<Collider> _inRange = new();

    public bool IsTriggered => _isTriggered;

    /// <summary>Shows the blast's reach, whether or not the bomb is picked out: a red wire sphere around the item.</summary>
    public void DrawGizmos(MarkerDrawer gizmos)
    {
        gizmos.Color = new Color(1f, 0f, 0f, 1f);
        gizmos.Matrix = Matrix4x4.Identity;
        gizmos.DrawWireSphere(Placement.Position, explosionRadius);
    }

    protected override void OnFirstFrame() => FitReach();

    /// <summary>The radius of the dashed ring that marks the blast's reach, in its own units.</summary>
    public const float DashRingRadius = 2.85f;

    // The area indicator (a disc in its local x-y plane) and the dashed ring cover exactly the blast's
    // reach on the ground, whatever the bomb's own scale: the reach is in world units.
    private void FitReach()
    {
        if (areaIndicator is not null && areaIndicator.SceneObject.Parent is { } parent)
        {
            var s = parent.Placement.LossyScale;
            areaIndicator.LocalScale = new Vector3(2f * explosionRadius / MathF.Max(1e-3f, s.X), 2f * explosionRadius / MathF.Max(1e-3f, s.Z), 1f);
        }
        if (model?.FindDescendant("Warning") is { } ring && ring.Parent is { } holder)
        {
            float k = explosionRadius / (DashRingRadius * MathF.Max(1e-3f, holder.Placement.LossyScale.X));
            ring.Placement.LocalScale = new Vector3(k, 1f, k);
        }
    }

    public override void Use()
    {
        if (_isTriggered) return;
        _isTriggered = true;
        Explode();
    }

    private void Explode()
    {
        bool hasModel = model is not null && !model.IsDestroyed;
        var c = hasModel ? model!.Placement.Position : Placement.Position;
        Sounds.SoundCue.PlayAt(Runtime, Sounds.SoundNames.Blast, c);
        // Seen wherever the camera is: off the screen its marker flashes at the edge.
        GetComponent<UI.Markers.EdgeMarker>()?.Flash(BlastFlashSeconds, Color.White);
        PhysicsWorld.Of(Runtime).OverlapSphere(c, explosionRadius, PhysicsWorld.AllLayers, _inRange);
        for (int i = 0; i < _inRange.Count; i++)
        {
            var collider = _inRange[i];
            if (collider.IsDestroyed) continue;
            // Only a body on the collider's own object: one above it does not count.
            var body = collider.GetComponent<Rigidbody>();
            if (body is null) continue;
            var interaction = body.GetComponentInParent<CharacterInteraction>();
            if (interaction is not null) interaction.Explode(explosionForce, c, explosionRadius, upwardForce);
            else body.AddExplosionForce(explosionForce, c, explosionRadius, upwardForce);
        }
        _inRange.Clear();

        if (hasModel) model!.SetActive(false);
        if (areaIndicator is not null && !areaIndicator.SceneObject.IsDestroyed)
        {
            areaIndicator.ScaleTo(new Vector3(0.5f), 0.5f).SetRelative();
            var renderer = areaIndicator.SceneObject.GetComponent<Renderer>();
            if (renderer is not null)
            {
                var material = renderer.Material;
                TweenWorld.Of(Runtime).To(() => material.color.A, a => material.color = material.color.WithAlpha(a), 0f, 0.5f, material);
            }
        }
        if (effect is not null && !effect.IsDestroyed)
        {
            var spawned = Instantiate(effect.SceneObject, SceneObject, keepWorldPlacement: false);
            var local = hasModel ? model!.Placement.LocalPosition : Vector3.Zero;
            spawned.Placement.LocalPosition = local + effectOffset;
            float half = explosionRadius / 2f;
            spawned.Placement.LocalScale = new Vector3(half, half, half);
        }
    }
}
