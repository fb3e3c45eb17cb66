/*
 * Runs whole crowds through spawning, deaths, fights and moves, and checks that fighter numbers,
 * slots and places still agree afterwards. A test lays the ground, builds its crowds with the
 * inherited helper and advances at least one frame, because the fighters and the slot table are
 * read only after that. It then acts through AttackTo, MoveTo, a fighter's OnHit or the crowd's
 * CharacterEvents, and reads the result from Spawner.Players, Positions and PlayerCount. Checks
 * made with no frame in between show that the effect is immediate; those made after some seconds
 * allow for walking and tweens with a small tolerance.
 */
using System.Numerics;
using Characters;
using Characters.Battle;
using Events;
using Throng.Game.Tests.Support;

namespace Throng.Game.Tests.Crowd;

public sealed class CrowdHandlerTests : CrowdTest
{
    [Fact]
    public void ACrowdOfOne_StandsOnTheCentre_AndAnnouncesItsFirstSpawnOnce()
    {
        Ground();
        int announced = 0;
        // The listener has to be in place before the first frame runs, since the spawn announces
        // itself within that frame or soon after.
        LevelEvents.OnInitialSpawnCompleteAction += () => announced++;
        var crowd = Crowd("Crowd", CharacterType.Player, 1, new Vector3(2, 0, 3));
        Runtime.AdvanceFrames(1);

        var fighter = Assert.Single(crowd.Spawner!.Players);
        Assert.Equal(new Vector3(2, 0, 3), fighter.Placement.Position);
        Assert.True(fighter.Agent!.Enabled);
        // Thirty further frames give a second announcement, or a drift off the centre, time to
        // show.
        Runtime.AdvanceFrames(30);
        Assert.Equal(new Vector3(2, 0, 3), fighter.Placement.Position);
        Assert.Equal(1, announced);
        Assert.Equal(1, crowd.PlayerCount);
    }

    [Fact]
    public void AFirstSpawn_PutsFightersOnTheirSlotsAtOnce()
    {
        Ground();
        var crowd = Crowd("Crowd", CharacterType.Player, 7, new Vector3(0, 0, 2), spacing: 0.8f);
        Runtime.AdvanceFrames(1);
        var players = crowd.Spawner!.Players;
        for (int i = 0; i < 7; i++)
        {
            // List index, PositionIndex and slot number are one and the same here. The places are
            // compared exactly after a single frame, which fighters still walking to their slots
            // would fail.
            Assert.Equal(i, players[i].PositionIndex);
            Assert.Equal(crowd.Positions!.PositionAt(i), players[i].Placement.Position);
        }
    }

    [Fact]
    public void Deaths_LeaveEverySurvivorNumberedByItsPlaceInTheCrowd()
    {
        Ground();
        var crowd = Crowd("Crowd", CharacterType.Player, 7, new Vector3(0, 0, 2), spacing: 0.8f);
        Runtime.AdvanceFrames(1);
        var players = crowd.Spawner!.Players;
        players[1].OnHit(false);
        // The list shrinks as soon as a fighter is hit, so this index is read from the six left
        // after the first death. The survivors must then be numbered 0 to 4 without a gap.
        players[3].OnHit(false);
        Assert.Equal(5, players.Count);
        for (int i = 0; i < players.Count; i++) Assert.Equal(i, players[i].PositionIndex);
    }

    [Fact]
    public void AWonFight_RegroupsGrowsAndLeavesTheBattle()
    {
        Ground();
        var crowd = Crowd("Crowd", CharacterType.Player, 5, Vector3.Zero);
        var enemy = Crowd("Enemy", CharacterType.Enemy, 3, new Vector3(0, 0, 20));
        Runtime.AdvanceFrames(2);
        crowd.AttackTo(enemy.GetComponent<Combat>()!);
        Assert.True(crowd.InBattle);

        // Newcomers appear at the spawner's first child. Its place is noted before the win, so the
        // check below compares with where it was when they were made.
        var spawnPoint = crowd.Spawner!.SceneObject.GetChild(0).Placement.Position;
        // Raising the win by hand replaces playing the fight out. No frame runs before the checks
        // that follow, so 5 + 10 = 15 fighters and the end of the battle must come from this call
        // itself.
        crowd.GetComponent<CharacterEvents>()!.OnBattleWin(10);

        var players = crowd.Spawner.Players;
        Assert.Equal(15, players.Count);
        Assert.False(crowd.InBattle);
        for (int i = 5; i < 15; i++) Assert.Equal(spawnPoint, players[i].Placement.Position);
        // The tweens take 0.5 s; the newcomers then stay on their slots.
        Runtime.AdvanceSeconds(1.5f);
        Assert.Equal(15, crowd.PlayerCount);
        for (int i = 5; i < 15; i++)
            Assert.True(Vector3.Distance(crowd.Positions!.PositionAt(i), players[i].Placement.Position) < 0.3f, $"fighter {i} is not on its slot {crowd.Positions!.PositionAt(i)} but at {players[i].Placement.Position}");
    }

