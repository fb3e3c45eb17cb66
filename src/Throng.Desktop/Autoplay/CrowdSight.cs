using System.Numerics;
using Characters.AI;
using Characters.Battle;
using Characters.Handler;
using Utilities.Helpers;

namespace Throng.Desktop.Autoplay;

/// <summary>What the bot sees of one crowd: its count, where it stands, its detection ring, its patrol.</summary>
internal sealed class CrowdSight
{
    private CrowdSight(PlayerHandler handler) => Handler = handler;

    public PlayerHandler Handler { get; }

    public string Name => Handler.Name;

    public int Count { get; private set; }

    /// <summary>The middle of its living fighters, on the ground plane (x, z).</summary>
    public Vector2 Center { get; private set; }

    /// <summary>How far its living fighters stand from <see cref="Center"/> at most.</summary>
    public float Spread { get; private set; }

    public Vector2 RingCenter { get; private set; }

    public float RingRadius { get; private set; }

    public bool InBattle { get; private set; }

    /// <summary>How fast its fighters run, metres a second.</summary>
    public float Speed { get; private set; } = 7f;

    /// <summary>The points of its patrol in walking order, empty when it stands still.</summary>
    public List<Vector2> Patrol { get; } = new();

    /// <summary>Its patrol goes round its points (else out and back).</summary>
    public bool PatrolLoops { get; private set; }

    /// <summary>How far the crowd reaches once formed: the formation's outer ring plus a fighter's body.</summary>
    public float FormationRadius => Radius(Count, Handler.Positions?.spacing ?? 0.6f);

    public static float Radius(int count, float spacing) => MathF.Max(0, Formation.RingCount(count) - 1) * spacing + 0.3f;

    /// <summary>The crowd as it is now, or null when it has no living fighter.</summary>
    public static CrowdSight? Read(PlayerHandler handler)
    {
        var spawner = handler.Spawner;
        if (spawner is null || handler.IsDestroyed || !handler.SceneObject.ActiveInHierarchy) return null;
        if (handler.GetComponent<Combat>() is { HasLost: true }) return null;
        var sight = new CrowdSight(handler);
        int n = 0;
        var sum = Vector2.Zero;
        foreach (var c in spawner.ActivePlayers)
        {
            sum += Flat(c.Placement.Position);
            n++;
        }
        if (n == 0) return null;
        sight.Count = n;
        sight.Center = sum / n;
        float spread = 0f;
        foreach (var c in spawner.ActivePlayers) spread = MathF.Max(spread, Vector2.Distance(Flat(c.Placement.Position), sight.Center));
        sight.Spread = spread;
        sight.InBattle = handler.InBattle;
        if (spawner.ActivePlayers.First?.settings is { } settings) sight.Speed = settings.RunSpeed;
        var detector = handler.GetComponentInChildren<PlayerDetector>(includeInactive: true);
        if (detector?.Collider is Throng.Engine.Physics.SphereCollider ring)
        {
            sight.RingCenter = Flat(detector.Placement.Position);
            sight.RingRadius = ring.radius * detector.Placement.LossyScale.X;
        }
        else
        {
            sight.RingCenter = sight.Center;
            sight.RingRadius = 1f;
        }
        var patrol = handler.GetComponentInChildren<PatrolMovement>();
        if (patrol is not null) sight.PatrolLoops = patrol.patrolType == PatrolType.Loop;
        if (patrol is not null)
            foreach (var point in patrol.SceneObject.Children) sight.Patrol.Add(Flat(point.Placement.Position));
        return sight;
    }

    public static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
