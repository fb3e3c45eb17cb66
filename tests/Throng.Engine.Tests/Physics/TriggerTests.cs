/*
 * Checks when trigger-enter is reported, to whom, and in what order. The tests place overlapping
 * or separate colliders, advance frames, and compare the exact lines that TriggerLog components
 * wrote to their shared static list. Later changes to placement, shape, handlers or enabled state
 * are each followed by more frames, since reports come only from a step. Deactivator and Walker at
 * the end are helper components for the tests on changes made inside a handler and on repeatable
 * runs.
 */
using System.Numerics;
using Throng.Engine.Core;
using Throng.Engine.Logging;
using Throng.Engine.Physics;
using static Throng.Engine.Tests.Physics.PhysicsFixture;

namespace Throng.Engine.Tests.Physics;

[Collection("TriggerLog")]
public sealed class TriggerTests
{
    public TriggerTests() => TriggerLog.Lines.Clear();

    public enum BodyKind { None, Kinematic }

    [Theory]
    [InlineData(true, BodyKind.None, false, BodyKind.None, false, false, false)]           // no body on either side
    [InlineData(true, BodyKind.Kinematic, false, BodyKind.None, false, false, true)]       // moving trigger over static ground
    [InlineData(false, BodyKind.Kinematic, true, BodyKind.None, false, false, true)]       // a body presses a static trigger
    [InlineData(false, BodyKind.Kinematic, false, BodyKind.Kinematic, false, false, false)] // no trigger
    [InlineData(true, BodyKind.None, true, BodyKind.None, false, false, false)]            // two static triggers
    [InlineData(true, BodyKind.Kinematic, true, BodyKind.None, false, false, true)]        // two triggers, one kinematic body
    [InlineData(true, BodyKind.Kinematic, true, BodyKind.Kinematic, false, false, true)]
    [InlineData(true, BodyKind.Kinematic, false, BodyKind.None, true, false, false)]       // the matrix forbids the layers
    [InlineData(true, BodyKind.Kinematic, false, BodyKind.None, false, true, false)]       // one side disabled
    public void PairReports_OnlyUnderThePairingRule(bool aTrigger, BodyKind aBody, bool bTrigger, BodyKind bBody,
        bool layersIgnored, bool bDisabled, bool reports)
    {
        var rt = NewRuntime();
        var a = Object("a", Vector3.Zero, layer: 3);
        if (aBody == BodyKind.Kinematic) a.Body(kinematic: true);
        a.Sphere(0.5f, aTrigger);
        a.AddComponent<TriggerLog>();
        // The box's near face is at x = 0.1, inside a's radius of 0.5, so the shapes overlap in
        // each case and only the pairing rule decides.
        var b = Object("b", new Vector3(0.6f, 0, 0), layer: 4);
        if (bBody == BodyKind.Kinematic) b.Body(kinematic: true);
        var bc = b.Box(Vector3.One, bTrigger);
        b.AddComponent<TriggerLog>();
        if (layersIgnored) PhysicsWorld.Of(rt).IgnoreLayerCollision(3, 4);
        if (bDisabled) bc.Enabled = false;

        rt.AdvanceFrames(5);

        // Both objects hear of the overlap, even when just one of the colliders is a trigger.
        Assert.Equal(reports ? ["a<-b", "b<-a"] : Array.Empty<string>(), TriggerLog.Lines);
    }

    public enum Grow { SphereRadius, BoxSize, CapsuleHeight, Center }

