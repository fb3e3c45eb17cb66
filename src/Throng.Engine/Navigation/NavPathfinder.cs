/*
 * Turns a start and an end point into the corner points of a NavPath on one NavSurface. Find
 * settles which end point can be reached and tries the straight walk; failing that, Corridor fills
 * _corridor with link indexes, from the frame's cache or from Search, and Funnel turns them into
 * bends. The scratch arrays are sized from the surface's triangle and link counts, so another
 * surface needs another instance. They are shared by all calls, so two Find calls must not
 * overlap. Cached corridors stay until BeginFrame is called, and the cache buffer fills up
 * meanwhile.
 */
using System.Numerics;

namespace Throng.Engine.Navigation;

/// <summary>
/// Finds paths on one surface: a straight line when it stays on the surface, otherwise A* over the
/// triangles and string-pulling through the corridor's portals for the corner points. All scratch
/// space is kept, so a search allocates nothing once warmed up.
/// </summary>
internal sealed class NavPathfinder
{
    private readonly NavSurface _s;
    /// <summary>
    /// Search state, one slot per triangle. The values in _g, _entry and _parentLink count only
    /// while _seen of that triangle equals _gen, so a new search starts without clearing anything.
    /// </summary>
    private readonly float[] _g;
    /// <summary>
    /// Index of the link crossed to enter the triangle, or -1 for the start triangle, which ends
    /// the walk back.
    /// </summary>
    private readonly int[] _parentLink;
    private readonly int[] _seen;
    private readonly int[] _closed;
    /// <summary>
    /// The point where the best route so far enters the triangle; the next leg's cost is measured
    /// from here.
    /// </summary>
    private readonly Vector2[] _entry;
    private readonly int[] _heap;
    private readonly float[] _heapKey;
    private int _heapCount;
    private int _gen;

    /// <summary>
    /// Link indexes from start to end, not triangles; only the first _corridorCount entries are
    /// valid.
    /// </summary>
    private int[] _corridor = new int[64];
    private int _corridorCount;
    private Vector2[] _left = new Vector2[64];
    private Vector2[] _right = new Vector2[64];
    private float[] _portalHeight = new float[64];

    // Corridors found this frame, by (start triangle, end triangle): a crowd sent across a wall
    // mostly starts and ends in the same few triangles, so one search serves many members.
    private readonly Dictionary<long, (int Start, int Count)> _cache = new();
    /// <summary>
    /// The cached corridors lie end to end in this one buffer, and _cache holds each one's start
    /// and count. Growing it keeps those offsets valid.
    /// </summary>
    private int[] _cacheLinks = new int[256];
    private int _cacheUsed;

    public NavPathfinder(NavSurface surface)
    {
        _s = surface;
        int n = surface.TriangleCount;
        _g = new float[n];
        _parentLink = new int[n];
        _seen = new int[n];
        _closed = new int[n];
        _entry = new Vector2[n];
        // Each triangle is expanded at most once per search, so each link causes at most one push.
        // With the start triangle that makes Links.Length + 1 entries at most, which is why Push
        // needs no bounds check.
        _heap = new int[surface.Links.Length + 2];
        _heapKey = new float[surface.Links.Length + 2];
    }

    /// <summary>Lines that needed no search, since the surface was built.</summary>
    public long StraightCount { get; private set; }

    /// <summary>Triangle searches run, since the surface was built.</summary>
    public long SearchCount { get; private set; }

    /// <summary>Forgets the corridors remembered for this frame.</summary>
    public void BeginFrame()
    {
        _cache.Clear();
        _cacheUsed = 0;
    }

    /// <summary>
    /// Computes the path from <paramref name="start"/> (inside <paramref name="startTri"/>, or -1 when
    /// off the surface) to <paramref name="end"/> into <paramref name="path"/>.
    /// </summary>
    public NavPathStatus Find(Vector2 start, int startTri, Vector2 end, NavPath path, bool useCache)
    {
        path.Clear();
        if (startTri < 0) return NavPathStatus.Invalid;
        var s = _s;
        var status = NavPathStatus.Complete;
        int comp = s.Component[startTri];
        int endTri = s.Locate(end, -1);
        if (endTri < 0 || s.Component[endTri] != comp)
        {
            // From here on the end is the nearest point in the start's connected part, so the
            // search is never sent to a part it cannot reach.
            if (!s.Nearest(end, float.PositiveInfinity, comp, out end, out endTri)) return NavPathStatus.Invalid;
            status = NavPathStatus.Partial;
        }
        path.Add(NavMath.Lift(start, s.Heights[startTri]));
        // A triangle is convex, so two points in the same one need no walk.
        if (endTri == startTri || s.Walk(startTri, start, end, out _, out _) >= 0)
        {
            StraightCount++;
        }
        else
        {
            if (!Corridor(startTri, start, endTri, end, useCache))
            {
                // The start corner is already in the path and has to go, since an invalid path has
                // no corners.
                path.Clear();
                return NavPathStatus.Invalid;
            }
            Funnel(start, s.Heights[startTri], end, s.Heights[endTri], path);
        }
        var last = NavMath.Lift(end, s.Heights[endTri]);
        // Funnel may have added the end already, as its last portal has the end on both sides.
        // Such a corner is overwritten rather than doubled. With fewer than two corners the end is
        // added even if it equals the start, which keeps the minimum of two.
        if (path.CornerCount < 2 || NavMath.Flat(path.Buffer[path.CornerCount - 1] - last).LengthSquared() > 1e-10f) path.Add(last);
        else path.Buffer[path.CornerCount - 1] = last;
        path.Status = status;
        return status;
    }

