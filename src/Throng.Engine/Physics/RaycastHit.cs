using System.Numerics;
using Throng.Engine.Core;

namespace Throng.Engine.Physics;

/// <summary>What a ray or sphere cast hit: where, the surface normal there, how far along, and what.</summary>
public struct RaycastHit
{
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
    public Collider? Collider;
    public Rigidbody? Rigidbody;

    public readonly SceneObject? SceneObject => Collider?.SceneObject;

    public readonly Placement? Placement => Collider?.Placement;
}
