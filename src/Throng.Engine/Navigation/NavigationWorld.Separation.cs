using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Throng.Engine.Core;

namespace Throng.Engine.Navigation;

public sealed partial class NavigationWorld
{
    // Part of an overlap resolved per frame: firm enough to spread a crowd, soft enough not to jitter.
    private const float Stiffness = 0.5f;

    /// <summary>
    /// The most partners one agent is compared with in a frame. A formation gives an agent a handful
    /// and the thick of a 5000 a side melee reaches the limit in one scan of 400; a crowd piled on
    /// one spot (a large gain leaving its spawn point) would give each agent every other one, a frame
    /// growing with the square of the crowd. The pile still spreads: each agent is pushed by the
    /// partners it does reach.
    /// </summary>
    internal const int MaxPartnersScanned = 64;

    /// <summary>One agent as the separation pass sees it, sorted by hash bucket.</summary>
    private struct SeparationItem
    {
        public Vector2 Pos;
        public Vector2 Push;
        public int CellX, CellY;
        public float Radius;
        public float Weight;
        public int Agent;
    }

    // A grid of cells over the agents' extent, with the agents sorted by cell, so the neighbours
    // in one row of cells lie in one contiguous run.
    private int[] _cellStart = new int[1025];
    private int[] _cellFill = new int[1024];
    private int[] _agentCell = new int[64];
    private SeparationItem[] _items = new SeparationItem[64];

    /// <summary>The grid of one frame's separation: its corner, cell size, size in cells and how far a scan reaches.</summary>
    private readonly record struct SeparationGrid(Vector2 Min, float Inverse, int Width, int Height, int Reach)
    {
        public int Cells => Width * Height;
    }

    // Agents that overlap push each other apart, a phase at a time: the grid over them, the agents
    // sorted into its cells, the overlaps found, then each agent's push applied.
    private void Separate()
    {
        int count = _count;
        if (count < 2) return;
        if (!ChooseSeparationGrid(count, out var grid)) return;
        int placed = SortIntoCells(count, grid);
        FindOverlaps(placed, grid);
        ApplyPushes(placed);
    }

