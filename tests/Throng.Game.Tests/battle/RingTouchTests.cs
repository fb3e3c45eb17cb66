using System.Numerics;
using Characters;
using Characters.Battle;
using Characters.Handler;
using Utilities.Helpers;
using Throng.Game.Tests.Support;

namespace Throng.Game.Tests.Battle;

/// <summary>
/// Two crowds fight when their detection rings touch: each ring's radius is its size per ring times
/// the crowd's formation rings (1 for a lone fighter). The crowds stand just inside or just outside
/// that reach, so a ring sized any other way shows.
/// </summary>
public sealed class RingTouchTests : CrowdTest
{
    [Theory]
    [InlineData(1, 1, 1.25f, -0.3f)]
    [InlineData(1, 1, 1.25f, 0.3f)]
    [InlineData(3, 3, 1.25f, -0.3f)]
    [InlineData(3, 3, 1.25f, 0.3f)]
    [InlineData(12, 3, 2f, -0.3f)]
    [InlineData(12, 3, 2f, 0.3f)]
    [InlineData(30, 20, 0.8f, -0.3f)]
    [InlineData(30, 20, 0.8f, 0.3f)]
    public void Crowds_FightExactlyWhenTheirRingsReachEachOther(int players, int enemies, float sizePerRing, float gap)
    {
        float reach = Radius(players, sizePerRing) + Radius(enemies, sizePerRing);
        {
            Ground(120f);
            SplashParent();
            var group = Enemies();
            var player = Crowd("Player", CharacterType.Player, players, Vector3.Zero, extra: o => Sized(o, sizePerRing));
            var enemy = Crowd("Enemy", CharacterType.Enemy, enemies, new Vector3(0, 0, reach + gap), group.SceneObject, extra: o => Sized(o, sizePerRing));
            Runtime.AdvanceFrames(2);
            float apart = Vector3.Distance(Ring(player), Ring(enemy));
            Assert.True(MathF.Abs(apart - (reach + gap)) < 0.05f, $"the rings stand {apart} apart, not {reach + gap}");
            Runtime.AdvanceFrames(30);
            bool touch = gap < 0f;
            Assert.True(player.InBattle == touch && enemy.InBattle == touch,
                $"{players} v {enemies} at {sizePerRing} a ring, {gap:+0.0;-0.0} from the reach of {reach}: in battle {player.InBattle} / {enemy.InBattle}");
        }
    }

    private static float Radius(int count, float sizePerRing)
    {
        int rings = Formation.RingCount(count);
        return rings == 0 ? 1f : sizePerRing * rings;
    }

    private static void Sized(Throng.Engine.Core.SceneObject crowd, float sizePerRing) =>
        crowd.GetComponentInChildren<PlayerDetector>(includeInactive: true)!.sizePerRing = sizePerRing;

    private static Vector3 Ring(PlayerHandler crowd) => crowd.GetComponentInChildren<PlayerDetector>()!.Placement.Position;
}
