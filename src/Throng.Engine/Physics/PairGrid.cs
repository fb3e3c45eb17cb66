namespace Throng.Engine.Physics;

/// <summary>
/// Finds the collider pairs of a step whose bounds touch and which may report a trigger enter.
/// Colliders fall into pairing groups by what decides whether two of them may pair at all: layer,
/// trigger or solid, with or without a rigid body, and the layers they exclude. Two groups pair when
/// the layer matrix lets their layers meet, neither excludes the other's layer, at least one is a
/// trigger and at least one has a body. Every group has its own cells, so a collider is compared
/// only with the colliders of groups it may pair with: a fighter's reach that excludes its own
/// crowd's layer never looks at its own crowd's bodies, however closely they stand.
/// Colliders covering too many cells are compared with every member of the groups they pair with.
/// Nothing is allocated once the arrays have grown.
/// </summary>
internal sealed class PairGrid
{
    /// <summary>Colliders covering more cells than this are paired by a scan instead of through cells.</summary>
    private const int MaxCellsPerItem = 64;

    /// <summary>A pair of collider slots whose bounds meet; the narrow test is the caller's.</summary>
    internal readonly struct Candidate(int first, int second)
    {
        public readonly int First = first;
        public readonly int Second = second;
    }

    private struct Group
    {
        public int Layer;
        public bool Trigger;
        public bool Body;
        public uint Exclude;
    }

    /// <summary>What the search reads of a collider slot, two to a cache line.</summary>
    internal struct Item
    {
        public Aabb Bounds;

        /// <summary>The pairing group, or -1 while the slot takes no part.</summary>
        public int Group;

        /// <summary>The slot of the collider's rigid body plus one, or 0 without one.</summary>
        public int Body;
    }

    private Item[] _items = new Item[64];

    /// <summary>The cells a member covers, worked out once a step; <see cref="Cells"/> 0 for a large one.</summary>
    private struct CellRange
    {
        public int X0, Y0, Z0, X1, Y1, Z1;
        public int Cells;
    }

    private CellRange[] _ranges = new CellRange[256];

    // A member in one of its cells, with what the pairing reads of it, so that the entries of a cell
    // are read in a run instead of each member's slot wherever it lies.
    private struct Entry
    {
        public long Key;
        public Aabb Bounds;
        public int Slot;
        public int Body;
    }

    private Group[] _groups = new Group[8];
    private int _groupCount;
    private readonly Dictionary<long, int> _groupByKey = new();

    // Per step: the members of each group in slot order, [_start[g], _start[g + 1]).
    private int[] _groupStart = new int[9];
    private int[] _groupFill = new int[8];
    private bool[] _active = new bool[8];
    private int[] _members = new int[256];
    private int[] _large = new int[16];
    private int _largeCount;
    private int[] _largeStep = new int[256];
    private int _step;

    // Pairs of groups that may pair, g <= h.
    private (int G, int H)[] _groupPairs = new (int, int)[16];
    private (int Walker, int Other)[] _walks = new (int, int)[16];
    private bool[] _gridded = new bool[8];
    private int _groupPairCount;

    private Entry[] _entries = new Entry[1024];
    private int[] _bucketStart = new int[4097];
    private int[] _bucketFill = new int[4096];
    private int _mask = 4095;
    private float _inverseCell = 0.5f;

    public Candidate[] Candidates = new Candidate[256];
    public int CandidateCount;

    /// <summary>
    /// The group key of a collider: what decides whether it may pair with another. Packed so that a
    /// slot can keep it and see a change without a look-up.
    /// </summary>
    public static long KeyOf(int layer, bool trigger, bool hasBody, int excludeLayers) =>
        (long)(layer & 31) | (trigger ? 1L << 5 : 0L) | (hasBody ? 1L << 6 : 0L) | ((long)(uint)excludeLayers << 8);

    /// <summary>Groups made so far; they are never taken away.</summary>
    public int GroupCount => _groupCount;

