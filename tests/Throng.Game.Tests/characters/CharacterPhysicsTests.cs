/*
 * Checks how a blast or a fall takes a fighter from navigation to physics, when its death lands,
 * and what is restored when it leaves the pool again; the last tests cover the two ground
 * detectors. The crowd tests call Explode or Fall on the fighter's CharacterInteraction, or walk
 * it into a hole. The model's body is thrown or dropped while the fighter's root can stay behind,
 * so both are examined. Deaths are followed through a counter and through the pool.
 */
using System.Numerics;
using Characters;
using Characters.Base;
using Throng.Engine.Animation;
using Throng.Engine.Core;
using Throng.Engine.Physics;
using Throng.Game.Tests.Obstacles;

namespace Throng.Game.Tests.Characters;

public sealed class CharacterPhysicsTests : HazardTest
{
    [Fact]
    public void TwoExplosions_ThrowTwice_AndKillOnce_OnTheScheduleOfTheFirst()
    {
        Ground();
        var splashParent = SplashParent();
        var crowd = HazardCrowd("Crowd", CharacterType.Player, 2, Vector3.Zero);
        var deaths = DeathCounter(crowd);
        var fighter = crowd.Spawner!.Players[0];
        var interaction = fighter.GetComponent<CharacterInteraction>()!;
        var body = BodyOf(fighter);
        var blast = fighter.Placement.Position + new Vector3(0.5f, 0f, 0f);
        double start = Runtime.Time.Time;

        // The handover is immediate: the agent, body, collider and root motion are checked before
        // any frame runs. With the agent still on, navigation and physics would both move the
        // fighter.
        interaction.Explode(100f, blast, 5f, 400f);
        Assert.False(fighter.Agent!.Enabled);
        Assert.True(body.IsDynamic);
        Assert.True(body.useGravity);
        Assert.False(Model(fighter).GetComponent<Collider>()!.isTrigger);
        Assert.False(Model(fighter).GetComponent<Animator>()!.applyRootMotion);
        Runtime.AdvanceFrames(1);
        Assert.True(body.Velocity.Y > 1f, $"thrown up at {body.Velocity}");

        Runtime.AdvanceSeconds(0.1f);
        // Gravity has been slowing the first throw, so the second is measured against the speed
        // just before it and not against zero.
        float before = body.Velocity.Y;
        interaction.Explode(100f, blast, 5f, 400f);
        Runtime.AdvanceFrames(1);
        Assert.True(body.Velocity.Y > before + 1f, $"thrown again: {before} then {body.Velocity.Y}");

        // Still a live member of its crowd until the death lands.
        Runtime.AdvanceSeconds(0.9f);
        Assert.Equal(2, crowd.Spawner.ActivePlayers.Count);
        Assert.True(Runtime.AdvanceUntil(() => deaths() > 0, maxFrames: 60));
        // The death is due 1.2 s after the first blast, and the window closes at 1.225. The second
        // blast came about 0.12 s later, so a death rescheduled by it would land near 1.32 and
        // fail.
        Assert.InRange(Runtime.Time.Time - start, 1.2, 1.2 + 1.5 / 60);
        // Long enough for a second death from the second blast to show up in the counter.
        Runtime.AdvanceSeconds(2f);
        Assert.Equal(1, deaths());
        Assert.Equal(1, Splashes(splashParent));
        Assert.True(fighter.InPool);
    }

    [Fact]
    public void ASecondFall_DoesNothing_AndAFallAfterABlast_SetsTheHoleFallOnTopOfTheBlastFall()
    {
        Ground();
        var crowd = HazardCrowd("Crowd", CharacterType.Enemy, 1, Vector3.Zero);
        var fighter = crowd.Spawner!.Players[0];
        var interaction = fighter.GetComponent<CharacterInteraction>()!;
        var animator = Model(fighter).GetComponent<Animator>()!;

        interaction.Explode(100f, fighter.Placement.Position, 5f, 400f);
        Assert.False(interaction.HasFallen);
        // Run serves as a marker. The first Fall clears it along with the other ordinary triggers,
        // but leaves FallExplosion from the blast standing.
        animator.SetTrigger("Run");
        interaction.Fall();
        Assert.True(interaction.HasFallen);
        Assert.True(animator.IsTriggerSet("FallExplosion"));
        Assert.True(animator.IsTriggerSet("FallHole"));
        Assert.False(animator.IsTriggerSet("Run"));

        // Resets both signs by hand. The second Fall must return before it touches any trigger, so
        // FallHole stays down and Run stays set.
        animator.ResetTrigger("FallHole");
        animator.SetTrigger("Run");
        interaction.Fall();
        Assert.False(animator.IsTriggerSet("FallHole"));
        Assert.True(animator.IsTriggerSet("Run"));
    }

