using System.Runtime.CompilerServices;

namespace Throng.Engine.Physics;

internal sealed partial class PairGrid
{
    /// <summary>Colliders covering more cells than this are paired by a scan instead of through cells.</summary>
    private const int MaxCellsPerItem = 64;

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

    private Entry[] _entries = new Entry[1024];
    private int[] _bucketStart = new int[4097];
    private int[] _bucketFill = new int[4096];
    private int _mask = 4095;
    private float _inverseCell = 0.5f;

    // The members too large for cells this step; a slot is large when its stamp is this step's.
    private int[] _large = new int[16];
    private int _largeCount;
    private int[] _largeStep = new int[256];
    private int _step;

    private void BeginStep(float cellSize)
    {
        _inverseCell = 1f / cellSize;
        if (++_step == int.MaxValue)
        {
            Array.Clear(_largeStep);
            _step = 1;
        }
    }

    /// <summary>The cells <paramref name="bounds"/> covers; none (0 cells) when they are too many or too far out to number.</summary>
    private void SetRange(ref CellRange r, in Aabb bounds)
    {
        r.Cells = 0;
        if (Far(bounds)) return;
        r.X0 = Cell(bounds.Min.X);
        r.Y0 = Cell(bounds.Min.Y);
        r.Z0 = Cell(bounds.Min.Z);
        r.X1 = Cell(bounds.Max.X);
        r.Y1 = Cell(bounds.Max.Y);
        r.Z1 = Cell(bounds.Max.Z);
        long cells = (long)(r.X1 - r.X0 + 1) * (r.Y1 - r.Y0 + 1) * (r.Z1 - r.Z0 + 1);
        if (cells is > 0 and <= MaxCellsPerItem) r.Cells = (int)cells;
    }

    /// <summary>Bounds so far out that their cell numbers would not fit: scanned like large ones.</summary>
    private bool Far(in Aabb b)
    {
        const float limit = 1 << 24;
        float lo = MathF.Min(b.Min.X, MathF.Min(b.Min.Y, b.Min.Z)) * _inverseCell;
        float hi = MathF.Max(b.Max.X, MathF.Max(b.Max.Y, b.Max.Z)) * _inverseCell;
        return !(lo > -limit && hi < limit);
    }

    private void AddLarge(int slot)
    {
        _largeStep[slot] = _step;
        if (_largeCount == _large.Length) Array.Resize(ref _large, _largeCount * 2);
        _large[_largeCount++] = slot;
    }

    private bool IsLarge(int slot) => _largeStep[slot] == _step;

    /// <summary>
    /// Enters every member of the groups walked through that is not large in each cell it covers,
    /// sorted by bucket (a counting sort: count, then fill).
    /// </summary>
    private void BuildCells(Item[] info)
    {
        int total = 0;
        for (int g = 0; g < _groupCount; g++)
        {
            if (!_gridded[g]) continue;
            for (int m = _groupStart[g]; m < _groupStart[g + 1]; m++) total += _ranges[m].Cells;
        }
        PrepareBuckets(total);
        for (int g = 0; g < _groupCount; g++)
        {
            if (!_gridded[g]) continue;
            for (int m = _groupStart[g]; m < _groupStart[g + 1]; m++)
                if (_ranges[m].Cells != 0) CountCells(g, in _ranges[m]);
        }
        int buckets = _mask + 1;
        for (int b = 0; b < buckets; b++) _bucketStart[b + 1] += _bucketStart[b];
        Array.Copy(_bucketStart, _bucketFill, buckets);
        for (int g = 0; g < _groupCount; g++)
        {
            if (!_gridded[g]) continue;
            for (int m = _groupStart[g]; m < _groupStart[g + 1]; m++)
            {
                if (_ranges[m].Cells == 0) continue;
                int s = _members[m];
                EnterCells(g, in _ranges[m], s, in info[s]);
            }
        }
    }

    /// <summary>Enough buckets for <paramref name="entries"/> entries at half load, emptied, and room for the entries.</summary>
    private void PrepareBuckets(int entries)
    {
        int buckets = 4096;
        while (buckets < entries * 2) buckets <<= 1;
        if (_bucketStart.Length < buckets + 1)
        {
            _bucketStart = new int[buckets + 1];
            _bucketFill = new int[buckets];
        }
        _mask = buckets - 1;
        if (_entries.Length < entries) _entries = new Entry[Math.Max(entries, _entries.Length * 2)];
        Array.Clear(_bucketStart, 0, buckets + 1);
    }

    private void CountCells(int group, in CellRange r)
    {
        for (int x = r.X0; x <= r.X1; x++)
            for (int y = r.Y0; y <= r.Y1; y++)
                for (int z = r.Z0; z <= r.Z1; z++) _bucketStart[Bucket(group, x, y, z) + 1]++;
    }

    private void EnterCells(int group, in CellRange r, int slot, in Item item)
    {
        for (int x = r.X0; x <= r.X1; x++)
            for (int y = r.Y0; y <= r.Y1; y++)
                for (int z = r.Z0; z <= r.Z1; z++)
                    _entries[_bucketFill[Bucket(group, x, y, z)]++] = new Entry { Key = CellKey(group, x, y, z), Bounds = item.Bounds, Slot = slot, Body = item.Body };
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int Cell(float v) => (int)MathF.Floor(v * _inverseCell);

    /// <summary>The group and the cell's coordinates (30 bits, far cells may share them: that only adds candidates).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static long CellKey(int group, int x, int y, int z) =>
        ((long)group << 30) | (long)(((x & 0x3FF) << 20) | ((y & 0x3FF) << 10) | (z & 0x3FF));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int Bucket(int group, int x, int y, int z)
    {
        uint h = (uint)x * 0x8DA6B343u + (uint)y * 0xD8163841u + (uint)z * 0xCB1AB31Fu + (uint)group * 0x9E3779B9u;
        h ^= h >> 16;
        h *= 0x7FEB352Du;
        h ^= h >> 15;
        return (int)h & _mask;
    }
}
