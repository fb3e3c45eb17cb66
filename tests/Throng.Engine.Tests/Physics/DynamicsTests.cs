/*
 * Runs rigid bodies through the physics step and checks where they end up and how fast they move:
 * falling, resting, walls, forces, explosions, kinematic bodies and bodies on child objects. Each
 * test makes its own runtime through PhysicsFixture, builds a scene, then advances it by frames or
 * seconds. Tests that compare exact speeds advance one frame of 0.02 s, which is one physics step.
 * Ground's top face lies at height 0, so a ball of radius 0.5 rests with its centre at 0.5.
 */
using System.Numerics;
using Throng.Engine.Core;
using Throng.Engine.Physics;
using static Throng.Engine.Tests.Physics.PhysicsFixture;

namespace Throng.Engine.Tests.Physics;

public sealed class DynamicsTests
{
    private static SceneObject Ball(Vector3 at, float radius = 0.5f)
    {
        var o = Object("ball", at);
        o.Body(kinematic: false);
        o.Sphere(radius);
        return o;
    }

    /// <summary>
    /// The rest height is half the shape's height: the capsule is 2 tall, so its centre stops at 1.
    /// </summary>
    [Theory]
    [InlineData("sphere", 0.5f)]
    [InlineData("box", 0.5f)]
    [InlineData("capsule", 1f)]
    public void DynamicBody_FallsOntoAGroundBox_AndRests(string shape, float restHeight)
    {
        var rt = NewRuntime();
        Ground();
        var o = Object("faller", new Vector3(0, 5, 0));
        var body = o.Body(kinematic: false);
        _ = shape switch
        {
            "sphere" => (Collider)o.Sphere(0.5f),
            "box" => o.Box(Vector3.One),
            _ => o.Capsule(0.5f, 2f),
        };

        rt.AdvanceFrames(30);
        Assert.InRange(o.Placement.Position.Y, 1f, 5f); // falling, not there yet
        rt.AdvanceSeconds(3);

        Assert.Equal(restHeight, o.Placement.Position.Y, 1);
        // Contact may leave a little jitter, so the speed only has to be small, not zero.
        Assert.InRange(body.Velocity.Length(), 0f, 0.25f);
        rt.AdvanceSeconds(2);
        Assert.Equal(restHeight, o.Placement.Position.Y, 1); // stays, does not sink
    }

    [Fact]
    public void DynamicBody_SlidesOffTheEdge_AndFalls()
    {
        var rt = NewRuntime();
        Ground(4, 4); // top face spans x from -2 to 2
        var ball = Ball(new Vector3(1f, 0.5f, 0));
        ball.GetComponent<Rigidbody>()!.Velocity = new Vector3(3, 0, 0);

        // At 3 units a second the ball goes from x = 1 to about 1.6, still short of the edge at 2.
        rt.AdvanceSeconds(0.2f);
        Assert.Equal(0.5f, ball.Placement.Position.Y, 1); // still on top while over the box
        rt.AdvanceSeconds(1.5f);

        Assert.True(ball.Placement.Position.X > 2f);
        Assert.True(ball.Placement.Position.Y < -2f);
    }

    [Fact]
    public void DynamicBody_RestingPastTheEdge_RollsOff()
    {
        var rt = NewRuntime();
        Ground(4, 4);
        // The corner at (2, 0) is about 0.492 from the centre, just under the radius of 0.5, so
        // the ball touches it from the start and only the pull of gravity moves it.
        var ball = Ball(new Vector3(2.2f, 0.45f, 0)); // centre beyond the edge, resting on the corner

        rt.AdvanceSeconds(2);

        Assert.True(ball.Placement.Position.Y < -2f);
    }

    [Fact]
    public void DynamicBody_IsStoppedByAWall()
    {
        var rt = NewRuntime();
        Ground();
        var wall = Object("wall", new Vector3(3, 1.5f, 0));
        wall.Box(new Vector3(1, 3, 4)); // its face at x = 2.5
        var ball = Ball(new Vector3(0, 0.5f, 0));
        ball.GetComponent<Rigidbody>()!.Velocity = new Vector3(8, 0, 0);

        rt.AdvanceSeconds(2);

        // The face at 2.5 less the radius puts the centre at 2; the upper bound lets it sink in by
        // no more than 0.01.
        Assert.InRange(ball.Placement.Position.X, 1.9f, 2.01f);
        // Speed into the wall must be gone, without a bounce back.
        Assert.InRange(ball.GetComponent<Rigidbody>()!.Velocity.X, -0.01f, 0.01f);
    }

