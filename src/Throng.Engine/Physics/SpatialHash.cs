using System.Numerics;

namespace Throng.Engine.Physics;

/// <summary>
/// Uniform grid over world space, hashed into a fixed table of buckets. Items are collider slots,
/// entered in every cell their bounds cover; items that would cover too many cells are kept in a
/// short list that every query sees. Rebuilt from scratch each physics step, with no allocation
/// once its arrays have grown. Queries gather candidate items (each once) for the caller to test.
/// </summary>
internal sealed class SpatialHash
{
    /// <summary>Items covering more cells than this go to the list of large items.</summary>
    private const int MaxCellsPerItem = 64;

    private int[] _heads = new int[4096];
    private int _mask = 4095;
    private int[] _next = new int[1024];
    private int[] _item = new int[1024];
    private long[] _cellKey = new long[1024];
    private int _entryCount;
    private int[] _large = new int[16];
    private int _largeCount;
    private int[] _stamp = new int[256];
    private int _stampValue;
    private float _inverseCell = 0.5f;

    public int[] Candidates = new int[256];
    public int CandidateCount;

    public float CellSize { get; private set; } = 2f;

    /// <summary>Bounds of everything entered, so that unbounded rays stop where the world ends.</summary>
    public Vector3 WorldMin { get; private set; }

    public Vector3 WorldMax { get; private set; }

    public bool IsEmpty => _entryCount == 0 && _largeCount == 0;

    public void Clear(float cellSize, int itemCapacity)
    {
        CellSize = cellSize;
        _inverseCell = 1f / cellSize;
        int wanted = 4096;
        while (wanted < itemCapacity * 4) wanted <<= 1;
        if (_heads.Length < wanted)
        {
            _heads = new int[wanted];
            _mask = wanted - 1;
        }
        Array.Fill(_heads, -1);
        if (_stamp.Length < itemCapacity) Array.Resize(ref _stamp, Math.Max(itemCapacity, _stamp.Length * 2));
        _entryCount = 0;
        _largeCount = 0;
        WorldMin = new Vector3(float.MaxValue);
        WorldMax = new Vector3(float.MinValue);
    }

    public int Cell(float v) => (int)MathF.Floor(v * _inverseCell);

    public void Insert(int item, Vector3 min, Vector3 max)
    {
        if (item >= _stamp.Length) Array.Resize(ref _stamp, Math.Max(item + 1, _stamp.Length * 2));
        WorldMin = Vector3.Min(WorldMin, min);
        WorldMax = Vector3.Max(WorldMax, max);
        int x0 = Cell(min.X), y0 = Cell(min.Y), z0 = Cell(min.Z);
        int x1 = Cell(max.X), y1 = Cell(max.Y), z1 = Cell(max.Z);
        long cells = (long)(x1 - x0 + 1) * (y1 - y0 + 1) * (z1 - z0 + 1);
        if (cells > MaxCellsPerItem || cells <= 0)
        {
            if (_largeCount == _large.Length) Array.Resize(ref _large, _large.Length * 2);
            _large[_largeCount++] = item;
            return;
        }
        for (int x = x0; x <= x1; x++)
            for (int y = y0; y <= y1; y++)
                for (int z = z0; z <= z1; z++)
                    AddEntry(item, x, y, z);
    }

    private void AddEntry(int item, int x, int y, int z)
    {
        if (_entryCount == _next.Length)
        {
            int n = _next.Length * 2;
            Array.Resize(ref _next, n);
            Array.Resize(ref _item, n);
            Array.Resize(ref _cellKey, n);
        }
        long key = Key(x, y, z);
        int bucket = Bucket(x, y, z);
        int e = _entryCount++;
        _item[e] = item;
        _cellKey[e] = key;
        _next[e] = _heads[bucket];
        _heads[bucket] = e;
    }

    private static long Key(int x, int y, int z) =>
        ((long)(x & 0x1FFFFF) << 42) | ((long)(y & 0x1FFFFF) << 21) | (long)(z & 0x1FFFFF);

    private int Bucket(int x, int y, int z) =>
        (int)(((uint)x * 73856093u) ^ ((uint)y * 19349663u) ^ ((uint)z * 83492791u)) & _mask;

    /// <summary>Starts a new gathering: no item has been seen yet.</summary>
    public void BeginQuery()
    {
        CandidateCount = 0;
        if (++_stampValue == int.MaxValue)
        {
            Array.Clear(_stamp);
            _stampValue = 1;
        }
    }

    public void AddLarge()
    {
        for (int i = 0; i < _largeCount; i++) Add(_large[i]);
    }

    public void AddCell(int x, int y, int z)
    {
        long key = Key(x, y, z);
        for (int e = _heads[Bucket(x, y, z)]; e >= 0; e = _next[e])
            if (_cellKey[e] == key) Add(_item[e]);
    }

    /// <summary>Gathers the items of the cells that a box covers, and the large items.</summary>
    public void AddBox(Vector3 min, Vector3 max, int itemLimit)
    {
        AddLarge();
        min = Vector3.Max(min, WorldMin);
        max = Vector3.Min(max, WorldMax);
        if (min.X > max.X || min.Y > max.Y || min.Z > max.Z) return;
        int x0 = Cell(min.X), y0 = Cell(min.Y), z0 = Cell(min.Z);
        int x1 = Cell(max.X), y1 = Cell(max.Y), z1 = Cell(max.Z);
        long cells = (long)(x1 - x0 + 1) * (y1 - y0 + 1) * (z1 - z0 + 1);
        if (cells > itemLimit)
        {
            // Walking that many cells costs more than looking at every item.
            for (int i = 0; i < itemLimit; i++) Add(i);
            return;
        }
        for (int x = x0; x <= x1; x++)
            for (int y = y0; y <= y1; y++)
                for (int z = z0; z <= z1; z++)
                    AddCell(x, y, z);
    }

    private void Add(int item)
    {
        if (_stamp[item] == _stampValue) return;
        _stamp[item] = _stampValue;
        if (CandidateCount == Candidates.Length) Array.Resize(ref Candidates, Candidates.Length * 2);
        Candidates[CandidateCount++] = item;
    }
}