    /// <summary>The group of a key, made on first sight.</summary>
    public int GroupOf(long key)
    {
        if (_groupByKey.TryGetValue(key, out int g)) return g;
        g = _groupCount++;
        if (g == _groups.Length)
        {
            int n = g * 2;
            Array.Resize(ref _groups, n);
            Array.Resize(ref _groupFill, n);
            Array.Resize(ref _active, n);
            Array.Resize(ref _gridded, n);
            Array.Resize(ref _groupStart, n + 1);
        }
        _groups[g] = new Group
        {
            Layer = (int)(key & 31),
            Trigger = (key & (1L << 5)) != 0,
            Body = (key & (1L << 6)) != 0,
            Exclude = (uint)(key >> 8),
        };
        _groupByKey.Add(key, g);
        // Taken as pairing with something until the next plan says otherwise.
        _active[g] = true;
        return g;
    }

    /// <summary>Sets what the search knows of a slot; <paramref name="group"/> -1 takes it out.</summary>
    public void Set(int slot, in Aabb bounds, int group, int body)
    {
        if (slot >= _items.Length) Array.Resize(ref _items, Math.Max(slot + 1, _items.Length * 2));
        ref var item = ref _items[slot];
        item.Bounds = bounds;
        item.Group = group;
        item.Body = body;
    }

    /// <summary>
    /// Gathers the candidate pairs among the slots below <paramref name="slotCount"/>, with
    /// <paramref name="collides"/> the layer matrix (a mask of met layers per layer).
    /// </summary>
    public void Find(int slotCount, uint[] collides, float cellSize)
    {
        var info = _items;
        CandidateCount = 0;
        _inverseCell = 1f / cellSize;
        if (++_step == int.MaxValue)
        {
            Array.Clear(_largeStep);
            _step = 1;
        }
        Plan(collides);
        if (_groupPairCount == 0) return;
        GatherMembers(info, slotCount);
        // The smaller group of each pair walks its members through the cells of the other, so only
        // the other needs cells.
        Array.Clear(_gridded, 0, _groupCount);
        for (int p = 0; p < _groupPairCount; p++)
        {
            var (g, h) = _groupPairs[p];
            int sizeG = _groupStart[g + 1] - _groupStart[g], sizeH = _groupStart[h + 1] - _groupStart[h];
            if (sizeG == 0 || sizeH == 0) continue;
            if (sizeH < sizeG) (g, h) = (h, g);
            _walks[p] = (g, h);
            _gridded[h] = true;
        }
        BuildCells(info);
        for (int p = 0; p < _groupPairCount; p++)
        {
            var (g, h) = _groupPairs[p];
            if (_groupStart[g + 1] == _groupStart[g] || _groupStart[h + 1] == _groupStart[h]) continue;
            PairThroughCells(info, _walks[p].Walker, _walks[p].Other);
        }
        PairLarge(info);
    }

    /// <summary>
    /// A trigger group that pairs with no group (as of the last plan): its colliders take part in
    /// neither trigger pairs nor contacts, so only queries need their shapes.
    /// </summary>
    public bool Idle(int group) => (uint)group < (uint)_groupCount && _groups[group].Trigger && !_active[group];

    /// <summary>Works out which groups pair, from the layer matrix <paramref name="collides"/>.</summary>
    public void Plan(uint[] collides)
    {
        _groupPairCount = 0;
        Array.Clear(_active, 0, _groupCount);
        for (int g = 0; g < _groupCount; g++)
        {
            ref var a = ref _groups[g];
            for (int h = g; h < _groupCount; h++)
            {
                ref var b = ref _groups[h];
                if (!a.Trigger && !b.Trigger || !a.Body && !b.Body) continue;
                if ((collides[a.Layer] & (1u << b.Layer)) == 0) continue;
                if ((a.Exclude & (1u << b.Layer)) != 0 || (b.Exclude & (1u << a.Layer)) != 0) continue;
                if (_groupPairCount == _groupPairs.Length)
                {
                    Array.Resize(ref _groupPairs, _groupPairCount * 2);
                    Array.Resize(ref _walks, _groupPairCount * 2);
                }
                _groupPairs[_groupPairCount++] = (g, h);
                _active[g] = true;
                _active[h] = true;
            }
        }
    }

