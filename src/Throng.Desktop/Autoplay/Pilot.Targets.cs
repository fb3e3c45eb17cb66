using System.Numerics;

namespace Throng.Desktop.Autoplay;

internal sealed partial class Pilot
{
    /// <summary>Without look-ahead, a patrol this much farther than touching from the way counts as far enough to go.</summary>
    private const float FarEnoughMetres = 6f;

    private Route? Choose(LevelView view, CrowdSight player, float clearance, double now)
    {
        var planner = _planner!;

        // A button whose bomb would hit an enemy group, and not the crowd itself: worth a walk first.
        foreach (var button in view.Buttons)
        {
            if (LevelView.BombOf(button) is not { } bomb) continue;
            var blast = LevelView.BlastCenter(bomb);
            if (Vector2.Distance(blast, player.Center) < bomb.explosionRadius + player.FormationRadius + 1f) continue;
            bool hits = false;
            foreach (var e in view.Enemies) hits |= Vector2.Distance(blast, e.Center) < bomb.explosionRadius + e.FormationRadius;
            if (!hits) continue;
            KeepAway(view, player, except: null, wholePatrols: true);
            var route = planner.Plan(player.Center, CrowdSight.Flat(button.Placement.Position), clearance, _keepaways);
            if (route is { IsClean: true })
            {
                Goal = $"going for the button {button.Name}";
                return route;
            }
        }

        // Enemy groups it can beat, smallest first, nearest first among equals.
        var targets = new List<CrowdSight>();
        foreach (var e in view.Enemies)
            if (e.Count < player.Count) targets.Add(e);
        targets.Sort((a, b) => a.Count != b.Count ? a.Count.CompareTo(b.Count)
            : Vector2.Distance(a.Center, player.Center).CompareTo(Vector2.Distance(b.Center, player.Center)));

        Route? fallback = null;
        string fallbackGoal = "";
        foreach (var target in targets)
        {
            KeepAway(view, player, target, wholePatrols: true);
            var route = planner.Plan(player.Center, target.Center, clearance, _keepaways);
            if (route is null) continue;
            if (route.IsClean)
            {
                Goal = $"going for {target.Name} ({target.Count})";
                return route;
            }
            // Blocked only by where a patrol may be: a way past where it is now, if the first leg stays clear of where it is going.
            KeepAway(view, player, target, wholePatrols: false);
            var past = planner.Plan(player.Center, target.Center, clearance, _keepaways);
            if (past is { IsClean: true })
            {
                if (ClearOfPatrols(view, player, target, past.Legs[0]))
                {
                    Goal = $"going for {target.Name} ({target.Count}), past a patrol";
                    return past;
                }
                Goal = $"waiting for a patrol to pass, then {target.Name} ({target.Count})";
                return null;
            }
            if (fallback is null || route.Cost < fallback.Cost)
            {
                fallback = route;
                fallbackGoal = $"going for {target.Name} ({target.Count}), through danger";
            }
        }
        if (fallback is not null)
        {
            Goal = fallbackGoal;
            return fallback;
        }

        // Nothing it can beat. Counts still falling (a blast, a fall) may change that: wait for them.
        if (now - _countsChangedAt < SettleSeconds)
        {
            Goal = "waiting for the counts to settle";
            return null;
        }
        CrowdSight? smallest = null;
        foreach (var e in view.Enemies)
            if (smallest is null || e.Count < smallest.Count) smallest = e;
        if (smallest is null) return null;
        KeepAway(view, player, smallest, wholePatrols: true);
        Goal = $"going for {smallest.Name} ({smallest.Count}), too big";
        return planner.Plan(player.Center, smallest.Center, clearance, _keepaways);
    }

    // Groups it cannot beat are kept clear of (those it can beat would only be beaten on the way);
    // a patrolling one either along its whole walk or only where it is now.
    private void KeepAway(LevelView view, CrowdSight player, CrowdSight? except, bool wholePatrols)
    {
        _keepaways.Clear();
        foreach (var e in view.Enemies)
        {
            if (ReferenceEquals(e, except) || e.Count < player.Count) continue;
            float radius = e.RingRadius + player.RingRadius + RingMargin;
            _keepaways.Add(new Keepaway(e.RingCenter, e.RingCenter, radius));
            if (!wholePatrols) continue;
            for (int i = 0; i + 1 < e.Patrol.Count; i++) _keepaways.Add(new Keepaway(e.Patrol[i], e.Patrol[i + 1], radius));
            if (e.Patrol.Count > 2) _keepaways.Add(new Keepaway(e.Patrol[^1], e.Patrol[0], radius));
        }
    }

    // Walks the leg in time, and each patrolling group it cannot beat along its walk: they must stay apart.
    // Without look-ahead it goes when each such group is far from the leg now, whichever way it walks.
    private bool ClearOfPatrols(LevelView view, CrowdSight player, CrowdSight target, Leg leg)
    {
        if (!_lookAhead) return FarFromPatrolsNow(view, player, target, leg);
        float speed = MathF.Max(1f, player.Speed);
        float duration = leg.Length / speed + 1f;
        var direction = leg.Length > 1e-4f ? (leg.To - leg.From) / leg.Length : Vector2.Zero;
        foreach (var e in view.Enemies)
        {
            if (ReferenceEquals(e, target) || e.Count < player.Count || e.Patrol.Count < 2) continue;
            var forecast = new PatrolForecast(e, VelocityOf(e));
            float apart = e.RingRadius + player.RingRadius + RingMargin;
            if (!forecast.StaysApart(t => leg.From + direction * MathF.Min(t * speed, leg.Length), duration, apart)) return false;
        }
        return true;
    }

    private bool FarFromPatrolsNow(LevelView view, CrowdSight player, CrowdSight target, Leg leg)
    {
        foreach (var e in view.Enemies)
        {
            if (ReferenceEquals(e, target) || e.Count < player.Count || e.Patrol.Count < 2) continue;
            float apart = e.RingRadius + player.RingRadius + RingMargin + FarEnoughMetres;
            if (new Keepaway(leg.From, leg.To, apart).Contains(e.RingCenter)) return false;
        }
        return true;
    }
}
