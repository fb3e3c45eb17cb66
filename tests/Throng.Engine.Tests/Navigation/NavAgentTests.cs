/*
 * Drives `NavAgent` through whole simulated walks and checks where it ends up and what it reports
 * on the way. The tests build a level with `NavFixture`, add agents and advance the runtime frame
 * by frame, since a requested path is worked out and walked only as frames pass. `NavFixture`
 * sizes and positions set the expected numbers: the walkable surface ends one agent radius inside
 * the ground's edge and outside a wall. `WalledLevel` and `Arrived` serve the single-agent tests,
 * while the later tests put crowds on open ground, where agents push one another apart.
 */
using System.Numerics;
using Throng.Engine.Core;
using Throng.Engine.Navigation;

namespace Throng.Engine.Tests.Navigation;

public sealed class NavAgentTests
{
    /// <summary>
    /// The wall runs past the ground's edge at z = -5, so the only way across is the gap between
    /// its end at z = 3 and the edge at z = 5. With an agent radius of 0.5 the centre of a walker
    /// has z 3.5 to 4.5 left there.
    /// </summary>
    private static Runtime WalledLevel()
    {
        var rt = NavFixture.NewRuntime(0.5f);
        NavFixture.TwoBlocks();
        NavFixture.Wall(new Vector3(5, 0, -1.5f), 1, 9); // x 4.5..5.5, z -6..3
        return rt;
    }

    /// <summary>
    /// The distance alone can't tell arrival, because an agent without a path also reports a
    /// remaining distance of 0; hence the checks for a finished, complete path. The velocity must
    /// be exactly zero, so an agent still braking inside its stopping distance doesn't count.
    /// </summary>
    private static bool Arrived(NavAgent a) =>
        !a.PathPending && a.PathStatus == NavPathStatus.Complete && a.HasPath && a.RemainingDistance <= a.stoppingDistance && a.Velocity == Vector3.Zero;

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    public void Agent_WalksRoundTheWall_AndStopsWithinTheStoppingDistance(float stoppingDistance)
    {
        var rt = WalledLevel();
        var agent = NavFixture.Agent(new Vector3(0, 0, -3), speed: 4f, stoppingDistance: stoppingDistance);
        rt.AdvanceFrames(1);
        var end = new Vector3(10, 0, -3);
        Assert.True(agent.SetDestination(end));
        float closestToWall = float.MaxValue;
        bool arrived = rt.AdvanceUntil(() =>
        {
            // Sampled while the walk goes on, because a cut corner would not show in the final
            // position. The wall is the rectangle x 4.5 to 5.5 up to z = 3: beside it only the gap
            // in x counts, beyond its end the distance to the nearest point of that end. At (4, 0,
            // 0) the result is 0.5.
            var p = agent.Placement.Position;
            float dx = MathF.Max(0, MathF.Abs(p.X - 5) - 0.5f), dz = MathF.Max(0, p.Z - 3);
            closestToWall = MathF.Min(closestToWall, p.Z < 3 ? dx : MathF.Sqrt(dx * dx + dz * dz));
            return Arrived(agent);
        }, maxFrames: 600);
        Assert.True(arrived, $"at {agent.Placement.Position}, remaining {agent.RemainingDistance}");
        Assert.True(agent.RemainingDistance <= stoppingDistance);
        Assert.True(agent.RemainingDistance >= stoppingDistance - 0.01f, "stops at the stopping distance, not before");
        Assert.InRange(NavFixture.Flat(agent.Placement.Position, end), stoppingDistance - 0.01f, stoppingDistance + 0.01f);
        // The planned clearance is the agent radius of 0.5 set on the world, not the agent's own
        // radius of 0.3; 0.01 is left for rounding.
        Assert.True(closestToWall >= 0.49f, $"came within {closestToWall} of the wall");
        // 17.3 m at 4 m/s plus speeding up and braking: about 4.5 s.
        Assert.InRange(rt.Time.FrameCount, 250, 330);
        // Corners already passed are dropped, so on the last leg only the agent's position and the
        // destination remain.
        Assert.Equal(2, agent.CornerCount);
        // The last leg goes from about (6, 3.5) to (10, -3) in x and z, a direction whose z part
        // is about -0.85.
        Assert.True(agent.Placement.Forward.Z < -0.5f, "faces its last leg, toward -z");
    }