    /// <summary>
    /// A fall alone schedules no death in the second that passes here. The agent goes off and the
    /// body turns dynamic as with a blast, but the fighter remains a live member outside the pool.
    /// </summary>
    [Fact]
    public void AFall_HandsTheFighterToPhysics_WithoutKillingIt()
    {
        Ground();
        var crowd = HazardCrowd("Crowd", CharacterType.Player, 1, Vector3.Zero);
        var fighter = crowd.Spawner!.Players[0];
        fighter.GetComponent<CharacterInteraction>()!.Fall();

        Assert.False(fighter.Agent!.Enabled);
        Assert.True(BodyOf(fighter).IsDynamic);
        // The collider stays a trigger: the fighter drops through the ground, its root stays put.
        Runtime.AdvanceSeconds(1f);
        Assert.True(Model(fighter).Placement.Position.Y < -1f);
        Assert.Equal(Vector3.Zero, fighter.Placement.Position);
        Assert.False(fighter.IsDead);
        Assert.False(fighter.InPool);
    }

    [Fact]
    public void AFighterReusedAfterAFallIntoAHole_WalksOnTheGroundAgain()
    {
        Ground();
        var crowd = HazardCrowd("Crowd", CharacterType.Player, 2, Vector3.Zero);
        var deaths = DeathCounter(crowd);
        // A slow pull: the fall clip ends, and the fighter shrinks away, before the depth is reached.
        Hole(new Vector3(0f, 0f, 4f), fallForce: 35f);
        Runtime.AdvanceFrames(1);
        var faller = crowd.Spawner!.Players[1];
        // Keeps its own x and heads for the hole's z, so the walk carries it into the hole.
        faller.SetNavmeshPos(new Vector3(faller.Placement.Position.X, 0f, 4f));
        Assert.True(Runtime.AdvanceUntil(() => deaths() == 1, maxFrames: 600));
        Assert.True(faller.InPool);
        // It enters the pool at scale zero, so whatever hands it out again has to restore its
        // size.
        Assert.Equal(Vector3.Zero, faller.Placement.LocalScale);

        // Raises the battle reward directly, which draws on the pool; the next line confirms that
        // the faller is among those returned.
        crowd.GetComponent<global::Events.CharacterEvents>()!.OnBattleWin(1);
        Assert.Contains(faller, crowd.Spawner.Players);
        Runtime.AdvanceSeconds(1f);
        faller.SetNavmeshPos(new Vector3(-3f, 0f, -2f));
        Runtime.AdvanceSeconds(2f);

        // Each change the fall made has to be undone. A body left dynamic would sink through the
        // ground, and an agent left off would ignore the order.
        var body = BodyOf(faller);
        Assert.True(body.isKinematic);
        Assert.False(body.useGravity);
        Assert.True(Model(faller).GetComponent<Collider>()!.isTrigger);
        Assert.True(faller.Agent!.Enabled);
        Assert.False(faller.GetComponent<CharacterInteraction>()!.HasFallen);
        Assert.Equal(Vector3.One, faller.Placement.LocalScale);
        Assert.InRange(Vector3.Distance(faller.Placement.Position, new Vector3(-3f, 0f, -2f)), 0f, 0.3f);
        // The fall pulled the model away from its root, so walking correctly is not enough: the
        // model must also be back on top of the root.
        Assert.InRange(Vector3.Distance(Model(faller).Placement.Position, faller.Placement.Position), 0f, 1e-3f);
    }

