/*
 * Turns flat outlines at given heights into triangles linked to their neighbours. Build rounds the
 * outlines to whole millimetres, then merges, carves and shrinks them as one area; only afterwards
 * does it cut that area by height, so seams between heights are not shrunk. The regions are
 * triangulated one by one into a single MeshCollector, which shares corners between them. Finish
 * comes after the last AddTriangle, since it searches for neighbours among the triangles gathered
 * by then.
 */
using System.Numerics;
using Clipper2Lib;

namespace Throng.Engine.Navigation;

/// <summary>
/// Builds a <see cref="NavSurface"/> from walkable footprints and carving shapes: union of the
/// footprints, minus the carvers, shrunk by the agent radius, split into flat pieces by height,
/// triangulated, with neighbours found by shared edges.
/// </summary>
internal static class NavSurfaceBuilder
{
    // Clipper works on integers: millimetres.
    private const double Scale = 1000.0;

    /// <summary>A walkable outline in the horizontal plane with the height of its top.</summary>
    public readonly record struct Piece(Vector2[] Outline, float Top);

    public static NavSurface Build(IReadOnlyList<Piece> pieces, IReadOnlyList<Vector2[]> carvers, float agentRadius, List<string> warnings)
    {
        if (pieces.Count == 0) return NavSurface.Empty;

        var all = new Paths64();
        // The reversed comparer puts the highest key first, which the covering loop below relies
        // on. Keys are whole millimetres, so tops of 1.2502 and 1.2498 both become 1250 and count
        // as one height.
        var byHeight = new SortedDictionary<long, Paths64>(Comparer<long>.Create((a, b) => b.CompareTo(a)));
        foreach (var piece in pieces)
        {
            var path = ToPath(piece.Outline);
            if (path.Count < 3) continue;
            all.Add(path);
            long key = (long)Math.Round(piece.Top * Scale);
            if (!byHeight.TryGetValue(key, out var group)) byHeight[key] = group = new Paths64();
            group.Add(path);
        }
        if (all.Count == 0) return NavSurface.Empty;

        var walkable = Clipper.Union(all, FillRule.NonZero);
        if (carvers.Count > 0)
        {
            var cuts = new Paths64();
            foreach (var c in carvers)
            {
                var path = ToPath(c);
                if (path.Count >= 3) cuts.Add(path);
            }
            if (cuts.Count > 0) walkable = Clipper.Difference(walkable, Clipper.Union(cuts, FillRule.NonZero), FillRule.NonZero);
        }
        // The negative delta moves borders inwards and widens carved holes, so this must follow
        // the carving. A radius of 0.5 gives -500 units, and strips narrower than 1 m vanish.
        if (agentRadius > 0)
            walkable = Clipper.InflatePaths(walkable, -agentRadius * Scale, JoinType.Miter, EndType.Polygon, 2.0, 0.0);

        // Where pieces of two heights overlap, the higher one is the floor.
        var regions = new List<(Paths64 Paths, float Top)>();
        if (byHeight.Count == 1)
        {
            regions.Add((walkable, (float)(byHeight.Keys.First() / Scale)));
        }
        else
        {
            var covered = new Paths64();
            foreach (var (key, group) in byHeight)
            {
                var own = Clipper.Union(group, FillRule.NonZero);
                // Only what no higher group covers is kept: with a platform at 2 over ground at 0,
                // the ground gets a hole of the platform's shape.
                var visible = covered.Count == 0 ? own : Clipper.Difference(own, covered, FillRule.NonZero);
                var region = Clipper.Intersect(walkable, visible, FillRule.NonZero);
                if (region.Count > 0) regions.Add((region, (float)(key / Scale)));
                covered = Clipper.Union(covered, own, FillRule.NonZero);
            }
        }

        var mesh = new MeshCollector();
        var outlines = new List<NavOutline>();
        foreach (var (paths, top) in regions)
        {
            if (paths.Count == 0) continue;
            foreach (var path in paths)
            {
                var pts = new Vector3[path.Count];
                for (int i = 0; i < path.Count; i++) pts[i] = new Vector3((float)(path[i].X / Scale), top, (float)(path[i].Y / Scale));
                // Clipper winds outer borders positively and holes negatively, so the flag is true
                // for a hole.
                outlines.Add(new NavOutline(pts, !Clipper.IsPositive(path)));
            }
            var result = Clipper.Triangulate(paths, out var tris, true);
            if (result != TriangulateResult.success)
            {
                // The first try asks for Delaunay triangles; this one accepts any split, so a
                // region is given up only when both fail.
                result = Clipper.Triangulate(paths, out tris, false);
                if (result != TriangulateResult.success)
                {
                    warnings.Add($"walkable surface: a piece at height {top:0.###} could not be triangulated ({result}); it is left out");
                    continue;
                }
            }
            foreach (var tri in tris) mesh.AddTriangle(tri, top);
        }
        return mesh.Finish(outlines.ToArray(), byHeight.Count > 1);
    }

    private static Path64 ToPath(Vector2[] outline)
    {
        var path = new Path64(outline.Length);
        // Rounding puts nearly equal points on one grid point, so that corners can later be
        // matched exactly: 1.2344 and 1.2336 both become 1234.
        foreach (var v in outline) path.Add(new Point64((long)Math.Round(v.X * Scale), (long)Math.Round(v.Y * Scale)));
        return path;
    }