    [Fact]
    public void PathPending_LastsForTheFrameTheDestinationIsSetIn()
    {
        var rt = WalledLevel();
        var agent = NavFixture.Agent(new Vector3(0, 0, 0));
        rt.AdvanceFrames(1);
        Assert.False(agent.PathPending);
        Assert.False(agent.HasPath);
        // Setting the property only files a request. The flag goes up at once, but there is no
        // path to read until the next frame has worked it out.
        agent.destination = new Vector3(10, 0, 0);
        Assert.True(agent.PathPending);
        rt.AdvanceFrames(1);
        Assert.False(agent.PathPending);
        Assert.True(agent.HasPath);
        Assert.Equal(NavPathStatus.Complete, agent.PathStatus);
        // The straight line at z = 0 is blocked by the wall, so at least one corner must lie
        // between the start and the end.
        Assert.True(agent.CornerCount >= 3);
        Assert.Equal(agent.Placement.Position, agent.Corners[0]);
        Assert.Equal(new Vector3(10, 0, 0), agent.Corners[^1]);
    }

    [Fact]
    public void BurstOfDestinations_IsWorkedOutOverFrames_OldestFirst()
    {
        var rt = WalledLevel();
        // Five requests against two paths a frame force a queue, which makes the order of the
        // answers visible.
        NavigationWorld.Of(rt).PathsPerFrame = 2;
        var agents = new NavAgent[5];
        for (int i = 0; i < agents.Length; i++) agents[i] = NavFixture.Agent(new Vector3(0, 0, i * 0.8f - 2f));
        rt.AdvanceFrames(1);
        var gone = agents[1];
        for (int i = 0; i < agents.Length; i++) agents[i].destination = new Vector3(10, 0, 0);
        // Disabled after its request is filed, so the queue holds an entry for an agent that no
        // longer wants a path.
        gone.Enabled = false;

        rt.AdvanceFrames(1);
        // Agents 0 and 2 get the two paths of this frame. Agent 1 is not pending because it was
        // disabled, and it must not use up a place: if it did, agent 2 would still be waiting
        // here.
        Assert.Equal([false, false, false, true, true], agents.Select(a => a.PathPending));
        rt.AdvanceFrames(1);
        Assert.Equal([false, false, false, false, false], agents.Select(a => a.PathPending));
        Assert.All(agents.Where(a => a != gone), a => Assert.Equal(NavPathStatus.Complete, a.PathStatus));
    }

    [Fact]
    public void DisabledAgent_DoesNotMoveAndKeepsNoPath()
    {
        var rt = WalledLevel();
        var agent = NavFixture.Agent(new Vector3(0, 0, 0));
        var start = agent.Placement.Position;
        agent.Enabled = false;
        // A disabled agent refuses the request outright, so nothing is left over that could start
        // it walking when it is enabled again.
        Assert.False(agent.SetDestination(new Vector3(2, 0, 0)));
        rt.AdvanceFrames(30);
        Assert.Equal(start, agent.Placement.Position);
        Assert.False(agent.HasPath);

        agent.Enabled = true;
        agent.SetDestination(new Vector3(-4, 0, 0));
        // At 4 m/s, 40 frames of 1/60 s cover at most 2.7 m of the 4 m, so the agent is still
        // under way when it is disabled below.
        rt.AdvanceFrames(40);
        var midway = agent.Placement.Position;
        Assert.True(midway.X < -0.5f);
        agent.Enabled = false;
        // The path goes at the moment of disabling, with no frame in between, and the remaining
        // distance drops to 0 with it.
        Assert.False(agent.HasPath);
        Assert.Equal(0f, agent.RemainingDistance);
        rt.AdvanceFrames(30);
        Assert.Equal(midway, agent.Placement.Position);
    }

    [Fact]
    public void EndOffTheSurface_AgentStopsAtTheEdgeWithAPartialPath()
    {
        var rt = WalledLevel();
        var agent = NavFixture.Agent(new Vector3(10, 0, 0), speed: 6f);
        rt.AdvanceFrames(1);
        // The ground ends at x = 15 and the walkable surface 0.5 before that, so the nearest
        // reachable point is x = 14.5.
        agent.SetDestination(new Vector3(30, 0, 0));
        rt.AdvanceFrames(1);
        Assert.Equal(NavPathStatus.Partial, agent.PathStatus);
        // The walk of 4.5 m at 6 m/s takes under a second, so three seconds leave ample time to
        // come to rest.
        rt.AdvanceSeconds(3);
        var p = agent.Placement.Position;
        Assert.True(MathF.Abs(p.X - 14.5f) < 0.01f, $"{p}");
        // The remaining distance is measured to the end of the partial path, not to the requested
        // point, which is still 15.5 m away.
        Assert.True(agent.RemainingDistance < 0.01f);
        Assert.True(NavigationWorld.Of(rt).Surface.Contains(p));
    }