    [Theory]
    [InlineData(Grow.SphereRadius)]
    [InlineData(Grow.BoxSize)]
    [InlineData(Grow.CapsuleHeight)]
    [InlineData(Grow.Center)]
    public void StandingCollider_WhoseShapeFieldChanges_IsSeenAtTheNextStep(Grow grow)
    {
        var rt = NewRuntime();
        var zone = Object("zone", Vector3.Zero);
        zone.Body(kinematic: true);
        // Each shape starts with a reach of 0.5 along x, while the post begins at x = 2. The
        // capsule lies along x so that its height counts in that direction.
        Collider shape = grow switch
        {
            Grow.BoxSize => zone.Box(new Vector3(1, 1, 1), trigger: true),
            Grow.CapsuleHeight => zone.Capsule(0.5f, 1f, Axis.X, trigger: true),
            _ => zone.Sphere(0.5f, trigger: true),
        };
        zone.AddComponent<TriggerLog>();
        var post = Object("post", new Vector3(2.5f, 0, 0));
        post.Sphere(0.5f);

        rt.AdvanceFrames(5);
        Assert.Empty(TriggerLog.Lines);
        // Each change brings the reach to exactly x = 2, for example 1.5 + 0.5 for the moved
        // centre or 4 / 2 for the box. The shapes then just touch, and touching counts as an
        // overlap.
        switch (shape)
        {
            // The guarded case has to stand before the plain sphere case, which would otherwise
            // take both.
            case SphereCollider s when grow == Grow.Center: s.center = new Vector3(1.5f, 0, 0); break;
            case SphereCollider s: s.radius = 2f; break;
            case BoxCollider b: b.size = new Vector3(4, 1, 1); break;
            case CapsuleCollider c: c.height = 4f; break;
        }
        rt.AdvanceFrames(2);

        Assert.Equal(["zone<-post"], TriggerLog.Lines);
    }

    [Fact]
    public void Enter_ReportsOncePerOverlapStart()
    {
        var rt = NewRuntime();
        var zone = Object("zone", Vector3.Zero);
        zone.Box(new Vector3(2, 2, 2), trigger: true);
        zone.AddComponent<TriggerLog>();
        var mover = Object("mover", new Vector3(5, 0, 0));
        mover.Body(kinematic: true);
        mover.Sphere(0.5f);

        rt.AdvanceFrames(3);
        Assert.Empty(TriggerLog.Lines);
        // The zone's face is at x = 1, so a centre at 1.2 is 0.2 outside it and within the radius
        // of 0.5.
        mover.Placement.Position = new Vector3(1.2f, 0, 0);
        rt.AdvanceFrames(10);
        mover.Placement.Position = new Vector3(0.5f, 0, 0); // still inside
        rt.AdvanceFrames(10);
        Assert.Equal(["zone<-mover"], TriggerLog.Lines);

        // The overlap has to end in a step before coming back can count as a new start.
        mover.Placement.Position = new Vector3(5, 0, 0);
        rt.AdvanceFrames(3);
        mover.Placement.Position = Vector3.Zero;
        rt.AdvanceFrames(3);
        Assert.Equal(["zone<-mover", "zone<-mover"], TriggerLog.Lines);
    }

    [Fact]
    public void LargeVolumes_ReportLikeSmallOnes()
    {
        var rt = NewRuntime();
        var fall = Object("fall", new Vector3(0, -5, 0));
        fall.Box(new Vector3(80, 2, 80), trigger: true); // far larger than a cell of the hash
        fall.AddComponent<TriggerLog>();
        // The platform spans y -4.5 to -3.5 and so dips 0.5 into the volume, whose top is at -4.
        // The ball starts far above and its later place is clear of the platform, which begins at
        // x = 10.
        var platform = Object("platform", new Vector3(30, -4, 30));
        platform.Body(kinematic: true);
        platform.Box(new Vector3(40, 1, 40));
        var ball = Object("ball", new Vector3(-30, 0, -30));
        ball.Body(kinematic: true);
        ball.Sphere(0.5f);

        rt.AdvanceFrames(2);
        Assert.Equal(["fall<-platform"], TriggerLog.Lines);
        ball.Placement.Position = new Vector3(-30, -4.2f, -30);
        rt.AdvanceFrames(2);
        Assert.Equal(["fall<-platform", "fall<-ball"], TriggerLog.Lines);
    }

    [Fact]
    public void Notification_ReachesTheTriggersObjectAndItsBodysObject_OnBothSides()
    {
        var rt = NewRuntime();
        var fighter = Object("fighter", Vector3.Zero);
        fighter.Body(kinematic: true);
        fighter.AddComponent<TriggerLog>();
        // The zone has no body of its own and belongs to the fighter's, which is why the fighter
        // hears the overlap although it has no collider.
        var zone = Object("zone", Vector3.Zero, fighter);
        zone.Sphere(0.5f, trigger: true);
        zone.AddComponent<TriggerLog>();
        var wall = Object("wall", new Vector3(0.8f, 0, 0));
        wall.Box(Vector3.One);
        wall.AddComponent<TriggerLog>();

        rt.AdvanceFrames(2);

        // The trigger's own object hears first, then its body's object, then the other side. The
        // wall is told of the zone, the collider it met, and not of the fighter.
        Assert.Equal(["zone<-wall", "fighter<-wall", "wall<-zone"], TriggerLog.Lines);
    }

