/*
 * Sets the win delay, the ring's follow speed and a lost ring's final size and duration to values
 * of its own, then steps the runtime and measures the effect in game time or distance. Each test
 * builds its own ground and crowds with the CrowdTest helpers and changes the settings before
 * running the frames that use them.
 */
using System.Numerics;
using Characters;
using Characters.Battle;
using Events;
using Throng.Game.Tests.Support;

namespace Throng.Game.Tests.Battle;

/// <summary>The battle's timings and speeds as a level maker sets them, not only as they come.</summary>
public sealed class BattleSettingsTests : CrowdTest
{
    [Theory]
    [InlineData(0f)]
    [InlineData(1.5f)]
    public void TheLastGroupBeaten_WinsTheLevelAfterTheEnemyParentsDelay(float delay)
    {
        Ground();
        SplashParent();
        var enemies = Enemies();
        enemies.levelCompleteDelay = delay;
        var player = Crowd("Player", CharacterType.Player, 10, Vector3.Zero);
        var enemy = Crowd("Enemy", CharacterType.Enemy, 3, new Vector3(0, 0, 12), enemies.SceneObject);
        Runtime.AdvanceFrames(2);
        player.MoveTo(new Vector3(0, 0, 10));

        Assert.True(Runtime.AdvanceUntil(() => enemy.Spawner!.ActivePlayers.Count == 0, 1200));
        // The clock starts on the first frame with no active enemy. For a delay of 1.5 the win
        // must then come between about 1.583 and 1.634 s later.
        double emptied = Runtime.Time.Time;
        Assert.True(Runtime.AdvanceUntil(() => ProgressionEvents.currentProgress == Progress.Completed, 600));
        // The group is counted off 0.1 s after it is emptied; the level is won the delay after that.
        Assert.InRange(Runtime.Time.Time - emptied, 0.1 + delay - 1 / 60.0, 0.1 + delay + 2 / 60.0 + 1e-3);
    }

    [Theory]
    [InlineData(4f)]
    [InlineData(16f)]
    public void TheRing_FollowsItsFirstFighter_AtItsOwnSpeed(float speed)
    {
        Ground();
        var player = Crowd("Player", CharacterType.Player, 3, Vector3.Zero, spacing: 2f);
        var detector = player.GetComponentInChildren<PlayerDetector>()!;
        detector.followSpeed = speed;
        Runtime.AdvanceFrames(1);
        var follower = detector.SceneObject.Parent!;
        var first = player.Spawner!.Players[0];
        // With its agent off the fighter stays where it is put, 30 units from the ring, so the
        // ring is still travelling when it is measured.
        first.Agent!.Enabled = false;
        first.Placement.Position = follower.Placement.Position + new Vector3(30, 0, 0);

        var start = follower.Placement.Position;
        Runtime.AdvanceFrames(30);
        // Thirty frames are half a second: speed 4 covers 2 units and speed 16 covers 8, compared
        // to one decimal.
        Assert.Equal(speed * 0.5f, Vector3.Distance(start, follower.Placement.Position), 1);
    }

    [Fact]
    public void ALostCrowdsRing_GrowsToItsOwnSize_OverItsOwnTime()
    {
        Ground();
        var player = Crowd("Player", CharacterType.Player, 3, Vector3.Zero, spacing: 2f);
        var detector = player.GetComponentInChildren<PlayerDetector>()!;
        (detector.size, detector.duration) = (3.5f, 2f);
        Runtime.AdvanceFrames(1);
        var ring = detector.SceneObject.GetChild(0);

        // Walks a copy, so a hit that changes the list cannot break the loop.
        foreach (var c in player.Spawner!.Players.ToList()) c.OnHit(false);
        Runtime.AdvanceSeconds(1.2f);
        // At 1.2 s of the 2 s the ring must be part grown; the next second takes it past the end,
        // where size and fade are final.
        Assert.InRange(ring.Placement.LocalScale.X, 1.5f, 3.4f);
        Runtime.AdvanceSeconds(1f);
        Assert.Equal(new Vector3(3.5f), ring.Placement.LocalScale);
        Assert.Equal(0f, ring.GetComponent<Throng.Engine.Rendering.Renderer>()!.Color.A);
    }
}
