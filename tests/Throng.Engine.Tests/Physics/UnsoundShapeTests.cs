/*
 * Checks how physics copes when a parent's scale drops to zero, so that a child's world pose can
 * no longer be expressed as a local one. Both tests hang a dynamic sphere body under a root, step
 * frames while the root is sound, zero the root's scale and step again. One then queries an
 * unrelated box and brings the model back; the other follows the falling body and its collider
 * through the physics world.
 */
using System.Numerics;
using Throng.Engine.Core;
using Throng.Engine.Physics;
using static Throng.Engine.Tests.Physics.PhysicsFixture;

namespace Throng.Engine.Tests.Physics;

public sealed class UnsoundShapeTests
{
    [Fact]
    public void ABodyUnderAParentScaledToNothing_DoesNotHideOtherCollidersFromQueries()
    {
        var rt = NewRuntime();
        var world = PhysicsWorld.Of(rt);
        Ground();
        var crate = Object("crate", new Vector3(3f, 0.5f, 3f));
        var crateBox = crate.Box(Vector3.One);
        // A falling model whose root shrinks away: its object cannot hold the pose physics gives it.
        var root = Object("root", new Vector3(-3f, 2f, 0f));
        var model = Object("model", Vector3.Zero, parent: root);
        model.Sphere(0.3f);
        model.Body(kinematic: false);
        rt.AdvanceFrames(2);
        root.Placement.LocalScale = Vector3.Zero;
        rt.AdvanceFrames(3);
        // Turning a world position into a local one divides by the parent's scale, so a zero scale
        // would show up here as infinity or NaN.
        Assert.True(float.IsFinite(model.Placement.LocalPosition.X));

        Assert.Contains(crateBox, world.OverlapSphere(new Vector3(3f, 0.5f, 3f), 0.2f));
        Assert.True(world.Raycast(new Vector3(3f, 5f, 3f), -Vector3.UnitY, out var hit));
        Assert.Same(crateBox, hit.Collider);

        // Sound again once its root is: it is found where it is put.
        root.Placement.LocalScale = Vector3.One;
        // Made kinematic before it is placed, so gravity does not pull it away during the next
        // frame. Local zero under the restored root is (-3, 2, 0), the centre of the query below.
        model.GetComponent<Rigidbody>()!.isKinematic = true;
        model.Placement.LocalPosition = Vector3.Zero;
        rt.AdvanceFrames(1);
        Assert.Contains(model.GetComponent<Collider>()!, world.OverlapSphere(new Vector3(-3f, 2f, 0f), 0.1f));
    }

    [Fact]
    public void ABodyWhoseParentShrinksToNothing_FallsOn_AndItsCollidersFollowItsPose()
    {
        var rt = NewRuntime();
        var world = PhysicsWorld.Of(rt);
        var root = Object("root", new Vector3(0f, 10f, 0f));
        var model = Object("model", Vector3.Zero, parent: root);
        var ball = model.Sphere(0.3f);
        var body = model.Body(kinematic: false);
        var floor = Object("floor", new Vector3(0f, -20f, 0f));
        // A trigger does not hold the ball up, so it can fall to the box's centre at y = -20,
        // where the last check waits for it.
        floor.Box(new Vector3(10f, 1f, 10f), trigger: true);
        rt.AdvanceFrames(10);
        root.Placement.LocalScale = Vector3.Zero;
        rt.AdvanceSeconds(1f);

        // The placement keeps its last sound pose; the body falls on in the physics world.
        Assert.True(float.IsFinite(model.Placement.LocalPosition.Y));
        // The bound is about 4.6, a fall of 5.4 from y = 10. One second from rest covers only
        // about 4.9, so the check also counts on the speed gained in the ten frames before the
        // scale changed.
        Assert.True(body.Position.Y < 10f - 0.5f * 9.81f * 1.1f);
        var hits = world.OverlapSphere(body.Position, 0.01f);
        Assert.Contains(ball, hits);
        Assert.True(rt.AdvanceUntil(() => world.OverlapSphere(new Vector3(0f, -20f, 0f), 0.5f).Contains(ball), 300));
    }
}
