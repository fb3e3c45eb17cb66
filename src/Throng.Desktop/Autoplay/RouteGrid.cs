/*
 * Samples the level once into cells, so that route planning can look up walkability and hazard
 * distances instead of measuring them at each step. Build sizes the grid from the surface's
 * triangles, gathers the hazards' outlines and fills every cell at its centre. The result is a
 * snapshot: Pilot builds a new grid when the surface or a hazard changes version.
 */
using System.Numerics;
using Throng.Engine.Navigation;

namespace Throng.Desktop.Autoplay;

/// <summary>
/// The level's ground as a grid of small cells: which cells are walkable, and how far each is from
/// the nearest always-dangerous and the nearest sometimes-dangerous hazard ground.
/// </summary>
internal sealed class RouteGrid
{
    public const float CellSize = 0.5f;

    /// <summary>Distances are looked up this far; further counts as this far.</summary>
    public const float MaxDistance = 24f;

    /// <summary>
    /// The three arrays share one index, y * Width + x, the same one CellOf returns and CellCenter
    /// takes apart.
    /// </summary>
    private readonly bool[] _walkable;
    private readonly float[] _hazard;
    private readonly float[] _timed;

    private RouteGrid(Vector2 min, int width, int height)
    {
        Min = min;
        Width = width;
        Height = height;
        _walkable = new bool[width * height];
        _hazard = new float[width * height];
        _timed = new float[width * height];
    }

    public Vector2 Min { get; }

    public int Width { get; }

    public int Height { get; }

    public static RouteGrid Build(NavSurface surface, float groundY, IReadOnlyList<HazardSight> hazards)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int t = 0; t < surface.TriangleCount; t++)
        {
            surface.GetTriangle(t, out var a, out var b, out var c);
            foreach (var p in (ReadOnlySpan<Vector3>)[a, b, c])
            {
                min = Vector2.Min(min, CrowdSight.Flat(p));
                max = Vector2.Max(max, CrowdSight.Flat(p));
            }
        }
        // Without triangles the bounds would still be inverted, so a fixed area is used, and all
        // its cells count as walkable below.
        if (surface.IsEmpty) (min, max) = (new Vector2(-20, -20), new Vector2(20, 80));
        min -= new Vector2(1f);
        max += new Vector2(1f);
        // At most 2000 cells a side, or 1000 units; ground beyond that gets no cells of its own.
        int w = Math.Clamp((int)MathF.Ceiling((max.X - min.X) / CellSize), 1, 2000);
        int h = Math.Clamp((int)MathF.Ceiling((max.Y - min.Y) / CellSize), 1, 2000);
        var grid = new RouteGrid(min, w, h);
        var always = new List<Outline>();
        var timed = new List<Outline>();
        foreach (var hz in hazards)
        {
            always.AddRange(hz.Always);
            timed.AddRange(hz.Timed);
        }
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            int i = y * w + x;
            var p = grid.CellCenter(i);
            grid._walkable[i] = surface.IsEmpty || surface.Contains(new Vector3(p.X, groundY, p.Y));
            grid._hazard[i] = Nearest(always, p);
            grid._timed[i] = Nearest(timed, p);
        }
        return grid;
    }

    /// <summary>
    /// With Width 10, index 23 is column 3, row 2, so its centre is Min + (1.75, 1.25).
    /// </summary>
    public Vector2 CellCenter(int index) => Min + new Vector2(index % Width + 0.5f, index / Width + 0.5f) * CellSize;

    /// <summary>
    /// A point outside the grid gets the nearest border cell, so the index is valid for any finite
    /// position.
    /// </summary>
    public int CellOf(Vector2 p)
    {
        int x = Math.Clamp((int)((p.X - Min.X) / CellSize), 0, Width - 1);
        int y = Math.Clamp((int)((p.Y - Min.Y) / CellSize), 0, Height - 1);
        return y * Width + x;
    }

    public bool IsWalkable(int index) => _walkable[index];

    public float HazardDistance(int index) => _hazard[index];

    public float TimedDistance(int index) => _timed[index];

    private static float Nearest(List<Outline> outlines, Vector2 p)
    {
        // Starting at the cap gives MaxDistance when no outline is nearer. As best shrinks, the
        // box test rejects more outlines, since one further off than best along either axis cannot
        // improve it.
        float best = MaxDistance;
        foreach (var o in outlines)
        {
            if (p.X < o.Min.X - best || p.X > o.Max.X + best || p.Y < o.Min.Y - best || p.Y > o.Max.Y + best) continue;
            best = MathF.Min(best, o.DistanceTo(p));
        }
        return best;
    }
}