    /// <summary>
    /// The blast sets a death 1.2 s ahead. The fighter dies by other means at 0.5 s and is handed
    /// out again at once, so the old schedule falls due inside its new life. The two seconds at the
    /// end pass that moment, and the counter must still show the one death from OnHit.
    /// </summary>
    [Fact]
    public void ADeathScheduledByABlast_DoesNotLandInTheFightersNextLife()
    {
        Ground();
        var crowd = HazardCrowd("Crowd", CharacterType.Player, 2, Vector3.Zero);
        var deaths = DeathCounter(crowd);
        var fighter = crowd.Spawner!.Players[1];
        fighter.GetComponent<CharacterInteraction>()!.Explode(100f, fighter.Placement.Position, 5f, 400f);
        Runtime.AdvanceSeconds(0.5f);
        // Taken by a kill volume before the blast's death is due, then handed out again.
        fighter.OnHit(false);
        crowd.GetComponent<global::Events.CharacterEvents>()!.OnBattleWin(1);
        Assert.False(fighter.InPool);
        Runtime.AdvanceSeconds(2f);
        Assert.Equal(1, deaths());
        Assert.False(fighter.InPool);
    }

    [Theory]
    [InlineData(0.05f, true)]
    [InlineData(0.5f, false)]
    public void GroundDetector_AnyPointWithinRangeOfTheGround_IsGrounded(float height, bool grounded)
    {
        Ground();
        var probe = new SceneObject("Probe");
        var detector = probe.AddComponent<GroundDetector>();
        // The field is a bit mask, so the layer number is turned into a single bit.
        detector.groundLayer = 1 << GroundLayer;
        detector.pointA = Point(probe, new Vector3(0f, 5f, 0f));
        detector.pointB = Point(probe, new Vector3(1f, 5f, 0f));
        // Two points hang 5 units up, out of range, and this one alone decides. IsGrounded is true
        // as soon as one point is near the ground, and each point also keeps its own result.
        detector.pointC = Point(probe, new Vector3(0f, height, 1f));
        Runtime.AdvanceFrames(1);
        Assert.Equal(grounded, detector.IsGrounded);
        Assert.False(detector.detectA);
        Assert.Equal(grounded, detector.detectC);
    }

    /// <summary>
    /// The third point is left unset and there is no ground at all, yet both results read true:
    /// they start out true, and the detector skips its test while a point is missing. Three frames
    /// give three warnings.
    /// </summary>
    [Fact]
    public void GroundDetector_WithAPointMissing_KeepsItsResults_AndWarnsEveryFrame()
    {
        var probe = new SceneObject("Probe");
        var detector = probe.AddComponent<GroundDetector>();
        detector.pointA = Point(probe, Vector3.Zero);
        detector.pointB = Point(probe, Vector3.Zero);
        Runtime.AdvanceFrames(3);
        Assert.True(detector.IsGrounded);
        Assert.True(detector.detectA);
        Assert.Equal(3, Journal.Logs("warning").Count(l => l.EndsWith("[GroundDetector] GroundPoints not found")));
    }

    /// <summary>
    /// The last two cases share the height 0.6 and differ in scale alone, so the reach must grow
    /// with the sphere. At scale 0.3 it covers a height of 0.4 but not 0.6.
    /// </summary>
    [Theory]
    [InlineData(0.4f, 0.3f, true)]
    [InlineData(0.6f, 0.3f, false)]
    [InlineData(0.6f, 0.5f, true)]
    public void GroundDetectorSphere_SweepsASphereOfItsScaleDown(float height, float scale, bool grounded)
    {
        Ground();
        var probe = new SceneObject("Probe");
        probe.Placement.LocalPosition = new Vector3(0f, height, 0f);
        probe.Placement.LocalScale = new Vector3(scale);
        var detector = probe.AddComponent<GroundDetectorSphere>();
        detector.groundMask = 1 << GroundLayer;
        Runtime.AdvanceFrames(1);
        Assert.Equal(grounded, detector.IsGrounded);
    }

    /// <summary>
    /// Creates a child at a local offset. The probes using it stay at the origin, so the offset is
    /// also the world position.
    /// </summary>
    private static Placement Point(SceneObject parent, Vector3 at)
    {
        var p = Child(parent, "Point");
        p.Placement.LocalPosition = at;
        return p.Placement;
    }
}
