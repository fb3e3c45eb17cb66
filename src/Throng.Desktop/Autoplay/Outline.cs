/*
 * Builds a convex outline from loose points and measures how far a point lies from it. Hull orders
 * the corners counter-clockwise, and DistanceTo relies on that order for its inside test. The box
 * is fixed at construction, so RouteGrid can skip distant outlines before asking for an exact
 * distance.
 */
using System.Numerics;

namespace Throng.Desktop.Autoplay;

/// <summary>A convex outline on the ground plane (x, z), with the box around it for quick rejection.</summary>
internal sealed class Outline
{
    private readonly Vector2[] _points;

    private Outline(Vector2[] points)
    {
        _points = points;
        Min = new Vector2(float.MaxValue);
        Max = new Vector2(float.MinValue);
        foreach (var p in points)
        {
            Min = Vector2.Min(Min, p);
            Max = Vector2.Max(Max, p);
        }
    }

    public Vector2 Min { get; }

    public Vector2 Max { get; }

    public ReadOnlySpan<Vector2> Points => _points;

    /// <summary>The convex hull of <paramref name="points"/> (at least one point).</summary>
    public static Outline Hull(ReadOnlySpan<Vector2> points)
    {
        var sorted = points.ToArray();
        Array.Sort(sorted, static (a, b) => a.X != b.X ? a.X.CompareTo(b.X) : a.Y.CompareTo(b.Y));
        if (sorted.Length < 3) return new Outline(sorted);
        var hull = new Vector2[sorted.Length * 2];
        int k = 0;
        // Lower chain, left to right: a corner that makes no left turn is popped, which also drops
        // points along a straight run.
        for (int i = 0; i < sorted.Length; i++)
        {
            while (k >= 2 && Cross(hull[k - 2], hull[k - 1], sorted[i]) <= 0) k--;
            hull[k++] = sorted[i];
        }
        // Upper chain, going back; the lower bound keeps it from popping the finished lower chain.
        for (int i = sorted.Length - 2, lower = k + 1; i >= 0; i--)
        {
            while (k >= lower && Cross(hull[k - 2], hull[k - 1], sorted[i]) <= 0) k--;
            hull[k++] = sorted[i];
        }
        // The way back ends on the starting point again, so that last entry is cut.
        return new Outline(hull[..Math.Max(1, k - 1)]);
    }

    /// <summary>How far <paramref name="p"/> is from the outline; 0 inside it.</summary>
    public float DistanceTo(Vector2 p)
    {
        if (_points.Length == 1) return Vector2.Distance(p, _points[0]);
        bool inside = _points.Length >= 3;
        float best = float.MaxValue;
        for (int i = 0; i < _points.Length; i++)
        {
            var a = _points[i];
            var b = _points[(i + 1) % _points.Length];
            // Being right of one edge puts the point outside; a point on an edge still counts as
            // inside.
            if (Cross(a, b, p) < 0) inside = false;
            best = MathF.Min(best, SegmentDistance(p, a, b));
        }
        return inside ? 0f : best;
    }

    /// <summary>How far <paramref name="p"/> is from the segment <paramref name="a"/>-<paramref name="b"/>.</summary>
    public static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        // From (0,0) to (4,0), the point (6,3) gives 24/16 = 1.5, clamped to 1, so the distance is
        // taken to the end. Tiny segments count as a point, avoiding division by zero.
        float t = len2 < 1e-9f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    private static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);
}
