using System.Numerics;

namespace Throng.Engine.Navigation;

/// <summary>
/// The walkable surface of a level: flat triangles in the horizontal plane, each at the height of
/// the piece of ground it lies on, with their neighbours and a lookup grid. Built by
/// <see cref="NavigationWorld"/>; read by its agents and path queries. Queries reuse scratch space,
/// so a surface is used from the main thread only.
/// </summary>
public sealed partial class NavSurface
{
    // Tolerance of the inside tests, in twice-area units (square metres).
    internal const float InsideEps = 1e-6f;

    internal readonly Vector2[] P;          // three corners per triangle, counter-clockwise in (x, z)
    internal readonly float[] Heights;      // per triangle: the top of its piece
    internal readonly int[] LinkStart;      // per triangle, into Links; one extra at the end
    internal readonly NavLink[] Links;
    internal readonly int[] Component;      // per triangle: which connected part it belongs to
    private readonly NavOutline[] _outlines;

    internal NavSurface(Vector2[] corners, float[] heights, int[] linkStart, NavLink[] links, NavOutline[] outlines)
    {
        P = corners;
        Heights = heights;
        LinkStart = linkStart;
        Links = links;
        _outlines = outlines;
        TriangleCount = heights.Length;
        Component = FindComponents();
        float area = 0;
        for (int t = 0; t < TriangleCount; t++) area += NavMath.Cross(P[3 * t], P[3 * t + 1], P[3 * t + 2]) * 0.5f;
        Area = area;
        foreach (var o in outlines) if (o.IsHole) HoleCount++;
        _stamp = new int[TriangleCount];
        BuildGrid();
    }

    /// <summary>A surface with nothing walkable.</summary>
    public static NavSurface Empty { get; } = new([], [], [0], [], []);

    /// <summary>True when nothing is walkable.</summary>
    public bool IsEmpty => TriangleCount == 0;

    public int TriangleCount { get; }

    /// <summary>The walkable area in square metres (horizontal).</summary>
    public float Area { get; }

    /// <summary>The number of holes in the surface (carved shapes and gaps enclosed by ground).</summary>
    public int HoleCount { get; }

    /// <summary>Outer edges and hole edges of every piece, for drawing and checks.</summary>
    public IReadOnlyList<NavOutline> Outlines => _outlines;

    /// <summary>The corners of triangle <paramref name="index"/> in world space (counter-clockwise seen from above with +Z up the page).</summary>
    public void GetTriangle(int index, out Vector3 a, out Vector3 b, out Vector3 c)
    {
        float y = Heights[index];
        a = NavMath.Lift(P[3 * index], y);
        b = NavMath.Lift(P[3 * index + 1], y);
        c = NavMath.Lift(P[3 * index + 2], y);
    }

    /// <summary>True when the point's (x, z) lies on the surface; its height is not looked at.</summary>
    public bool Contains(Vector3 point) => Locate(NavMath.Flat(point), -1) >= 0;

    /// <summary>The height of the surface under the point's (x, z).</summary>
    public bool TryGetHeight(Vector3 point, out float height)
    {
        int t = Locate(NavMath.Flat(point), -1);
        height = t >= 0 ? Heights[t] : 0f;
        return t >= 0;
    }

    /// <summary>
    /// The point of the surface nearest to <paramref name="point"/> in the horizontal plane, no
    /// farther than <paramref name="maxDistance"/>, at the surface's height there.
    /// </summary>
    public bool NearestPoint(Vector3 point, float maxDistance, out Vector3 nearest)
    {
        if (Nearest(NavMath.Flat(point), maxDistance, -1, out var q, out int t))
        {
            nearest = NavMath.Lift(q, Heights[t]);
            return true;
        }
        nearest = point;
        return false;
    }

    /// <summary>True when the straight line from <paramref name="from"/> to <paramref name="to"/> stays on the surface.</summary>
    public bool IsStraightWalkable(Vector3 from, Vector3 to)
    {
        var p = NavMath.Flat(from);
        int t = Locate(p, -1);
        return t >= 0 && Walk(t, p, NavMath.Flat(to), out _, out _) >= 0;
    }

    internal bool ContainsPoint(int t, Vector2 p)
    {
        int i = 3 * t;
        return NavMath.Cross(P[i], P[i + 1], p) >= -InsideEps
            && NavMath.Cross(P[i + 1], P[i + 2], p) >= -InsideEps
            && NavMath.Cross(P[i + 2], P[i], p) >= -InsideEps;
    }

    internal Vector2 Centroid(int t) => (P[3 * t] + P[3 * t + 1] + P[3 * t + 2]) / 3f;

    private int[] FindComponents()
    {
        var comp = new int[TriangleCount];
        Array.Fill(comp, -1);
        var stack = new Stack<int>();
        int next = 0;
        for (int s = 0; s < TriangleCount; s++)
        {
            if (comp[s] >= 0) continue;
            comp[s] = next;
            stack.Push(s);
            while (stack.Count > 0)
            {
                int t = stack.Pop();
                for (int l = LinkStart[t]; l < LinkStart[t + 1]; l++)
                {
                    int n = Links[l].Neighbor;
                    if (comp[n] >= 0) continue;
                    comp[n] = next;
                    stack.Push(n);
                }
            }
            next++;
        }
        return comp;
    }
}
