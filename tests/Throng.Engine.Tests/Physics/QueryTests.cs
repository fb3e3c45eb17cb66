/*
 * Checks the ray, sphere cast and overlap queries of `PhysicsWorld`, along with the body a hit
 * names and the layer names used to build masks. Several tests share the small level from `Scene`,
 * whose positions give the expected distances; the others build their own. Queries run between
 * frames, so the tests also pin down which changes they see at once and which only after a step.
 */
using System.Numerics;
using Throng.Engine.Core;
using Throng.Engine.Physics;
using static Throng.Engine.Tests.Physics.PhysicsFixture;

namespace Throng.Engine.Tests.Physics;

public sealed class QueryTests
{
    private const int GroundLayer = 6;
    private const int PropLayer = 7;

    /// <summary>A ground box (top at y = 0), a prop box standing on it at x = 2 and a trigger sphere at x = -2.</summary>
    private static (Runtime rt, PhysicsWorld world, SceneObject ground, SceneObject prop, SceneObject zone) Scene()
    {
        // Prop and zone both reach from y = 0 to y = 2. In x the prop spans 1.5 to 2.5 and the
        // zone -3 to -1, which leaves bare ground at x = 0.
        var rt = NewRuntime();
        var ground = Ground(layer: GroundLayer);
        var prop = Object("prop", new Vector3(2, 1, 0), layer: PropLayer);
        prop.Box(new Vector3(1, 2, 1));
        var zone = Object("zone", new Vector3(-2, 1, 0), layer: PropLayer);
        zone.Sphere(1f, trigger: true);
        return (rt, PhysicsWorld.Of(rt), ground, prop, zone);
    }

    [Fact]
    public void Raycast_GivesTheNearestHit_OnTheMaskOnly()
    {
        var (_, world, ground, prop, _) = Scene();
        var down = -Vector3.UnitY;

        Assert.True(world.Raycast(new Vector3(2, 10, 0), down, out var hit, 100f));
        Assert.Same(prop.GetComponent<Collider>(), hit.Collider);
        // From y = 10 down to the prop's top at y = 2.
        Assert.Equal(8f, hit.Distance, 4);
        Assert.Equal(new Vector3(2, 2, 0), hit.Point, new Vector3Comparer(1e-4f));
        Assert.Equal(Vector3.UnitY, hit.Normal, new Vector3Comparer(1e-4f));

        // Layers outside the mask do not stop the ray: the ground behind the prop is hit.
        Assert.True(world.Raycast(new Vector3(2, 10, 0), down, out hit, 100f, 1 << GroundLayer));
        Assert.Same(ground.GetComponent<Collider>(), hit.Collider);
        Assert.Equal(10f, hit.Distance, 4);

        // The limit falls 0.1 short of the prop's top, so the ray ends before it touches anything.
        Assert.False(world.Raycast(new Vector3(2, 10, 0), down, out _, 7.9f));
        Assert.False(world.Raycast(new Vector3(2, 10, 0), Vector3.UnitY, out _));
        Assert.False(world.Raycast(new Vector3(0, 10, 0), down, out _, 100f, 1 << 20));
    }

    [Fact]
    public void Raycast_SeesTriggersOnlyWhenAsked_AndNotFromInside()
    {
        var (_, world, ground, _, zone) = Scene();

        // Triggers are included by default; a caller has to pass `hitTriggers: false` to look
        // through them, as the next call does.
        Assert.True(world.Raycast(new Vector3(-2, 10, 0), -Vector3.UnitY, out var hit));
        Assert.Same(zone.GetComponent<Collider>(), hit.Collider);
        Assert.Equal(8f, hit.Distance, 4);

        Assert.True(world.Raycast(new Vector3(-2, 10, 0), -Vector3.UnitY, out hit, hitTriggers: false));
        Assert.Same(ground.GetComponent<Collider>(), hit.Collider);

        // A ray that starts inside the sphere passes out of it.
        Assert.True(world.Raycast(new Vector3(-2, 1, 0), -Vector3.UnitY, out hit));
        Assert.Same(ground.GetComponent<Collider>(), hit.Collider);
    }

