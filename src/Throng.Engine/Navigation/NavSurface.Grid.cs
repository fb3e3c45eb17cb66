/*
 * Finds triangles by position through a uniform grid over the surface's bounding box. The
 * constructor calls BuildGrid once P and TriangleCount are set, and each cell then lists the
 * triangles whose bounding boxes touch it. Locate reads one cell and Nearest reads rings of cells;
 * both leave the exact test to the triangle itself. Building and lookup must map positions through
 * the same CellX and CellY, or triangles would be filed where no lookup goes. Nearest marks
 * visited triangles in _stamp, so two such searches must not overlap.
 */
using System.Numerics;

namespace Throng.Engine.Navigation;

public sealed partial class NavSurface
{
    private const int MaxGridSide = 1024;

    private float _gridMinX, _gridMinY, _cell = 1f, _invCell = 1f;
    private int _gw, _gh;
    /// <summary>
    /// The triangles of cell c are _cellTris[_cellStart[c]] up to, not including,
    /// _cellTris[_cellStart[c + 1]]; hence one entry more than there are cells.
    /// </summary>
    private int[] _cellStart = [0];
    private int[] _cellTris = [];
    private readonly int[] _stamp;
    private int _stampGen;

    private void BuildGrid()
    {
        if (TriangleCount == 0) return;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var v in P)
        {
            min = Vector2.Min(min, v);
            max = Vector2.Max(max, v);
        }
        // The minimum keeps the area, and with it the cell size, above zero for a degenerate
        // surface.
        var size = Vector2.Max(max - min, new Vector2(0.01f));
        // About two triangles a cell keeps both the lookup and the memory small.
        float cell = MathF.Sqrt(size.X * size.Y * 2f / TriangleCount);
        cell = Math.Clamp(cell, 0.25f, 32f);
        // Applied after the clamp so that it wins: a surface 51200 long gets cells of 50, not 32,
        // which bounds the size of the grid.
        cell = MathF.Max(cell, MathF.Max(size.X, size.Y) / MaxGridSide);
        _cell = cell;
        _invCell = 1f / cell;
        _gridMinX = min.X;
        _gridMinY = min.Y;
        // The extra cell takes in points on the far border. A surface of 100 by 50 with 400
        // triangles gets cells of 5 and a grid of 21 by 11.
        _gw = (int)(size.X * _invCell) + 1;
        _gh = (int)(size.Y * _invCell) + 1;
        var counts = new int[_gw * _gh + 1];
        // The first pass counts the entries per cell, the second writes them, so one exactly sized
        // array holds all lists.
        for (int pass = 0; pass < 2; pass++)
        {
            for (int t = 0; t < TriangleCount; t++)
            {
                CellRange(t, out int x0, out int y0, out int x1, out int y1);
                for (int y = y0; y <= y1; y++)
                for (int x = x0; x <= x1; x++)
                {
                    int c = y * _gw + x;
                    // Counting one slot ahead lets the running sum turn counts into starts. Cells
                    // with 2, 0 and 1 triangles give 0, 2, 0, 1 and then 0, 2, 2, 3.
                    if (pass == 0) counts[c + 1]++;
                    else _cellTris[counts[c]++] = t;
                }
            }
            if (pass == 0)
            {
                for (int c = 0; c < _gw * _gh; c++) counts[c + 1] += counts[c];
                // A copy is kept because the second pass advances counts as it writes.
                _cellStart = (int[])counts.Clone();
                _cellTris = new int[counts[_gw * _gh]];
            }
        }
    }

    private void CellRange(int t, out int x0, out int y0, out int x1, out int y1)
    {
        var a = P[3 * t];
        var b = P[3 * t + 1];
        var c = P[3 * t + 2];
        var lo = Vector2.Min(a, Vector2.Min(b, c));
        var hi = Vector2.Max(a, Vector2.Max(b, c));
        x0 = CellX(lo.X); y0 = CellY(lo.Y);
        x1 = CellX(hi.X); y1 = CellY(hi.Y);
    }

    /// <summary>
    /// Positions outside the grid fall into the border cells. The grid must have at least one
    /// column, as Math.Clamp throws when its upper limit is below the lower one; callers therefore
    /// leave early when there are no triangles.
    /// </summary>
    private int CellX(float x) => Math.Clamp((int)MathF.Floor((x - _gridMinX) * _invCell), 0, _gw - 1);

    private int CellY(float y) => Math.Clamp((int)MathF.Floor((y - _gridMinY) * _invCell), 0, _gh - 1);

    /// <summary>The triangle holding <paramref name="p"/>, or -1. Tries <paramref name="hint"/> and its neighbours first.</summary>
    internal int Locate(Vector2 p, int hint)
    {
        if (TriangleCount == 0) return -1;
        // The unsigned comparison also rejects negative hints such as -1.
        if ((uint)hint < (uint)TriangleCount)
        {
            if (ContainsPoint(hint, p)) return hint;
            for (int l = LinkStart[hint]; l < LinkStart[hint + 1]; l++)
            {
                int n = Links[l].Neighbor;
                if (ContainsPoint(n, p)) return n;
            }
        }
        float fx = (p.X - _gridMinX) * _invCell, fy = (p.Y - _gridMinY) * _invCell;
        // Without this check a point far outside would be clamped to a border cell and tested
        // against its triangles for nothing.
        if (fx < -0.001f || fy < -0.001f || fx > _gw + 0.001f || fy > _gh + 0.001f) return -1;
        int cell = CellY(p.Y) * _gw + CellX(p.X);
        for (int k = _cellStart[cell]; k < _cellStart[cell + 1]; k++)
        {
            int t = _cellTris[k];
            if (ContainsPoint(t, p)) return t;
        }
        return -1;
    }

    /// <summary>
    /// The nearest surface point to <paramref name="p"/> within <paramref name="maxDistance"/>, only
    /// among triangles of connected part <paramref name="component"/> (or all when it is -1).
    /// Searches rings of grid cells outward and stops once no unsearched cell can be closer.
    /// </summary>
    internal bool Nearest(Vector2 p, float maxDistance, int component, out Vector2 best, out int bestTri)
    {
        best = p;
        bestTri = -1;
        if (TriangleCount == 0) return false;
        // A triangle is listed in several cells; its stamp makes sure it is measured once per
        // search. The stamps are wiped before the counter can overflow.
        if (++_stampGen == int.MaxValue) { Array.Clear(_stamp); _stampGen = 1; }
        int gen = _stampGen;
        float bestD2 = maxDistance * maxDistance;
        if (float.IsPositiveInfinity(maxDistance)) bestD2 = float.MaxValue;
        int cx = CellX(p.X), cy = CellY(p.Y);
        int maxRing = Math.Max(_gw, _gh);
        for (int r = 0; r <= maxRing; r++)
        {
            int x0 = cx - r, x1 = cx + r, y0 = cy - r, y1 = cy + r;
            for (int y = Math.Max(y0, 0); y <= Math.Min(y1, _gh - 1); y++)
            {
                bool edgeRow = y == y0 || y == y1;
                // Rows between the top and bottom of the ring visit only its two end cells, since
                // the inner ones belong to earlier rings. For r = 2 the step is 4.
                int step = edgeRow ? 1 : Math.Max(1, x1 - x0);
                for (int x = x0; x <= x1; x += step)
                {
                    if (x < 0 || x >= _gw) continue;
                    int cell = y * _gw + x;
                    for (int k = _cellStart[cell]; k < _cellStart[cell + 1]; k++)
                    {
                        int t = _cellTris[k];
                        if (_stamp[t] == gen) continue;
                        _stamp[t] = gen;
                        if (component >= 0 && Component[t] != component) continue;
                        var q = ClosestOnTriangle(t, p);
                        float d2 = (q - p).LengthSquared();
                        // The second condition accepts a first hit at exactly maxDistance,
                        // including a distance of zero; after that only a closer point replaces
                        // it.
                        if (d2 < bestD2 || (bestTri < 0 && d2 <= bestD2))
                        {
                            bestD2 = d2;
                            best = q;
                            bestTri = t;
                            if (d2 == 0f) return true;
                        }
                    }
                }
            }
            // The nearest cell not searched yet lies beyond the ring on some side that is still inside the grid.
            float bound = float.MaxValue;
            if (x0 > 0) bound = MathF.Min(bound, p.X - (_gridMinX + x0 * _cell));
            if (x1 < _gw - 1) bound = MathF.Min(bound, _gridMinX + (x1 + 1) * _cell - p.X);
            if (y0 > 0) bound = MathF.Min(bound, p.Y - (_gridMinY + y0 * _cell));
            if (y1 < _gh - 1) bound = MathF.Min(bound, _gridMinY + (y1 + 1) * _cell - p.Y);
            // No side has cells left, so the whole grid has been searched.
            if (bound == float.MaxValue) break;
            // The sign is checked first because squaring would hide a negative bound. As bestD2
            // starts at the squared maxDistance, this also ends a search that has found nothing in
            // range.
            if (bound > 0 && bound * bound >= bestD2) break;
        }
        if (bestTri < 0) return false;
        // Pull the point a hair inside so later lookups find it in its triangle.
        var inward = Centroid(bestTri) - best;
        float len = inward.Length();
        if (len > 1e-6f)
        {
            // Moves 0.001 toward the centroid, but never more than half way, so a tiny triangle is
            // not overshot. If the moved point fails the inside test, the edge point stays.
            var inside = best + inward * (MathF.Min(1e-3f, len * 0.5f) / len);
            if (ContainsPoint(bestTri, inside)) best = inside;
        }
        return true;
    }

    internal Vector2 ClosestOnTriangle(int t, Vector2 p)
    {
        // Returning p unchanged gives Nearest a distance of exactly zero, which ends its search at
        // once. For a point outside, the nearest point lies on one of the three edges.
        if (ContainsPoint(t, p)) return p;
        int i = 3 * t;
        var q0 = NavMath.ClosestOnSegment(p, P[i], P[i + 1]);
        var q1 = NavMath.ClosestOnSegment(p, P[i + 1], P[i + 2]);
        var q2 = NavMath.ClosestOnSegment(p, P[i + 2], P[i]);
        float d0 = (q0 - p).LengthSquared(), d1 = (q1 - p).LengthSquared(), d2 = (q2 - p).LengthSquared();
        return d0 <= d1 ? (d0 <= d2 ? q0 : q2) : (d1 <= d2 ? q1 : q2);
    }
}
