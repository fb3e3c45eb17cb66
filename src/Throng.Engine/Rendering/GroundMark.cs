using Throng.Engine.Core;

namespace Throng.Engine.Rendering;

/// <summary>
/// Marks the <see cref="MeshRenderer"/> beside it as a mark lying on the ground (a scorch, a stain):
/// drawn after the ground and the shadows, without hiding what is drawn after it, a hair above
/// the surface so it never flickers, and round with a soft edge whatever its flat mesh (a quad or
/// a disc on the object's XY plane, a plane on its XZ plane).
/// </summary>
public sealed class GroundMark : Component
{
    /// <summary>Part of the radius over which the edge fades, 0 (sharp) to 1 (fades from the centre).</summary>
    public float softness = 0.4f;

    /// <summary>How ragged the outline is, 0 (round) to 1 (a splat); each mark gets its own shape.</summary>
    public float raggedness;

    protected internal override void OnEnable()
    {
        if (GetComponent<MeshRenderer>() is { } r) r.GroundMark = this;
    }

    protected internal override void OnDisable()
    {
        if (GetComponent<MeshRenderer>() is { } r && ReferenceEquals(r.GroundMark, this)) r.GroundMark = null;
    }
}
