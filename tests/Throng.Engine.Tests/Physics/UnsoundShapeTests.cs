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
        // A falling model whose root shrinks away: the world pose written to it is not a number.
        var root = Object("root", new Vector3(-3f, 2f, 0f));
        var model = Object("model", new Vector3(-3f, 2f, 0f), parent: root);
        model.Sphere(0.3f);
        model.Body(kinematic: false);
        rt.AdvanceFrames(2);
        root.Placement.LocalScale = Vector3.Zero;
        rt.AdvanceFrames(3);
        Assert.False(float.IsFinite(model.Placement.Position.X));

        Assert.Contains(crateBox, world.OverlapSphere(new Vector3(3f, 0.5f, 3f), 0.2f));
        Assert.True(world.Raycast(new Vector3(3f, 5f, 3f), -Vector3.UnitY, out var hit));
        Assert.Same(crateBox, hit.Collider);

        // Sound again once its root is: it is found where it is put.
        root.Placement.LocalScale = Vector3.One;
        model.GetComponent<Rigidbody>()!.isKinematic = true;
        model.Placement.LocalPosition = Vector3.Zero;
        rt.AdvanceFrames(1);
        Assert.Contains(model.GetComponent<Collider>()!, world.OverlapSphere(new Vector3(-3f, 2f, 0f), 0.1f));
    }
}
