using System.Numerics;
using Throng.Engine.Core;

namespace Throng.Engine.Physics;

/// <summary>
/// What the world keeps of a collider slot between steps, beside the slot, so that the sync reads the
/// collider's object, its placement and this record side by side instead of one through the other:
/// the body found at the last look-up and what that look-up depended on (the world's body
/// registrations and the chain of parents), and what the stored shape was made from.
/// </summary>
internal struct SlotRecord
{
    public SceneObject Object;
    public Placement Placement;

    public Rigidbody? Body;
    public int BodyEpoch;
    public long HierarchyStamp;

    /// <summary>The body's slot (-1 without one) and that slot's registration count at the look-up: a body that left shows by the count alone.</summary>
    public int BodySlot;
    public int BodyGeneration;

    /// <summary>Whether the body sits on the collider's own object (its pose then places the shape when detached).</summary>
    public bool OnBodyObject;

    /// <summary>Whether the slot's shape was made from the placement at <see cref="Version"/> (its world stamp) and these fields.</summary>
    public bool ShapeCurrent;
    public long Version;
    public Vector3 Center;
    public Vector4 Extra;

    /// <summary>
    /// The placement's own stamp when its local values were last looked at, and whether they were an
    /// offset alone (and which): the shape is then placed from the parent's matrix, and the
    /// placement's own world matrix is left for whoever reads it.
    /// </summary>
    public long LocalStamp;
    public bool OffsetOnly;
    public Vector3 Offset;
}
