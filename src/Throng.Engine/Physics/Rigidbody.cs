using System.Numerics;
using Throng.Engine.Core;

namespace Throng.Engine.Physics;

/// <summary>
/// The physics body of an object. A kinematic body follows its object's placement; a dynamic body is
/// moved by the physics world (gravity, velocity, forces) and stopped by solid colliders, and it moves
/// its object in world space even when the object has a parent that stays where it is. The colliders
/// on the object and below it (down to the next body) belong to it.
/// </summary>
public sealed class Rigidbody : Component
{
    public float mass = 1f;

    /// <summary>Follows the placement; neither gravity nor forces move it.</summary>
    public bool isKinematic;

    public bool useGravity = true;

    /// <summary>Slows the velocity by this fraction per second.</summary>
    public float drag;

    /// <summary>Slows the spin by this fraction per second.</summary>
    public float angularDrag = 0.05f;

    /// <summary>Offset of the centre of mass from the object's position, in its local space.</summary>
    public Vector3 centerOfMass;

    private PhysicsWorld? _world;
    private Vector3 _pendingAcceleration;

    // The world pose the physics world last gave the object, and the local pose that produced, so
    // that moves by anyone else (a teleport) are taken over instead of overwritten.
    internal bool HasPose;
    internal Vector3 PosePosition;
    internal Quaternion PoseRotation;
    internal Vector3 WrittenLocalPosition;
    internal Quaternion WrittenLocalRotation;

    // Set while the object cannot hold the body's pose (a parent scaled to nothing): the pose lives
    // on in the physics world, and the colliders on the object are placed from it.
    internal bool PoseDetached;
    internal int Slot = -1;

    /// <summary>Metres per second in world space; only a dynamic body moves by it.</summary>
    public Vector3 Velocity { get; set; }

    /// <summary>Radians per second about world axes.</summary>
    public Vector3 AngularVelocity { get; set; }

    public bool IsDynamic => !isKinematic;

    /// <summary>
    /// The body's world position: its object's, or the pose the physics world keeps for the body while
    /// the object cannot hold it (under a parent scaled to nothing).
    /// </summary>
    public Vector3 Position => PoseDetached ? PosePosition : Placement.Position;

    /// <summary>The centre of mass in world space.</summary>
    public Vector3 WorldCenterOfMass => Placement.TransformPoint(centerOfMass);

    internal float InverseMass => mass > 1e-6f ? 1f / mass : 1e6f;

    /// <summary>Adds a force, acceleration, impulse or velocity change (ignored by a kinematic body).</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic || !IsFinite(force)) return;
        switch (mode)
        {
            case ForceMode.Force: _pendingAcceleration += force * InverseMass; break;
            case ForceMode.Acceleration: _pendingAcceleration += force; break;
            case ForceMode.Impulse: Velocity += force * InverseMass; break;
            default: Velocity += force; break;
        }
    }

    /// <summary>
    /// Pushes the body away from <paramref name="explosionPosition"/> lowered by
    /// <paramref name="upwardsModifier"/> (which throws it upward): full strength at the centre,
    /// falling linearly to nothing at <paramref name="explosionRadius"/>, measured from the centre to
    /// the body's centre of mass. A radius of 0 or less reaches any distance at full strength. The
    /// body also starts to tumble.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius,
        float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic) return;
        var com = WorldCenterOfMass;
        float distance = Vector3.Distance(com, explosionPosition);
        float falloff = 1f;
        if (explosionRadius > 0f)
        {
            if (distance >= explosionRadius) return;
            falloff = 1f - distance / explosionRadius;
        }
        var from = explosionPosition - Vector3.UnitY * upwardsModifier;
        var dir = com - from;
        float len = dir.Length();
        dir = len > 1e-6f ? dir / len : Vector3.UnitY;
        var force = dir * (explosionForce * falloff);
        AddForce(force, mode);
        // Spin about the horizontal axis across the push, as if hit low on one side.
        var change = VelocityChangeOf(force, mode);
        AngularVelocity += Vector3.Cross(Vector3.UnitY, new Vector3(change.X, 0f, change.Z)) * TumblePerSpeed;
    }

    /// <summary>Radians per second of tumble per metre per second of sideways push from an explosion.</summary>
    private const float TumblePerSpeed = 2f;

    private Vector3 VelocityChangeOf(Vector3 force, ForceMode mode) => mode switch
    {
        ForceMode.Force => force * InverseMass * Time.FixedDeltaTime,
        ForceMode.Acceleration => force * Time.FixedDeltaTime,
        ForceMode.Impulse => force * InverseMass,
        _ => force,
    };

    /// <summary>The accelerations added since the last physics step, taken once by the step.</summary>
    internal Vector3 TakePendingAcceleration()
    {
        var a = _pendingAcceleration;
        _pendingAcceleration = Vector3.Zero;
        return a;
    }

    protected internal override void OnEnable()
    {
        _world = PhysicsWorld.Of(Runtime);
        _world.Register(this);
    }

    protected internal override void OnDisable()
    {
        _world?.Unregister(this);
        HasPose = false;
        PoseDetached = false;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
