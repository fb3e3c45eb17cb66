using System.Numerics;
using Characters.Battle;
using Throng.Engine.Core;
using UI.Markers;

namespace Characters.Handler;

/// <summary>
/// Warns of a fight the player did not aim at: while the player's crowd walks, every enemy ring that
/// its straight walk to the tapped point would touch on the way (not the one it walks to) shows a
/// warning on its edge, and its marker at the screen's edge flashes, from the tap on, so there is
/// time to tap again.
/// </summary>
public class FightForecast : Component
{
    /// <summary>Extra distance, in world units, at which a walk passing a ring counts as touching it.</summary>
    public float slack = 0.4f;

    private PlayerHandler? _crowd;
    private PlayerDetector? _detector;
    private TouchHandler? _touch;
    private List<PlayerDetector> _rings = new();
    private float _sinceLook = float.MaxValue;

    protected override void OnCreate()
    {
        _crowd = GetComponent<PlayerHandler>();
        _touch = GetComponent<TouchHandler>();
        _detector = GetComponentInChildren<PlayerDetector>(includeInactive: true);
    }

    protected override void OnUpdate()
    {
        if (_crowd is not { PlayerCount: > 0, InBattle: false } || _detector is null || _crowd.Positions is not { } slots) return;
        if (_touch is { GameStarted: false } || _touch is { GameFinished: true }) return;
        // The rings of a level change only when groups come and go; looked for twice a second.
        _sinceLook += Time.DeltaTime;
        if (_sinceLook > 0.5f)
        {
            _sinceLook = 0f;
            _rings = Runtime.FindAll<PlayerDetector>();
        }
        var from = Flat(_detector.Placement.Position);
        var to = Flat(slots.Placement.Position);
        if (Vector2.Distance(from, to) < 0.3f) return;
        float own = Radius(_detector);
        foreach (var ring in _rings)
        {
            if (ring.IsDestroyed || !ring.IsActiveAndEnabled || ReferenceEquals(ring, _detector)) continue;
            if (ring.combat is not { type: CharacterType.Enemy, HasLost: false } enemy) continue;
            if (ring.Collider is not { Enabled: true }) continue;
            var centre = Flat(ring.Placement.Position);
            float touch = own + Radius(ring);
            // The group walked to is the aimed one.
            if (Vector2.Distance(to, centre) < touch) continue;
            if (DistanceToSegment(centre, from, to) >= touch + slack) continue;
            Warn(ring, enemy);
        }
    }

    private static void Warn(PlayerDetector ring, Combat enemy)
    {
        ring.GetComponent<RingEdge>()?.Warn();
        enemy.GetComponent<EdgeMarker>()?.Warn();
    }

    /// <summary>The ring's radius on the ground.</summary>
    public static float Radius(PlayerDetector ring)
    {
        float r = (ring.Collider as Throng.Engine.Physics.SphereCollider)?.radius ?? 1f;
        return r * MathF.Abs(ring.Placement.LossyScale.X);
    }

    private static Vector2 Flat(Vector3 p) => new(p.X, p.Z);

    internal static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = ab.LengthSquared() > 1e-8f ? Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
        return Vector2.Distance(p, a + ab * t);
    }
}
