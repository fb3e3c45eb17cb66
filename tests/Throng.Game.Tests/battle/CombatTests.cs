/*
 * Plays whole crowd fights in simulated time and checks their arithmetic, their delays and the
 * result of the level. A test builds the scene with Level, hangs its enemy crowds under the
 * returned enemy parent and runs two frames before it gives an order or hits a fighter. Until then
 * steps the game to a chosen moment and returns the clock, so subtracting two moments gives a
 * delay. The outcome is read from the crowds, from the parent's group count and from the static
 * ProgressionEvents and LevelEvents.
 */
using System.Numerics;
using Characters;
using Characters.Battle;
using Characters.Handler;
using Events;
using Throng.Game.Tests.Support;

namespace Throng.Game.Tests.Battle;

public sealed class CombatTests : CrowdTest
{
    /// <summary>
    /// Slack for the delay checks, in seconds. A moment is noticed at the end of a frame, so a
    /// delay of 0.1 is accepted from about 0.083 to 0.133.
    /// </summary>
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Sets up everything except the enemy crowds. Callers pass the returned parent's SceneObject
    /// to Crowd, which is what makes a group count in enemyGroupCount.
    /// </summary>
    private (EnemyParent Enemies, PlayerHandler Player) Level(int playerCount)
    {
        Ground();
        SplashParent();
        return (Enemies(), Crowd("Player", CharacterType.Player, playerCount, Vector3.Zero));
    }

    /// <summary>Steps until <paramref name="condition"/> holds and gives the game time it took.</summary>
    private double Until(Func<bool> condition, int maxFrames = 1200)
    {
        // The cap of 1200 frames is 20 seconds of game time. A moment that does not arrive fails
        // here, so callers can rely on the returned time.
        Assert.True(Runtime.AdvanceUntil(condition, maxFrames), "the moment never came");
        return Runtime.Time.Time;
    }

    [Fact]
    public void TenAgainstSix_TradesOneForOne_AndTheWinnerEndsWithSixteen()
    {
        var (enemies, player) = Level(10);
        var enemy = Crowd("Enemy", CharacterType.Enemy, 6, new Vector3(0, 0, 12), enemies.SceneObject);
        Runtime.AdvanceFrames(2);
        player.MoveTo(new Vector3(0, 0, 10));

        double fought = Until(() => player.InBattle && enemy.InBattle);
        double emptied = Until(() => enemy.Spawner!.ActivePlayers.Count == 0);
        Assert.Equal(4, player.Spawner!.ActivePlayers.Count);
        // Read when the crowd is already empty, yet still 6: the count is a snapshot from the
        // start of the fight. The reward is twice that number, 2 x 6 = 12.
        Assert.Equal(6, enemy.GetComponent<Combat>()!.CountBeforeFight);

        // Four survivors are left from 10 - 6, so a count above four means the reward has begun.
        // The next checks run on that same frame and want all 12 there at once, 4 + 12 = 16.
        double rewarded = Until(() => player.Spawner.ActivePlayers.Count > 4);
        Assert.InRange(rewarded - emptied, 0.1 - Frame, 0.1 + 2 * Frame);
        Assert.Equal(16, player.Spawner.ActivePlayers.Count);
        Assert.Equal(["+12"], GainTexts(player));
        Assert.False(player.InBattle);
        Assert.All(player.Spawner.Players, c => Assert.False(c.InAttackMode || c.InAttackZone));

        // Switching off the beaten group and completing the level are both measured from the
        // emptying, not from the reward, and both are due 0.6 s after it.
        double off = Until(() => !enemy.SceneObject.ActiveSelf);
        Assert.InRange(off - emptied, 0.6 - Frame, 0.6 + 2 * Frame);
        double won = Until(() => ProgressionEvents.currentProgress == Progress.Completed);
        Assert.InRange(won - emptied, 0.6 - Frame, 0.6 + 2 * Frame);
        Assert.True(fought < emptied);
        // Some extra frames, so that a reward paid a second time would show as more than 16.
        Runtime.AdvanceFrames(5);
        Assert.Equal(16, player.PlayerCount);
    }

    [Fact]
    public void TwoEnemyGroups_TheLevelIsWonOnlyAfterTheSecond()
    {
        var (enemies, player) = Level(12);
        var first = Crowd("First", CharacterType.Enemy, 2, new Vector3(0, 0, 10), enemies.SceneObject);
        var second = Crowd("Second", CharacterType.Enemy, 3, new Vector3(0, 0, 26), enemies.SceneObject);
        int wins = 0;
        // A counter and not a flag, so the test can demand zero wins after the first group and one
        // after the second.
        LevelEvents.OnLevelWonAction += () => wins++;
        Runtime.AdvanceFrames(2);
        Assert.Equal(2, enemies.enemyGroupCount);

        player.MoveTo(new Vector3(0, 0, 9));
        Until(() => !first.SceneObject.ActiveSelf);
        Assert.Equal(1, enemies.enemyGroupCount);
        // 12 beat 2: ten are left, and four come as the reward.
        Assert.Equal(14, player.Spawner!.ActivePlayers.Count);
        // One second is longer than the 0.6 s between an emptied group and a win. A win wrongly
        // raised for the first group would have arrived by now.
        Runtime.AdvanceSeconds(1f);
        Assert.Equal((0, Progress.SceneLoaded), (wins, ProgressionEvents.currentProgress));

        player.MoveTo(new Vector3(0, 0, 24));
        double emptied = Until(() => second.Spawner!.ActivePlayers.Count == 0);
        double won = Until(() => wins == 1);
        Assert.InRange(won - emptied, 0.6 - Frame, 0.6 + 2 * Frame);
        Assert.Equal(Progress.Completed, ProgressionEvents.currentProgress);
        Assert.Equal(0, enemies.enemyGroupCount);
    }

