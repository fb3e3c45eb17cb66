using System.Numerics;

namespace Throng.Engine.Physics;

/// <summary>Closest points between the cores of shapes: points, segments and oriented boxes.</summary>
internal static class ShapeMath
{
    private const float Epsilon = 1e-12f;

    public static Vector3 ClosestOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        if (len2 < Epsilon) return a;
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>Closest points of segments p1-q1 and p2-q2; gives the squared distance.</summary>
    public static float SegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = d1.LengthSquared();
        float e = d2.LengthSquared();
        float f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= Epsilon && e <= Epsilon)
        {
            c1 = p1;
            c2 = p2;
            return (c1 - c2).LengthSquared();
        }
        if (a <= Epsilon)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= Epsilon)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                s = denom > Epsilon ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
        return (c1 - c2).LengthSquared();
    }

    /// <summary>The point of the box nearest to <paramref name="p"/> (p itself when inside).</summary>
    public static Vector3 ClosestOnBox(in WorldShape box, Vector3 p)
    {
        var l = box.ToLocal(p);
        var c = Vector3.Clamp(l, -box.Half, box.Half);
        return box.ToWorld(c);
    }

    /// <summary>
    /// Closest points of segment a-b and a box; gives the squared distance, 0 when the segment touches
    /// or enters the box. Exact: when apart, the nearest pair lies at an end of the segment or on an edge.
    /// </summary>
    public static float SegmentBox(in WorldShape box, Vector3 a, Vector3 b, out Vector3 onSegment, out Vector3 onBox)
    {
        var la = box.ToLocal(a);
        var lb = box.ToLocal(b);
        var h = box.Half;
        if (ClipToBox(la, lb, h, out float tIn))
        {
            onSegment = onBox = a + (b - a) * tIn;
            return 0f;
        }

        var ca = Vector3.Clamp(la, -h, h);
        float best = (la - ca).LengthSquared();
        var bestSeg = la;
        var bestBox = ca;
        var cb = Vector3.Clamp(lb, -h, h);
        float db = (lb - cb).LengthSquared();
        if (db < best) { best = db; bestSeg = lb; bestBox = cb; }

        // The twelve edges: four along each axis, at the signs of the other two half extents.
        for (int axis = 0; axis < 3; axis++)
        {
            for (int corner = 0; corner < 4; corner++)
            {
                float s1 = (corner & 1) == 0 ? -1f : 1f;
                float s2 = (corner & 2) == 0 ? -1f : 1f;
                Vector3 e0, e1;
                switch (axis)
                {
                    case 0:
                        e0 = new Vector3(-h.X, s1 * h.Y, s2 * h.Z);
                        e1 = new Vector3(h.X, s1 * h.Y, s2 * h.Z);
                        break;
                    case 1:
                        e0 = new Vector3(s1 * h.X, -h.Y, s2 * h.Z);
                        e1 = new Vector3(s1 * h.X, h.Y, s2 * h.Z);
                        break;
                    default:
                        e0 = new Vector3(s1 * h.X, s2 * h.Y, -h.Z);
                        e1 = new Vector3(s1 * h.X, s2 * h.Y, h.Z);
                        break;
                }
                float d = SegmentSegment(la, lb, e0, e1, out var cs, out var ce);
                if (d < best) { best = d; bestSeg = cs; bestBox = ce; }
            }
        }
        onSegment = box.ToWorld(bestSeg);
        onBox = box.ToWorld(bestBox);
        return best;
    }

    /// <summary>Whether the local segment la-lb meets the box [-h, h], and the first parameter inside it.</summary>
    /// <summary>
    /// Whether segment a-b comes within <paramref name="radius"/> of the box: the exact answer of
    /// <see cref="SegmentBox"/>, with the common cases decided first (the segment misses the box grown
    /// by the radius on every side; an end lies within reach; the segment enters the box).
    /// </summary>
    public static bool SegmentTouchesBox(in WorldShape box, Vector3 a, Vector3 b, float radius)
    {
        var la = box.ToLocal(a);
        var lb = box.ToLocal(b);
        var h = box.Half;
        if (!ClipToBox(la, lb, h + new Vector3(radius), out _)) return false;
        float r2 = radius * radius;
        if ((la - Vector3.Clamp(la, -h, h)).LengthSquared() <= r2 || (lb - Vector3.Clamp(lb, -h, h)).LengthSquared() <= r2) return true;
        if (ClipToBox(la, lb, h, out _)) return true;
        return SegmentBox(box, a, b, out _, out _) <= r2;
    }

    public static bool ClipToBox(Vector3 la, Vector3 lb, Vector3 h, out float tIn)
    {
        var d = lb - la;
        float t0 = 0f, t1 = 1f;
        tIn = 0f;
        if (!Slab(la.X, d.X, h.X, ref t0, ref t1)) return false;
        if (!Slab(la.Y, d.Y, h.Y, ref t0, ref t1)) return false;
        if (!Slab(la.Z, d.Z, h.Z, ref t0, ref t1)) return false;
        tIn = t0;
        return true;
    }

    private static bool Slab(float start, float dir, float half, ref float t0, ref float t1)
    {
        if (MathF.Abs(dir) < 1e-12f) return start >= -half && start <= half;
        float inv = 1f / dir;
        float ta = (-half - start) * inv;
        float tb = (half - start) * inv;
        if (ta > tb) (ta, tb) = (tb, ta);
        if (ta > t0) t0 = ta;
        if (tb < t1) t1 = tb;
        return t0 <= t1;
    }
}
