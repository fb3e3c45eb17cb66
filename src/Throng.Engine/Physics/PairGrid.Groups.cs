using System.Numerics;

namespace Throng.Engine.Physics;

internal sealed partial class PairGrid
{
    private struct Group
    {
        public int Layer;
        public bool Trigger;
        public bool Body;
        public uint Exclude;
    }

    private Group[] _groups = new Group[8];
    private int _groupCount;
    private readonly Dictionary<long, int> _groupByKey = new();

    // Per step: the members of each group in slot order, [_groupStart[g], _groupStart[g + 1]).
    private int[] _groupStart = new int[9];
    private int[] _groupFill = new int[8];
    private bool[] _active = new bool[8];
    private int[] _members = new int[256];

    // Per step: the box around each group's members. Two groups whose boxes do not meet have no pair
    // to find, as two crowds far apart: neither is entered in cells nor walked for the other.
    private Vector3[] _groupMin = new Vector3[8];
    private Vector3[] _groupMax = new Vector3[8];

    // Pairs of groups that may pair, g <= h, and which of the two walks through the other's cells
    // (-1 while either is empty this step).
    private (int G, int H)[] _groupPairs = new (int, int)[16];
    private (int Walker, int Other)[] _walks = new (int, int)[16];
    private bool[] _gridded = new bool[8];
    private int _groupPairCount;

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
            Array.Resize(ref _groupMin, n);
            Array.Resize(ref _groupMax, n);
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
            for (int h = g; h < _groupCount; h++)
            {
                if (!GroupsPair(g, h, collides)) continue;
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

    /// <summary>Whether colliders of groups <paramref name="g"/> and <paramref name="h"/> may pair at all.</summary>
    private bool GroupsPair(int g, int h, uint[] collides)
    {
        ref readonly var a = ref _groups[g];
        ref readonly var b = ref _groups[h];
        if (!a.Trigger && !b.Trigger || !a.Body && !b.Body) return false;
        if ((collides[a.Layer] & (1u << b.Layer)) == 0) return false;
        return (a.Exclude & (1u << b.Layer)) == 0 && (b.Exclude & (1u << a.Layer)) == 0;
    }

    private int GroupSize(int g) => _groupStart[g + 1] - _groupStart[g];

    /// <summary>Sorts the live slots of groups that pair with something into their groups, in slot order, with the cells each covers.</summary>
    private void GatherMembers(Item[] info, int slotCount)
    {
        Array.Clear(_groupStart, 0, _groupCount + 1);
        for (int s = 0; s < slotCount; s++)
        {
            int g = info[s].Group;
            if (g >= 0 && _active[g]) _groupStart[g + 1]++;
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
        Array.Fill(_groupMin, new Vector3(float.MaxValue), 0, _groupCount);
        Array.Fill(_groupMax, new Vector3(float.MinValue), 0, _groupCount);
        _largeCount = 0;
        for (int s = 0; s < slotCount; s++)
        {
            int g = info[s].Group;
            if (g < 0 || !_active[g]) continue;
            int m = _groupFill[g]++;
            _members[m] = s;
            ref var r = ref _ranges[m];
            ref readonly var bounds = ref info[s].Bounds;
            _groupMin[g] = Vector3.Min(_groupMin[g], bounds.Min);
            _groupMax[g] = Vector3.Max(_groupMax[g], bounds.Max);
            SetRange(ref r, in bounds);
            if (r.Cells == 0) AddLarge(s);
        }
    }

    /// <summary>
    /// The smaller group of each pair walks its members through the cells of the other, so only the
    /// other needs cells; a pair of groups whose boxes do not meet is left out.
    /// </summary>
    private void ChooseWalkers()
    {
        Array.Clear(_gridded, 0, _groupCount);
        for (int p = 0; p < _groupPairCount; p++)
        {
            var (g, h) = _groupPairs[p];
            int sizeG = GroupSize(g), sizeH = GroupSize(h);
            if (sizeG == 0 || sizeH == 0 || !BoxesMeet(g, h))
            {
                _walks[p] = (-1, -1);
                continue;
            }
            _walks[p] = sizeH < sizeG ? (h, g) : (g, h);
            _gridded[_walks[p].Other] = true;
        }
    }

    private bool BoxesMeet(int g, int h) => new Aabb(_groupMin[g], _groupMax[g]).Meets(new Aabb(_groupMin[h], _groupMax[h]));
}