    [Fact]
    public void ExplosionForce_PushesAwayFromTheCentre_StrongerNearIt_NothingPastTheRadius()
    {
        var rt = NewRuntime();
        var centre = new Vector3(0, 0, 0);
        var near = Ball(new Vector3(1, 0, 0)).GetComponent<Rigidbody>()!;
        var mid = Ball(new Vector3(0, 0, -3)).GetComponent<Rigidbody>()!;
        var far = Ball(new Vector3(6, 0, 0)).GetComponent<Rigidbody>()!;
        foreach (var b in new[] { near, mid, far })
        {
            // Without gravity the velocity after the step comes from the explosion alone.
            b.useGravity = false;
            b.AddExplosionForce(100f, centre, 5f);
        }

        // The push is held as a force and turns into velocity only when a step runs. At distances
        // 1, 3 and 6 with radius 5 the strengths are 0.8, 0.4 and 0.
        rt.AdvanceFrames(1, 0.02f);

        Assert.Equal(0f, far.Velocity.Length());
        Assert.True(near.Velocity.Length() > mid.Velocity.Length());
        Assert.True(mid.Velocity.Length() > 0f);
        Assert.True(near.Velocity.X > 0f && MathF.Abs(near.Velocity.Y) < 1e-4f);
        Assert.True(mid.Velocity.Z < 0f);
        // Full strength at the centre falling linearly: 100 N on 1 kg over one 0.02 s step, times 1 - 1/5.
        Assert.Equal(1.6f, near.Velocity.Length(), 3);
    }

    [Fact]
    public void ExplosionForce_WithAnUpwardModifier_ThrowsBodiesUp_AndTumblesThem()
    {
        var rt = NewRuntime();
        Ground();
        var ball = Ball(new Vector3(2, 0.5f, 0));
        var body = ball.GetComponent<Rigidbody>()!;

        // The centre of the blast is level with the ball, so without the modifier the push would
        // be purely sideways.
        body.AddExplosionForce(3000f, new Vector3(0, 0.5f, 0), 5f, upwardsModifier: 2f);
        rt.AdvanceFrames(1, 0.02f);

        Assert.True(body.Velocity.Y > 0f && body.Velocity.X > 0f);
        Assert.True(body.AngularVelocity.Length() > 0f);
        rt.AdvanceSeconds(0.3f);
        Assert.True(ball.Placement.Position.Y > 1f);
    }

    [Fact]
    public void KinematicBody_FollowsItsPlacement_AndIgnoresGravityAndForces()
    {
        var rt = NewRuntime();
        var o = Object("k", new Vector3(0, 3, 0));
        var body = o.Body(kinematic: true);
        o.Sphere(0.5f);
        // Must be dropped rather than stored: if it were kept, the body would shoot upwards once
        // it stops being kinematic below, instead of falling.
        body.AddForce(new Vector3(0, 100, 0), ForceMode.VelocityChange);

        rt.AdvanceSeconds(1);
        Assert.Equal(new Vector3(0, 3, 0), o.Placement.Position);

        body.isKinematic = false; // handed over to physics: now it falls
        rt.AdvanceSeconds(0.5f);
        Assert.True(o.Placement.Position.Y < 2.5f);
    }

    [Fact]
    public void BodyOnAChildObject_FallsInWorldSpace_WhileTheParentStays()
    {
        var rt = NewRuntime();
        Ground();
        var root = Object("fighter", new Vector3(0, 3, 0));
        // The position is local to the parent, so the model starts at height 3 in the world.
        var model = Object("model", new Vector3(0, 0, 0), root);
        model.Body(kinematic: false);
        model.Sphere(0.5f);

        rt.AdvanceSeconds(0.3f);
        Assert.Equal(new Vector3(0, 3, 0), root.Placement.Position);
        Assert.True(model.Placement.Position.Y < 2.8f);

        // Moving the parent does not drag the falling child along.
        var before = model.Placement.Position;
        // The body keeps its own world position, so the parent's move of 10 in x must not show in
        // the child, even after the next step.
        root.Placement.Position = new Vector3(10, 3, 0);
        rt.AdvanceFrames(1, 0.02f);
        Assert.Equal(before.X, model.Placement.Position.X, 3);

        rt.AdvanceSeconds(3);
        // Landing at 0.5 in world space shows that the ground is met there and not relative to the
        // parent at height 3.
        Assert.Equal(0.5f, model.Placement.Position.Y, 1);
        Assert.Equal(new Vector3(10, 3, 0), root.Placement.Position);
    }

