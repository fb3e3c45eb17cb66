using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Throng.Engine.Physics;

internal enum ShapeKind : byte
{
    Sphere,
    Capsule,
    Box,
}

/// <summary>
/// A collider's shape in world space, in one cache line. Spheres and capsules are a core segment
/// P0-P1 (a point for a sphere, so that its centre is P0) inflated by a radius; boxes are oriented
/// boxes with unit axes and half extents. Round and box fields share their bytes.
/// </summary>
[StructLayout(LayoutKind.Explicit, Size = 64)]
internal struct WorldShape
{
    [FieldOffset(0)] public Vector3 P0;
    [FieldOffset(12)] public Vector3 P1;
    [FieldOffset(24)] public float Radius;

    [FieldOffset(0)] public Vector3 Center;
    [FieldOffset(12)] public Vector3 AxisX;
    [FieldOffset(24)] public Vector3 AxisY;
    [FieldOffset(36)] public Vector3 AxisZ;
    [FieldOffset(48)] public Vector3 Half;

    [FieldOffset(60)] public ShapeKind Kind;

    public readonly bool IsRound => Kind != ShapeKind.Box;

    public static WorldShape Sphere(Vector3 center, float radius, out Aabb bounds)
    {
        var r = new Vector3(radius);
        bounds = new Aabb(center - r, center + r);
        return new WorldShape { P0 = center, P1 = center, Radius = radius, Kind = ShapeKind.Sphere };
    }

    public static WorldShape Capsule(Vector3 a, Vector3 b, float radius, out Aabb bounds)
    {
        var r = new Vector3(radius);
        bounds = new Aabb(Vector3.Min(a, b) - r, Vector3.Max(a, b) + r);
        return new WorldShape { P0 = a, P1 = b, Radius = radius, Kind = ShapeKind.Capsule };
    }

    public static WorldShape Box(Vector3 center, Vector3 axisX, Vector3 axisY, Vector3 axisZ, Vector3 half, out Aabb bounds)
    {
        var extent = new Vector3(
            MathF.Abs(axisX.X) * half.X + MathF.Abs(axisY.X) * half.Y + MathF.Abs(axisZ.X) * half.Z,
            MathF.Abs(axisX.Y) * half.X + MathF.Abs(axisY.Y) * half.Y + MathF.Abs(axisZ.Y) * half.Z,
            MathF.Abs(axisX.Z) * half.X + MathF.Abs(axisY.Z) * half.Y + MathF.Abs(axisZ.Z) * half.Z);
        bounds = new Aabb(center - extent, center + extent);
        return new WorldShape { Center = center, AxisX = axisX, AxisY = axisY, AxisZ = axisZ, Half = half, Kind = ShapeKind.Box };
    }

    /// <summary>A world point in the box's own frame (box centre at the origin).</summary>
    public readonly Vector3 ToLocal(Vector3 p)
    {
        var d = p - Center;
        return new Vector3(Vector3.Dot(d, AxisX), Vector3.Dot(d, AxisY), Vector3.Dot(d, AxisZ));
    }

    public readonly Vector3 ToWorld(Vector3 local) => Center + AxisX * local.X + AxisY * local.Y + AxisZ * local.Z;

    public readonly Vector3 LocalDirection(Vector3 d) => new(Vector3.Dot(d, AxisX), Vector3.Dot(d, AxisY), Vector3.Dot(d, AxisZ));
}

/// <summary>An axis-aligned box, kept apart from the shapes so that the broad checks read little memory.</summary>
internal readonly struct Aabb(Vector3 min, Vector3 max)
{
    public readonly Vector3 Min = min;
    public readonly Vector3 Max = max;

    // Inlined: the pair search asks it for every entry of every cell it walks.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool Meets(in Aabb o) =>
        Min.X <= o.Max.X && Max.X >= o.Min.X && Min.Y <= o.Max.Y && Max.Y >= o.Min.Y && Min.Z <= o.Max.Z && Max.Z >= o.Min.Z;
}