    private bool Corridor(int startTri, Vector2 start, int endTri, Vector2 end, bool useCache)
    {
        // Start triangle in the high half, end triangle in the low half. The exact points are not
        // part of the key, so a hit reuses a corridor searched for other points in the same two
        // triangles; Funnel still runs with the caller's own points.
        long key = ((long)startTri << 32) | (uint)endTri;
        if (useCache && _cache.TryGetValue(key, out var hit))
        {
            EnsureCorridor(hit.Count);
            Array.Copy(_cacheLinks, hit.Start, _corridor, 0, hit.Count);
            _corridorCount = hit.Count;
            return true;
        }
        if (!Search(startTri, start, endTri, end)) return false;
        if (useCache)
        {
            if (_cacheUsed + _corridorCount > _cacheLinks.Length) Array.Resize(ref _cacheLinks, Math.Max(_cacheLinks.Length * 2, _cacheUsed + _corridorCount));
            Array.Copy(_corridor, 0, _cacheLinks, _cacheUsed, _corridorCount);
            _cache[key] = (_cacheUsed, _corridorCount);
            _cacheUsed += _corridorCount;
        }
        return true;
    }

    // A* over triangles; the cost runs through the midpoints of the edges crossed.
    private bool Search(int startTri, Vector2 start, int endTri, Vector2 end)
    {
        SearchCount++;
        var s = _s;
        // Fresh arrays hold 0 and the first search uses 1, so no slot matches by accident. Before
        // the counter can overflow, the marks are wiped and counting restarts at 1.
        if (++_gen == int.MaxValue)
        {
            Array.Clear(_seen);
            Array.Clear(_closed);
            _gen = 1;
        }
        int gen = _gen;
        _heapCount = 0;
        _g[startTri] = 0;
        _entry[startTri] = start;
        _seen[startTri] = gen;
        _parentLink[startTri] = -1;
        Push(startTri, Vector2.Distance(start, end));
        bool found = false;
        while (_heapCount > 0)
        {
            int t = Pop();
            // The heap has no decrease-key: a triangle reached more cheaply is pushed again, and
            // its older entries are dropped here.
            if (_closed[t] == gen) continue;
            _closed[t] = gen;
            if (t == endTri) { found = true; break; }
            float gt = _g[t];
            var et = _entry[t];
            for (int l = s.LinkStart[t]; l < s.LinkStart[t + 1]; l++)
            {
                ref readonly var link = ref s.Links[l];
                int n = link.Neighbor;
                if (_closed[n] == gen) continue;
                var mid = (link.Left + link.Right) * 0.5f;
                float ng = gt + Vector2.Distance(et, mid);
                // The end triangle's cost includes the last leg to the end point, so its key below
                // adds no estimate. With 3 so far, 2 to the midpoint and 4 on to the end, its cost
                // and key are both 9; another triangle would get cost 5 and key 9.
                if (n == endTri) ng += Vector2.Distance(mid, end);
                if (_seen[n] == gen && ng >= _g[n]) continue;
                _seen[n] = gen;
                _g[n] = ng;
                _entry[n] = mid;
                _parentLink[n] = l;
                Push(n, n == endTri ? ng : ng + Vector2.Distance(mid, end));
            }
        }
        if (!found) return false;
        int count = 0;
        // The parent links lead from the end back to the start, so one pass counts them and a
        // second fills the corridor from its last slot down.
        for (int t = endTri; _parentLink[t] >= 0; t = LinkOwner(_parentLink[t])) count++;
        EnsureCorridor(count);
        _corridorCount = count;
        for (int t = endTri, i = count - 1; _parentLink[t] >= 0; t = LinkOwner(_parentLink[t]), i--) _corridor[i] = _parentLink[t];
        return true;
    }