    [Fact]
    public void Raycast_FindsShapesFarAlongALongSlantedRay()
    {
        var rt = NewRuntime();
        Ground(200, 200);
        var target = Object("target", new Vector3(60, 0.5f, 75));
        target.Capsule(0.5f, 2f);
        var world = PhysicsWorld.Of(rt);
        var from = new Vector3(-30, 40, -40);
        // Not a unit vector: it is about 151 long. The distance expected below is in metres, so
        // the query must not measure in multiples of the direction's length.
        var dir = target.Placement.Position - from;

        Assert.True(world.Raycast(from, dir, out var hit, 500f));
        Assert.Same(target.GetComponent<Collider>(), hit.Collider);
        // One decimal only, because the ray enters the capsule's side at a slant, about 0.52
        // before its centre instead of 0.5.
        Assert.Equal(dir.Length() - 0.5f, hit.Distance, 1);
    }

    [Fact]
    public void RaycastAll_ListsEveryHitNearestFirst()
    {
        var (_, world, _, _, _) = Scene();
        var hits = new List<RaycastHit>();

        // At y = 1 the ray runs above the ground and meets the zone at x = -3 and the prop at x =
        // 1.5, hence 7 and 11.5. The prop was created first, so the order comes from distance and
        // not from creation.
        int n = world.RaycastAll(new Vector3(-10, 1, 0), Vector3.UnitX, hits, 100f);

        Assert.Equal(2, n);
        Assert.Equal(["zone", "prop"], hits.ConvertAll(h => h.Collider!.Name));
        Assert.Equal(7f, hits[0].Distance, 4);
        Assert.Equal(11.5f, hits[1].Distance, 4);
        Assert.Single(world.RaycastAll(new Vector3(-10, 1, 0), Vector3.UnitX, 100f, hitTriggers: false));
    }

    [Fact]
    public void SphereCast_HitsWhatTheSweptSphereTouches()
    {
        var (_, world, ground, prop, _) = Scene();

        // Passing 0.3 beside the prop, a sphere of 0.5 still meets it.
        Assert.True(world.SphereCast(new Vector3(2.8f, 10, 0), 0.5f, -Vector3.UnitY, out var hit, 100f, 1 << PropLayer));
        Assert.Same(prop.GetComponent<Collider>(), hit.Collider);
        // With its centre 0.3 outside the prop's side, the sphere touches the top edge when it is
        // sqrt(0.25 - 0.09) = 0.4 above it, after 10 - 2.4 = 7.6.
        Assert.InRange(hit.Distance, 7.5f, 8f);
        Assert.False(world.Raycast(new Vector3(2.8f, 10, 0), -Vector3.UnitY, out _, 100f, 1 << PropLayer));

        Assert.True(world.SphereCast(new Vector3(0, 0.3f, 0), 0.2f, -Vector3.UnitY, out hit, 0.2f, 1 << GroundLayer));
        Assert.Same(ground.GetComponent<Collider>(), hit.Collider);
        // The distance is how far the centre travels: the sphere's lowest point starts at 0.3 -
        // 0.2 = 0.1 above the ground.
        Assert.Equal(0.1f, hit.Distance, 3);
        // Here the gap is 0.3, more than the 0.2 the sphere may travel.
        Assert.False(world.SphereCast(new Vector3(0, 0.5f, 0), 0.2f, -Vector3.UnitY, out _, 0.2f, 1 << GroundLayer));
    }

    [Fact]
    public void OverlapSphere_ListsTheCollidersOnTheMask_InTheOrderTheyWereEnabled()
    {
        var (rt, world, ground, prop, zone) = Scene();
        var results = new List<Collider>();

        Assert.Equal(3, world.OverlapSphere(new Vector3(0, 0.5f, 0), 2.6f, PhysicsWorld.AllLayers, results));
        Assert.Equal([ground.GetComponent<Collider>()!, prop.GetComponent<Collider>()!, zone.GetComponent<Collider>()!], results);

        Assert.Equal(2, world.OverlapSphere(new Vector3(0, 0.5f, 0), 2.6f, 1 << PropLayer, results));
        Assert.Equal(1, world.OverlapSphere(new Vector3(0, 0.5f, 0), 2.6f, 1 << PropLayer, results, hitTriggers: false));
        // At radius 1 only the ground, 0.5 below, is in reach. The zone's surface is about 1.06
        // away and the prop's face 1.5.
        Assert.Equal(1, world.OverlapSphere(new Vector3(0, 0.5f, 0), 1f, PhysicsWorld.AllLayers, results));

        // Disabled colliders are gone at once; moved ones after the next step.
        prop.GetComponent<Collider>()!.Enabled = false;
        Assert.Equal(2, world.OverlapSphere(new Vector3(0, 0.5f, 0), 2.6f, PhysicsWorld.AllLayers, results));
        zone.Placement.Position = new Vector3(50, 0, 0);
        rt.AdvanceFrames(1);
        Assert.Equal(1, world.OverlapSphere(new Vector3(0, 0.5f, 0), 2.6f, PhysicsWorld.AllLayers, results));
    }

