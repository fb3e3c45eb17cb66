using System.Numerics;
using System.Text.Json;
using Characters.AI;
using Characters.Battle;
using Characters.Handler;
using Items;
using Obstacles.Base;
using Throng.Engine.Content;
using Throng.Engine.Navigation;
using Throng.Engine.Physics;
using Throng.Game.Tests.Support;
using Utilities.Helpers;

namespace Throng.Game.Tests.Flow;

/// <summary>
/// Every level of the shipped level list, loaded as the game loads it: its crowds stand on the
/// walkable ground, no two rings touch before the level starts (they would fight at once), and its
/// numbers let the smallest-first order win while some mistake can lose it.
/// </summary>
public sealed class ShippedLevelsTests : GameTest
{
    /// <summary>
    /// Smallest gap between two rings, in world units; the comparison is strict, so exactly 0.5
    /// fails.
    /// </summary>
    private const float RingRoom = 0.5f;

    public static TheoryData<string> Levels()
    {
        var path = Path.Combine(FlowContent.Shipped(), "Settings", "LevelSettings.asset.json");
        // JsonDocument throws on comments by default, so they are skipped explicitly.
        using var doc = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
        var data = new TheoryData<string>();
        foreach (var level in doc.RootElement.GetProperty("levels").EnumerateArray()) data.Add(level.GetString()!);
        return data;
    }

    /// <summary>
    /// At and Patrol lie on the ground plane, with world z kept in Vector2.Y; Patrol is empty for a
    /// group without a patrol.
    /// </summary>
    private sealed record Crowd(string Name, int Count, Vector2 At, float Ring, List<Vector2> Patrol);

    [Theory]
    [MemberData(nameof(Levels))]
    public void Level_StandsClear_OnTheGround_WinnableAndLosable(string level)
    {
        Throng.Engine.Animation.AnimationWorld.Of(Runtime).RegisterBehaviourAssembly(Throng.Game.GameAssembly.Assembly);
        var library = new ContentLibrary(FlowContent.Shipped(), Runtime.Layers, Throng.Game.GameAssembly.Assembly).Install(Runtime);
        PhysicsWorld.Of(Runtime).Apply(library.LoadAsset<PhysicsSettings>("Settings/Physics")!);
        FlowContent.LoadAndWait(Runtime, level);
        Runtime.AdvanceFrames(2);

        Crowd? player = null;
        var enemies = new List<Crowd>();
        foreach (var handler in Runtime.FindAll<PlayerHandler>())
        {
            var crowd = Read(handler);
            if (handler.GetComponent<TouchHandler>() is not null) player = crowd;
            else enemies.Add(crowd);
        }
        Assert.NotNull(player);
        Assert.NotEmpty(enemies);
        Assert.Empty(Journal.Logs("error"));

        var surface = NavigationWorld.Of(Runtime).Surface;
        foreach (var c in enemies.Append(player))
        {
            Assert.True(surface.Contains(new Vector3(c.At.X, 0, c.At.Y)), $"{level}: {c.Name} does not stand on the walkable ground");
            foreach (var p in c.Patrol) Assert.True(surface.Contains(new Vector3(p.X, 0, p.Y)), $"{level}: a patrol point of {c.Name} is off the ground");
        }
        var all = enemies.Prepend(player).ToList();
        for (int i = 0; i < all.Count; i++)
        for (int j = i + 1; j < all.Count; j++)
        {
            float gap = Distance(all[i], all[j]) - all[i].Ring - all[j].Ring;
            Assert.True(gap > RingRoom, $"{level}: the rings of {all[i].Name} and {all[j].Name} come within {gap:0.00} of each other before a fight");
        }

        // A group beside a bomb is thinned first by the button wired to it; the order counts without it.
        var bombs = Runtime.FindAll<ItemExplosive>();
        var buttons = Runtime.FindAll<ItemButton>();
        bool Blasted(Crowd e) => bombs.Any(b =>
            Vector2.Distance(Flat(b.Placement.Position), e.At) < b.explosionRadius + 2f
            && buttons.Any(button => button.onActivate.calls.Any(call => ReferenceEquals(call.target, b.SceneObject) && call.method == nameof(ItemExplosive.Use))));
        int count = player.Count;
        foreach (var e in enemies.Where(e => !Blasted(e)).OrderBy(e => e.Count))
        {
            Assert.True(e.Count < count, $"{level}: {count} fighters, taking the groups smallest first, cannot beat {e.Name} ({e.Count})");
            count += e.Count;
        }
        // A route drawn on the ground belongs to a patrol, so it goes when the group is beaten; the
        // other lines tie a button to its bombs (they go when it is pressed) or edge a ring (it fades with it).
        var routes = Runtime.FindAll<PatrolMovement>().Select(p => p.line).ToList();
        foreach (var line in Runtime.FindAll<Throng.Engine.Rendering.LineRenderer>())
            Assert.True(routes.Contains(line) || line.GetComponentInParent<ButtonTie>() is not null || line.GetComponentInParent<RingEdge>() is not null, $"{level}: the line '{line.Name}' is no patrol's route (PatrolMovement.line)");
        bool hazards = Runtime.FindAll<Obstacle>().Count > 0;
        Assert.True(hazards || enemies.Max(e => e.Count) >= player.Count, $"{level}: nothing in it can beat the player's crowd");
    }

    private static Crowd Read(PlayerHandler handler)
    {
        var detector = handler.GetComponentInChildren<PlayerDetector>(includeInactive: true)!;
        float radius = (detector.Collider as SphereCollider)?.radius ?? 1f;
        int rings = Formation.RingCount(handler.initialPlayerCount);
        // With sizePerRing 0.5, three rings and radius 1 the ring is 1.5; a crowd with no rings
        // keeps the bare radius instead of shrinking to zero.
        float ring = rings == 0 ? radius : detector.sizePerRing * rings * radius;
        var patrol = new List<Vector2>();
        if (handler.GetComponentInChildren<PatrolMovement>() is { } movement)
            foreach (var point in movement.SceneObject.Children) patrol.Add(Flat(point.Placement.Position));
        return new Crowd(handler.Name, handler.initialPlayerCount, Flat(handler.Placement.Position), ring, patrol);
    }

    // A patrolling group is as near as it ever comes along its walk.
    private static float Distance(Crowd a, Crowd b)
    {
        // A standing group becomes a path of one point, whose single segment starts and ends
        // there.
        var pa = a.Patrol.Count > 0 ? a.Patrol : [a.At];
        var pb = b.Patrol.Count > 0 ? b.Patrol : [b.At];
        float best = float.MaxValue;
        for (int i = 0; i < pa.Count; i++)
        for (int j = 0; j < pb.Count; j++)
        {
            var a0 = pa[i];
            // The modulo closes the walk, joining the last point back to the first.
            var a1 = pa[(i + 1) % pa.Count];
            var b0 = pb[j];
            var b1 = pb[(j + 1) % pb.Count];
            best = MathF.Min(best, MathF.Min(MathF.Min(Segment(a0, b0, b1), Segment(a1, b0, b1)), MathF.Min(Segment(b0, a0, a1), Segment(b1, a0, a1))));
        }
        return best;
    }

    private static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        // Projects p onto the segment and clamps to its ends. For p (1,3), a (0,0), b (4,0), t is
        // 4/16 = 0.25 and the distance 3. A segment of almost no length uses a, avoiding a
        // division by zero.
        float t = ab.LengthSquared() < 1e-9f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
