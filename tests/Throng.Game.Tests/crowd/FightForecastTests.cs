/*
 * Checks which enemy rings warn the player during a walk, and how early, along with the distance
 * calculation on its own. Forecast fits the player's prototype with FightForecast and a RingEdge,
 * Group builds enemies that carry a RingEdge, and Edge fetches it from a finished crowd so that
 * its IsWarning can be watched frame by frame.
 */
using System.Numerics;
using Characters;
using Characters.Battle;
using Characters.Handler;
using Throng.Game.Tests.Support;

namespace Throng.Game.Tests.Crowd;

public sealed class FightForecastTests : CrowdTest
{
    private static void Forecast(Throng.Engine.Core.SceneObject proto)
    {
        proto.AddComponent<FightForecast>();
        proto.Find("Follower/Detector")!.AddComponent<RingEdge>();
    }

    private PlayerHandler Group(string name, Vector3 at) =>
        Crowd(name, CharacterType.Enemy, 3, at, extra: p => p.Find("Follower/Detector")!.AddComponent<RingEdge>());

    private static RingEdge Edge(PlayerHandler crowd) => crowd.GetComponentInChildren<RingEdge>()!;

    [Fact]
    public void AWalkThatRunsIntoAnotherGroupsRing_WarnsOfIt_HalfASecondOrMoreBeforeTheRingsTouch()
    {
        Ground();
        var player = Crowd("Player", CharacterType.Player, 10, Vector3.Zero, extra: Forecast);
        // The walk runs straight along Z from 0 to 22. This group stands half a unit off that line
        // at Z 9, while the one aside is 14 units off at the same Z.
        var inTheWay = Group("InTheWay", new Vector3(0.5f, 0, 9));
        var aimed = Group("Aimed", new Vector3(0, 0, 22));
        var aside = Group("Aside", new Vector3(14, 0, 9));
        Runtime.AdvanceFrames(3);

        player.MoveTo(aimed.Placement.Position);
        double tapped = Runtime.Time.Time, warned = -1;
        bool aimedWarned = false, asideWarned = false;
        // The loop ends when the fight begins or after 600 frames. Only the first warning's time
        // is kept, and the other two flags latch, so a warning lasting a single frame still
        // counts.
        for (int i = 0; i < 600 && !player.InBattle; i++)
        {
            Runtime.AdvanceFrames(1);
            if (warned < 0 && Edge(inTheWay).IsWarning) warned = Runtime.Time.Time;
            aimedWarned |= Edge(aimed).IsWarning;
            asideWarned |= Edge(aside).IsWarning;
        }

        Assert.True(player.InBattle, "the walk never reached the ring in the way");
        // This has to come before the lead time is worked out: the unset value of -1 would
        // otherwise add a second to it and could pass as an early warning.
        Assert.True(warned >= 0, "no warning before the fight");
        Assert.True(Runtime.Time.Time - warned >= 0.5, $"warned {Runtime.Time.Time - warned:0.00} s before the rings touched ({warned - tapped:0.00} s after the tap)");
        Assert.False(aimedWarned, "the group walked to is no surprise");
        Assert.False(asideWarned, "a group beside the walk was warned of");
    }

    /// <summary>
    /// The walk goes from (0, 0) to (10, 0). The last two points lie on its extended line, where a
    /// distance to the endless line would be 0; held to the ends, it is 3 for both.
    /// </summary>
    [Theory]
    [InlineData(5f, 4f, 4f)]   // beside the middle
    [InlineData(-3f, 0f, 3f)]  // before the start: the nearest point is the start
    [InlineData(13f, 0f, 3f)]  // past the end
    public void TheDistanceToAWalk_IsToItsNearestPoint(float x, float y, float expected) =>
        Assert.Equal(expected, FightForecast.DistanceToSegment(new Vector2(x, y), Vector2.Zero, new Vector2(10, 0)), 3);
}
