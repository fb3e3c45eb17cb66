using System.Numerics;
using System.Runtime.CompilerServices;

namespace Throng.Engine.Navigation;

/// <summary>Small helpers of the horizontal plane: (x, z) of the world as (X, Y).</summary>
internal static class NavMath
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 Lift(Vector2 v, float y) => new(v.X, y, v.Y);

    /// <summary>Twice the signed area of (a, b, c): positive when c lies to the left of a→b (counter-clockwise).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Cross(Vector2 a, Vector2 b, Vector2 c) => (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector2 ClosestOnSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        if (len2 < 1e-12f) return a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>The four corners, in the horizontal plane, of a local box footprint placed by <paramref name="localToWorld"/>.</summary>
    public static Vector2[] BoxFootprint(Vector3 center, Vector2 size, Matrix4x4 localToWorld)
    {
        var h = size * 0.5f;
        return
        [
            Flat(Vector3.Transform(center + new Vector3(-h.X, 0, -h.Y), localToWorld)),
            Flat(Vector3.Transform(center + new Vector3(h.X, 0, -h.Y), localToWorld)),
            Flat(Vector3.Transform(center + new Vector3(h.X, 0, h.Y), localToWorld)),
            Flat(Vector3.Transform(center + new Vector3(-h.X, 0, h.Y), localToWorld)),
        ];
    }
}