    [Fact]
    public void ColliderMadeATrigger_StopsRestingAndSinks()
    {
        var rt = NewRuntime();
        Ground();
        var ball = Ball(new Vector3(0, 0.5f, 0));
        rt.AdvanceSeconds(0.5f);
        Assert.Equal(0.5f, ball.Placement.Position.Y, 1);

        // Switched after contact is made, so the change has to take effect on a collider that is
        // already resting.
        ball.GetComponent<SphereCollider>()!.isTrigger = true;
        rt.AdvanceSeconds(0.5f);

        Assert.True(ball.Placement.Position.Y < -0.5f);
    }

    [Fact]
    public void MovingADynamicBodysObject_PutsTheBodyThere()
    {
        var rt = NewRuntime();
        Ground();
        var ball = Ball(new Vector3(0, 0.5f, 0));
        rt.AdvanceSeconds(0.3f);

        // Writing the placement from outside wins over the body's own position; otherwise the next
        // step would put the ball back at the origin.
        ball.Placement.Position = new Vector3(4, 0.5f, 4);
        rt.AdvanceSeconds(0.3f);

        Assert.Equal(new Vector3(4, 0.5f, 4), ball.Placement.Position, new Vector3Comparer(0.05f));
    }

    [Fact]
    public void AddForce_ReadsItsVectorByMode()
    {
        var rt = NewRuntime();
        Rigidbody Make(ForceMode mode)
        {
            var b = Object(mode.ToString(), new Vector3((int)mode * 5, 0, 0)).Body(kinematic: false);
            b.useGravity = false;
            // A mass other than 1 tells the modes apart: Force and Impulse are divided by it,
            // Acceleration and VelocityChange are not.
            b.mass = 2f;
            b.AddForce(new Vector3(10, 0, 0), mode);
            return b;
        }
        var force = Make(ForceMode.Force);
        var acceleration = Make(ForceMode.Acceleration);
        var impulse = Make(ForceMode.Impulse);
        var change = Make(ForceMode.VelocityChange);
        Assert.Equal(5f, impulse.Velocity.X); // instant ones show at once
        Assert.Equal(10f, change.Velocity.X);

        rt.AdvanceFrames(1, 0.02f);

        // 10 / 2 x 0.02 = 0.1 for the force and 10 x 0.02 = 0.2 for the acceleration.
        Assert.Equal(0.1f, force.Velocity.X, 4);
        Assert.Equal(0.2f, acceleration.Velocity.X, 4);
        Assert.Equal(5f, impulse.Velocity.X, 4);
        // A second step with no new call must add nothing; a force that stayed on would give 0.2.
        rt.AdvanceFrames(1, 0.02f);
        Assert.Equal(0.1f, force.Velocity.X, 4); // a force lasts one step
    }

    [Fact]
    public void SameScene_FallsTheSameWay_RunAfterRun()
    {
        static List<Vector3> Run()
        {
            var rt = NewRuntime();
            Ground();
            var balls = new List<SceneObject>();
            // Columns are 0.7 apart and rows 0.6, less than a ball's width of 1, so the balls hit
            // each other as they land. Neighbours in a row also differ by 0.8 in height, about
            // 1.06 in all, so none overlap at the start.
            for (int i = 0; i < 12; i++) balls.Add(Ball(new Vector3(i % 4 * 0.7f, 1 + i * 0.8f, i / 4 * 0.6f)));
            rt.AdvanceSeconds(3);
            return balls.ConvertAll(b => b.Placement.Position);
        }

        // Positions are compared exactly, with no tolerance, so any dependence on unordered
        // iteration or on state left by the first run would show.
        Assert.Equal(Run(), Run());
    }
}
