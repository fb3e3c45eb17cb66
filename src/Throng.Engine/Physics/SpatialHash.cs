using System.Numerics;

namespace Throng.Engine.Physics;

/// <summary>
/// Uniform grid over world space, hashed into a table of buckets. Items (collider slots) are entered
/// in every cell their bounds cover and sorted by bucket, so that each bucket is one run of small
/// entries; the bounds and flags of each item sit once in <see cref="Items"/>. Items that would
/// cover too many cells are kept in a short list that every query sees, as are items entered after
/// the last build. Rebuilt each physics step with no allocation once its arrays have grown.
/// </summary>
internal sealed class SpatialHash
{
    /// <summary>Items covering more cells than this go to the list of large items.</summary>
    private const int MaxCellsPerItem = 64;

    /// <summary>Items entered after a build are scanned by every query; past this many, rebuild.</summary>
    private const int LateLimit = 256;

    /// <summary>What the hash keeps of an item: its bounds, flags and body number.</summary>
    internal struct Item
    {
        public Vector3 Min;
        public Vector3 Max;
        public int Flags;
        public int Body;

        /// <summary>The layers of the item's colliders, one bit each.</summary>
        public uint Layers;
    }

    internal struct Entry
    {
        public int Key;
        public int Item;
    }

    public Item[] Items = new Item[256];

    private int[] _pending = new int[256];
    private int _pendingCount;
    private Entry[] _entries = new Entry[1024];
    private int _entryCount;
    private int[] _start = new int[4097];
    private int[] _cursor = new int[4096];
    private int _mask = 4095;
    private int[] _large = new int[16];
    private int _largeCount;
    private int[] _late = new int[16];
    private int _lateCount;
    private int[] _largeBuild = new int[256];
    private int[] _largeIndex = new int[256];
    private int[] _stamp = new int[256];
    private int _stampValue;
    private float _inverseCell = 0.5f;
    private bool _built;
    private bool _building;
    private int _buildNumber;

    public int[] Candidates = new int[256];
    public int CandidateCount;

    public float CellSize { get; private set; } = 2f;

    /// <summary>Bounds of everything entered, so that unbounded rays stop where the world ends.</summary>
    public Vector3 WorldMin { get; private set; }

    public Vector3 WorldMax { get; private set; }

    public bool IsEmpty => _entryCount == 0 && _largeCount == 0 && _lateCount == 0;

    public bool NeedsRebuild => _lateCount > LateLimit;

    public int BucketCount => _mask + 1;

    public Entry[] Entries => _entries;

    public ReadOnlySpan<int> Large => _large.AsSpan(0, _largeCount);

    /// <summary>The run of entries of one bucket: [start, end).</summary>
    public void BucketRange(int bucket, out int start, out int end)
    {
        start = _start[bucket];
        end = _start[bucket + 1];
    }

    /// <summary>Starts a build: everything entered until <see cref="Build"/> goes into the grid.</summary>
    public void Clear(float cellSize, int itemCapacity)
    {
        CellSize = cellSize;
        _inverseCell = 1f / cellSize;
        EnsureItemCapacity(itemCapacity);
        _pendingCount = 0;
        _largeCount = 0;
        _lateCount = 0;
        _entryCount = 0;
        _built = false;
        _building = true;
        _buildNumber++;
        WorldMin = new Vector3(float.MaxValue);
        WorldMax = new Vector3(float.MinValue);
    }

    private void EnsureItemCapacity(int n)
    {
        if (Items.Length >= n) return;
        int size = Math.Max(n, Items.Length * 2);
        Array.Resize(ref Items, size);
        Array.Resize(ref _stamp, size);
        Array.Resize(ref _largeBuild, size);
        Array.Resize(ref _largeIndex, size);
    }

    public int Cell(float v) => (int)MathF.Floor(v * _inverseCell);

    /// <summary>Enters an item; outside a build it goes to the late list until the next build.</summary>
    public void Insert(int item, Vector3 min, Vector3 max, int flags, int body, uint layers)
    {
        EnsureItemCapacity(item + 1);
        Items[item] = new Item { Min = min, Max = max, Flags = flags, Body = body, Layers = layers };
        WorldMin = Vector3.Min(WorldMin, min);
        WorldMax = Vector3.Max(WorldMax, max);
        if (!_building)
        {
            Push(ref _late, ref _lateCount, item);
            return;
        }
        long cells = (long)(Cell(max.X) - Cell(min.X) + 1) * (Cell(max.Y) - Cell(min.Y) + 1) * (Cell(max.Z) - Cell(min.Z) + 1);
        if (cells > MaxCellsPerItem || cells <= 0)
        {
            _largeBuild[item] = _buildNumber;
            _largeIndex[item] = _largeCount;
            Push(ref _large, ref _largeCount, item);
            return;
        }
        Push(ref _pending, ref _pendingCount, item);
    }