    [Fact]
    public void AWipedOutCrowd_DoesNotGrowBack()
    {
        Ground();
        var crowd = Crowd("Crowd", CharacterType.Player, 2, Vector3.Zero);
        Runtime.AdvanceFrames(1);
        // OnHit takes the fighter out of this same list, so the loop walks a copy; removing
        // entries while enumerating the list itself would break the loop.
        foreach (var c in crowd.Spawner!.Players.ToList()) c.OnHit(false);
        Runtime.AdvanceFrames(1);
        Assert.Equal(0, crowd.PlayerCount);

        // With nobody left, a win of 8 must add nothing: the count stays 0 instead of becoming 8.
        crowd.GetComponent<CharacterEvents>()!.OnBattleWin(8);
        Runtime.AdvanceFrames(1);
        Assert.Equal(0, crowd.PlayerCount);
        Assert.Empty(crowd.Spawner.Players);
    }

    [Fact]
    public void InBattle_MovesAreIgnored_AndOnlyTheFirstAttackHidesTheTapPoint()
    {
        Ground();
        var crowd = Crowd("Crowd", CharacterType.Player, 3, Vector3.Zero);
        var enemy = Crowd("Enemy", CharacterType.Enemy, 3, new Vector3(0, 0, 20));
        int hidden = 0;
        LevelEvents.OnHideTapPointAction += () => hidden++;
        Runtime.AdvanceFrames(1);
        var centre = crowd.Positions!.Placement.Position;
        var enemyCombat = enemy.GetComponent<Combat>()!;

        // The three orders come without a frame between them. The first starts the battle and
        // hides the tap point, the second finds the crowd already fighting and must not raise the
        // event again, and the move must leave the centre noted above unchanged.
        crowd.AttackTo(enemyCombat);
        crowd.AttackTo(enemyCombat);
        crowd.MoveTo(new Vector3(5, 0, 5));

        Assert.Equal(1, hidden);
        Assert.Equal(centre, crowd.Positions.Placement.Position);
        Assert.All(crowd.Spawner!.Players, c => Assert.True(c.InAttackMode));
    }

    [Fact]
    public void MoveTo_KeepsTheCrowdsOwnHeight_AndSendsEachFighterToItsSlot()
    {
        Ground();
        var crowd = Crowd("Crowd", CharacterType.Player, 4, new Vector3(0, 0, 0));
        Runtime.AdvanceFrames(1);

        // The target's height of 3 differs from the crowd's 0 on purpose: X and Z are taken over,
        // Y is not. The agents' destinations are checked before any frame runs, so MoveTo itself
        // must have set them.
        crowd.MoveTo(new Vector3(3, 3, 6));

        Assert.Equal(new Vector3(3, 0, 6), crowd.Positions!.Placement.Position);
        foreach (var c in crowd.Spawner!.Players) Assert.Equal(crowd.Positions.PositionAt(c.PositionIndex), c.Agent!.destination);
        Runtime.AdvanceSeconds(2f);
        foreach (var c in crowd.Spawner.Players)
            Assert.True(Vector3.Distance(crowd.Positions.PositionAt(c.PositionIndex), c.Placement.Position) < 0.2f);
    }

    // A table too small for the crowd gains rings; the slots it had stay where they were.
    [Theory]
    [InlineData(10, 0)]   // a first spawn larger than the table
    [InlineData(3, 40)]   // a win that takes the crowd past it
    [InlineData(1, 600)]  // a single survivor's large gain
    public void ACrowdLargerThanItsTable_PutsEveryFighterOnASlotOfItsOwn(int start, int gain)
    {
        Ground();
        var crowd = Crowd("Big", CharacterType.Player, start, Vector3.Zero, maxCap: 7);
        Runtime.AdvanceFrames(1);
        // The table's own points: a won fight may move the formation's centre, not the table.
        var before = crowd.Positions!.Slots.ToArray();
        // The totals are 10, 43 and 601. In the first case the spawn alone outgrows the table, so
        // there is no win to raise and the noted points already belong to the grown table.
        if (gain > 0) crowd.GetComponent<CharacterEvents>()!.OnBattleWin(gain);
        Runtime.AdvanceSeconds(1.5f);

        int total = start + gain;
        Assert.Equal(total, crowd.PlayerCount);
        Assert.True(crowd.Positions.SlotCount >= total);
        // Growth may only append: the points copied before the win must still be the first ones,
        // in the same order, or fighters already standing would lose their places.
        Assert.Equal(before, crowd.Positions.Slots[..before.Length].ToArray());
        var players = crowd.Spawner!.Players;
        // As many distinct indices as fighters means that no two share a slot.
        Assert.Equal(total, players.Select(c => c.PositionIndex).Distinct().Count());
        foreach (var c in players)
            Assert.True(Vector3.Distance(crowd.Positions.PositionAt(c.PositionIndex), c.Placement.Position) < 0.3f,
                $"fighter {c.PositionIndex} is at {c.Placement.Position}, not on its slot {crowd.Positions.PositionAt(c.PositionIndex)}");
        Assert.Empty(Journal.Logs("error"));
    }
}
