/*
 * Checks how a crowd's spawner fills up, counts, recycles and hands over its characters. A test
 * lays the ground, builds its crowds and advances one frame, after which the crowd's Spawner is
 * there to be read. The checks then compare several records of the same characters: the Players
 * list, the ActivePlayers view, the pool's counters and the children of the spawner's scene
 * object. These need not agree, since a character flagged dead drops out of the view at once but
 * stays listed until it is hit.
 */
using System.Numerics;
using Characters;
using Characters.Base;
using Characters.Handler;
using Throng.Game.Tests.Support;

namespace Throng.Game.Tests.Crowd;

public sealed class SpawnerTests : CrowdTest
{
    [Fact]
    public void AddCharacters_BringsTheLivingUpToTheTotal()
    {
        Ground();
        var crowd = Crowd("Crowd", CharacterType.Player, 3, new Vector3(0, 0, 2));
        Runtime.AdvanceFrames(1);
        var spawner = crowd.Spawner!;
        Assert.Equal(3, spawner.ActivePlayers.Count);

        // The argument is the total wanted and not the number to add: with three alive, 5 brings
        // two newcomers, so five children are expected and not eight.
        var view = spawner.AddCharacters(5);
        Assert.Equal(5, view.Count);
        Assert.Equal(5, spawner.SceneObject.ChildCount);
        Assert.Equal(5, spawner.Pool!.CountActive);
        // Newcomers stand on the spawner, last in the list and in child order.
        Assert.Equal(spawner.Placement.Position, spawner.Players[4].Placement.Position);
        Assert.Equal(spawner.Players, spawner.SceneObject.Children.Select(c => c.GetComponent<Character>()!));

        // The list is emptied by hand while five characters still stand under the spawner. Totals
        // 0, 4 and 5 must each give the five back, so a total at or below the number alive removes
        // nobody.
        foreach (int total in new[] { 0, 4, 5 })
        {
            spawner.Players.Clear();
            Assert.Equal(5, spawner.AddCharacters(total).Count);
            Assert.Equal(5, spawner.Players.Count);
        }
    }

    [Fact]
    public void ViewCounts_FollowEachDeathAndRevival_WithinAFrame()
    {
        Ground();
        var crowd = Crowd("Crowd", CharacterType.Player, 3, Vector3.Zero);
        Runtime.AdvanceFrames(1);
        var spawner = crowd.Spawner!;
        var (first, second) = (spawner.Players[0], spawner.Players[1]);
        Assert.Equal((3, first), (spawner.ActivePlayers.Count, spawner.ActivePlayers.First));

        // Just the flag is set here, with no hit and no frame advanced, and the view must still
        // drop to two and move First on to the next living entry.
        first.IsDead = true;
        Assert.Equal((2, second), (spawner.ActivePlayers.Count, spawner.ActivePlayers.First));
        foreach (var c in spawner.Players) c.IsDead = true;
        Assert.False(spawner.ActivePlayers.Any);
        Assert.Null(spawner.ActivePlayers.First);
        second.IsDead = false;
        Assert.Equal((1, second), (spawner.ActivePlayers.Count, spawner.ActivePlayers.First));
        // One character is alive at this point, yet this view holds three, so it does not leave
        // out the dead as ActivePlayers does.
        Assert.Equal(3, spawner.PatrolFinishedPlayers.Count);
    }

