using System.Numerics;
using Characters.Handler;
using Throng.Engine.Core;

namespace Throng.Desktop.Autoplay;

/// <summary>
/// The bot's play of one level: which enemy group to take on (one it can beat, smallest first, or a
/// button whose bomb thins a group), the route there around hazards and around groups it cannot
/// beat, when to wait before a timed hazard or for a patrol to pass, and so where the crowd should
/// walk next.
/// </summary>
internal sealed partial class Pilot
{
    /// <summary>Room kept between the crowd's formation and a hazard's reach.</summary>
    private const float HazardMargin = 0.35f;

    /// <summary>Room kept between the crowd's ring and the ring of a group it cannot beat.</summary>
    private const float RingMargin = 0.8f;

    /// <summary>A regrouping crowd is left alone this long after a fight.</summary>
    private const float RegroupSeconds = 0.7f;

    /// <summary>Counts that changed this recently, or a bomb gone off, are left to settle before a group too big is taken on.</summary>
    private const float SettleSeconds = 2f;

    /// <summary>Waiting at a timed hazard ends after this long: hazards out of step may never be harmless together.</summary>
    private const float MaxWaitSeconds = 8f;

    /// <summary>Without look-ahead, a timed hazard is crossed only if it turned harmless this recently.</summary>
    private const float JustTurnedSeconds = 0.4f;

    /// <summary>A crowd that has not moved for this long while it should walk is sent again.</summary>
    private const float StuckSeconds = 2.5f;

    private readonly List<HazardSight> _hazards = new();
    private readonly List<Keepaway> _keepaways = new();
    private readonly Dictionary<PlayerHandler, (Vector2 At, double Time, Vector2 Velocity)> _seen = new();
    private RouteGrid? _grid;
    private RoutePlanner? _planner;
    private int _gridKey = int.MinValue;
    private Leg? _crossing;
    private double _quietSince;
    private double _waitingSince = -1;
    private int _enemyTotal = -1;
    private int _bombsLeft = -1;
    private double _countsChangedAt;
    private Vector2 _restAt;
    private double _restSince;

    private readonly bool _lookAhead;

    /// <param name="lookAhead">Forecasts how long a timed hazard stays harmless and where a patrol walks; without it, it goes on what it sees now.</param>
    public Pilot(Runtime runtime, bool lookAhead = true)
    {
        _lookAhead = lookAhead;
        float groundY = LevelView.Read(runtime).GroundY;
        foreach (var o in LevelView.Hazards(runtime)) _hazards.Add(new HazardSight(o, groundY));
    }

    /// <summary>What it is going for, for the log.</summary>
    public string Goal { get; private set; } = "";

    /// <summary>True when the crowd has stood still for a while though it was sent somewhere: the next tap should not be held back.</summary>
    public bool Stuck { get; private set; }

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
        Track(view, now);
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
        // A player who misses keeps further off, by half a miss.
        float clearance = player.FormationRadius + HazardMargin + (_lookAhead ? 0f : Clumsiness.LongestMiss / 2);

        if (_crossing is { } crossing)
        {
            if (Vector2.Distance(player.Center, crossing.To) > 0.8f) return crossing.To;
            _crossing = null;
        }

        var route = Choose(view, player, clearance, now);
        if (route is null || route.Legs.Count == 0) return null;
        // Legs that end where the crowd already stands (the grid cell it is on) are walked already.
        int first = 0;
        while (first < route.Legs.Count - 1 && Vector2.Distance(route.Legs[first].To, player.Center) < 0.8f) first++;
        var leg = route.Legs[first] with { From = player.Center };
        if (!leg.Timed)
        {
            _waitingSince = -1;
            return Walk(player, leg.To, now);
        }
        // At the edge of timed ground: cross only when every hazard on the way stays harmless long
        // enough, with the crowd together. A crowd already on that ground (it grew into it) gets off
        // it, and one that has waited through every beat (hazards out of step) goes anyway.
        if (_waitingSince < 0) _waitingSince = now;
        bool onIt = _grid!.TimedDistance(_grid.CellOf(player.Center)) < clearance - 1f;
        if (!onIt && now - _waitingSince < MaxWaitSeconds)
        {
            if (player.Spread > player.FormationRadius + 0.6f) return null;
            float needed = leg.Length / MathF.Max(1f, player.Speed) + 0.35f;
            foreach (var h in _hazards)
            {
                if (!h.IsTimed || !Touches(h, leg, clearance)) continue;
                // Without look-ahead it goes as a player does: as soon as it sees the hazard turn harmless.
                if (_lookAhead ? h.SafeTimeLeft((float)now) < needed : h.HarmlessFor((float)now) is < 0f or > JustTurnedSeconds) return null;
            }
        }
        _waitingSince = -1;
        _crossing = leg;
        return leg.To;
    }

    // Notes whether the crowd gets anywhere: one that stands still far from where it is sent is stuck.
    private Vector2 Walk(CrowdSight player, Vector2 to, double now)
    {
        if (Vector2.Distance(player.Center, _restAt) > 0.3f)
        {
            _restAt = player.Center;
            _restSince = now;
        }
        Stuck = now - _restSince > StuckSeconds && Vector2.Distance(player.Center, to) > 1f;
        if (Stuck) _restSince = now;
        return to;
    }

    // Enemy groups' movement (for patrols) and their counts (for blasts that are still taking effect).
    private void Track(LevelView view, double now)
    {
        int total = 0;
        foreach (var e in view.Enemies)
        {
            total += e.Count;
            var velocity = Vector2.Zero;
            if (_seen.TryGetValue(e.Handler, out var last) && now > last.Time)
                velocity = now - last.Time < 1.0 ? (e.Center - last.At) / (float)(now - last.Time) : last.Velocity;
            _seen[e.Handler] = (e.Center, now, velocity);
        }
        if (total != _enemyTotal || view.Bombs.Count != _bombsLeft)
        {
            _enemyTotal = total;
            _bombsLeft = view.Bombs.Count;
            _countsChangedAt = now;
        }
    }

    private Vector2 VelocityOf(CrowdSight e) => _seen.TryGetValue(e.Handler, out var s) ? s.Velocity : Vector2.Zero;

    private void EnsureGrid(LevelView view)
    {
        int key = view.SurfaceVersion * 7919;
        foreach (var h in _hazards) key = key * 31 + h.Version;
        if (_grid is not null && key == _gridKey) return;
        _gridKey = key;
        _grid = RouteGrid.Build(view.Surface, view.GroundY, _hazards);
        _planner = new RoutePlanner(_grid);
    }

    private bool Touches(HazardSight hazard, Leg leg, float clearance)
    {
        foreach (var o in hazard.Timed)
        {
            var steps = Sampling.Steps(leg.Length, 0.25f);
            for (int k = 0; k <= steps; k++)
                if (o.DistanceTo(Vector2.Lerp(leg.From, leg.To, k / (float)steps)) < clearance) return true;
        }
        return false;
    }
}
