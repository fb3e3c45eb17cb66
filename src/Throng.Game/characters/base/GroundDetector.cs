/*
 * Casts a short ray down from three points each frame and reports ground when at least one hits.
 */
using System.Numerics;
using Throng.Engine.Core;
using Throng.Engine.Physics;

namespace Characters.Base;

/// <summary>Tells whether any of three points of an object stands on ground, by a short ray down from each.</summary>
public class GroundDetector : Component
{
    /// <summary>
    /// Starts true, so the object counts as grounded until the first update that has all three
    /// points.
    /// </summary>
    [Designer] private bool _isGrounded = true;
    public bool detectA = true;
    public bool detectB = true;
    public bool detectC = true;
    public int groundLayer;
    public float raycastRange = 0.1f;
    public Placement? pointA;
    public Placement? pointB;
    public Placement? pointC;

    public bool IsGrounded => _isGrounded;

    protected override void OnUpdate()
    {
        // One missing point skips all three rays, so the last result stands.
        if (pointA is null || pointB is null || pointC is null)
        {
            this.LogWarning("GroundPoints not found");
            return;
        }
        var world = PhysicsWorld.Of(Runtime);
        // With the default range of 0.1, ground 0.2 below a point is missed.
        detectA = world.Raycast(pointA.Position, -Vector3.UnitY, out _, raycastRange, groundLayer);
        detectB = world.Raycast(pointB.Position, -Vector3.UnitY, out _, raycastRange, groundLayer);
        detectC = world.Raycast(pointC.Position, -Vector3.UnitY, out _, raycastRange, groundLayer);
        _isGrounded = detectA || detectB || detectC;
    }

    protected override void OnPhysicsStep()
    {
    }
}
