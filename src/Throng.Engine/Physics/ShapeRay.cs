/*
 * Finds where a ray or a moving sphere first meets a single sphere, capsule or box in world space.
 * Rays are solved directly: the shape's kind selects a quadratic for round shapes or a slab test
 * for boxes, and the result is a distance and an outward normal. The sphere sweep instead steps
 * forward by repeated closest-point queries, so one loop serves all kinds. The two treat a start
 * inside the shape differently: a ray reports no hit, a sweep reports a hit at distance 0.
 * Distances are in world units only because directions have length 1.
 */
using System.Numerics;

namespace Throng.Engine.Physics;

/// <summary>Ray and swept-sphere tests against one shape. Directions are unit vectors.</summary>
internal static class ShapeRay
{
    /// <summary>Where a ray first enters the shape; a ray that starts inside it gives no hit.</summary>
    public static bool Ray(in WorldShape s, Vector3 origin, Vector3 dir, float maxDistance, out float t, out Vector3 normal)
    {
        normal = default;
        switch (s.Kind)
        {
            case ShapeKind.Sphere:
                if (!RaySphere(origin, dir, s.Center, s.Radius, out t) || t > maxDistance) return false;
                normal = Vector3.Normalize(origin + dir * t - s.Center);
                return true;
            case ShapeKind.Capsule:
                if (!RayCapsule(origin, dir, s.P0, s.P1, s.Radius, out t) || t > maxDistance) return false;
                var p = origin + dir * t;
                // The direction from the nearest core point is right for both the side and the
                // round ends. The fallback covers a hit practically on the core, where that
                // direction has no length.
                normal = SafeNormal(p - ShapeMath.ClosestOnSegment(p, s.P0, s.P1), -dir);
                return true;
            default:
                return RayBox(s, origin, dir, maxDistance, out t, out normal);
        }
    }

    /// <summary>
    /// Solves t² + 2bt + cc = 0 for the nearer root. From 5 units before the centre of a sphere of
    /// radius 1, cc = 24, b = -5 and disc = 1, so t = 4. A start on the surface counts as inside,
    /// and b &gt; 0 means the centre lies behind.
    /// </summary>
    private static bool RaySphere(Vector3 o, Vector3 d, Vector3 c, float r, out float t)
    {
        t = 0f;
        var m = o - c;
        float cc = m.LengthSquared() - r * r;
        if (cc <= 0f) return false;
        float b = Vector3.Dot(m, d);
        if (b > 0f) return false;
        float disc = b * b - cc;
        if (disc < 0f) return false;
        t = -b - MathF.Sqrt(disc);
        return t >= 0f;
    }

    private static bool RayCapsule(Vector3 o, Vector3 d, Vector3 a, Vector3 b, float r, out float t)
    {
        t = float.MaxValue;
        if ((o - ShapeMath.ClosestOnSegment(o, a, b)).LengthSquared() <= r * r) return false;
        bool hit = false;
        if (RaySphere(o, d, a, r, out float ta)) { t = ta; hit = true; }
        if (RaySphere(o, d, b, r, out float tb) && tb < t) { t = tb; hit = true; }

        // The side of the finite cylinder between the two end spheres.
        var ba = b - a;
        float baba = ba.LengthSquared();
        if (baba > 1e-12f)
        {
            var oa = o - a;
            float bard = Vector3.Dot(ba, d), baoa = Vector3.Dot(ba, oa);
            // Shrinks to zero as the ray turns parallel to the segment; then only the end spheres
            // can be hit first, and the division below is avoided.
            float qa = baba - bard * bard;
            if (qa > 1e-12f)
            {
                float qb = baba * Vector3.Dot(d, oa) - baoa * bard;
                float qc = baba * oa.LengthSquared() - baoa * baoa - r * r * baba;
                float h = qb * qb - qa * qc;
                if (h >= 0f)
                {
                    float tc = (-qb - MathF.Sqrt(h)) / qa;
                    float y = baoa + tc * bard;
                    // y is the hit's position along the segment times the segment's squared
                    // length, so 0 to baba spans the cylinder; beyond that the end spheres decide.
                    if (tc >= 0f && y > 0f && y < baba && tc < t) { t = tc; hit = true; }
                }
            }
        }
        return hit;
    }

