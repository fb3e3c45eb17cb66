using System.Numerics;

namespace Throng.Engine.Physics;

/// <summary>A sphere around <see cref="Collider.center"/>; its radius grows with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    public float radius = 0.5f;

    internal override void ShapeInputs(out Vector3 center, out Vector4 extra)
    {
        center = this.center;
        extra = new Vector4(radius, 0f, 0f, 0f);
    }

    internal override void ComputeShape(in Matrix4x4 m, out WorldShape shape, out Aabb bounds)
    {
        shape = WorldShape.Sphere(Vector3.Transform(center, m), MathF.Abs(radius) * LongestAxis(m), out bounds);
    }
}