    // The triangle a link leads out of: links are stored grouped by their owner.
    private int LinkOwner(int link)
    {
        var starts = _s.LinkStart;
        // Finds the last triangle whose first link is not after this one. Triangles without links
        // share their start with the next: for starts 0, 2, 2, 5 and link 2 the answer is triangle
        // 2, not the empty triangle 1. The middle is rounded up, or lo = mid could loop forever.
        int lo = 0, hi = starts.Length - 2;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (starts[mid] <= link) lo = mid; else hi = mid - 1;
        }
        return lo;
    }

    private void EnsureCorridor(int count)
    {
        if (_corridor.Length >= count) return;
        int size = Math.Max(count, _corridor.Length * 2);
        Array.Resize(ref _corridor, size);
    }

    // String-pulling: the shortest line through the portals of the corridor, as corner points.
    private void Funnel(Vector2 start, float startHeight, Vector2 end, float endHeight, NavPath path)
    {
        var s = _s;
        int n = _corridorCount + 2;
        if (_left.Length < n)
        {
            int size = Math.Max(n, _left.Length * 2);
            Array.Resize(ref _left, size);
            Array.Resize(ref _right, size);
            Array.Resize(ref _portalHeight, size);
        }
        // The start and end become portals of zero width, so the loop below needs no special case
        // for either.
        _left[0] = _right[0] = start;
        _portalHeight[0] = startHeight;
        for (int i = 0; i < _corridorCount; i++)
        {
            ref readonly var link = ref s.Links[_corridor[i]];
            _left[i + 1] = link.Left;
            _right[i + 1] = link.Right;
            _portalHeight[i + 1] = s.Heights[link.Neighbor];
        }
        _left[n - 1] = _right[n - 1] = end;
        _portalHeight[n - 1] = endHeight;

        var apex = start;
        var left = start;
        var right = start;
        int apexIndex = 0, leftIndex = 0, rightIndex = 0;
        for (int i = 1; i < n; i++)
        {
            var l = _left[i];
            var r = _right[i];
            // The right side moves only if the new point does not widen the funnel.
            if (Area2(apex, right, r) <= 0f)
            {
                // Still right of the left side, so the funnel narrows. With apex (0, 0), left (2,
                // 1) and right (2, -1), a new right point (4, 0) is taken, but (4, 3) lies past
                // the left side and makes (2, 1) a corner.
                if (Same(apex, right) || Area2(apex, left, r) > 0f)
                {
                    right = r;
                    rightIndex = i;
                }
                else
                {
                    apex = left;
                    apexIndex = leftIndex;
                    AddCorner(path, apex, _portalHeight[apexIndex]);
                    left = right = apex;
                    leftIndex = rightIndex = apexIndex;
                    // Scanning resumes at the portal after the new apex, because later portals
                    // were judged from the old apex.
                    i = apexIndex;
                    continue;
                }
            }
            // Mirror image of the right side, with the signs turned round.
            if (Area2(apex, left, l) >= 0f)
            {
                if (Same(apex, left) || Area2(apex, right, l) < 0f)
                {
                    left = l;
                    leftIndex = i;
                }
                else
                {
                    apex = right;
                    apexIndex = rightIndex;
                    AddCorner(path, apex, _portalHeight[apexIndex]);
                    left = right = apex;
                    leftIndex = rightIndex = apexIndex;
                    i = apexIndex;
                }
            }
        }
    }

    private static void AddCorner(NavPath path, Vector2 p, float height)
    {
        // Neighbouring portals often share an end point, so the same corner can come up twice in a
        // row.
        if (path.CornerCount > 0 && Same(NavMath.Flat(path.Buffer[path.CornerCount - 1]), p)) return;
        path.Add(NavMath.Lift(p, height));
    }

    // Positive when c lies to the right of a→b (clockwise).
    private static float Area2(Vector2 a, Vector2 b, Vector2 c) => -NavMath.Cross(a, b, c);

    private static bool Same(Vector2 a, Vector2 b) => (a - b).LengthSquared() < 1e-10f;

    private void Push(int t, float key)
    {
        // Moves larger parents down into the gap and writes the new entry once, where it fits.
        int i = _heapCount++;
        while (i > 0)
        {
            int parent = (i - 1) >> 1;
            if (_heapKey[parent] <= key) break;
            _heap[i] = _heap[parent];
            _heapKey[i] = _heapKey[parent];
            i = parent;
        }
        _heap[i] = t;
        _heapKey[i] = key;
    }

    /// <summary>
    /// Takes the entry with the smallest key; the heap must not be empty. The last entry then fills
    /// the gap at the root, sinking below any smaller child.
    /// </summary>
    private int Pop()
    {
        int top = _heap[0];
        int last = --_heapCount;
        if (last == 0) return top;
        int t = _heap[last];
        float key = _heapKey[last];
        int i = 0;
        while (true)
        {
            int c = 2 * i + 1;
            if (c >= last) break;
            if (c + 1 < last && _heapKey[c + 1] < _heapKey[c]) c++;
            if (_heapKey[c] >= key) break;
            _heap[i] = _heap[c];
            _heapKey[i] = _heapKey[c];
            i = c;
        }
        _heap[i] = t;
        _heapKey[i] = key;
        return top;
    }
}
