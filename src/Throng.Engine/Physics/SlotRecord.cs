using System.Numerics;
using Throng.Engine.Core;

namespace Throng.Engine.Physics;

/// <summary>
/// What the world keeps of a collider slot between steps, beside the slot, so that a step reads as
/// few objects as it can: what it last read of the collider's placement (through the parent's
/// stamps it sees whether that is still so without reading the placement), the body found at the
/// last look-up and what that look-up depended on, and what the stored shape was made from.
/// </summary>
internal struct SlotRecord
{
    public SceneObject Object;
    public Placement Placement;

    /// <summary>
    /// The placement's parent as last read, and that parent's child and hierarchy stamps then: while
    /// both are the same, the placement's own values, its parent and its hierarchy stamp are too.
    /// </summary>
    public Placement? Above;
    public long AboveChildStamp;
    public long AboveHierarchyStamp;

    /// <summary>The placement's own stamp and hierarchy stamp as last read.</summary>
    public long OwnStamp;
    public long PlacementHierarchyStamp;

    /// <summary>Whether the placement is a child only offset from its parent, and by what: the shape is then placed from the parent's matrix.</summary>
    public bool OffsetOnly;
    public Vector3 Offset;

    public Rigidbody? Body;
    public int BodyEpoch;
    public long BodyHierarchyStamp;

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
}