    /// <summary>Sorts the live slots of groups that pair with something into their groups, in slot order.</summary>
    private void GatherMembers(Item[] info, int slotCount)
    {
        Array.Clear(_groupStart, 0, _groupCount + 1);
        for (int s = 0; s < slotCount; s++)
        {
            ref var c = ref info[s];
            if (c.Group >= 0 && _active[c.Group]) _groupStart[c.Group + 1]++;
        }
        for (int g = 0; g < _groupCount; g++) _groupStart[g + 1] += _groupStart[g];
        int total = _groupStart[_groupCount];
        if (_members.Length < total)
        {
            _members = new int[Math.Max(total, _members.Length * 2)];
            _ranges = new CellRange[_members.Length];
        }
        if (_largeStep.Length < slotCount) Array.Resize(ref _largeStep, Math.Max(slotCount, _largeStep.Length * 2));
        Array.Copy(_groupStart, _groupFill, _groupCount);
        _largeCount = 0;
        for (int s = 0; s < slotCount; s++)
        {
            ref var c = ref info[s];
            if (c.Group < 0 || !_active[c.Group]) continue;
            int m = _groupFill[c.Group]++;
            _members[m] = s;
            ref var r = ref _ranges[m];
            r.Cells = 0;
            if (!Far(c.Bounds))
            {
                r.X0 = Cell(c.Bounds.Min.X);
                r.Y0 = Cell(c.Bounds.Min.Y);
                r.Z0 = Cell(c.Bounds.Min.Z);
                r.X1 = Cell(c.Bounds.Max.X);
                r.Y1 = Cell(c.Bounds.Max.Y);
                r.Z1 = Cell(c.Bounds.Max.Z);
                long cells = (long)(r.X1 - r.X0 + 1) * (r.Y1 - r.Y0 + 1) * (r.Z1 - r.Z0 + 1);
                if (cells is > 0 and <= MaxCellsPerItem) r.Cells = (int)cells;
            }
            if (r.Cells == 0)
            {
                _largeStep[s] = _step;
                if (_largeCount == _large.Length) Array.Resize(ref _large, _largeCount * 2);
                _large[_largeCount++] = s;
            }
        }
    }

    /// <summary>Bounds so far out that their cell numbers would not fit: scanned like large ones.</summary>
    private bool Far(in Aabb b)
    {
        const float limit = 1 << 24;
        float lo = MathF.Min(b.Min.X, MathF.Min(b.Min.Y, b.Min.Z)) * _inverseCell;
        float hi = MathF.Max(b.Max.X, MathF.Max(b.Max.Y, b.Max.Z)) * _inverseCell;
        return !(lo > -limit && hi < limit);
    }

    private bool IsLarge(int slot) => _largeStep[slot] == _step;

    /// <summary>Enters every member of the groups walked through that is not large in each cell it covers, sorted by bucket (a counting sort).</summary>
    private void BuildCells(Item[] info)
    {
        int total = 0;
        for (int g = 0; g < _groupCount; g++)
        {
            if (!_gridded[g]) continue;
            for (int m = _groupStart[g]; m < _groupStart[g + 1]; m++) total += _ranges[m].Cells;
        }
        int buckets = 4096;
        while (buckets < total * 2) buckets <<= 1;
        if (_bucketStart.Length < buckets + 1)
        {
            _bucketStart = new int[buckets + 1];
            _bucketFill = new int[buckets];
        }
        _mask = buckets - 1;
        if (_entries.Length < total) _entries = new Entry[Math.Max(total, _entries.Length * 2)];
        Array.Clear(_bucketStart, 0, buckets + 1);
        for (int pass = 0; pass < 2; pass++)
        {
            if (pass == 1)
            {
                for (int b = 0; b < buckets; b++) _bucketStart[b + 1] += _bucketStart[b];
                Array.Copy(_bucketStart, _bucketFill, buckets);
            }
            for (int g = 0; g < _groupCount; g++)
            {
                if (!_gridded[g]) continue;
                for (int m = _groupStart[g]; m < _groupStart[g + 1]; m++)
                {
                    ref readonly var r = ref _ranges[m];
                    if (r.Cells == 0) continue;
                    int s = _members[m];
                    for (int x = r.X0; x <= r.X1; x++)
                        for (int y = r.Y0; y <= r.Y1; y++)
                            for (int z = r.Z0; z <= r.Z1; z++)
                            {
                                int b = Bucket(g, x, y, z);
                                if (pass == 0) _bucketStart[b + 1]++;
                                else _entries[_bucketFill[b]++] = new Entry { Key = CellKey(g, x, y, z), Bounds = info[s].Bounds, Slot = s, Body = info[s].Body };
                            }
                }
            }
        }
    }