    [Fact]
    public void WallAppearingInTheWay_MakesTheWalkerGoRoundIt()
    {
        var rt = NavFixture.NewRuntime(0.5f);
        NavFixture.TwoBlocks();
        var agent = NavFixture.Agent(new Vector3(-3, 0, -3));
        rt.AdvanceFrames(1);
        agent.SetDestination(new Vector3(12, 0, -3));
        // Ten frames take the agent at most 0.7 m from x = -3, so it is walking but still well
        // short of where the wall will stand.
        rt.AdvanceFrames(10);
        Assert.Equal(2, agent.CornerCount);
        NavFixture.Wall(new Vector3(5, 0, -1.5f), 1, 9);
        // One frame is enough for the surface to change and the path to be planned again, without
        // a new call to `SetDestination`.
        rt.AdvanceFrames(1);
        Assert.False(agent.PathPending);
        Assert.True(agent.CornerCount > 2, "re-planned round the new wall");
        bool arrived = rt.AdvanceUntil(() =>
        {
            var p = agent.Placement.Position;
            // The forbidden band is the wall widened by 0.1. A planned path keeps 0.5 away, so
            // this leaves room for small deviations but none for a shortcut. A failure here throws
            // out of the wait and ends the test at the frame where it happens.
            Assert.False(p.X > 4.4f && p.X < 5.6f && p.Z < 3.4f, $"walked into the wall at {p}");
            return Arrived(agent);
        }, maxFrames: 900);
        Assert.True(arrived);
    }

    [Fact]
    public void AgentFarOffTheSurface_GetsAnInvalidPathAndStays()
    {
        var rt = WalledLevel();
        var agent = NavFixture.Agent(new Vector3(40, 0, 0));
        rt.AdvanceFrames(1);
        // True means only that the request was accepted. That no path can start 25 m from the
        // surface shows later, in the path status.
        Assert.True(agent.SetDestination(new Vector3(0, 0, 0)));
        rt.AdvanceFrames(30);
        Assert.False(agent.PathPending);
        Assert.Equal(NavPathStatus.Invalid, agent.PathStatus);
        Assert.False(agent.HasPath);
        // Exact equality: the agent is neither moved toward the surface nor pulled onto it.
        Assert.Equal(new Vector3(40, 0, 0), agent.Placement.Position);
    }

    [Fact]
    public void Warp_PutsTheAgentOnTheSurfaceWithoutAPath()
    {
        var rt = WalledLevel();
        var agent = NavFixture.Agent(new Vector3(0, 0, 0));
        rt.AdvanceFrames(1);
        agent.SetDestination(new Vector3(-4, 0, 0));
        // Lets the agent pick up speed first, so the warp has both a path and a velocity to
        // discard.
        rt.AdvanceFrames(5);
        Assert.True(agent.Warp(new Vector3(15.2f, 2, 1)));
        Assert.False(agent.HasPath);
        var warped = agent.Placement.Position;
        // The target lies 0.7 m outside the walkable edge and 2 m above it; the agent lands on the
        // nearest surface point, (14.5, 0, 1).
        Assert.True(NavFixture.Flat(warped, new Vector3(14.5f, 0, 1)) < 0.01f && warped.Y == 0, $"{warped}");
        rt.AdvanceFrames(10);
        Assert.Equal(warped, agent.Placement.Position);
        Assert.False(agent.Warp(new Vector3(40, 0, 0)));
    }

    [Fact]
    public void AgentMovedByOthers_StartsItsNextPathFromWhereItWasPut()
    {
        var rt = WalledLevel();
        var agent = NavFixture.Agent(new Vector3(0, 0, 0));
        rt.AdvanceFrames(1);
        // Puts the agent on the far side of the wall behind its back. A path planned from the old
        // position would go round the wall and have more than two corners.
        agent.Placement.Position = new Vector3(12, 0, 2);
        agent.SetDestination(new Vector3(12, 0, -2));
        rt.AdvanceFrames(1);
        Assert.Equal(2, agent.CornerCount);
        // The tolerance covers a first step in the same frame, at most 4 / 60 = 0.07 m.
        Assert.Equal(4f, agent.RemainingDistance, 0.1f);
    }

