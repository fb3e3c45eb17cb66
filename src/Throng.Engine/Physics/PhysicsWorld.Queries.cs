/*
 * Answers ray, sphere sweep and sphere overlap queries against the colliders of the world. A query
 * first validates its input and brings shapes and hash up to date, then gathers candidate slots
 * from the spatial hash into a shared list, and last runs the exact shape test on each. The
 * nearest-hit ray walks the grid cell by cell and stops early, while the other queries gather
 * everything before testing. Contact resolution gathers through the same buffers, so a gathered
 * list holds only until the next gathering starts. Ties are settled by collider id, which keeps
 * results independent of hash order.
 */
using System.Numerics;

namespace Throng.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Scratch for the overload that returns an array; it is emptied after the copy so that it
    /// keeps no collider referenced between calls.
    /// </summary>
    private readonly List<RaycastHit> _hitBuffer = new();
    /// <summary>
    /// List.Sort is not stable, so hits at equal distance need the id to come out in a repeatable
    /// order.
    /// </summary>
    private static readonly Comparison<RaycastHit> NearestFirst = static (a, b) =>
        a.Distance != b.Distance ? a.Distance.CompareTo(b.Distance) : a.Collider!.Id.CompareTo(b.Collider!.Id);
    private static readonly Comparison<Collider> ByRegistration = static (a, b) => a.Id.CompareTo(b.Id);

    /// <summary>
    /// The nearest collider on the mask that a ray from <paramref name="origin"/> along
    /// <paramref name="direction"/> enters within <paramref name="maxDistance"/>. A collider the ray
    /// starts inside is not hit. Triggers count unless <paramref name="hitTriggers"/> is false.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, bool hitTriggers = true)
    {
        hit = default;
        if (!PrepareRay(origin, ref direction, maxDistance, layerMask)) return false;
        // Shrinks with each nearer hit and is handed to the shape test as its limit, so later
        // candidates only have to be searched up to the best hit so far.
        float best = maxDistance;
        int bestSlot = -1;
        Vector3 bestNormal = default;
        BeginGathering((uint)layerMask);
        // These candidates depend on no cell, so they are tested before the walk; a hit among them
        // already shortens the clip and the walk below.
        _hash.AddUnsorted((uint)layerMask);
        ExpandFrom(0);
        TestRayCandidates(0, origin, direction, layerMask, hitTriggers, ref best, ref bestSlot, ref bestNormal);

        if (ClipToWorld(origin, direction, best, out float t0, out float t1))
        {
            var walk = new CellWalk(_hash, origin, direction, t0);
            // A cell entered beyond the best hit cannot hold a nearer one: with a hit at 3.5 and
            // the next cell entered at 4, the walk ends. The guard bounds the number of cells
            // visited.
            for (int guard = 0; guard < 1_000_000 && walk.Entry <= t1 && walk.Entry <= best; guard++)
            {
                // Both counts are taken before the cell is added, so that only what this cell
                // contributes is expanded and tested.
                int proxies = _hash.CandidateCount, found = _foundCount;
                _hash.AddCell(walk.X, walk.Y, walk.Z, (uint)layerMask);
                ExpandFrom(proxies);
                TestRayCandidates(found, origin, direction, layerMask, hitTriggers, ref best, ref bestSlot, ref bestNormal);
                walk.Next();
            }
        }
        if (bestSlot < 0) return false;
        // The direction has unit length by now, so the ray parameter is also the world distance.
        hit = MakeHit(bestSlot, origin + direction * best, bestNormal, best);
        return true;
    }

    /// <summary>Every collider on the mask that the ray enters, nearest first, into <paramref name="results"/> (cleared first).</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, bool hitTriggers = true)
    {
        results.Clear();
        if (!PrepareRay(origin, ref direction, maxDistance, layerMask)) return 0;
        BeginGathering((uint)layerMask);
        _hash.AddUnsorted((uint)layerMask);
        // Every hit is wanted, so the walk runs to the end of the clipped range, and the
        // candidates are expanded once, after it.
        if (ClipToWorld(origin, direction, maxDistance, out float t0, out float t1))
        {
            var walk = new CellWalk(_hash, origin, direction, t0);
            for (int guard = 0; guard < 1_000_000 && walk.Entry <= t1; guard++)
            {
                _hash.AddCell(walk.X, walk.Y, walk.Z, (uint)layerMask);
                walk.Next();
            }
        }
        ExpandFrom(0);
        for (int k = 0; k < _foundCount; k++)
        {
            int slot = _found[k];
            if (!Accepts(slot, layerMask, hitTriggers)) continue;
            if (ShapeRay.Ray(_shapes[slot], origin, direction, maxDistance, out float t, out var n))
                results.Add(MakeHit(slot, origin + direction * t, n, t));
        }
        if (results.Count > 1) results.Sort(NearestFirst);
        return results.Count;
    }

    /// <summary>All hits of the ray, nearest first, in a new array.</summary>
    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, bool hitTriggers = true)
    {
        RaycastAll(origin, direction, _hitBuffer, maxDistance, layerMask, hitTriggers);
        var all = _hitBuffer.ToArray();
        _hitBuffer.Clear();
        return all;
    }

    /// <summary>
    /// The first collider on the mask that a sphere of <paramref name="radius"/> touches when swept
    /// from <paramref name="origin"/> along <paramref name="direction"/>; one it overlaps at the start
    /// is hit at distance 0.
    /// </summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, bool hitTriggers = true)
    {
        hit = default;
        // Written as a negated comparison so that a NaN radius is refused along with a negative
        // one; radius 0 is allowed.
        if (!(radius >= 0f) || !PrepareRay(origin, ref direction, maxDistance, layerMask)) return false;
        // Infinity times a zero direction component is NaN, which would spoil the end point and
        // the box built from it, so the sweep needs a finite length.
        if (!float.IsFinite(maxDistance))
        {
            if (!ClipToWorld(origin, direction, maxDistance, out _, out float exit)) exit = 0f;
            maxDistance = exit + radius;
        }
        var end = origin + direction * maxDistance;
        var r = new Vector3(radius);
        // The box encloses the whole sweep: from the origin along +X for 10 with radius 1 it spans
        // (-1,-1,-1) to (11,1,1). A slanted sweep gathers more than it touches, and the sweep test
        // sorts that out.
        GatherBox(Vector3.Min(origin, end) - r, Vector3.Max(origin, end) + r, (uint)layerMask);
        float best = float.MaxValue;
        int bestSlot = -1;
        Vector3 bestPoint = default, bestNormal = default;
        for (int k = 0; k < _foundCount; k++)
        {
            int slot = _found[k];
            if (!Accepts(slot, layerMask, hitTriggers)) continue;
            if (!ShapeRay.SweepSphere(_shapes[slot], origin, direction, radius, maxDistance, out float t, out var p, out var n)) continue;
            // Several colliders overlapped at the start all give distance 0; the lowest id wins
            // among them.
            if (t < best || t == best && _colliders[slot]!.Id < _colliders[bestSlot]!.Id)
            {
                best = t;
                bestSlot = slot;
                bestPoint = p;
                bestNormal = n;
            }
        }
        if (bestSlot < 0) return false;
        hit = MakeHit(bestSlot, bestPoint, bestNormal, best);
        return true;
    }

    /// <summary>
    /// Every collider on the mask that overlaps the sphere, into <paramref name="results"/> (cleared
    /// first) in the order the colliders were enabled. Gives the count; allocates nothing.
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, int layerMask, List<Collider> results, bool hitTriggers = true)
    {
        results.Clear();
        if (!(radius >= 0f) || !IsFinite(center)) return 0;
        // The ray and sweep queries sync inside PrepareRay; this one has to do it itself before
        // bounds and shapes are read.
        EnsureSynced((uint)layerMask);
        var probe = WorldShape.Sphere(center, radius, out var probeBounds);
        GatherBox(probeBounds.Min, probeBounds.Max, (uint)layerMask);
        for (int k = 0; k < _foundCount; k++)
        {
            int slot = _found[k];
            if (Accepts(slot, layerMask, hitTriggers) && ShapeOverlap.Overlap(probe, _shapes[slot])) results.Add(_colliders[slot]!);
        }
        if (results.Count > 1) results.Sort(ByRegistration);
        return results.Count;
    }

    /// <summary>The colliders that overlap the sphere, in a new array.</summary>
    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = AllLayers, bool hitTriggers = true)
    {
        var list = new List<Collider>();
        OverlapSphere(center, radius, layerMask, list, hitTriggers);
        return list.ToArray();
    }

    // Colliders gathered by a query: from the proxies the hash gives, each collider once.
    private int[] _found = new int[64];
    private int _foundCount;
    /// <summary>
    /// A slot is already in the list when its stamp equals the current value, so starting a query
    /// needs no clearing of the array.
    /// </summary>
    private int[] _foundStamp = new int[64];
    private int _foundStampValue;
    private bool _useBox;
    private Vector3 _boxMin, _boxMax;

    /// <summary>Rebuilds the hash when it does not hold every layer of <paramref name="layers"/>.</summary>
    private void EnsureHash(uint layers)
    {
        // Layers already held are kept in the request: with 0011 held and 0110 asked for, 0100 is
        // missing and the rebuild is for 0111. Queries with alternating masks then do not force a
        // rebuild each time.
        if ((layers & ~_hashLayers) != 0) RebuildHash(layers | _hashLayers);
    }

    private void BeginGathering(uint layers)
    {
        EnsureHash(layers);
        _hash.BeginQuery();
        _foundCount = 0;
        _useBox = false;
        if (_foundStamp.Length < _colliders.Length) Array.Resize(ref _foundStamp, _colliders.Length);
        // Before the counter can overflow, old stamps are wiped so none can match a reused value.
        // It restarts at 1 because 0 marks a slot not found yet.
        if (++_foundStampValue == int.MaxValue)
        {
            Array.Clear(_foundStamp);
            _foundStampValue = 1;
        }
    }

    /// <summary>The colliders whose bounds meet the box.</summary>
    private void GatherBox(Vector3 min, Vector3 max, uint layers)
    {
        BeginGathering(layers);
        // Has to follow BeginGathering, which switches the box test off.
        _useBox = true;
        _boxMin = min;
        _boxMax = max;
        _hash.AddBox(min, max, layers);
        ExpandFrom(0);
    }

    /// <summary>Adds the colliders of the hash's candidates from <paramref name="from"/> on.</summary>
    private void ExpandFrom(int from)
    {
        for (int k = from; k < _hash.CandidateCount; k++)
        {
            int p = _hash.Candidates[k];
            // One proxy can stand for a chain of colliders, ended by a negative slot.
            for (int s = _proxyFirst[p]; s >= 0; s = NextInProxy(p, s))
            {
                if (_colliders[s] is null || _foundStamp[s] == _foundStampValue) continue;
                if (_useBox)
                {
                    ref var sh = ref _info[s].Bounds;
                    // The comparisons are strict, so bounds that merely touch the box are kept.
                    if (sh.Min.X > _boxMax.X || sh.Max.X < _boxMin.X || sh.Min.Y > _boxMax.Y || sh.Max.Y < _boxMin.Y ||
                        sh.Min.Z > _boxMax.Z || sh.Max.Z < _boxMin.Z) continue;
                }
                _foundStamp[s] = _foundStampValue;
                if (_foundCount == _found.Length) Array.Resize(ref _found, _found.Length * 2);
                _found[_foundCount++] = s;
            }
        }
    }

    /// <summary>
    /// Refuses non-finite vectors, a negative or NaN distance and a direction too short to
    /// normalize. An infinite distance passes. The caller's direction is replaced by its unit
    /// vector: (0,3,4) becomes (0,0.6,0.8).
    /// </summary>
    private bool PrepareRay(Vector3 origin, ref Vector3 direction, float maxDistance, int layerMask)
    {
        if (!IsFinite(origin) || !IsFinite(direction) || !(maxDistance >= 0f)) return false;
        float len = direction.Length();
        if (len < 1e-12f) return false;
        direction /= len;
        EnsureSynced((uint)layerMask);
        EnsureHash((uint)layerMask);
        return true;
    }

    /// <summary>
    /// The mask result is compared with 0 for inequality because the bit of layer 31 makes the int
    /// negative.
    /// </summary>
    private bool Accepts(int slot, int layerMask, bool hitTriggers) =>
        _colliders[slot] is not null && (layerMask & (1 << _info[slot].Layer)) != 0 && (hitTriggers || !_info[slot].Trigger);

    private void TestRayCandidates(int from, Vector3 origin, Vector3 dir, int layerMask, bool hitTriggers,
        ref float best, ref int bestSlot, ref Vector3 bestNormal)
    {
        for (int k = from; k < _foundCount; k++)
        {
            int slot = _found[k];
            if (!Accepts(slot, layerMask, hitTriggers)) continue;
            if (!ShapeRay.Ray(_shapes[slot], origin, dir, best, out float t, out var n)) continue;
            // The test for no hit yet accepts a hit exactly at the maximum distance, and stands
            // before the id comparison so that slot -1 is not looked up.
            if (t < best || bestSlot < 0 || t == best && _colliders[slot]!.Id < _colliders[bestSlot]!.Id)
            {
                best = t;
                bestSlot = slot;
                bestNormal = n;
            }
        }
    }

    private RaycastHit MakeHit(int slot, Vector3 point, Vector3 normal, float distance) => new()
    {
        Point = point,
        Normal = normal,
        Distance = distance,
        Collider = _colliders[slot],
        Rigidbody = _bodyOf[slot],
    };

    /// <summary>The part [t0, t1] of the ray inside the bounds of everything in the hash.</summary>
    private bool ClipToWorld(Vector3 o, Vector3 d, float maxDistance, out float t0, out float t1)
    {
        // Each axis narrows the range to its own slab: for bounds -10 to 10, origin -20 and
        // direction 1, the ray is inside from 10 to 30.
        t0 = 0f;
        t1 = maxDistance;
        if (_hash.IsEmpty) return false;
        var min = _hash.WorldMin;
        var max = _hash.WorldMax;
        for (int i = 0; i < 3; i++)
        {
            float oi = i == 0 ? o.X : i == 1 ? o.Y : o.Z;
            float di = i == 0 ? d.X : i == 1 ? d.Y : d.Z;
            float lo = i == 0 ? min.X : i == 1 ? min.Y : min.Z;
            float hi = i == 0 ? max.X : i == 1 ? max.Y : max.Z;
            // A ray parallel to the slab is either within it all along or misses the box; dividing
            // by so small a component is avoided.
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < lo || oi > hi) return false;
                continue;
            }
            float a = (lo - oi) / di, b = (hi - oi) / di;
            // A negative direction meets the upper face first, so the two distances change places.
            if (a > b) (a, b) = (b, a);
            t0 = MathF.Max(t0, a);
            t1 = MathF.Min(t1, b);
            if (t0 > t1) return false;
        }
        return true;
    }

    /// <summary>Steps through the cells a ray crosses, in order (a 3D digital differential analyser).</summary>
    private struct CellWalk
    {
        public int X, Y, Z;
        /// <summary>
        /// Distance along the ray at which the current cell is entered, comparable with hit
        /// distances.
        /// </summary>
        public float Entry;
        private readonly int _sx, _sy, _sz;
        private float _nextX, _nextY, _nextZ;
        private readonly float _dx, _dy, _dz;

        public CellWalk(SpatialHash hash, Vector3 o, Vector3 d, float start)
        {
            var p = o + d * start;
            float cell = hash.CellSize;
            X = hash.Cell(p.X);
            Y = hash.Cell(p.Y);
            Z = hash.Cell(p.Z);
            Entry = start;
            // Boundaries are measured from the ray's origin, not from the clipped start, so they
            // share the scale of Entry.
            Setup(d.X, o.X, X, cell, out _sx, out _nextX, out _dx);
            Setup(d.Y, o.Y, Y, cell, out _sy, out _nextY, out _dy);
            Setup(d.Z, o.Z, Z, cell, out _sz, out _nextZ, out _dz);
        }

        private static void Setup(float d, float o, int c, float cell, out int step, out float next, out float delta)
        {
            // With cell size 2, origin 1, cell 0 and direction 0.5, the next boundary is at
            // distance 2 and later ones follow every 4. An axis the ray does not move along gets
            // infinity and so is not stepped.
            if (d > 1e-12f) { step = 1; next = ((c + 1) * cell - o) / d; delta = cell / d; }
            else if (d < -1e-12f) { step = -1; next = (c * cell - o) / d; delta = -cell / d; }
            else { step = 0; next = float.PositiveInfinity; delta = float.PositiveInfinity; }
        }

        public void Next()
        {
            // The nearest boundary decides the axis. On a tie X goes before Y and Y before Z, so a
            // corner is crossed in separate steps with equal Entry.
            if (_nextX <= _nextY && _nextX <= _nextZ) { Entry = _nextX; X += _sx; _nextX += _dx; }
            else if (_nextY <= _nextZ) { Entry = _nextY; Y += _sy; _nextY += _dy; }
            else { Entry = _nextZ; Z += _sz; _nextZ += _dz; }
        }
    }
}
