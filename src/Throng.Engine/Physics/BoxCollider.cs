/*
 * Turns the local box into a world shape by splitting each matrix axis into a direction and a
 * length, the length scaling the size.
 */
using System.Numerics;

namespace Throng.Engine.Physics;

/// <summary>A box of <see cref="size"/> around <see cref="Collider.center"/>, in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 size = Vector3.One;

    internal override void ShapeInputs(out Vector3 center, out Vector4 extra)
    {
        center = this.center;
        extra = new Vector4(size, 0f);
    }

    internal override void ComputeShape(in Matrix4x4 m, out WorldShape shape, out Aabb bounds)
    {
        var c = Vector3.Transform(center, m);
        var ax = AxisOf(m, 0);
        var ay = AxisOf(m, 1);
        var az = AxisOf(m, 2);
        float lx = ax.Length(), ly = ay.Length(), lz = az.Length();
        // Size 2 on an axis of length 3 gives half extent 3; Abs keeps a negative size from
        // turning it negative.
        var half = new Vector3(MathF.Abs(size.X) * lx, MathF.Abs(size.Y) * ly, MathF.Abs(size.Z) * lz) * 0.5f;
        shape = WorldShape.Box(c, Unit(ax, lx, Vector3.UnitX), Unit(ay, ly, Vector3.UnitY), Unit(az, lz, Vector3.UnitZ), half, out bounds);
    }

    /// <summary>
    /// An axis scaled to zero has no direction, and dividing by its length would give NaN.
    /// </summary>
    private static Vector3 Unit(Vector3 v, float len, Vector3 fallback) => len > 1e-12f ? v / len : fallback;
}
