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
/// <remarks>
/// The groups and their members are in <c>PairGrid.Groups.cs</c>, the cells in <c>PairGrid.Cells.cs</c>,
/// the pairing through them in <c>PairGrid.Pairing.cs</c>, and the debug build's check of every
/// search against a plain every-pair search in <c>PairGrid.Check.cs</c>.
/// </remarks>
internal sealed partial class PairGrid
{
    /// <summary>A pair of collider slots whose bounds meet; the narrow test is the caller's.</summary>
    internal readonly struct Candidate(int first, int second)
    {
        public readonly int First = first;
        public readonly int Second = second;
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

    public Candidate[] Candidates = new Candidate[256];
    public int CandidateCount;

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
        CandidateCount = 0;
        KeepLayerMatrixForCheck(collides);
        BeginStep(cellSize);
        Plan(collides);
        if (_groupPairCount == 0) return;
        GatherMembers(_items, slotCount);
        ChooseWalkers();
        BuildCells(_items);
        for (int p = 0; p < _groupPairCount; p++)
        {
            var (walker, other) = _walks[p];
            if (walker >= 0) PairThroughCells(_items, walker, other);
        }
        PairLarge(_items);
        CheckAgainstEveryPair(slotCount);
    }

    private void Add(int i, int j)
    {
        if (CandidateCount == Candidates.Length) Array.Resize(ref Candidates, CandidateCount * 2);
        Candidates[CandidateCount++] = new Candidate(i, j);
    }
}
