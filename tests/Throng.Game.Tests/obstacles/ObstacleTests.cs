/*
 * Checks the moving obstacles against a simulated clock, and what happens when fighters or loose
 * bodies meet an obstacle. The pose tests build an obstacle through the base class's helper, which
 * also enables it, and compare the model's local pose with hand-computed values. Their tweens are
 * linear, so a pose partway through follows from plain proportion. The start time is read before
 * the build, because the cycle counts from enabling and no frame runs in between. Sample times
 * must rise, since AtTimes can only move the clock forward.
 */
using System.Numerics;
using Characters;
using Obstacles;
using Obstacles.Base;
using Throng.Engine.Core;
using Throng.Engine.Physics;
using Throng.Engine.Tweening;
using Utilities.Tween;

namespace Throng.Game.Tests.Obstacles;

public sealed class ObstacleTests : ObstacleTest
{
    /// <summary>
    /// Each array holds the pose at creation, then pairs of time and angle. Starting Up, the smash
    /// runs from 0.2 to 0.7 s, the return from 0.8 to 1.3 s and the next smash from 1.5 to 2.0 s.
    /// So 0.75, 1.4 and 2.05 s all fall in the waits, where the angle is exactly 90, 0 and 90.
    /// Changing a delay or duration in the test moves these windows.
    /// </summary>
    public static TheoryData<SmashingObstacle.State, float[]> HammerCycles => new()
    {
        // down 0.2 s delay then 0.5 s; up 0.1 s delay then 0.5 s: sample angles about z
        { SmashingObstacle.State.Up, [0f, 0.1f, 0f, 0.75f, 90f, 1.4f, 0f, 2.05f, 90f] },
        { SmashingObstacle.State.Down, [90f, 0.05f, 90f, 0.7f, 0f, 1.35f, 90f, 2.05f, 0f] },
    };

    [Theory]
    [MemberData(nameof(HammerCycles))]
    public void AHammer_StartsInItsPose_AndSmashesAndReturnsForEver(SmashingObstacle.State start, float[] samples)
    {
        double t0 = Runtime.Time.Time;
        var hammer = Obstacle<SmashingObstacle>(Vector3.Zero, Vector3.Zero, h =>
        {
            h.startingState = start;
            h.moveDown = new TweenSetup(0.5f, 0.2f, Ease.Linear);
            h.moveUp = new TweenSetup(0.5f, 0.1f, Ease.Linear);
        });
        // Read before any frame runs, so the starting pose must already be set by creation and
        // enabling, not by the first tween step.
        AssertPose(new Vector3(0f, 0f, samples[0]), hammer.model!);
        var checks = new List<(double, Action)>();
        for (int i = 1; i < samples.Length; i += 2)
        {
            // A local per pass gives each closure its own angle. Reading samples[i + 1] inside the
            // lambda would see the loop's final i, because the checks run after the loop has
            // ended.
            float angle = samples[i + 1];
            checks.Add((samples[i], () => AssertPose(new Vector3(0f, 0f, angle), hammer.model!)));
        }
        AtTimes(t0, checks.ToArray());
    }

    /// <summary>
    /// Laid out like the hammer's samples, with heights for angles. From Visible, the spikes sink
    /// from 0.2 to 0.7 s and rise from 0.8 to 1.3 s, so 0.75 s reads -1 and 1.4 s reads 0. The
    /// static row expects 0.3, the height the model was built at, which is neither the hidden nor
    /// the visible one.
    /// </summary>
    public static TheoryData<SpikeObstacle.State, bool, float[]> SpikeCycles => new()
    {
        // hidden at -1, visible at 0; sinking 0.2 s delay then 0.5 s; rising 0.1 s delay then 0.5 s
        { SpikeObstacle.State.Visible, false, [0f, 0.1f, 0f, 0.75f, -1f, 1.4f, 0f] },
        { SpikeObstacle.State.Hidden, false, [-1f, 0.05f, -1f, 0.7f, 0f, 1.4f, -1f] },
        { SpikeObstacle.State.Hidden, true, [0.3f, 0.7f, 0.3f, 1.4f, 0.3f] },
    };

    [Theory]
    [MemberData(nameof(SpikeCycles))]
    public void Spikes_StartInTheirState_AndSinkAndRise_UnlessStatic(SpikeObstacle.State initial, bool isStatic, float[] samples)
    {
        double t0 = Runtime.Time.Time;
        var spikes = Obstacle<SpikeObstacle>(Vector3.Zero, new Vector3(0.5f, 0.3f, -0.25f), s =>
        {
            (s.initialState, s.isStatic, s.hiddenPosY, s.visiblePosY) = (initial, isStatic, -1f, 0f);
            s.onHide = new TweenSetup(0.5f, 0.2f, Ease.Linear);
            s.onShow = new TweenSetup(0.5f, 0.1f, Ease.Linear);
        });
        // X and Z are compared too: the cycle may change the height alone and must keep the
        // model's 0.5 and -0.25.
        Assert.Equal(new Vector3(0.5f, samples[0], -0.25f), spikes.model!.LocalPosition);
        // Static spikes count as visible even when their initial state is Hidden, as the third row
        // has it.
        Assert.Equal(isStatic || initial == SpikeObstacle.State.Visible, spikes.IsVisible);
        var checks = new List<(double, Action)>();
        for (int i = 1; i < samples.Length; i += 2)
        {
            float y = samples[i + 1];
            checks.Add((samples[i], () => Assert.Equal(new Vector3(0.5f, y, -0.25f), spikes.model!.LocalPosition)));
        }
        AtTimes(t0, checks.ToArray());
        // An unchanged height could also come from a tween between equal values, so the absence of
        // a tween is checked as well.
        if (isStatic) Assert.False(spikes.model!.IsTweening());
    }