    /// <summary>
    /// The mirror of a won fight: 6 - 3 leaves three enemies, and twice the beaten three brings
    /// them to 3 + 6 = 9. The failure is due 0.1 s after the emptying, while a win takes 0.6 s.
    /// </summary>
    [Fact]
    public void APlayerCrowdBeatenInAFight_FailsTheLevel_AndRewardsTheEnemy()
    {
        var (enemies, player) = Level(3);
        var enemy = Crowd("Enemy", CharacterType.Enemy, 6, new Vector3(0, 0, 12), enemies.SceneObject);
        int losses = 0;
        LevelEvents.OnLevelLoseAction += () => losses++;
        Runtime.AdvanceFrames(2);
        player.MoveTo(new Vector3(0, 0, 10));

        double emptied = Until(() => player.Spawner!.ActivePlayers.Count == 0);
        Assert.Equal(3, enemy.Spawner!.ActivePlayers.Count);
        double failed = Until(() => losses == 1);
        Assert.InRange(failed - emptied, 0.1 - Frame, 0.1 + 2 * Frame);
        Assert.Equal(Progress.Failed, ProgressionEvents.currentProgress);
        Assert.Contains("[ProgressionEvents] <color=#FFA500>Failed</color>", Journal.Logs());
        Runtime.AdvanceFrames(1);
        Assert.Equal(9, enemy.PlayerCount);
        Assert.Equal(["+6"], GainTexts(enemy));
        // The surviving group is still counted, because a group leaves the count by being beaten
        // and not by fighting.
        Assert.Equal(1, enemies.enemyGroupCount);
    }

    // Six against the last group of six: both are emptied by the same exchanges. The level is lost,
    // and the last group counted off afterwards does not win it too.
    [Fact]
    public void ATieWithTheLastGroup_FailsTheLevel_AndDoesNotWinItAfterwards()
    {
        var (enemies, player) = Level(6);
        var enemy = Crowd("Enemy", CharacterType.Enemy, 6, new Vector3(0, 0, 12), enemies.SceneObject);
        int wins = 0;
        LevelEvents.OnLevelWonAction += () => wins++;
        Runtime.AdvanceFrames(2);
        player.MoveTo(new Vector3(0, 0, 10));

        Until(() => player.Spawner!.ActivePlayers.Count == 0 && enemy.Spawner!.ActivePlayers.Count == 0);
        // Waiting for zero groups shows that the condition for a win was reached. The 1.5 s that
        // follow outlast the 0.6 s win delay, so zero wins means the earlier failure held.
        Until(() => enemies.enemyGroupCount == 0);
        Runtime.AdvanceSeconds(1.5f);
        Assert.Equal(Progress.Failed, ProgressionEvents.currentProgress);
        Assert.Equal(0, wins);
        Assert.DoesNotContain("[ProgressionEvents] <color=#00FFFF>Completed</color>", Journal.Logs());
    }

    [Fact]
    public void APlayerCrowdEmptiedWithoutAFight_FailsWithNoReward()
    {
        var (enemies, player) = Level(4);
        var enemy = Crowd("Enemy", CharacterType.Enemy, 2, new Vector3(0, 0, 20), enemies.SceneObject);
        Runtime.AdvanceFrames(2);
        // ToList takes a copy, because OnHit removes the fighter from Players while the loop is
        // running. The enemy stands 20 units away, so no fight begins.
        foreach (var c in player.Spawner!.Players.ToList()) c.OnHit(false);

        double emptied = Runtime.Time.Time;
        double failed = Until(() => ProgressionEvents.currentProgress == Progress.Failed);
        Assert.InRange(failed - emptied, 0.1 - Frame, 0.1 + 2 * Frame);
        Runtime.AdvanceSeconds(1f);
        // The enemy still has its two fighters: without a fight there is no count to reward.
        Assert.Equal(2, enemy.PlayerCount);
        Assert.False(player.SceneObject.ActiveSelf);
    }

    [Fact]
    public void TheRingsOfBothCrowds_SwitchBothToAttackInOnePhysicsStep()
    {
        var (enemies, player) = Level(5);
        var enemy = Crowd("Enemy", CharacterType.Enemy, 5, new Vector3(0, 0, 12), enemies.SceneObject);
        Runtime.AdvanceFrames(2);
        var mine = player.GetComponent<Combat>()!;
        var theirs = enemy.GetComponent<Combat>()!;
        player.MoveTo(new Vector3(0, 0, 11));

        // Waits for either side and then demands both. If one crowd switched a step later than the
        // other, the wait would end in between and the next check would fail.
        Until(() => mine.AttackMode || theirs.AttackMode);
        Assert.True(mine.AttackMode && theirs.AttackMode);
        Assert.Same(theirs, mine.EnemyCombat);
        Assert.Same(mine, theirs.EnemyCombat);
        Assert.Equal((5, 5), (mine.CountBeforeFight, theirs.CountBeforeFight));
    }
}
