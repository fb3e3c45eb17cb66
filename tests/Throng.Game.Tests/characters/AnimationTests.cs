/*
 * Checks that a single fighter's animation state agrees with its movement orders and its in-reach
 * flag, from running and arriving to punching and shrinking away. Fighter builds the ground and a
 * crowd of one; a test gives it an order, advances time, and reads the animator's current state or
 * its pending triggers. A trigger is set first and the state follows some frames later, and one
 * test works inside that gap.
 */
using System.Numerics;
using Characters;
using Characters.Animation;
using Characters.Base;
using Characters.Battle;
using Events;
using Throng.Game.Tests.Support;

namespace Throng.Game.Tests.Characters;

public sealed class AnimationTests : CrowdTest
{
    /// <summary>
    /// The default ground holds the targets used here; a smaller one makes a target unreachable.
    /// The ring's collider is switched off so that detection plays no part.
    /// </summary>
    private Character Fighter(float groundSize = 60f)
    {
        Ground(groundSize);
        var crowd = Crowd("Crowd", CharacterType.Player, 1, Vector3.Zero);
        Runtime.AdvanceFrames(1);
        crowd.GetComponentInChildren<PlayerDetector>()!.Collider!.Enabled = false;
        return crowd.Spawner!.Players[0];
    }

    private static string State(Character c) => c.Animation!.Animator!.CurrentStateName;

    [Fact]
    public void Arriving_OnACompletePath_StopsAndHidesTheTapPoint()
    {
        var c = Fighter();
        int hidden = 0;
        LevelEvents.OnHideTapPointAction += () => hidden++;
        c.SetNavmeshPos(new Vector3(0, 0, 3));
        Runtime.AdvanceFrames(3);
        Assert.Equal("Run", State(c));
        Assert.True(Runtime.AdvanceUntil(() => State(c) == "Idle", 120));
        // Counted and not flagged: one arrival must hide the tap point exactly once.
        Assert.Equal(1, hidden);
        Assert.True(Vector3.Distance(new Vector3(0, 0, 3), c.Placement.Position) < 0.1f);
    }

    [Fact]
    public void ArrivingAtThePartialEnd_KeepsRunning()
    {
        var c = Fighter(groundSize: 8f);
        // The ground is 8 units wide, so a target 20 units out lies beyond it and the path stops
        // at the edge. Reaching that end is not an arrival, and the fighter goes on running.
        c.SetNavmeshPos(new Vector3(0, 0, 20));
        Runtime.AdvanceSeconds(2f);
        Assert.Equal(Throng.Engine.Navigation.NavPathStatus.Partial, c.Agent!.PathStatus);
        Assert.Equal("Run", State(c));
    }

    [Fact]
    public void AnOrderJustAfterAnArrival_IsNotUndoneByTheStop()
    {
        var c = Fighter();
        c.SetNavmeshPos(new Vector3(0, 0, 2));
        // Stops on the frame where Idle has been requested but may not have been entered yet. The
        // order that follows lands in this gap, and a stop still in progress must not cancel it.
        Assert.True(Runtime.AdvanceUntil(() => c.Animation!.Animator!.IsTriggerSet("Idle"), 120));
        c.SetNavmeshPos(new Vector3(6, 0, 2));
        Runtime.AdvanceSeconds(2f);
        Assert.True(Vector3.Distance(new Vector3(6, 0, 2), c.Placement.Position) < 0.1f, $"stopped at {c.Placement.Position}");
    }

    [Fact]
    public void Punching_LastsWhileAnOpponentIsInReach()
    {
        var c = Fighter();
        // The flag is raised by hand, with no opponent present, so the punching can depend on
        // nothing but the flag.
        c.InAttackZone = true;
        c.Punch();
        Runtime.AdvanceSeconds(1f);
        Assert.Equal("Punch", State(c));
        c.InAttackZone = false;
        Runtime.AdvanceFrames(3);
        Assert.Equal("Idle", State(c));
    }

    [Fact]
    public void ResetTriggers_LeavesTheFallTriggers()
    {
        var c = Fighter();
        var handler = c.Animation!;
        var animator = handler.Animator!;
        string[] all = ["Idle", "Run", "Punch", "Fall", "FallExplosion", "FallHole", "GetUp", "Dance"];
        foreach (var t in all) animator.SetTrigger(t);
        handler.ResetTriggers();
        // Six of the eight are cleared, plain Fall among them. The two survivors belong to a blast
        // and a hole, so a fighter that is already falling keeps its fall when its other triggers
        // are reset.
        Assert.Equal(["FallExplosion", "FallHole"], all.Where(animator.IsTriggerSet));
    }

    [Fact]
    public void DisableCharacter_WithNoDuration_ShrinksTheFighterAtOnce()
    {
        var c = Fighter();
        var events = c.Animation!.SceneObject.AddComponent<AnimationEvents>();
        events.DisableCharacter();
        Runtime.AdvanceFrames(1);
        Assert.Equal(Vector3.Zero, c.Placement.LocalScale);
        // Shrinking to nothing does not by itself switch the fighter's object off.
        Assert.True(c.SceneObject.ActiveSelf);
    }
}
