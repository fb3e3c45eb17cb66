/*
 * Tests holes, fall volumes and kill volumes against fighters and loose bodies. A hole's opening
 * captures a fighter and marks it dead, its pull draws the body to the fall target, and the depth
 * volume finally returns it to the pool and raises the death event. Several tests remove or move
 * one of these stages to check the others alone. Crowds, holes and volumes come from the
 * HazardTest helpers.
 */
using System.Numerics;
using Characters;
using Characters.Base;
using Obstacles;
using Throng.Engine.Core;
using Throng.Engine.Physics;

namespace Throng.Game.Tests.Obstacles;

public sealed class HoleTests : HazardTest
{
    [Fact]
    public void AFighterEnteringAHole_IsDeadAtOnce_SinksToTheTarget_AndReturnsToItsPoolAtTheDepth()
    {
        Ground();
        var splashParent = SplashParent();
        var crowd = HazardCrowd("Crowd", CharacterType.Player, 2, Vector3.Zero);
        var deaths = DeathCounter(crowd);
        var hole = Hole(new Vector3(0f, 0f, 3f));
        var fighter = crowd.Spawner!.Players[0];
        // Keeps the fighter's own x and walks it to the hole's z.
        fighter.SetNavmeshPos(new Vector3(fighter.Placement.Position.X, 0f, 3f));

        Assert.True(Runtime.AdvanceUntil(() => hole.FallenBodies.Count == 1, maxFrames: 300));
        var body = BodyOf(fighter);
        Assert.Same(body, hole.FallenBodies[0]);
        Assert.True(fighter.IsDead);
        Assert.Equal(1, crowd.Spawner.ActivePlayers.Count);
        // Dead and out of the active list, yet not announced: the crowd hears of the death when
        // the depth volume is reached.
        Assert.Equal(0, deaths());
        Assert.False(fighter.Agent!.Enabled);
        Assert.True(body.IsDynamic);
        // As a trigger the collider no longer rests on the floor, so the body can sink through it.
        Assert.True(Model(fighter).GetComponent<Collider>()!.isTrigger);

        // Drawn through the floor towards the target, then let go at the depth volume.
        var target = hole.fallTarget!.Position;
        // Measured after the capture, so the later comparison covers the pull and not the walk.
        float startDistance = Vector3.Distance(target, body.WorldCenterOfMass);
        Runtime.AdvanceSeconds(0.5f);
        Assert.True(Model(fighter).Placement.Position.Y < -0.5f);
        Assert.True(Vector3.Distance(target, body.WorldCenterOfMass) < startDistance / 2f);
        Assert.True(Runtime.AdvanceUntil(() => deaths() == 1, maxFrames: 300));
        Assert.True(fighter.InPool);
        Assert.Empty(hole.FallenBodies);
        // A death in a hole leaves no splash, unlike one on an obstacle.
        Assert.Equal(0, Splashes(splashParent));
    }

    [Fact]
    public void ThePull_SetsTheVelocityTowardsTheTarget_EveryPhysicsStep()
    {
        Ground();
        // Two fighters far apart, so that the crowd is not emptied (an emptied crowd is put away).
        var crowd = HazardCrowd("Crowd", CharacterType.Enemy, 2, Vector3.Zero, spacing: 4f);
        // The opening covers one of the two fighters where it stands, so no walking is needed.
        // Without a depth volume nothing releases the body.
        var hole = Hole(new Vector3(0f, 0f, 0.1f), fallForce: 50f, withDepth: false);
        Runtime.AdvanceFrames(1);
        var fighter = crowd.Spawner!.Players[0];
        var body = BodyOf(fighter);
        Assert.Single(hole.FallenBodies);

        // A body that never reaches a depth volume stays in the list and is pulled on.
        for (int step = 0; step < 5; step++)
        {
            // One physics step per frame: the pull sets the velocity, then gravity adds its step.
            var expected = (hole.fallTarget!.Position - (body.Position + body.centerOfMass)) * 50f * 0.02f
                + Physics.Gravity * 0.02f;
            Runtime.AdvanceFrames(1, frameSeconds: 0.02f);
            Assert.True(Vector3.Distance(body.Velocity, expected) < 1e-3f, $"{body.Velocity} against {expected}");
        }
        Runtime.AdvanceSeconds(5f);
        Assert.Single(hole.FallenBodies);
        // The body settles where pull and gravity cancel, slightly below the target. With a
        // gravity of 9.81, for example, the sag is 9.81 * 0.02 = 0.196, just inside the limit.
        Assert.InRange(Vector3.Distance(hole.fallTarget!.Position, body.Position + body.centerOfMass), 0f, 0.2f);
        Assert.False(fighter.InPool);
    }

