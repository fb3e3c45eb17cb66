using System.Numerics;
using Throng.Engine.Core;

namespace Throng.Engine.Physics;

/// <summary>
/// A shape of its object for the physics world, placed, turned and scaled with the object. Solid
/// colliders stop dynamic bodies; a trigger collider (a trigger volume) lets everything through and
/// reports what enters it. It takes part while it is enabled on an active object.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>A trigger volume: reports overlaps instead of stopping bodies.</summary>
    public bool isTrigger;

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 center;

    /// <summary>
    /// Layers this collider never meets, one bit each, on top of the layer matrix: no trigger
    /// notifications and no contacts with colliders on them. Queries still see it.
    /// </summary>
    public int excludeLayers;

    private PhysicsWorld? _world;

    // Bookkeeping of the physics world: the slot while registered, and a number that is new at
    // every registration, so that a pair seen before a collider left never matches after it came back.
    internal int Slot = -1;
    internal int Id;

    // The object's layer, kept here so that the world's sync reads the collider and not its object too.
    internal int ObjectLayer;

    internal override void OnObjectLayerChanged() => ObjectLayer = SceneObject.Layer;

    /// <summary>The nearest rigid body on this object or above it, if any.</summary>
    public Rigidbody? AttachedRigidbody => PhysicsWorld.FindBody(SceneObject);

    /// <summary>The world-space box around the shape, at the object's current placement.</summary>
    public Bounds Bounds
    {
        get
        {
            CurrentShape(out var b);
            return new Bounds((b.Min + b.Max) * 0.5f, b.Max - b.Min);
        }
    }

    /// <summary>The point of the shape nearest to <paramref name="position"/>; the position itself when inside.</summary>
    public Vector3 ClosestPoint(Vector3 position) => ShapeRay.ClosestPoint(CurrentShape(out _), position);

    /// <summary>Whether this collider's shape overlaps <paramref name="other"/>'s, at their current placements.</summary>
    public bool Overlaps(Collider other)
    {
        var a = CurrentShape(out var ba);
        var b = other.CurrentShape(out var bb);
        return ba.Meets(bb) && ShapeOverlap.Overlap(a, b);
    }

    /// <summary>The world shape for an object placed by <paramref name="localToWorld"/>.</summary>
    internal abstract void ComputeShape(in Matrix4x4 localToWorld, out WorldShape shape, out Aabb bounds);

    /// <summary>The fields the shape is made from besides the placement: the centre and up to four more numbers.</summary>
    internal abstract void ShapeInputs(out Vector3 center, out Vector4 extra);

    internal WorldShape CurrentShape(out Aabb bounds)
    {
        ComputeShape(Placement.LocalToWorld, out var s, out bounds);
        return s;
    }

    protected internal override void OnEnable()
    {
        ObjectLayer = SceneObject.Layer;
        _world = PhysicsWorld.Of(Runtime);
        _world.Register(this);
    }

    protected internal override void OnDisable()
    {
        _world?.Unregister(this);
    }

    /// <summary>The lengths of the matrix's three axes: the world scale, shear ignored.</summary>
    private protected static Vector3 AxisLengths(in Matrix4x4 m) => new(
        new Vector3(m.M11, m.M12, m.M13).Length(),
        new Vector3(m.M21, m.M22, m.M23).Length(),
        new Vector3(m.M31, m.M32, m.M33).Length());

    /// <summary>The length of the longest of the matrix's three axes, with one square root.</summary>
    private protected static float LongestAxis(in Matrix4x4 m) => MathF.Sqrt(MathF.Max(
        new Vector3(m.M11, m.M12, m.M13).LengthSquared(),
        MathF.Max(new Vector3(m.M21, m.M22, m.M23).LengthSquared(), new Vector3(m.M31, m.M32, m.M33).LengthSquared())));

    private protected static Vector3 AxisOf(in Matrix4x4 m, int axis) => axis switch
    {
        0 => new Vector3(m.M11, m.M12, m.M13),
        1 => new Vector3(m.M21, m.M22, m.M23),
        _ => new Vector3(m.M31, m.M32, m.M33),
    };
}