    [Fact]
    public void CollidersOfOneBody_NeverReportEachOther()
    {
        var rt = NewRuntime();
        var fighter = Object("fighter", Vector3.Zero);
        fighter.Body(kinematic: true);
        fighter.Capsule(0.3f, 1.8f);
        var ring = Object("ring", Vector3.Zero, fighter);
        ring.Sphere(1f, trigger: true);
        ring.AddComponent<TriggerLog>();
        // The capsule, ring and hand all overlap at the origin and have the fighter's body as
        // their nearest one, so the ring's log would fill up if pairs within a body were reported.
        Object("hand", Vector3.Zero, ring).Sphere(0.2f, trigger: true);

        rt.AdvanceFrames(3);

        Assert.Empty(TriggerLog.Lines);
    }

    [Theory]
    [InlineData("disable")]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    public void ColliderThatLeavesMidOverlap_ReportsAgainWhenBack(string how)
    {
        var rt = NewRuntime();
        var zone = Object("zone", Vector3.Zero);
        zone.Sphere(1f, trigger: true);
        zone.AddComponent<TriggerLog>();
        var mover = Object("mover", Vector3.Zero);
        mover.Body(kinematic: true);
        var collider = mover.Sphere(0.5f);
        rt.AdvanceFrames(2);

        switch (how)
        {
            case "disable": collider.Enabled = false; break;
            case "deactivate": mover.SetActive(false); break;
            // Only the collider goes; the object and its body stay, so the way back is to add a
            // new sphere.
            default: rt.Destroy(collider); break;
        }
        // Steps have to run while the collider is out, so that the world sees the overlap end.
        rt.AdvanceFrames(2);
        switch (how)
        {
            case "disable": collider.Enabled = true; break;
            case "deactivate": mover.SetActive(true); break;
            default: mover.Sphere(0.5f); break;
        }
        rt.AdvanceFrames(2);

        // The mover never changes place, so the second line can only come from the collider's
        // return.
        Assert.Equal(["zone<-mover", "zone<-mover"], TriggerLog.Lines);
    }

    [Fact]
    public void HandlersAddedOrTakenBetweenOverlaps_AreHeardFromTheNextOverlap()
    {
        var rt = NewRuntime();
        var zone = Object("zone", Vector3.Zero);
        zone.Sphere(1f, trigger: true);
        var mover = Object("mover", Vector3.Zero);
        mover.Body(kinematic: true);
        mover.Sphere(0.5f);
        mover.AddComponent<TriggerLog>();
        var heard = new List<string>();
        // Ends the overlap and starts a new one, then records who heard it. The list is cleared
        // first, so each entry holds one pass only, and sorted, so the order of handlers does not
        // matter.
        void Pass()
        {
            TriggerLog.Lines.Clear();
            mover.Placement.Position = new Vector3(5, 0, 0);
            rt.AdvanceFrames(2);
            mover.Placement.Position = Vector3.Zero;
            rt.AdvanceFrames(2);
            heard.Add(string.Join(" ", TriggerLog.Lines.Order()));
        }

        rt.AdvanceFrames(2);
        // The first overlap started before the zone had a handler, so only the mover's line is
        // expected.
        heard.Add(string.Join(" ", TriggerLog.Lines));
        var first = zone.AddComponent<TriggerLog>();
        Pass();
        // A second log on the same object is a handler of its own, so the next pass holds the
        // zone's line twice.
        zone.AddComponent<TriggerLog>();
        Pass();
        rt.Destroy(first);
        rt.AdvanceFrames(1);
        Pass();
        // No extra frame is needed here, as Pass itself runs two with the mover away before the
        // next overlap starts.
        rt.Destroy(mover.GetComponent<TriggerLog>()!);
        Pass();

        Assert.Equal(["mover<-zone", "mover<-zone zone<-mover", "mover<-zone zone<-mover zone<-mover", "mover<-zone zone<-mover", "zone<-mover"], heard);
    }