    private static bool RayBox(in WorldShape box, Vector3 origin, Vector3 dir, float maxDistance, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = default;
        var lo = box.ToLocal(origin);
        var ld = box.LocalDirection(dir);
        var h = box.Half;
        if (MathF.Abs(lo.X) <= h.X && MathF.Abs(lo.Y) <= h.Y && MathF.Abs(lo.Z) <= h.Z) return false;
        float tNear = float.NegativeInfinity, tFar = float.PositiveInfinity;
        int nearAxis = -1;
        for (int i = 0; i < 3; i++)
        {
            float o = i == 0 ? lo.X : i == 1 ? lo.Y : lo.Z;
            float d = i == 0 ? ld.X : i == 1 ? ld.Y : ld.Z;
            float e = i == 0 ? h.X : i == 1 ? h.Y : h.Z;
            if (MathF.Abs(d) < 1e-12f)
            {
                // Parallel to this pair of faces, the ray stays between them or never enters.
                if (o < -e || o > e) return false;
                continue;
            }
            float inv = 1f / d;
            float t0 = (-e - o) * inv, t1 = (e - o) * inv;
            if (t0 > t1) (t0, t1) = (t1, t0);
            // The box is entered when the last slab is, so the axis with the greatest entry
            // distance gives the face that was hit.
            if (t0 > tNear) { tNear = t0; nearAxis = i; }
            if (t1 < tFar) tFar = t1;
        }
        if (nearAxis < 0 || tNear > tFar || tNear < 0f || tNear > maxDistance) return false;
        t = tNear;
        // The normal faces against the ray's travel along that axis.
        float sign = (nearAxis == 0 ? ld.X : nearAxis == 1 ? ld.Y : ld.Z) > 0f ? -1f : 1f;
        normal = ShapeOverlap.Axis(box, nearAxis) * sign;
        return true;
    }

    /// <summary>
    /// A sphere of <paramref name="radius"/> swept along the ray: the distance at which it first
    /// touches the shape (0 when it overlaps at the start), the contact point and the surface normal.
    /// </summary>
    public static bool SweepSphere(in WorldShape s, Vector3 origin, Vector3 dir, float radius, float maxDistance,
        out float t, out Vector3 point, out Vector3 normal)
    {
        t = 0f;
        for (int i = 0; i < 96; i++)
        {
            var c = origin + dir * t;
            var q = ClosestPoint(s, c);
            var away = c - q;
            float dist = away.Length();
            bool inside = dist < 1e-7f;
            if (inside || dist <= radius + 1e-5f)
            {
                point = q;
                // An overlap at the start has no meaningful contact side, so the normal opposes
                // the motion.
                normal = t == 0f || inside ? -dir : away / dist;
                return true;
            }
            // Nothing of the shape is nearer than dist, so this advance cannot skip past it. With
            // radius 0.5 and a face 3 ahead, t becomes 2.5 and the next pass finds contact.
            t += dist - radius;
            if (t > maxDistance) break;
        }
        point = normal = default;
        return false;
    }

    /// <summary>The point of the shape nearest to <paramref name="p"/> (p itself when inside).</summary>
    public static Vector3 ClosestPoint(in WorldShape s, Vector3 p)
    {
        if (s.Kind == ShapeKind.Box) return ShapeMath.ClosestOnBox(s, p);
        var core = s.Kind == ShapeKind.Sphere ? s.Center : ShapeMath.ClosestOnSegment(p, s.P0, s.P1);
        var d = p - core;
        float len = d.Length();
        // Returning p within the radius also keeps a zero len out of the division.
        return len <= s.Radius ? p : core + d * (s.Radius / len);
    }

    private static Vector3 SafeNormal(Vector3 v, Vector3 fallback)
    {
        float len = v.Length();
        return len > 1e-7f ? v / len : fallback;
    }
}