    [Fact]
    public void AFallingFighterTakenBackToItsPoolAnotherWay_LeavesTheHole()
    {
        Ground();
        var crowd = HazardCrowd("Crowd", CharacterType.Player, 2, Vector3.Zero, spacing: 4f);
        var hole = Hole(new Vector3(0f, 0f, 0.1f), withDepth: false);
        Runtime.AdvanceFrames(1);
        var fighter = crowd.Spawner!.Players[0];
        Assert.Single(hole.FallenBodies);
        // The hit ends the fall while the hole still lists the body, so the hole has to drop the
        // entry without its depth volume.
        fighter.OnHit(false);
        Runtime.AdvanceFrames(2);
        Assert.Empty(hole.FallenBodies);
    }

    [Fact]
    public void ADepthVolumeReachedWithoutTheOpening_StillKillsWithoutASplash()
    {
        Ground();
        var splashParent = SplashParent();
        var crowd = HazardCrowd("Crowd", CharacterType.Player, 2, Vector3.Zero, spacing: 4f);
        var deaths = DeathCounter(crowd);
        var hole = Hole(new Vector3(10f, 0f, 10f));
        Runtime.AdvanceFrames(1);
        var fighter = crowd.Spawner!.Players[0];
        // Moves just the depth volume onto the fighter; the opening stays at (10, 0, 10), so the
        // fighter has not been captured first.
        hole.SceneObject.Find("Depth")!.Placement.Position = fighter.Placement.Position;
        Runtime.AdvanceFrames(2);
        Assert.Equal(1, deaths());
        Assert.True(fighter.InPool);
        Assert.Equal(0, Splashes(splashParent));
    }

    [Fact]
    public void AFallVolume_DropsAFighterWithoutKillingIt_AndAKillVolumeBelowKillsItWithoutASplash()
    {
        Ground(size: 10f);
        var splashParent = SplashParent();
        var crowd = HazardCrowd("Crowd", CharacterType.Enemy, 2, Vector3.Zero);
        var deaths = DeathCounter(crowd);
        // Spans z 2.5 to 3.5, across the way to the goal at z = 4.5.
        Volume<FallTrigger>(new Vector3(0f, 0.5f, 3f), new Vector3(4f, 1f, 1f));
        // Lies 10 below the floor and is wider than the fall volume, so a body that drifts while
        // dropping still meets it.
        Volume<KillTrigger>(new Vector3(0f, -10f, 3f), new Vector3(10f, 1f, 10f));
        var fighter = crowd.Spawner!.Players[0];
        fighter.SetNavmeshPos(new Vector3(fighter.Placement.Position.X, 0f, 4.5f));

        Assert.True(Runtime.AdvanceUntil(() => fighter.GetComponent<CharacterInteraction>()!.HasFallen, maxFrames: 300));
        // Falling by itself does not kill: the fighter stays in the active list until the lower
        // volume is reached.
        Assert.False(fighter.IsDead);
        Assert.Equal(2, crowd.Spawner.ActivePlayers.Count);
        Assert.True(Runtime.AdvanceUntil(() => deaths() == 1, maxFrames: 300));
        Assert.True(fighter.InPool);
        Assert.Equal(0, Splashes(splashParent));
    }

    [Fact]
    public void AKillVolume_KillsAWalkingFighterAtOnce()
    {
        Ground();
        var crowd = HazardCrowd("Crowd", CharacterType.Player, 2, Vector3.Zero, spacing: 4f);
        var deaths = DeathCounter(crowd);
        var fighter = crowd.Spawner!.Players[0];
        // Centred on the standing fighter, so the overlap exists from the first frame.
        Volume<KillTrigger>(fighter.Placement.Position, Vector3.One);
        Runtime.AdvanceFrames(1);
        Assert.Equal(1, deaths());
        Assert.True(fighter.InPool);
    }

    [Fact]
    public void ALooseBody_PassesEveryVolumeUntouched()
    {
        var hole = Hole(new Vector3(0f, 0f, 0f));
        Volume<FallTrigger>(new Vector3(2f, 0.25f, 0f), Vector3.One);
        Volume<KillTrigger>(new Vector3(4f, 0.25f, 0f), Vector3.One);
        var crate = LooseBody(new Vector3(-2f, 0.25f, 0f));
        // At 5 units per second for 1.5 s the crate goes from x = -2 to 5.5, through the volumes
        // at 0, 2 and 4. It has no gravity, so its velocity should come out exactly unchanged.
        crate.Velocity = new Vector3(5f, 0f, 0f);
        Runtime.AdvanceSeconds(1.5f);
        Assert.Empty(hole.FallenBodies);
        Assert.True(crate.Placement.Position.X > 5f);
        Assert.Equal(new Vector3(5f, 0f, 0f), crate.Velocity);
        Assert.Empty(Journal.Logs("error"));
    }
}