    /// <summary>Sorts the entries of all cells by bucket (a counting sort that keeps the entering order).</summary>
    public void Build()
    {
        int total = 0;
        for (int i = 0; i < _pendingCount; i++)
        {
            ref var it = ref Items[_pending[i]];
            total += (Cell(it.Max.X) - Cell(it.Min.X) + 1) * (Cell(it.Max.Y) - Cell(it.Min.Y) + 1) * (Cell(it.Max.Z) - Cell(it.Min.Z) + 1);
        }
        int buckets = 4096;
        while (buckets < total * 2) buckets <<= 1;
        if (_start.Length < buckets + 1)
        {
            _start = new int[buckets + 1];
            _cursor = new int[buckets];
        }
        _mask = buckets - 1;
        if (_entries.Length < total) _entries = new Entry[Math.Max(total, _entries.Length * 2)];
        Array.Clear(_start, 0, buckets + 1);
        for (int pass = 0; pass < 2; pass++)
        {
            if (pass == 1)
            {
                for (int b = 0; b < buckets; b++) _start[b + 1] += _start[b];
                Array.Copy(_start, _cursor, buckets);
            }
            for (int i = 0; i < _pendingCount; i++)
            {
                int item = _pending[i];
                ref var it = ref Items[item];
                int x0 = Cell(it.Min.X), y0 = Cell(it.Min.Y), z0 = Cell(it.Min.Z);
                int x1 = Cell(it.Max.X), y1 = Cell(it.Max.Y), z1 = Cell(it.Max.Z);
                for (int x = x0; x <= x1; x++)
                    for (int y = y0; y <= y1; y++)
                        for (int z = z0; z <= z1; z++)
                        {
                            int b = Bucket(x, y, z);
                            if (pass == 0) _start[b + 1]++;
                            else _entries[_cursor[b]++] = new Entry { Key = Key(x, y, z), Item = item };
                        }
            }
        }
        _entryCount = total;
        _built = true;
        _building = false;
    }

    /// <summary>Whether the item went to the list of large items in the last build.</summary>
    public bool IsLarge(int item) => _largeBuild[item] == _buildNumber;

    public int LargeIndex(int item) => _largeIndex[item];

    private static void Push(ref int[] list, ref int count, int item)
    {
        if (count == list.Length) Array.Resize(ref list, list.Length * 2);
        list[count++] = item;
    }

    /// <summary>The cell's coordinates packed into 30 bits; far cells may share a key, which only adds candidates.</summary>
    public static int Key(int x, int y, int z) => ((x & 0x3FF) << 20) | ((y & 0x3FF) << 10) | (z & 0x3FF);

    private int Bucket(int x, int y, int z)
    {
        uint h = (uint)x * 0x8DA6B343u + (uint)y * 0xD8163841u + (uint)z * 0xCB1AB31Fu;
        h ^= h >> 16;
        h *= 0x7FEB352Du;
        h ^= h >> 15;
        return (int)h & _mask;
    }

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

    /// <summary>Gathers the large and late items with a layer in <paramref name="layers"/>, which no cell holds.</summary>
    public void AddUnsorted(uint layers)
    {
        for (int i = 0; i < _largeCount; i++) Add(_large[i], layers);
        for (int i = 0; i < _lateCount; i++) Add(_late[i], layers);
    }

    /// <summary>Gathers the items of one cell with a layer in <paramref name="layers"/>.</summary>
    public void AddCell(int x, int y, int z, uint layers)
    {
        if (!_built) return;
        int key = Key(x, y, z);
        int b = Bucket(x, y, z);
        int end = _start[b + 1];
        for (int e = _start[b]; e < end; e++)
            if (_entries[e].Key == key) Add(_entries[e].Item, layers);
    }

    /// <summary>Gathers the items with a layer in <paramref name="layers"/> whose bounds meet the box.</summary>
    public void AddBox(Vector3 min, Vector3 max, uint layers)
    {
        _queryLayers = layers;
        for (int i = 0; i < _largeCount; i++) AddIfMeets(_large[i], min, max);
        for (int i = 0; i < _lateCount; i++) AddIfMeets(_late[i], min, max);
        if (!_built) return;
        var cmin = Vector3.Max(min, WorldMin);
        var cmax = Vector3.Min(max, WorldMax);
        if (cmin.X > cmax.X || cmin.Y > cmax.Y || cmin.Z > cmax.Z) return;
        int x0 = Cell(cmin.X), y0 = Cell(cmin.Y), z0 = Cell(cmin.Z);
        int x1 = Cell(cmax.X), y1 = Cell(cmax.Y), z1 = Cell(cmax.Z);
        long cells = (long)(x1 - x0 + 1) * (y1 - y0 + 1) * (z1 - z0 + 1);
        if (cells > _pendingCount)
        {
            // Walking that many cells costs more than looking at every item of the grid.
            for (int i = 0; i < _pendingCount; i++) AddIfMeets(_pending[i], min, max);
            return;
        }
        for (int x = x0; x <= x1; x++)
            for (int y = y0; y <= y1; y++)
                for (int z = z0; z <= z1; z++)
                {
                    int key = Key(x, y, z);
                    int b = Bucket(x, y, z);
                    int end = _start[b + 1];
                    for (int e = _start[b]; e < end; e++)
                        if (_entries[e].Key == key) AddIfMeets(_entries[e].Item, min, max);
                }
    }

    private uint _queryLayers;

    private void AddIfMeets(int item, Vector3 min, Vector3 max)
    {
        if (_stamp[item] == _stampValue) return;
        ref var it = ref Items[item];
        if ((it.Layers & _queryLayers) == 0) return;
        if (it.Min.X > max.X || it.Max.X < min.X || it.Min.Y > max.Y || it.Max.Y < min.Y || it.Min.Z > max.Z || it.Max.Z < min.Z) return;
        _stamp[item] = _stampValue;
        Push(ref Candidates, ref CandidateCount, item);
    }

    private void Add(int item, uint layers)
    {
        if (_stamp[item] == _stampValue || (Items[item].Layers & layers) == 0) return;
        _stamp[item] = _stampValue;
        Push(ref Candidates, ref CandidateCount, item);
    }

    public static bool Meets(in Item a, in Item b) =>
        a.Min.X <= b.Max.X && a.Max.X >= b.Min.X && a.Min.Y <= b.Max.Y && a.Max.Y >= b.Min.Y && a.Min.Z <= b.Max.Z && a.Max.Z >= b.Min.Z;
}