    // What an agent reports and obeys mid-walk: its corners start where it stands, the distance left
    // is the rest of those corners, and settings or a reset take effect from the next frame.
    [Fact]
    public void WalkingAgent_ReportsWhereItIs_AndObeysChangesMidWalk()
    {
        var rt = WalledLevel();
        var agent = NavFixture.Agent(new Vector3(0, 0, -3), speed: 4f);
        rt.AdvanceFrames(1);
        agent.SetDestination(new Vector3(10, 0, -3));
        // At most 2.7 m of a first leg of about 7.6 m, so corners are still ahead and the sum
        // below spans several legs.
        rt.AdvanceFrames(40);
        var corners = agent.Corners;
        Assert.Equal(agent.Placement.Position, corners[0]);
        float rest = 0;
        for (int k = 1; k < corners.Length; k++) rest += NavFixture.Flat(corners[k - 1], corners[k]);
        Assert.Equal(rest, agent.RemainingDistance, 0.001f);

        agent.speed = 1f;
        rt.AdvanceFrames(1);
        var before = agent.Placement.Position;
        rt.AdvanceFrames(6);
        // Six frames of 1/60 s at 1 m/s make 0.1 m. The frame before the measurement is the one in
        // which the new speed takes hold.
        Assert.InRange(NavFixture.Flat(before, agent.Placement.Position), 0.09f, 0.11f);

        agent.IsStopped = true;
        rt.AdvanceFrames(1);
        before = agent.Placement.Position;
        rt.AdvanceFrames(5);
        Assert.Equal(before, agent.Placement.Position);
        Assert.Equal(Vector3.Zero, agent.Velocity);

        // The stop is lifted first, so that standing still afterwards can only come from the
        // missing path.
        agent.IsStopped = false;
        agent.ResetPath();
        Assert.False(agent.HasPath);
        Assert.Equal(0f, agent.RemainingDistance);
        rt.AdvanceFrames(5);
        Assert.Equal(before, agent.Placement.Position);
        Assert.Equal(0, agent.CornerCount);
    }

    [Fact]
    public void Crowd_SentToCloseHexSlots_SpreadsOnItsOwnSlots()
    {
        const float spacing = 0.7f;
        var rt = NavFixture.NewRuntime(0.3f);
        NavFixture.Ground(new Vector3(0, 0, 0), 30, 30);
        // Slots are 0.7 apart and agents 0.6 wide, so all fit without touching and separation has
        // no reason to hold anyone off its slot.
        var slots = HexSlots(new Vector3(6, 0, 4), 50, spacing);
        var agents = new List<NavAgent>();
        for (int i = 0; i < 50; i++)
            agents.Add(NavFixture.Agent(new Vector3(-8 + (i % 7) * 0.8f, 0, -6 + (i / 7) * 0.8f), speed: 5f, radius: 0.3f));
        rt.AdvanceFrames(1);
        for (int i = 0; i < 50; i++) agents[i].SetDestination(slots[i]);
        rt.AdvanceSeconds(8);
        float worst = 0;
        for (int i = 0; i < 50; i++) worst = MathF.Max(worst, NavFixture.Flat(agents[i].Placement.Position, slots[i]));
        Assert.True(worst < 0.1f, $"an agent is {worst} m from its slot");
    }

    [Fact]
    public void Walker_GetsPastAnAgentStandingInItsWay_WhichYieldsAndReturns()
    {
        var rt = NavFixture.NewRuntime(0.3f);
        NavFixture.Ground(new Vector3(0, 0, 0), 30, 30);
        var stander = NavFixture.Agent(new Vector3(0, 0, 0), radius: 0.3f);
        var walker = NavFixture.Agent(new Vector3(-5, 0, 0), radius: 0.3f);
        rt.AdvanceFrames(1);
        // Sent to where it already stands, which gives it a place to come back to after being
        // pushed.
        stander.SetDestination(new Vector3(0, 0, 0));
        walker.SetDestination(new Vector3(5, 0, 0));
        // The largest displacement has to be caught during the walk, since the stander is back in
        // place by the end.
        float pushedAside = 0;
        bool arrived = rt.AdvanceUntil(() =>
        {
            pushedAside = MathF.Max(pushedAside, NavFixture.Flat(stander.Placement.Position, Vector3.Zero));
            return Arrived(walker);
        }, maxFrames: 600);
        Assert.True(arrived, $"walker stuck at {walker.Placement.Position}");
        rt.AdvanceSeconds(1);
        Assert.True(pushedAside > 0.02f, "the standing agent gave way a little");
        Assert.True(pushedAside < 0.3f, $"the standing agent was shoved {pushedAside} m");
        Assert.True(NavFixture.Flat(stander.Placement.Position, Vector3.Zero) < 0.01f, "and went back to its place");
    }

