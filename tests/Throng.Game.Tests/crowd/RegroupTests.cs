using System.Numerics;
using Characters;
using Characters.Handler;
using Throng.Game.Tests.Support;

namespace Throng.Game.Tests.Crowd;

/// <summary>After a won fight the crowd closes up: survivors and newcomers fill the formation from its centre out.</summary>
public sealed class RegroupTests : CrowdTest
{
    [Theory]
    [InlineData(10, 4)]
    [InlineData(20, 9)]
    [InlineData(30, 6)]
    public void AfterAWonFight_EveryFighterStandsOnItsSlot_AndTheSlotsAreTheFirstOnes(int mine, int theirs)
    {
        Ground(80f);
        SplashParent();
        var enemies = Enemies();
        var player = Crowd("Player", CharacterType.Player, mine, Vector3.Zero);
        var enemy = Crowd("Enemy", CharacterType.Enemy, theirs, new Vector3(0, 0, 14), enemies.SceneObject);
        // A second group keeps the level going, so the crowd does not stop to dance.
        Crowd("Far", CharacterType.Enemy, 2, new Vector3(30, 0, -30), enemies.SceneObject);
        Runtime.AdvanceFrames(2);
        player.MoveTo(new Vector3(0, 0, 12));
        Assert.True(Runtime.AdvanceUntil(() => player.InBattle, 600));
        Assert.True(Runtime.AdvanceUntil(() => !player.InBattle, 600));
        Runtime.AdvanceSeconds(3f);

        var fighters = Alive(player);
        Assert.Equal(mine + theirs, fighters.Count);
        Assert.Equal(Enumerable.Range(0, fighters.Count), fighters.Select(c => c.PositionIndex).Order());
        var slots = player.Positions!;
        Assert.All(fighters, c => Assert.True(Vector3.Distance(slots.PositionAt(c.PositionIndex), c.Placement.Position) < 0.2f,
            $"fighter on slot {c.PositionIndex} stands {Vector3.Distance(slots.PositionAt(c.PositionIndex), c.Placement.Position):F2} from it"));
    }
}
