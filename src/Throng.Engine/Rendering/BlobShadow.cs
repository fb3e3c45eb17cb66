using System.Numerics;
using Throng.Engine.Core;

namespace Throng.Engine.Rendering;

/// <summary>
/// A soft round shadow on the ground straight below its object, for casters that are not fighters
/// (fighters' figures cast their own): a swinging hammer, a blade, a bomb. It grows with the
/// object's horizontal scale and fades as the object rises above <see cref="groundHeight"/>.
/// </summary>
public sealed class BlobShadow : Component
{
    /// <summary>Radius on the ground, world units, before the object's scale.</summary>
    public float radius = 0.5f;

    /// <summary>Darkness relative to the environment's shadow strength, 0 to 1.</summary>
    public float opacity = 1f;

    /// <summary>World height of the ground the shadow falls on.</summary>
    public float groundHeight;

    /// <summary>Height above the ground, world units, at which the shadow has faded out; 0 never fades.</summary>
    public float fadeHeight = 6f;

    /// <summary>Where the shadow lies and how big and dark it is now; darkness 0 draws nothing.</summary>
    public (Vector3 Centre, float RadiusX, float RadiusZ, float Darkness) Shape()
    {
        var p = Placement.Position;
        var s = Placement.LossyScale;
        float height = p.Y - groundHeight;
        float fade = fadeHeight > 0 ? Math.Clamp(1f - height / fadeHeight, 0f, 1f) : 1f;
        if (height < -0.05f) fade = 0f; // below its ground (fallen through): no shadow
        // A shadow cast from higher up spreads a little and lightens.
        float spread = 1f + 0.25f * (1f - fade);
        return (new Vector3(p.X, groundHeight, p.Z), radius * MathF.Abs(s.X) * spread, radius * MathF.Abs(s.Z) * spread, Math.Clamp(opacity, 0f, 1f) * fade);
    }

    protected internal override void OnEnable() => RenderWorld.Of(Runtime).Add(this);

    protected internal override void OnDisable() => RenderWorld.Of(Runtime).Remove(this);
}