    [Theory]
    [InlineData(10, false)]
    [InlineData(10, true)] // one agent far off makes the separation grid coarse
    [InlineData(400, false)] // more on the spot than one agent is compared with in a frame
    public void AgentsOnOneSpot_ArePushedApart(int count, bool oneFarOff)
    {
        var rt = NavFixture.NewRuntime(0.3f);
        NavFixture.Ground(new Vector3(0, 0, 0), 30, 30);
        if (oneFarOff)
        {
            // Ground and agent far out stretch the area the agents cover to almost 3 km. The far
            // agent stays out of the list, as only the crowd's spacing is checked.
            NavFixture.Ground(new Vector3(1500, 0, 0), 3000, 4);
            NavFixture.Agent(new Vector3(2900, 0, 0));
        }
        var agents = new List<NavAgent>();
        // Identical positions give no direction to push in, so the separation has to find one
        // itself. No agent has a destination, so pushing must work on idle agents too.
        for (int i = 0; i < count; i++) agents.Add(NavFixture.Agent(new Vector3(1, 0, 1), radius: 0.3f));
        rt.AdvanceSeconds(count > 10 ? 6 : 2);
        float closest = float.MaxValue;
        for (int i = 0; i < count; i++)
        for (int j = i + 1; j < count; j++)
            closest = MathF.Min(closest, NavFixture.Flat(agents[i].Placement.Position, agents[j].Placement.Position));
        // Two radii make 0.6; the pushing may leave up to 0.1 of overlap.
        Assert.True(closest > 0.5f, $"two agents are {closest} m apart");
    }

    // One slot at the centre, then rings of 6, 12, ... around it.
    private static List<Vector3> HexSlots(Vector3 centre, int count, float spacing)
    {
        var slots = new List<Vector3> { centre };
        for (int ring = 1; slots.Count < count; ring++)
        {
            var p = centre + new Vector3(ring * spacing, 0, 0);
            // The last ring may stay partly filled: 50 slots are 1 + 6 + 12 + 18 = 37 and then 13
            // of the 24 in ring 4.
            for (int k = 0; k < 6 * ring && slots.Count < count; k++)
            {
                slots.Add(p);
                // Integer division keeps the direction for `ring` steps, one side of the hexagon,
                // then turns it by 60 degrees. In ring 1 the first step is at -30 degrees, (-0.5,
                // 0.87) in x and z, leading from (1, 0) to the next corner at (0.5, 0.87) in units
                // of spacing.
                float t = (-30f - 60f * (k / ring)) * MathF.PI / 180f;
                p += spacing * new Vector3(MathF.Sin(t), 0, MathF.Cos(t));
            }
        }
        return slots;
    }

    // Moved agents' children are told after all agents are placed; they must follow every frame.
    [Fact]
    public void AgentsUnderAParent_CarryTheirChildrenAlongEveryFrame()
    {
        var rt = NavFixture.NewRuntime(0.3f);
        NavFixture.TwoBlocks();
        var crowd = new SceneObject("Crowd");
        // A parent away from the origin makes local and world positions differ, so mixing them up
        // would show.
        crowd.Placement.Position = new Vector3(0, 0, 1);
        // The z part matters: an offset straight up would stay the same however the agent turned,
        // and a missed rotation would go unnoticed.
        var offset = new Vector3(0, 0.5f, 0.2f);
        var agents = new NavAgent[3];
        var children = new SceneObject[3];
        for (int i = 0; i < agents.Length; i++)
        {
            agents[i] = NavFixture.Agent(new Vector3(-3, 0, -2 + 2 * i));
            agents[i].SceneObject.SetParent(crowd, keepWorldPlacement: true);
            children[i] = new SceneObject("Zone");
            children[i].SetParent(agents[i].SceneObject, keepWorldPlacement: false);
            children[i].Placement.LocalPosition = offset;
        }
        rt.Step(1f / 60);
        for (int i = 0; i < agents.Length; i++) agents[i].SetDestination(new Vector3(12, 0, 3 - 2 * i));
        for (int frame = 0; frame < 90; frame++)
        {
            rt.Step(1f / 60);
            for (int i = 0; i < agents.Length; i++)
            {
                var body = agents[i].Placement;
                var expected = body.Position + Vector3.Transform(offset, body.Rotation);
                Assert.True(Vector3.Distance(expected, children[i].Placement.Position) < 1e-4f, $"frame {frame}, agent {i}");
            }
        }
        // Guards against an empty success, as the children of agents that never moved would match
        // as well.
        Assert.True(agents[0].Placement.Position.X > 0, "the agents walked");
    }
}