    [Fact]
    public void Queries_SeeCollidersEnabledSinceTheLastStep_EvenMany()
    {
        var rt = NewRuntime();
        var world = PhysicsWorld.Of(rt);
        rt.AdvanceFrames(1, 0.02f); // a frame with a physics step: queries would not sync again in it
        for (int i = 0; i < 300; i++)
        {
            var post = Object($"post{i}", new Vector3(i * 2, 0, 0));
            // Half the posts have a body and half have none, so both kinds must be found before
            // their first step.
            if (i % 2 == 0) post.Body(kinematic: true);
            post.Capsule(0.3f, 2f);
        }

        Assert.True(world.Raycast(new Vector3(598, 10, 0), -Vector3.UnitY, out var hit));
        Assert.Equal("post299", hit.Collider!.Name);
        var found = new List<Collider>();
        // Posts stand 2 m apart, so post 50 is at x = 100. Its neighbours begin 1.7 m away and are
        // within 2.5; the next ones begin at 3.7.
        Assert.Equal(3, world.OverlapSphere(new Vector3(100, 0, 0), 2.5f, PhysicsWorld.AllLayers, found));
        Assert.Equal(["post49", "post50", "post51"], found.ConvertAll(c => c.Name));
    }

    [Fact]
    public void Hit_NamesTheNearestEnabledBodyOnTheColliderOrAboveIt()
    {
        var rt = NewRuntime();
        var root = Object("root", Vector3.Zero);
        var rootBody = root.Body(kinematic: true);
        var model = Object("model", Vector3.Zero, root);
        var modelBody = model.Body(kinematic: false);
        // Without gravity the dynamic body stays at the origin, so the same ray still hits after
        // the frame below.
        modelBody.useGravity = false;
        var part = Object("part", Vector3.Zero, model);
        var collider = part.Sphere(0.5f);
        var world = PhysicsWorld.Of(rt);

        Assert.True(world.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out var hit));
        Assert.Same(modelBody, hit.Rigidbody);
        Assert.Same(modelBody, collider.AttachedRigidbody);

        // With the nearer body off, the search has to go on up the hierarchy to the root's body.
        // The collider's own object has none.
        modelBody.Enabled = false;
        rt.AdvanceFrames(1);
        Assert.True(world.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out hit));
        Assert.Same(rootBody, hit.Rigidbody);
    }

    [Fact]
    public void LayerMask_NamesTheLayersOfTheRuntimeAsked_NotAnotherOne()
    {
        var rt = NewRuntime();
        rt.Layers.SetName(9, "AttackZone");
        rt.Layers.SetName(10, "Obstacle");
        var other = new Runtime();
        other.Layers.SetName(9, "Ground");

        var layers = LayerMask.Of(rt);
        Assert.Equal(9, layers.NameToLayer("AttackZone"));
        Assert.Equal(-1, layers.NameToLayer("Nope"));
        Assert.Equal("Obstacle", layers.LayerToName(10));
        // "Default" is layer 0 and adds the 1. The unknown name adds no bit, although
        // `NameToLayer` gives -1 for it.
        Assert.Equal((1 << 9) | (1 << 10) | 1, layers.GetMask("AttackZone", "Obstacle", "Default", "Nope"));
        // Both runtimes name layer 9, but differently, so names shared between runtimes would show
        // up here.
        Assert.Equal(-1, LayerMask.Of(other).NameToLayer("AttackZone"));
        Assert.Equal("Ground", LayerMask.Of(other).LayerToName(9));
    }
}
