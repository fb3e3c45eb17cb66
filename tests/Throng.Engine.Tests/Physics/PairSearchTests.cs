using System.Numerics;
using Throng.Engine.Core;
using Throng.Engine.Physics;
using static Throng.Engine.Tests.Physics.PhysicsFixture;

namespace Throng.Engine.Tests.Physics;

/// <summary>
/// The pair search against a plain check of every pair: crowded scenes of spheres, capsules and boxes
/// on several layers, some sharing a body, some huge, some excluding a layer, must report exactly the
/// pairs the pairing rule allows.
/// </summary>
[Collection("TriggerLog")]
public sealed class PairSearchTests
{
    public PairSearchTests() => TriggerLog.Lines.Clear();

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void CrowdedScene_ReportsExactlyThePairsEveryPairCheckFinds(int seed)
    {
        var rt = NewRuntime();
        var world = PhysicsWorld.Of(rt);
        world.IgnoreLayerCollision(1, 2);
        var random = new Random(seed);
        var colliders = new List<Collider>();
        var bodies = new List<SceneObject>();
        for (int i = 0; i < 160; i++)
        {
            // A third of the colliders hang below a body object shared with others.
            SceneObject? holder = null;
            if (bodies.Count > 0 && random.Next(3) == 0) holder = bodies[random.Next(bodies.Count)];
            var position = new Vector3(random.NextSingle() * 12f, random.NextSingle() * 2f, random.NextSingle() * 12f);
            var o = Object($"c{i}", holder is null ? position : position - holder.Placement.Position, holder, layer: random.Next(4));
            if (holder is null && random.Next(2) == 0)
            {
                o.Body(kinematic: true);
                bodies.Add(o);
            }
            bool trigger = random.Next(3) != 0;
            float size = i % 40 == 0 ? 30f : 0.2f + random.NextSingle() * 0.8f;
            Collider c = random.Next(3) switch
            {
                0 => o.Sphere(size, trigger),
                1 => o.Capsule(size * 0.5f, size * 2f, (Axis)random.Next(3), trigger),
                _ => o.Box(new Vector3(size, size * 0.5f, size * 1.5f), trigger),
            };
            if (random.Next(6) == 0) c.excludeLayers = 1 << random.Next(4);
            o.Placement.LocalEulerAngles = new Vector3(0, random.Next(0, 90), 0);
            o.AddComponent<TriggerLog>();
            colliders.Add(c);
        }

        // Nothing moves, so every overlap enters at the first physics step and never again.
        rt.AdvanceFrames(3);

        var expected = new List<string>();
        foreach (var a in colliders)
            foreach (var b in colliders)
                if (!ReferenceEquals(a, b) && MayPair(world, a, b) && a.Overlaps(b))
                    Expected(expected, a, b);
        expected.Sort(StringComparer.Ordinal);
        var reported = TriggerLog.Lines.ToList();
        reported.Sort(StringComparer.Ordinal);
        Assert.Equal(expected, reported);
    }

    /// <summary>A collider's object hears the pair, and so does its body's object when that is another.</summary>
    private static void Expected(List<string> lines, Collider self, Collider other)
    {
        lines.Add($"{self.Name}<-{other.Name}");
        var body = self.AttachedRigidbody;
        if (body is not null && !ReferenceEquals(body.SceneObject, self.SceneObject)) lines.Add($"{body.Name}<-{other.Name}");
    }

