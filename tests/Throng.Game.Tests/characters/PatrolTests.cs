/*
 * Checks how a crowd with a PatrolMovement child walks its points: their order, what holds or
 * stops the walk, and what becomes of the drawn route when the group is beaten. Most tests build
 * the crowd with Patrolling and then watch its formation centre, not its fighters. The centre is
 * set right on a point when the crowd is sent there and the fighters walk after it, so exact
 * comparisons with a point work.
 */
using System.Numerics;
using Characters;
using Characters.AI;
using Characters.Battle;
using Characters.Handler;
using Events;
using Throng.Engine.Core;
using Throng.Game.Tests.Support;
using UI;

namespace Throng.Game.Tests.Characters;

public sealed class PatrolTests : CrowdTest
{
    /// <summary>
    /// None of the points is the origin, where the crowd starts, so a centre standing on one proves
    /// that the patrol has moved it.
    /// </summary>
    private static readonly Vector3[] Triangle = [new(0, 0, 6), new(6, 0, 6), new(6, 0, 0)];

    private PlayerHandler Patrolling(PatrolType type, Vector3[] points, int fighters = 3)
    {
        Ground();
        // The points are added as children, in array order, while the crowd is being built; the
        // first frame runs only afterwards, with the whole route in place.
        var crowd = Crowd("Enemy", CharacterType.Enemy, fighters, Vector3.Zero, extra: proto =>
        {
            var patrol = Child(proto, "Patrol");
            patrol.AddComponent<PatrolMovement>().patrolType = type;
            foreach (var p in points) Child(patrol, PatrolMovement.PointName).Placement.Position = p;
        });
        Runtime.AdvanceFrames(1);
        // Without its collider the ring touches no other crowd, so no fight starts by contact and
        // disturbs the patrol.
        crowd.GetComponentInChildren<PlayerDetector>()!.Collider!.Enabled = false;
        return crowd;
    }

    /// <summary>The patrol points the crowd's formation centre stands on, in the order it went there.</summary>
    private List<int> Visits(PlayerHandler crowd, Vector3[] points, float seconds)
    {
        var visits = new List<int>();
        var centre = crowd.Positions!.Placement;
        for (int f = 0; f < seconds * 60; f++)
        {
            Runtime.AdvanceFrames(1);
            int at = Array.FindIndex(points, p => Vector3.Distance(p, centre.Position) < 1e-3f);
            // A point held for many frames is noted once, but noted again when the crowd returns
            // from another one, so a loop reads 0, 1, 2, 0.
            if (at >= 0 && (visits.Count == 0 || visits[^1] != at)) visits.Add(at);
        }
        return visits;
    }

    /// <summary>
    /// Loop goes from the last point straight to the first, while BackForth turns at either end
    /// without visiting the end point twice.
    /// </summary>
    [Theory]
    [InlineData(PatrolType.Loop, new[] { 0, 1, 2, 0, 1, 2, 0 })]
    [InlineData(PatrolType.BackForth, new[] { 0, 1, 2, 1, 0, 1, 2 })]
    public void TheCrowd_WalksItsPointsInOrder(PatrolType type, int[] expected)
    {
        var crowd = Patrolling(type, Triangle);
        var visits = Visits(crowd, Triangle, 12f);
        // Checked before the comparison so that a patrol that is too slow fails with the points it
        // did reach.
        Assert.True(visits.Count >= expected.Length, $"visited only {string.Join(", ", visits)}");
        Assert.Equal(expected, visits.Take(expected.Length));
    }

    [Fact]
    public void NoPatrol_BeforeTheLevelStarts_WhenThereIsAScreenManager()
    {
        // The screen manager's presence is what makes the patrol wait for Progress.Started; the
        // tests without one see the crowd set off at once.
        new SceneObject("UI").AddComponent<UIManager>();
        var crowd = Patrolling(PatrolType.Loop, Triangle);
        var start = crowd.Positions!.Placement.Position;
        Runtime.AdvanceSeconds(2f);
        Assert.Equal(start, crowd.Positions.Placement.Position);
        ProgressionEvents.SetProgress(Progress.Started);
        Runtime.AdvanceFrames(2);
        Assert.Equal(Triangle[0], crowd.Positions.Placement.Position);
    }

    [Fact]
    public void OnePoint_BackForth_DoesNotPatrol()
    {
        // Going back and forth takes two points, so with a single one the centre stays at its
        // start, whereas a loop of one point still goes there.
        var crowd = Patrolling(PatrolType.BackForth, [new Vector3(4, 0, 4)]);
        var start = crowd.Positions!.Placement.Position;
        Runtime.AdvanceSeconds(2f);
        Assert.Equal(start, crowd.Positions.Placement.Position);
    }

    [Fact]
    public void OnePoint_Loop_GoesThereAndStays()
    {
        var point = new Vector3(4, 0, 4);
        var crowd = Patrolling(PatrolType.Loop, [point]);
        Runtime.AdvanceSeconds(3f);
        Assert.Equal(point, crowd.Positions!.Placement.Position);
        // The centre alone would not show that the crowd arrived, so each fighter must also stand
        // within 0.2 of its own slot.
        Assert.All(crowd.Spawner!.Players, c => Assert.True(Vector3.Distance(crowd.Positions.PositionAt(c.PositionIndex), c.Placement.Position) < 0.2f));
    }

