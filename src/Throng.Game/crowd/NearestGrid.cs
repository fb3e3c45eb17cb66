using System.Numerics;
using Characters.Base;

namespace Characters.Handler;

/// <summary>
/// Buckets a crowd's standing points by cells of the ground plane, so that the nearest living
/// fighter to a point is found from the cells around it instead of from every fighter. It gives the
/// same answer as a walk of the whole list: the smallest squared distance, the earlier entry of the
/// list on equal distances, dead entries skipped.
/// </summary>
internal sealed class NearestGrid
{
    // Below this many points a walk of the list is cheaper than the cells.
    private const int GridFrom = 64;
    // Points a cell over the area they cover: a walk of a few points in a row costs less than
    // looking at more cells (in the 2 x 1000 battle 16 beat 2, 4 and 8, and 32 was no better).
    private const float PointsPerCell = 16f;
    private const int MaxCellsPerSide = 128;

    private Vector3[] _points = [];
    private Character[] _fighters = [];
    private int _count;
    private bool _walk = true;
    private float _minX, _minZ, _cell, _inverse;
    private int _width, _depth;
    private int[] _cellStart = new int[1];
    private int[] _items = [];
    private int[] _cellOf = [];
    // The points again in cell order, so that a cell is read from one run of memory.
    private Vector3[] _sorted = [];

    /// <summary>Takes the first <paramref name="count"/> points and fighters (the arrays are kept, not copied).</summary>
    public void Build(Vector3[] points, Character[] fighters, int count)
    {
        _points = points;
        _fighters = fighters;
        _count = count;
        float maxX = 0f, maxZ = 0f;
        _walk = count < GridFrom || !Bounds(out maxX, out maxZ);
        if (_walk) return;

        float spanX = maxX - _minX, spanZ = maxZ - _minZ;
        float cell = MathF.Sqrt(MathF.Max(spanX * spanZ, 1e-6f) * PointsPerCell / count);
        cell = MathF.Max(cell, MathF.Max(spanX, spanZ) / MaxCellsPerSide);
        cell = MathF.Max(cell, 0.05f);
        _cell = cell;
        _inverse = 1f / cell;
        _width = Math.Clamp((int)(spanX * _inverse) + 1, 1, MaxCellsPerSide + 1);
        _depth = Math.Clamp((int)(spanZ * _inverse) + 1, 1, MaxCellsPerSide + 1);

        int cells = _width * _depth;
        Reserve(count);
        if (_cellStart.Length < cells + 1) _cellStart = new int[cells + 1];
        Array.Clear(_cellStart, 0, cells + 1);
        for (int i = 0; i < count; i++)
        {
            int c = CellX(points[i].X) + CellZ(points[i].Z) * _width;
            _cellOf[i] = c;
            _cellStart[c + 1]++;
        }
        for (int c = 0; c < cells; c++) _cellStart[c + 1] += _cellStart[c];
        // Filled back to front from each cell's end, so every cell lists its entries in list order.
        for (int i = count - 1; i >= 0; i--) _items[--_cellStart[_cellOf[i] + 1]] = i;
        // _cellStart[c + 1] now holds the start of cell c; shift back so that cell c runs [start[c], start[c + 1]).
        for (int c = 0; c < cells; c++) _cellStart[c] = _cellStart[c + 1];
        _cellStart[cells] = count;
        for (int k = 0; k < count; k++) _sorted[k] = points[_items[k]];
    }

    /// <summary>Makes room for <paramref name="count"/> points, so that a later build allocates nothing.</summary>
    public void Reserve(int count)
    {
        if (_items.Length < count)
        {
            int size = Math.Max(count, _items.Length * 2);
            _items = new int[size];
            _cellOf = new int[size];
            _sorted = new Vector3[size];
        }
        // The cells never number more than this: the area over the squared cell side is at most
        // count / PointsPerCell, and each side adds at most one row of MaxCellsPerSide + 1 cells.
        int cells = count / (int)PointsPerCell + 2 * (MaxCellsPerSide + 1) + 2;
        if (count >= GridFrom && _cellStart.Length < cells) _cellStart = new int[cells];
    }