    [Fact]
    public void ABlade_SweepsToTheMirrorOfItsStart_AndBack_WhileItsPivotSpinsHalfATurnPerLoop()
    {
        double t0 = Runtime.Time.Time;
        var blade = Obstacle<MovingBladeObstacle>(Vector3.Zero, new Vector3(2f, 1f, 0f), b =>
        {
            b.pivot = b.model!.SceneObject.Find("Pivot")!.Placement;
            b.movement = new TweenSetup(0.5f, 0.1f, Ease.Linear);
            b.rotation = new TweenSetup(0.3f, 0f, Ease.Linear);
        });
        // The first sweep runs from 0.1 to 0.6 s, so 0.35 s is its midpoint, x = 0. The way back
        // takes 0.7 to 1.2 s, and the third sweep ends at 1.8 s, with its wait just over at 1.9 s.
        // The pivot has no delay and turns 180 degrees per 0.3 s: at 0.45 s that is 1.5 loops, or
        // 270 degrees.
        AtTimes(t0,
        [
            (0.05, () => Assert.Equal(2f, blade.model!.LocalPosition.X)),
            (0.35, () => Assert.Equal(0f, blade.model!.LocalPosition.X, 0.001f)),
            (0.45, () => AssertPose(new Vector3(0f, 0f, 270f), PivotOf(blade))),
            (0.65, () => Assert.Equal(-2f, blade.model!.LocalPosition.X)),
            (1.25, () => Assert.Equal(new Vector3(2f, 1f, 0f), blade.model!.LocalPosition)),
            (1.9, () => Assert.Equal(-2f, blade.model!.LocalPosition.X)),
        ]);
    }

    [Fact]
    public void ABladeDisabledMidSweep_StaysWhereItWas_AndOnEnableSweepsBackWithOneSpin()
    {
        var blade = Obstacle<MovingBladeObstacle>(Vector3.Zero, new Vector3(2f, 0f, 0f), b =>
        {
            b.pivot = b.model!.SceneObject.Find("Pivot")!.Placement;
            b.movement = new TweenSetup(1f, 0f, Ease.Linear);
            b.rotation = new TweenSetup(0.5f, 0f, Ease.Linear);
        });
        // A quarter of the one-second sweep from 2 to -2 covers one unit, which leaves the blade
        // at x = 1.
        Runtime.AdvanceSeconds(0.25f);
        blade.Enabled = false;
        var stoppedAt = blade.model!.LocalPosition;
        var spinAt = PivotOf(blade).LocalRotation;
        // Two seconds would outlast both the sweep and the spin, so a tween left running while
        // disabled would show up in the pose.
        Runtime.AdvanceSeconds(2f);
        Assert.Equal(stoppedAt, blade.model.LocalPosition);
        Assert.Equal(spinAt, PivotOf(blade).LocalRotation);
        Assert.False(blade.model.IsTweening());

        blade.Enabled = true;
        var spins = new List<Throng.Engine.Tweening.Tween>();
        TweenWorld.Of(Runtime).TweensOf(PivotOf(blade), spins);
        // Enabling must start one spin and leave none of the old ones: two tweens on the same
        // pivot would both write its rotation.
        Assert.Single(spins);
        // The interrupted sweep was going to -2: the next one heads back to 2, from where it stopped (x = 1).
        Assert.Equal(1f, stoppedAt.X, 0.05f);
        // The sweep from 1 to 2 takes the full second again, so half a second brings the blade to
        // 1.5.
        Runtime.AdvanceSeconds(0.5f);
        Assert.Equal(1.5f, blade.model.LocalPosition.X, 0.05f);
    }

    [Fact]
    public void AHammerDisabledMidSmash_StaysPut_AndOnEnableStartsAgainFromItsStartingPose()
    {
        var hammer = Obstacle<SmashingObstacle>(Vector3.Zero, Vector3.Zero, h =>
        {
            h.moveDown = new TweenSetup(1f, 0f, Ease.Linear);
            h.moveUp = new TweenSetup(1f, 0f, Ease.Linear);
        });
        // Halfway through the one-second smash, at about 45 degrees: IsDown must still be false
        // here, as it turns true only once the smash is complete.
        Runtime.AdvanceSeconds(0.5f);
        hammer.Enabled = false;
        var pose = hammer.model!.LocalRotation;
        Runtime.AdvanceSeconds(2f);
        Assert.Equal(pose, hammer.model.LocalRotation);
        Assert.False(hammer.IsDown);

        hammer.Enabled = true;
        // Unlike the blade, the hammer does not go on from where it stopped. It is back at angle 0
        // before a frame runs, and then needs the whole second to be down.
        AssertPose(Vector3.Zero, hammer.model);
        Runtime.AdvanceSeconds(1.05f);
        Assert.True(hammer.IsDown);
    }

