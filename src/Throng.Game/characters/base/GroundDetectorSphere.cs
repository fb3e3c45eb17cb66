using System.Numerics;
using Throng.Engine.Core;
using Throng.Engine.Physics;
using Throng.Engine.Rendering;

namespace Characters.Base;

/// <summary>Tells whether its object stands on ground, by a sphere of the object's size swept a little way down.</summary>
public class GroundDetectorSphere : Component
{
    public int groundMask;
    public float range = 0.2f;
    private Ray _ray;
    private bool _isGrounded;
    private float _radius;

    public bool IsGrounded => _isGrounded;

    protected override void OnFirstFrame() => _radius = Placement.LocalScale.X;

    protected override void OnUpdate()
    {
        _ray = new Ray(Placement.Position, -Vector3.UnitY);
        _isGrounded = PhysicsWorld.Of(Runtime).SphereCast(_ray.Origin, _radius, _ray.Direction, out _, range, groundMask);
    }
}