    /// <summary>Collects triangles with shared vertices and links them where they share edges.</summary>
    private sealed class MeshCollector
    {
        /// <summary>
        /// Keyed by flat position without height, so pieces of different heights share ids where
        /// their corners meet and can be linked by a common edge.
        /// </summary>
        private readonly Dictionary<(long, long), int> _vertexIds = new();
        private readonly List<Point64> _vertices = new();
        private readonly List<int> _tris = new();
        private readonly List<float> _heights = new();

        public void AddTriangle(Path64 tri, float top)
        {
            if (tri.Count != 3) return;
            double area = Clipper.Area(tri);
            if (Math.Abs(area) < 1.0) return; // under a square millimetre: nothing can stand on it
            int a = Id(tri[0]), b = Id(tri[1]), c = Id(tri[2]);
            // Swapping two corners gives each kept triangle a positive area, so neighbours run
            // along a shared edge in opposite directions, as LinkOverlappingEdges expects.
            if (area < 0) (b, c) = (c, b);
            _tris.Add(a); _tris.Add(b); _tris.Add(c);
            _heights.Add(top);
        }

        private int Id(Point64 p)
        {
            if (_vertexIds.TryGetValue((p.X, p.Y), out int id)) return id;
            id = _vertices.Count;
            _vertices.Add(p);
            _vertexIds[(p.X, p.Y)] = id;
            return id;
        }

        private Vector2 V(int id) => new((float)(_vertices[id].X / Scale), (float)(_vertices[id].Y / Scale));

        public NavSurface Finish(NavOutline[] outlines, bool severalHeights)
        {
            int n = _heights.Count;
            var corners = new Vector2[3 * n];
            for (int i = 0; i < 3 * n; i++) corners[i] = V(_tris[i]);
            var perTri = new List<NavLink>[n];
            for (int t = 0; t < n; t++) perTri[t] = new List<NavLink>(3);

            // Edges still waiting for a partner, keyed by their vertex ids in ascending order so
            // that direction does not matter. The value packs triangle and edge: 7 is edge 1 of
            // triangle 2.
            var open = new Dictionary<(int, int), int>();
            var unmatched = new List<int>();
            for (int t = 0; t < n; t++)
            for (int e = 0; e < 3; e++)
            {
                int v0 = _tris[3 * t + e], v1 = _tris[3 * t + (e + 1) % 3];
                var key = v0 < v1 ? (v0, v1) : (v1, v0);
                if (open.Remove(key, out int other))
                {
                    int ot = other / 3, oe = other % 3;
                    perTri[t].Add(new NavLink(e, ot, oe, corners[3 * t + e], corners[3 * t + (e + 1) % 3]));
                    perTri[ot].Add(new NavLink(oe, t, e, corners[3 * ot + oe], corners[3 * ot + (oe + 1) % 3]));
                }
                else open[key] = 3 * t + e;
            }
            if (severalHeights)
            {
                foreach (int edge in open.Values) unmatched.Add(edge);
                LinkOverlappingEdges(unmatched, corners, perTri);
            }

            // Packs the lists into one array: triangle t owns the links from linkStart[t] up to,
            // but not including, linkStart[t + 1]. Link counts of 1, 2 and 0 give starts 0, 1, 3,
            // 3.
            var linkStart = new int[n + 1];
            var links = new List<NavLink>();
            for (int t = 0; t < n; t++)
            {
                linkStart[t] = links.Count;
                links.AddRange(perTri[t]);
            }
            linkStart[n] = links.Count;
            return new NavSurface(corners, _heights.ToArray(), linkStart, links.ToArray(), outlines);
        }

        // Pieces of different heights meet along edges that need not share both end points.
        private static void LinkOverlappingEdges(List<int> edges, Vector2[] corners, List<NavLink>[] perTri)
        {
            // Slack in metres for corners that rounding moved slightly off a common line. The
            // loops compare all pairs, so the time grows with the square of the leftover edges.
            const float tol = 2e-3f;
            for (int i = 0; i < edges.Count; i++)
            for (int j = i + 1; j < edges.Count; j++)
            {
                int ti = edges[i] / 3, ei = edges[i] % 3, tj = edges[j] / 3, ej = edges[j] % 3;
                if (ti == tj) continue;
                var a = corners[3 * ti + ei];
                var b = corners[3 * ti + (ei + 1) % 3];
                var c = corners[3 * tj + ej];
                var d = corners[3 * tj + (ej + 1) % 3];
                var ab = b - a;
                float len = ab.Length();
                if (len < tol) continue;
                var dir = ab / len;
                if (MathF.Abs(dir.X * (c - a).Y - dir.Y * (c - a).X) > tol) continue;
                if (MathF.Abs(dir.X * (d - a).Y - dir.Y * (d - a).X) > tol) continue;
                if (Vector2.Dot(d - c, ab) >= 0) continue; // edges of two neighbours run opposite ways
                float tc = Vector2.Dot(c - a, dir), td = Vector2.Dot(d - a, dir);
                // The shared stretch, measured from a and clipped to its edge. With a = (0, 0), b
                // = (4, 0), c = (6, 0) and d = (1, 0), tc is 6 and td is 1, so the stretch runs
                // from 1 to 4.
                float lo = MathF.Max(0, MathF.Min(tc, td)), hi = MathF.Min(len, MathF.Max(tc, td));
                if (hi - lo < 0.01f) continue;
                var right = a + dir * lo;
                var left = a + dir * hi;
                perTri[ti].Add(new NavLink(ei, tj, ej, right, left));
                perTri[tj].Add(new NavLink(ej, ti, ei, left, right));
            }
        }
    }
}