    [Fact]
    public void ARotatingBody_TurnsByItsTargetPerLoop_ForEver()
    {
        double t0 = Runtime.Time.Time;
        var body = Obstacle<RotatingObstacle>(Vector3.Zero, Vector3.Zero, r =>
        {
            r.targetRotation = new Vector3(0f, 360f, 0f);
            r.rotation = new TweenSetup(1f, 0.5f, Ease.Linear);
        });
        // The 0.5 s delay applies once, not per loop. At 2.0 s, 1.5 s of turning gives one and a
        // half turns, or 180 degrees; a delay in each loop would give 0 there. At 10.25 s, 9.75
        // turns leave 270 degrees.
        AtTimes(t0,
        [
            (0.4, () => AssertPose(Vector3.Zero, body.model!)),
            (0.75, () => AssertPose(new Vector3(0f, 90f, 0f), body.model!)),
            (2.0, () => AssertPose(new Vector3(0f, 180f, 0f), body.model!)),
            (10.25, () => AssertPose(new Vector3(0f, 270f, 0f), body.model!)),
        ]);
        Assert.True(body.model!.IsTweening());
    }

    [Theory]
    [InlineData(CharacterType.Player)]
    [InlineData(CharacterType.Enemy)]
    public void AFighterWalkingIntoAnObstacle_DiesWithASplash(CharacterType type)
    {
        Ground();
        var splashParent = SplashParent();
        var crowd = HazardCrowd("Crowd", type, 2, Vector3.Zero);
        var deaths = DeathCounter(crowd);
        var block = Obstacle<StaticObstacle>(new Vector3(0f, 0f, 3f), new Vector3(0f, 0.5f, 0f));
        // The helper puts only the model on this layer, so the root's layer must have been set by
        // the obstacle itself.
        Assert.Equal(ObstacleLayer, block.SceneObject.Layer);
        var fighter = crowd.Spawner!.Players[0];
        // The target lies behind the obstacle at z = 3, so the straight way there leads through
        // its trigger box.
        fighter.SetNavmeshPos(new Vector3(fighter.Placement.Position.X, 0f, 6f));

        Assert.True(Runtime.AdvanceUntil(() => deaths() > 0, maxFrames: 300));
        Assert.True(fighter.InPool);
        Assert.Equal(1, Splashes(splashParent));
        // Further frames would reveal a second count for the same fighter, whose body may touch
        // the box for more than one step.
        Runtime.AdvanceSeconds(0.5f);
        Assert.Equal(1, deaths());
    }

    [Fact]
    public void ALooseBodyPassingAnObstacle_IsIgnored()
    {
        var spikes = Obstacle<SpikeObstacle>(Vector3.Zero, Vector3.Zero, s => s.isStatic = true);
        var crate = LooseBody(new Vector3(-3f, 0f, 0f));
        crate.Velocity = new Vector3(6f, 0f, 0f);
        // At 6 units a second the crate goes from x = -3 to about 3, through the spikes' box at
        // the origin. Ending beyond 2 shows that it was neither stopped nor removed.
        Runtime.AdvanceSeconds(1f);
        Assert.True(crate.Placement.Position.X > 2f);
        Assert.True(crate.SceneObject.ActiveSelf);
        Assert.Empty(Journal.Logs("error"));
        Assert.True(spikes.IsActiveAndEnabled);
    }

    [Theory]
    [InlineData(CharacterType.Player, 1)]
    [InlineData(CharacterType.Enemy, 0)]
    public void ThePlayersFightersLostToAHazardTogether_AreShownAsOneLoss(CharacterType type, int shown)
    {
        Ground();
        SplashParent();
        var crowd = HazardCrowd("Crowd", type, 6, Vector3.Zero);
        var deaths = DeathCounter(crowd);
        var block = Obstacle<StaticObstacle>(new Vector3(0f, 0f, 3f), new Vector3(0f, 0.5f, 0f));
        // Widened from 1 to 6 units across the crowd's path so that all six fighters run into it,
        // close enough in time to count as one loss.
        block.model!.SceneObject.GetComponent<BoxCollider>()!.size = new Vector3(6f, 1f, 1f);
        foreach (var f in crowd.Spawner!.Players) f.SetNavmeshPos(new Vector3(f.Placement.Position.X, 0f, 6f));

        Assert.True(Runtime.AdvanceUntil(() => deaths() == 6, maxFrames: 300));
        // The loss is shown some time after the deaths, once they have been gathered, so the count
        // is read after a pause.
        Runtime.AdvanceSeconds(1.5f);
        // Inside this namespace a plain Obstacles would mean the tests' own namespace, hence the
        // global:: prefix.
        var losses = global::Obstacles.HazardLosses.Of(Runtime);
        Assert.Equal(shown, losses.Shown);
        if (shown > 0) Assert.Equal(6, losses.LastShownCount);
    }
}
