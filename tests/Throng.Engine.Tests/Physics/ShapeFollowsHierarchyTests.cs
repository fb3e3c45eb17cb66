/*
 * Checks that a collider's world shape and layer keep up with changes made between physics steps.
 * Each test first runs frames so that the world has read the starting state, then changes
 * something and steps again. The result is read in two ways: from the trigger-enter lines in the
 * static TriggerLog list, and from overlap queries at the place or on the layer concerned.
 */
using System.Numerics;
using Throng.Engine.Core;
using Throng.Engine.Physics;
using static Throng.Engine.Tests.Physics.PhysicsFixture;

namespace Throng.Engine.Tests.Physics;

/// <summary>
/// The world places a collider on a child from its parent's matrix and keeps what it read between
/// steps: every change above the collider, and of its object's layer, must still be seen at the next step.
/// </summary>
[Collection("TriggerLog")]
public sealed class ShapeFollowsHierarchyTests
{
    public ShapeFollowsHierarchyTests() => TriggerLog.Lines.Clear();

    public enum Change { RootMoved, MiddleMoved, RootTurned, RootScaled, RootMovedAgainAfterTheMiddleWasRead, MiddleToAnotherParent, ZoneToAnotherParent, ZoneTurnedAndMoved }

    // The zone starts at (1, 0, 1): root at the origin, the middle 1 forward of it, the zone 1 right of that.
    [Theory]
    [InlineData(Change.RootMoved, 11f, 0f, 1f)]
    [InlineData(Change.MiddleMoved, 1f, 0f, 5f)]
    [InlineData(Change.RootTurned, 1f, 0f, -1f)]
    [InlineData(Change.RootScaled, 3f, 0f, 3f)]
    [InlineData(Change.RootMovedAgainAfterTheMiddleWasRead, 11f, 0f, 1f)]
    [InlineData(Change.MiddleToAnotherParent, 1f, 0f, -29f)]
    [InlineData(Change.ZoneToAnotherParent, 1f, 0f, -30f)]
    [InlineData(Change.ZoneTurnedAndMoved, 3f, 0f, 1f)]
    public void ZoneOnAGrandchild_IsWhereItsPlacementSays_AfterAChangeAbove(Change change, float x, float y, float z)
    {
        var rt = NewRuntime();
        var world = PhysicsWorld.Of(rt);
        var root = Object("root", Vector3.Zero);
        var middle = Object("middle", new Vector3(0, 0, 1), root);
        var zone = Object("zone", new Vector3(1, 0, 0), middle);
        var zoneShape = zone.Sphere(0.25f, trigger: true);
        zone.Body(kinematic: true);
        zone.AddComponent<TriggerLog>();
        var elsewhere = Object("elsewhere", new Vector3(0, 0, -30));
        var expected = new Vector3(x, y, z);
        // The post waits where the zone should arrive, so a trigger report proves the arrival.
        // Each target is at least 2 from the zone's start, well over the 0.5 at which the two
        // spheres meet.
        var post = Object("post", expected);
        post.Sphere(0.25f);
        // These frames make the world read the old placement first; without them the change below
        // would be part of its first reading.
        rt.AdvanceFrames(3);
        Assert.Empty(TriggerLog.Lines);

        switch (change)
        {
            case Change.RootMoved: root.Placement.Position = new Vector3(10, 0, 0); break;
            case Change.MiddleMoved: middle.Placement.LocalPosition = new Vector3(0, 0, 5); break;
            // A yaw of 90 degrees takes +z to +x and +x to -z, so the zone's offset (1, 0, 1)
            // becomes (1, 0, -1).
            case Change.RootTurned: root.Placement.LocalEulerAngles = new Vector3(0, 90, 0); break;
            case Change.RootScaled: root.Placement.LocalScale = new Vector3(3, 3, 3); break;
            case Change.RootMovedAgainAfterTheMiddleWasRead:
                root.Placement.Position = new Vector3(5, 0, 0);
                // Reading the middle brings its world placement up to date with the root at 5. The
                // second move has to make it stale again, or the zone would end at x = 6 instead
                // of 11.
                _ = middle.Placement.Position;
                root.Placement.Position = new Vector3(10, 0, 0);
                break;
            case Change.MiddleToAnotherParent: middle.SetParent(elsewhere, keepWorldPlacement: false); break;
            case Change.ZoneToAnotherParent: zone.SetParent(elsewhere, keepWorldPlacement: false); break;
            case Change.ZoneTurnedAndMoved:
                // The turn is about the zone's own centre and does not shift it; only the local
                // move to x = 3 does, giving (3, 0, 1).
                zone.Placement.LocalEulerAngles = new Vector3(0, 45, 0);
                zone.Placement.LocalPosition = new Vector3(3, 0, 0);
                break;
        }
        // Nothing reads the zone's own placement before the step.
        rt.AdvanceFrames(1);

        Assert.Equal(["zone<-post"], TriggerLog.Lines);
        Assert.Contains(zoneShape, world.OverlapSphere(expected, 0.05f));
        Assert.DoesNotContain(zoneShape, world.OverlapSphere(new Vector3(1, 0, 1), 0.05f));
        // Checked last, because reading the placement earlier could refresh it and hide a step
        // that missed the change.
        Assert.True(Vector3.Distance(expected, zone.Placement.Position) < 1e-4f);
    }

    [Fact]
    public void LayerChanges_AreSeenAtTheNextStep_AlsoWhileTheColliderIsOff()
    {
        var rt = NewRuntime();
        var world = PhysicsWorld.Of(rt);
        world.IgnoreLayerCollision(3, 4);
        var zone = Object("zone", Vector3.Zero, layer: 3);
        zone.Sphere(0.5f, trigger: true);
        zone.Body(kinematic: true);
        zone.AddComponent<TriggerLog>();
        // The centres are 0.5 apart and the radii add up to 1, so the two overlap from the start
        // and only the ignored pair of layers keeps them silent.
        var post = Object("post", new Vector3(0.5f, 0, 0), layer: 4);
        var postShape = post.Sphere(0.5f);
        rt.AdvanceFrames(3);
        Assert.Empty(TriggerLog.Lines);

        // Nothing moves here: the pair counts as a new overlap because its layers may now meet.
        post.Layer = 5;
        rt.AdvanceFrames(1);
        Assert.Equal(["zone<-post"], TriggerLog.Lines);
        Assert.Contains(postShape, world.OverlapSphere(Vector3.Zero, 1f, 1 << 5));
        Assert.Empty(world.OverlapSphere(Vector3.Zero, 1f, 1 << 4));

        // Back on the ignored layer while off: once on again it meets nothing.
        TriggerLog.Lines.Clear();
        postShape.Enabled = false;
        rt.AdvanceFrames(1);
        // Changed while the collider is off, so switching it on must read the layer afresh instead
        // of reusing 5.
        post.Layer = 4;
        postShape.Enabled = true;
        rt.AdvanceFrames(2);
        Assert.Empty(TriggerLog.Lines);
        // Finding the post on layer 4 shows that the silence comes from the matrix and not from a
        // missing collider.
        Assert.Contains(postShape, world.OverlapSphere(Vector3.Zero, 1f, 1 << 4));
    }
}
