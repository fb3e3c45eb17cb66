using System.Numerics;

namespace Throng.Desktop.Autoplay;

/// <summary>
/// Finds a route for a crowd's centre on a <see cref="RouteGrid"/>: the cheapest walk where ground
/// near hazards, inside rings to keep away from and off the surface costs far more than open ground,
/// then straightened into a few legs, split where it enters and leaves sometimes-dangerous ground.
/// </summary>
internal sealed class RoutePlanner
{
    private static readonly float[] Penalty = [0f, 6f, 400f, 2000f, 10000f];
    private static readonly (int Dx, int Dy, float Step)[] Moves =
    [
        (1, 0, 1f), (-1, 0, 1f), (0, 1, 1f), (0, -1, 1f),
        (1, 1, 1.4142f), (1, -1, 1.4142f), (-1, 1, 1.4142f), (-1, -1, 1.4142f),
    ];

    private readonly RouteGrid _grid;
    private float[] _cost = [];
    private int[] _from = [];
    private readonly PriorityQueue<int, float> _open = new();
    private readonly List<int> _cells = new();

    public RoutePlanner(RouteGrid grid) => _grid = grid;

    /// <summary>The kind of ground of a cell for a crowd that needs <paramref name="clearance"/> from hazards.</summary>
    public Ground GroundAt(int cell, float clearance, IReadOnlyList<Keepaway> keepaways)
    {
        if (!_grid.IsWalkable(cell)) return Ground.Off;
        var p = _grid.CellCenter(cell);
        foreach (var k in keepaways)
            if (k.Contains(p)) return Ground.Ring;
        if (_grid.HazardDistance(cell) < clearance) return Ground.Hazard;
        if (_grid.TimedDistance(cell) < clearance) return Ground.Timed;
        return Ground.Free;
    }

    public Ground GroundAt(Vector2 p, float clearance, IReadOnlyList<Keepaway> keepaways) => GroundAt(_grid.CellOf(p), clearance, keepaways);

    public Route? Plan(Vector2 start, Vector2 goal, float clearance, IReadOnlyList<Keepaway> keepaways)
    {
        int n = _grid.Width * _grid.Height;
        if (_cost.Length != n)
        {
            _cost = new float[n];
            _from = new int[n];
        }
        Array.Fill(_cost, float.PositiveInfinity);
        _open.Clear();
        int s = _grid.CellOf(start), g = _grid.CellOf(goal);
        _cost[s] = 0f;
        _from[s] = -1;
        _open.Enqueue(s, 0f);
        var goalPoint = _grid.CellCenter(g);
        while (_open.TryDequeue(out int cell, out float priority))
        {
            if (cell == g) break;
            float here = _cost[cell];
            if (priority > here + Vector2.Distance(_grid.CellCenter(cell), goalPoint) + 1e-3f) continue;
            int cx = cell % _grid.Width, cy = cell / _grid.Width;
            foreach (var (dx, dy, step) in Moves)
            {
                int x = cx + dx, y = cy + dy;
                if (x < 0 || y < 0 || x >= _grid.Width || y >= _grid.Height) continue;
                int next = y * _grid.Width + x;
                float cost = here + step * RouteGrid.CellSize * (1f + Penalty[(int)GroundAt(next, clearance, keepaways)]);
                if (cost >= _cost[next]) continue;
                _cost[next] = cost;
                _from[next] = cell;
                _open.Enqueue(next, cost + Vector2.Distance(_grid.CellCenter(next), goalPoint));
            }
        }
        if (float.IsPositiveInfinity(_cost[g])) return null;

        _cells.Clear();
        for (int c = g; c >= 0; c = _from[c]) _cells.Add(c);
        _cells.Reverse();
        return Straighten(start, goal, clearance, keepaways);
    }

    private Route Straighten(Vector2 start, Vector2 goal, float clearance, IReadOnlyList<Keepaway> keepaways)
    {
        var route = new Route { Cost = _cost[_cells[^1]] };
        var kinds = new Ground[_cells.Count];
        bool left = false;
        for (int i = 0; i < _cells.Count; i++)
        {
            kinds[i] = GroundAt(_cells[i], clearance, keepaways);
            // Ground the crowd already stands in counts until it is out of it.
            if (kinds[i] == Ground.Free) left = true;
            if (left && kinds[i] > route.Worst) route.Worst = kinds[i];
        }
        // Runs of timed and untimed cells; each run is straightened on its own so that the crowd
        // stops where timed ground begins and can wait there.
        int runStart = 0;
        var from = start;
        for (int i = 1; i <= _cells.Count; i++)
        {
            if (i < _cells.Count && (kinds[i] == Ground.Timed) == (kinds[runStart] == Ground.Timed)) continue;
            bool timed = kinds[runStart] == Ground.Timed;
            // A walk up to timed ground stops on its last cell before it, where the crowd can wait;
            // a walk across it ends on the first cell past it.
            var end = i == _cells.Count ? goal : _grid.CellCenter(_cells[timed ? i : i - 1]);
            AddRun(route, from, runStart, i - 1, end, timed, clearance, keepaways);
            from = end;
            runStart = i;
        }
        return route;
    }

    private void AddRun(Route route, Vector2 from, int first, int last, Vector2 end, bool timed, float clearance, IReadOnlyList<Keepaway> keepaways)
    {
        var at = from;
        int atIndex = first;
        int i = first;
        while (i <= last)
        {
            int reach = i;
            for (int j = last; j > i; j--)
            {
                if (!Sees(at, _grid.CellCenter(_cells[j]), _cost[_cells[j]] - _cost[_cells[atIndex]], clearance, keepaways)) continue;
                reach = j;
                break;
            }
            float toEnd = _cost[_cells[last]] - _cost[_cells[atIndex]] + Vector2.Distance(_grid.CellCenter(_cells[last]), end);
            if (reach == last && Sees(at, end, toEnd, clearance, keepaways)) break;
            var p = _grid.CellCenter(_cells[reach]);
            if (Vector2.Distance(at, p) > 1e-3f) route.Legs.Add(new Leg(at, p, timed));
            at = p;
            atIndex = reach;
            i = reach + 1;
        }
        if (Vector2.Distance(at, end) > 1e-3f) route.Legs.Add(new Leg(at, end, timed));
    }

    // A short cut is taken when walking it straight costs no more than the cells it cuts out.
    private bool Sees(Vector2 a, Vector2 b, float pathCost, float clearance, IReadOnlyList<Keepaway> keepaways)
    {
        float length = Vector2.Distance(a, b);
        int steps = Sampling.Steps(length, RouteGrid.CellSize * 0.5f);
        float step = length / steps, cost = 0f;
        for (int k = 1; k <= steps; k++)
        {
            cost += step * (1f + Penalty[(int)GroundAt(Vector2.Lerp(a, b, k / (float)steps), clearance, keepaways)]);
            if (cost > pathCost + 0.5f) return false;
        }
        return true;
    }
}
