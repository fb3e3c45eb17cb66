/*
 * Checks that a trigger pair follows the body above a collider when that body, or the chain of
 * parents leading to it, changes between steps. Each case lets the world step with the old
 * arrangement, separates the two triggers, makes one change and brings them together again. The
 * result is read from the shared TriggerLog, which must be empty before the triggers meet.
 */
using System.Numerics;
using Throng.Engine.Core;
using Throng.Engine.Physics;
using static Throng.Engine.Tests.Physics.PhysicsFixture;

namespace Throng.Engine.Tests.Physics;

/// <summary>The physics world remembers each collider's body between steps: changes above the collider must still be seen.</summary>
[Collection("TriggerLog")]
public sealed class BodyLookupTests
{
    /// <summary>
    /// The log is shared between tests, and xUnit makes a new instance for each case, so clearing
    /// here gives each one a clean start.
    /// </summary>
    public BodyLookupTests() => TriggerLog.Lines.Clear();

    public enum Change { ParentUnderBody, BodyAddedAbove, BodyDisabled, BodyEnabledAgain, ParentAwayFromBody, GrandparentUnderBody }

    // Two static triggers meet only while one of them belongs to a body.
    [Theory]
    [InlineData(Change.ParentUnderBody, true)]
    [InlineData(Change.BodyAddedAbove, true)]
    [InlineData(Change.BodyDisabled, false)]
    [InlineData(Change.BodyEnabledAgain, true)]
    [InlineData(Change.ParentAwayFromBody, false)]
    [InlineData(Change.GrandparentUnderBody, true)]
    public void PairingFollowsTheBodyAboveTheCollider(Change change, bool reports)
    {
        var rt = NewRuntime();
        var holder = Object("holder", new Vector3(0, 0, 20));
        var body = change is Change.BodyAddedAbove ? null : holder.Body(kinematic: true);
        var a = Object("a", new Vector3(0, 0, 20));
        if (change is Change.BodyDisabled or Change.BodyEnabledAgain or Change.ParentAwayFromBody) a.SetParent(holder);
        var middle = Object("middle", new Vector3(0, 0, 20));
        if (change is Change.GrandparentUnderBody) a.SetParent(middle);
        a.Sphere(0.5f, trigger: true);
        a.AddComponent<TriggerLog>();
        var b = Object("b", new Vector3(0, 0, 20));
        b.Sphere(0.5f, trigger: true);
        // Disabled before the first step, so the steps that follow see the collider without an
        // active body.
        if (change is Change.BodyEnabledAgain) body!.Enabled = false;
        rt.AdvanceFrames(3);
        // The triggers start out overlapping, so some cases have already logged a meeting that
        // must not count.
        TriggerLog.Lines.Clear();

        // Apart for a few steps, then the change, then together again.
        b.Placement.Position = new Vector3(0, 0, 40);
        rt.AdvanceFrames(3);
        switch (change)
        {
            case Change.ParentUnderBody: a.SetParent(holder); break;
            // The steps between let the world look up the new parent while it has no body, so the
            // body added later must replace that answer.
            case Change.BodyAddedAbove: a.SetParent(holder); rt.AdvanceFrames(3); holder.Body(kinematic: true); break;
            case Change.BodyDisabled: body!.Enabled = false; break;
            case Change.BodyEnabledAgain: body!.Enabled = true; break;
            case Change.ParentAwayFromBody: a.SetParent(null); break;
            case Change.GrandparentUnderBody: middle.SetParent(holder); break;
        }
        // Taken from a itself, so the two overlap wherever the change of parent left it.
        b.Placement.Position = a.Placement.Position;
        rt.AdvanceFrames(3);

        Assert.Equal(reports, TriggerLog.Lines.Contains("a<-b"));
    }
}
