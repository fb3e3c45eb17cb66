using Throng.Engine.Core;

namespace Throng.Engine.Rendering;

/// <summary>
/// Marks the <see cref="MeshRenderer"/> beside it as walkable ground: it is drawn in the ground
/// tint of the environment shown (<see cref="EnvironmentLook.groundTint"/>) and with faint tiles,
/// so that movement reads on a plain floor. A level's grounds carry it; bridges and props do not.
/// </summary>
public sealed class GroundSurface : Component
{
    /// <summary>0 keeps the material's own colour; 1 takes the environment's ground tint.</summary>
    public float tintAmount = 1f;

    /// <summary>Side of one tile, world units; 0 for a plain surface.</summary>
    public float tileSize = 2f;

    /// <summary>The colour drawn for a material colour under a ground tint (the tint's alpha is ignored).</summary>
    public Color Tinted(Color own, Color tint)
    {
        float t = Math.Clamp(tintAmount, 0f, 1f);
        return new Color(own.R + (tint.R - own.R) * t, own.G + (tint.G - own.G) * t, own.B + (tint.B - own.B) * t, own.A);
    }

    protected internal override void OnEnable()
    {
        if (GetComponent<MeshRenderer>() is { } r) r.GroundSurface = this;
    }

    protected internal override void OnDisable()
    {
        if (GetComponent<MeshRenderer>() is { } r && ReferenceEquals(r.GroundSurface, this)) r.GroundSurface = null;
    }
}
