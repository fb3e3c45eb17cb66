using System.Runtime.CompilerServices;

namespace Throng.Engine.Physics;

internal sealed partial class PairGrid
{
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
            if (_ranges[m].Cells == 0) continue;
            int i = _members[m];
            PairThroughRange(i, in info[i], in _ranges[m], other, same);
        }
    }

    /// <summary>Pairs slot <paramref name="i"/> with the entries of <paramref name="other"/> in the cells of <paramref name="r"/>.</summary>
    private void PairThroughRange(int i, in Item a, in CellRange r, int other, bool same)
    {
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
                        if (c.Key != key || same && c.Slot <= i) continue;
                        if (a.Body != 0 && a.Body == c.Body || !a.Bounds.Meets(c.Bounds)) continue;
                        if (IsLowCornerCell(in a.Bounds, in c.Bounds, x, y, z)) Add(i, c.Slot);
                    }
                }
    }

    /// <summary>Whether (x, y, z) is the cell of the low corner of the common part of two meeting bounds.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool IsLowCornerCell(in Aabb a, in Aabb b, int x, int y, int z) =>
        Cell(MathF.Max(a.Min.X, b.Min.X)) == x && Cell(MathF.Max(a.Min.Y, b.Min.Y)) == y && Cell(MathF.Max(a.Min.Z, b.Min.Z)) == z;

    /// <summary>Pairs each large member with every member of the groups its group pairs with; two large ones once.</summary>
    private void PairLarge(Item[] info)
    {
        for (int l = 0; l < _largeCount; l++)
        {
            int i = _large[l];
            int group = info[i].Group;
            for (int p = 0; p < _groupPairCount; p++)
            {
                var (g, h) = _groupPairs[p];
                int other = g == group ? h : h == group ? g : -1;
                if (other >= 0) PairLargeWithGroup(info, i, other);
            }
        }
    }

    private void PairLargeWithGroup(Item[] info, int i, int other)
    {
        ref readonly var a = ref info[i];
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