    // False when no agent stands on the surface.
    private bool ChooseSeparationGrid(int count, out SeparationGrid grid)
    {
        var states = _states;
        float maxRadius = 0;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int i = 0; i < count; i++)
        {
            ref readonly var s = ref states[i];
            if (s.Tri < 0) continue;
            maxRadius = MathF.Max(maxRadius, s.Radius);
            min = Vector2.Min(min, s.Pos);
            max = Vector2.Max(max, s.Pos);
        }
        grid = default;
        if (maxRadius <= 0 || min.X > max.X) return false;
        // Cells of one radius, scanned two cells out, waste less area than cells of two radii
        // scanned one out. Agents spread far apart get coarser cells so the grid stays small;
        // they have few neighbours anyway.
        int limit = Math.Max(4096, 8 * count);
        float cell = maxRadius;
        int reach = 2;
        int w, h;
        while (true)
        {
            w = (int)((max.X - min.X) / cell) + 1;
            h = (int)((max.Y - min.Y) / cell) + 1;
            if ((long)w * h <= limit) break;
            reach = 1;
            cell = MathF.Max(cell * 1.5f, 2f * maxRadius);
        }
        EnsureSeparationSpace(count, limit);
        grid = new SeparationGrid(min, 1f / cell, w, h, reach);
        return true;
    }

    // The agents on the surface into _items, sorted by cell, with _cellStart where each cell's run
    // begins; how many were placed.
    private int SortIntoCells(int count, in SeparationGrid grid)
    {
        var states = _states;
        int w = grid.Width, h = grid.Height, cells = grid.Cells;
        float inv = grid.Inverse;
        var min = grid.Min;
        var start = _cellStart;
        Array.Clear(start, 0, cells + 1);
        for (int i = 0; i < count; i++)
        {
            ref readonly var s = ref states[i];
            if (s.Tri < 0) { _agentCell[i] = -1; continue; }
            int x = Math.Min((int)((s.Pos.X - min.X) * inv), w - 1);
            int y = Math.Min((int)((s.Pos.Y - min.Y) * inv), h - 1);
            int c = y * w + x;
            _agentCell[i] = c;
            start[c + 1]++;
        }
        for (int c = 0; c < cells; c++) start[c + 1] += start[c];
        int placed = start[cells];
        Array.Copy(start, _cellFill, cells);
        var items = _items;
        for (int i = 0; i < count; i++)
        {
            int c = _agentCell[i];
            if (c < 0) continue;
            ref readonly var s = ref states[i];
            ref var item = ref items[_cellFill[c]++];
            item.Pos = s.Pos;
            item.Push = Vector2.Zero;
            item.CellY = c / w;
            item.CellX = c - item.CellY * w;
            item.Radius = s.Radius;
            item.Weight = s.Weight;
            item.Agent = i;
        }
        return placed;
    }

    // Each overlapping pair adds to both pushes.
    private void FindOverlaps(int placed, in SeparationGrid grid)
    {
        int w = grid.Width, h = grid.Height, reach = grid.Reach;
        ref var first = ref MemoryMarshal.GetArrayDataReference(_items);
        ref int starts = ref MemoryMarshal.GetArrayDataReference(_cellStart);
        for (int k = 0; k < placed; k++)
        {
            ref var a = ref Unsafe.Add(ref first, k);
            int x0 = Math.Max(a.CellX - reach, 0), x1 = Math.Min(a.CellX + reach, w - 1);
            // Each pair once: only partners sorted after this agent, which rules out the rows
            // above its own (their cells all come before its cell).
            int y1 = Math.Min(a.CellY + reach, h - 1);
            int budget = MaxPartnersScanned;
            for (int y = a.CellY; y <= y1 && budget > 0; y++)
            {
                int row = y * w;
                int q = Math.Max(Unsafe.Add(ref starts, row + x0), k + 1);
                int end = Unsafe.Add(ref starts, row + x1 + 1);
                if (end - q > budget) end = q + budget;
                if (end > q) budget -= end - q;
                for (; q < end; q++)
                {
                    ref var o = ref Unsafe.Add(ref first, q);
                    var d = a.Pos - o.Pos;
                    float rr = a.Radius + o.Radius;
                    float d2 = d.LengthSquared();
                    if (d2 < rr * rr) Overlap(ref a, ref o, d, d2, rr);
                }
            }
        }
    }

    // Each pushed agent moves by its push, at most its radius, sliding along the surface.
    private void ApplyPushes(int placed)
    {
        var states = _states;
        var items = _items;
        for (int k = 0; k < placed; k++)
        {
            ref readonly var item = ref items[k];
            var v = item.Push;
            if (v == Vector2.Zero) continue;
            ref var s = ref states[item.Agent];
            if (s.Weight == WalkingWeight)
            {
                // A walker pushed back against its heading steps aside instead, so it gets past
                // someone standing in its way rather than shoving them ahead.
                float back = Vector2.Dot(v, s.Dir);
                if (back < 0)
                {
                    var side = new Vector2(-s.Dir.Y, s.Dir.X);
                    float across = Vector2.Dot(v, side);
                    v += side * (across < 0 ? back : -back);
                }
            }
            float len = v.Length();
            if (len > s.Radius) v *= s.Radius / len;
            s.Pos = _surface.Slide(ref s.Tri, s.Pos, s.Pos + v);
            s.Moved = true;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Overlap(ref SeparationItem a, ref SeparationItem o, Vector2 d, float d2, float rr)
    {
        Vector2 push;
        float share = Stiffness / (a.Weight + o.Weight);
        if (d2 > 1e-10f)
        {
            // d / |d| * (rr - |d|), with one square root.
            float inv = 1f / MathF.Sqrt(d2);
            push = d * ((rr * inv - 1f) * share);
        }
        else
        {
            // Two agents on one spot: part them in a direction fixed by who they are.
            float angle = (a.Agent * 0.618034f + o.Agent * 0.381966f) * 2f * MathF.PI;
            push = new Vector2(PortableMath.Cos(angle), PortableMath.Sin(angle)) * (rr * share);
        }
        a.Push += push * a.Weight;
        o.Push -= push * o.Weight;
    }

    // Sized for the largest grid at once, so a crowd spreading out does not grow it frame by frame.
    private void EnsureSeparationSpace(int count, int maxCells)
    {
        if (_cellFill.Length < maxCells)
        {
            _cellFill = new int[maxCells];
            _cellStart = new int[maxCells + 1];
        }
        if (_items.Length >= count) return;
        int n = Math.Max(count, _items.Length * 2);
        _agentCell = new int[n];
        _items = new SeparationItem[n];
    }
}
