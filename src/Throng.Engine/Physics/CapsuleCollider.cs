using System.Numerics;

namespace Throng.Engine.Physics;

/// <summary>
/// A capsule around <see cref="Collider.center"/>: <see cref="height"/> end to end along
/// <see cref="direction"/>, of <see cref="radius"/>. The height scales with that axis of the object,
/// the radius with the larger of the other two.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    public float radius = 0.5f;

    public float height = 2f;

    public Axis direction = Axis.Y;

    internal override void ShapeInputs(out Vector3 center, out Vector4 extra)
    {
        center = this.center;
        extra = new Vector4(radius, height, (float)direction, 0f);
    }

    internal override void ComputeShape(in Matrix4x4 m, out WorldShape shape, out Aabb bounds)
    {
        int along = Math.Clamp((int)direction, 0, 2);
        var s = AxisLengths(m);
        float alongScale = along == 0 ? s.X : along == 1 ? s.Y : s.Z;
        float acrossScale = along == 0 ? MathF.Max(s.Y, s.Z) : along == 1 ? MathF.Max(s.X, s.Z) : MathF.Max(s.X, s.Y);
        float r = MathF.Abs(radius) * acrossScale;
        float halfSegment = MathF.Max(0f, MathF.Abs(height) * alongScale * 0.5f - r);
        var c = Vector3.Transform(center, m);
        var axis = AxisOf(m, along);
        float len = axis.Length();
        axis = len > 1e-12f ? axis / len : Vector3.UnitY;
        shape = WorldShape.Capsule(c - axis * halfSegment, c + axis * halfSegment, r, out bounds);
    }
}