    private static bool MayPair(PhysicsWorld world, Collider a, Collider b)
    {
        var ba = a.AttachedRigidbody;
        var bb = b.AttachedRigidbody;
        int la = a.SceneObject.Layer, lb = b.SceneObject.Layer;
        return (a.isTrigger || b.isTrigger) && (ba is not null || bb is not null) && !ReferenceEquals(ba, bb) &&
               world.LayersCollide(la, lb) && (a.excludeLayers & (1 << lb)) == 0 && (b.excludeLayers & (1 << la)) == 0;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ExcludedLayer_NeverPairs_WhicheverSideExcludes(bool triggerExcludes)
    {
        var rt = NewRuntime();
        var zone = Object("zone", Vector3.Zero, layer: 3);
        zone.Body(kinematic: true);
        var reach = zone.Sphere(0.5f, trigger: true);
        zone.AddComponent<TriggerLog>();
        var friend = Object("friend", new Vector3(0.5f, 0, 0), layer: 4);
        var body = friend.Sphere(0.5f);
        friend.AddComponent<TriggerLog>();
        var foe = Object("foe", new Vector3(-0.5f, 0, 0), layer: 5);
        foe.Sphere(0.5f);
        foe.AddComponent<TriggerLog>();
        if (triggerExcludes) reach.excludeLayers = 1 << 4;
        else body.excludeLayers = 1 << 3;

        rt.AdvanceFrames(3);

        Assert.Equal(["foe<-zone", "zone<-foe"], TriggerLog.Lines.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void ExcludedLayer_LetsADynamicBodyFallThrough()
    {
        var rt = NewRuntime();
        var floor = Ground(layer: 2);
        var ball = Object("ball", new Vector3(0, 2, 0), layer: 1);
        ball.Body(kinematic: false);
        var shape = ball.Sphere(0.5f);
        rt.AdvanceSeconds(1.5f);
        Assert.InRange(ball.Placement.Position.Y, 0.4f, 0.6f);

        shape.excludeLayers = 1 << floor.Layer;
        rt.AdvanceSeconds(1f);

        Assert.True(ball.Placement.Position.Y < -1f);
    }

    [Fact]
    public void TriggerThatMeetsNoLayer_IsFoundByQueriesWhereItNowIs()
    {
        var rt = NewRuntime();
        var world = PhysicsWorld.Of(rt);
        for (int layer = 0; layer < 32; layer++) world.IgnoreLayerCollision(6, layer);
        var zone = Object("zone", Vector3.Zero, layer: 6);
        zone.Body(kinematic: true);
        var sphere = zone.Sphere(0.5f, trigger: true);
        rt.AdvanceFrames(3);

        zone.Placement.Position = new Vector3(10, 0, 0);
        rt.AdvanceFrames(3);

        Assert.Empty(world.OverlapSphere(Vector3.Zero, 0.2f));
        Assert.Equal([sphere], world.OverlapSphere(new Vector3(10, 0, 0), 0.2f));
        Assert.True(world.Raycast(new Vector3(10, 5, 0), -Vector3.UnitY, out var hit));
        Assert.Same(sphere, hit.Collider);
    }

    [Fact]
    public void BodyFoundInAStep_PairsInThatStep()
    {
        // The mover gets its body after its collider has been through a step, so only the next step's
        // sync finds it; the zone, which pairs with nothing but bodies, must be paired in that same
        // step, as the witness (a body from the start, on layers of its own) is.
        var rt = NewRuntime();
        PhysicsWorld.Of(rt).IgnoreLayerCollision(0, 3);
        var mover = Object("mover", Vector3.Zero);
        mover.Sphere(0.5f);
        var witness = Object("witness", new Vector3(0, 0, 10), layer: 3);
        witness.Body(kinematic: true);
        witness.Sphere(0.5f);
        rt.AdvanceFrames(4);

        mover.Body(kinematic: true);
        Zone("zone", new Vector3(0.5f, 0, 0), layer: 0);
        Zone("witnessZone", new Vector3(0.5f, 0, 10), layer: 3);
        for (int frame = 0; frame < 4 && TriggerLog.Lines.Count == 0; frame++) rt.AdvanceFrames(1);

        Assert.Equal(["witnessZone<-witness", "zone<-mover"], TriggerLog.Lines.Order(StringComparer.Ordinal));
    }

    /// <summary>A trigger sphere that is a trigger from the moment it is enabled.</summary>
    private static void Zone(string name, Vector3 at, int layer)
    {
        var zone = Object(name, at, layer: layer);
        zone.SetActive(false);
        zone.Sphere(0.5f, trigger: true);
        zone.AddComponent<TriggerLog>();
        zone.SetActive(true);
    }

    [Fact]
    public void GroupsFarApart_FindNothing_UntilOneComesOverTheOther()
    {
        var rt = NewRuntime();
        var zones = new List<SceneObject>();
        for (int i = 0; i < 12; i++)
        {
            var zone = Object($"zone{i}", new Vector3(i % 4, 0, i / 4), layer: 3);
            zone.Sphere(0.4f, trigger: true);
            zone.AddComponent<TriggerLog>();
            zones.Add(zone);
        }
        for (int i = 0; i < 12; i++)
        {
            var body = Object($"body{i}", new Vector3(100 + i % 4, 0, i / 4), layer: 4);
            body.Body(kinematic: true);
            body.Sphere(0.4f);
        }
        rt.AdvanceFrames(3);
        Assert.Empty(TriggerLog.Lines);

        // Every zone onto the body at its place in the other group.
        foreach (var zone in zones) zone.Placement.Position += new Vector3(100, 0, 0);
        rt.AdvanceFrames(2);

        Assert.Equal(Enumerable.Range(0, 12).Select(i => $"zone{i}<-body{i}").Order(), TriggerLog.Lines.Order());
    }
}
