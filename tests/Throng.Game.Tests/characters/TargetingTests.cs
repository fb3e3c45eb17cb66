/*
 * Checks whom a fighter picks as its target in a fight and when it changes its mind. Crowds sets
 * up two opposing crowds that cannot detect each other, Stand fixes single fighters in place, and
 * SetAttackMode then starts the choice, which shows after the next frame. Player fighters take the
 * nearest living enemy, while enemies share the first living player in the list. The last test
 * covers orders given to fighters that are dancing or dead.
 */
using System.Numerics;
using Characters;
using Characters.Base;
using Characters.Battle;
using Characters.Handler;
using Throng.Game.Tests.Support;

namespace Throng.Game.Tests.Characters;

public sealed class TargetingTests : CrowdTest
{
    /// <summary>Two crowds whose rings never detect, with every fighter standing where the test puts it.</summary>
    private (PlayerHandler Player, PlayerHandler Enemy) Crowds(int players, int enemies)
    {
        Ground();
        var player = Crowd("Player", CharacterType.Player, players, new Vector3(0, 0, -10));
        var enemy = Crowd("Enemy", CharacterType.Enemy, enemies, new Vector3(0, 0, 10));
        Runtime.AdvanceFrames(1);
        foreach (var crowd in new[] { player, enemy })
            crowd.GetComponentInChildren<PlayerDetector>()!.Collider!.Enabled = false;
        return (player, enemy);
    }

    /// <summary>
    /// The agent is switched off first, so that it does not move the fighter away from the spot it
    /// is given.
    /// </summary>
    private static void Stand(Character c, Vector3 at)
    {
        c.Agent!.Enabled = false;
        c.Placement.Position = at;
    }

    [Fact]
    public void APlayerFighter_GoesForTheNearest_AndTheEarlierOfTwoAsNear()
    {
        var (player, enemy) = Crowds(1, 4);
        var p = player.Spawner!.Players[0];
        var e = enemy.Spawner!.Players;
        // Seen from the player at (0, 0, -10), the enemies are 15, 3, 3 and 2.5 away, in list
        // order.
        Stand(e[0], new Vector3(0, 0, 5));
        Stand(e[1], new Vector3(3, 0, -10));
        Stand(e[2], new Vector3(-3, 0, -10));
        Stand(e[3], new Vector3(0, 2.5f, -10));
        p.Placement.Position = new Vector3(0, 0, -10);

        p.SetAttackMode(true, enemy.Spawner);
        Runtime.AdvanceFrames(1);
        // Distances count height too: the one 2.5 up is nearest.
        Assert.Same(e[3], p.target);
        // The dead fighter leaves the live list, but it was last, so e[1] still means the same
        // one. It and e[2] are both 3 away, and the earlier wins.
        e[3].OnHit(false);
        Runtime.AdvanceFrames(1);
        Assert.Same(e[1], p.target);
        Assert.Equal(e[1].Placement.Position, p.Agent!.destination);
        Assert.Equal(p.settings!.FightSpeed, p.Agent.speed);
    }

    [Fact]
    public void EveryEnemy_GoesForTheFirstLivingPlayer_AndTheNextWhenItFalls()
    {
        var (player, enemy) = Crowds(3, 4);
        // A copy is needed here: the live list closes up when the first player falls, and
        // players[1] would then be a different fighter.
        var players = player.Spawner!.Players.ToList();
        foreach (var e in enemy.Spawner!.Players) e.SetAttackMode(true, player.Spawner);
        Runtime.AdvanceFrames(1);
        Assert.All(enemy.Spawner.Players, e => Assert.Same(players[0], e.target));

        players[0].OnHit(false);
        Runtime.AdvanceFrames(1);
        Assert.All(enemy.Spawner.Players, e => Assert.Same(players[1], e.target));
    }

    // Left heading for where its target used to stand, a fighter would wait there for ever, and
    // a fight whose last opponents stand apart would never end.
    [Theory]
    [InlineData(0.5f, 4f)]
    [InlineData(10f, -6f)]
    public void AWalkingTarget_IsFollowed_OnceItHasMovedAway(float movedTo, float expectedX)
    {
        var (player, enemy) = Crowds(1, 1);
        var p = player.Spawner!.Players[0];
        var e = enemy.Spawner!.Players[0];
        Stand(e, new Vector3(4, 0, 0));
        p.SetAttackMode(true, enemy.Spawner);
        Runtime.AdvanceFrames(1);
        Assert.Same(e, p.target);

        // The parameter picks the case: 0.5 is a small sidestep to (4, 0, 0.5), which leaves X at
        // 4, and 10 stands for the long move to (-6, 0, 3).
        e.Placement.Position = movedTo < 1f ? new Vector3(4, 0, movedTo) : new Vector3(-6, 0, 3);
        Runtime.AdvanceFrames(1);
        Assert.Same(e, p.target);
        Assert.Equal(expectedX, p.Agent!.destination.X, 3);
    }

    [Fact]
    public void OrdersAfterTheDance_OrToTheDead_AreIgnored()
    {
        var (player, _) = Crowds(2, 1);
        var (dancer, dead) = (player.Spawner!.Players[0], player.Spawner.Players[1]);
        dancer.Dance();
        Assert.Equal(new Vector3(0, 180, 0), dancer.Placement.LocalEulerAngles, new Vector3Comparer(1e-3f));
        dead.IsDead = true;
        // Destinations are noted after the dance and the death, so any difference later comes from
        // the two orders.
        var (a, b) = (dancer.Agent!.destination, dead.Agent!.destination);

        dancer.SetNavmeshPos(new Vector3(5, 0, 5));
        dead.SetNavmeshPos(new Vector3(5, 0, 5));
        Assert.Equal((a, b), (dancer.Agent.destination, dead.Agent.destination));
        Assert.True(dancer.Animation!.Animator!.IsTriggerSet("Dance"));
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= tolerance;

        /// <summary>
        /// Closeness within a tolerance is not transitive, so no finer hash could agree with
        /// Equals; one constant always does.
        /// </summary>
        public int GetHashCode(Vector3 obj) => 0;
    }
}
