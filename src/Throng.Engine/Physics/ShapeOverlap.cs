using System.Numerics;

namespace Throng.Engine.Physics;

/// <summary>
/// Exact overlap tests and penetration (the push that separates two shapes) for every pair of shapes.
/// Callers check the bounds first.
/// </summary>
internal static class ShapeOverlap
{
    public static bool Overlap(in WorldShape a, in WorldShape b)
    {
        if (a.IsRound && b.IsRound)
        {
            float r = a.Radius + b.Radius;
            if (a.Kind == ShapeKind.Sphere && b.Kind == ShapeKind.Sphere) return (a.P0 - b.P0).LengthSquared() <= r * r;
            if (a.Kind == ShapeKind.Sphere) return (a.P0 - ShapeMath.ClosestOnSegment(a.P0, b.P0, b.P1)).LengthSquared() <= r * r;
            if (b.Kind == ShapeKind.Sphere) return (b.P0 - ShapeMath.ClosestOnSegment(b.P0, a.P0, a.P1)).LengthSquared() <= r * r;
            return ShapeMath.SegmentSegment(a.P0, a.P1, b.P0, b.P1, out _, out _) <= r * r;
        }
        if (a.IsRound) return RoundTouchesBox(b, a);
        if (b.IsRound) return RoundTouchesBox(a, b);
        return BoxBox(a, b, out _, out _);
    }

    private static bool RoundTouchesBox(in WorldShape box, in WorldShape round) =>
        round.Kind == ShapeKind.Sphere
            ? (round.Center - ShapeMath.ClosestOnBox(box, round.Center)).LengthSquared() <= round.Radius * round.Radius
            : ShapeMath.SegmentTouchesBox(box, round.P0, round.P1, round.Radius);


    /// <summary>
    /// When the shapes overlap: the unit direction to move <paramref name="a"/> and the distance that
    /// separates them.
    /// </summary>
    public static bool Penetration(in WorldShape a, in WorldShape b, out Vector3 normal, out float depth)
    {
        normal = Vector3.UnitY;
        depth = 0f;
        if (a.IsRound && b.IsRound)
        {
            float r = a.Radius + b.Radius;
            float d2 = ShapeMath.SegmentSegment(a.P0, a.P1, b.P0, b.P1, out var ca, out var cb);
            if (d2 > r * r) return false;
            float d = MathF.Sqrt(d2);
            if (d > 1e-6f) normal = (ca - cb) / d;
            depth = r - d;
            return true;
        }
        if (a.IsRound) return RoundBox(a, b, out normal, out depth);
        if (b.IsRound)
        {
            bool hit = RoundBox(b, a, out var n, out depth);
            normal = -n;
            return hit;
        }
        return BoxBox(a, b, out normal, out depth);
    }

    /// <summary>Penetration of a sphere or capsule into a box; the normal pushes the round shape out.</summary>
    private static bool RoundBox(in WorldShape round, in WorldShape box, out Vector3 normal, out float depth)
    {
        normal = Vector3.UnitY;
        depth = 0f;
        float r = round.Radius;
        float d2;
        Vector3 onRound, onBox;
        if (round.Kind == ShapeKind.Sphere)
        {
            onRound = round.Center;
            onBox = ShapeMath.ClosestOnBox(box, onRound);
            d2 = (onRound - onBox).LengthSquared();
        }
        else
        {
            d2 = ShapeMath.SegmentBox(box, round.P0, round.P1, out onRound, out onBox);
        }
        if (d2 > r * r) return false;
        float d = MathF.Sqrt(d2);
        if (d > 1e-6f)
        {
            normal = (onRound - onBox) / d;
            depth = r - d;
            return true;
        }

        // The core is inside the box: the least push over the box's axes and, for a capsule, the
        // axes across its segment.
        float best = float.MaxValue;
        var seg = round.P1 - round.P0;
        for (int i = 0; i < 6; i++)
        {
            Vector3 axis;
            if (i < 3) axis = Axis(box, i);
            else
            {
                if (round.Kind == ShapeKind.Sphere) break;
                axis = Vector3.Cross(seg, Axis(box, i - 3));
                float len = axis.Length();
                if (len < 1e-6f) continue;
                axis /= len;
            }
            float p0 = Vector3.Dot(round.P0, axis), p1 = Vector3.Dot(round.P1, axis);
            float rMin = MathF.Min(p0, p1) - r, rMax = MathF.Max(p0, p1) + r;
            float c = Vector3.Dot(box.Center, axis), e = BoxExtent(box, axis);
            float push = MathF.Min(rMax - (c - e), (c + e) - rMin);
            if (push < best)
            {
                best = push;
                float mid = (rMin + rMax) * 0.5f;
                normal = mid >= c ? axis : -axis;
            }
        }
        depth = best;
        return true;
    }

    /// <summary>Separating-axis test of two oriented boxes; on overlap, the least push for <paramref name="a"/>.</summary>
    public static bool BoxBox(in WorldShape a, in WorldShape b, out Vector3 normal, out float depth)
    {
        normal = Vector3.UnitY;
        depth = float.MaxValue;
        var t = a.Center - b.Center;
        for (int i = 0; i < 15; i++)
        {
            Vector3 axis;
            bool edge = i >= 6;
            if (i < 3) axis = Axis(a, i);
            else if (i < 6) axis = Axis(b, i - 3);
            else
            {
                axis = Vector3.Cross(Axis(a, (i - 6) / 3), Axis(b, (i - 6) % 3));
                float len = axis.Length();
                if (len < 1e-5f) continue; // parallel edges: the face axes decide
                axis /= len;
            }
            float dist = Vector3.Dot(t, axis);
            float overlap = BoxExtent(a, axis) + BoxExtent(b, axis) - MathF.Abs(dist);
            if (overlap < 0f) return false;
            // Face axes win near-ties so resting boxes are pushed straight out of faces.
            if (edge ? overlap * 1.05f + 1e-5f < depth : overlap < depth)
            {
                depth = overlap;
                normal = dist >= 0f ? axis : -axis;
            }
        }
        return true;
    }

    public static Vector3 Axis(in WorldShape box, int i) => i switch { 0 => box.AxisX, 1 => box.AxisY, _ => box.AxisZ };

    /// <summary>Half the box's length along a unit direction.</summary>
    public static float BoxExtent(in WorldShape box, Vector3 axis) =>
        box.Half.X * MathF.Abs(Vector3.Dot(box.AxisX, axis)) +
        box.Half.Y * MathF.Abs(Vector3.Dot(box.AxisY, axis)) +
        box.Half.Z * MathF.Abs(Vector3.Dot(box.AxisZ, axis));
}
