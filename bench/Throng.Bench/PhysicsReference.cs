using System.Diagnostics;
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Throng.Bench;

/// <summary>
/// The physics benchmark's field in a general physics library (Jitter2), for the ratio: the same
/// fighters (a capsule body, a kill zone and a reach, one moving body each) and boxes, moved the
/// same way each step, through its broad phase (the bounding box tree brought up to date) and its
/// narrow phase (an overlap test for each candidate pair that the game's layers let meet), on one
/// thread. Its solver is not run: the engine's step has none to compare with. The bodies are moved
/// as the library's own step moves them after integrating: the position written, each shape's box
/// brought up to date, then the tree (setting a body's position instead updates the tree shape by
/// shape, several times slower); the engine's step does the like for the placements it reads.
/// </summary>
internal sealed class PhysicsReference
{
    /// <summary>A fighter of the field: where it walks around, and its side.</summary>
    public readonly record struct Fighter(Vector3 Home, bool Player);

    public readonly record struct Box(Vector3 Position, float YawDegrees, Vector3 Size);

    private readonly (int Obstacle, int PlayerBody, int EnemyBody, int KillZone, int AttackZone, int EnemyKillZone) _layers;
    private readonly World _world = new();
    private readonly RigidBody[] _bodies;
    private readonly Vector3[] _homes;
    private readonly Action<IDynamicTreeProxy, IDynamicTreeProxy> _visit;
    private int _overlaps;

    public PhysicsReference(IReadOnlyList<Fighter> fighters, IReadOnlyList<Box> boxes, int obstacle, int playerBody, int enemyBody,
        int killZone, int attackZone, int enemyKillZone)
    {
        _layers = (obstacle, playerBody, enemyBody, killZone, attackZone, enemyKillZone);
        _world.AllowDeactivation = false;
        // The layers are the tree's filter, so pairs they keep apart never become candidates (as the
        // engine's pairing groups keep them apart), on top of the library's own (one body's shapes).
        var own = _world.DynamicTree.Filter;
        _world.DynamicTree.Filter = (a, b) => own(a, b) && a is RigidBodyShape sa && b is RigidBodyShape sb && Meet(sa, sb);
        _world.Gravity = JVector.Zero;
        foreach (var b in boxes)
        {
            var body = _world.CreateRigidBody();
            body.AddShape(new LayeredBox(b.Size, obstacle));
            body.Position = b.Position;
            body.Orientation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, b.YawDegrees * MathF.PI / 180f);
            body.MotionType = MotionType.Static;
        }
        _bodies = new RigidBody[fighters.Count];
        _homes = new Vector3[fighters.Count];
        for (int i = 0; i < fighters.Count; i++)
        {
            var f = fighters[i];
            var body = _world.CreateRigidBody();
            // The engine's capsule is 0.9 tall with its ends; the library's length is the part between them.
            body.AddShape(new LayeredCapsule(0.22f, 0.9f - 2 * 0.22f, f.Player ? playerBody : enemyBody));
            body.AddShape(new LayeredSphere(0.25f, f.Player ? killZone : enemyKillZone));
            body.AddShape(new LayeredSphere(0.45f, attackZone, f.Player ? playerBody : enemyBody));
            body.MotionType = MotionType.Kinematic;
            body.AffectedByGravity = false;
            _homes[i] = f.Home + new Vector3(0, 0.5f, 0);
            body.Position = _homes[i];
            _bodies[i] = body;
        }
        _visit = Visit;
    }

    private int _candidates;

    /// <summary>Overlapping pairs the last step found.</summary>
    public int Overlaps => _overlaps;

    /// <summary>Candidate pairs the tree gave in the last step.</summary>
    public int Candidates => _candidates;

    /// <summary>Milliseconds spent so far moving the bodies, bringing the tree up to date and testing the candidates.</summary>
    public double MoveMs { get; private set; }

    public double TreeMs { get; private set; }

    public double PairMs { get; private set; }

    /// <summary>Moves every fighter as the engine's field moves at step <paramref name="n"/>, and finds the pairs; gives the time in ms.</summary>
    public double Step(int n)
    {
        float t = n * 0.02f;
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < _bodies.Length; i++)
        {
            float phase = i * 0.37f;
            var body = _bodies[i];
            body.Data.Position = _homes[i] + new Vector3(MathF.Cos(t + phase), 0f, MathF.Sin(t * 0.8f + phase)) * 1.5f;
            var shapes = body.Shapes;
            for (int k = 0; k < shapes.Count; k++) shapes[k].UpdateWorldBoundingBox(0.02f);
        }
        long moved = Stopwatch.GetTimestamp();
        _world.DynamicTree.Update(false, 0.02f);
        long updated = Stopwatch.GetTimestamp();
        _overlaps = 0;
        _candidates = 0;
        _world.DynamicTree.EnumerateOverlaps(_visit, false);
        long end = Stopwatch.GetTimestamp();
        MoveMs += (moved - start) * 1000.0 / Stopwatch.Frequency;
        TreeMs += (updated - moved) * 1000.0 / Stopwatch.Frequency;
        PairMs += (end - updated) * 1000.0 / Stopwatch.Frequency;
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    private void Visit(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        _candidates++;
        if (a is not RigidBodyShape sa || b is not RigidBodyShape sb) return;
        var ra = sa.RigidBody;
        var rb = sb.RigidBody;
        var oa = ra.Orientation;
        var ob = rb.Orientation;
        var pa = ra.Position;
        var pb = rb.Position;
        if (NarrowPhase.Overlap(in sa, in sb, in oa, in ob, in pa, in pb)) _overlaps++;
    }

    // The game's matrix, as the engine's field sets it: zones meet only bodies (a kill zone only the
    // other side's, a reach never its own side's), bodies meet obstacles.
    private bool Meet(RigidBodyShape sa, RigidBodyShape sb)
    {
        int a = Layer(sa), b = Layer(sb);
        if (a == Excluded(sb) || b == Excluded(sa)) return false;
        return IsPair(a, b) || IsPair(b, a);
    }

    private bool IsPair(int a, int b)
    {
        var l = _layers;
        bool body = a == l.PlayerBody || a == l.EnemyBody;
        return (body && (b == l.AttackZone || b == l.Obstacle)) || (a == l.EnemyBody && b == l.KillZone);
    }

    private static int Layer(RigidBodyShape s) => s switch
    {
        LayeredSphere x => x.Layer,
        LayeredCapsule x => x.Layer,
        LayeredBox x => x.Layer,
        _ => -1,
    };

    private static int Excluded(RigidBodyShape s) => s is LayeredSphere x ? x.Excluded : -1;

    private sealed class LayeredSphere(float radius, int layer, int excluded = -1) : SphereShape(radius)
    {
        public int Layer { get; } = layer;
        public int Excluded { get; } = excluded;
    }

    private sealed class LayeredCapsule(float radius, float length, int layer) : CapsuleShape(radius, length)
    {
        public int Layer { get; } = layer;
    }

    private sealed class LayeredBox(Vector3 size, int layer) : BoxShape(size)
    {
        public int Layer { get; } = layer;
    }
}