    /// <summary>The index of the nearest living fighter to <paramref name="from"/>, or -1.</summary>
    public int Nearest(Vector3 from)
    {
        int best = -1;
        float bestDistance = float.PositiveInfinity;
        if (_walk)
        {
            for (int i = 0; i < _count; i++) Consider(from, i, ref best, ref bestDistance);
            return best;
        }
        if (!float.IsFinite(from.X) || !float.IsFinite(from.Z))
        {
            for (int k = 0; k < _count; k++) Consider(from, _items[k], ref best, ref bestDistance);
            return best;
        }
        int cx = Math.Clamp((int)MathF.Floor((from.X - _minX) * _inverse), 0, _width - 1);
        int cz = Math.Clamp((int)MathF.Floor((from.Z - _minZ) * _inverse), 0, _depth - 1);

        // A first candidate from the rings of cells around the nearest cell of the grid...
        for (int r = 0; best < 0; r++)
        {
            int x0 = cx - r, x1 = cx + r, z0 = cz - r, z1 = cz + r;
            if (x0 < 0 && x1 >= _width && z0 < 0 && z1 >= _depth) return -1;
            for (int z = Math.Max(z0, 0); z <= Math.Min(z1, _depth - 1); z++)
            {
                int step = z == z0 || z == z1 ? 1 : Math.Max(1, x1 - x0);
                for (int x = x0; x <= x1; x += step)
                    if ((uint)x < (uint)_width) ScanCell(from, x + z * _width, ref best, ref bestDistance);
            }
        }
        // ...then every cell that the circle of the best distance so far reaches, row by row from
        // the nearest row outwards, the circle shrinking as nearer ones turn up.
        for (int z = cz; z < _depth && ScanRow(from, z, ref best, ref bestDistance); z++) { }
        for (int z = cz - 1; z >= 0 && ScanRow(from, z, ref best, ref bestDistance); z--) { }
        return best;
    }

    // False when the row lies outside the circle of the best distance (and so every row beyond it).
    private bool ScanRow(Vector3 from, int z, ref int best, ref float bestDistance)
    {
        float reach = bestDistance * Slack + SlackAdd;
        float z0 = _minZ + z * _cell;
        float dz = MathF.Max(MathF.Max(z0 - from.Z, from.Z - (z0 + _cell)), 0f);
        float across = reach - dz * dz;
        if (across < 0f) return false;
        float half = MathF.Sqrt(across);
        int x0 = Math.Max((int)MathF.Floor((from.X - half - _minX) * _inverse), 0);
        int x1 = Math.Min((int)MathF.Floor((from.X + half - _minX) * _inverse), _width - 1);
        for (int x = x0; x <= x1; x++) ScanCell(from, x + z * _width, ref best, ref bestDistance);
        return true;
    }

    private void ScanCell(Vector3 from, int c, ref int best, ref float bestDistance)
    {
        for (int k = _cellStart[c], end = _cellStart[c + 1]; k < end; k++)
        {
            float d = Vector3.DistanceSquared(from, _sorted[k]);
            if (!(d <= bestDistance)) continue;
            int i = _items[k];
            if ((d < bestDistance || (best >= 0 && i < best)) && !_fighters[i].IsDead)
            {
                best = i;
                bestDistance = d;
            }
        }
    }

    // How far the squared distance of the cells must exceed the best for them to be left out: wide,
    // so that a point just outside can never tie or beat the best through rounding.
    private const float Slack = 1.001f, SlackAdd = 1e-3f;

    private void Consider(Vector3 from, int i, ref int best, ref float bestDistance)
    {
        float d = Vector3.DistanceSquared(from, _points[i]);
        if ((d < bestDistance || (d == bestDistance && best >= 0 && i < best)) && !_fighters[i].IsDead)
        {
            best = i;
            bestDistance = d;
        }
    }

    private int CellX(float x) => Math.Clamp((int)((x - _minX) * _inverse), 0, _width - 1);

    private int CellZ(float z) => Math.Clamp((int)((z - _minZ) * _inverse), 0, _depth - 1);

    // False when a point is not finite: such a crowd is walked as a list.
    private bool Bounds(out float maxX, out float maxZ)
    {
        _minX = _minZ = float.PositiveInfinity;
        maxX = maxZ = float.NegativeInfinity;
        for (int i = 0; i < _count; i++)
        {
            var p = _points[i];
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z)) return false;
            _minX = MathF.Min(_minX, p.X);
            _minZ = MathF.Min(_minZ, p.Z);
            maxX = MathF.Max(maxX, p.X);
            maxZ = MathF.Max(maxZ, p.Z);
        }
        return true;
    }
}
