using System.Numerics;
using Throng.Engine.Core;

namespace Throng.Desktop.Autoplay;

/// <summary>
/// The bot's play of one level: which enemy group to take on (one it can beat, smallest first, or a
/// button whose bomb thins a group), the route there around hazards and other rings, when to wait
/// before a timed hazard, and so where the crowd should walk next.
/// </summary>
internal sealed class Pilot
{
    /// <summary>Room kept between the crowd's formation and a hazard's reach.</summary>
    private const float HazardMargin = 0.35f;

    /// <summary>Room kept between the crowd's ring and the ring of a group it is not going for.</summary>
    private const float RingMargin = 0.8f;

    /// <summary>A regrouping crowd is left alone this long after a fight.</summary>
    private const float RegroupSeconds = 0.7f;

    private readonly Runtime _runtime;
    private readonly List<HazardSight> _hazards = new();
    private readonly List<Keepaway> _keepaways = new();
    private RouteGrid? _grid;
    private RoutePlanner? _planner;
    private int _gridKey = int.MinValue;
    private Leg? _crossing;
    private double _quietSince;

    public Pilot(Runtime runtime)
    {
        _runtime = runtime;
        float groundY = LevelView.Read(runtime).GroundY;
        foreach (var o in LevelView.Hazards(runtime)) _hazards.Add(new HazardSight(o, groundY));
    }

    /// <summary>What it is going for, for the log.</summary>
    public string Goal { get; private set; } = "";

    /// <summary>Watches the hazards' moving parts; every frame.</summary>
    public void Observe(double now)
    {
        foreach (var h in _hazards) h.Observe((float)now);
    }

    /// <summary>Where the crowd should walk now, on the ground plane; null when it should be left as it is.</summary>
    public Vector2? Decide(LevelView view, double now)
    {
        var player = view.Player;
        if (player is null) return null;
        bool fighting = player.InBattle;
        foreach (var e in view.Enemies) fighting |= e.InBattle;
        if (fighting)
        {
            _crossing = null;
            _quietSince = now;
            return null;
        }
        if (now - _quietSince < RegroupSeconds) return null;
        EnsureGrid(view);
        float clearance = player.FormationRadius + HazardMargin;

        if (_crossing is { } crossing)
        {
            if (Vector2.Distance(player.Center, crossing.To) > 0.8f) return crossing.To;
            _crossing = null;
        }

        var route = Choose(view, player, clearance);
        if (route is null || route.Legs.Count == 0) return null;
        // Legs that end where the crowd already stands (the grid cell it is on) are walked already.
        int first = 0;
        while (first < route.Legs.Count - 1 && Vector2.Distance(route.Legs[first].To, player.Center) < 0.8f) first++;
        var leg = route.Legs[first] with { From = player.Center };
        if (!leg.Timed) return leg.To;
        // At the edge of timed ground: cross only when every hazard on the way stays harmless long enough, with the crowd together.
        if (player.Spread > player.FormationRadius + 0.6f) return null;
        float needed = leg.Length / MathF.Max(1f, player.Speed) + 0.35f;
        foreach (var h in _hazards)
        {
            if (!h.IsTimed || !Touches(h, leg, clearance)) continue;
            if (h.SafeTimeLeft((float)now) < needed) return null;
        }
        _crossing = leg;
        return leg.To;
    }

    private Route? Choose(LevelView view, CrowdSight player, float clearance)
    {
        var planner = _planner!;
        Route? fallback = null;
        string fallbackGoal = "";

        // A button whose bomb would hit an enemy group, and not the crowd itself: worth a walk first.
        foreach (var button in view.Buttons)
        {
            if (LevelView.BombOf(button) is not { } bomb) continue;
            var blast = LevelView.BlastCenter(bomb);
            if (Vector2.Distance(blast, player.Center) < bomb.explosionRadius + player.FormationRadius + 1f) continue;
            bool hits = false;
            foreach (var e in view.Enemies) hits |= Vector2.Distance(blast, e.Center) < bomb.explosionRadius + e.FormationRadius;
            if (!hits) continue;
            KeepAwayFromAll(view, player, except: null);
            var route = planner.Plan(player.Center, CrowdSight.Flat(button.Placement.Position), clearance, _keepaways);
            if (route is { IsClean: true })
            {
                Goal = $"button {button.Name}";
                return route;
            }
        }

        // Enemy groups it can beat, smallest first, nearest first among equals.
        var targets = new List<CrowdSight>();
        foreach (var e in view.Enemies)
            if (e.Count < player.Count) targets.Add(e);
        targets.Sort((a, b) => a.Count != b.Count ? a.Count.CompareTo(b.Count)
            : Vector2.Distance(a.Center, player.Center).CompareTo(Vector2.Distance(b.Center, player.Center)));
        foreach (var target in targets)
        {
            KeepAwayFromAll(view, player, except: target);
            var route = planner.Plan(player.Center, target.Center, clearance, _keepaways);
            if (route is null) continue;
            if (route.IsClean)
            {
                Goal = $"{target.Name} ({target.Count})";
                return route;
            }
            if (fallback is null || route.Cost < fallback.Cost)
            {
                fallback = route;
                fallbackGoal = $"{target.Name} ({target.Count}), through danger";
            }
        }
        if (fallback is not null)
        {
            Goal = fallbackGoal;
            return fallback;
        }

        // Nothing it can beat: the smallest group is the best chance left.
        CrowdSight? smallest = null;
        foreach (var e in view.Enemies)
            if (smallest is null || e.Count < smallest.Count) smallest = e;
        if (smallest is null) return null;
        KeepAwayFromAll(view, player, except: smallest);
        Goal = $"{smallest.Name} ({smallest.Count}), too big";
        return planner.Plan(player.Center, smallest.Center, clearance, _keepaways);
    }

    private void KeepAwayFromAll(LevelView view, CrowdSight player, CrowdSight? except)
    {
        _keepaways.Clear();
        foreach (var e in view.Enemies)
        {
            if (ReferenceEquals(e, except)) continue;
            float radius = e.RingRadius + player.RingRadius + RingMargin;
            _keepaways.Add(new Keepaway(e.RingCenter, e.RingCenter, radius));
            // A patrolling group's whole walk is kept clear, so the crowd does not meet it half-way.
            for (int i = 0; i + 1 < e.Patrol.Count; i++) _keepaways.Add(new Keepaway(e.Patrol[i], e.Patrol[i + 1], radius));
            if (e.Patrol.Count > 2) _keepaways.Add(new Keepaway(e.Patrol[^1], e.Patrol[0], radius));
        }
    }

    private bool Touches(HazardSight hazard, Leg leg, float clearance)
    {
        foreach (var o in hazard.Timed)
        {
            var steps = Math.Max(1, (int)(leg.Length / 0.25f));
            for (int k = 0; k <= steps; k++)
                if (o.DistanceTo(Vector2.Lerp(leg.From, leg.To, k / (float)steps)) < clearance) return true;
        }
        return false;
    }

    private void EnsureGrid(LevelView view)
    {
        int key = view.SurfaceVersion * 7919;
        foreach (var h in _hazards) key = key * 31 + h.Version;
        if (_grid is not null && key == _gridKey) return;
        _gridKey = key;
        _grid = RouteGrid.Build(view.Surface, view.GroundY, _hazards);
        _planner = new RoutePlanner(_grid);
    }
}