    [Fact]
    public void FaultyHandler_IsLogged_AndTheOthersStillHear()
    {
        var sink = new MemoryLogSink();
        var rt = NewRuntime(sink);
        var zone = Object("zone", Vector3.Zero);
        zone.Sphere(1f, trigger: true);
        // The throwing handler shares its object with a log, so the test covers both a neighbour
        // on the same object and the handler on the other side.
        zone.AddComponent<FaultyTrigger>();
        zone.AddComponent<TriggerLog>();
        var mover = Object("mover", Vector3.Zero);
        mover.Body(kinematic: true);
        mover.Sphere(0.5f);
        mover.AddComponent<TriggerLog>();

        rt.AdvanceFrames(2);

        Assert.Equal(["zone<-mover", "mover<-zone"], TriggerLog.Lines);
        Assert.Contains(sink.Lines(LogLevel.Error), l => l.Contains("FaultyTrigger on 'zone' failed in trigger-enter step: InvalidOperationException: boom"));
    }

    [Fact]
    public void HandlerThatDisablesTheOtherCollider_StopsItsLaterPairsThisStep()
    {
        var rt = NewRuntime();
        var mover = Object("mover", Vector3.Zero);
        mover.Body(kinematic: true);
        mover.Sphere(0.5f);
        var first = Object("first", Vector3.Zero);
        first.Sphere(1f, trigger: true);
        // Both triggers surround the mover, so two pairs start in one step. The handler for the
        // first pair switches the mover off, and the pair with "second" must then be dropped
        // although it was found in the same step. This relies on the pair with "first" being
        // reported earlier.
        first.AddComponent<Deactivator>().target = mover;
        var second = Object("second", Vector3.Zero);
        second.Sphere(1f, trigger: true);
        second.AddComponent<TriggerLog>();

        rt.AdvanceFrames(2);

        Assert.Empty(TriggerLog.Lines);
    }

    [Fact]
    public void SameScene_GivesTheSameNotifications_RunAfterRun()
    {
        static List<string> Run()
        {
            TriggerLog.Lines.Clear();
            var rt = NewRuntime();
            // The fixed seed gives both runs the same scene. Each object takes five draws in a set
            // order, so adding or moving one changes everything after it.
            var random = new Random(3);
            for (int i = 0; i < 40; i++)
            {
                var o = Object($"o{i}", new Vector3(random.NextSingle() * 6, 0, random.NextSingle() * 6));
                if (i % 2 == 0) o.Body(kinematic: true);
                // Two objects in three are triggers and every second one has a body, which mixes
                // pairs that may report with pairs that may not.
                o.Sphere(0.4f + random.NextSingle() * 0.3f, trigger: i % 3 != 0);
                o.AddComponent<Walker>().speed = new Vector3(random.NextSingle() - 0.5f, 0, random.NextSingle() - 0.5f);
                o.AddComponent<TriggerLog>();
            }
            rt.AdvanceFrames(120);
            // Must be a copy: the second run clears the shared list, and returning the list itself
            // would compare it with itself.
            return [.. TriggerLog.Lines];
        }

        var first = Run();
        // Guards against a scene that reports little or nothing, for which equal lists would prove
        // nothing.
        Assert.True(first.Count > 20);
        Assert.Equal(first, Run());
    }
}

/// <summary>
/// Switches off a chosen object from inside a trigger-enter call, whichever collider was met; with
/// no target it does nothing.
/// </summary>
public sealed class Deactivator : Component, ITriggerEnterHandler
{
    public SceneObject? target;

    public void OnTriggerEnter(Collider other) => target?.SetActive(false);
}

/// <summary>
/// Moves its object in a straight line, by speed in units per second times the frame's time, so
/// over equal frames the path is the same in each run.
/// </summary>
public sealed class Walker : Component
{
    public Vector3 speed;

    protected internal override void OnUpdate() => Placement.Position += speed * Time.DeltaTime;
}