    [Fact]
    public void ADeadFighter_LeavesTheCrowd_AndIsReusedAtTheSpawner()
    {
        Ground();
        var crowd = Crowd("Crowd", CharacterType.Player, 3, Vector3.Zero);
        Runtime.AdvanceFrames(1);
        var spawner = crowd.Spawner!;
        var fighter = spawner.Players[1];
        // Moved away from the spawner so that the position check after reuse passes only if reuse
        // puts the fighter back.
        fighter.Placement.Position = new Vector3(5, 0, 5);

        fighter.IsDead = true;
        Assert.Equal(3, spawner.Players.Count);
        Assert.Equal(2, spawner.ActivePlayers.Count);
        Assert.DoesNotContain(fighter, spawner.ActivePlayers);

        // Hitting a fighter already flagged dead is what takes it off the list, switches it off
        // and hands it to the pool. It waits under a separate parent, so it no longer counts as a
        // child of the spawner.
        fighter.OnHit(false);
        Assert.DoesNotContain(fighter, spawner.Players);
        Assert.Equal(PlayerSpawner.DeadParentName, fighter.SceneObject.Parent!.Name);
        Assert.Same(crowd.SceneObject, fighter.SceneObject.Parent.Parent);
        Assert.False(fighter.SceneObject.ActiveSelf);
        Assert.Equal((2, 1), (spawner.Pool!.CountActive, spawner.Pool.CountInactive));

        // Two are alive and three are wanted, so one is needed and the pooled fighter serves.
        // CountAll staying at 3 shows that no fourth character was made.
        var again = spawner.AddCharacters(3);
        Assert.Contains(fighter, again);
        Assert.False(fighter.IsDead);
        Assert.True(fighter.SceneObject.ActiveSelf);
        Assert.Same(spawner.SceneObject, fighter.SceneObject.Parent);
        Assert.Equal(spawner.Placement.Position, fighter.Placement.Position);
        Assert.Equal(3, spawner.Pool.CountAll);
    }

    [Fact]
    public void ASecondHit_OnAFighterBackInItsPool_DoesNothing()
    {
        Ground();
        var crowd = Crowd("Crowd", CharacterType.Player, 2, Vector3.Zero);
        Runtime.AdvanceFrames(1);
        var spawner = crowd.Spawner!;
        var fighter = spawner.Players[0];
        int deaths = 0;
        crowd.GetComponent<global::Events.CharacterEvents>()!.OnCharacterDeathAction += () => deaths++;

        // The first hit kills and pools the fighter; the other two reach it in the pool, one with
        // each argument value. A repeated return would show as a second death, as counts other
        // than (1, 1) or as a logged error.
        fighter.OnHit(true);
        fighter.OnHit(true);
        fighter.OnHit(false);
        Runtime.AdvanceFrames(1);

        Assert.Equal(1, deaths);
        Assert.Equal((1, 1), (spawner.Pool!.CountActive, spawner.Pool.CountInactive));
        Assert.Empty(Journal.Logs("error"));
    }

    [Fact]
    public void SetPlayersToMove_ReachesDeadEntriesStillListed()
    {
        Ground();
        var crowd = Crowd("Crowd", CharacterType.Enemy, 3, Vector3.Zero);
        Runtime.AdvanceFrames(1);
        var players = crowd.Spawner!.Players;
        // Cleared beforehand so that a true value at the end can come only from SetPlayersToMove.
        foreach (var c in players) c.CanMoveToNextPoint = false;
        players[2].IsDead = true;
        crowd.Spawner.SetPlayersToMove();
        Assert.All(players, c => Assert.True(c.CanMoveToNextPoint));
    }

    [Fact]
    public void TransferPlayers_RenumbersAfterTheOtherCrowd_AndEmptiesThisOne()
    {
        Ground();
        var player = Crowd("Player", CharacterType.Player, 4, Vector3.Zero);
        var enemy = Crowd("Enemy", CharacterType.Enemy, 3, new Vector3(0, 0, 8));
        Runtime.AdvanceFrames(1);
        // A copy is taken because the transfer empties the enemy's own list, and the moved
        // characters are still needed for the checks.
        var moved = enemy.Spawner!.Players.ToList();

        enemy.Spawner.TransferPlayers(player);

        Assert.Empty(enemy.Spawner.Players);
        Assert.Equal(0, enemy.Spawner.SceneObject.ChildCount);
        Assert.Equal(7, player.Spawner!.Players.Count);
        // The four players already there hold 0 to 3, so the three arrivals continue with 4, 5 and
        // 6 in their old order.
        Assert.Equal([4, 5, 6], moved.Select(c => c.PositionIndex));
        Assert.All(moved, c => Assert.Equal("Player", c.Animation!.SceneObject.Tag));
        Assert.Equal(moved, player.Spawner.Players.Skip(4));
    }
}
