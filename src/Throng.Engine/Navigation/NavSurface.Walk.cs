using System.Numerics;

namespace Throng.Engine.Navigation;

public sealed partial class NavSurface
{
    /// <summary>
    /// Walks the straight line from <paramref name="p"/> (inside triangle <paramref name="tri"/>) to
    /// <paramref name="q"/> across neighbouring triangles. Gives the triangle holding q, or -1 when
    /// the line leaves the surface first; then the triangle and edge where it left.
    /// </summary>
    internal int Walk(int tri, Vector2 p, Vector2 q, out int blockTri, out int blockEdge)
    {
        int t = tri;
        int entry = -1;
        blockTri = -1;
        blockEdge = -1;
        int guard = 2 * TriangleCount + 8;
        while (guard-- > 0)
        {
            if (ContainsPoint(t, q)) return t;
            int i = 3 * t;
            int blocked = -1, link = -1;
            float worst = 0;
            int worstEdge = -1;
            for (int e = 0; e < 3 && link < 0; e++)
            {
                if (e == entry) continue;
                var v0 = P[i + e];
                var v1 = P[i + (e + 1) % 3];
                float side = NavMath.Cross(v0, v1, q);
                if (side >= 0) continue;
                if (side < worst) { worst = side; worstEdge = e; }
                // Leaving through v0→v1 means v0 is on the right of p→q and v1 on the left. A line
                // through a corner fits two edges: take one that leads on if there is one.
                if (NavMath.Cross(p, q, v0) > 0 || NavMath.Cross(p, q, v1) < 0) continue;
                link = FindLink(t, e, p, q);
                if (link < 0 && blocked < 0) blocked = e;
            }
            if (link < 0 && blocked < 0 && worstEdge >= 0)
            {
                link = FindLink(t, worstEdge, p, q);
                if (link < 0) blocked = worstEdge;
            }
            if (link < 0 && blocked < 0) return t;
            if (link < 0)
            {
                blockTri = t;
                blockEdge = blocked;
                return -1;
            }
            entry = Links[link].NeighborEdge;
            t = Links[link].Neighbor;
        }
        blockTri = t;
        blockEdge = -1;
        return -1;
    }

    private int FindLink(int t, int edge, Vector2 p, Vector2 q)
    {
        int found = -1, count = 0;
        for (int l = LinkStart[t]; l < LinkStart[t + 1]; l++)
        {
            if (Links[l].Edge != edge) continue;
            found = l;
            count++;
        }
        if (count <= 1) return found;
        // Several neighbours share this edge (pieces of two heights meet): take the one the line crosses.
        var a = P[3 * t + edge];
        var b = P[3 * t + (edge + 1) % 3];
        var d = q - p;
        var ab = b - a;
        float denom = d.X * ab.Y - d.Y * ab.X;
        float s = Math.Abs(denom) < 1e-12f ? 0.5f : ((a.X - p.X) * d.Y - (a.Y - p.Y) * d.X) / denom;
        var x = a + ab * Math.Clamp(s, 0f, 1f);
        float best = float.MaxValue;
        for (int l = LinkStart[t]; l < LinkStart[t + 1]; l++)
        {
            if (Links[l].Edge != edge) continue;
            float dist = (NavMath.ClosestOnSegment(x, Links[l].Right, Links[l].Left) - x).LengthSquared();
            if (dist < best) { best = dist; found = l; }
        }
        return found;
    }

    /// <summary>
    /// Moves from <paramref name="from"/> toward <paramref name="to"/> along the surface; where the
    /// line would leave it, stops on the edge at the point nearest the target, so a mover slides
    /// along walls. Updates <paramref name="tri"/> to the triangle of the result.
    /// </summary>
    internal Vector2 Slide(ref int tri, Vector2 from, Vector2 to)
    {
        int end = Walk(tri, from, to, out int bt, out int be);
        if (end >= 0) { tri = end; return to; }
        if (bt < 0 || be < 0) return from;
        int i = 3 * bt;
        var a = P[i + be];
        var b = P[i + (be + 1) % 3];
        var onEdge = NavMath.ClosestOnSegment(to, a, b);
        // Nudge inside so the point is found in its triangle next time.
        var inward = Vector2.Normalize(Centroid(bt) - onEdge);
        var inside = onEdge + inward * 1e-3f;
        if (!ContainsPoint(bt, inside)) return from;
        tri = bt;
        return inside;
    }
}
