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

    /// <summary>Whether the slot's shape was made from the placement at <see cref="Version"/> and these fields.</summary>
    public bool ShapeCurrent;
    public int Version;
    public Vector3 Center;
    public Vector4 Extra;
}