    [Fact]
    public void AFighterThatCannotReachItsSlot_HoldsTheWholeCrowd()
    {
        // The first point lies on the ground's edge: the outer slots are off the surface, so their paths are partial.
        var points = new[] { new Vector3(29.7f, 0, 0), new Vector3(0, 0, 8) };
        var crowd = Patrolling(PatrolType.Loop, points, fighters: 7);
        var visits = Visits(crowd, points, 6f);
        // Only index 0 is noted: the step to the second point waits for every fighter, including
        // those that can never finish their path.
        Assert.Equal([0], visits);
    }

    [Fact]
    public void AFight_StopsThePatrol()
    {
        var crowd = Patrolling(PatrolType.Loop, Triangle);
        // Waits for the first point, so the patrol is known to be running before the fight
        // interrupts it.
        Assert.True(Runtime.AdvanceUntil(() => crowd.Positions!.Placement.Position == Triangle[0], 120));
        var foe = Crowd("Player", CharacterType.Player, 1, new Vector3(-25, 0, -25));
        Runtime.AdvanceFrames(1);
        // The fight is started directly, since the ring's collider is off. Four seconds later the
        // centre must still be on the first point.
        crowd.AttackTo(foe.GetComponent<Combat>()!);
        Runtime.AdvanceSeconds(4f);
        Assert.Equal(Triangle[0], crowd.Positions!.Placement.Position);
    }

    [Fact]
    public void TheStepGate_ComparesTheNumbers_WithDeadEntriesCounted()
    {
        var crowd = Patrolling(PatrolType.Loop, Triangle);
        var players = crowd.Spawner!.Players;
        // The fighters stand still with their steps finished (as they start); only the gate acts.
        foreach (var c in players)
        {
            // Disabled fighters do not update their own flags, so a change to CanMoveToNextPoint
            // can only come from the patrol.
            c.Enabled = false;
            c.CanMoveToNextPoint = false;
        }
        Runtime.AdvanceFrames(1);
        // Three finished steps match three living fighters, so the gate opens and sets the flag on
        // all of them.
        Assert.All(players, c => Assert.True(c.CanMoveToNextPoint));

        foreach (var c in players) c.CanMoveToNextPoint = false;
        players[2].IsDead = true;   // two living, three finished
        Runtime.AdvanceFrames(1);
        // Now three finished steps stand against two living fighters. The numbers differ, so the
        // gate stays shut and the flags stay false.
        Assert.All(players, c => Assert.False(c.CanMoveToNextPoint));
    }

    [Fact]
    public void TheRouteLine_GoesWithTheGroupsRing_WhenTheGroupIsBeaten()
    {
        Ground();
        SplashParent();
        // The line is an object of its own, not a child of the crowd, so it does not vanish just
        // because the crowd is switched off.
        var route = new SceneObject("PatrolLine").AddComponent<Throng.Engine.Rendering.LineRenderer>();
        route.points = [new Vector3(-4, 0.05f, 12), new Vector3(4, 0.05f, 12)];
        route.material = new Throng.Engine.Rendering.Material { color = new Throng.Engine.Core.Color(0.9f, 0.3f, 0.2f, 0.6f) };
        var enemies = Enemies();
        var player = Crowd("Player", CharacterType.Player, 8, Vector3.Zero);
        var enemy = Crowd("Enemy", CharacterType.Enemy, 2, new Vector3(-4, 0, 12), enemies.SceneObject, extra: proto =>
        {
            var patrol = Child(proto, "Patrol");
            patrol.AddComponent<PatrolMovement>().line = route;
            // Local to a crowd at x = -4, the offsets 0 and 8 put the points at x = -4 and 4, the
            // two ends of the drawn line.
            Child(patrol, PatrolMovement.PointName).Placement.LocalPosition = Vector3.Zero;
            Child(patrol, PatrolMovement.PointName).Placement.LocalPosition = new Vector3(8, 0, 0);
        });
        var ring = enemy.GetComponentInChildren<PlayerDetector>()!;
        Runtime.AdvanceFrames(2);
        Assert.True(route.SceneObject.ActiveInHierarchy);

        player.MoveTo(new Vector3(-4, 0, 11));
        Assert.True(Runtime.AdvanceUntil(() => enemy.GetComponent<Combat>()!.HasLost, 600));
        // The line starts at alpha 0.6, so half the ring's duration should leave it near 0.3,
        // inside the range checked below.
        Runtime.AdvanceSeconds(ring.duration / 2);
        // Half way through the ring's fade the line is half faded too.
        Assert.InRange(route.Color.A, 0.2f, 0.4f);
        Assert.True(Runtime.AdvanceUntil(() => !enemy.SceneObject.ActiveSelf, 120));
        Assert.False(route.SceneObject.ActiveInHierarchy);
    }
}
