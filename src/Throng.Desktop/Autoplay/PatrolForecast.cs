using System.Numerics;

namespace Throng.Desktop.Autoplay;

/// <summary>
/// Where a patrolling group can be a few seconds on: its walk as one closed round (a loop, or out
/// and back), the group going forward along it at its fighters' speed from where it stands now. A
/// group going back and forth whose way is not known yet may be on either leg.
/// </summary>
internal sealed class PatrolForecast
{
    private readonly List<Vector2> _round = new();
    private readonly List<float> _at = new();
    private readonly List<float> _starts = new();
    private readonly float _speed;

    public PatrolForecast(CrowdSight group, Vector2 velocity)
    {
        _speed = MathF.Max(0.5f, group.Speed);
        var points = group.Patrol;
        _round.AddRange(points);
        if (group.PatrolLoops) _round.Add(points[0]);
        else for (int i = points.Count - 2; i >= 0; i--) _round.Add(points[i]);
        _at.Add(0f);
        for (int i = 1; i < _round.Count; i++) _at.Add(_at[^1] + Vector2.Distance(_round[i - 1], _round[i]));
        Length = _at[^1];

        // Every place on the round nearest to the group (twins out and back), kept when it heads the way the group goes.
        bool known = velocity.Length() > 1f;
        float best = float.MaxValue;
        var near = new List<(float S, float Distance, Vector2 Tangent)>();
        for (int i = 0; i + 1 < _round.Count; i++)
        {
            var a = _round[i];
            var ab = _round[i + 1] - a;
            float len = ab.Length();
            if (len < 1e-4f) continue;
            float t = Math.Clamp(Vector2.Dot(group.RingCenter - a, ab) / (len * len), 0f, 1f);
            float d = Vector2.Distance(group.RingCenter, a + ab * t);
            near.Add((_at[i] + t * len, d, ab / len));
            best = MathF.Min(best, d);
        }
        foreach (var (s, d, tangent) in near)
            if (d < best + 0.5f && (!known || Vector2.Dot(tangent, velocity) > 0f)) _starts.Add(s);
        if (_starts.Count == 0 && near.Count > 0) _starts.Add(near[0].S);
    }

    public float Length { get; }

    /// <summary>True when the crowd, at <paramref name="crowdAt"/>(t), stays at least <paramref name="apart"/> from every place the group can be, up to <paramref name="duration"/> seconds.</summary>
    public bool StaysApart(Func<float, Vector2> crowdAt, float duration, float apart)
    {
        if (Length < 1e-3f) return true;
        int steps = Sampling.Steps(duration, 0.1f);
        for (int k = 0; k <= steps; k++)
        {
            float t = duration * k / steps;
            var crowd = crowdAt(t);
            foreach (var s in _starts)
                if (Vector2.Distance(crowd, PointAt(s + _speed * t)) < apart) return false;
        }
        return true;
    }

    private Vector2 PointAt(float s)
    {
        s %= Length;
        for (int i = 0; i + 1 < _round.Count; i++)
        {
            if (s > _at[i + 1]) continue;
            float len = _at[i + 1] - _at[i];
            return len < 1e-4f ? _round[i] : Vector2.Lerp(_round[i], _round[i + 1], (s - _at[i]) / len);
        }
        return _round[^1];
    }
}