    /// <summary>
    /// Pairs the members of <paramref name="walker"/> with those of <paramref name="other"/> met in the
    /// cells they cover. A pair is taken in the one cell that holds the low corner of the common part
    /// of the two bounds; within one group, only from its lower slot.
    /// </summary>
    private void PairThroughCells(Item[] info, int walker, int other)
    {
        bool same = walker == other;
        for (int m = _groupStart[walker]; m < _groupStart[walker + 1]; m++)
        {
            ref readonly var r = ref _ranges[m];
            if (r.Cells == 0) continue;
            int i = _members[m];
            ref readonly var a = ref info[i];
            for (int x = r.X0; x <= r.X1; x++)
                for (int y = r.Y0; y <= r.Y1; y++)
                    for (int z = r.Z0; z <= r.Z1; z++)
                    {
                        long key = CellKey(other, x, y, z);
                        int b = Bucket(other, x, y, z);
                        int end = _bucketStart[b + 1];
                        for (int e = _bucketStart[b]; e < end; e++)
                        {
                            ref readonly var c = ref _entries[e];
                            if (c.Key != key) continue;
                            int j = c.Slot;
                            if (same && j <= i) continue;
                            if (a.Body != 0 && a.Body == c.Body || !a.Bounds.Meets(c.Bounds)) continue;
                            if (Cell(MathF.Max(a.Bounds.Min.X, c.Bounds.Min.X)) != x ||
                                Cell(MathF.Max(a.Bounds.Min.Y, c.Bounds.Min.Y)) != y ||
                                Cell(MathF.Max(a.Bounds.Min.Z, c.Bounds.Min.Z)) != z) continue;
                            Add(i, j);
                        }
                    }
        }
    }

    /// <summary>Pairs each large member with every member of the groups its group pairs with; two large ones once.</summary>
    private void PairLarge(Item[] info)
    {
        for (int l = 0; l < _largeCount; l++)
        {
            int i = _large[l];
            ref readonly var a = ref info[i];
            for (int p = 0; p < _groupPairCount; p++)
            {
                var (g, h) = _groupPairs[p];
                int other = g == a.Group ? h : h == a.Group ? g : -1;
                if (other < 0) continue;
                for (int m = _groupStart[other]; m < _groupStart[other + 1]; m++)
                {
                    int j = _members[m];
                    if (j == i || IsLarge(j) && j < i) continue;
                    ref readonly var c = ref info[j];
                    if (a.Body != 0 && a.Body == c.Body || !a.Bounds.Meets(c.Bounds)) continue;
                    Add(i, j);
                }
            }
        }
    }

    private void Add(int i, int j)
    {
        if (CandidateCount == Candidates.Length) Array.Resize(ref Candidates, CandidateCount * 2);
        Candidates[CandidateCount++] = new Candidate(i, j);
    }

    private int Cell(float v) => (int)MathF.Floor(v * _inverseCell);

    /// <summary>The group and the cell's coordinates (30 bits, far cells may share them: that only adds candidates).</summary>
    private static long CellKey(int group, int x, int y, int z) =>
        ((long)group << 30) | (long)(((x & 0x3FF) << 20) | ((y & 0x3FF) << 10) | (z & 0x3FF));

    private int Bucket(int group, int x, int y, int z)
    {
        uint h = (uint)x * 0x8DA6B343u + (uint)y * 0xD8163841u + (uint)z * 0xCB1AB31Fu + (uint)group * 0x9E3779B9u;
        h ^= h >> 16;
        h *= 0x7FEB352Du;
        h ^= h >> 15;
        return (int)h & _mask;
    }
}
