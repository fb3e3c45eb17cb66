using System.Numerics;
using Characters;
using Characters.Battle;
using Characters.Handler;
using Events;
using Throng.Engine.Core;
using Throng.Game.Tests.Support;

namespace Throng.Game.Tests.Battle;

/// <summary>Groups that walk into a fight already going on: every fight still ends, every reward goes to the crowd that won it.</summary>
public sealed class ThirdGroupTests : CrowdTest
{
    public enum Arrival { PlayerSide, EnemySide, TwoAtOnce }

    private PlayerHandler _player = null!;
    private PlayerHandler _a = null!, _b = null!, _c = null!;
    private readonly HashSet<string> _touchedWhileAStood = new();

    /// <summary>The player's crowd walks at A's 4; B's 3 wait beside the player's way or beside A, and C's 2 beside A.</summary>
    private void Level(int playerCount, Arrival arrival)
    {
        Ground(80f);
        SplashParent();
        var enemies = Enemies();
        _player = Crowd("Player", CharacterType.Player, playerCount, Vector3.Zero);
        _a = Crowd("A", CharacterType.Enemy, 4, new Vector3(0, 0, 12), enemies.SceneObject);
        _b = Crowd("B", CharacterType.Enemy, 3, arrival == Arrival.EnemySide ? new Vector3(-5.3f, 0, 12) : new Vector3(-7, 0, 5), enemies.SceneObject);
        _c = Crowd("C", CharacterType.Enemy, 2, new Vector3(5.3f, 0, 12), enemies.SceneObject);
        Runtime.AdvanceFrames(2);
    }

    private static Vector3 Where(PlayerHandler crowd) => crowd.Spawner!.ActivePlayers.First!.Placement.Position;

    private static Placement Ring(PlayerHandler crowd) => crowd.GetComponentInChildren<PlayerDetector>()!.Placement;

    // The fixture's rings are spheres of radius 1 scaled by the ring's size.
    private static bool RingsTouch(PlayerHandler x, PlayerHandler y) =>
        Vector3.Distance(Ring(x).Position, Ring(y).Position) < Ring(x).LocalScale.X + Ring(y).LocalScale.X;

    /// <summary>Once the player's crowd fights A, B (and C) walk up to the player's crowd or into A's.</summary>
    private void SendIn(Arrival arrival)
    {
        _player.MoveTo(new Vector3(0, 0, 10));
        Assert.True(Runtime.AdvanceUntil(() => _player.InBattle, 600));
        Vector3 playerSide = Where(_player) + new Vector3(-2.5f, 0, -1f), enemySide = Where(_a);
        if (arrival == Arrival.EnemySide) _b.MoveTo(enemySide);
        else _b.MoveTo(playerSide);
        if (arrival == Arrival.TwoAtOnce) _c.MoveTo(enemySide);
    }

    private void Step()
    {
        Runtime.AdvanceFrames(1);
        if (_a.PlayerCount == 0) return;
        foreach (var (name, x, y) in new[] { ("B-player", _b, _player), ("B-A", _b, _a), ("C-A", _c, _a) })
            if (RingsTouch(x, y)) _touchedWhileAStood.Add(name);
    }

    /// <summary>Plays on as a player would: while the crowd is free, it is sent at a group still standing.</summary>
    private void PlayOut(float seconds)
    {
        for (int frame = 0; frame < seconds * 60 && ProgressionEvents.currentProgress is not (Progress.Completed or Progress.Failed); frame++)
        {
            if (frame % 30 == 0 && !_player.InBattle && new[] { _a, _b, _c }.FirstOrDefault(g => g.PlayerCount > 0) is { } next) _player.MoveTo(Where(next));
            Step();
        }
        Runtime.AdvanceSeconds(1f);
    }

    [Theory]
    [InlineData(Arrival.PlayerSide, "B-player")]
    [InlineData(Arrival.EnemySide, "B-A")]
    [InlineData(Arrival.TwoAtOnce, "B-player C-A")]
    public void AGroupJoiningAFight_LeavesTheLevelWinnable_AndEachRewardWithThePlayer(Arrival arrival, string touches)
    {
        Level(12, arrival);
        SendIn(arrival);
        PlayOut(40f);

        Assert.Superset(touches.Split(' ').ToHashSet(), _touchedWhileAStood);
        Assert.Equal(Progress.Completed, ProgressionEvents.currentProgress);
        Assert.False(_player.InBattle);
        // One for one: 12 beat 4 + 3 + 2 with 3 left, and gain twice each group.
        Assert.Equal(21, _player.PlayerCount);
        Assert.Equal(["+4", "+6", "+8"], GainTexts(_player).Order());
        Assert.All(new[] { _a, _b, _c }, g => Assert.Empty(GainTexts(g)));
        // The crowd answers a tap again.
        _player.MoveTo(new Vector3(5, 0, 5));
        Assert.Equal(new Vector3(5, 0, 5), _player.Positions!.Placement.Position);
    }

    [Fact]
    public void APlayerCrowdBeatenByTwoGroups_LeavesNeitherFighting_AndRewardsOne()
    {
        Level(3, Arrival.PlayerSide);
        SendIn(Arrival.PlayerSide);
        for (int frame = 0; frame < 1200 && ProgressionEvents.currentProgress != Progress.Failed; frame++) Step();
        Runtime.AdvanceSeconds(1f);

        Assert.Contains("B-player", _touchedWhileAStood);
        Assert.Equal(Progress.Failed, ProgressionEvents.currentProgress);
        Assert.False(_a.InBattle || _b.InBattle);
        Assert.Single(GainTexts(_a).Concat(GainTexts(_b)));
        Assert.All(new[] { _a, _b }, g => Assert.All(g.Spawner!.Players, f => Assert.False(f.InAttackMode)));
    }
}
