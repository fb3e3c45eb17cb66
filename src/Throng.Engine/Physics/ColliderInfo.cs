using System.Numerics;

namespace Throng.Engine.Physics;

/// <summary>
/// What the pair search reads of a collider slot: its bounds, layer, trigger flag, pairing group,
/// body, the next slot of its body and, for spheres and capsules, the whole shape.
/// </summary>
internal struct ColliderInfo
{
    public Aabb Bounds;

    /// <summary>Core segment and radius of a sphere or capsule (see <see cref="WorldShape"/>).</summary>
    public Vector3 P0;
    public Vector3 P1;
    public float Radius;

    /// <summary>The next collider slot of the same body, or -1.</summary>
    public int Next;

    /// <summary>The collider's registration number, so that pairs are keyed without touching the collider.</summary>
    public int Id;

    /// <summary>The pairing group (see <see cref="PairGrid"/>) and the key it was found by.</summary>
    public long GroupKey;
    public int Group;

    /// <summary>The slot of the collider's rigid body plus one, or 0 without one.</summary>
    public int Body;

    public ShapeKind Kind;

    /// <summary>The physics layer, 0 to 31.</summary>
    public byte Layer;

    public bool Trigger;

    /// <summary>False once the slot's collider has left.</summary>
    public bool Live;

    /// <summary>Whether the last full sync put the slot in its body's list (<see cref="Next"/>); not for colliders enabled since.</summary>
    public bool Listed;
}
